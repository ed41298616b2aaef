using Veloria.Engine;
using Veloria.Menu;
using Veloria.Menu.Toolkit;
using Veloria.Presets;
using Veloria.Settings;
using Veloria.Simulation;

namespace Veloria.Services.Boot;

/// <summary>
/// The boot scene's component. It shows the splash for <see cref="SplashSeconds"/>, then loads the full app,
/// or the reduced scene when the app runs as the wallpaper. The hidden diagnostic button stops the start-up
/// and opens the diagnostic window, which goes on with <see cref="start"/>. The window also offers two
/// maintenance operations before a fluid scene loads: exporting the backup of the settings that the one-time
/// preset move wrote, and resetting the settings to the default document while keeping the user's presets.
/// </summary>
public sealed class LoadScene : Component
{
    public const string BackupFileName = SettingsNames.BackupPreset + PresetFiles.Extension;

    public const float SplashSeconds = 4f;

    /// <summary>After the fluid scene arrived, the first splash waits this long so its first frame is drawn.</summary>
    public const float InitialSplashDelay = 0.25f;

    const string LoadingCall = nameof(loading), SplashCall = nameof(startSplash);

    /// <summary>The running additive scene load; null until the load starts.</summary>
    public SceneLoadOperation? loadingOperation;

    /// <summary>The boot scene's input dispatcher: the loaded scene brings its own.</summary>
    public SceneObject? eventSystemGO;

    /// <summary>The splash panel with the logo.</summary>
    public ShowHideController? loadingInfo;

    public bool finishedLoading;

    /// <summary>The boot scene's own notifications, for what its diagnostic window's buttons did.</summary>
    public UINotificationManager? notices;

    public static readonly (string Title, string Text) NoBackup = ("No backup yet",
        "Veloria keeps a backup of your settings when it moves the presets of an earlier version. There is none to export yet.");
    public static readonly (string Title, string Text) BackupFailed = ("Backup not exported", "The backup could not be saved there.");

    public static (string Title, string Text) BackupExported(string fileName) => ("Backup exported", "Saved as " + fileName);
    public SceneObject? debugWindow;
    public SceneObject? debugButton;

    /// <summary>
    /// False for scripted runs that want the fluid scene from the first frame: no splash wait, no initial
    /// splash and no first-start card over the fluid, so a run's picture depends on its input alone.
    /// </summary>
    public bool showSplash = true;

    protected internal override void Start()
    {
        finishedLoading = false;
        // A run without the splash may have loaded already, before the first frame.
        if (loadingOperation != null) return;
        Invoke(LoadingCall, showSplash ? SplashSeconds : 0, loading);
    }

    protected internal override void Update()
    {
        if (loadingOperation is not { isDone: true } || finishedLoading) return;
        finishedLoading = true;
        loadingInfo?.Hide();
        if (showSplash) Invoke(SplashCall, InitialSplashDelay, startSplash);
        else
        {
            // The hint flags still move as on any start; only their cards stay off the picture.
            var settings = Host.RequireMainCamera().RequireComponent<NavierStokesSettings>();
            settings.visualizerFeature?.SetActive(false);
            settings.tutorial?.SetActive(false);
            RemoveBootObjects();
        }
    }

    /// <summary>The diagnostic button: holds the start-up and opens the diagnostic window.</summary>
    public void stop()
    {
        Log.Info("Debug");
        CancelInvoke(LoadingCall);
        debugWindow?.SetActive(true);
        debugButton?.SetActive(false);
    }

    /// <summary>Leaves the diagnostic window and goes on loading.</summary>
    public void start()
    {
        Invoke(LoadingCall, 0.01f, loading);
        finishedLoading = false;
    }

    /// <summary>Loads the next scene of the build order, or the one after it as the wallpaper.</summary>
    public void loading()
    {
        if (loadingOperation != null) return;
        debugWindow?.SetActive(false);
        // Too late to stop the start-up once the fluid scene is on its way.
        debugButton?.SetActive(false);
        var wallpaper = Platform.Device.IsRunningAsWallpaper;
        var index = SceneBuildOrder.IndexOf(GameObject.Scene) + (wallpaper ? 2 : 1);
        loadingOperation = SceneBuildOrder.LoadAdditive(Host, index);
        // The boot scene's own objects go once the first splash is under way (see RemoveBootObjects);
        // going now, as the load starts, would take the splash with them.
    }

    /// <summary>One splash without sound, so the first thing to see is the fluid moving.</summary>
    public void startSplash()
    {
        Host.RequireMainCamera().RequireComponent<NavierStokesSim>().initialSplat(false);
        RemoveBootObjects();
    }

    /// <summary>Offers "backup.json" of the data folder through the save dialog.</summary>
    public void exportBackup()
    {
        try
        {
            FileOffer.Offer(Host, Path.Combine(Platform.Folders.PersistentDataPath, BackupFileName), BackupFileName, "Export backup",
                "Something went wrong while exporting", new FileOfferNotices(Notify, NoBackup, BackupFailed, BackupExported));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Something went wrong while exporting: " + e);
            Notify(BackupFailed);
        }
    }

    /// <summary>Resets the stored settings to the default document, keeping the user preset list, and goes on loading.</summary>
    public void clickDebug()
    {
        SettingsReset.Reset(Platform);
        debugWindow?.SetActive(false);
        start();
    }

    void Notify((string Title, string Text) notice)
    {
        if (notices != null) notices.Notify("", notice.Title, notice.Text);
        else Log.Error("Notification not shown: the boot scene has no notification panel");
    }

    void RemoveBootObjects()
    {
        eventSystemGO?.Destroy();
        GameObject.Destroy();
    }
}
