using System.Diagnostics;
using static SDL.SDL3;

namespace Veloria.Desktop;

/// <summary>
/// Holds a real-clock loop to the screen's target rate. Vertical sync usually does this already, but an
/// offscreen context or a virtual X server swaps at once and would spin a core for nothing.
/// </summary>
public sealed class FrameLimiter
{
    readonly Stopwatch watch = Stopwatch.StartNew();
    double nextFrameAt = double.NaN;

    public void Wait(int framesPerSecond)
    {
        if (framesPerSecond <= 0)
        {
            nextFrameAt = double.NaN;
            return;
        }
        var period = 1.0 / framesPerSecond;
        var now = watch.Elapsed.TotalSeconds;
        // After a stall, start the schedule afresh rather than rushing frames to catch up.
        if (double.IsNaN(nextFrameAt) || now - nextFrameAt > period)
        {
            nextFrameAt = now + period;
            return;
        }
        if (now < nextFrameAt) SDL_DelayPrecise((ulong)((nextFrameAt - now) * 1e9));
        nextFrameAt += period;
    }
}
