using System.Text;
using Veloria.Audio;
using Veloria.Platform;

namespace Veloria.Tests.Fakes;

/// <summary>
/// A mixer that plays nothing but keeps what a test asks of it: the sources, groups, the master volume, and
/// what each source "played" (<see cref="FakeAudioSource.Signal"/>, by sample index at the engine's rate).
/// </summary>
public sealed class FakeAudioEngine : IAudioEngine
{
    public int SampleRate { get; init; } = 44100;
    public float MasterVolume { get; set; } = 1;
    public bool Muted { get; set; }
    public List<FakeAudioSource> Sources { get; } = [];
    public Dictionary<string, FakeMixerGroup> Groups { get; } = [];
    public FakeClipLoader Loader { get; } = new();
    public IAudioClipLoader Clips => Loader;
    public IRecordedSound? Recording { get; set; }
    public Veloria.Audio.Mixing.RelayedSound? RecordedInstead { get; set; }

    public IAudioSource CreateSource(string name)
    {
        var source = new FakeAudioSource(name, this);
        Sources.Add(source);
        return source;
    }

    public IMixerGroup Group(string name)
    {
        if (!Groups.TryGetValue(name, out var group)) Groups[name] = group = new FakeMixerGroup(name);
        return group;
    }
}

public sealed class FakeMixerGroup(string name) : IMixerGroup
{
    public string Name { get; } = name;
    public float Volume { get; set; } = 1;
    public bool Mute { get; set; }
}

public sealed class FakeClip(string name, double lengthSeconds) : IAudioClip
{
    public string Name { get; } = name;
    public int SampleRate => 44100;
    public int Channels => 2;
    public double LengthSeconds { get; } = lengthSeconds;
    public float Gain { get; set; } = 1;
    public double? ReplayGainDecibels { get; init; }
    // Nothing to measure: a fake clip has no sound.
    public IAudioStream? OpenStream() => null;
    public bool Disposed { get; private set; }
    public void Dispose() => Disposed = true;
}

/// <summary>
/// Opens every shipped song, and a file only when its bytes start as an mp3, Ogg or WAV file does; anything else
/// gives the decoder's kind of error. Every clip opened is kept.
/// </summary>
public sealed class FakeClipLoader : IAudioClipLoader
{
    public List<FakeClip> Opened { get; } = [];

    /// <summary>The ReplayGain track gain every opened file says it has.</summary>
    public double? FileReplayGain { get; set; }

    public IAudioClip? OpenFile(string path, out string? error)
    {
        error = null;
        var head = File.Exists(path) ? Encoding.ASCII.GetString(File.ReadAllBytes(path).AsSpan(0, Math.Min(4, (int)new FileInfo(path).Length))) : "";
        if (head is "RIFF" or "OggS" or "ID3\u0003") return Keep(new FakeClip(path, 120) { ReplayGainDecibels = FileReplayGain });
        error = "Not an audio file: " + path;
        return null;
    }

    public IAudioClip? OpenResource(string name, out string? error)
    {
        error = null;
        return Keep(new FakeClip(name, 95));
    }

    FakeClip Keep(FakeClip clip)
    {
        Opened.Add(clip);
        return clip;
    }
}

public sealed class FakeAudioSource(string name, FakeAudioEngine engine) : IAudioSource
{
    IAudioClip? clip;

    public string Name { get; } = name;
    public IMixerGroup? Output { get; set; }
    public float Volume { get; set; } = 1;
    public float Pan { get; set; }
    public bool Mute { get; set; }
    public bool Loop { get; set; }
    public bool Paused { get; private set; }
    public bool Started { get; private set; }
    public bool IsPlaying => Started && !Paused && !HasEnded;
    public bool HasEnded { get; private set; }
    public double Time { get; set; }
    public int Plays { get; private set; }

    /// <summary>What the source played, by sample index; the newest sample is <see cref="PlayedUpTo"/> − 1.</summary>
    public Func<long, float> Signal { get; set; } = _ => 0;
    public long PlayedUpTo { get; set; } = 4096;

    /// <summary>Setting a clip stops the source, as the mixer's does.</summary>
    public IAudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(value, clip)) return;
            clip = value;
            Stop();
        }
    }

    public void Play()
    {
        if (clip == null) return;
        Started = true;
        Paused = false;
        HasEnded = false;
        Time = 0;
        Plays++;
    }

    public void Stop()
    {
        Started = false;
        Paused = false;
        HasEnded = false;
        Time = 0;
    }

    /// <summary>The clip plays to its end: a looping source starts it again, any other stops there.</summary>
    public void PlayToEnd()
    {
        if (!IsPlaying) return;
        if (Loop) Time = 0;
        else HasEnded = true;
    }

    public void Pause()
    {
        if (Started) Paused = true;
    }

    public void UnPause() => Paused = false;

    public void CopyPlayedSamples(Span<float> destination)
    {
        var first = PlayedUpTo - destination.Length;
        for (var i = 0; i < destination.Length; i++) destination[i] = first + i < 0 ? 0 : Signal(first + i);
    }

    public int EngineRate => engine.SampleRate;
}

/// <summary>Recording devices by name; a started device delivers what the test pushes through <see cref="Deliver"/>.</summary>
public sealed class FakeAudioInput : IAudioInput
{
    public List<string> Names { get; } = [];
    public IReadOnlyList<string> Devices => Names;
    public bool IsRecording => callback != null;
    public (int SampleRate, int Channels)? Format => callback != null ? (44100, 1) : null;
    public bool CanOpen { get; set; } = true;

    /// <summary>Every device index started, in order (−1 the default device).</summary>
    public List<int> Started { get; } = [];
    public int Stops { get; private set; }

    MicrophoneBlock? callback;

    public bool Start(int index, MicrophoneBlock onSamples)
    {
        if (!CanOpen) return false;
        Started.Add(index);
        callback = onSamples;
        return true;
    }

    public void Stop()
    {
        callback = null;
        Stops++;
    }

    public void Deliver(float[] block) => callback?.Invoke(block, 1, 44100);
}

/// <summary>Playback devices by name; keeps every device the app asked to play on (null: the system's default).</summary>
public sealed class FakeAudioOutput : IAudioOutput
{
    public List<string> Names { get; } = [];
    public List<string?> Used { get; } = [];
    public bool IsAudible => true;
    public IReadOnlyList<string> Devices => Names;
    public void Open(int sampleRate, AudioRender render) { }
    public void UseDevice(string? name) => Used.Add(name);
    public void Close() { }
}
