using Veloria.Platform;

namespace Veloria.Audio.Mixing;

/// <summary>
/// The app's one mixer. The main thread creates sources and groups and changes them; the device thread calls
/// <see cref="Render"/>, which reads only published snapshots (immutable arrays and orders, single values) and
/// allocates nothing, so it never waits for the main thread. Long clips stream through <see cref="StreamFeeder"/>.
/// </summary>
public sealed class AudioEngine : IAudioEngine, ISoundEffects, IDisposable
{
    /// <summary>The mixer's own rate: the device's stream converts it to whatever the hardware runs at.</summary>
    public const int DefaultSampleRate = 48000;

    /// <summary>The most frames mixed in one pass; a device asking for more gets several passes.</summary>
    public const int BlockFrames = 1024;

    readonly StreamFeeder feeder;
    readonly ClipLoader clips;
    readonly ILog log;
    readonly Dictionary<string, MixerGroup> groupsByName = [];
    volatile AudioSource[] sources = [];
    volatile MixerGroup[] groups = [];
    volatile IBlockClock[] clocks = [];
    volatile float masterVolume = 1;
    volatile bool muted;
    readonly float[] main = new float[BlockFrames * 2];
    float masterGain = 1;
    IAudioOutput? output;
    volatile IRecordedSound? recording;
    volatile RelayedSound? recordedInstead;

    public AudioEngine(IAudioDecoder? decoder, IResources? resources, ILog log, int sampleRate = DefaultSampleRate)
        : this(decoder, resources, log, sampleRate, streamsOnWorker: true) { }

    /// <param name="streamsOnWorker">
    /// False where the caller decodes streams itself with <see cref="FeedStreams"/> before each render: runs that
    /// mix in step with a fixed clock, and tests that must be exact.
    /// </param>
    public AudioEngine(IAudioDecoder? decoder, IResources? resources, ILog log, int sampleRate, bool streamsOnWorker)
    {
        SampleRate = sampleRate;
        this.log = log;
        feeder = new StreamFeeder(log, streamsOnWorker);
        clips = new ClipLoader(decoder, resources, feeder);
    }

    public int SampleRate { get; }

    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = Math.Clamp(value, 0, 1);
    }

    public bool Muted
    {
        get => muted;
        set => muted = value;
    }

    public IAudioClipLoader Clips => clips;

    public IRecordedSound? Recording
    {
        get => recording;
        set => recording = value;
    }

    public RelayedSound? RecordedInstead
    {
        get => recordedInstead;
        set
        {
            value?.Restart();
            recordedInstead = value;
        }
    }

    /// <summary>Decoders still open for streamed clips.</summary>
    public int OpenStreams => feeder.OpenStreams;

    /// <summary>One round of decoding for every streamed clip, for a mixer made without its stream worker.</summary>
    public void FeedStreams() => feeder.FeedOnce();

    public IAudioSource CreateSource(string name)
    {
        var source = new AudioSource(this, name);
        sources = [.. sources, source];
        return source;
    }

    public IMixerGroup Group(string name)
    {
        if (groupsByName.TryGetValue(name, out var group)) return group;
        group = new MixerGroup(name);
        groupsByName[name] = group;
        groups = [.. groups, group];
        return group;
    }

    /// <summary>Main thread: a clock that the device thread advances at the start of every mixed block, before any source.</summary>
    public void AddClock(IBlockClock clock) => clocks = [.. clocks, clock];

    /// <summary>Starts the device pulling from this mixer.</summary>
    public void Start(IAudioOutput device)
    {
        output = device;
        device.Open(SampleRate, Render);
    }

    /// <summary>Device thread: the next interleaved stereo samples of the whole mix.</summary>
    public void Render(Span<float> interleavedStereo)
    {
        var voices = sources;
        var buses = groups;
        var ticking = clocks;
        // One read each: a recording, or the sound it takes instead of the mix, set or cleared meanwhile takes
        // effect at the next block. A closed recording refuses the block.
        var tap = recording;
        var instead = recordedInstead;
        var frames = interleavedStereo.Length / 2;
        for (var done = 0; done < frames; done += BlockFrames)
        {
            var n = Math.Min(BlockFrames, frames - done);
            foreach (var clock in ticking) clock.BeginBlock(n, SampleRate);
            var mix = main.AsSpan(0, n * 2);
            mix.Clear();
            foreach (var group in buses)
            {
                group.Bus.AsSpan(0, n * 2).Clear();
                group.Used = false;
            }
            foreach (var source in voices) source.Voice.Mix(n, mix);
            foreach (var group in buses) group.MixInto(mix, SampleRate);

            var target = muted ? 0 : masterVolume;
            var step = (target - masterGain) / n;
            var destination = interleavedStereo.Slice(done * 2, n * 2);
            for (var i = 0; i < n; i++)
            {
                var gain = masterGain + step * (i + 1);
                destination[i * 2] = Math.Clamp(mix[i * 2] * gain, -1f, 1f);
                destination[i * 2 + 1] = Math.Clamp(mix[i * 2 + 1] * gain, -1f, 1f);
            }
            masterGain = target;
            if (tap == null) continue;
            if (instead != null) instead.MoveInto(tap, SampleRate);
            else tap.Commit(destination, 2, SampleRate);
        }
    }

    /// <summary>Interface sounds play as sources of the main mix; each restarts when played again.</summary>
    public ISoundEffect? Load(string name, byte[] wav)
    {
        var clip = clips.OpenWhole(name, wav, out var error);
        if (clip == null)
        {
            log.Error("Sound \"" + name + "\" not loaded: " + error);
            return null;
        }
        // Interface sounds sit quietly on top of the music, whatever level they were made at.
        var peak = 0f;
        foreach (var v in clip.Stereo) peak = Math.Max(peak, Math.Abs(v));
        clip.Gain = Loudness.SoundLevels.InterfaceGain(peak);
        var source = CreateSource(name);
        source.Clip = clip;
        return new SoundEffect(source);
    }

    public void Dispose()
    {
        output?.Close();
        output = null;
        feeder.Dispose();
    }

    sealed class SoundEffect(IAudioSource source) : ISoundEffect
    {
        public void Play() => source.Play();
    }
}
