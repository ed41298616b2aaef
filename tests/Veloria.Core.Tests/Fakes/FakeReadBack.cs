using Veloria.Platform;

namespace Veloria.Tests.Fakes;

/// <summary>A read-back whose copies finish at the next take: each byte of a copy is the number of the request (1, 2, …).</summary>
public sealed class FakeReadBack(int width, int height) : IReadBack
{
    readonly Queue<byte> inFlight = new();
    byte requests;

    public int Width { get; } = width;
    public int Height { get; } = height;
    public int Pending => inFlight.Count;

    /// <summary>Copies that may be in flight at once; further requests are refused.</summary>
    public int Capacity { get; set; } = 3;

    public List<ITexture> Sources { get; } = [];
    public bool IsDisposed { get; private set; }

    public bool Request(ITexture source)
    {
        if (inFlight.Count >= Capacity) return false;
        Sources.Add(source);
        inFlight.Enqueue(++requests);
        return true;
    }

    public bool TryTake(Span<byte> destination)
    {
        if (inFlight.Count == 0) return false;
        destination[..(Width * Height * 4)].Fill(inFlight.Dequeue());
        return true;
    }

    public void Dispose() => IsDisposed = true;
}
