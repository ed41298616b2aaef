using Veloria.Audio;
using Veloria.Audio.Peer;
using Veloria.Audio.Synth;
using Veloria.Autopilot;
using Veloria.Engine;
using Veloria.Platform;
using Veloria.Settings;
using Veloria.Simulation;

namespace Veloria.TouchSounds;

/// <summary>
/// The music of touches: four synthesizers and the melody generator, in time with one tempo clock, follow how many
/// fingers are down, where the lead and second finger are and how fast each moves. The simulation forwards its
/// fixed step, its splashes and its instrument choice here, in full mode only; with the visualizer on the touch
/// music gives way to the sound input.
/// </summary>
public sealed class TouchSounds : Component, ITouchSoundHooks
{
    public const string Piano = "Piano", Pad = "Pad";

    /// <summary>Key of every splash, played by the base synthesizer.</summary>
    public const int SplashNote = 28;

    public const string SecondObject = "SequencerSecond", MelodyObject = "SequencerMeldoy";

    public NavierStokesSim? sim;

    public Synthesizer? mainSequencer, secondSequencer, sequencerWaves, sequencerBaseExp;
    public IAudioSource? mainSequencerAudio, secondSequencerAudio, sequencerWavesAudio, sequencerBaseExpAudio;
    public TempoClock? audioClock;
    public SequenceGenerator? sequenceGenerator;
    public AmbientMusic? ambientMusic;

    /// <summary>The sound input's object ("AudioPeer"), on exactly while the visualizer is.</summary>
    public SceneObject? audioPeer;

    public IMixerGroup? piano, waterdrops, pad1, pad2;

    /// <summary>Last scaled speed per finger index; emptied by every rebuild of the render targets.</summary>
    public readonly Dictionary<int, float> velocityPerFinger = [];

    public void ForgetFingerSpeeds() => velocityPerFinger.Clear();

    /// <summary>Seconds since the last melody; at 5 or more the next moving touch makes a new one.</summary>
    public float timeBetweenTunes2 = 5;

    TouchMusicSettings? music;

    /// <summary>The "Music" settings, bound at the first use; none in a scene without settings.</summary>
    TouchMusicSettings? Music
    {
        get
        {
            if (music != null || (sim?.Settings ?? Host.MainCamera?.GetComponent<NavierStokesSettings>()) is not { } settings) return music;
            return music = new TouchMusicSettings(settings.Parameters, (first, second) =>
            {
                if (sim is not { IsReducedMode: true }) routeInstruments(first, second);
            });
        }
    }

    protected internal override void Start()
    {
        audioPeer ??= sim?.audioPeer ?? Host.Find(AudioPeer.ObjectName, includeInactive: true);
        _ = Music;
    }

    protected internal override void OnDestroy()
    {
        music?.Dispose();
        music = null;
    }

    /// <summary>
    /// The simulation's fixed step, in full mode: the tempo, every finger not over the menu, then the count of
    /// fingers. While nobody touches the screen the autopilot's fingers that are on the fluid play instead.
    /// </summary>
    public void fixedStep(IReadOnlyList<Finger> fingers)
    {
        timeBetweenTunes2 += Time.FixedDeltaTime;
        if (audioClock != null && Music is { } music) audioClock.BeatsPerMinute = music.BeatsPerMinute;
        var playing = fingers.Count > 0 ? fingers : autopilotFingers();
        for (var i = 0; i < playing.Count; i++)
            if (!playing[i].OverUi) adjustSoundsPerFinger(playing[i]);
        adjustSounds(playing.Count);
    }

    readonly List<Finger> stroking = [];

    List<Finger> autopilotFingers()
    {
        stroking.Clear();
        if (Host.RequireMainCamera().RequireComponent<TouchAutoPilot>() is { IsLive: true, started: true, pauseTimer: < 0.01f } autopilot)
            for (var i = 0; i < autopilot.fingers.Count; i++)
                if (autopilot.isTouching(i)) stroking.Add(autopilot.fingers[i]);
        return stroking;
    }

    /// <summary>Which sequencers play for <paramref name="fingers"/> fingers down (also those over the menu), or none with the visualizer on.</summary>
    public void adjustSounds(int fingers)
    {
        var generator = sequenceGenerator;
        if (Music?.VisualizerOn == true)
        {
            audioPeer?.SetActive(true);
            if (ambientMusic is { Enabled: true })
            {
                enable(generator?.second, false);
                enable(generator?.sequencer, false);
                enable(generator?.melody, false);
                ambientMusic.Enabled = false;
            }
            return;
        }
        if (ambientMusic is { Enabled: false }) ambientMusic.Enabled = true;
        audioPeer?.SetActive(false);
        switch (fingers)
        {
            case 0:
                // The next touch that moves makes a new melody at once.
                timeBetweenTunes2 = 5;
                enable(generator?.second, false);
                enable(generator?.sequencer, false);
                enable(generator?.melody, false);
                break;
            case 1:
                enable(generator?.second, false);
                enable(generator?.sequencer, true);
                enable(generator?.melody, true);
                break;
            default:
                enable(generator?.sequencer, true);
                enable(generator?.melody, true);
                enable(generator?.second, true);
                break;
        }
    }

    /// <summary>One finger's part: the lead and second finger steer their synthesizers, every finger's speed moves the volumes and may start a melody.</summary>
    public void adjustSoundsPerFinger(Finger finger)
    {
        var screen = Platform.Screen;
        float width = Math.Max(1, screen.Width), height = Math.Max(1, screen.Height);
        var (x, y) = (finger.Position.X, finger.Position.Y);
        var lead = IsLead(finger.Index);
        var secondFinger = IsSecond(finger.Index);
        if (lead)
        {
            mainSequencer?.SetParameter(0, x / width);
            mainSequencer?.SetParameter(1, y / height);
            var pan = Pan(x, width, height, screen.IsLandscape);
            if (mainSequencerAudio != null) mainSequencerAudio.Pan = pan;
            if (sequencerWavesAudio != null) sequencerWavesAudio.Pan = pan;
        }
        if (secondFinger)
        {
            secondSequencer?.SetParameter(0, x / width);
            secondSequencer?.SetParameter(1, y / height);
        }

        var v = finger.ScaledDelta.Length();
        velocityPerFinger[finger.Index] = v;
        var dt = Time.SmoothDeltaTime;
        if (sequencerWavesAudio is { } waves) waves.Volume = VolumeStep.Waves(waves.Volume, v, dt);
        if (mainSequencerAudio is { } main) main.Volume = VolumeStep.Main(main.Volume, v, lead, dt);
        if (secondSequencerAudio is { } second) second.Volume = VolumeStep.Second(second.Volume, v, secondFinger, dt);

        var moved = finger.FrameDelta != System.Numerics.Vector2.Zero;
        if (timeBetweenTunes2 > 5 && moved)
        {
            timeBetweenTunes2 = 0;
            generate();
        }
        else if (moved && secondFinger && sequenceGenerator?.second is { HoldsAnyNotes: false }) generate();
    }

    /// <summary>A splash's deep note, unless the visualizer is on.</summary>
    public void playSplashNote()
    {
        if (Music?.VisualizerOn == true) return;
        sequencerBaseExp?.NoteOn(SplashNote, 1, 1);
        if (sequencerBaseExpAudio != null) sequencerBaseExpAudio.Volume = 1;
    }

    /// <summary>The instrument choice: the second synthesizer plays into "piano" or "waterdrops", the main one into "pad1" or "pad2", each with the voice of its group.</summary>
    public void routeInstruments(string firstInstrument, string secondInstrument)
    {
        route(secondSequencer, secondSequencerAudio, secondInstrument == Piano ? piano : waterdrops);
        route(mainSequencer, mainSequencerAudio, firstInstrument == Pad ? pad1 : pad2);
    }

    /// <summary>"Waves only": the melody and the second voice fall silent, the waves and the splashes go on.</summary>
    public static void muteSequencers(EngineHost host, bool muted)
    {
        foreach (var name in (string[])[SecondObject, MelodyObject])
            if (host.Require(name, includeInactive: true).RequireComponent<Instrument>().audio is { } source)
                source.Mute = muted;
    }

    public static bool IsLead(int index) => index is 0 or -1;

    public static bool IsSecond(int index) => index is 1 or -2;

    /// <summary>Left to right across the screen's width; in portrait measured against the height, so it stays left of 2W ÷ H − 1.</summary>
    public static float Pan(float x, float width, float height, bool landscape) => 2 * x / (landscape ? width : height) - 1;

    void generate()
    {
        if (sequenceGenerator == null) return;
        sequenceGenerator.octaveShift = Music?.OctaveShift ?? 0;
        sequenceGenerator.Generate();
    }

    static void enable(StepSequencer? sequencer, bool on)
    {
        if (sequencer != null) sequencer.Enabled = on;
    }

    static void route(Synthesizer? synth, IAudioSource? source, IMixerGroup? group)
    {
        if (source != null) source.Output = group;
        if (synth != null && group != null && Instruments.VoiceOf(group.Name) is { } voice) synth.Patch = voice;
    }
}
