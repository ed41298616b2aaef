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

public enum TextureWrap { Clamp, Repeat }

public interface IRenderTarget : IDisposable
{
    string Name { get; }
    int Width { get; }
    int Height { get; }
    RenderTargetFormat Format { get; }
    TextureFilter Filter { get; set; }
    TextureWrap Wrap { get; set; }
    bool IsCreated { get; }
}

/// <summary>A picture on the GPU (gradients, background photo, preset previews).</summary>
public interface ITexture : IDisposable
{
    int Width { get; }
    int Height { get; }
}

/// <summary>
/// Render targets, full-screen passes and read-back. Passes, materials and the temporary pool are added
/// with the simulation; this is the part the window and the tests need first.
/// </summary>
public interface IGpu
{
    IRenderTarget CreateRenderTarget(string name, int width, int height, RenderTargetFormat format);
    ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba8);
    void Clear(IRenderTarget target, float r, float g, float b, float a);

    /// <summary>Stalls until the GPU has finished: only for screenshots, recording and tests, never per frame.</summary>
    byte[] ReadPixelsRgba8(IRenderTarget target);

    float[] ReadPixelsFloat(IRenderTarget target);
}
