using Veloria.Graphics;
using Veloria.Settings.Parameters;

namespace Veloria.Simulation.Effects;

/// <summary>"Chromatic Abb.": the colours of the fluid pulled apart towards the edges, drawn by the <see cref="PictureLayer"/>.</summary>
public sealed class ChromaticAberrationEffect : PostEffect
{
    readonly BoolParameter enabled;
    readonly FloatParameter intensity;

    public ChromaticAberrationEffect(SettingsParameters settings)
    {
        enabled = Settings.Add(settings.Bool("Chromatic Abb.", "Enabled"));
        intensity = Settings.Add(settings.Float("Chromatic Abb.", "Intensity"));
    }

    public bool On { get; private set; }

    protected override void Apply(Material material)
    {
        On = enabled.Value;
        material.SetFloat("usingChromaticAbb", On ? 1 : 0);
        material.SetFloat("_AbberationIntensity", intensity.Value);
    }
}
