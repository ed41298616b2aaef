/*
 * Checks the shared context and window that the GL tests draw with, asking for their properties
 * inside gl.Run, on the thread where the context is current, and asserting on the plain values
 * that come back.
 */
using Silk.NET.OpenGL;
using Veloria.Desktop.Sdl;
using Xunit.Abstractions;

namespace Veloria.Desktop.Tests.Gl;

[Collection(GlCollection.Name)]
public sealed class GlContextTests(GlContext gl, ITestOutputHelper output)
{
    [Fact]
    public void Headless_context_is_OpenGL_3_3_core_or_newer()
    {
        var (version, renderer, profile, driver) = gl.Run((window, gpu) => (
            SdlWindow.GlVersion(gpu.Gl),
            gpu.Gl.GetStringS(StringName.Renderer),
            gpu.Gl.GetInteger(GLEnum.ContextProfileMask),
            window.VideoDriver));
        output.WriteLine($"OpenGL {version} on {renderer}, video driver {driver}");

        Assert.True(version >= new Version(3, 3), $"OpenGL {version} is older than 3.3");
        // The mask can carry other bits, so only the core bit is compared.
        Assert.Equal((int)GLEnum.ContextCoreProfileBit, profile & (int)GLEnum.ContextCoreProfileBit);
        Assert.Equal("offscreen", driver);
    }

    [Fact]
    public void Drawable_has_the_requested_size()
    {
        var size = gl.Run((window, _) => window.PixelSize());
        Assert.Equal((GlContext.WindowWidth, GlContext.WindowHeight), size);
    }
}
