using System.Numerics;
using Veloria.Graphics;
using Veloria.Settings.Parameters;

namespace Veloria.Simulation.Effects;

/// <summary>"Shake": a real finger's stroke jolts the picture along its motion until the screen is let go.</summary>
public sealed class ShakeEffect : PostEffect
{
    readonly BoolParameter enabled;
    readonly FloatParameter intensity;
    float intensityValue;

    public ShakeEffect(SettingsParameters settings)
    {
        enabled = Settings.Add(settings.Bool("Shake", "Enabled"));
        intensity = Settings.Add(settings.Float("Shake", "Intensity"));
    }

    public bool On { get; private set; }

    protected override void Apply(Material material)
    {
        On = enabled.Value;
        intensityValue = intensity.Value;
        material.SetInt("_isShake", On ? 1 : 0);
    }

    /// <summary>A finger's motion of this frame, in pixels, jolts the picture; each axis is divided by the other side of the screen.</summary>
    public void Jolt(Vector2 frameDelta, int screenWidth, int screenHeight)
    {
        if (!On) return;
        var f = 1.1f - intensityValue + 0.1f;
        Context.Material.SetVector("_shake", new Vector2(frameDelta.X / (f * 5 * screenHeight), frameDelta.Y / (f * 5 * screenWidth)));
    }

    /// <summary>No finger is down: the picture comes to rest.</summary>
    public void Settle() => Context.Material.SetVector("_shake", Vector2.Zero);
}
