using System.Numerics;
using Veloria.Graphics;
using Veloria.Platform;

namespace Veloria.Recording;

/// <summary>
/// Draws the result image as one yuv420p video picture of the recording's size, in one pass that scales, crops
/// and converts the colours at once (no upscaled copy of the result first), into an RGBA8 target whose stored
/// bytes are the picture's bytes; a read-back as stored then hands them over as they are.
/// </summary>
public sealed class VideoPicture : IDisposable
{
    public const string PassName = "YUV420";

    static readonly Lazy<ShaderProgram> Program = new(() => EmbeddedShaders.Load("VideoPicture.glsl"));

    readonly IGpu gpu;
    readonly Material material = new(Program.Value);
    readonly int pass = Program.Value.FindPass(PassName);

    public VideoPicture(IGpu gpu, int width, int height)
    {
        if (!Fits(width, height)) throw new ArgumentException($"a yuv420p picture needs an even width and a height that 4 divides, not {width}x{height}");
        (this.gpu, Width, Height) = (gpu, width, height);
        Target = gpu.CreateRenderTarget("video picture", StoredWidth(width), StoredHeight(height), RenderTargetFormat.RGBA8);
        Target.Filter = TextureFilter.Point;
        material.SetVector("pictureSize", new Vector2(width, height));
    }

    /// <summary>Whether a picture of this size can be laid out: whole chroma samples, whole rows of texels.</summary>
    public static bool Fits(int width, int height) => width > 0 && height > 0 && width % 2 == 0 && height % 4 == 0;

    public static int StoredWidth(int width) => width / 2;

    public static int StoredHeight(int height) => height * 3 / 4;

    public int Width { get; }
    public int Height { get; }

    /// <summary>The picture's bytes as stored: (Width / 2) × (Height × 3 / 4) RGBA8 texels.</summary>
    public IRenderTarget Target { get; }

    /// <summary>Draws the middle of <paramref name="result"/>, with the picture's shape, into <see cref="Target"/>.</summary>
    public void Draw(IRenderTarget result)
    {
        var (x0, y0, x1, y1) = CentreCrop.Of(result.Width, result.Height, Width, Height);
        var size = new Vector2(result.Width, result.Height);
        material.SetTexture("uSource", result);
        material.SetVector("cropOrigin", new Vector2(x0, y0) / size);
        material.SetVector("cropSize", new Vector2(x1 - x0, y1 - y0) / size);
        gpu.Discard(Target);
        gpu.Draw(material, pass, Target);
    }

    public void Dispose()
    {
        material.Dispose();
        Target.Dispose();
    }
}
