using Veloria.Platform;

namespace Veloria.Desktop.Recording;

/// <summary>
/// A recorder that knows whether one of its recordings runs: from its start until it is finished or has failed.
/// The screen saver is held off for as long, since a recording of a blanked or locked screen is lost.
/// </summary>
public sealed class WatchedRecorder(IVideoRecorder recorder) : IVideoRecorder
{
    Watched? current;

    /// <summary>Whether a recording runs now (main thread).</summary>
    public bool Recording => current is { Finishing: false, Failure: null };

    public IVideoRecording? Start(VideoFormat format, string path, IRealtimeClock clock, out string? error)
    {
        var recording = recorder.Start(format, path, clock, out error);
        if (recording == null) return null;
        current = new Watched(recording);
        return current;
    }

    sealed class Watched(IVideoRecording inner) : IVideoRecording
    {
        public bool Finishing { get; private set; }
        public bool CommitFrame(ReadOnlySpan<byte> rgba, int frames) => inner.CommitFrame(rgba, frames);
        public IRecordedSound Sound => inner.Sound;
        public long DroppedFrames => inner.DroppedFrames;
        public string? Failure => inner.Failure;

        public Task<string> FinishAsync()
        {
            Finishing = true;
            return inner.FinishAsync();
        }
    }
}
