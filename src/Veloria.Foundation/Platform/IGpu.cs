using Veloria.Graphics;

namespace Veloria.Platform;

/// <summary>Storage of a render target. The simulation picks the smallest format that holds what a pass writes.</summary>
public enum RenderTargetFormat
{
    /// <summary>Four 16-bit floats: dye, result, effects.</summary>
    RGBAHalf,
    /// <summary>Two 16-bit floats: velocity.</summary>
    RGHalf,
    /// <summary>One 16-bit float: pressure, divergence, curl.</summary>
    RHalf,
    /// <summary>Packed 11-11-10 float colour: bloom and sunrays, where alpha is not needed.</summary>
    RGB111110Float,
    /// <summary>Eight bits per channel: pictures and read-backs for files.</summary>
    RGBA8,
}

public enum TextureFilter { Linear, Point }

/// <summary>How a blended draw lays what its pass writes (s) on what the target holds (d), colour channels only.</summary>
public enum BlendMode
{
    /// <summary>s × s.a + d × (1 − s.a): paint that covers by its alpha.</summary>
    Over,
    /// <summary>s + d × (1 − s): light that adds as a screen does, never beyond white.</summary>
    Screen,
}

/// <summary>A rectangle of a target in pixels, from its bottom left corner, as texture coordinates run.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;
}

public enum TextureWrap { Clamp, Repeat }

/// <summary>A picture on the GPU (gradients, background photo, preset previews), or a render target read as one.</summary>
public interface ITexture : IDisposable
{
    int Width { get; }
    int Height { get; }
}

/// <summary>A texture that passes draw into. New targets sample with linear filtering and clamp to their edges.</summary>
public interface IRenderTarget : ITexture
{
    string Name { get; }
    RenderTargetFormat Format { get; }
    TextureFilter Filter { get; set; }
    TextureWrap Wrap { get; set; }
    bool IsCreated { get; }
}

/// <summary>
/// Render targets, full-screen passes and read-back. All calls come from the main thread; the GPU runs
/// the passes in the order they were drawn.
/// </summary>
public interface IGpu
{
    IRenderTarget CreateRenderTarget(string name, int width, int height, RenderTargetFormat format);
    ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba8);
    void Clear(IRenderTarget target, float r, float g, float b, float a);

    /// <summary>
    /// Draws pass <paramref name="pass"/> of the material's program over the whole of <paramref name="target"/>.
    /// The pass sees the material's current value of every uniform it declares; textures go to units by themselves.
    /// A pass is compiled the first time it is drawn.
    /// </summary>
    void Draw(Material material, int pass, IRenderTarget target);

    /// <summary>
    /// Draws the pass over the whole of two targets of one size at once: its "fragColor" goes into
    /// <paramref name="target"/>, its "secondColor" (output location 1) into <paramref name="second"/>. One pass
    /// instead of two where both pictures come from the same reads.
    /// </summary>
    void Draw(Material material, int pass, IRenderTarget target, IRenderTarget second);

    /// <summary>
    /// Draws the pass over <paramref name="area"/> of the target only, blending what it writes with what the
    /// target holds; the target's alpha stays. A pass drawn this way must not read its own target.
    /// </summary>
    void DrawBlended(Material material, int pass, IRenderTarget target, PixelRect area, BlendMode blend);

    /// <summary>Tells the GPU the target's contents are no longer needed (before it is drawn over); only a hint.</summary>
    void Discard(IRenderTarget target);

    /// <summary>Stalls until the GPU has finished: only for tests and tools, never in a running app (see <see cref="CreateReadBack"/>).</summary>
    byte[] ReadPixelsRgba8(IRenderTarget target);

    float[] ReadPixelsFloat(IRenderTarget target);

    /// <summary>Read-back without waiting: copies of a texture at the given size that arrive a frame or two later.</summary>
    IReadBack CreateReadBack(int width, int height);

    /// <summary>
    /// Read-back without waiting of an RGBA8 render target of exactly this size, as it is stored: no scaling, rows
    /// from the bottom up as texture coordinates run. For pictures a pass has already laid out byte for byte.
    /// </summary>
    IReadBack CreateStoredReadBack(int width, int height);

    /// <summary>The longest side a texture or render target may have; larger sizes can bring the driver down.</summary>
    int MaxTextureSize { get; }

    /// <summary>
    /// Calls so far that made the CPU wait for the GPU (read-backs, error and compile-status queries).
    /// Creating targets and compiling passes wait; a frame of drawing into existing targets must not.
    /// </summary>
    long Waits { get; }
}
