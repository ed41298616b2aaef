using Veloria.Graphics;
using Veloria.Platform;

namespace Veloria.Simulation;

// The clock text as the display pass draws it: one glyph number per character.
public sealed partial class NavierStokesSim
{
    /// <summary>Characters the display pass can draw: enough for "HH:mm:ss".</summary>
    const int ClockGlyphCapacity = 8;

    /// <summary>The glyph number of the colon; digits are their own value, anything else is a blank.</summary>
    const float ColonGlyph = 10, BlankGlyph = -1;

    readonly float[] clockGlyphs = new float[ClockGlyphCapacity];

    void setClockGlyphs(Material m)
    {
        var text = clock is { ActiveInHierarchy: true } shown ? shown.RequireComponent<Clock>().text : "";
        var length = Math.Min(text.Length, ClockGlyphCapacity);
        for (var i = 0; i < ClockGlyphCapacity; i++)
            clockGlyphs[i] = i >= length ? BlankGlyph : text[i] switch
            {
                >= '0' and <= '9' => text[i] - '0',
                ':' => ColonGlyph,
                _ => BlankGlyph,
            };
        m.SetFloatArray("_clockGlyphs", clockGlyphs);
        m.SetInt("_clockLength", length);
    }
}
