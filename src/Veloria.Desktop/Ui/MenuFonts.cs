using System.Runtime.InteropServices;
using ImGuiNET;
using Veloria.Menu.Toolkit;
using Veloria.Platform;

namespace Veloria.Desktop.Ui;

/// <summary>
/// The menu's typefaces, rasterised at the size they are shown, so text stays sharp at every display scale.
/// The atlas is rebuilt when the canvas scale changes noticeably.
/// </summary>
public sealed unsafe class MenuFonts : IDisposable
{
    public const string RegularResource = "Fonts/OpenSans-Regular";
    public const string SemiboldResource = "Fonts/OpenSans-Semibold";

    // Sizes in canvas units: a row is 44 units high.
    const float BodyUnits = 14.5f, SmallUnits = 12.5f, HeadingUnits = 15.5f, TitleUnits = 18f;

    // A rebuild costs a few milliseconds; small scale changes are drawn with the atlas there is.
    const float RebuildStep = 0.04f;

    // Latin with its supplements and extensions for preset names, and the punctuation the menu shows
    // (the ellipsis of a cut text, typographic quotes and dashes).
    static readonly ushort[] GlyphRanges = [0x0020, 0x024F, 0x2010, 0x2027, 0x2039, 0x203A, 0x20AC, 0x20AC, 0];

    readonly IntPtr regular, semibold, ranges;
    readonly int regularLength, semiboldLength;

    public MenuFonts(IResources resources)
    {
        (regular, regularLength) = Pin(resources, RegularResource);
        (semibold, semiboldLength) = Pin(resources, SemiboldResource);
        ranges = Marshal.AllocHGlobal(GlyphRanges.Length * sizeof(ushort));
        GlyphRanges.CopyTo(new Span<ushort>((void*)ranges, GlyphRanges.Length));
    }

    public float BuiltScale { get; private set; }
    public ImFontPtr Body { get; private set; }
    public ImFontPtr BodyStrong { get; private set; }
    public ImFontPtr Small { get; private set; }
    public ImFontPtr Heading { get; private set; }
    public ImFontPtr Title { get; private set; }

    public ImFontPtr For(TextStyle style) => style switch
    {
        TextStyle.Value or TextStyle.Tab or TextStyle.Button => BodyStrong,
        TextStyle.Heading => Heading,
        TextStyle.Title => Title,
        TextStyle.Caption => Small,
        _ => Body,
    };

    /// <summary>True when the atlas was rebuilt and must be uploaded again.</summary>
    public bool EnsureScale(float scale)
    {
        if (BuiltScale > 0 && Math.Abs(scale - BuiltScale) / BuiltScale < RebuildStep) return false;
        var atlas = ImGui.GetIO().Fonts;
        atlas.Clear();
        Body = Add(atlas, regular, regularLength, ranges, BodyUnits * scale);
        BodyStrong = Add(atlas, semibold, semiboldLength, ranges, BodyUnits * scale);
        Small = Add(atlas, regular, regularLength, ranges, SmallUnits * scale);
        Heading = Add(atlas, semibold, semiboldLength, ranges, HeadingUnits * scale);
        Title = Add(atlas, semibold, semiboldLength, ranges, TitleUnits * scale);
        atlas.Build();
        BuiltScale = scale;
        return true;
    }

    static ImFontPtr Add(ImFontAtlasPtr atlas, IntPtr data, int length, IntPtr glyphs, float pixels)
    {
        var config = new ImFontConfigPtr(ImGuiNative.ImFontConfig_ImFontConfig());
        // The bytes belong to this class and outlive the atlas; ImGui must not free them.
        config.FontDataOwnedByAtlas = false;
        config.OversampleH = 3;
        config.OversampleV = 2;
        config.PixelSnapH = true;
        var font = atlas.AddFontFromMemoryTTF(data, length, MathF.Round(Math.Max(6, pixels)), config, glyphs);
        config.Destroy();
        return font;
    }

    static (IntPtr, int) Pin(IResources resources, string name)
    {
        var bytes = resources.GetBytes(name) ?? throw new InvalidOperationException("The menu font \"" + name + "\" is missing from the resources");
        var memory = Marshal.AllocHGlobal(bytes.Length);
        Marshal.Copy(bytes, 0, memory, bytes.Length);
        return (memory, bytes.Length);
    }

    public void Dispose()
    {
        Marshal.FreeHGlobal(regular);
        Marshal.FreeHGlobal(semibold);
        Marshal.FreeHGlobal(ranges);
    }
}
