using Silk.NET.OpenGL;
using Veloria.Platform;

namespace Veloria.Desktop.Gpu;

/// <summary>The compiled passes of one material's program, each linked on its first use with the shared vertex shader.</summary>
sealed class GlProgramSet(GlGpu gpu, ShaderProgram program) : IDisposable
{
    readonly GlPassProgram?[] passes = new GlPassProgram?[program.Passes.Count];
    uint vertexShader;

    public GlGpu Gpu { get; } = gpu;

    GL Gl => Gpu.Gl;

    public GlPassProgram Get(int pass)
    {
        if (pass < 0 || pass >= passes.Length)
            throw new GlException($"Shader program {program.Name} has no pass {pass} (it has {string.Join(", ", program.Passes.Select(p => p.Name))})");
        return passes[pass] ??= Link(program.Passes[pass]);
    }

    GlPassProgram Link(ShaderPass pass)
    {
        if (vertexShader == 0) vertexShader = Compile(ShaderType.VertexShader, program.VertexSource, "the vertex shader");
        var fragment = Compile(ShaderType.FragmentShader, pass.FragmentSource, $"pass \"{pass.Name}\"");
        var id = Gl.CreateProgram();
        Gl.AttachShader(id, vertexShader);
        Gl.AttachShader(id, fragment);
        Gl.LinkProgram(id);
        Gl.DetachShader(id, vertexShader);
        Gl.DetachShader(id, fragment);
        Gl.DeleteShader(fragment);
        if (Gpu.StatusQuery(() => { Gl.GetProgram(id, ProgramPropertyARB.LinkStatus, out var ok); return ok; }) == 0)
        {
            var log = Gl.GetProgramInfoLog(id);
            Gl.DeleteProgram(id);
            throw new GlException($"Pass \"{pass.Name}\" of shader program {program.Name} does not link:\n{log}");
        }
        return new GlPassProgram(Gl, Gpu.State, id, pass.Name);
    }

    uint Compile(ShaderType type, string source, string what)
    {
        var shader = Gl.CreateShader(type);
        Gl.ShaderSource(shader, source);
        Gl.CompileShader(shader);
        if (Gpu.StatusQuery(() => { Gl.GetShader(shader, ShaderParameterName.CompileStatus, out var ok); return ok; }) == 0)
        {
            var log = Gl.GetShaderInfoLog(shader);
            Gl.DeleteShader(shader);
            throw new GlException($"The {what} of shader program {program.Name} does not compile:\n{log}");
        }
        return shader;
    }

    public void Dispose()
    {
        foreach (var p in passes)
        {
            if (p == null) continue;
            Gpu.State.ProgramDeleted(p.Id);
            Gl.DeleteProgram(p.Id);
        }
        Array.Clear(passes);
        if (vertexShader != 0) Gl.DeleteShader(vertexShader);
        vertexShader = 0;
    }
}
