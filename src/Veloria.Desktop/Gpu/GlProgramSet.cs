using System.Diagnostics;
using Silk.NET.OpenGL;
using Veloria.Graphics;
using Veloria.Platform;

namespace Veloria.Desktop.Gpu;

/// <summary>
/// The compiled passes of one material's program, each linked on its first use with the shared vertex shader.
/// A pass with specialized uniforms has one linked variant per set of their values, made when a draw first
/// needs it. Random mode gives the passes a new set of switches with every reroll, and on a software renderer
/// each linked variant holds about a megabyte of generated code: so when a pass links a new variant, the ones
/// none of its draws used for <see cref="GlGpu.UnusedVariantLifetime"/> are deleted. The switches of the last
/// half minute stay linked, so going back and forth between a few costs no compile.
/// </summary>
sealed class GlProgramSet(GlGpu gpu, ShaderProgram program) : IDisposable
{
    readonly GlPassProgram?[] passes = new GlPassProgram?[program.Passes.Count];
    readonly Variants?[] variants = new Variants?[program.Passes.Count];
    uint vertexShader;

    public GlGpu Gpu { get; } = gpu;

    GL Gl => Gpu.Gl;

    /// <summary>The pass as the material's values of its specialized uniforms want it.</summary>
    public GlPassProgram Get(int pass, Material material)
    {
        if (pass < 0 || pass >= passes.Length)
            throw new GlException($"Shader program {program.Name} has no pass {pass} (it has {string.Join(", ", program.Passes.Select(p => p.Name))})");
        var info = program.Passes[pass];
        if (info.Specialized.Count == 0) return passes[pass] ??= Link(info, info.FragmentSource);
        return (variants[pass] ??= new Variants(info)).Get(material, this);
    }

    GlPassProgram Link(ShaderPass pass, string fragmentSource)
    {
        if (vertexShader == 0) vertexShader = Compile(ShaderType.VertexShader, program.VertexSource, "the vertex shader");
        var fragment = Compile(ShaderType.FragmentShader, fragmentSource, $"pass \"{pass.Name}\"");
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
        Gpu.State.ProgramMade();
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

    void Delete(GlPassProgram program)
    {
        Gpu.State.ProgramDeleted(program.Id);
        Gl.DeleteProgram(program.Id);
    }

    public void Dispose()
    {
        foreach (var p in passes.Concat(variants.SelectMany(v => v?.Linked ?? [])))
            if (p != null) Delete(p);
        Array.Clear(passes);
        Array.Clear(variants);
        if (vertexShader != 0) Gl.DeleteShader(vertexShader);
        vertexShader = 0;
    }

    /// <summary>The linked variants of one pass, found by the values of its specialized uniforms without allocating.</summary>
    sealed class Variants(ShaderPass pass)
    {
        readonly List<Variant> linked = [];
        readonly float[] current = new float[pass.Specialized.Count];
        int[]? slots;
        Material? slotsOf;

        public IEnumerable<GlPassProgram> Linked => linked.Select(l => l.Program);

        public GlPassProgram Get(Material material, GlProgramSet set)
        {
            if (!ReferenceEquals(slotsOf, material))
            {
                slots = [.. pass.Specialized.Select(material.SlotOf)];
                slotsOf = material;
            }
            for (var i = 0; i < current.Length; i++) current[i] = material.Slot(slots![i]).Value.X;
            var now = Stopwatch.GetTimestamp();
            foreach (var variant in linked)
                if (variant.Values.AsSpan().SequenceEqual(current))
                {
                    variant.LastUsed = now;
                    return variant.Program;
                }
            DeleteUnused(set, now);
            var made = set.Link(pass, pass.SpecializedSource(current));
            linked.Add(new Variant([.. current], made) { LastUsed = now });
            return made;
        }

        // Only a link makes the set grow, so only a link needs to look for what has gone out of use.
        void DeleteUnused(GlProgramSet set, long now)
        {
            var lifetime = set.Gpu.UnusedVariantLifetime.TotalSeconds * Stopwatch.Frequency;
            linked.RemoveAll(variant =>
            {
                if (now - variant.LastUsed < lifetime) return false;
                set.Delete(variant.Program);
                return true;
            });
        }
    }

    sealed class Variant(float[] values, GlPassProgram program)
    {
        public float[] Values { get; } = values;
        public GlPassProgram Program { get; } = program;
        public long LastUsed { get; set; }
    }
}
