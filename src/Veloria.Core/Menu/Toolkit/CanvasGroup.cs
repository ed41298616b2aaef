namespace Veloria.Menu.Toolkit;

/// <summary>Opacity of an object and everything below it, multiplied down the tree.</summary>
public sealed class CanvasGroup : UiComponent
{
    public float alpha = 1;

    protected internal override UiComponent Copy() => new CanvasGroup { alpha = alpha };
}
