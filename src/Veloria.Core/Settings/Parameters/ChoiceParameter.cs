using Veloria.Json;

namespace Veloria.Settings.Parameters;

/// <summary>
/// A "list" entry: "current" › "name" the chosen title, "current" › "value" its value, "all" the choices, each
/// with a "name" and a "value".
/// </summary>
public class ChoiceParameter(Func<JsonNode> entry, Action save, string section, string name) : SettingParameter(entry, save, section, name)
{
    readonly List<Func<string, bool>> guards = [];

    public string Title => Current["name"].Value;

    /// <summary>The chosen name as the document holds it (a number stays a number).</summary>
    public JsonNode TitleNode => Current["name"];

    public JsonNode ChoiceValue => Current["value"];

    /// <summary>
    /// Asked before a new title is written, in the order added: false refuses it, and nothing is written or
    /// saved. A guard that accepts may prepare for the new choice first (the sound input opens the microphone
    /// before the document says it is the source).
    /// </summary>
    public void Guard(Func<string, bool> accepts) => guards.Add(accepts);

    /// <summary>Chooses <paramref name="title"/>; false when a guard refused it.</summary>
    public bool Set(string title)
    {
        foreach (var accepts in guards)
            if (!accepts(title)) return false;
        Write(title);
        Saved();
        return true;
    }

    /// <summary>The title takes "current" › "name"; every choice of that title gives "current" › "value" its value, the last one winning.</summary>
    protected virtual void Write(string title)
    {
        Current["name"] = title;
        CopyValue(Entry, title, copy: false);
    }

    /// <summary>
    /// Copies into the entry's "current" › "value" the value of every choice whose title is
    /// <paramref name="title"/>: the last match wins, and with none "current" › "value" stays. Without
    /// <paramref name="copy"/> the choice's own node is put there, as the menu always did.
    /// </summary>
    public static void CopyValue(JsonNode entry, string title, bool copy)
    {
        foreach (var choice in entry["all"])
            if (TitleOf(choice["name"]) == title)
                entry["current"]["value"] = copy ? choice["value"].Clone() : choice["value"];
    }

    /// <summary>
    /// The title of a choice: its name as JSON text without the double quotes, so a quote inside a name leaves
    /// its backslash and a backslash shows doubled.
    /// </summary>
    public static string TitleOf(JsonNode name) => name.ToString().Replace("\"", "", StringComparison.Ordinal);
}

/// <summary>
/// The selection of the user's preset list ("Presets" › "Choose ...": "all" the names, "current" the chosen
/// one's record): choosing writes the name alone, as the list's records carry nothing else.
/// </summary>
public sealed class PresetSelectionParameter(Func<JsonNode> entry, Action save, string section, string name) : ChoiceParameter(entry, save, section, name)
{
    protected override void Write(string title) => Current["name"] = title;
}
