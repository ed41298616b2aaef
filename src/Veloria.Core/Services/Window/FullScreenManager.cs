using Veloria.Engine;
using Veloria.Platform;
using Veloria.UserInterface;

namespace Veloria.Services.Window;

/// <summary>
/// Chooses the window's size and the full-screen resolution: a 16:9 window that fits the desktop, and in full
/// screen the preferred resolution or the largest one up to <see cref="MaxFullScreenWidth"/> pixels wide.
/// One instance lives for the whole process, across scene loads; a second one switches its object off.
/// </summary>
public sealed class FullScreenManager : Component
{
    public const string PreferredWidthKey = "PreferredResolutionWidth", PreferredHeightKey = "PreferredResolutionHeight";
    public const int MaxFullScreenWidth = 5120, RefreshRate = 60;

    /// <summary>The live manager of the process.</summary>
    public static FullScreenManager? instance;

    public static readonly IReadOnlyList<(int Width, int Height)> windowedResolutions =
        [(2560, 1440), (1920, 1080), (1280, 720), (640, 360), (320, 180)];

    public bool prevFullScreen;

    /// <summary>True where the person chose the window's size (a size given at start, a headless run): the windowed set-up leaves it.</summary>
    public bool keepWindowSize;

    int? _preferredWidth, _preferredHeight;

    IScreen Screen => Platform.Screen;

    public int PreferredWidth
    {
        get => _preferredWidth ??= Platform.Preferences.GetInt(PreferredWidthKey);
        set => Store(ref _preferredWidth, PreferredWidthKey, value);
    }

    public int PreferredHeight
    {
        get => _preferredHeight ??= Platform.Preferences.GetInt(PreferredHeightKey);
        set => Store(ref _preferredHeight, PreferredHeightKey, value);
    }

    protected internal override void Awake() => Screen.FullScreen = false;

    protected internal override void Start()
    {
        if (instance is { Destroyed: false } live && live != this && live.Host == Host && live.GameObject.ActiveInHierarchy)
        {
            GameObject.SetActive(false);
            return;
        }
        Host.KeepAcrossScenes(GameObject);
        instance = this;
        SetUpWindowed();
    }

    protected internal override void Update()
    {
        FollowKeys();
        var fullScreen = Screen.FullScreen;
        if (fullScreen == prevFullScreen) return;
        if (fullScreen) SetUpFullScreen();
        else SetUpWindowed();
        prevFullScreen = fullScreen;
    }

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void SetFullScreenResolution(int width, int height) => Screen.SetResolution(width, height, maximized: true, RefreshRate);

    public void SetWindowedResolution(int width, int height) => Screen.SetResolution(width, height, maximized: false, RefreshRate);

    public bool ResolutionAvailable(int width, int height) =>
        Screen.FullScreenResolutions.Any(r => r.Width == width && r.Height == height);

    /// <summary>The first windowed size that fits the desktop; null when none does.</summary>
    public static (int Width, int Height)? WindowedSize(Resolution desktop) =>
        windowedResolutions.Where(r => r.Width <= desktop.Width && r.Height <= desktop.Height).Cast<(int, int)?>().FirstOrDefault();

    /// <summary>The full-screen resolution: the preferred one where the display offers it, else the largest up to 5,120 wide.</summary>
    public static (int Width, int Height) FullScreenSize(int preferredWidth, int preferredHeight, IReadOnlyList<Resolution> modes, Resolution display)
    {
        if (preferredWidth != 0 && preferredHeight != 0 && modes.Any(r => r.Width == preferredWidth && r.Height == preferredHeight))
            return (preferredWidth, preferredHeight);
        for (var i = modes.Count - 1; i >= 0; i--)
            if (modes[i].Width <= MaxFullScreenWidth) return (modes[i].Width, modes[i].Height);
        return modes.Count > 0 ? (modes[^1].Width, modes[^1].Height) : (display.Width, display.Height);
    }

    // F11 and Alt+Enter switch full screen as desktop programs do; Escape leaves it unless the menu is open,
    // where Escape belongs to the menu.
    void FollowKeys()
    {
        var input = Platform.Input;
        var events = input.FrameEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Type != InputEventType.Key || !e.KeyDown) continue;
            var alt = input.IsKeyHeld("Left Alt") || input.IsKeyHeld("Right Alt");
            if (e.Key == "F11" || (e.Key == "Return" && alt)) Screen.FullScreen = !Screen.FullScreen;
            else if (e.Key == "Escape" && TakesEscape(Host)) Screen.FullScreen = false;
        }
    }

    long escapeDecidedFrame = -1;
    bool escapeTaken;

    /// <summary>
    /// Whether this frame's Escape leaves full screen rather than reaching the menu. The manager and the menu's
    /// toggle both ask, in either order within the frame; the first to ask decides from the state before
    /// either of them acted, so one press never both leaves full screen and opens or closes the menu.
    /// </summary>
    public static bool TakesEscape(EngineHost host)
    {
        if (instance is not { } manager || manager.Host != host || !manager.GameObject.ActiveInHierarchy) return false;
        if (manager.escapeDecidedFrame != host.Time.FrameCount)
        {
            manager.escapeDecidedFrame = host.Time.FrameCount;
            manager.escapeTaken = manager.Screen.FullScreen && !manager.MenuIsOpen;
        }
        return manager.escapeTaken;
    }

    bool MenuIsOpen => Host.MenuWindow()?.isOpen ?? false;

    void SetUpWindowed()
    {
        if (keepWindowSize) return;
        if (WindowedSize(Screen.WindowArea) is { } size) SetWindowedResolution(size.Width, size.Height);
    }

    void SetUpFullScreen()
    {
        var (w, h) = FullScreenSize(PreferredWidth, PreferredHeight, Screen.FullScreenResolutions, Screen.DesktopResolution);
        SetFullScreenResolution(w, h);
    }

    void Store(ref int? held, string key, int value)
    {
        if (held == value) return;
        held = value;
        Platform.Preferences.SetInt(key, value);
    }
}
