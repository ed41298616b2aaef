using Veloria.Menu.Toolkit;
using Veloria.Platform;

namespace Veloria.Menu;

/// <summary>Steps through a list of pictures with two arrows and shows the chosen one in its child "Picture".</summary>
public sealed class ImageSelector : UiComponent
{
    public List<ITexture?> images = [];
    public string paramName = "";
    public int selectionIndex;

    /// <summary>Called with the new position and <see cref="paramName"/> after each step.</summary>
    public Action<int, string>? handler;

    public UiImage? curSelected => GameObject.FindChild("Picture")?.GetComponent<UiImage>();

    /// <summary>Takes the pictures and shows the one at <paramref name="selected"/>; a position outside the list throws.</summary>
    public void setImages(IReadOnlyList<ITexture?> textures, int selected)
    {
        selectionIndex = selected;
        images = [.. textures];
        Show();
    }

    public void onClickLeft()
    {
        if (images.Count == 0) return;
        Choose(selectionIndex < 1 ? images.Count - 1 : selectionIndex - 1);
    }

    public void onClickRight()
    {
        if (images.Count == 0) return;
        Choose(selectionIndex < images.Count - 1 ? selectionIndex + 1 : 0);
    }

    /// <summary>A person picked the picture at <paramref name="position"/> from the whole list at once.</summary>
    public void select(int position)
    {
        if (position < 0 || position >= images.Count) return;
        Choose(position);
    }

    void Choose(int position)
    {
        selectionIndex = position;
        Show();
        handler?.Invoke(selectionIndex, paramName);
    }

    void Show()
    {
        if (selectionIndex < 0 || selectionIndex >= images.Count)
            throw new ArgumentOutOfRangeException(nameof(selectionIndex), "Picture " + selectionIndex + " of " + images.Count);
        if (curSelected is { } shown) shown.picture = images[selectionIndex];
    }

    protected internal override UiComponent Copy() => new ImageSelector { paramName = paramName };
}
