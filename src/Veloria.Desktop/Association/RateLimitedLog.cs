using System.Diagnostics;
using Veloria.Platform;

namespace Veloria.Desktop.Association;

/// <summary>
/// Errors that anyone on the machine can provoke at will (junk on the socket): each kind is written once a
/// minute, with how many more came since, so a flood cannot fill the log.
/// </summary>
public sealed class RateLimitedLog(ILog log, TimeSpan? interval = null)
{
    readonly TimeSpan every = interval ?? TimeSpan.FromMinutes(1);
    readonly Dictionary<string, (long LastTicks, int Quiet)> kinds = new(StringComparer.Ordinal);
    readonly Lock gate = new();

    /// <summary>Logs the line unless one of its kind was logged within the interval; those are counted instead.</summary>
    public void Error(string kind, string line)
    {
        var now = Stopwatch.GetTimestamp();
        int quiet;
        lock (gate)
        {
            if (kinds.TryGetValue(kind, out var seen) && Stopwatch.GetElapsedTime(seen.LastTicks, now) < every)
            {
                kinds[kind] = (seen.LastTicks, seen.Quiet + 1);
                return;
            }
            quiet = kinds.TryGetValue(kind, out var before) ? before.Quiet : 0;
            kinds[kind] = (now, 0);
        }
        log.Error(quiet > 0 ? $"{line} ({quiet} more like it not logged)" : line);
    }
}
