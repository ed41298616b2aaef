using Silk.NET.OpenGL;
using Veloria.Graphics;
using Veloria.Platform;

namespace Veloria.Desktop.Gpu;

// Full-screen passes: each draws one triangle into a render target with one pass of a material's program.
public sealed unsafe partial class GlGpu
{
    uint emptyVertexArray;

    // Core profile draws nothing without a vertex array, even one with no attributes.
    uint EmptyVertexArray => emptyVertexArray != 0 ? emptyVertexArray : emptyVertexArray = Gl.GenVertexArray();

    public void Draw(Material material, int pass, IRenderTarget target)
    {
        Prepare(material, pass, target);
        Gl.DrawArrays(PrimitiveType.Triangles, 0, 3);
    }

    public void Draw(Material material, int pass, IRenderTarget target, IRenderTarget second)
    {
        var (t, s) = (Own(target), Own(second));
        if (t == s || t.Width != s.Width || t.Height != s.Height)
            throw new ArgumentException($"a pass draws into two targets of one size at once, not {t} and {s}", nameof(second));
        var program = Programs(material).Get(pass, material);
        State.PrepareDraw(EmptyVertexArray);
        State.BindFramebuffer(PairFramebuffer());
        Gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, t.Texture, 0);
        Gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment1, TextureTarget.Texture2D, s.Texture, 0);
        State.Viewport(t.Width, t.Height);
        State.UseProgram(program.Id);
        program.Apply(material, State);
        Gl.DrawArrays(PrimitiveType.Triangles, 0, 3);
        // Let go of both, so a target freed later is not kept alive by this framebuffer.
        Gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, 0, 0);
        Gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment1, TextureTarget.Texture2D, 0, 0);
    }

    uint pairFramebuffer;

    /// <summary>The one framebuffer of the draws into two targets, whose textures each such draw attaches.</summary>
    uint PairFramebuffer()
    {
        if (pairFramebuffer != 0) return pairFramebuffer;
        pairFramebuffer = Gl.GenFramebuffer();
        State.BindFramebuffer(pairFramebuffer);
        Span<GLEnum> outputs = [GLEnum.ColorAttachment0, GLEnum.ColorAttachment1];
        Gl.DrawBuffers(outputs);
        return pairFramebuffer;
    }

    public void DrawBlended(Material material, int pass, IRenderTarget target, PixelRect area, BlendMode blend)
    {
        if (area.IsEmpty) return;
        Prepare(material, pass, target);
        // The scissor keeps the rasteriser to the area: a software renderer then shades only the tiles it touches.
        Gl.Enable(EnableCap.ScissorTest);
        Gl.Scissor(area.X, area.Y, (uint)area.Width, (uint)area.Height);
        Gl.Enable(EnableCap.Blend);
        Gl.BlendEquation(BlendEquationModeEXT.FuncAdd);
        var (source, destination) = blend switch
        {
            BlendMode.Over => (BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha),
            _ => (BlendingFactor.One, BlendingFactor.OneMinusSrcColor),
        };
        Gl.BlendFuncSeparate(source, destination, BlendingFactor.Zero, BlendingFactor.One);
        Gl.DrawArrays(PrimitiveType.Triangles, 0, 3);
        // Every other pass draws with neither.
        Gl.Disable(EnableCap.Blend);
        Gl.Disable(EnableCap.ScissorTest);
    }

    /// <summary>The target bound, the pass's program in use with the material's values.</summary>
    void Prepare(Material material, int pass, IRenderTarget target)
    {
        var t = Own(target);
        var program = Programs(material).Get(pass, material);
        State.PrepareDraw(EmptyVertexArray);
        State.BindFramebuffer(t.Framebuffer);
        State.Viewport(t.Width, t.Height);
        State.UseProgram(program.Id);
        program.Apply(material, State);
    }

    /// <summary>Compiles a pass now instead of at its first draw; throws the compiler's or linker's message.</summary>
    public void Compile(Material material, int pass) => Programs(material).Get(pass, material);

    GlProgramSet Programs(Material material)
    {
        if (material.PlatformState is GlProgramSet set && set.Gpu == this) return set;
        material.PlatformState?.Dispose();
        set = new GlProgramSet(this, material.Program);
        material.PlatformState = set;
        return set;
    }

    /// <summary>Compile and link status: asking forces the driver to finish compiling, so it counts as a wait.</summary>
    internal int StatusQuery(Func<int> query)
    {
        Waits++;
        return query();
    }
}
