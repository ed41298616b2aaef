namespace Veloria.Menu.Toolkit;

/// <summary>A vertically scrolling area; its content is the child named by <see cref="contentName"/>.</summary>
public sealed class ScrollView : UiComponent
{
    public string contentName = "Content";

    /// <summary>Canvas units scrolled from the top; the platform keeps it within the content.</summary>
    public float scrollY;

    protected internal override UiComponent Copy() => new ScrollView { contentName = contentName };
}
