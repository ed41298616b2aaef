namespace Veloria.UserInterface;

/// <summary>The toasts: what a feature tells the person in passing. The menu's notification manager shows them.</summary>
public interface INotifications
{
    /// <summary>The object that carries the menu's notification manager.</summary>
    public const string ObjectName = "Notification";

    void Notify(string icon, string title, string description);
}
