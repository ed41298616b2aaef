using System.Diagnostics;

namespace Veloria.Engine;

/// <summary>Where a frame's delta comes from. Scripted runs and tests use a fixed delta so every run is the same.</summary>
public interface IFrameClock
{
    /// <summary>Seconds since the previous call (the first call gives the length of a nominal frame).</summary>
    double NextDelta();
}

public sealed class FixedFrameClock(double secondsPerFrame) : IFrameClock
{
    public double NextDelta() => secondsPerFrame;
}

public sealed class RealFrameClock : IFrameClock
{
    readonly Stopwatch watch = Stopwatch.StartNew();
    double last = double.NaN;

    public double NextDelta()
    {
        var now = watch.Elapsed.TotalSeconds;
        var delta = double.IsNaN(last) ? 1.0 / 60.0 : now - last;
        last = now;
        return delta;
    }
}
