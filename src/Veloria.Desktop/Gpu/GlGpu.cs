using Silk.NET.OpenGL;
using Veloria.Platform;

namespace Veloria.Desktop.Gpu;

/// <summary>
/// The OpenGL 3.3 side of the app's GPU contract. It runs on the thread that owns the context. Binds stay
/// as the last call left them, so a frame of passes costs no binds it does not need: whatever draws into the
/// window binds the window's framebuffer itself (<see cref="BlitToWindow"/> does), and whatever else uses
/// OpenGL directly calls <see cref="ForgetState"/> afterwards.
/// </summary>
public sealed unsafe partial class GlGpu : IGpu
{
    public GlGpu(GL gl)
    {
        Gl = gl;
        State = new GlState(gl);
        // glInvalidateTexImage (4.3 or the extension) drops a texture's contents without binding a framebuffer.
        var version = Veloria.Desktop.Sdl.SdlWindow.GlVersion(gl);
        canInvalidate = version >= new Version(4, 3) || gl.IsExtensionPresent("GL_ARB_invalidate_subdata");
        MaxTextureSize = gl.GetInteger(GetPName.MaxTextureSize);
    }

    readonly bool canInvalidate;

    // Asked once: the query waits for the driver, and the limit never changes for a context.
    public int MaxTextureSize { get; }

    public GL Gl { get; }

    internal GlState State { get; }

    public long Waits { get; private set; }

    /// <summary>Textures of targets and pictures alive now; a long run that keeps making new ones leaks them.</summary>
    public int LiveTextures => State.Textures;

    /// <summary>Linked pass programs alive now, every specialized variant counted.</summary>
    public int LivePrograms => State.Programs;

    /// <summary>How long a specialized variant of a pass that no draw uses stays linked, once the pass links another.</summary>
    public TimeSpan UnusedVariantLifetime { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>After OpenGL was used around this object (menu renderer, capture, tests): nothing cached is trusted.</summary>
    public void ForgetState() => State.Forget();

    public IRenderTarget CreateRenderTarget(string name, int width, int height, RenderTargetFormat format)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"render target \"{name}\" needs a positive size, got {width}x{height}");
        var storage = GlFormats.Of(format);
        DrainErrors();

        var texture = Gl.GenTexture();
        State.TextureMade();
        State.BindTextureForEdit(texture);
        Gl.TexImage2D(TextureTarget.Texture2D, 0, storage.Internal, (uint)width, (uint)height, 0, storage.Format, storage.Type, null);
        var error = Error();
        if (error != GLEnum.NoError)
        {
            State.TextureDeleted(texture);
            Gl.DeleteTexture(texture);
            throw new GlException($"Render target \"{name}\" {width}x{height} in {format} ({storage.GlName}) could not be allocated: {error}");
        }

        var framebuffer = Gl.GenFramebuffer();
        State.BindFramebuffer(framebuffer);
        Gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, texture, 0);
        var status = Gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        if (status != GLEnum.FramebufferComplete)
        {
            State.FramebufferDeleted(framebuffer);
            Gl.DeleteFramebuffer(framebuffer);
            State.TextureDeleted(texture);
            Gl.DeleteTexture(texture);
            throw new GlException($"Render target \"{name}\" {width}x{height} in {format} ({storage.GlName}) is not renderable here: framebuffer status {status}");
        }

        return new GlRenderTarget(Gl, State, name, format, texture, framebuffer, width, height);
    }

    public ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba8)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"a texture needs a positive size, got {width}x{height}");
        if (rgba8.Length != checked(width * height * 4))
            throw new ArgumentException($"a {width}x{height} RGBA8 texture needs {width * height * 4} bytes, got {rgba8.Length}", nameof(rgba8));
        DrainErrors();

        var texture = Gl.GenTexture();
        State.TextureMade();
        State.BindTextureForEdit(texture);
        // Rows of odd widths are packed tightly in the span, not padded to four bytes.
        Gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
        fixed (byte* pixels = rgba8)
            Gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)width, (uint)height, 0, PixelFormat.Rgba, PixelType.UnsignedByte, pixels);
        var error = Error();
        if (error != GLEnum.NoError)
        {
            State.TextureDeleted(texture);
            Gl.DeleteTexture(texture);
            throw new GlException($"Texture {width}x{height} (GL_RGBA8) could not be created: {error}");
        }
        return new GlTexture(Gl, State, texture, width, height);
    }

    public void Clear(IRenderTarget target, float r, float g, float b, float a)
    {
        var t = Own(target);
        State.BindFramebuffer(t.Framebuffer);
        State.Viewport(t.Width, t.Height);
        // A clear obeys the scissor box and colour mask that the menu renderer may have left behind.
        State.PrepareDraw(EmptyVertexArray);
        Gl.ClearColor(r, g, b, a);
        Gl.Clear(ClearBufferMask.ColorBufferBit);
    }

    public void Discard(IRenderTarget target)
    {
        if (canInvalidate) Gl.InvalidateTexImage(Own(target).Texture, 0);
    }

    internal static GlRenderTarget Own(IRenderTarget target) => target switch
    {
        GlRenderTarget { IsCreated: true } t => t,
        GlRenderTarget t => throw new ObjectDisposedException(t.ToString()),
        _ => throw new ArgumentException($"{target.Name} was not created by this GPU", nameof(target)),
    };

    /// <summary>Error queries wait for the driver on many systems: only where something is created, never per pass.</summary>
    GLEnum Error()
    {
        Waits++;
        return Gl.GetError();
    }

    // A stale error from an earlier call would otherwise be blamed on the next allocation.
    void DrainErrors()
    {
        for (var i = 0; i < 16 && Error() != GLEnum.NoError; i++) { }
    }
}
