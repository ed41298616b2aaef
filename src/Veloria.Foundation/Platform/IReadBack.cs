namespace Veloria.Platform;

/// <summary>
/// Copies of a texture into CPU memory that arrive a frame or two after they were asked for, so asking never
/// makes the CPU wait for the GPU. Each copy is scaled to fill <see cref="Width"/> × <see cref="Height"/> (the
/// middle of the source is kept where the shapes differ) and arrives as 8-bit RGBA, top row first.
/// All calls come from the thread that draws.
/// </summary>
public interface IReadBack : IDisposable
{
    int Width { get; }
    int Height { get; }

    /// <summary>
    /// Starts a copy of what <paramref name="source"/> holds now. False when every buffer still waits to be
    /// read: the copy is skipped rather than waited for.
    /// </summary>
    bool Request(ITexture source);

    /// <summary>
    /// Moves the oldest finished copy into <paramref name="destination"/> (Width × Height × 4 bytes) and frees
    /// its buffer; false when none has finished yet. Never waits.
    /// </summary>
    bool TryTake(Span<byte> destination);

    /// <summary>Copies asked for and not taken yet.</summary>
    int Pending { get; }
}
