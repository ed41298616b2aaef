using System.Diagnostics;
using Veloria.Platform;

namespace Veloria.Recording;

/// <summary>Seconds of real time since creation; pictures and sound of a recording both take their times from one.</summary>
public sealed class RealtimeClock : IRealtimeClock
{
    readonly long start = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(start).TotalSeconds;
}
