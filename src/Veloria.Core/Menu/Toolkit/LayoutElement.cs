namespace Veloria.Menu.Toolkit;

/// <summary>The height a row asks of the vertical list it sits in, in canvas units; animations grow and shrink rows through it.</summary>
public sealed class LayoutElement : UiComponent
{
    public float preferredHeight = -1;

    protected internal override UiComponent Copy() => new LayoutElement { preferredHeight = preferredHeight };
}
