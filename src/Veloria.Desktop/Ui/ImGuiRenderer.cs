/*
 * Holds one shader program, one vertex layout and a pair of stream buffers, and replays ImGui's
 * draw commands through them. The constructor builds these once; UploadFonts has to run before
 * text can be drawn, and again whenever the atlas is rebuilt, because ImGui's commands carry the
 * texture id it sets. Render refills the buffers for each draw list and issues one draw call per
 * visible command. All of it, Dispose included, needs the OpenGL context current.
 */
using System.Numerics;
using ImGuiNET;
using Silk.NET.OpenGL;

namespace Veloria.Desktop.Ui;

/// <summary>
/// Draws ImGui's draw lists with OpenGL 3.3 into the window's framebuffer, over whatever is there already.
/// Texture ids are OpenGL texture names, so pictures of the app's GPU layer draw as they are.
/// </summary>
public sealed unsafe class ImGuiRenderer : IDisposable
{
    /// <summary>
    /// The attribute locations 0, 1 and 2 must match the pointers set up in the constructor.
    /// Positions arrive in ImGui's display coordinates with y downward; the projection alone turns
    /// them into clip space.
    /// </summary>
    const string VertexSource = """
        #version 330 core
        layout (location = 0) in vec2 aPosition;
        layout (location = 1) in vec2 aUv;
        layout (location = 2) in vec4 aColor;
        uniform mat4 uProjection;
        out vec2 vUv;
        out vec4 vColor;
        void main()
        {
            vUv = aUv;
            vColor = aColor;
            gl_Position = uProjection * vec4(aPosition, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// The colour is not multiplied by its alpha here, which is why Render blends with the source
    /// alpha as the colour factor.
    /// </summary>
    const string FragmentSource = """
        #version 330 core
        in vec2 vUv;
        in vec4 vColor;
        uniform sampler2D uTexture;
        out vec4 outColor;
        void main()
        {
            outColor = vColor * texture(uTexture, vUv);
        }
        """;

    readonly GL gl;
    readonly uint program, vao, vbo, ebo;
    readonly int projectionLocation, textureLocation;
    /// <summary>
    /// Zero until the first upload; later uploads refill the same texture name.
    /// </summary>
    uint fontTexture;

    public ImGuiRenderer(GL gl)
    {
        this.gl = gl;
        program = Link(Compile(ShaderType.VertexShader, VertexSource), Compile(ShaderType.FragmentShader, FragmentSource));
        projectionLocation = gl.GetUniformLocation(program, "uProjection");
        textureLocation = gl.GetUniformLocation(program, "uTexture");

        vao = gl.GenVertexArray();
        vbo = gl.GenBuffer();
        ebo = gl.GenBuffer();
        gl.BindVertexArray(vao);
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, vbo);
        gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, ebo);
        // A vertex is 20 bytes: two floats of position at 0, two floats of texture coordinate at
        // 8, four colour bytes at 16. The colour is normalised, so a byte of 255 reaches the
        // shader as 1.0.
        var stride = (uint)sizeof(ImDrawVert);
        gl.EnableVertexAttribArray(0);
        gl.VertexAttribPointer(0, 2, VertexAttribPointerType.Float, false, stride, (void*)0);
        gl.EnableVertexAttribArray(1);
        gl.VertexAttribPointer(1, 2, VertexAttribPointerType.Float, false, stride, (void*)8);
        gl.EnableVertexAttribArray(2);
        gl.VertexAttribPointer(2, 4, VertexAttribPointerType.UnsignedByte, true, stride, (void*)16);
        // The vertex array remembers the element buffer bound while it is active, so it is unbound
        // to keep later buffer bindings from changing it.
        gl.BindVertexArray(0);
    }

    /// <summary>Uploads the font atlas ImGui has built and tells ImGui its texture id.</summary>
    public void UploadFonts(ImFontAtlasPtr atlas)
    {
        atlas.GetTexDataAsRGBA32(out byte* pixels, out int width, out int height, out _);
        if (fontTexture == 0) fontTexture = gl.GenTexture();
        gl.BindTexture(TextureTarget.Texture2D, fontTexture);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, (int)GLEnum.Linear);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, (int)GLEnum.Linear);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, (int)GLEnum.ClampToEdge);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, (int)GLEnum.ClampToEdge);
        gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
        gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)width, (uint)height, 0, PixelFormat.Rgba, PixelType.UnsignedByte, pixels);
        atlas.SetTexID((IntPtr)fontTexture);
        // ImGui keeps its own copy only until the texture exists; the pixels live on the GPU from here.
        atlas.ClearTexData();
    }

    /// <summary>Draws <paramref name="data"/> over the window's picture in <paramref name="framebuffer"/>, <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public void Render(ImDrawDataPtr data, uint framebuffer, int width, int height)
    {
        if (data.NativePtr == null || data.CmdListsCount == 0 || width <= 0 || height <= 0) return;

        // The state that drawing depends on is set anew on each call, since other code draws with
        // the same context in between.
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, framebuffer);
        gl.Viewport(0, 0, (uint)width, (uint)height);
        gl.Enable(EnableCap.Blend);
        gl.BlendEquation(BlendEquationModeEXT.FuncAdd);
        // Colour blends over the picture; alpha accumulates so a captured frame keeps an opaque window.
        gl.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
        gl.Disable(EnableCap.CullFace);
        // Every vertex has z 0, so a depth test could reject a shape laid over an earlier one; the
        // order of the commands alone decides what is on top.
        gl.Disable(EnableCap.DepthTest);
        gl.Disable(EnableCap.StencilTest);
        gl.Enable(EnableCap.ScissorTest);
        gl.ColorMask(true, true, true, true);

        var origin = data.DisplayPos;
        var size = data.DisplaySize;
        var l = origin.X;
        var r = origin.X + size.X;
        var t = origin.Y;
        var b = origin.Y + size.Y;
        // Maps the display rectangle to clip space, flipping y. For 800 x 600 at origin 0, x gets
        // 2/800 and offset -1, so 0 goes to -1 and 800 to 1; y gets -2/600 and offset 1, so 0 goes
        // to 1 and 600 to -1. The values are in column order, so the last line is the translation
        // and no transpose is asked for.
        Span<float> projection =
        [
            2 / (r - l), 0, 0, 0,
            0, 2 / (t - b), 0, 0,
            0, 0, -1, 0,
            (r + l) / (l - r), (t + b) / (b - t), 0, 1,
        ];
        gl.UseProgram(program);
        gl.UniformMatrix4(projectionLocation, 1, false, projection);
        gl.Uniform1(textureLocation, 0);
        gl.ActiveTexture(TextureUnit.Texture0);
        gl.BindVertexArray(vao);
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, vbo);
        gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, ebo);

        // Framebuffer pixels per display unit. The ratio leaves 1 when the target's size differs
        // from the one the frame was built for, and the clip rectangles then stretch along with
        // the picture.
        var scaleX = width / size.X;
        var scaleY = height / size.Y;
        for (var n = 0; n < data.CmdListsCount; n++)
        {
            var list = data.CmdListsRange[n];
            // Each list replaces the contents of both buffers, so the offsets in its commands
            // count from the start of that list.
            gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(list.VtxBuffer.Size * sizeof(ImDrawVert)), (void*)list.VtxBuffer.Data, BufferUsageARB.StreamDraw);
            gl.BufferData(BufferTargetARB.ElementArrayBuffer, (nuint)(list.IdxBuffer.Size * sizeof(ushort)), (void*)list.IdxBuffer.Data, BufferUsageARB.StreamDraw);
            for (var c = 0; c < list.CmdBuffer.Size; c++)
            {
                var cmd = list.CmdBuffer[c];
                // Commands that carry a callback are skipped, and the callback is not run.
                if (cmd.UserCallback != IntPtr.Zero) continue;
                var clip = new Vector4((cmd.ClipRect.X - origin.X) * scaleX, (cmd.ClipRect.Y - origin.Y) * scaleY,
                    (cmd.ClipRect.Z - origin.X) * scaleX, (cmd.ClipRect.W - origin.Y) * scaleY);
                // An empty or inverted rectangle shows nothing, and its negative size would turn
                // into a huge one in the unsigned casts below. For a valid one, with height 600,
                // rows 100 to 250 from the top become a scissor box starting at row 350 and 150
                // high.
                if (clip.Z <= clip.X || clip.W <= clip.Y) continue;
                // OpenGL counts scissor rows from the bottom.
                gl.Scissor((int)clip.X, (int)(height - clip.W), (uint)(clip.Z - clip.X), (uint)(clip.W - clip.Y));
                gl.BindTexture(TextureTarget.Texture2D, (uint)cmd.TextureId);
                // IdxOffset counts indices while OpenGL wants bytes, so an offset of 6 becomes 12.
                // VtxOffset is added to each index as it is read.
                gl.DrawElementsBaseVertex(PrimitiveType.Triangles, cmd.ElemCount, DrawElementsType.UnsignedShort,
                    (void*)(cmd.IdxOffset * sizeof(ushort)), (int)cmd.VtxOffset);
            }
        }

        gl.BindVertexArray(0);
        gl.UseProgram(0);
        // Left on, the last scissor box would clip whatever is drawn or cleared next. The
        // framebuffer, viewport, blend factors and texture binding stay as set here, so later
        // drawing must choose its own.
        gl.Disable(EnableCap.ScissorTest);
        gl.Disable(EnableCap.Blend);
    }

    uint Compile(ShaderType type, string source)
    {
        var shader = gl.CreateShader(type);
        gl.ShaderSource(shader, source);
        gl.CompileShader(shader);
        gl.GetShader(shader, ShaderParameterName.CompileStatus, out var ok);
        if (ok == 0) throw new Gpu.GlException("The menu's " + type + " did not compile: " + gl.GetShaderInfoLog(shader));
        return shader;
    }

    /// <summary>
    /// Takes over both shaders: a linked program no longer needs them, so they are detached and
    /// deleted whether or not linking succeeded. The status is checked only afterwards.
    /// </summary>
    uint Link(uint vertex, uint fragment)
    {
        var linked = gl.CreateProgram();
        gl.AttachShader(linked, vertex);
        gl.AttachShader(linked, fragment);
        gl.LinkProgram(linked);
        gl.GetProgram(linked, ProgramPropertyARB.LinkStatus, out var ok);
        gl.DetachShader(linked, vertex);
        gl.DetachShader(linked, fragment);
        gl.DeleteShader(vertex);
        gl.DeleteShader(fragment);
        if (ok == 0) throw new Gpu.GlException("The menu's shader program did not link: " + gl.GetProgramInfoLog(linked));
        return linked;
    }

    /// <summary>
    /// Deletes only what this class created. Textures named by other draw commands and the GL
    /// object itself belong to their owners.
    /// </summary>
    public void Dispose()
    {
        if (fontTexture != 0) gl.DeleteTexture(fontTexture);
        gl.DeleteBuffer(vbo);
        gl.DeleteBuffer(ebo);
        gl.DeleteVertexArray(vao);
        gl.DeleteProgram(program);
    }
}
