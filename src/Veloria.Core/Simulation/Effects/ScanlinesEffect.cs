using Veloria.Graphics;
using Veloria.Settings.Parameters;

namespace Veloria.Simulation.Effects;

/// <summary>"Scanlines": the picture as an old tube screen shows it, lined and bent. A switch of the display pass.</summary>
public sealed class ScanlinesEffect : PostEffect
{
    readonly BoolParameter enabled;
    readonly FloatParameter scanline, warp;
    float warpValue;

    public ScanlinesEffect(SettingsParameters settings)
    {
        enabled = Settings.Add(settings.Bool("Scanlines", "Enabled"));
        scanline = Settings.Add(settings.Float("Scanlines", "Scanline"));
        warp = Settings.Add(settings.Float("Scanlines", "Warp"));
    }

    protected override void Apply(Material material)
    {
        warpValue = warp.Value;
        material.SetInt("crtEnabled", enabled.Value ? 1 : 0);
        material.SetFloat("scan", scanline.Value);
    }

    // "warp" is also the advection's switch of "Fluid" › "Warp", set each frame before that pass.
    public override void Compose(Material display) => display.SetFloat("warp", warpValue);
}
