using System.Numerics;
using Veloria.Graphics;
using Veloria.Platform;

namespace Veloria.Simulation;

/// <summary>
/// Keeps the painting when the targets are rebuilt for a new window size: the dye and the velocity of the
/// old targets are drawn into the new ones, the old picture scaled to cover the new window about its middle,
/// before the old targets are released.
/// </summary>
public sealed class FieldCarryOver(IGpu gpu)
{
    static readonly Lazy<ShaderProgram> Program = new(() => EmbeddedShaders.Load("Resample.glsl"));

    readonly List<(RenderTextureDoubleBuffered Field, bool IsVelocity)> retired = [];
    Material? material;

    /// <summary>Takes a field the rebuild replaces; it is carried over and released by <see cref="CarryInto"/>.</summary>
    public void Retire(RenderTextureDoubleBuffered field, bool isVelocity)
    {
        // A rebuild that is tried again (at the default size) retires its own first, empty attempt: only the
        // field that holds the painting is carried.
        if (retired.Exists(r => r.IsVelocity == isVelocity)) field.Dispose();
        else retired.Add((field, isVelocity));
    }

    /// <summary>
    /// Draws each retired field into its replacement, from a screen of <paramref name="before"/> to one of
    /// <paramref name="after"/> pixels, and releases the retired targets.
    /// </summary>
    public void CarryInto(RenderTextureDoubleBuffered? density, RenderTextureDoubleBuffered? velocity, Vector2 before, Vector2 after)
    {
        try
        {
            if (before.X <= 0 || before.Y <= 0 || after.X <= 0 || after.Y <= 0) return;
            var grow = after / before;
            var cover = MathF.Max(grow.X, grow.Y);
            material ??= new Material(Program.Value);
            var pass = Program.Value.FindPass("RESAMPLE");
            material.SetVector("uvScale", grow / cover);
            foreach (var (old, isVelocity) in retired)
            {
                var into = isVelocity ? velocity : density;
                if (into == null) continue;
                // A movement of the picture grows with it; in cells, by how the cells per pixel changed too.
                var scale = isVelocity
                    ? new Vector4(cover * (into.width / after.X) / (old.width / before.X), cover * (into.height / after.Y) / (old.height / before.Y), 1, 1)
                    : Vector4.One;
                material.SetTexture("uSource", old.Read());
                material.SetColor("valueScale", scale);
                gpu.Draw(material, pass, into.Read());
            }
        }
        finally
        {
            Release();
        }
    }

    /// <summary>Releases what is still retired; a rebuild that failed half-way carries nothing over.</summary>
    public void Release()
    {
        foreach (var (field, _) in retired) field.Dispose();
        retired.Clear();
    }
}
