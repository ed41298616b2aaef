using Silk.NET.OpenGL;

namespace Veloria.Desktop.Gpu;

/// <summary>
/// What the GPU object last bound, so a frame of many passes skips the binds that change nothing. Anything
/// else that draws with OpenGL (the menu renderer, the window capture) leaves the cache wrong:
/// <see cref="Forget"/> after it.
/// </summary>
public sealed class GlState
{
    const uint Unknown = uint.MaxValue;
    const int Units = 16;

    readonly GL gl;
    readonly uint[] textures = new uint[Units];
    uint program, framebuffer, vertexArray;
    int viewportWidth, viewportHeight;
    int activeUnit;
    bool drawStateSet;

    /// <summary>The GPU object's textures (of targets and pictures) and linked programs alive now: what a long run must not pile up.</summary>
    public int Textures { get; private set; }
    public int Programs { get; private set; }

    internal void TextureMade() => Textures++;
    internal void ProgramMade() => Programs++;

    public GlState(GL gl)
    {
        this.gl = gl;
        Forget();
    }

    public GlState Forget()
    {
        Array.Fill(textures, Unknown);
        program = framebuffer = Unknown;
        viewportWidth = viewportHeight = -1;
        activeUnit = -1;
        drawStateSet = false;
        return this;
    }

    public void UseProgram(uint id)
    {
        if (program == id) return;
        gl.UseProgram(id);
        program = id;
    }

    /// <summary>Binds the framebuffer for drawing and reading.</summary>
    public void BindFramebuffer(uint id)
    {
        if (framebuffer == id) return;
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, id);
        framebuffer = id;
    }

    public void Viewport(int width, int height)
    {
        if (viewportWidth == width && viewportHeight == height) return;
        gl.Viewport(0, 0, (uint)width, (uint)height);
        viewportWidth = width;
        viewportHeight = height;
    }

    public void BindTexture(int unit, uint texture)
    {
        if (unit >= Units) throw new GlException($"A pass may read at most {Units} textures");
        if (textures[unit] == texture) return;
        ActiveUnit(unit);
        gl.BindTexture(TextureTarget.Texture2D, texture);
        textures[unit] = texture;
    }

    /// <summary>Binds a texture to change it (upload, sampling settings) on whichever unit is active.</summary>
    public void BindTextureForEdit(uint texture)
    {
        gl.BindTexture(TextureTarget.Texture2D, texture);
        if (activeUnit >= 0) textures[activeUnit] = texture;
        else Array.Fill(textures, Unknown);
    }

    /// <summary>Every state a full-screen pass relies on that other renderers may change: set once after each <see cref="Forget"/>.</summary>
    public void PrepareDraw(uint emptyVertexArray)
    {
        if (drawStateSet && vertexArray == emptyVertexArray) return;
        gl.Disable(EnableCap.Blend);
        gl.Disable(EnableCap.ScissorTest);
        gl.Disable(EnableCap.DepthTest);
        gl.Disable(EnableCap.StencilTest);
        gl.Disable(EnableCap.CullFace);
        gl.ColorMask(true, true, true, true);
        gl.BindVertexArray(emptyVertexArray);
        vertexArray = emptyVertexArray;
        drawStateSet = true;
    }

    /// <summary>Deleting a bound object unbinds it; a new object may then get the same name.</summary>
    public void TextureDeleted(uint texture)
    {
        Textures--;
        for (var i = 0; i < Units; i++)
            if (textures[i] == texture) textures[i] = 0;
    }

    public void FramebufferDeleted(uint id)
    {
        if (framebuffer == id) framebuffer = 0;
    }

    public void ProgramDeleted(uint id)
    {
        Programs--;
        if (program == id) program = Unknown;
    }

    /// <summary>Something bound another framebuffer behind the cache's back.</summary>
    public void FramebufferChanged() => framebuffer = Unknown;

    void ActiveUnit(int unit)
    {
        if (activeUnit == unit) return;
        gl.ActiveTexture(TextureUnit.Texture0 + unit);
        activeUnit = unit;
    }
}
