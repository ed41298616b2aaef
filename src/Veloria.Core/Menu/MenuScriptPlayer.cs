/*
 * Holds timed menu events in a queue and plays those that are due on each Update. Play first
 * handles the actions that do not need an open menu window, such as dialogs, cards and floating
 * buttons, and returns from them; the rest require the window to be open, find their row, and pass
 * through OnScreen before a control is worked. Lookups go by the visible texts, so events depend
 * on section names and labels. An unreachable target is logged by Skip, and an exception is logged
 * by Update, so one bad event does not stop those after it.
 */
using Veloria.Engine;
using Veloria.Menu.Toolkit;
using Veloria.Simulation;

namespace Veloria.Menu;

/// <summary>
/// Plays the menu events of a scripted run through the controls a person would use, so each event runs the
/// same handler a click or a drag runs. An event for a row that is not on screen (menu closed, another tab,
/// a hidden or collapsed row) is logged and skipped: a person could not reach it either.
/// </summary>
public sealed class MenuScriptPlayer : Component
{
    // The run clock is a sum of frame deltas; an event at 1.0 s must not slip a frame for a rounding error.
    const double Tolerance = 1e-6;

    readonly Queue<TimedMenuEvent> pending;

    /// <summary>
    /// OrderBy is stable, so events with equal times keep the order they were given in: a "tab" and
    /// a "toggle" both at 1.0 s still run tab first.
    /// </summary>
    public MenuScriptPlayer(IEnumerable<TimedMenuEvent> events) => pending = new(events.OrderBy(e => e.Time));

    /// <summary>
    /// Counts events not yet taken from the queue; skipped and failed ones have left it too.
    /// </summary>
    public int Remaining => pending.Count;

    /// <summary>
    /// Looked up at each use, since the constructor runs before the component belongs to an object.
    /// </summary>
    UIStateMachineFluid Menu => RequireComponent<UIStateMachineFluid>();
    MenuWindowToggle Toggle => RequireComponent<MenuWindowToggle>();

    protected internal override void Update()
    {
        // A loop, because several events can fall due in one frame; after a long frame the overdue
        // ones run together, in time order.
        while (pending.Count > 0 && pending.Peek().Time <= Time.Now + Tolerance)
        {
            // Taken out before it is played, so an event that throws is not tried again in the
            // next frame.
            var next = pending.Dequeue().Event;
            try
            {
                Play(next);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error("Menu event " + Describe(next) + " failed: " + e);
            }
        }
    }

    /// <summary>Does what the event says, now.</summary>
    public void Play(MenuScriptEvent e)
    {
        // These cases return, which keeps them clear of the open-window check below.
        switch (e.Action)
        {
            case MenuScriptEvent.Open:
                // Opening an open menu does nothing and logs nothing; closing a closed one is
                // treated alike.
                if (!Toggle.isOpen) Toggle.open();
                return;
            case MenuScriptEvent.Close:
                if (Toggle.isOpen) Toggle.close();
                return;
            case MenuScriptEvent.Notify:
                UINotificationManager.Find(Host)?.Notify("", e.Title, e.Text);
                return;
            // The guard must stand before the plain Dialog case, which would otherwise take events
            // that open a dialog. Parse has already checked that the name is a key of Dialogs.
            case MenuScriptEvent.Dialog when e.Show.Length > 0:
                if (ModalDialogues.Find(Host) is { } dialogs) ModalDialogues.Dialogs[e.Show](dialogs);
                return;
            case MenuScriptEvent.Dialog:
                // The search includes inactive objects, so a closed dialog is found as well, and
                // isOn decides whether it can be answered. The pattern below also covers a dialog
                // that was not found.
                var modal = Host.Find(ModalDialogues.ObjectName, includeInactive: true)?.GetComponent<ModalWindowManager>();
                if (modal is not { isOn: true }) Skip(e, "no dialog is open");
                else if (e.Choice == "confirm") modal.Confirm();
                else modal.Cancel();
                return;
            case MenuScriptEvent.Record:
                PressFloating(e, Menu.recordButton);
                return;
            case MenuScriptEvent.Screenshot:
                PressFloating(e, Menu.screenshotButton);
                return;
            case MenuScriptEvent.RandomButton:
                if (Menu.randomButton is { ActiveInHierarchy: true } random) random.GetComponent<UiButton>()?.Click();
                else Skip(e, "the random button is hidden");
                return;
            case MenuScriptEvent.RandomSection:
                // Switches are looked up by object name, and the ActiveSelf test keeps the hidden
                // pattern switch from being pressed.
                var option = Menu.randomizeConfigure is { ActiveInHierarchy: true } panel ? panel.FindChild(MenuOverlays.SwitchesName)?.FindChild(e.Section) : null;
                if (option?.GetComponent<UiToggle>() is { } sectionSwitch && option.ActiveSelf) sectionSwitch.Click();
                else Skip(e, "the shuffle sections panel shows no \"" + e.Section + "\" switch");
                return;
            case MenuScriptEvent.NdiSource:
                var sources = Menu.ndiUI is { ActiveInHierarchy: true } ndiPanel ? ndiPanel.Child<UiDropdown>(NdiPanels.SourcesName) : null;
                // Becomes -1 both when the panel is off screen and when the name is not listed;
                // testing sources for null first keeps the two log messages apart.
                var source = sources?.options.IndexOf(e.Title) ?? -1;
                if (sources == null) Skip(e, "the NDI panel is not on screen");
                else if (source < 0) Skip(e, "the NDI panel lists no \"" + e.Title + "\"");
                else sources.Choose(source);
                return;
            // A button event that names no card falls past this case to the row search in the
            // second switch, where the menu must be open.
            case MenuScriptEvent.Button when MenuOverlays.Cards.Contains(e.Section) || NdiPanels.Cards.Contains(e.Section):
                if (CardButton(e.Section, e.Label) is { } pressed) pressed.Click();
                else Skip(e, "no \"" + e.Section + "\" card with that button is on screen");
                return;
        }

        if (!Toggle.isOpen)
        {
            Skip(e, "the menu is closed");
            return;
        }
        switch (e.Action)
        {
            case MenuScriptEvent.Tab:
                // The last arm stands for the sound tab, as Parse lets no keys through but those
                // in MenuTabs.Keys.
                var tab = e.TabKey switch { MenuTabs.Look => Menu.lookBtn, MenuTabs.Behaviour => Menu.behaviourBtn, _ => Menu.soundBtn };
                tab?.GetComponent<UiButton>()?.Click();
                break;
            case MenuScriptEvent.Heading:
                if (OnScreen(e, HeadingOf(e.Section))?.GetComponent<UiButton>() is { } heading) heading.Click();
                break;
            case MenuScriptEvent.Button:
                // The result cannot be null here: ButtonRow chose the row by the same
                // LabelledButton test.
                if (OnScreen(e, ButtonRow(e.Section, e.Label)) is { } buttonRow) LabelledButton(buttonRow, e.Label)!.Click();
                break;
            case MenuScriptEvent.Player:
                if (OnScreen(e, Rows.FirstOrDefault(r => r.GetComponent<RowLayout>()?.kind == RowKind.Player)) is { } player) WorkPlayer(e, player);
                break;
            case MenuScriptEvent.Gallery:
                if (OnScreen(e, GalleryTile(e.Title))?.GetComponent<UiButton>() is { } tile) tile.Click();
                break;
            default:
                // Takes the actions that work a parameter's control: toggle, slider, select, type,
                // color and image.
                if (OnScreen(e, ParameterRow(e.Section, e.Param)) is { } row) Work(e, row);
                break;
        }
    }

    void Work(MenuScriptEvent e, SceneObject row)
    {
        switch (e.Action)
        {
            case MenuScriptEvent.Toggle:
                Control<UiToggle>(row, "Toggle").Click();
                break;
            case MenuScriptEvent.Slider:
                Control<UiSlider>(row, "Slider").Slide(e.Fraction);
                break;
            case MenuScriptEvent.Select:
                var selector = Control<HorizontalSelector>(row, "Dropdown");
                var position = selector.items.IndexOf(e.Title);
                // IndexOf gives -1 for an unknown title; a selector that is switched off is
                // reported the same way.
                if (position < 0 || !selector.GameObject.ActiveSelf) Skip(e, "the selector offers no \"" + e.Title + "\"");
                else selector.Select(position);
                break;
            case MenuScriptEvent.Type:
                var field = Control<UiInputField>(row, "InputField");
                field.Type(e.Text);
                // Typing is followed by a submit, as when a person presses Enter.
                field.Submit();
                break;
            case MenuScriptEvent.Color:
                var chooser = Control<ColorChooser>(row, "ChoosenColor");
                // The click comes first and opens the picker. Without a hex it stays open; with
                // "#ff8800" the colour is picked and the picker closed again.
                chooser.onClickChooseColor();
                if (e.Hex.Length > 0 && HtmlColor.TryParse(e.Hex, out var color) && chooser.colorPicker is { } picker)
                {
                    picker.Pick(color);
                    picker.Close();
                }
                break;
            case MenuScriptEvent.Image:
                var images = Control<ImageSelector>(row, "Selector");
                // Indexes count from 0: with three pictures 2 is the last one accepted.
                if (e.Index >= images.images.Count) Skip(e, "there are only " + images.images.Count + " pictures");
                else images.select(e.Index);
                break;
        }
    }

    // The buttons beside the menu can be pressed while they are shown ("Others" › "Record button" and "Screenshot button").
    void PressFloating(MenuScriptEvent e, SceneObject? button)
    {
        if (button is { ActiveInHierarchy: true } && button.GetComponent<UiButton>() is { } press) press.Click();
        else Skip(e, "the button is hidden");
    }

    // Play and pause are one place on the panel: only the button shown can be pressed.
    void WorkPlayer(MenuScriptEvent e, SceneObject player)
    {
        if (e.Control == "seek")
        {
            Control<UiSlider>(player, "Slider").Slide(e.Fraction);
            return;
        }
        var button = player.FindChild(e.Control == "play" ? "Play" : "Pause");
        // Asking for the button that is not shown, such as "play" while "Pause" has its place, is
        // logged and not treated as done.
        if (button is not { ActiveSelf: true }) Skip(e, "the player shows no \"" + e.Control + "\" button");
        else Control<UiButton>(player, button.Name).Click();
    }

    /// <summary>
    /// Includes rows of hidden panels, so that OnScreen can tell a hidden row from one that does
    /// not exist.
    /// </summary>
    IEnumerable<SceneObject> Rows => Menu.contentWrapper?.Children.SelectMany(panel => panel.Children) ?? [];

    /// <summary>
    /// The FindChild test keeps rows without a label from matching. If several rows fit, the first
    /// in panel order is taken.
    /// </summary>
    SceneObject? ParameterRow(string section, string param) =>
        Rows.FirstOrDefault(r => r.GetComponent<SectionName>()?.sectionName == section && r.FindChild("ParamName") != null && r.ChildText("ParamName") == param);

    // Parameter buttons are the row's "Ok"; the tutorial and contact rows carry several labelled buttons.
    SceneObject? ButtonRow(string section, string label) =>
        Rows.FirstOrDefault(r => r.GetComponent<SectionName>()?.sectionName == section && LabelledButton(r, label) != null);

    static UiButton? LabelledButton(SceneObject parent, string label) =>
        parent.Children.FirstOrDefault(c => c.ActiveSelf && c.GetComponent<ButtonManager>()?.buttonText == label)?.GetComponent<UiButton>();

    // A card is on screen while its object is active; the tutorial's cards sit below one holder.
    UiButton? CardButton(string card, string label)
    {
        // Inactive objects are searched too, and the filter below then drops cards that are not
        // showing. With "Tut2" on screen, section "Tutorial" and label "Next" press the button of
        // "Tut2", although "Tut1" has one with the same label.
        var holder = Host.Find(card, includeInactive: true);
        var cards = holder?.GetComponent<Tutorial>() != null ? holder.Children : holder is null ? [] : [holder];
        return cards.Where(c => c.ActiveInHierarchy)
            .Select(c => c.FindChild(MenuOverlays.ButtonsName) is { } buttons ? LabelledButton(buttons, label) : null)
            .FirstOrDefault(b => b != null);
    }

    /// <summary>
    /// A tile is known by the text of its second child; the count test guards that index. Hidden
    /// gallery rows are left out here already, so their tiles are logged as "no such row".
    /// </summary>
    SceneObject? GalleryTile(string name) =>
        Rows.Where(r => r.GetComponent<RowLayout>()?.kind == RowKind.Gallery && r.ActiveInHierarchy)
            .SelectMany(r => r.Children).FirstOrDefault(t => t.ActiveSelf && t.Children.Count > 1 && t.Children[1].GetComponent<UiText>()?.text == name);

    SceneObject? HeadingOf(string section) =>
        Rows.FirstOrDefault(r => r.GetComponent<RowLayout>()?.kind == RowKind.Heading && r.ChildText("HeadingText") == section);

    /// <summary>
    /// Returns the row only when it can be reached and otherwise logs the reason, so callers need
    /// just a null test.
    /// </summary>
    SceneObject? OnScreen(MenuScriptEvent e, SceneObject? row)
    {
        if (row == null) Skip(e, "no such row in the \"" + Menu.selectedTab + "\" tab");
        else if (!row.ActiveInHierarchy) Skip(e, "the row is hidden");
        else return row;
        return null;
    }

    /// <summary>
    /// A found row that lacks the expected control throws instead of being skipped; Update logs it
    /// as "failed", while a direct caller of Play gets the exception.
    /// </summary>
    static T Control<T>(SceneObject row, string name) where T : class =>
        row.Child<T>(name) ?? throw new InvalidOperationException("Row \"" + row.Name + "\" has no " + typeof(T).Name + " \"" + name + "\"");

    void Skip(MenuScriptEvent e, string why) => Log.Error("Menu event " + Describe(e) + " skipped: " + why);

    static string Describe(MenuScriptEvent e)
    {
        // Joins the fields that are filled: a toggle of "Visualizer" in "Sound" reads "toggle"
        // Sound › Visualizer, and a "record" event shows just its action.
        var target = string.Join(" › ", new[] { e.Section, e.Param, e.Label, e.TabKey, e.Title }.Where(s => s.Length > 0));
        return "\"" + e.Action + "\"" + (target.Length > 0 ? " " + target : "");
    }
}
