using Veloria.Graphics;
using Veloria.Settings.Parameters;

namespace Veloria.Simulation.Effects;

/// <summary>"Neon": the fluid's edges glow; with "Neon only" the edges alone are drawn. A switch of the display pass.</summary>
public sealed class NeonEffect : PostEffect
{
    readonly BoolParameter enabled, neonOnly;

    public NeonEffect(SettingsParameters settings)
    {
        enabled = Settings.Add(settings.Bool("Neon", "Enabled"));
        neonOnly = Settings.Add(settings.Bool("Neon", "Neon only"));
    }

    protected override void Apply(Material material)
    {
        var on = enabled.Value;
        material.SetInt("neon", on ? 1 : 0);
        // "neonOnly" keeps its last value while neon is off: it means nothing then.
        if (on) material.SetInt("neonOnly", neonOnly.Value ? 1 : 0);
    }
}
