using System.Collections.Concurrent;
using Veloria.Platform;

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
                content = File.OpenRead(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                log.Error("Opened file \"" + path + "\" could not be read: " + e.Message);
                // An empty file still goes to the receiver, so the person sees the import fail.
                content = Stream.Null;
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
