using System.Diagnostics;
using Veloria.Platform;

namespace Veloria.Desktop.Audio;

/// <summary>
/// Pulls the mix at the device's pace into nothing, for runs without a sound device: players advance, songs end
/// and the analysis of what was played keeps moving, exactly as if a device were listening.
/// </summary>
sealed class SilentClock : IDisposable
{
    const int MaxFrames = 4096;

    readonly float[] buffer = new float[MaxFrames * 2];
    readonly Thread thread;
    readonly int sampleRate;
    readonly AudioRender render;
    volatile bool stopping;

    public SilentClock(int sampleRate, AudioRender render)
    {
        this.sampleRate = sampleRate;
        this.render = render;
        thread = new Thread(Run) { IsBackground = true, Name = "Veloria silent audio" };
        thread.Start();
    }

    void Run()
    {
        var clock = Stopwatch.StartNew();
        long pulled = 0;
        while (!stopping)
        {
            var due = (long)(clock.Elapsed.TotalSeconds * sampleRate);
            // After a long stall (a debugger, a suspended machine) it catches up with one block, not minutes.
            if (due - pulled > sampleRate) pulled = due - MaxFrames;
            while (due - pulled >= 256)
            {
                var frames = (int)Math.Min(MaxFrames, due - pulled);
                render(buffer.AsSpan(0, frames * 2));
                pulled += frames;
            }
            Thread.Sleep(10);
        }
    }

    public void Dispose()
    {
        stopping = true;
        thread.Join();
    }
}
