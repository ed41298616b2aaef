using Veloria.Graphics;
using Veloria.Settings.Parameters;

namespace Veloria.Simulation.Effects;

/// <summary>"Pixelation": the fluid in cells of one colour each ("Type": squares, dots or hexagons), drawn by the <see cref="PictureLayer"/>.</summary>
public sealed class PixelationEffect : PostEffect
{
    readonly BoolParameter enabled;
    readonly FloatParameter size;
    readonly ChoiceParameter type;

    public PixelationEffect(SettingsParameters settings)
    {
        enabled = Settings.Add(settings.Bool("Pixelation", "Enabled"));
        size = Settings.Add(settings.Float("Pixelation", "Size"));
        type = Settings.Add(settings.Choice("Pixelation", "Type"));
    }

    public bool On { get; private set; }

    protected override void Apply(Material material)
    {
        On = enabled.Value;
        material.SetFloat("usingPixelation", On ? 1 : 0);
        material.SetFloat("pixelationSize", size.Value);
        material.SetFloat("pixelationType", type.ChoiceValue.AsFloat);
    }
}
