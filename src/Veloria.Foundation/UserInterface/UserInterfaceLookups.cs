using Veloria.Engine;
using Veloria.UserInterface;

namespace Veloria.UserInterface;

/// <summary>
/// Where features find the user interface. Each may be missing on purpose: the wallpaper has no menu, the boot
/// scene no recorder, and scenes that tests build carry only what they test; a feature then does its work
/// without telling anyone, which is why these give null rather than throw.
/// </summary>
public static class UserInterfaceLookups
{
    // The boot scene has toasts of its own on another object; features speak to the menu's.
    public static INotifications? Notifications(this EngineHost host) =>
        host.Find(INotifications.ObjectName, includeInactive: true)?.GetComponent<INotifications>();

    public static IDialogs? Dialogs(this EngineHost host) => host.Find(IDialogs.ObjectName, includeInactive: true)?.GetComponent<IDialogs>();

    public static IRecorderState? Recorder(this EngineHost host) => host.FindComponent<IRecorderState>(includeInactive: true);

    /// <summary>Only an active menu: a hidden canvas shows nothing to rebuild.</summary>
    public static IMenuView? MenuView(this EngineHost host) => host.Find(IMenuView.ObjectName)?.GetComponent<IMenuView>();

    public static IMenuWindow? MenuWindow(this EngineHost host) => host.Find(IMenuView.ObjectName)?.GetComponent<IMenuWindow>();
}
