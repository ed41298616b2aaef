using Veloria.Platform;

namespace Veloria.Recording;

/// <summary>
/// The microphone side of a recording, offered by the audio source manager. Its blocks go to the given sound
/// until it is called with null; after that call returns, no block reaches the old sound (the recorder closes it
/// as well, so a late block is refused either way). The app's own sound comes from the mixer instead
/// (<see cref="Audio.IAudioEngine.Recording"/>).
/// </summary>
public interface IRecordingAudio
{
    /// <summary>The open microphone's rate and channel count; null when no microphone is open.</summary>
    (int SampleRate, int Channels)? MicrophoneFormat { get; }

    void RecordMicrophone(IRecordedSound? sound, IRealtimeClock? clock);
}
