using System.Numerics;

namespace Veloria.Menu.Toolkit;

/// <summary>How a text is set: the platform picks font, size and weight from the role.</summary>
public enum TextStyle { Label, Value, Heading, Tab, Title, Body, Caption, Button }

/// <summary>A line of text.</summary>
public sealed class UiText : UiComponent
{
    public static readonly Vector4 White = new(1, 1, 1, 1);

    public string text = "";
    public Vector4 color = White;
    public TextStyle style = TextStyle.Label;

    protected internal override UiComponent Copy() => new UiText { text = text, color = color, style = style };
}
