using Veloria.Graphics;
using Veloria.Platform;
using Veloria.Settings.Parameters;

namespace Veloria.Simulation.Effects;

/// <summary>"Sunrays": light streaming out of the glowing fluid, at a quarter of the dye's width.</summary>
public sealed class SunraysEffect : PostEffect
{
    const int SunraysWidth = 256;

    readonly BoolParameter enabled;
    readonly FloatParameter density, exposure, iterations, weight;
    bool on;
    IRenderTarget? sunrays, sunraysTemp;

    public SunraysEffect(SettingsParameters settings)
    {
        enabled = Settings.Add(settings.Bool("Sunrays", "Enabled"));
        density = Settings.Add(settings.Float("Sunrays", "Density"));
        exposure = Settings.Add(settings.Float("Sunrays", "Exposure"));
        iterations = Settings.Add(settings.Float("Sunrays", "Iterations"));
        weight = Settings.Add(settings.Float("Sunrays", "Weight"));
    }

    /// <summary>The pooled rays of this frame, and the marcher's target while they are drawn; none between frames.</summary>
    public IRenderTarget? Target => sunrays;

    public IRenderTarget? MarchTarget => sunraysTemp;

    protected override void Apply(Material material)
    {
        on = enabled.Value;
        material.SetFloat("_SunraysDensity", density.Value);
        material.SetFloat("_SunraysExposure", exposure.Value);
        material.SetFloat("_SunraysIterations", iterations.Value);
        material.SetFloat("_SunraysWeight", weight.Value);
        material.SetInt("_Sunrays", on ? 1 : 0);
    }

    /// <summary>
    /// The mask of the fluid's light at the rays' own size, so the marcher's many reads stay in a small picture
    /// and the dye is left as the solver made it; the rays over it; one blur, as wide as two small ones, into
    /// the rays' target, which the display reads.
    /// </summary>
    public override void Draw()
    {
        if (!on) return;
        var c = Context;
        var m = c.Material;
        var t = new System.Numerics.Vector2(1f / SunraysWidth, 1f / (SunraysWidth / c.Aspect));
        var (w, h) = c.Checked((SunraysWidth, (int)(SunraysWidth / c.Aspect)), "sunrays");
        m.SetVector("texelSize", t);
        m.SetTexture("uTexture", c.Dye.Read());
        sunrays = c.TakeTurned(w, h, RenderTargetFormat.RHalf);
        c.Gpu.Draw(m, m.FindPass("SUNRAY_MASK"), sunrays);

        m.SetTexture("uTexture", sunrays);
        sunraysTemp = c.TakeTurned(w, h, RenderTargetFormat.RHalf);
        c.Gpu.Draw(m, m.FindPass("SUNRAY_SHADER"), sunraysTemp);

        m.SetTexture("uTexture", sunraysTemp);
        c.Gpu.Draw(m, m.FindPass("BLUR"), sunrays);
        c.GiveBack(ref sunraysTemp);
    }

    public override void Compose(Material display)
    {
        if (on) display.SetTexture("uSunrays", sunrays);
    }

    public override void Finish() => Context.GiveBack(ref sunrays);

    public override void Dispose()
    {
        // Pooled targets go with the pool.
        sunrays = sunraysTemp = null;
        base.Dispose();
    }
}
