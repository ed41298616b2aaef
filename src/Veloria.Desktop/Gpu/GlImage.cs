/*
 * Holds one OpenGL texture name with its size and sampling settings, and keeps the driver's
 * texture parameters in step with them. The constructor takes over a texture that already exists
 * and applies linear filtering and clamping; later changes to either property go through the same
 * method. Binds and deletion go through the shared state cache, so it stays in step with the
 * driver.
 */
using Silk.NET.OpenGL;
using Veloria.Platform;

namespace Veloria.Desktop.Gpu;

/// <summary>A 2D texture owned by the GPU object: the storage shared by render targets and pictures.</summary>
public abstract class GlImage : IDisposable
{
    protected readonly GL Gl;
    protected readonly GlState State;
    TextureFilter filter = TextureFilter.Linear;
    TextureWrap wrap = TextureWrap.Clamp;

    protected GlImage(GL gl, GlState state, uint texture, int width, int height)
    {
        Gl = gl;
        State = state;
        Texture = texture;
        Width = width;
        Height = height;
        ApplySampling();
    }

    public uint Texture { get; private set; }
    public int Width { get; }
    public int Height { get; }
    public bool IsCreated => Texture != 0;

    public TextureFilter Filter
    {
        get => filter;
        set
        {
            if (filter == value) return;
            filter = value;
            ApplySampling();
        }
    }

    public TextureWrap Wrap
    {
        get => wrap;
        set
        {
            if (wrap == value) return;
            wrap = value;
            ApplySampling();
        }
    }

    void ApplySampling()
    {
        // After disposal a setter still stores its value but touches no OpenGL object.
        if (Texture == 0) return;
        var f = filter == TextureFilter.Linear ? (int)GLEnum.Linear : (int)GLEnum.Nearest;
        var w = wrap == TextureWrap.Clamp ? (int)GLEnum.ClampToEdge : (int)GLEnum.Repeat;
        State.BindTextureForEdit(Texture);
        Gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, f);
        Gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, f);
        Gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, w);
        Gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, w);
    }

    public virtual void Dispose()
    {
        // Zero marks a disposed image, so a second call does nothing. The cache is told as well,
        // because OpenGL may hand the same name to a new texture.
        if (Texture == 0) return;
        State.TextureDeleted(Texture);
        Gl.DeleteTexture(Texture);
        Texture = 0;
    }
}
