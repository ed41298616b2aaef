using Veloria.Engine;
using Veloria.Menu.Toolkit;
using Veloria.Settings;

namespace Veloria.RandomMode;

/// <summary>
/// The panel of random section switches: one switch per section random mode may reroll, each stored as the
/// root key "Random" + section name. A change is stored at once and applied at the next reroll.
/// </summary>
public sealed class RandomizeOptions : UiComponent
{
    public const string OnLabel = "On", OffLabel = "Off";

    public static readonly string[] Sections = [.. SectionCatalogue.Shuffled.Select(r => r.Name)];

    public NavierStokesSettings? settings;

    /// <summary>The switch template: a <see cref="UiToggle"/> with an "On" and an "Off" label.</summary>
    public SceneObject? option;

    public SceneObject? container;

    protected internal override UiComponent Copy() => new RandomizeOptions { settings = settings, option = option, container = container };

    protected internal override void Start()
    {
        if (settings == null || option == null || container == null) return;
        var document = settings.settingsObj;
        foreach (var row in SectionCatalogue.Shuffled)
        {
            var section = row.Name;
            var item = UiObjects.Instantiate(option, container);
            item.Name = section;
            item.SetActive(true);
            SetLabel(item, OnLabel, section);
            SetLabel(item, OffLabel, section);
            var toggle = item.RequireComponent<UiToggle>();
            var key = row.ShuffleKey!;
            toggle.isOn = document.HasKey(key) && document[key].AsBool;
            toggle.onValueChanged.AddListener(_ => onValueChanged(toggle));
        }
        option.SetActive(false);
    }

    /// <summary>Writes the switch's state into the document and stores it; nothing else is applied until the next reroll.</summary>
    public void onValueChanged(UiToggle toggle)
    {
        if (settings == null) return;
        var section = toggle.GameObject.ChildText(OnLabel);
        settings.settingsObj[Reroll.FlagPrefix + section] = toggle.isOn;
        settings.storeDocument();
    }

    static void SetLabel(SceneObject item, string name, string text)
    {
        if (item.Child<UiText>(name) is { } label) label.text = text;
    }
}
