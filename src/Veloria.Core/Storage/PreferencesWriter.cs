using System.Diagnostics;
using Veloria.Platform;

namespace Veloria.Storage;

/// <summary>
/// Writes the preferences file behind the frame. A change only marks the file as behind; a thread of its own
/// writes the newest state, at most once per <see cref="MinInterval"/>, so a slider drag or a counter that
/// moves every frame costs a few writes a second instead of one per frame, and a crash loses at most the last
/// interval. Writes never overlap: the thread and <see cref="Flush"/> take turns.
/// A file that cannot be written is said once; the values stay in memory and the write is tried again every
/// <see cref="RetryInterval"/> until it works.
/// </summary>
public sealed class PreferencesWriter : IDisposable
{
    public static readonly TimeSpan DefaultMinInterval = TimeSpan.FromSeconds(0.25);
    public static readonly TimeSpan DefaultRetryInterval = TimeSpan.FromSeconds(2);

    readonly string path;
    readonly Func<string> render;
    readonly ILog log;
    readonly Thread thread;
    // Guards the counters and flags below; held only to read or change them, never during a write.
    readonly object gate = new();
    // One write at a time, whether from the thread or from a flush.
    readonly object writing = new();
    readonly Stopwatch clock = Stopwatch.StartNew();
    long changes;
    long written;
    long writes;
    bool failing;
    bool stopping;
    TimeSpan lastWriteStart = TimeSpan.MinValue;

    /// <param name="render">The file's text for the state as it is now; called on the writer's thread.</param>
    public PreferencesWriter(string path, Func<string> render, ILog log, TimeSpan? minInterval = null, TimeSpan? retryInterval = null)
    {
        this.path = path;
        this.render = render;
        this.log = log;
        MinInterval = minInterval ?? DefaultMinInterval;
        RetryInterval = retryInterval ?? DefaultRetryInterval;
        thread = new Thread(Run) { IsBackground = true, Name = "Preferences writer" };
        thread.Start();
    }

    public TimeSpan MinInterval { get; }
    public TimeSpan RetryInterval { get; }

    /// <summary>How many times the file was written.</summary>
    public long Writes
    {
        get { lock (gate) return writes; }
    }

    /// <summary>True while some change is not in the file yet.</summary>
    public bool Behind
    {
        get { lock (gate) return written < changes; }
    }

    /// <summary>Marks the file as behind the values; returns at once.</summary>
    public void Changed()
    {
        bool stopped;
        lock (gate)
        {
            // Only a writer that was idle needs waking; one that is pacing itself writes this change anyway.
            if (written == changes) Monitor.Pulse(gate);
            changes++;
            stopped = stopping;
        }
        // Once the thread has ended, a late change is written where it happens, so it is not lost.
        if (stopped) Flush();
    }

    /// <summary>Writes what is pending now, on the caller's thread, after a write under way has finished. False when the file could not be written.</summary>
    public bool Flush()
    {
        lock (writing) return WritePending();
    }

    void Run()
    {
        while (true)
        {
            lock (gate)
            {
                while (!stopping && written == changes) Monitor.Wait(gate);
                // Pending changes at the end are the flush's to write.
                if (stopping) return;
                var due = lastWriteStart == TimeSpan.MinValue ? TimeSpan.Zero : lastWriteStart + (failing ? RetryInterval : MinInterval);
                for (var left = due - clock.Elapsed; !stopping && left > TimeSpan.Zero; left = due - clock.Elapsed)
                    Monitor.Wait(gate, left);
                if (stopping) return;
            }
            lock (writing) WritePending();
        }
    }

    // Called with the write lock held.
    bool WritePending()
    {
        long target;
        lock (gate)
        {
            if (written == changes) return true;
            target = changes;
            lastWriteStart = clock.Elapsed;
        }
        // The state is taken after the change count, so it holds at least every change counted.
        var text = render();
        try
        {
            AtomicFile.WriteAllText(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            bool first;
            lock (gate)
            {
                first = !failing;
                failing = true;
            }
            if (first) log.Error("Preferences could not be written to " + path + ": " + e.Message + "; they are kept in memory and written as soon as the file can be written");
            return false;
        }
        bool recovered;
        lock (gate)
        {
            written = Math.Max(written, target);
            writes++;
            recovered = failing;
            failing = false;
        }
        if (recovered) log.Info("Preferences written again to " + path);
        return true;
    }

    /// <summary>Ends the thread and writes what is pending; a file that still cannot be written is said once more, since this run's changes are now lost.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (stopping) return;
            stopping = true;
            Monitor.Pulse(gate);
        }
        thread.Join();
        bool wasFailing;
        lock (gate) wasFailing = failing;
        if (!Flush() && wasFailing) log.Error("Preferences of this run could not be stored in " + path);
    }
}
