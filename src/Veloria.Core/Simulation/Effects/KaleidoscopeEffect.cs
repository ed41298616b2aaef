using System.Numerics;
using Veloria.Graphics;
using Veloria.Settings.Parameters;

namespace Veloria.Simulation.Effects;

/// <summary>"Kaleidoscope": the display mirrors the first segment into all others; touches are folded into it (<see cref="Kaleidoscope"/>).</summary>
public sealed class KaleidoscopeEffect : PostEffect
{
    readonly FloatParameter segments;
    readonly Vector2[] mirrors = new Vector2[Kaleidoscope.MostMirrors];

    public KaleidoscopeEffect(SettingsParameters settings) => segments = Settings.Add(settings.Float("Kaleidoscope", "Segments"));

    /// <summary>"Segments"; 0 or less folds nothing.</summary>
    public float Segments { get; private set; }

    protected override void Apply(Material material)
    {
        Segments = segments.Value;
        material.SetFloat("_KaleidoscopeSegments", Segments);
        var count = Kaleidoscope.Mirrors(Segments, mirrors);
        material.SetInt("_kaleidoscopeMirrorCount", count);
        if (count > 0) material.SetVectorArray("_kaleidoscopeMirrors", mirrors.AsSpan(0, count));
        material.SetFloat("_KaleidoscopeAngle", 0);
        // The display's own switch for the folding, beside "_KaleidoscopeSegments" that says how it folds.
        material.SetInt("_kaleidoscope", Segments > 0 ? 1 : 0);
    }
}
