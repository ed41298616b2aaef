/*
 * Builds the floating cards as inactive scene objects under the canvas and wires their buttons.
 * The Build methods start from Card, which lays out the title, the text and the button holder,
 * then call Button for the row of buttons; Card must come first because Button looks that holder
 * up. Click handlers close a card through Hide and its ShowHideController, and pass other work to
 * the menu host. The name constants are also the keys by which MenuScriptPlayer finds cards and
 * their parts again.
 */
using Veloria.Engine;
using Veloria.Menu.Toolkit;
using Veloria.RandomMode;
using Veloria.Settings;

namespace Veloria.Menu;

/// <summary>
/// The cards that float over the fluid beside the menu window: the five tutorial panels, the rate prompt and the other-apps panel. A card has a title, a text, an optional drawing
/// and a row of buttons, of which one may be the button the card suggests.
/// </summary>
public static class MenuOverlays
{
    public const string TutorialName = "Tutorial", RatePromptName = "Feedback", AppAdName = "AppAd";
    public const string VisualizerFeatureName = "VisualizerFeature";
    public const string NoMicrophoneName = "NoMicDetected";
    public const string ButtonsName = "Buttons", MessagesName = "Messages", CloseName = "Close";
    public const string RandomSectionsName = "RandomSections", SwitchesName = "Switches";

    /// <summary>The objects whose cards carry buttons a scripted run can press.</summary>
    public static readonly string[] Cards = [TutorialName, RatePromptName, AppAdName, RandomSectionsName, NoMicrophoneName, VisualizerFeatureName, ShortcutsCard.Name];

    /// <summary>
    /// BuildTutorial makes one card per entry and then hands out panels[0] to panels[4], so fewer
    /// than five entries would throw, and a sixth card would be built without reaching a tut field.
    /// </summary>
    static readonly (string Icon, string Title, string Text)[] Steps =
    [
        (UiIcon.Drag, "Drag to stir", "Press and drag anywhere: the fluid follows with force and colour. Use more fingers on a touch screen."),
        (UiIcon.Tap, "Tap to splash", "A quick tap drops a splash of colour where you touch."),
        (UiIcon.TripleTap, "Triple-tap to explode", "Tap three times in one place and the fluid bursts outwards from there."),
        (UiIcon.Menu, "Make it yours", "The button at the top right opens the menu: every effect, colour and sound is there, and each change shows at once."),
        (UiIcon.Presets, "Keep your looks", "Save what you made as a preset and load it again later, or start from one of the looks in the gallery."),
    ];

    // The prompt shows one of these at random; the last is never the one chosen.
    static readonly string[] RateMessages =
    [
        "If Veloria made you smile, a rating helps others find it.",
        "A few stars take a second and keep Veloria growing.",
        "Tell others what you painted: a rating helps more than you think.",
        "Thank you for painting with Veloria.",
    ];

    /// <summary>
    /// Puts the cards below one holder that carries the Tutorial component. The player relies on
    /// that component to know that it must search the holder's children and not the holder itself.
    /// </summary>
    public static Tutorial BuildTutorial(SceneObject canvas, UIStateMachineFluid host)
    {
        var holder = canvas.CreateChild(TutorialName);
        var tutorial = holder.AddComponent(new Tutorial());
        var panels = new SceneObject[Steps.Length];
        for (var i = 0; i < Steps.Length; i++)
        {
            var (icon, title, text) = Steps[i];
            var panel = Card(holder, "Tut" + (i + 1), title, text);
            Add(panel, "Icon", new UiIcon { name = icon });
            // A copy made inside the loop, since the click handler runs long after it: a for loop
            // shares one i between its closures, while step keeps its own value. The first card
            // has step 1 and its "Next" asks for card 2.
            var step = i + 1;
            var last = step == Steps.Length;
            if (!last) Button(panel, "Skip", "Skip", () => Hide(panel));
            else Button(panel, "Keys", "Keys and gestures", host.closeTutOpenShortcuts);
            Button(panel, last ? "Done" : "Next", last ? "Done" : "Next", () =>
            {
                // The current card is hidden before the next is asked for. On the last card step
                // is 5, so "Done" calls showNextTut with 6.
                Hide(panel);
                tutorial.showNextTut(step + 1);
            }, primary: true);
            panels[i] = panel;
        }
        (tutorial.tut1, tutorial.tut2, tutorial.tut3, tutorial.tut4, tutorial.tut5) = (panels[0], panels[1], panels[2], panels[3], panels[4]);
        return tutorial;
    }

    public static SceneObject BuildRatePrompt(SceneObject canvas, UIStateMachineFluid host)
    {
        // The empty text makes Card leave out the "Text" child; the message lines below take its
        // place.
        var panel = Card(canvas, RatePromptName, "Enjoying Veloria?", "");
        var messages = panel.CreateChild(MessagesName);
        foreach (var message in RateMessages)
        {
            var line = messages.CreateChild("Message");
            // Lines start hidden, and RandomMessage gets their container to work on.
            line.SetActive(false);
            line.AddComponent(new UiText { text = message, style = TextStyle.Body });
        }
        panel.AddComponent(new RandomMessage { messages = messages });
        Button(panel, "Later", "Later", () => Hide(panel));
        // Whether the mail and rating buttons exist is settled once, while the card is built. A
        // link set afterwards adds no button, and with neither link only "Later" remains.
        if (LinkTargets.IsSet(host.links.supportMail))
            Button(panel, "Mail", "Send feedback", () =>
            {
                Hide(panel);
                host.sendMail();
            });
        if (LinkTargets.IsSet(host.links.storePage))
            Button(panel, "Rate", "Rate Veloria", () =>
            {
                Hide(panel);
                host.openAppstore();
            }, primary: true);
        return panel;
    }

    /// <summary>The card of the first start: how to paint, and that the fluid can follow music.</summary>
    public static SceneObject BuildVisualizerFeature(SceneObject canvas, UIStateMachineFluid host)
    {
        var panel = Card(canvas, VisualizerFeatureName, "Paint with light",
            "Drag anywhere to stir the fluid with colour, tap to splash. Switch on \"Visualizer\" in the menu's Sound tab and the fluid moves to your music.");
        Button(panel, "Tour", "Show me around", () =>
        {
            Hide(panel);
            // The host's tutorial is read at the click, not during building, so it may be created
            // after this card. If it is still null the card just closes.
            host.tutorial?.StartTut();
        });
        Button(panel, "GotIt", "Got it", () => Hide(panel), primary: true);
        return panel;
    }

    public static SceneObject BuildAppAd(SceneObject canvas, UIStateMachineFluid host)
    {
        var panel = Card(canvas, AppAdName, "More from the makers of Veloria", "More small worlds of light and motion.");
        foreach (var app in host.links.OfferedApps)
        {
            var key = app.Key;
            // Opening an app leaves the card up, so several can be visited; "Close" is what hides
            // it. The key names the button object, while the app's name is the label a script has
            // to give.
            Button(panel, app.Key, app.Name, () => host.openApp(key));
        }
        Button(panel, CloseName, "Close", () => Hide(panel));
        return panel;
    }

    /// <summary>Shown when "Mic." is chosen and the system lists no recording device.</summary>
    public static SceneObject BuildNoMicrophone(SceneObject canvas)
    {
        var panel = Card(canvas, NoMicrophoneName, "No microphone found",
            "Connect a microphone and choose \"Mic.\" again. The music stays the sound source meanwhile.");
        Button(panel, "Ok", "OK", () => Hide(panel), primary: true);
        return panel;
    }

    /// <summary>The random section switches ("Random" › "Sections" › "Configure"); the switches are built when it first shows.</summary>
    public static SceneObject BuildRandomSections(SceneObject canvas, NavierStokesSettings settings)
    {
        var panel = Card(canvas, RandomSectionsName, "Shuffle sections", "A shuffle and the random loop change only the sections switched on here.");
        var switches = Add(panel, SwitchesName);
        // A pattern for the switches, not a switch of its own: RandomizeOptions receives it
        // together with the container. Its two labels must carry the names that component defines.
        var option = Add(switches, "Option", new UiToggle());
        // Being inactive also keeps it from scripts, as MenuScriptPlayer presses a switch only
        // when it is active.
        option.SetActive(false);
        Add(option, RandomizeOptions.OnLabel, new UiText { style = TextStyle.Label });
        Add(option, RandomizeOptions.OffLabel, new UiText { style = TextStyle.Label });
        panel.AddComponent(new RandomizeOptions { settings = settings, option = option, container = switches });
        Button(panel, "Done", "Done", () => Hide(panel), primary: true);
        return panel;
    }

    /// <summary>
    /// Makes the common frame, hidden until something shows it. Children come in the order title,
    /// text, buttons, so whatever a caller adds to the panel later follows the button holder.
    /// </summary>
    internal static SceneObject Card(SceneObject parent, string name, string title, string text)
    {
        var panel = parent.CreateChild(name);
        panel.SetActive(false);
        panel.AddComponent(new ShowHideController());
        Add(panel, "Title", new UiText { text = title, style = TextStyle.Title });
        if (text.Length > 0) Add(panel, "Text", new UiText { text = text, style = TextStyle.Body });
        panel.CreateChild(ButtonsName);
        return panel;
    }

    /// <summary>
    /// Needs a panel made by Card, since the button goes below its "Buttons" child. UiButton and
    /// ButtonManager must sit on the same object: the script player finds the label on one and
    /// clicks the other. Labels should differ within a card, because the first active match is
    /// pressed.
    /// </summary>
    internal static void Button(SceneObject panel, string name, string label, Action onClick, bool primary = false)
    {
        var button = Add(panel.FindChild(ButtonsName)!, name, new UiButton { primary = primary }, new ButtonManager { buttonText = label });
        button.RequireComponent<UiButton>().onClick.AddListener(onClick);
    }

    /// <summary>
    /// Attaches the parts in the order given; with no parts it makes a plain container, as for the
    /// shuffle switches.
    /// </summary>
    internal static SceneObject Add(SceneObject parent, string name, params UiComponent[] parts)
    {
        var child = parent.CreateChild(name);
        foreach (var part in parts) child.AddComponent(part);
        return child;
    }

    /// <summary>
    /// Goes through the controller that Card attached; an object without one is left as it is.
    /// </summary>
    internal static void Hide(SceneObject panel) => panel.GetComponent<ShowHideController>()?.Hide();
}
