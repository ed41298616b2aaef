/*
 * Passes two settings to the display pass as uniforms from Apply alone, so it draws nothing and
 * keeps no targets.
 */
using Veloria.Graphics;
using Veloria.Settings.Parameters;

namespace Veloria.Simulation.Effects;

/// <summary>"Lightning" › "Specular": light glancing off the fluid's surface. A switch of the display pass.</summary>
public sealed class SurfaceLightEffect : PostEffect
{
    readonly BoolParameter enabled;
    readonly FloatParameter intensity;

    public SurfaceLightEffect(SettingsParameters settings)
    {
        enabled = Settings.Add(settings.Bool("Lightning", "Specular"));
        intensity = Settings.Add(settings.Float("Lightning", "Specular intensity"));
    }

    protected override void Apply(Material material)
    {
        var on = enabled.Value;
        material.SetInt("specularOn", on ? 1 : 0);
        // While off, specInt keeps its last value; switching on runs Apply again, which sends the
        // current intensity.
        if (on) material.SetFloat("specInt", intensity.Value);
    }
}
