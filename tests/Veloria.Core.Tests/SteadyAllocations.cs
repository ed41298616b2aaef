namespace Veloria.Tests;

/// <summary>
/// What a real-time step allocates once it runs steadily. A one-off, such as the runtime preparing a class the
/// first time a code path reaches it (which may fall inside any window while other tests run beside), is not
/// what the audio thread's rule is about; an allocation in every step shows in every window.
/// </summary>
public static class SteadyAllocations
{
    /// <summary>
    /// The fewest bytes that any of <paramref name="windows"/> runs of <paramref name="steps"/> steps allocated on
    /// this thread; <paramref name="uncounted"/> runs before each step, outside what is counted.
    /// </summary>
    public static long Of(Action step, int steps, int windows = 4, Action? uncounted = null)
    {
        var fewest = long.MaxValue;
        for (var w = 0; w < windows && fewest > 0; w++)
        {
            long allocated = 0;
            for (var i = 0; i < steps; i++)
            {
                uncounted?.Invoke();
                var before = GC.GetAllocatedBytesForCurrentThread();
                step();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            fewest = Math.Min(fewest, allocated);
        }
        return fewest;
    }
}
