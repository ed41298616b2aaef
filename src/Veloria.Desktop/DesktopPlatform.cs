using Veloria.Input;
using Veloria.Platform;
using Veloria.Storage;

namespace Veloria.Desktop;

/// <summary>The platform services of a desktop run, as the scenes receive them.</summary>
public static class DesktopPlatform
{
    public static PlatformServices Create(DesktopSession session, ILog log, StorageFolders folders, bool wallpaper, int? seed) => new()
    {
        Log = log,
        // The wallpaper runs beside the real app with the look the person made there, and never stores anything.
        Preferences = wallpaper ? new ReadOnlyPreferences(folders.PreferencesFile, log) : new FilePreferences(folders.PreferencesFile, log),
        Resources = new EmbeddedResources(),
        Folders = folders,
        Screen = session.Screen,
        // The app sees the input the menu left it: a press on the menu never reaches the fluid.
        Input = session.MenuInput,
        Ui = session.MenuInput,
        Fingers = new FingerTracker(session.MenuInput, session.Screen, session.MenuInput),
        Random = seed is { } s ? new Random(s) : new Random(),
        Links = session.Links,
        Device = session.Device,
        Haptics = session.Haptics,
        Sounds = session.Sounds,
        Gpu = session.Gpu,
    };
}
