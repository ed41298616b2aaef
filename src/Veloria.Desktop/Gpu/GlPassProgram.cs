/*
 * Wraps a linked program and sends it a material's values before a draw. The constructor sorts the
 * active uniforms into numbers and samplers and gives each sampler its texture unit. Apply then
 * looks up slots when the material changes, uploads numbers whose version differs from the one
 * last sent, and binds the textures through the shared state cache.
 */
using Silk.NET.OpenGL;
using Veloria.Graphics;
using Veloria.Platform;

namespace Veloria.Desktop.Gpu;

/// <summary>
/// One linked pass and its active uniforms. Each draw uploads only the values whose version moved since
/// this pass last sent them, and binds each texture the pass samples to the unit fixed for it at link time.
/// </summary>
sealed unsafe class GlPassProgram
{
    readonly GL gl;
    readonly string pass;
    readonly Uniform[] uniforms;
    readonly Sampler[] samplers;
    /// <summary>
    /// The material that the stored slots and sent versions belong to; both are meaningless for
    /// another one.
    /// </summary>
    Material? boundTo;

    public GlPassProgram(GL gl, GlState state, uint id, string pass)
    {
        this.gl = gl;
        this.pass = pass;
        Id = id;
        var numbers = new List<Uniform>();
        var textures = new List<Sampler>();
        gl.GetProgram(id, ProgramPropertyARB.ActiveUniforms, out var count);
        // Sampler units are uniforms too, set once here; that needs the program in use.
        state.UseProgram(id);
        for (uint i = 0; i < count; i++)
        {
            var name = gl.GetActiveUniform(id, i, out var size, out UniformType type);
            // Arrays are listed by their first element: "color[0]".
            var bracket = name.IndexOf('[');
            if (bracket >= 0) name = name[..bracket];
            var location = gl.GetUniformLocation(id, name);
            // Active uniforms without a location, such as built-ins or members of a uniform block,
            // cannot be set one by one.
            if (location < 0) continue;
            if (type == UniformType.Sampler2D)
            {
                // The unit is the number of samplers found so far: the first gets 0, the third
                // gets 2.
                gl.Uniform1(location, textures.Count);
                textures.Add(new Sampler(name, textures.Count));
            }
            else numbers.Add(new Uniform(name, location, type, size));
        }
        uniforms = [.. numbers];
        samplers = [.. textures];
    }

    public uint Id { get; }

    /// <summary>Sends the material's values; the program must be in use.</summary>
    public void Apply(Material material, GlState state)
    {
        if (!ReferenceEquals(boundTo, material)) Bind(material);
        for (var i = 0; i < uniforms.Length; i++)
        {
            // Taken by reference because Uniform is a struct: on a copy, the new SentVersion would
            // be lost and the value sent again on each draw.
            ref var u = ref uniforms[i];
            ref readonly var value = ref material.Slot(u.Slot);
            if (value.Version == u.SentVersion) continue;
            Upload(u, value);
            u.SentVersion = value.Version;
        }
        foreach (var s in samplers)
        {
            ref readonly var value = ref material.Slot(s.Slot);
            // An unset sampler is allowed and binds texture 0 below; a number in its slot is an
            // error.
            if (value.Kind is not (UniformKind.Texture or UniformKind.Unset))
                throw new GlException($"Pass \"{pass}\": \"{s.Name}\" is a texture but was set to a {value.Kind}");
            // This runs on each draw, since another pass may have put its own texture on the unit;
            // the cache skips binds that change nothing. A disposed image has name 0, so it
            // unbinds the unit.
            state.BindTexture(s.Unit, value.Texture is GlImage image ? image.Texture : 0);
        }
    }

    void Bind(Material material)
    {
        for (var i = 0; i < uniforms.Length; i++)
        {
            uniforms[i].Slot = material.SlotOf(uniforms[i].Name);
            // Nothing sent yet for this material: version 0 is "never set", which GL's zero already matches.
            uniforms[i].SentVersion = 0;
        }
        for (var i = 0; i < samplers.Length; i++) samplers[i].Slot = material.SlotOf(samplers[i].Name);
        boundTo = material;
    }

    void Upload(in Uniform u, in UniformValue value)
    {
        switch (value.Kind)
        {
            case UniformKind.Texture:
                throw new GlException($"Pass \"{pass}\": \"{u.Name}\" is a number but was set to a texture");
            case UniformKind.FloatArray or UniformKind.VectorArray or UniformKind.ColorArray:
                UploadArray(u, value);
                return;
        }
        var v = value.Value;
        // The type declared in the shader decides how many of the four floats are sent: a vec2
        // takes X and Y and ignores the rest. For an int the cast cuts the fraction, so 2.9
        // arrives as 2.
        switch (u.Type)
        {
            case UniformType.Float: gl.Uniform1(u.Location, v.X); break;
            case UniformType.FloatVec2: gl.Uniform2(u.Location, v.X, v.Y); break;
            case UniformType.FloatVec3: gl.Uniform3(u.Location, v.X, v.Y, v.Z); break;
            case UniformType.FloatVec4: gl.Uniform4(u.Location, v.X, v.Y, v.Z, v.W); break;
            // Materials keep every number as a float, as the settings give them.
            case UniformType.Int or UniformType.Bool: gl.Uniform1(u.Location, (int)v.X); break;
            default: throw new GlException($"Pass \"{pass}\": uniform \"{u.Name}\" has a type the material cannot set ({u.Type})");
        }
    }

    void UploadArray(in Uniform u, in UniformValue value)
    {
        // Types not listed map to 0, which cannot match a value with one or more floats per
        // element, so they end in the exception below.
        var components = u.Type switch
        {
            UniformType.Float => 1,
            UniformType.FloatVec2 => 2,
            UniformType.FloatVec4 => 4,
            _ => 0,
        };
        if (components != value.Components)
            throw new GlException($"Pass \"{pass}\": array \"{u.Name}\" is {u.Type} but was given {value.Components} floats per element");
        // Counted in elements, not floats, and capped at the declared size: 8 values for an array
        // of 5 send the first 5. A shorter value leaves the remaining elements as they were.
        var count = (uint)Math.Min(value.Length, u.Size);
        if (count == 0) return;
        fixed (float* data = value.ArrayValues)
        {
            switch (components)
            {
                case 1: gl.Uniform1(u.Location, count, data); break;
                case 2: gl.Uniform2(u.Location, count, data); break;
                default: gl.Uniform4(u.Location, count, data); break;
            }
        }
    }

    struct Uniform(string name, int location, UniformType type, int size)
    {
        public readonly string Name = name;
        public readonly int Location = location;
        public readonly UniformType Type = type;
        /// <summary>
        /// Number of array elements; 1 for a uniform that is not an array.
        /// </summary>
        public readonly int Size = size;
        public int Slot;
        public int SentVersion;
    }

    struct Sampler(string name, int unit)
    {
        public readonly string Name = name;
        public readonly int Unit = unit;
        public int Slot;
    }
}
