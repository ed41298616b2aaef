using Veloria.Platform;
using Veloria.Recording;

namespace Veloria.Tests.Fakes;

/// <summary>A video encoder that keeps what it is given; the test decides when and how a recording finishes.</summary>
public sealed class FakeVideoRecorder : IVideoRecorder
{
    /// <summary>When set, no recording starts and this is the reason.</summary>
    public string? Refuse { get; set; }

    public List<FakeVideoRecording> Recordings { get; } = [];

    public IVideoRecording? Start(VideoFormat format, string path, IRealtimeClock clock, out string? error)
    {
        error = Refuse;
        if (Refuse != null) return null;
        var recording = new FakeVideoRecording(format, path);
        Recordings.Add(recording);
        return recording;
    }
}

public sealed class FakeVideoRecording(VideoFormat format, string path) : IVideoRecording
{
    readonly TaskCompletionSource<string> done = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public VideoFormat Format { get; } = format;
    public string Path { get; } = path;
    public RecordedSound SoundRing { get; } = new(format.AudioSampleRate, format.AudioChannels);
    public IRecordedSound Sound => SoundRing;

    /// <summary>Frames of the video, each with the first byte of the picture that fills it.</summary>
    public List<byte> Frames { get; } = [];

    /// <summary>While false, pictures are refused as if the encoder were behind.</summary>
    public bool Accepting { get; set; } = true;

    public long DroppedFrames { get; private set; }
    public string? Failure { get; set; }
    public bool FinishAsked { get; private set; }

    /// <summary>Whether the sound was closed when the recorder asked to finish.</summary>
    public bool SoundClosedAtFinish { get; private set; }

    public bool CommitFrame(ReadOnlySpan<byte> rgba, int frames)
    {
        if (!Accepting)
        {
            DroppedFrames++;
            return false;
        }
        for (var i = 0; i < frames; i++) Frames.Add(rgba[0]);
        return true;
    }

    public Task<string> FinishAsync()
    {
        FinishAsked = true;
        SoundClosedAtFinish = SoundRing.IsClosed;
        return done.Task;
    }

    /// <summary>Ends the encoder's work: a small file at the path, or the encoder's failure.</summary>
    public void Complete(string? failure = null)
    {
        if (failure != null)
        {
            done.SetException(new IOException(failure));
            return;
        }
        File.WriteAllBytes(Path, [1, 2, 3]);
        done.SetResult(Path);
    }
}

/// <summary>Pictures and videos folders below a fresh temporary folder.</summary>
public sealed class FakeMediaFolders : IMediaFolders, IDisposable
{
    public string Root { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "veloria-media-" + Guid.NewGuid().ToString("N"));
    public string Pictures => System.IO.Path.Combine(Root, "Pictures");
    public string Videos => System.IO.Path.Combine(Root, "Videos");

    /// <summary>A plain file where the folder would be: nothing can be saved there.</summary>
    public void Block(string folder)
    {
        Directory.CreateDirectory(Root);
        File.WriteAllText(folder, "not a folder");
    }

    public void Dispose()
    {
        if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
    }
}
