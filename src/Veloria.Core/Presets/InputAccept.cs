using System.Text;
using Veloria.Engine;
using Veloria.Menu.Toolkit;

namespace Veloria.Presets;

/// <summary>The preset-name input: checks the typed name and hands it to the save; letters and digits only.</summary>
public sealed class InputAccept : Component
{
    public UiInputField? field;

    /// <summary>Saves under the accepted name; false when the preset could not be saved.</summary>
    public Func<string, bool>? handler;

    public void clickSave()
    {
        if (field == null || handler == null) return;
        var name = field.text;
        if (name.Length == 0) PresetNotices.Show(Host, PresetNotices.EmptyName);
        else if (!name.EnumerateRunes().All(Rune.IsLetterOrDigit)) PresetNotices.Show(Host, PresetNotices.InvalidName);
        else if (!Settings.PresetFiles.IsPresetName(name)) PresetNotices.Show(Host, PresetNotices.ReservedName);
        else if (handler(name))
        {
            field.text = "";
            PresetNotices.Show(Host, PresetNotices.Saved);
        }
    }
}
