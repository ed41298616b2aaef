using Veloria.Platform;

namespace Veloria.Audio.Mixing;

/// <summary>
/// A long clip that is decoded while it plays: each source that takes it opens its own decoder, which the
/// stream feeder reads ahead on its worker thread.
/// </summary>
sealed class StreamedClip(string name, int sampleRate, int channels, double lengthSeconds, Func<IAudioStream?> open, StreamFeeder feeder)
    : PlayableClip(name, sampleRate, channels, lengthSeconds)
{
    public override ClipCursor CreateCursor(Func<bool> looping)
    {
        var cursor = new StreamCursor(Name, SampleRate, open, looping);
        feeder.Add(cursor);
        return cursor;
    }

    public override IAudioStream? OpenStream() => open();
}
