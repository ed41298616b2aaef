using Veloria.Platform;

namespace Veloria.Recording;

/// <summary>
/// The sound side of a recording, offered by the audio source manager: the microphone's blocks, or the app's
/// mix. Each feed goes to the given sound until it is called with null; after that call returns, no block
/// reaches the old sound (the recorder closes it as well, so a late block is refused either way).
/// </summary>
public interface IRecordingAudio
{
    /// <summary>The open microphone's rate and channel count; null when no microphone is open.</summary>
    (int SampleRate, int Channels)? MicrophoneFormat { get; }

    /// <summary>The rate of the app's mix, which is always stereo.</summary>
    int MixSampleRate { get; }

    void RecordMicrophone(IRecordedSound? sound, IRealtimeClock? clock);

    void RecordMix(IRecordedSound? sound);
}
