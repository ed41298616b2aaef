using System.Diagnostics;
using Silk.NET.OpenGL;

namespace Veloria.Bench;

/// <summary>
/// Keeps one frame in flight, as a swap chain does: after queueing frame n it waits until frame n − 1 is done,
/// and the time between two such moments is one frame's time. The wait is the benchmark's, not the app's.
/// </summary>
sealed class FramePacer(GL gl) : IDisposable
{
    readonly Stopwatch watch = Stopwatch.StartNew();
    nint previous;
    double last;

    /// <summary>Milliseconds since the previous frame finished; the first call only starts the clock.</summary>
    public double FrameQueued()
    {
        var fence = gl.FenceSync(SyncCondition.SyncGpuCommandsComplete, SyncBehaviorFlags.None);
        if (previous != 0)
        {
            gl.ClientWaitSync(previous, SyncObjectMask.Bit, ulong.MaxValue);
            gl.DeleteSync(previous);
        }
        previous = fence;
        var now = watch.Elapsed.TotalMilliseconds;
        var elapsed = now - last;
        last = now;
        return elapsed;
    }

    public void Dispose()
    {
        if (previous == 0) return;
        gl.ClientWaitSync(previous, SyncObjectMask.Bit, ulong.MaxValue);
        gl.DeleteSync(previous);
        previous = 0;
    }
}
