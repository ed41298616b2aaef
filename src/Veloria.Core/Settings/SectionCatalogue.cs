namespace Veloria.Settings;

/// <summary>The keys of the menu's three tabs, as the preferences store keeps the selected one.</summary>
public static class SectionTabs
{
    public const string Look = "look", Behaviour = "behaviour", Sound = "sound";
}

/// <summary>
/// An entry that the bench's "all_effects" configuration switches on and "no_effects" off: a switch goes to true
/// and false, a number (<paramref name="Amount"/> given) to that amount and 0.
/// </summary>
public sealed record BenchSwitch(string Parameter, int? Amount = null);

/// <summary>
/// One section of the settings document and what the app does with it as a whole.
/// </summary>
/// <param name="Tab">The menu tab that shows its panel (<see cref="SectionTabs"/>).</param>
/// <param name="Reroll">Its place in random mode's reroll order (draws are taken in that order), or null when random mode leaves it alone.</param>
/// <param name="Shuffle">Its place in the shuffle-sections panel, or null when the panel has no switch for it.</param>
/// <param name="Bench">The entries the bench's effect configurations switch; none for a section they leave as it is.</param>
public sealed record SectionRow(string Name, string Tab, int? Reroll = null, int? Shuffle = null, BenchSwitch[]? Bench = null)
{
    /// <summary>The root key of the document that holds its shuffle switch ("Random" and the section name), or null without one.</summary>
    public string? ShuffleKey => Shuffle == null ? null : SectionCatalogue.ShufflePrefix + Name;

    public IReadOnlyList<BenchSwitch> BenchSwitches => Bench ?? [];
}

/// <summary>
/// Every section of the settings document in the document's order, and per section its tab, whether random mode
/// rerolls it, whether the shuffle panel offers it and what the bench switches in it. Every list of section names
/// reads this table, so a new section (a new effect) is one row here.
/// </summary>
public static class SectionCatalogue
{
    /// <summary>The start of a shuffle switch's root key; the section name follows.</summary>
    public const string ShufflePrefix = "Random";

    const string Look = SectionTabs.Look, Behaviour = SectionTabs.Behaviour, Sound = SectionTabs.Sound;

    public static readonly IReadOnlyList<SectionRow> All =
    [
        new("Fluid", Behaviour, Reroll: 1, Shuffle: 1, Bench: [new("Nuances")]),
        new("Color", Behaviour, Reroll: 2, Shuffle: 2),
        new("Bloom", Look, Reroll: 3, Shuffle: 3, Bench: [new("Enabled"), new("Bloom radial")]),
        new("Sunrays", Look, Reroll: 4, Shuffle: 4, Bench: [new("Enabled")]),
        new("Particles", Look, Reroll: 5, Shuffle: 5, Bench: [new("Enabled"), new("Blurred")]),
        new("Chromatic Abb.", Look, Reroll: 6, Shuffle: 6, Bench: [new("Enabled")]),
        new("Pixelation", Look, Reroll: 7, Shuffle: 7, Bench: [new("Enabled")]),
        new("Scanlines", Look, Reroll: 8, Shuffle: 8, Bench: [new("Enabled")]),
        new("Motion", Look, Reroll: 12, Shuffle: 10, Bench: [new("Enabled")]),
        new("Neon", Look, Reroll: 10, Shuffle: 12, Bench: [new("Enabled")]),
        new("Lightning", Look, Reroll: 11, Shuffle: 13, Bench: [new("Specular")]),
        new("Kaleidoscope", Look, Reroll: 13, Shuffle: 11, Bench: [new("Segments", Amount: 6)]),
        new("Shake", Look, Bench: [new("Enabled")]),
        new("Background", Behaviour, Reroll: 9, Shuffle: 9),
        new("Device", Behaviour),
        new("Autopilot", Behaviour),
        new("Random", Behaviour),
        new("Music", Sound),
        new("Output", Behaviour),
        new("Live Wallpaper", Behaviour),
        new("Others", Behaviour),
    ];

    /// <summary>The sections of one tab, in document order.</summary>
    public static IEnumerable<string> OnTab(string tab) => All.Where(r => r.Tab == tab).Select(r => r.Name);

    /// <summary>The sections random mode rerolls, in the order it rerolls them.</summary>
    public static readonly IReadOnlyList<SectionRow> Rerolled = [.. All.Where(r => r.Reroll != null).OrderBy(r => r.Reroll)];

    /// <summary>The sections the shuffle panel offers a switch for, in the panel's order.</summary>
    public static readonly IReadOnlyList<SectionRow> Shuffled = [.. All.Where(r => r.Shuffle != null).OrderBy(r => r.Shuffle)];
}
