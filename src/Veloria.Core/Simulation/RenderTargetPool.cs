using Veloria.Platform;

namespace Veloria.Simulation;

/// <summary>
/// Short-lived render targets, handed out by size and format and returned within the frame, so the
/// per-frame steps never create or destroy GPU storage. Every target it makes is named with
/// <see cref="NamePrefix"/>.
/// </summary>
public sealed class RenderTargetPool(IGpu gpu) : IDisposable
{
    public const string NamePrefix = "TempBuffer";

    readonly List<Entry> free = [];
    readonly List<Entry> handedOut = [];
    int created;
    int sweep;

    public int HandedOutCount => handedOut.Count;
    public int FreeCount => free.Count;

    /// <summary>A target of exactly this size and format that nobody else holds; its contents are undefined.</summary>
    public IRenderTarget Get(int width, int height, RenderTargetFormat format)
    {
        var index = free.FindIndex(e => e.Target.Width == width && e.Target.Height == height && e.Target.Format == format);
        Entry entry;
        if (index >= 0)
        {
            entry = free[index];
            free.RemoveAt(index);
        }
        else
        {
            entry = new Entry(gpu.CreateRenderTarget($"{NamePrefix} {++created} {width}x{height} {format}", width, height, format));
        }
        entry.LastSweep = sweep;
        handedOut.Add(entry);
        return entry.Target;
    }

    /// <summary>Returns a target taken from this pool. Returning one that the sweep already took back does nothing.</summary>
    public void Release(IRenderTarget target)
    {
        var index = handedOut.FindIndex(e => ReferenceEquals(e.Target, target));
        if (index < 0)
        {
            if (free.Exists(e => ReferenceEquals(e.Target, target))) return;
            throw new ArgumentException(target.Name + " does not come from this pool", nameof(target));
        }
        free.Add(handedOut[index]);
        handedOut.RemoveAt(index);
    }

    /// <summary>
    /// Takes back every target still handed out (what a frame that ended in an error left taken), then frees
    /// the GPU storage of targets nobody asked for since the previous sweep, such as those of an old window size.
    /// </summary>
    public void Sweep()
    {
        free.AddRange(handedOut);
        handedOut.Clear();
        foreach (var idle in free.Where(e => e.LastSweep < sweep).ToList())
        {
            idle.Target.Dispose();
            free.Remove(idle);
        }
        sweep++;
    }

    public void Dispose()
    {
        foreach (var entry in free.Concat(handedOut)) entry.Target.Dispose();
        free.Clear();
        handedOut.Clear();
    }

    sealed class Entry(IRenderTarget target)
    {
        public IRenderTarget Target { get; } = target;
        public int LastSweep { get; set; }
    }
}
