using Veloria.Platform;

namespace Veloria.Audio.Mixing;

/// <summary>
/// The worker thread that decodes every streamed clip ahead of the audio thread. It wakes every few
/// milliseconds (the rings hold seconds) or at once when a cursor is added.
/// </summary>
sealed class StreamFeeder : IDisposable
{
    const int ChunkFrames = 4096;
    static readonly TimeSpan Pace = TimeSpan.FromMilliseconds(5);

    readonly ILog log;
    readonly Lock gate = new();
    readonly List<StreamCursor> cursors = [];
    readonly List<StreamCursor> working = [];
    readonly AutoResetEvent wake = new(false);
    Thread? thread;
    volatile bool stopping;

    readonly bool ownThread;

    /// <param name="ownThread">False where the caller feeds with <see cref="FeedOnce"/> itself (tests that must be exact).</param>
    public StreamFeeder(ILog log, bool ownThread = true)
    {
        this.log = log;
        this.ownThread = ownThread;
    }

    public void Add(StreamCursor cursor)
    {
        lock (gate)
        {
            cursors.Add(cursor);
            if (ownThread) thread ??= StartThread();
        }
        wake.Set();
    }

    /// <summary>Streams still held open: for tests and the log.</summary>
    public int OpenStreams
    {
        get { lock (gate) return cursors.Count; }
    }

    /// <summary>One round of decoding for every stream.</summary>
    internal void FeedOnce()
    {
        lock (gate) working.AddRange(cursors);
        foreach (var cursor in working)
            if (!Feed(cursor))
                lock (gate) cursors.Remove(cursor);
        working.Clear();
    }

    Thread StartThread()
    {
        var t = new Thread(Run) { IsBackground = true, Name = "Veloria audio streams" };
        t.Start();
        return t;
    }

    void Run()
    {
        while (!stopping)
        {
            FeedOnce();
            wake.WaitOne(Pace);
        }
    }

    bool Feed(StreamCursor cursor)
    {
        var hadFailure = cursor.Failure != null;
        bool open;
        try { open = cursor.Feed(ChunkFrames); }
        catch (Exception e)
        {
            // A decoder that throws despite its promise ends only its own stream.
            log.Error("Audio stream \"" + cursor.Name + "\" stopped: " + e.Message);
            cursor.Dispose();
            open = cursor.Feed(ChunkFrames);
        }
        if (!hadFailure && cursor.Failure is { } failure) log.Error("Audio stream \"" + cursor.Name + "\" ended early: " + failure);
        return open;
    }

    public void Dispose()
    {
        stopping = true;
        wake.Set();
        thread?.Join();
        lock (gate)
        {
            foreach (var cursor in cursors)
            {
                cursor.Dispose();
                cursor.Feed(ChunkFrames);
            }
            cursors.Clear();
        }
        wake.Dispose();
    }
}
