/*
 * Turns a colour text into red, green, blue and alpha from 0 to 1. Text without a leading '#' is
 * looked up by name; hex digits are read as one number, from which each channel is cut by its
 * position, counted from the right.
 */
using System.Globalization;
using System.Numerics;

namespace Veloria.Simulation;

/// <summary>Colour texts of the settings document: "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
public static class HtmlColor
{
    /// <summary>
    /// Names match in any case, and a name repeated here would overwrite the earlier entry without
    /// an error.
    /// </summary>
    static readonly Dictionary<string, Vector4> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new(1, 0, 0, 1),
        ["cyan"] = new(0, 1, 1, 1),
        ["blue"] = new(0, 0, 1, 1),
        ["darkblue"] = new(0, 0, 160 / 255f, 1),
        ["lightblue"] = new(173 / 255f, 216 / 255f, 230 / 255f, 1),
        ["purple"] = new(128 / 255f, 0, 128 / 255f, 1),
        ["yellow"] = new(1, 1, 0, 1),
        ["lime"] = new(0, 1, 0, 1),
        ["fuchsia"] = new(1, 0, 1, 1),
        ["magenta"] = new(1, 0, 1, 1),
        ["white"] = new(1, 1, 1, 1),
        ["silver"] = new(192 / 255f, 192 / 255f, 192 / 255f, 1),
        ["grey"] = new(128 / 255f, 128 / 255f, 128 / 255f, 1),
        ["gray"] = new(128 / 255f, 128 / 255f, 128 / 255f, 1),
        ["black"] = new(0, 0, 0, 1),
        ["orange"] = new(1, 165 / 255f, 0, 1),
        ["brown"] = new(165 / 255f, 42 / 255f, 42 / 255f, 1),
        ["maroon"] = new(128 / 255f, 0, 0, 1),
        ["green"] = new(0, 128 / 255f, 0, 1),
        ["olive"] = new(128 / 255f, 128 / 255f, 0, 1),
        ["navy"] = new(0, 0, 128 / 255f, 1),
        ["teal"] = new(0, 128 / 255f, 128 / 255f, 1),
        ["aqua"] = new(0, 1, 1, 1),
    };

    /// <summary>
    /// On false the colour is all zeros, transparent black, so check the result before using it.
    /// </summary>
    public static bool TryParse(string? text, out Vector4 color)
    {
        color = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        if (!text.StartsWith('#')) return Named.TryGetValue(text, out color);
        var hex = text[1..];
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        // The digit count has to choose the layout, since the number loses leading zeros: "#00F"
        // and "#00000F" both parse to 15 but mean blue 1 and 15/255.
        switch (hex.Length)
        {
            case 3: color = new(Nibble(v, 2), Nibble(v, 1), Nibble(v, 0), 1); return true;
            case 4: color = new(Nibble(v, 3), Nibble(v, 2), Nibble(v, 1), Nibble(v, 0)); return true;
            case 6: color = new(Byte(v, 2), Byte(v, 1), Byte(v, 0), 1); return true;
            case 8: color = new(Byte(v, 3), Byte(v, 2), Byte(v, 1), Byte(v, 0)); return true;
            default: return false;
        }
    }

    /// <summary>
    /// Times 17 doubles the digit, so 8 becomes 136 (0x88) and F reaches the full 255.
    /// </summary>
    static float Nibble(uint v, int index) => ((v >> (index * 4)) & 0xF) * 17 / 255f;

    static float Byte(uint v, int index) => ((v >> (index * 8)) & 0xFF) / 255f;
}
