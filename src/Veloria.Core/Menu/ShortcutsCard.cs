using Veloria.Engine;
using Veloria.Menu.Toolkit;

namespace Veloria.Menu;

/// <summary>
/// The card of keys and gestures, opened by the tutorial row's "?" and offered by the tour's last step. Each
/// entry names what to press or do and what it does here; every one of them works in this app.
/// </summary>
public static class ShortcutsCard
{
    public const string Name = "Shortcuts", EntriesName = "Entries", KeysName = "Keys", MeaningName = "Meaning";

    public static readonly (string Keys, string Meaning)[] Entries =
    [
        ("Drag", "Stir the fluid with force and colour"),
        ("Tap", "A splash of colour"),
        ("Triple tap", "An explosion where you tap"),
        ("F11 / Alt+Enter", "Full screen on and off"),
        ("Escape", "Leave full screen, or open and close the menu"),
        ("M", "Open and close the menu"),
        ("F12", "Save a screenshot to Pictures/Veloria"),
        ("Arrow keys", "Tilt the fluid, with \"Device\" › \"Gyrosensor\" on"),
        ("Ctrl+Q", "Quit Veloria"),
        ("Drop a file", "A .veloria preset loads, a picture becomes the background, music plays in the visualizer"),
    ];

    public static SceneObject Build(SceneObject canvas)
    {
        var panel = MenuOverlays.Card(canvas, Name, "Keys and gestures", "");
        var entries = MenuOverlays.Add(panel, EntriesName);
        foreach (var (keys, meaning) in Entries)
        {
            var entry = entries.CreateChild("Entry");
            MenuOverlays.Add(entry, KeysName, new UiText { text = keys, style = TextStyle.Label });
            MenuOverlays.Add(entry, MeaningName, new UiText { text = meaning, style = TextStyle.Body });
        }
        MenuOverlays.Button(panel, "Done", "Done", () => MenuOverlays.Hide(panel), primary: true);
        return panel;
    }

    public static void Show(SceneObject? card)
    {
        if (card?.GetComponent<ShowHideController>() is { } controller) controller.Show();
        else card?.SetActive(true);
    }
}
