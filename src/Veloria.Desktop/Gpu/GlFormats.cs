/*
 * Maps a render-target format through one stateless switch to the values OpenGL takes when a
 * texture is allocated, plus a printable name.
 */
using Silk.NET.OpenGL;
using Veloria.Platform;

namespace Veloria.Desktop.Gpu;

/// <summary>How each render-target format is stored in OpenGL, and the names error messages give it.</summary>
public static class GlFormats
{
    /// <summary>
    /// Format and Type describe pixels in client memory and must be a pair OpenGL accepts for
    /// Internal.
    /// </summary>
    public readonly record struct Storage(InternalFormat Internal, PixelFormat Format, PixelType Type, string GlName);

    /// <summary>
    /// A format with no arm throws here, before any OpenGL call sees it, so a new one needs its own
    /// arm.
    /// </summary>
    public static Storage Of(RenderTargetFormat format) => format switch
    {
        RenderTargetFormat.RGBAHalf => new(InternalFormat.Rgba16f, PixelFormat.Rgba, PixelType.HalfFloat, "GL_RGBA16F"),
        RenderTargetFormat.RGHalf => new(InternalFormat.RG16f, PixelFormat.RG, PixelType.HalfFloat, "GL_RG16F"),
        RenderTargetFormat.RHalf => new(InternalFormat.R16f, PixelFormat.Red, PixelType.HalfFloat, "GL_R16F"),
        RenderTargetFormat.RGB111110Float => new(InternalFormat.R11fG11fB10f, PixelFormat.Rgb, PixelType.Float, "GL_R11F_G11F_B10F"),
        RenderTargetFormat.RGBA8 => new(InternalFormat.Rgba8, PixelFormat.Rgba, PixelType.UnsignedByte, "GL_RGBA8"),
        _ => throw new ArgumentOutOfRangeException(nameof(format), format, "no OpenGL storage for this render-target format"),
    };
}
