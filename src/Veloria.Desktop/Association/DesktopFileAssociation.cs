using System.Collections.Concurrent;
using Veloria.Platform;
using Veloria.Presets;
using Veloria.Storage;

namespace Veloria.Desktop.Association;

/// <summary>
/// Files opened with the app: the path given on the command line, and paths a second start handed over.
/// Paths may arrive on any thread; <see cref="Deliver"/> raises them on the main thread, once the app listens.
/// </summary>
public sealed class DesktopFileAssociation(ILog log) : IFileAssociation
{
    readonly ConcurrentQueue<string> opened = new();

    public event Action<ActivatedFile>? FileActivated;

    public void Open(string path) => opened.Enqueue(path);

    int raiseAsked;

    /// <summary>A later start without a file asked for the window (any thread).</summary>
    public void AskToRaise() => Interlocked.Exchange(ref raiseAsked, 1);

    /// <summary>Whether the window was asked to come to the front since the last call.</summary>
    public bool TakeRaise() => Interlocked.Exchange(ref raiseAsked, 0) == 1;

    /// <summary>Raises the files that arrived; returns how many.</summary>
    public int Deliver()
    {
        // Kept until the scene's receiver subscribes, so a file given at start is not lost to the first frames.
        if (FileActivated is not { } listeners) return 0;
        var count = 0;
        while (opened.TryDequeue(out var path))
        {
            count++;
            Stream content;
            try
            {
                content = RegularFile.OpenRead(path, PresetExchange.MaxFileBytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // Still handed to the receiver, which fails the import with this reason for the person to see.
                content = new UnreadableFile(e is FileRefusedException ? e.Message : RegularFile.Quoted(path) + " could not be read: " + e.Message);
            }
            using (content)
            {
                try
                {
                    listeners(new ActivatedFile(path, content));
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    log.Error("Opened file \"" + path + "\" failed: " + e);
                }
            }
        }
        return count;
    }
}

/// <summary>An opened file that could not be read: every read fails with why.</summary>
sealed class UnreadableFile(string why) : Stream
{
    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => 0; set => throw new NotSupportedException(); }
    public override int Read(byte[] buffer, int offset, int count) => throw new IOException(why);
    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
