using Silk.NET.OpenGL;
using Veloria.Platform;

namespace Veloria.Desktop.Gpu;

/// <summary>A picture uploaded from RGBA8 bytes. The first row of the bytes is the bottom of the texture (v = 0), as OpenGL stores it.</summary>
public sealed class GlTexture : GlImage, ITexture
{
    internal GlTexture(GL gl, GlState state, uint texture, int width, int height) : base(gl, state, texture, width, height) { }
}
