using Veloria.Engine;
using Veloria.Menu.Toolkit;
using Veloria.UserInterface;

namespace Veloria.Menu;

/// <summary>Shows short notifications through the toast on its object ("Notification"); callers give their own texts.</summary>
public sealed class UINotificationManager : UiComponent, INotifications
{
    public const string ObjectName = INotifications.ObjectName;

    /// <summary>Shows a toast with <paramref name="title"/> and <paramref name="description"/>; the icon is not used. Never fails towards the caller.</summary>
    public void Notify(string icon, string title, string description)
    {
        // A toast is gone after a few seconds; the log keeps what the person was told.
        Log.Info("Notification \"" + title + "\": " + description);
        var toast = GetComponent<NotificationManager>();
        if (toast == null)
        {
            Log.Error("Notification not shown: the notification panel is missing");
            return;
        }
        toast.title = title;
        toast.description = description;
        toast.UpdateUI();
        toast.OpenNotification();
    }

    /// <summary>The notification host of the loaded scenes, found by its object name.</summary>
    public static UINotificationManager? Find(EngineHost host) =>
        host.Find(ObjectName, includeInactive: true)?.GetComponent<UINotificationManager>();

    protected internal override UiComponent Copy() => new UINotificationManager();
}
