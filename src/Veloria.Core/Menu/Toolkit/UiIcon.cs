namespace Veloria.Menu.Toolkit;

/// <summary>A drawing the platform makes from its name, such as the gestures of the tutorial.</summary>
public sealed class UiIcon : UiComponent
{
    public const string Drag = "drag", Tap = "tap", TripleTap = "triple-tap", Menu = "menu", Presets = "presets";

    public string name = "";

    protected internal override UiComponent Copy() => new UiIcon { name = name };
}
