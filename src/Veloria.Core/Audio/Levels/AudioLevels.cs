using System.Numerics;
using Veloria.Audio.Peer;
using Veloria.Audio.Reactor;
using Veloria.Engine;
using Veloria.Json;
using Veloria.Settings;

namespace Veloria.Audio.Levels;

/// <summary>
/// The level driver: every frame it updates the bass, mid and treble levels from the current input and, in
/// "Visual mode" 1 ("Rain") and 6 ("Hit"), splats when the chosen level is high.
/// </summary>
public sealed class AudioLevels : Component
{
    /// <summary>Values of the microphone spectrum the levels read: bins 0 to 511 run from 0 Hz to just below half the device rate.</summary>
    public const int MicrophoneBins = 512;

    /// <summary>"Hit" splats at most this often.</summary>
    public const float HitInterval = 0.1f;

    public const int Rain = 1, Hit = 6;

    public readonly LevelTracker tracker = new();

    /// <summary>Seconds since the last "Hit".</summary>
    public float timePassed;

    public NavierStokesSettings? settings;
    public AudioPeer? peer;

    public float bass() => tracker.bass();
    public float mid() => tracker.mid();
    public float treb() => tracker.treb();

    FrequencyReactor? Reactor => GetComponent<FrequencyReactor>();

    protected internal override void Update()
    {
        var dt = Time.DeltaTime;
        timePassed += dt;
        settings ??= Host.MainCamera?.GetComponent<NavierStokesSettings>();
        peer ??= Host.Find(AudioPeer.ObjectName)?.GetComponent<AudioPeer>();
        if (peer == null || settings == null) return;
        var microphone = Platform.Preferences.GetInt(AudioKeys.Mic) != 0;
        try
        {
            if (!microphone)
            {
                peer.FillMusicSpectrum(tracker.freqArray);
                tracker.Update(dt);
            }
            else if (peer.spectrum is { } spectrum)
            {
                var values = tracker.freqArray;
                for (var i = 0; i < values.Length; i++) values[i] = i < MicrophoneBins ? (float)spectrum[i] : 0;
                tracker.Update(dt);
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
        var simulation = reactor?.simulation;
        if (reactor == null || simulation == null) return;
        var mode = music["Visual mode"]["current"]["value"].AsInt;
        var s = music[microphone ? "Mic sensitivity" : "Audio sensitivity"]["current"].AsFloat;
        if (mode == Hit)
        {
            var level = music["Sync freq."]["current"]["value"].AsInt switch { 3 => treb(), 2 => mid(), _ => bass() };
            var x = s * level / 3;
            if (music["Threshold"]["current"].AsFloat < x && timePassed > HitInterval)
            {
                timePassed = 0;
                simulation.hitSplash(false, x * reactor.sizePower * dt * 30 * 10);
            }
        }
        else if (mode == Rain)
        {
            float? chosen = music["Sync frequencies"]["current"]["value"].AsInt switch { 1 => bass(), 2 => mid(), 3 => treb(), _ => null };
            if (chosen is not { } level || !(s * level > 1)) return;
            var intensity = Math.Min(s * level * reactor.sizePower, 1.5f) * 10 * dt * 30 * 10;
            var (w, h) = (Platform.Screen.Width, Platform.Screen.Height);
            var random = Platform.Random;
            var start = new Vector2(random.Next(0, w), random.Next(0, h));
            simulation.initialSplat(false, 1, start, new Vector2(0, -BinGeometry.Push(h)), intensity);
        }
    }
}
