using System.Numerics;
using System.Runtime.InteropServices;
using Veloria.Platform;

namespace Veloria.Graphics;

public enum UniformKind { Unset, Float, Int, Vector, Color, Texture, FloatArray, VectorArray, ColorArray }

/// <summary>
/// One uniform as a material holds it. Numbers of every kind live in <see cref="Value"/> (an int as its float),
/// arrays in <see cref="Array"/>, packed with <see cref="Components"/> floats per element.
/// </summary>
public struct UniformValue
{
    public UniformKind Kind;
    public Vector4 Value;
    public ITexture? Texture;
    public float[]? Array;
    public int Length;
    public int Components;

    /// <summary>Grows on every change of the value, so a platform can skip uploads of values it already sent.</summary>
    public int Version;

    public readonly float Float => Value.X;
    public readonly int Int => (int)Value.X;
    public readonly Vector2 Vector => new(Value.X, Value.Y);
    public readonly Vector4 Color => Value;
    public readonly ReadOnlySpan<float> ArrayValues => Array.AsSpan(0, Length * Components);

    /// <summary>A copy that later changes of the material do not reach.</summary>
    public readonly UniformValue Snapshot() => this with { Array = ArrayValues.ToArray() };

    public override readonly string ToString() => Kind switch
    {
        UniformKind.Unset => "unset",
        UniformKind.Float or UniformKind.Int => Value.X.ToString(System.Globalization.CultureInfo.InvariantCulture),
        UniformKind.Vector => Vector.ToString(),
        UniformKind.Color => Value.ToString(),
        UniformKind.Texture => Texture?.ToString() ?? "no texture",
        _ => $"{Kind}[{Length}]",
    };
}

/// <summary>
/// The named uniforms of one shader program. Every value stays set until it is set again, whichever pass
/// is drawn in between, and each draw sees the values that were set last before it.
/// </summary>
public sealed class Material(ShaderProgram program) : IDisposable
{
    readonly Dictionary<string, int> slotsByName = new(StringComparer.Ordinal);
    UniformValue[] slots = new UniformValue[64];
    int slotCount;

    public ShaderProgram Program { get; } = program;

    /// <summary>What the platform keeps for this material (compiled passes, uniform locations); disposed with it.</summary>
    public IDisposable? PlatformState { get; set; }

    /// <summary>The index of the named pass, or −1 when the program has none of that name.</summary>
    public int FindPass(string name) => Program.FindPass(name);

    public void SetFloat(string name, float value) => SetNumber(name, UniformKind.Float, new Vector4(value, 0, 0, 0));

    public void SetInt(string name, int value) => SetNumber(name, UniformKind.Int, new Vector4(value, 0, 0, 0));

    public void SetVector(string name, Vector2 value) => SetNumber(name, UniformKind.Vector, new Vector4(value, 0, 0));

    public void SetColor(string name, Vector4 value) => SetNumber(name, UniformKind.Color, value);

    public void SetTexture(string name, ITexture? texture)
    {
        // The index first: a new slot may move the array.
        var index = SlotOf(name);
        ref var slot = ref slots[index];
        if (slot.Kind == UniformKind.Texture && ReferenceEquals(slot.Texture, texture)) return;
        slot.Kind = UniformKind.Texture;
        slot.Texture = texture;
        slot.Version++;
    }

    public void SetFloatArray(string name, ReadOnlySpan<float> values) => SetArray(name, UniformKind.FloatArray, values, 1);

    public void SetVectorArray(string name, ReadOnlySpan<Vector2> values) =>
        SetArray(name, UniformKind.VectorArray, MemoryMarshal.Cast<Vector2, float>(values), 2);

    public void SetColorArray(string name, ReadOnlySpan<Vector4> values) =>
        SetArray(name, UniformKind.ColorArray, MemoryMarshal.Cast<Vector4, float>(values), 4);

    /// <summary>The current value; <see cref="UniformKind.Unset"/> for a name nothing has set.</summary>
    public UniformValue Get(string name) => slotsByName.TryGetValue(name, out var slot) ? slots[slot] : default;

    public bool Has(string name) => Get(name).Kind != UniformKind.Unset;

    /// <summary>A stable index for the name, so a platform looks a uniform up once per compiled pass, not per draw.</summary>
    public int SlotOf(string name)
    {
        if (slotsByName.TryGetValue(name, out var slot)) return slot;
        if (slotCount == slots.Length) System.Array.Resize(ref slots, slots.Length * 2);
        slotsByName.Add(name, slotCount);
        return slotCount++;
    }

    public ref readonly UniformValue Slot(int index) => ref slots[index];

    public void Dispose()
    {
        PlatformState?.Dispose();
        PlatformState = null;
    }

    void SetNumber(string name, UniformKind kind, Vector4 value)
    {
        // The index first: a new slot may move the array.
        var index = SlotOf(name);
        ref var slot = ref slots[index];
        if (slot.Kind == kind && slot.Value == value) return;
        slot.Kind = kind;
        slot.Value = value;
        slot.Texture = null;
        slot.Version++;
    }

    void SetArray(string name, UniformKind kind, ReadOnlySpan<float> packed, int components)
    {
        // The index first: a new slot may move the array.
        var index = SlotOf(name);
        ref var slot = ref slots[index];
        if (slot.Kind == kind && packed.SequenceEqual(slot.ArrayValues)) return;
        // The buffer only grows, so the splat lists of every frame reuse it instead of allocating.
        if (slot.Array == null || slot.Array.Length < packed.Length) slot.Array = new float[Math.Max(packed.Length, 16)];
        packed.CopyTo(slot.Array);
        slot.Kind = kind;
        slot.Length = packed.Length / components;
        slot.Components = components;
        slot.Texture = null;
        slot.Version++;
    }
}
