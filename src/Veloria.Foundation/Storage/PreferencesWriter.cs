using System.Diagnostics;
using Veloria.Platform;

namespace Veloria.Storage;

/// <summary>
/// Writes the preferences file behind the frame. A change only marks the file as behind; a thread of its own
/// writes the newest state, at once after a quiet spell and then at most every quarter second, so a slider
/// drag or a counter that moves every frame costs a few writes a second instead of one per frame, and a crash
/// loses at most that last quarter second. Writes never overlap: the thread and the last write at
/// <see cref="Dispose"/> take turns. A file that cannot be written is said once; the values stay in memory
/// and the write is tried again every two seconds until it works.
/// </summary>
public sealed class PreferencesWriter : IDisposable
{
    public static readonly TimeSpan DefaultMinInterval = TimeSpan.FromSeconds(0.25);
    public static readonly TimeSpan DefaultRetryInterval = TimeSpan.FromSeconds(2);

    readonly string path;
    readonly Func<string> render;
    readonly ILog log;
    readonly TimeSpan minInterval;
    readonly TimeSpan retryInterval;
    readonly Thread thread;
    // Guards the counters and flags below; held only to read or change them, never during a write.
    readonly object gate = new();
    // One write at a time, whether from the thread or from the last one at Dispose.
    readonly object writing = new();
    readonly Stopwatch clock = Stopwatch.StartNew();
    long changes;
    long written;
    long writes;
    bool failing;
    // The failure is said once, until a write works again.
    bool reported;
    bool stopping;
    TimeSpan lastWriteStart = TimeSpan.MinValue;

    /// <param name="render">The file's text for the state as it is now; called on the writer's thread.</param>
    public PreferencesWriter(string path, Func<string> render, ILog log, TimeSpan? minInterval = null, TimeSpan? retryInterval = null)
    {
        this.path = path;
        this.render = render;
        this.log = log;
        this.minInterval = minInterval ?? DefaultMinInterval;
        this.retryInterval = retryInterval ?? DefaultRetryInterval;
        thread = new Thread(Run) { IsBackground = true, Name = "Preferences writer" };
        thread.Start();
    }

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
        if (stopped && WriteTakingTurns() is { } failure) ReportOnce(failure);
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
                var due = lastWriteStart == TimeSpan.MinValue ? TimeSpan.Zero : lastWriteStart + (failing ? retryInterval : minInterval);
                for (var left = due - clock.Elapsed; !stopping && left > TimeSpan.Zero; left = due - clock.Elapsed)
                    Monitor.Wait(gate, left);
                if (stopping) return;
            }
            if (WriteTakingTurns() is { } failure) ReportOnce(failure);
        }
    }

    Exception? WriteTakingTurns()
    {
        lock (writing) return WritePending();
    }

    // Called with the write lock held; returns why the write failed, or null.
    Exception? WritePending()
    {
        long target;
        lock (gate)
        {
            if (written == changes) return null;
            target = changes;
            lastWriteStart = clock.Elapsed;
        }
        try
        {
            // The state is taken after the change count, so it holds at least every change counted.
            AtomicFile.WriteAllText(path, render());
        }
        catch (Exception e)
        {
            // Whatever the reason, a failed write is a failed write: on this thread an exception would end the app.
            lock (gate) failing = true;
            return e;
        }
        bool recovered;
        lock (gate) recovered = failing;
        // Said before the file counts as caught up, so whoever sees it caught up also finds the line.
        if (recovered) log.Info("Preferences written again to " + path);
        lock (gate)
        {
            written = Math.Max(written, target);
            writes++;
            failing = false;
            reported = false;
        }
        return null;
    }

    void ReportOnce(Exception failure)
    {
        lock (gate)
        {
            if (reported) return;
            reported = true;
        }
        log.Error("Preferences could not be written to " + path + ": " + failure.Message + "; they are kept in memory and written as soon as the file can be written");
    }

    /// <summary>Ends the thread and writes what is pending. A file that cannot be written now is said once more: this run's changes are lost.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (stopping) return;
            stopping = true;
            Monitor.Pulse(gate);
        }
        thread.Join();
        if (WriteTakingTurns() is { } failure)
            log.Error("Preferences of this run could not be stored in " + path + ": " + failure.Message);
    }
}
