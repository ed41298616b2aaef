using System.Globalization;
using Veloria.Json;

namespace Veloria.Settings.Parameters;

/// <summary>An "imageList" entry: "current" › "index" the chosen picture's number, as a text; "all" the pictures.</summary>
public sealed class PictureParameter(Func<JsonNode> entry, Action save, string section, string name) : SettingParameter(entry, save, section, name)
{
    /// <summary>The stored number as the document holds it.</summary>
    public string Index => Current["index"].Value;

    public void Set(int index)
    {
        Current["index"] = index.ToString(CultureInfo.InvariantCulture);
        Saved();
    }
}
