/*
 * Defines the menu actions a script can hold and reads one from its JSON form. Parse first checks
 * the action name, then demands and checks the fields this action needs, and copies them into an
 * immutable record; a bad field throws with the event's index in the message. MenuScriptPlayer
 * later switches on the same action constants. What depends on the running menu, such as whether a
 * row or an option exists, is left to the player.
 */
using System.Globalization;
using Veloria.Input;
using Veloria.Json;

namespace Veloria.Menu;

/// <summary>A menu action of a scripted run, due when the run's clock reaches <see cref="Time"/> seconds.</summary>
public readonly record struct TimedMenuEvent(double Time, MenuScriptEvent Event);

/// <summary>
/// Something a person does with the menu: open or close it, pick a tab, or work one row's control. The
/// fields that an action does not use stay empty.
/// </summary>
public sealed record MenuScriptEvent(string Action)
{
    /// <summary>
    /// These are the words written in a script as well as the case labels in Parse and in the
    /// player.
    /// </summary>
    public const string Open = "open", Close = "close", Tab = "tab", Toggle = "toggle", Slider = "slider", Select = "select",
        Button = "button", Type = "type", Heading = "heading", Color = "color", Image = "image", Dialog = "dialog", Notify = "notify",
        RandomButton = "randomButton", Gallery = "gallery", RandomSection = "randomSection", Player = "player",
        Record = "record", Screenshot = "screenshot", NdiSource = "ndiSource";

    /// <summary>
    /// Parse rejects an action missing from this list, so a new constant must be added here too. An
    /// action without a case in Parse, such as "open" or "record", is accepted with its name alone.
    /// </summary>
    public static readonly string[] Actions =
        [Open, Close, Tab, Toggle, Slider, Select, Button, Type, Heading, Color, Image, Dialog, Notify, RandomButton, Gallery, RandomSection, Player, Record, Screenshot, NdiSource];

    /// <summary>The controls of the music player panel.</summary>
    public static readonly string[] PlayerControls = ["play", "pause", "seek"];

    /// <summary>
    /// Unused texts are empty and not null, because the player tests their Length without a null
    /// check.
    /// </summary>
    public string TabKey { get; init; } = "";
    /// <summary>
    /// Names a row's section, but for button events it may be a card's name, and for
    /// "randomSection" the switch's name.
    /// </summary>
    public string Section { get; init; } = "";
    public string Param { get; init; } = "";
    public string Label { get; init; } = "";
    /// <summary>
    /// Holds the option for "select", the heading of a notification, and the script's "name" for a
    /// gallery look or an NDI source.
    /// </summary>
    public string Title { get; init; } = "";
    public string Text { get; init; } = "";
    public string Hex { get; init; } = "";
    /// <summary>
    /// Position along a slider, from 0 to 1, used by "slider" and by the player's "seek".
    /// </summary>
    public float Fraction { get; init; }
    public int Index { get; init; }

    /// <summary>"play", "pause" or "seek" for the music player panel.</summary>
    public string Control { get; init; } = "";

    /// <summary>"confirm" or "cancel" for a dialog.</summary>
    public string Choice { get; init; } = "";

    /// <summary>The dialog to open instead of answering one: the name of one of <see cref="ModalDialogues.Dialogs"/>.</summary>
    public string Show { get; init; } = "";

    /// <summary>Reads the "menu" event at <paramref name="index"/> of a script; the script reads its time.</summary>
    /// <exception cref="ScriptedInputException">A field the action needs is missing or out of range.</exception>
    public static MenuScriptEvent Parse(JsonNode item, int index)
    {
        // Throws on every call, so the code after a failed check does not run even though it reads
        // as if it went on. With index 3 the message starts "Input event 3: ".
        void Fail(string what) => throw new ScriptedInputException("Input event " + index + ": " + what);

        string Required(string key)
        {
            // An empty text counts as missing, and a number is not turned into text.
            if (!item[key].IsString || item[key].Value.Length == 0) Fail("menu action \"" + item["action"].Value + "\" needs a \"" + key + "\" text");
            return item[key].Value;
        }

        // An action that is no text becomes "", which is not in the list and so fails the same
        // check as an unknown word.
        var action = item["action"].IsString ? item["action"].Value : "";
        if (!MenuScriptEvent.Actions.Contains(action))
            Fail("menu events need an \"action\" of " + string.Join(", ", MenuScriptEvent.Actions) + ", got " + item["action"]);

        var e = new MenuScriptEvent(action);
        switch (action)
        {
            case MenuScriptEvent.Tab:
                var tab = Required("tab");
                if (!MenuTabs.Keys.Contains(tab)) Fail("\"tab\" must be look, behaviour or sound, got \"" + tab + "\"");
                e = e with { TabKey = tab };
                break;
            case MenuScriptEvent.Toggle:
                e = e with { Section = Required("section"), Param = Required("param") };
                break;
            case MenuScriptEvent.Slider:
                var fraction = ScriptFields.RequiredNumber(item, "fraction", index);
                // Both ends are allowed: 0 and 1 pass, 1.01 fails.
                if (fraction is < 0 or > 1) Fail("\"fraction\" must lie from 0 to 1");
                e = e with { Section = Required("section"), Param = Required("param"), Fraction = (float)fraction };
                break;
            case MenuScriptEvent.Select:
                e = e with { Section = Required("section"), Param = Required("param"), Title = Required("title") };
                break;
            case MenuScriptEvent.Button:
                e = e with { Section = Required("section"), Label = Required("label") };
                break;
            case MenuScriptEvent.Type:
                // Checked here and not through Required because typing an empty text is allowed.
                if (!item["text"].IsString) Fail("menu action \"type\" needs a \"text\" text");
                e = e with { Section = Required("section"), Param = Required("param"), Text = item["text"].Value };
                break;
            case MenuScriptEvent.Heading:
            case MenuScriptEvent.RandomSection:
                e = e with { Section = Required("section") };
                break;
            case MenuScriptEvent.Gallery:
            case MenuScriptEvent.NdiSource:
                // The script's key is "name", yet the value travels in Title.
                e = e with { Title = Required("name") };
                break;
            case MenuScriptEvent.Color:
                // Without a colour the event only opens the picker, as the first click on the swatch does.
                var hex = item.HasKey("hex") ? Required("hex") : "";
                // The length is tested first, so reading the first character and slicing after it
                // cannot fail. "#ff8800" passes, "#f80" is too short, and "#+12345" fails because
                // this number style allows no sign. The parsed number is dropped; the text itself
                // is kept.
                if (hex.Length > 0 && (hex.Length != 7 || hex[0] != '#' || !int.TryParse(hex.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out _)))
                    Fail("\"hex\" must be # and six hex digits, got \"" + hex + "\"");
                e = e with { Section = Required("section"), Param = Required("param"), Hex = hex };
                break;
            case MenuScriptEvent.Image:
                var position = ScriptFields.RequiredNumber(item, "index", index);
                // 2 passes while 2.5 and -1 fail. The upper limit is the number of pictures, which
                // the player checks.
                if (position < 0 || position != Math.Floor(position)) Fail("\"index\" must be a whole number from 0");
                e = e with { Section = Required("section"), Param = Required("param"), Index = (int)position };
                break;
            case MenuScriptEvent.Notify:
                e = e with { Title = Required("title"), Text = item["text"].Value };
                break;
            case MenuScriptEvent.Player:
                var control = Required("control");
                if (!PlayerControls.Contains(control)) Fail("\"control\" must be play, pause or seek, got \"" + control + "\"");
                // "play" and "pause" need no fraction, so none is asked for and Fraction stays 0.
                if (control != "seek") e = e with { Control = control };
                else
                {
                    var seek = ScriptFields.RequiredNumber(item, "fraction", index);
                    if (seek is < 0 or > 1) Fail("\"fraction\" must lie from 0 to 1");
                    e = e with { Control = control, Fraction = (float)seek };
                }
                break;
            case MenuScriptEvent.Dialog:
                // "show" takes precedence: the break inside leaves the case, so a "choice" beside
                // it is not read.
                if (item.HasKey("show"))
                {
                    var dialog = Required("show");
                    if (!ModalDialogues.Dialogs.ContainsKey(dialog))
                        Fail("\"show\" must be one of " + string.Join(", ", ModalDialogues.Dialogs.Keys) + ", got \"" + dialog + "\"");
                    e = e with { Show = dialog };
                    break;
                }
                var choice = Required("choice");
                if (choice is not ("confirm" or "cancel")) Fail("\"choice\" must be confirm or cancel, got \"" + choice + "\"");
                e = e with { Choice = choice };
                break;
        }
        return e;
    }
}
