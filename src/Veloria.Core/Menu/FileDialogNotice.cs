using Veloria.Engine;
using Veloria.Platform;

namespace Veloria.Menu;

/// <summary>Tells the person when a file dialog could not open at all, whichever feature asked for it.</summary>
public sealed class FileDialogNotice : Component
{
    public const string Title = "No file dialog";

    IMediaLibrary? subscribed;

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
        UINotificationManager.Find(Host)?.Notify("", Title,
            "This desktop offers no file dialog (" + why + "). Install xdg-desktop-portal or zenity, or open the file with Veloria.");
    }
}
