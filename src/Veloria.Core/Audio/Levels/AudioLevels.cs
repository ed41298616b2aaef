using System.Numerics;
using Veloria.Audio.Beats;
using Veloria.Audio.Peer;
using Veloria.Audio.Reactor;
using Veloria.Engine;
using Veloria.Json;
using Veloria.Settings;
using Veloria.Settings.Parameters;
using Veloria.Simulation;

namespace Veloria.Audio.Levels;

/// <summary>
/// The level driver: every frame it updates the bass, mid and treble levels from the current input and, in
/// "Visual mode" 1 ("Rain") and 6 ("Hit"), splats when the chosen level is high. With "Music" › "Beat sync" on
/// the beats of the chosen band are the trigger instead, the level only the strength, as on the level rule:
/// "Hit" bursts once on each beat and "Rain" drops a few drops at once; both within a <see cref="DyeBudget"/>.
/// Through a stretch without beats (<see cref="QuietStretch"/>) both follow the level rule again, "Hit" at most
/// once a second.
/// </summary>
public sealed class AudioLevels : Component
{
    /// <summary>Values of the microphone spectrum the levels read: bins 0 to 511 run from 0 Hz to just below half the device rate.</summary>
    public const int MicrophoneBins = 512;

    /// <summary>"Hit" splats at most this often.</summary>
    public const float HitInterval = 0.1f;

    /// <summary>
    /// "Hit" with "Beat sync" through a stretch without beats: at most one burst in this time, where the level
    /// rule's ten a second on any steady sound would paint the screen over, and none at all would let it fade to
    /// black until the drums come back.
    /// </summary>
    public const float QuietHitInterval = 1;

    /// <summary>
    /// With "Beat sync" a "Hit"'s level counts up to this, as "Rain" caps its own strength. The beat falls on the
    /// kick, where the level reads the transient's peak (up to 4.6 on "PhaseThree"'s drop), and bursts of up to
    /// three times the level rule's stirred the dye into one even tone (half the screen within a few levels of it,
    /// 60 s in).
    /// </summary>
    public const float HitMaxLevel = 1.5f;

    public const int Rain = 1, Hit = 6;

    /// <summary>
    /// "Rain"'s drops on each beat with "Beat sync": dye in fresh places at once is what a beat shows as; rained
    /// for a moment after every onset instead, the drops followed the bass line's eighths, not the beat.
    /// </summary>
    public const int RainDropsPerBeat = 4;

    public readonly LevelTracker tracker = new();

    /// <summary>Seconds since the last "Hit".</summary>
    public float timePassed;

    public NavierStokesSettings? settings;
    public AudioPeer? peer;

    /// <summary>The beats of bass, mid and treble.</summary>
    public readonly BandOnsets onsets = new(3);

    BoolParameter? beatSync;
    readonly QuietStretch quiet = new();
    FloatParameter? durability;

    /// <summary>The dye a "Hit" lays: each of its fingers splats twice.</summary>
    const int HitSplats = NavierStokesSim.ExplosionFingers * DyeBudget.SplatsPerStroke;

    /// <summary>The dye of the beat splats that has not faded yet ("Beat sync" only).</summary>
    public DyeBudget Dye { get; } = new(DyeBudget.BeatLimit);

    public float bass() => tracker.bass();
    public float mid() => tracker.mid();
    public float treb() => tracker.treb();

    FrequencyReactor Reactor => RequireComponent<FrequencyReactor>();

    protected internal override void Update()
    {
        var dt = Time.DeltaTime;
        timePassed += dt;
        settings ??= Host.RequireMainCamera().RequireComponent<NavierStokesSettings>();
        peer ??= Host.Require(AudioPeer.ObjectName).RequireComponent<AudioPeer>();
        if (peer == null || settings == null) return;
        beatSync ??= settings.Parameters.Bool("Music", "Beat sync");
        durability ??= settings.Parameters.Float("Fluid", "Durability");
        var microphone = Platform.Preferences.GetInt(AudioKeys.Mic) != 0;
        try
        {
            if (!microphone)
            {
                peer.FillMusicSpectrum(tracker.freqArray);
                tracker.Update(dt);
                onsets.Update(tracker.imm, dt);
            }
            else if (peer.spectrum is { } spectrum)
            {
                var values = tracker.freqArray;
                for (var i = 0; i < values.Length; i++) values[i] = i < MicrophoneBins ? (float)spectrum[i] : 0;
                tracker.Update(dt);
                onsets.Update(tracker.imm, dt);
            }
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
        Trigger(settings.settingsObj["sections"]["Music"], microphone, dt);
    }

    /// <summary>The trigger step on the current levels.</summary>
    internal void Trigger(JsonNode music, bool microphone, float dt)
    {
        var reactor = Reactor;
        var simulation = reactor.simulation;
        if (simulation == null) return;
        var mode = music["Visual mode"]["current"]["value"].AsInt;
        var s = music[microphone ? "Mic sensitivity" : "Audio sensitivity"]["current"].AsFloat;
        var sync = beatSync?.Value ?? false;
        Dye.Fade(dt, durability?.Value ?? DyeBudget.DefaultDurability);
        if (mode == Hit)
        {
            var band = music["Sync freq."]["current"]["value"].AsInt switch { 3 => 2, 2 => 1, _ => 0 };
            var level = tracker.val[band];
            var x = s * level / 3;
            var above = music["Threshold"]["current"].AsFloat < x;
            quiet.Update(dt, onsets.IsBeat(band));
            // On beats the beat is the trigger, as long as the dye has room; on the level rule the threshold is,
            // and through a stretch without beats the threshold too, but only once in a while.
            var fires = !sync ? above && timePassed > HitInterval
                : quiet.IsQuiet ? above && timePassed > QuietHitInterval && Dye.TrySpend(HitSplats, DyeBudget.QuietShare)
                : onsets.IsBeat(band) && timePassed > HitInterval && Dye.TrySpend(HitSplats);
            if (!fires) return;
            timePassed = 0;
            var strength = sync ? s * Math.Min(level, HitMaxLevel) / 3 : x;
            simulation.hitSplash(false, strength * reactor.sizePower * dt * 30 * 10);
        }
        else if (mode == Rain)
        {
            int? band = music["Sync frequencies"]["current"]["value"].AsInt switch { 1 => 0, 2 => 1, 3 => 2, _ => null };
            if (band is not { } chosen) return;
            var level = tracker.val[chosen];
            quiet.Update(dt, onsets.IsBeat(chosen));
            // On beats the beat is the trigger, whatever the level then; on the level rule the level is, and
            // through a stretch without beats too, within the dye budget still.
            var onBeats = sync && !quiet.IsQuiet;
            if (onBeats ? !onsets.IsBeat(chosen) : !(s * level > 1)) return;
            var intensity = Math.Min(s * level * reactor.sizePower, 1.5f) * 10 * dt * 30 * 10;
            var (w, h) = (Platform.Screen.Width, Platform.Screen.Height);
            var random = Platform.Random;
            for (var drop = 0; drop < (onBeats ? RainDropsPerBeat : 1); drop++)
            {
                if (sync && !Dye.TrySpend(DyeBudget.SplatsPerStroke, onBeats ? 1 : DyeBudget.QuietShare)) break;
                var start = new Vector2(random.Next(0, w), random.Next(0, h));
                simulation.initialSplat(false, 1, start, new Vector2(0, -BinGeometry.Push(h)), intensity);
            }
        }
    }
}
