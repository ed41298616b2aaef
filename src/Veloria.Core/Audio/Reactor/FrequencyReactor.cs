using Veloria.Audio.Beats;
using Veloria.Audio.Frequencies;
using Veloria.Engine;
using Veloria.Settings;
using Veloria.Settings.Parameters;
using Veloria.Simulation;

namespace Veloria.Audio.Reactor;

/// <summary>
/// The spectrum driver: the lowest <see cref="numberOfChannels"/> values of the shared spectrum are split into
/// bins, and every loud bin splats from its own place on the screen each frame ("Visual mode" 2 to 5). With
/// "Music" › "Beat sync" on, a loud bin splats only for a moment after a beat of its own band, as hard as the
/// level rule would over the whole beat, and the line modes push one way for the whole beat (<see cref="LineStrokes"/>);
/// through a stretch without beats the bins splat while they are louder than usual (<see cref="QuietBins"/>).
/// </summary>
public sealed class FrequencyReactor : Component
{
    public const int numberOfChannels = 40;

    /// <summary>The least scaled magnitude that counts.</summary>
    public float audioSensibility = 0.15f;

    /// <summary>A bin's signal must be above this to splat.</summary>
    public const float SplatLevel = 0.1f;

    /// <summary>How many splat sources the channels are divided into; fixed once the first frame has run.</summary>
    public int numberOfBins = 8;

    public float binSize;

    /// <summary>The strength of every audio splat, of both drivers.</summary>
    public float sizePower = 1;

    /// <summary>One object per bin; a bin whose entry is missing or empty stays quiet.</summary>
    public List<SceneObject?> bins = [];

    public NavierStokesSettings? Settings;
    public NavierStokesSim? simulation;

    SpectrumKernel? kernel;
    BoolParameter? beatSync;
    FloatParameter? durability;

    /// <summary>The dye of the beat splats that has not faded yet ("Beat sync" only).</summary>
    public DyeBudget Dye { get; } = new(DyeBudget.BeatLimit);
    float[] bandEnergy = [];

    /// <summary>The factor of this frame's splats: 1, or the beat's pulse with "Beat sync".</summary>
    float pulse = 1;

    /// <summary>Whether "Beat sync" is on this frame: its splats spend from the <see cref="Dye"/> budget.</summary>
    bool sync;

    /// <summary>Whether this frame's splats follow the beats: "Beat sync" on, and beats heard lately.</summary>
    bool onBeats;

    readonly QuietStretch quiet = new();
    QuietBins quietBins = new(0);

    readonly LineStrokes strokes = new();

    /// <summary>The beats of every bin's band, found whether or not "Beat sync" uses them, so switching it on finds a tempo already.</summary>
    public BandOnsets Onsets { get; private set; } = new(0);

    /// <summary>The signal each bin had in the last scan, for checks.</summary>
    public float[] LastSignals { get; private set; } = [];

    protected internal override void Start()
    {
        binSize = numberOfBins > 0 ? numberOfChannels / (float)numberOfBins : 0;
        LastSignals = new float[Math.Max(0, numberOfBins)];
        bandEnergy = new float[Math.Max(0, numberOfBins)];
        Onsets = new BandOnsets(Math.Max(0, numberOfBins));
        quietBins = new QuietBins(Math.Max(0, numberOfBins));
        simulation ??= Host.RequireMainCamera().RequireComponent<NavierStokesSim>();
        Settings ??= Host.RequireMainCamera().RequireComponent<NavierStokesSettings>();
        beatSync = Settings?.Parameters.Bool("Music", "Beat sync");
        durability = Settings?.Parameters.Float("Fluid", "Durability");
    }

    protected internal override void Update()
    {
        var spectrum = (kernel ??= GetComponent<SpectrumKernel>() ?? SpectrumKernel.Find(Host))?.spects;
        if (spectrum is not { Length: > 0 }) return;
        var i = 0;
        for (var bin = 0; bin < numberOfBins; bin++)
        {
            var signal = 0f;
            var energy = 0f;
            // Each bin takes the loudest of its channels; the running index carries over from bin to bin.
            while (i < binSize * (bin + 1) && i < numberOfChannels)
            {
                var v = spectrum[i] * SpectrumKernel.threshold;
                if (v > signal && v >= audioSensibility) signal = v;
                energy += spectrum[i];
                i++;
            }
            if (bin < LastSignals.Length) LastSignals[bin] = signal;
            if (bin < bandEnergy.Length) bandEnergy[bin] = energy;
        }
        Onsets.Update(bandEnergy, Time.DeltaTime);
        quietBins.Update(bandEnergy, Time.DeltaTime);
        var splattingBeat = false;
        for (var bin = 0; bin < LastSignals.Length; bin++) splattingBeat |= Onsets.IsBeat(bin) && LastSignals[bin] > SplatLevel;
        var wasQuiet = quiet.IsQuiet;
        quiet.Update(Time.DeltaTime, splattingBeat);
        if (quiet.IsQuiet && !wasQuiet) quietBins.Restart();
        sync = beatSync?.Value ?? false;
        onBeats = sync && !quiet.IsQuiet;
        pulse = onBeats ? Onsets.PulseGain : 1;
        Dye.Fade(Time.DeltaTime, durability?.Value ?? DyeBudget.DefaultDurability);
        // Through a stretch without beats the budget runs full and the lowest bins would take all of it: the scan
        // starts at another bin on every frame.
        var first = onBeats || !sync || LastSignals.Length == 0 ? 0 : (int)(Time.FrameCount % LastSignals.Length);
        for (var k = 0; k < LastSignals.Length; k++)
        {
            var bin = (first + k) % LastSignals.Length;
            if (onBeats && Onsets.IsBeat(bin)) strokes.Beat(bin);
            if (!sync) performActionForBin(bin, LastSignals[bin]);
            else if (!onBeats) performActionForBin(bin, quietBins[bin]);
            else if (Onsets.IsHeld(bin)) performActionForBin(bin, LastSignals[bin]);
        }
    }

    public void performActionForBin(int bin, float signal)
    {
        try
        {
            if (bin < 0 || bin >= bins.Count || bins[bin] is not { IsDestroyed: false }) return;
            var mode = Settings?.settingsObj["sections"]["Music"]["Visual mode"]["current"]["value"].AsInt ?? 0;
            if (!(signal > SplatLevel) || simulation == null) return;
            var intensity = sizePower * signal * Time.DeltaTime * 30 * 10 * pulse;
            var screen = Platform.Screen;
            var line = mode is BinGeometry.Diagonal or BinGeometry.Horizon;
            var up = onBeats && line ? strokes.Up(mode, bin, screen.Height) : Platform.Random.Next(2) == 0;
            if (BinGeometry.Of(mode, bin, bins.Count, screen.Width, screen.Height, up) is not var (start, direction)) return;
            if (sync && !Dye.TrySpend(DyeBudget.SplatsPerStroke, onBeats ? 1 : DyeBudget.QuietShare)) return;
            simulation.initialSplat(false, 1, start, direction, intensity);
        }
        catch (Exception)
        {
            Log.Error("performActionForBin not sucessful!");
        }
    }
}
