using System.Globalization;
using System.Text;
using Veloria.Menu;
using Veloria.Menu.Toolkit;

namespace Veloria.Gallery;

/// <summary>
/// Sits on the preset-name field: a name is saved only when it is made of letters (of any script) and decimal
/// digits, since it becomes the preset file's name. Refusals say why and leave the text in the field.
/// </summary>
public sealed class InputAccept : UiComponent
{
    /// <summary>Receives the accepted name: the preset store's save.</summary>
    public Action<string>? handler;

    public UiInputField? field;

    protected internal override UiComponent Copy() => new InputAccept { handler = handler, field = field };

    /// <summary>True for a name of letters and decimal digits only; a space, punctuation or a symbol refuses it.</summary>
    public static bool IsAcceptedName(string name)
    {
        if (name.Length == 0) return false;
        foreach (var rune in name.EnumerateRunes())
            if (!Rune.IsLetter(rune) && Rune.GetUnicodeCategory(rune) != UnicodeCategory.DecimalDigitNumber) return false;
        return true;
    }

    /// <summary>The field's save control: refuses an empty or invalid name, or saves it and clears the field.</summary>
    public void clickSave()
    {
        var text = field?.text ?? "";
        var notifications = UINotificationManager.Find(Host);
        if (text.Length == 0)
        {
            notifications?.Notify("", "Empty name", "Please enter a preset name before saving!");
            return;
        }
        if (!IsAcceptedName(text))
        {
            notifications?.Notify("", "Invalid name", "Only characters and digits are allowed for preset names!");
            return;
        }
        if (handler == null) throw new InvalidOperationException("The preset-name field has no save to hand the name to");
        handler(text);
        if (field != null) field.text = "";
        notifications?.Notify("", "Preset saved", "Preset saved successfully!");
    }
}
