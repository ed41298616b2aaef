/*
 * Assembles the menu's whole object tree in one pass and wires it to the settings and to the
 * UIStateMachineFluid that runs it. Build works under an inactive canvas: first the objects that
 * others refer to (picker, window, floating buttons), then the host with its row templates, then
 * the components and overlay cards that need the host, then the click listeners, and last the
 * activation. Child and Template are the small builders beneath nearly everything, while Text,
 * Control and LinkButton only describe children that Row then creates. Object names matter here,
 * because other components find parts of a row or of the canvas by name.
 */
using System.Numerics;
using Veloria.Engine;
using Veloria.Gallery;
using Veloria.Menu.Toolkit;
using Veloria.Presets;
using Veloria.RandomMode;
using Veloria.Settings;

namespace Veloria.Menu;

/// <summary>
/// Builds the menu canvas of the main scene: the window with its tabs and scroll area, the row templates,
/// the floating buttons, the colour picker, the notification toast and the modal window. The desktop
/// program and the tests build it the same way.
/// </summary>
public static class MenuCanvas
{
    /// <summary>Height of a parameter row in canvas units; the show and hide animations grow rows to it.</summary>
    public const float RowHeight = 43.9641f;

    /// <summary>Height of the preset gallery row.</summary>
    public const float GalleryHeight = 140;

    /// <summary>Width of the menu window in canvas units; the platform narrows it on screens that are smaller.</summary>
    public const float WindowWidth = 460;

    public const string TemplatesName = "Templates", MenuWindowName = "MenuWindow", MenuButtonName = "MenuButton";
    public const string ColorPickerPanelName = "ColorPickerPanel";

    /// <summary>The progress ring of the random-mode loop, drawn with the floating buttons.</summary>
    public const string RandomRingName = "RandomModeTimer";

    /// <summary>The parts of the canvas that other components of the scene are wired to.</summary>
    public sealed record Parts(SceneObject Canvas, UIStateMachineFluid Host, MenuWindowToggle Toggle, SceneObject MenuButton, SceneObject NoMicrophone);

    /// <summary>
    /// Builds the canvas in the given scene and returns the parts that need wiring elsewhere. The
    /// object holding the settings must already carry a RandomModeLoop, because its timer picture
    /// is set here. The order of the steps follows the references: each step uses objects or
    /// components made by earlier ones.
    /// </summary>
    public static Parts Build(Scene scene, NavierStokesSettings settings)
    {
        var canvas = scene.CreateObject(UIStateMachineFluid.CanvasName);
        // As when a scene loads, everything is attached before the first component wakes.
        canvas.SetActive(false);
        canvas.AddComponent(new UiCanvas());
        canvas.AddComponent(new CanvasScaler());
        canvas.AddComponent<DeviceChange>();

        // Templates never come alive themselves: their holder stays inactive, and only their copies wake.
        var templates = Child(canvas, TemplatesName, active: false);
        // Built before the row templates because the colour row's chooser takes a reference to it,
        // which ColorChooser.Copy passes on to each copied row.
        var picker = BuildColorPicker(canvas);
        var window = BuildWindow(canvas, out var content, out var scroll, out var tabs);
        var notchFiller = Child(canvas, "NotchFiller", active: false, new UiImage());
        var menuButton = FloatingButton(canvas, MenuButtonName, 52);
        var screenshotButton = FloatingButton(canvas, "ScreenshotButton", 44);
        var recordButton = FloatingButton(canvas, "RecordButton", 44);
        var randomButton = FloatingButton(canvas, "RandomButton", 44);
        var randomRing = Child(canvas, RandomRingName, active: false, new UiImage { fillAmount = 0 });
        var loadingIcon = Child(canvas, "LoadingIcon", active: false, new UiImage());
        // The toast stays active and takes its name from the constant, since InputAccept and
        // FileDialogNotice hold no reference to it here and reach it through
        // UINotificationManager.Find.
        Child(canvas, UINotificationManager.ObjectName, active: true, new NotificationManager(), new UINotificationManager());
        Child(canvas, ModalDialogues.ObjectName, active: false, new ModalWindowManager(), new ShowHideController(), new ModalDialogues());

        // The initializer both hands over objects built above and creates the row templates under
        // the inactive holder. The lookBtn, behaviourBtn and soundBtn fields take tabs by
        // position, so they depend on the order in which BuildWindow lists them.
        var host = canvas.AddComponent(new UIStateMachineFluid
        {
            Settings = settings,
            sectionBackground = Template(templates, "Section", active: true),
            headingObj = Heading(templates, settings),
            sliderObj = Row(templates, "SliderRow", RowKind.Parameter,
                Text("ParamValue", TextStyle.Value), Control("Slider", new UiSlider())),
            checkObj = Row(templates, "CheckRow", RowKind.Parameter,
                Control("Toggle", new UiToggle(), new SwitchAnimation())),
            dropdownObj = Row(templates, "SelectorRow", RowKind.Parameter, Control("Dropdown", new HorizontalSelector())),
            imageSelectionObj = Row(templates, "ImageRow", RowKind.Parameter, Control("Selector", new ImageSelector())),
            colorSelectionObj = Row(templates, "ColorRow", RowKind.Parameter,
                Control("ChoosenColor", new ColorChooser { colorPicker = picker }, new UiImage())),
            btnObj = Row(templates, "ButtonRow", RowKind.Parameter, Control("Ok", new UiButton(), new ButtonManager())),
            inputObj = Row(templates, "InputRow", RowKind.Parameter,
                Control("InputField", new UiInputField { placeholder = "Preset name", characterLimit = 40 })),
            playerObj = Row(templates, "PlayerRow", RowKind.Player,
                Text("ParamValue", TextStyle.Value), Control("Slider", new UiSlider()), Control("Fill", new UiImage { fillAmount = 0 }),
                Control("Pause", new UiButton()), Control("Play", new UiButton())),
            presetChooserObj = Row(templates, "PresetChooser", RowKind.Gallery, GalleryHeight),
            tutorialObj = Row(templates, "TutorialRow", RowKind.Links, Text("Label", "Tutorial"),
                LinkButton("Help", "?"), LinkButton("Video", "Video"), LinkButton("Start", "Start")),
            contactObj = Row(templates, "ContactRow", RowKind.Links, Text("Label", "Contact"),
                LinkButton("Mail", "Mail"), LinkButton("Community", "Community"), LinkButton("Rate", "Rate")),
            contentWrapper = content,
            menuWindow = window,
            scrollView = scroll,
            lookBtn = tabs[0],
            behaviourBtn = tabs[1],
            soundBtn = tabs[2],
            notchFiller = notchFiller,
            guiObjectsOnSide = [menuButton, screenshotButton, recordButton, randomButton],
            screenshotButton = screenshotButton,
            recordButton = recordButton,
            randomButton = randomButton,
            loadingIcon = loadingIcon,
        });
        // Assigned ahead of the MenuOverlays calls, which receive the host and can read its links
        // only if they are already there.
        host.links = Links(scene.Host);
        canvas.AddComponent(new UIFeedback { configManager = settings });
        // The store rebuilds the menu through the host, so the host must exist first; the exchange
        // on the next line in turn needs the store just assigned.
        host.presetStore = canvas.AddComponent(new PresetStore { Settings = settings, rebuildMenu = host.createMenuItems });
        host.presetExchange = canvas.AddComponent(new PresetExchange { store = host.presetStore });
        canvas.AddComponent(new PresetHandler());
        // No panel is assigned to notices, so a failed dialog is reported through the panel that
        // UINotificationManager.Find returns at that moment.
        canvas.AddComponent(new FileDialogNotice());
        host.feedback = MenuOverlays.BuildRatePrompt(canvas, host);
        host.appAd = MenuOverlays.BuildAppAd(canvas, host);
        host.tutorial = MenuOverlays.BuildTutorial(canvas, host);
        host.shortcuts = ShortcutsCard.Build(canvas);
        var noMicrophone = MenuOverlays.BuildNoMicrophone(canvas);
        host.randomizeConfigure = MenuOverlays.BuildRandomSections(canvas, settings);
        // The picture previews need their own row object as the place for the chosen picture.
        Child(host.imageSelectionObj!.FindChild("Selector")!, "Picture", active: true, new UiImage());
        // A row's switch slides only once the row has written its initial state.
        host.checkObj!.FindChild("Toggle")!.RequireComponent<SwitchAnimation>().Enabled = false;

        // The indexes must agree with the tab list in BuildWindow: if Look and Sound changed
        // places there, the button labelled Sound would open the Look tab.
        tabs[0].RequireComponent<UiButton>().onClick.AddListener(() => host.clickTab(MenuTabs.Look));
        tabs[1].RequireComponent<UiButton>().onClick.AddListener(() => host.clickTab(MenuTabs.Behaviour));
        tabs[2].RequireComponent<UiButton>().onClick.AddListener(() => host.clickTab(MenuTabs.Sound));

        host.presetChooserObj!.AddComponent(new AlgorithmChooser { settingsObj = settings.GameObject, groupIconPreset = PresetTile(templates) });
        randomButton.RequireComponent<UiButton>().onClick.AddListener(host.toggleRandom);
        // The button is built in its shown state. When the switch starts, it hides the button at
        // once if "Random" › "Random button" is off; later edits slide it, because FloatingButton
        // gave it a ShowHideController.
        randomButton.AddComponent(new FloatingButtonSwitch { settings = settings, section = "Random", name = "Random button" });
        settings.RequireComponent<RandomModeLoop>().randomModeTimer = randomRing.RequireComponent<UiImage>();

        var toggle = canvas.AddComponent(new MenuWindowToggle { menuWindow = window, menuButton = menuButton });
        // Must stay after all the wiring above. Only objects whose parents are all active come
        // alive here; whatever was built with active: false, such as the window, the picker panel
        // and the template holder, stays off together with its children.
        canvas.SetActive(true);
        return new Parts(canvas, host, toggle, menuButton, noMicrophone);
    }

    // The cards built below offer only the links this build has targets for.
    static LinkTargets Links(EngineHost host)
    {
        // A host without a platform gets empty targets and no log entry. A missing resource is
        // just as quiet, since From then leaves problem null; text that does not parse, or whose
        // root is not an object, is logged and also yields empty targets.
        if (host.Platform is not { } platform) return new LinkTargets();
        var links = LinkTargets.From(platform.Resources, out var problem);
        if (problem != null) host.Log.Error("No links offered: " + problem);
        return links;
    }

    static SceneObject BuildWindow(SceneObject canvas, out SceneObject content, out SceneObject scroll, out SceneObject[] tabs)
    {
        var window = Child(canvas, MenuWindowName, active: false,
            new UiRect { width = WindowWidth }, new ShowHideController(), new CanvasGroup());
        // The scrolling area must stay the window's first child: the layout finds it by position.
        scroll = Child(window, "ScrollArea", active: true, new UiRect { width = WindowWidth }, new ScrollView());
        content = Child(scroll, "Content", active: true, new UiRect { width = WindowWidth });
        var tabBar = Child(window, "Tabs", active: true);
        // The order is a contract with Build, which reads the tabs by index: 0 is Look, 1 is
        // Behaviour, 2 is Sound.
        tabs =
        [
            Tab(tabBar, "LookTab", "Look"),
            Tab(tabBar, "BehaviourTab", "Behaviour"),
            Tab(tabBar, "SoundTab", "Sound"),
        ];
        // The toggle is looked up at the click, not now: Build adds MenuWindowToggle to the canvas
        // only later, since it needs the finished window.
        Child(window, "Close", active: true, new UiButton()).RequireComponent<UiButton>().onClick
            .AddListener(() => canvas.RequireComponent<MenuWindowToggle>().close());
        return window;
    }

    static SceneObject Tab(SceneObject bar, string name, string label)
    {
        var tab = Child(bar, name, active: true, new UiButton(), new UiImage());
        tab.RequireComponent<UiImage>().Enabled = false;
        Child(tab, "Text", active: true, new UiText { text = label, style = TextStyle.Tab });
        return tab;
    }

    /// <summary>
    /// The picker needs a panel of its own as its parent, because ColorPicker.Close and
    /// ColorChooser switch that parent on and off. Placed directly under the canvas, closing the
    /// picker would switch off the whole menu. The picker itself stays active, so the panel's flag
    /// alone decides whether it is open.
    /// </summary>
    static ColorPicker BuildColorPicker(SceneObject canvas)
    {
        var panel = Child(canvas, ColorPickerPanelName, active: false);
        return Child(panel, "Picker", active: true, new ColorPicker()).RequireComponent<ColorPicker>();
    }

    // A gallery tile: the button, its picture inside a frame, then its name.
    static SceneObject PresetTile(SceneObject templates)
    {
        var tile = Template(templates, "PresetTile");
        tile.AddComponent(new UiButton());
        tile.AddComponent(new UiRect { localScale = Vector3.One });
        var frame = Child(tile, "Frame", active: true, new UiRect());
        Child(frame, "Picture", active: true, new UiImage());
        Child(tile, "Name", active: true, new UiText { style = TextStyle.Caption });
        return tile;
    }

    /// <summary>
    /// The controller's isShown and visibility are set to match the active object, so the button
    /// and its controller agree from the start.
    /// </summary>
    static SceneObject FloatingButton(SceneObject canvas, string name, float size) =>
        Child(canvas, name, active: true, new UiButton(), new UiRect { width = size, height = size }, new ShowHideController { isShown = true, visibility = 1 });

    static SceneObject Template(SceneObject templates, string name, bool active = false)
    {
        var template = templates.CreateChild(name);
        template.SetActive(active);
        // ExpandHide fades a row through this group; without it a row would still shrink and grow
        // but not change its opacity.
        template.AddComponent(new CanvasGroup());
        return template;
    }

    static SceneObject Heading(SceneObject templates, NavierStokesSettings settings)
    {
        var heading = Template(templates, "Heading");
        heading.AddComponent(new RowLayout { kind = RowKind.Heading });
        heading.AddComponent(new LayoutElement { preferredHeight = RowHeight });
        heading.AddComponent(new UiRect());
        heading.AddComponent(new SectionName());
        heading.AddComponent(new UiButton());
        heading.AddComponent(new ExpandHide { configManager = settings });
        // ExpandHide finds this child by name and builds the settings key from its text: the
        // heading "Random" stores its open flag under "showRandom". The child "Image" is found by
        // name too, to turn the arrow.
        Child(heading, "HeadingText", active: true, new UiText { style = TextStyle.Heading });
        // The arrow points down while the section is open.
        Child(heading, "Image", active: true, new UiImage(), new UiRect { rotation = -90 });
        return heading;
    }

    static SceneObject Row(SceneObject templates, string name, RowKind kind, params (string Name, UiComponent[] Parts)[] children) =>
        Row(templates, name, kind, RowHeight, children);

    /// <summary>
    /// The height must agree with ExpandHide.FullHeight, which goes by the row's name:
    /// "PresetChooser" gives 140, and a name containing neither that nor "Background" gives
    /// 43.9641. If they differed, the row would change height the first time its section was
    /// collapsed and expanded.
    /// </summary>
    static SceneObject Row(SceneObject templates, string name, RowKind kind, float height, params (string Name, UiComponent[] Parts)[] children)
    {
        var row = Template(templates, name);
        row.AddComponent(new RowLayout { kind = kind });
        row.AddComponent(new LayoutElement { preferredHeight = height });
        row.AddComponent(new UiRect { localScale = Vector3.One });
        row.AddComponent(new SectionName());
        // ExpandHide asks this helper before showing a row again, so a row hidden by its condition
        // stays hidden when its section opens.
        row.AddComponent(new UIConditionalShowingHelper());
        // Parameter rows get their name label as the first child, before their controls. Player,
        // gallery and link rows have no "ParamName", so code that looks for it must allow for
        // that.
        if (kind == RowKind.Parameter) Child(row, "ParamName", active: true, new UiText { style = TextStyle.Label });
        foreach (var (childName, parts) in children) Child(row, childName, active: true, parts);
        return row;
    }

    /// <summary>
    /// A TextStyle as second argument gives a text left unset here, for a value filled in later; a
    /// string picks the overload below, a fixed caption in the label style.
    /// </summary>
    static (string, UiComponent[]) Text(string name, TextStyle style) => (name, [new UiText { style = style }]);

    static (string, UiComponent[]) Text(string name, string text) => (name, [new UiText { text = text, style = TextStyle.Label }]);

    static (string, UiComponent[]) LinkButton(string name, string label) => (name, [new UiButton(), new ButtonManager { buttonText = label }]);

    static (string, UiComponent[]) Control(string name, params UiComponent[] parts) => (name, parts);

    static SceneObject Child(SceneObject parent, string name, bool active, params UiComponent[] parts)
    {
        var child = parent.CreateChild(name);
        // Switched off while its components are attached, so that under an active parent none of
        // them wakes before the others are there; the requested state is set only after the last
        // one.
        child.SetActive(false);
        foreach (var part in parts) child.AddComponent(part);
        child.SetActive(active);
        return child;
    }
}
