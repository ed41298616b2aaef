using Veloria.Engine;
using Veloria.Menu;
using Veloria.Menu.Toolkit;

namespace Veloria.Services.Boot;

/// <summary>
/// Builds the boot scene: the splash camera "Cam" with the calm fluid, the cover "BlackBackground", the boot
/// canvas with the splash panel, the hidden diagnostic button and the diagnostic window, and the scene's
/// input dispatcher. The fluid scene that the boot scene loads removes "Cam" and "BlackBackground".
/// </summary>
public static class BootScene
{
    public const string Name = "Boot";
    public const string CanvasName = "BootCanvas", CameraName = "Cam", CoverName = "BlackBackground", EventSystemName = "EventSystem";
    public const string LoadingInfoName = "LoadingInfo", DebugButtonName = "DebugButton", DebugWindowName = "DebugWindow";
    public const string ButtonsName = "Buttons", ButtonSoundName = "ButtonSound";

    /// <summary>
    /// The boot scene's notification panel. Not named like the fluid scene's, which the app's features find by
    /// name: while both scenes live, theirs must not land in this one, which goes with the boot scene.
    /// </summary>
    public const string NotificationName = "BootNotification";

    /// <summary>The diagnostic window's buttons by label; "Start" goes on loading.</summary>
    public const string StartLabel = "Start", ResetLabel = "Reset settings", ExportLabel = "Export backup";

    public static Scene Build(EngineHost host, bool showSplash = true)
    {
        var scene = host.CreateScene(Name);
        scene.CreateObject(CameraName).AddComponent<SplashBackdrop>();
        // The cover keeps the window dark in the frame between the splash and the fluid's first picture.
        scene.CreateObject(CoverName);
        var eventSystem = scene.CreateObject(EventSystemName);
        var buttonSound = scene.CreateObject(ButtonSoundName);
        buttonSound.AddComponent(new SoundManager());

        var canvas = scene.CreateObject(CanvasName);
        // As when a scene loads, everything is attached before the first component wakes.
        canvas.SetActive(false);
        canvas.AddComponent(new UiCanvas());
        canvas.AddComponent(new CanvasScaler());
        var info = canvas.CreateChild(LoadingInfoName);
        var infoPanel = info.AddComponent(new ShowHideController());
        infoPanel.SetAtOnce(showSplash);
        if (!showSplash) info.SetActive(false);
        info.AddComponent(new UiText { text = "Veloria", style = TextStyle.Title });

        var debugButton = canvas.CreateChild(DebugButtonName);
        var debugClick = debugButton.AddComponent(new UiButton());
        var window = canvas.CreateChild(DebugWindowName);
        window.SetActive(false);
        window.AddComponent(new ShowHideController());
        Text(window, "Title", "Diagnostics", TextStyle.Title);
        Text(window, "Text", "The app waits here. Reset the settings, keep a copy of the settings backup, or start.", TextStyle.Body);
        var buttons = window.CreateChild(ButtonsName);
        var toast = canvas.CreateChild(NotificationName);
        toast.AddComponent(new NotificationManager());
        var notices = toast.AddComponent(new UINotificationManager());
        canvas.AddComponent(new FileDialogNotice { notices = notices });

        var boot = canvas.AddComponent(new LoadScene
        {
            eventSystemGO = eventSystem,
            loadingInfo = infoPanel,
            debugWindow = window,
            debugButton = debugButton,
            showSplash = showSplash,
            notices = notices,
        });
        var sound = buttonSound.RequireComponent<SoundManager>();
        debugClick.onClick.AddListener(boot.stop);
        Button(buttons, ResetLabel, boot.clickDebug, sound);
        Button(buttons, ExportLabel, boot.exportBackup, sound);
        Button(buttons, StartLabel, boot.start, sound, primary: true);
        // The wallpaper stores nothing, so it offers no way to stop and change the stored settings.
        if (host.Platform?.Device.IsRunningAsWallpaper == true) debugButton.SetActive(false);
        canvas.SetActive(true);
        return scene;
    }

    static void Text(SceneObject parent, string name, string text, TextStyle style) =>
        parent.CreateChild(name).AddComponent(new UiText { text = text, style = style });

    static void Button(SceneObject parent, string label, Action onClick, SoundManager sound, bool primary = false)
    {
        var button = parent.CreateChild(label);
        button.AddComponent(new ButtonManager { buttonText = label });
        var click = button.AddComponent(new UiButton { primary = primary });
        click.onClick.AddListener(sound.clickButton);
        click.onClick.AddListener(onClick);
    }
}
