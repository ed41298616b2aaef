using Veloria.Desktop.Files;
using Veloria.Desktop.Recording;
using Veloria.Input;
using Veloria.Platform;
using Veloria.Storage;

namespace Veloria.Desktop;

/// <summary>The platform services of a desktop run, as the scenes receive them.</summary>
public static class DesktopPlatform
{
    /// <summary>
    /// The preferences file of a normal run, or null for the wallpaper, which runs beside the real app and
    /// must never store anything (it reads them through <see cref="WallpaperPreferences"/>). The caller
    /// disposes it once the last frame is done, which writes what is still pending.
    /// </summary>
    public static FilePreferences? OpenPreferences(StorageFolders folders, bool wallpaper, ILog log) =>
        wallpaper ? null : new FilePreferences(folders.PreferencesFile, log);

    /// <summary>What the app stored, as the wallpaper shows it: read once, changed only in memory.</summary>
    public static IPreferences WallpaperPreferences(StorageFolders folders, ILog log) => FilePreferences.ReadOnly(folders.PreferencesFile, log);

    public static PlatformServices Create(DesktopSession session, ILog log, StorageFolders folders, IPreferences? preferences, DesktopOptions options) => new()
    {
        Log = log,
        Preferences = preferences ?? new MemoryPreferences(),
        Resources = new EmbeddedResources(),
        Folders = folders,
        Screen = session.Screen,
        // The app sees the input the menu left it: a press on the menu never reaches the fluid.
        Input = session.MenuInput,
        Ui = session.MenuInput,
        Fingers = new FingerTracker(session.MenuInput, session.Screen, session.MenuInput),
        Random = options.Seed is { } s ? new Random(s) : new Random(),
        Links = session.Links,
        Device = session.Device,
        Haptics = session.Haptics,
        Sounds = session.Audio,
        AudioOutput = session.AudioOutput,
        AudioInput = session.AudioInput,
        DesktopSound = session.DesktopSound,
        AudioDecoder = session.AudioDecoder,
        Gpu = session.Gpu,
        Media = session.Media,
        Ndi = session.Ndi,
        FileAssociation = session.FileAssociation,
        VideoRecorder = session.Recorder,
        MediaFolders = new UserMediaFolders(UserFolders.FromEnvironment()),
    };
}
