namespace Veloria.Audio.Mixing;

/// <summary>
/// A stage of a mixer group's own sound (a reverb, a delay), run on the group's sum before its volume. Runs on
/// the audio thread: it allocates nothing and waits for nothing.
/// </summary>
public interface IAudioEffect
{
    void Process(Span<float> interleavedStereo, int sampleRate);
}
