using Veloria.Engine;
using Veloria.Platform;
using Veloria.Services;

namespace Veloria.Desktop;

/// <summary>A scripted run's events, handed out once each in the frame whose clock reaches their time.</summary>
public sealed class ScriptedEventQueue(IReadOnlyList<TimedInputEvent> events)
{
    // The run clock is a sum of frame deltas: eight frames of 0.1 s add up to a hair below 0.8.
    const double Tolerance = 1e-9;
    readonly TimedInputEvent[] ordered = [.. events.OrderBy(e => e.Time)];
    int next;

    /// <summary>Seconds of run time, including the frame last advanced to.</summary>
    public double RunSeconds { get; private set; }

    public int Remaining => ordered.Length - next;

    /// <summary>Moves the clock by one frame's delta and returns the events now due, in time order.</summary>
    public IReadOnlyList<InputEvent> Advance(double frameDelta)
    {
        // The engine never advances more than this in one frame, and scripted times follow the engine's clock.
        RunSeconds += Math.Clamp(frameDelta, 0, Time.MaximumDeltaTime);
        if (next >= ordered.Length || ordered[next].Time > RunSeconds + Tolerance) return [];
        var due = new List<InputEvent>();
        while (next < ordered.Length && ordered[next].Time <= RunSeconds + Tolerance) due.Add(ordered[next++].Event);
        return due;
    }
}
