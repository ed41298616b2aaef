using System.Numerics;
using Veloria.Engine;
using Veloria.Json;
using Veloria.Menu.Toolkit;
using Veloria.Platform;
using Veloria.Audio.Player;
using Veloria.Settings;
using Veloria.Settings.Parameters;
using Veloria.Simulation;
using Veloria.UserInterface;

namespace Veloria.Menu;

/// <summary>
/// The settings menu on the canvas: it builds the menu from the settings document, lays the window out for
/// the screen's shape, and turns every change a person makes in it into a change of the document. The menu
/// is never edited in place: a new tab or a document changed elsewhere rebuilds it whole.
/// </summary>
public sealed partial class UIStateMachineFluid : Component, IMenuView
{
    public const string CanvasName = IMenuView.ObjectName;

    /// <summary>The text colour of the selected tab.</summary>
    internal static readonly Vector4 SelectedTabColor = new(201 / 255f, 128 / 255f, 224 / 255f, 1);

    /// <summary>Seconds of use after which the other-apps panel shows, once.</summary>
    const float AdAfterSeconds = 300;

    public NavierStokesSettings? Settings;

    // Row templates; kept inactive except while the menu is built, so their copies start active.
    public SceneObject? sliderObj, headingObj, checkObj, dropdownObj, imageSelectionObj, colorSelectionObj,
        inputObj, btnObj, contactObj, playerObj, tutorialObj, presetChooserObj;

    public SceneObject? sectionBackground;

    /// <summary>The vertical list inside the scroll view that holds the section panels in order.</summary>
    public SceneObject? contentWrapper;

    /// <summary>The panel being filled; rows always go here.</summary>
    SceneObject? actualBackground;

    List<string> lookSections = [], behaviourSections = [], soundsSection = [];

    /// <summary>Tab buttons, each with a background image and a child "Text".</summary>
    public SceneObject? lookBtn, behaviourBtn, soundBtn;

    /// <summary>Rows that depend on another parameter, by section key, ":" and that parameter's key.</summary>
    Dictionary<string, List<Item>> conditionalElements = [];

    /// <summary>The pictures each image row offers, by its entry.</summary>
    Dictionary<PictureParameter, List<ITexture?>> pictures = [];

    /// <summary>The menu window; its first child is the scrolling area.</summary>
    public SceneObject? menuWindow;

    public SceneObject? scrollView;
    public SceneObject? notchFiller;
    public List<SceneObject> guiObjectsOnSide = [];
    Vector3 prevGUIPos;

    public SceneObject? screenshotButton, recordButton, randomButton;
    public SceneObject? feedback, appAd, loadingIcon;

    /// <summary>The card of keys and gestures.</summary>
    public SceneObject? shortcuts;

    /// <summary>The tutorial panels the tutorial row starts.</summary>
    public Tutorial? tutorial;

    /// <summary>The object "AudioPeer", which carries the music's audio source.</summary>
    SceneObject? audioPeer;

    // The music player panel of the sound tab, replaced at each rebuild.
    internal SceneObject? player;
    internal UiText? actualTime;
    UiSlider? sliderBar;
    internal UiImage? playerBar;

    public SceneObject? ndiUI, ndiInfo, randomizeConfigure;

    /// <summary>
    /// Whether the NDI runtime loaded here, asked once at creation: the NDI rows and the background choice
    /// "NDI" are offered only then; "About NDI" stays to say why they are missing.
    /// </summary>
    bool ndiCanRun;

    /// <summary>Whether the NDI sender gets copies of the result image here; without them "Output" › "NDI" is not offered.</summary>
    public bool ndiCanSend;

    internal float timePlayed;

    IPreferences Preferences => Platform.Preferences;

    JsonNode Document => (Settings ?? throw new InvalidOperationException("The menu has no settings component")).settingsObj;

    JsonNode Sections => Document["sections"];

    SettingsParameters Parameters => (Settings ?? throw new InvalidOperationException("The menu has no settings component")).Parameters;

    PlayerVisibility? playerVisibility;

    /// <summary>When the music player panel shows; it follows a person's changes of the music rows itself.</summary>
    PlayerVisibility Player => playerVisibility ??= new PlayerVisibility(Parameters, applyPlayerVisibility);

    IEnumerable<SceneObject> Templates =>
        new[] { sliderObj, headingObj, checkObj, dropdownObj, colorSelectionObj, contactObj, presetChooserObj,
                tutorialObj, inputObj, btnObj, imageSelectionObj, playerObj }.OfType<SceneObject>();

    protected internal override void Awake()
    {
        Settings ??= Host.RequireMainCamera().RequireComponent<NavierStokesSettings>();
        ndiCanRun = Platform.Ndi?.IsAvailable ?? false;
        if (Preferences.GetString(MenuKeys.SelectedTab).Length == 0) Preferences.SetString(MenuKeys.SelectedTab, MenuTabs.Look);
        lookSections = [.. MenuTabs.LookSections];
        behaviourSections = [.. MenuTabs.BehaviourSections];
        soundsSection = [.. MenuTabs.SoundSections];
        timePlayed = storedTimePlayed = Preferences.GetFloat(MenuKeys.TimePlayed);
    }

    protected internal override void Start()
    {
        audioPeer = Host.Require("AudioPeer", includeInactive: true);
        LoadPictures();
        foreach (var side in guiObjectsOnSide)
            prevGUIPos = side.RequireComponent<UiRect>().localPosition;

        RequireComponent<DeviceChange>().OnResolutionChange += ResolutionChanged;
        ResolutionChanged(new Vector2(Platform.Screen.Width, Platform.Screen.Height));

        // Made before the features bind theirs, so a person's change of the visualizer shows the player first.
        _ = Player;
        createMenuItems();

        try { checkRatePrompt(); }
        catch (Exception) { Log.Error("While setting date there was a problem"); }
    }

    protected internal override void Update()
    {
        try
        {
            if (Player.ShouldShow && selectedTab == MenuTabs.Sound) updatePlayerProgress();

            if (Preferences.GetInt(MenuKeys.ShowedAdBefore) == 1) return;
            timePlayed += Time.DeltaTime;
            // A build without other apps has no panel to show; the time counts on, for one that has.
            if (timePlayed > AdAfterSeconds && hasOtherApps)
            {
                Preferences.SetInt(MenuKeys.ShowedAdBefore, 1);
                timePlayed = 0;
                appAd?.SetActive(true);
                storeTimePlayed();
            }
            else if (timePlayed - storedTimePlayed >= TimePlayedStoreStep) storeTimePlayed();
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }
    }

    // Stored in steps rather than every frame: each store makes the preferences file due for a write, and a few
    // seconds of use more or less towards the panel do not matter.
    const float TimePlayedStoreStep = 10f;
    float storedTimePlayed;

    bool hasOtherApps => appAd?.FindChild(MenuOverlays.ButtonsName)?.Children.Any(b => b.Name != MenuOverlays.CloseName) ?? false;

    protected internal override void OnApplicationQuit()
    {
        if (Preferences.GetInt(MenuKeys.ShowedAdBefore) != 1) storeTimePlayed();
    }

    void storeTimePlayed()
    {
        storedTimePlayed = timePlayed;
        Preferences.SetFloat(MenuKeys.TimePlayed, timePlayed);
    }

    // The pictures of the image rows belong to the menu: they go with it when its scene is unloaded.
    protected internal override void OnDestroy()
    {
        foreach (var picture in pictures.Values.SelectMany(p => p)) picture?.Dispose();
        pictures = [];
    }

    public void showLoadingIcon() => loadingIcon?.SetActive(true);

    public void hideLoadingIcon() => loadingIcon?.SetActive(false);

    void quitApplication() => Host.RequestQuit();

    /// <summary>The tutorial row's "?": the card of keys and gestures.</summary>
    void showShortcuts() => ShortcutsCard.Show(shortcuts);

    /// <summary>The tour's last step offers the keys and gestures: that step makes way for their card.</summary>
    public void closeTutOpenShortcuts()
    {
        if (tutorial?.tut5 is { } last) MenuOverlays.Hide(last);
        showShortcuts();
    }

    /// <summary>Shows a notification through the host on the object "Notification".</summary>
    public void notify(string title, string text) => UINotificationManager.Find(Host)?.Notify("", title, text);

    void LoadPictures()
    {
        foreach (var (name, folder) in (ReadOnlySpan<(string, string)>)[("Gradient", ""), ("Pos. based gradient", "Textures/")])
        {
            var parameter = Parameters.Picture("Color", name);
            pictures[parameter] = [.. parameter.Entry["all"].Select(e => LoadPicture(folder + e["index"].Value))];
        }
    }

    ITexture? LoadPicture(string name)
    {
        var gpu = Platform.Gpu;
        var bytes = Platform.Resources.GetBytes(name);
        return gpu == null || bytes == null ? null : Pictures.Upload(gpu, bytes);
    }

}
