using Veloria.Engine;
using Veloria.Platform;

namespace Veloria.Menu;

/// <summary>Tells the person when a file dialog could not open at all, whichever feature asked for it.</summary>
public sealed class FileDialogNotice : Component
{
    public const string Title = "No file dialog";
    public const string Text = "This desktop offers no file dialog. Install xdg-desktop-portal or zenity to pick files; preset files also open when dropped on the window.";

    IMediaLibrary? subscribed;

    /// <summary>Where to tell; without one, the scene's notification panel found by its name.</summary>
    public UINotificationManager? notices;

    protected internal override void Start()
    {
        subscribed = Platform.Media;
        if (subscribed != null) subscribed.DialogUnavailable += Show;
    }

    protected internal override void OnDestroy()
    {
        if (subscribed != null) subscribed.DialogUnavailable -= Show;
        subscribed = null;
    }

    void Show(string why)
    {
        Log.Error("File dialog not shown: " + why);
        (notices ?? UINotificationManager.Find(Host))?.Notify("", Title, Text);
    }
}
