using System.Diagnostics;

namespace Veloria.Desktop.Tests;

/// <summary>Waits for what another process does: a condition polled until it holds, or the (generous) time is up.</summary>
static class Eventually
{
    public static bool True(Func<bool> condition, int seconds = 90)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            if (condition()) return true;
            Thread.Sleep(100);
        }
        return false;
    }
}
