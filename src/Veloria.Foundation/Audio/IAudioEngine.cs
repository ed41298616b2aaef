namespace Veloria.Audio;

/// <summary>
/// The app's one mixer, as the main thread sees it. Every sample that reaches the speakers (and later the
/// recorder) comes out of it; the audio thread only ever pulls mixed blocks and never waits for the main thread.
/// </summary>
public interface IAudioEngine
{
    /// <summary>The rate every source is resampled to.</summary>
    int SampleRate { get; }

    /// <summary>The global output volume, 0–1.</summary>
    float MasterVolume { get; set; }

    /// <summary>
    /// Silences the speakers (and a running recording that takes the mix) whatever the volumes, while the mix and
    /// its clocks run on: set while the app listens to the desktop's own output, which would otherwise hear the
    /// app in it.
    /// </summary>
    bool Muted { get; set; }

    /// <summary>A new player, silent until it is given a clip and played.</summary>
    IAudioSource CreateSource(string name);

    /// <summary>The mixer group of that name, created on first ask.</summary>
    IMixerGroup Group(string name);

    /// <summary>Opens clips from files and from the shipped resources.</summary>
    IAudioClipLoader Clips { get; }

    /// <summary>
    /// Where a running recording takes the app's sound: every mixed block (stereo, at <see cref="SampleRate"/>) is
    /// committed to it on the device thread, as it goes to the speakers, until it is set back to null.
    /// </summary>
    Platform.IRecordedSound? Recording { get; set; }

    /// <summary>
    /// While set, a running recording takes this sound instead of the mix, moved on the device thread at every
    /// block: the desktop's own sound while the app listens to it with its own output muted.
    /// </summary>
    Mixing.RelayedSound? RecordedInstead { get; set; }
}

/// <summary>Sound that a source can play: decoded whole (short sounds) or streamed while it plays (songs, files).</summary>
public interface IAudioClip : IDisposable
{
    string Name { get; }
    int SampleRate { get; }
    int Channels { get; }
    double LengthSeconds { get; }

    /// <summary>
    /// The level the clip plays at, linear, on top of a source's volume: its loudness normalisation; 1 until set.
    /// Main thread; a change glides in like a volume change.
    /// </summary>
    float Gain { get; set; }

    /// <summary>The file's ReplayGain track gain in dB, where it carries one.</summary>
    double? ReplayGainDecibels { get; }

    /// <summary>A decoder of its own over the clip's sound from the start, for analysis on another thread; the caller disposes it.</summary>
    Platform.IAudioStream? OpenStream();
}

/// <summary>Opens clips. A file or resource that is not playable audio gives null and an error text.</summary>
public interface IAudioClipLoader
{
    /// <summary>Music files above this are refused unread: hours of uncompressed sound, far beyond a song.</summary>
    public const long MaxFileBytes = 2L << 30;

    /// <summary>A regular file of at most <see cref="MaxFileBytes"/>; anything else gives null and why.</summary>
    IAudioClip? OpenFile(string path, out string? error);

    /// <summary>A shipped sound or song by resource name ("Songs/Tropical"), without extension.</summary>
    IAudioClip? OpenResource(string name, out string? error);
}

/// <summary>A named bus of the mixer that sources play into.</summary>
public interface IMixerGroup
{
    string Name { get; }
    float Volume { get; set; }
    bool Mute { get; set; }
}

/// <summary>One player of the mixer. Every member is for the main thread.</summary>
public interface IAudioSource
{
    string Name { get; }
    IAudioClip? Clip { get; set; }

    /// <summary>The group the source plays into; null is the default mix.</summary>
    IMixerGroup? Output { get; set; }

    float Volume { get; set; }

    /// <summary>−1 left … 1 right.</summary>
    float Pan { get; set; }

    bool Mute { get; set; }
    bool Loop { get; set; }

    /// <summary>True while the clip plays and is not paused.</summary>
    bool IsPlaying { get; }

    /// <summary>True once a clip that does not loop has played to its end, until the next play, stop or clip.</summary>
    bool HasEnded => false;

    /// <summary>Seconds into the clip; setting it seeks.</summary>
    double Time { get; set; }

    void Play();
    void Stop();
    void Pause();
    void UnPause();

    /// <summary>
    /// The newest samples of channel 0 as this source really played them, at <see cref="IAudioEngine.SampleRate"/>,
    /// oldest first; while fewer have played, the start of <paramref name="destination"/> is zeros. They are taken
    /// before the source's volume, pan and mute, so what they show does not depend on how loud the music is set;
    /// at most 2,048 are kept.
    /// </summary>
    void CopyPlayedSamples(Span<float> destination);
}
