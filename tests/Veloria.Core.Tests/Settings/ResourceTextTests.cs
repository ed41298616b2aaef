/*
 * Holds the embedded fragments and gallery presets against the default document, so that an
 * upgraded document ends up with the same entries as a fresh one. The fragment tests parse a
 * resource and compare it with its place in the shared default sections. The gallery tests take
 * their names from the predefined list and load each preset by that name, checking its structure
 * and that its look is not a repeat.
 */
using Veloria.Json;
using static Veloria.Tests.Settings.Documents;

namespace Veloria.Tests.Settings;

public class ResourceTextTests
{
    /// <summary>
    /// Parsed once and shared, so tests must only read it. Since it starts below "sections", the
    /// places in the rows do too, as in "Music/Tempo".
    /// </summary>
    static readonly JsonNode Sections = Default()["sections"];

    // Each upgrade fragment, where the default document holds the same thing, and a member it must have.
    [Theory]
    [InlineData("musicWithVisualizer", "Music", "Visualizer")]
    [InlineData("recorderQuality", "Others/Record quality", "all")]
    [InlineData("posBasedGrad", "Color/Pos. based gradient", "all")]
    [InlineData("secondInstrument", "Music/2nd instrument", "all")]
    [InlineData("firstInstrument", "Music/1st instrument", "all")]
    [InlineData("recordFormat", "Others/Record format", "all")]
    [InlineData("crt", "Scanlines", "Scanline")]
    [InlineData("shake", "Shake", "Intensity")]
    [InlineData("random", "Random", "Loop time")]
    [InlineData("particles_new", "Particles", "Density")]
    [InlineData("pixelation_new", "Pixelation", "Size")]
    [InlineData("neon", "Neon", "Neon only")]
    [InlineData("lightning", "Lightning", "Specular")]
    [InlineData("motion_new", "Motion", "Intensity")]
    [InlineData("musicTempo", "Music/Tempo", "from")]
    [InlineData("octaveShift", "Music/Octave shift", "all")]
    [InlineData("colorColorMixing", "Color/Color mixing", "all")]
    [InlineData("syncFreq", "Music/Sync freq.", "all")]
    [InlineData("musicSong", "Music/Song", "all")]
    [InlineData("ndi", "Output", "NDI")]
    public void Upgrade_fragments_install_what_a_fresh_install_has(string resource, string place, string member)
    {
        var fragment = Parse(resource);
        // Equality alone would also hold if the fragment and the default document both lacked the
        // member, so it is asked for by name first.
        Assert.True(fragment.HasKey(member), resource + " lacks " + member);
        AssertJson(At(Sections, place).ToString(), fragment);
    }

    [Fact]
    public void The_background_fragment_brings_the_NDI_entries_and_every_background_type()
    {
        var fragment = Parse("backgroundNDI");
        // Only these three entries and the type list are compared, not the whole Background
        // section.
        foreach (var name in (string[])["NDI Sender", "Reactive", "Intensity"])
            AssertJson(Sections["Background"][name].ToString(), fragment[name]);
        AssertJson(Sections["Background"]["Type"]["all"].ToString(), fragment["Type"]["all"]);
        // The list comparison would pass if NDI were missing on both sides, so it is looked for
        // separately.
        Assert.Contains(fragment["Type"]["all"], type => type["name"].Matches("NDI"));
    }

    static IEnumerable<string> GalleryList() => Parse("predefinedPresets")["all"].Select(entry => entry["name"].Value);

    /// <summary>
    /// Gives one test case per gallery entry, so a new entry in the list is covered without a
    /// change here.
    /// </summary>
    public static TheoryData<string> GalleryNames() => new(GalleryList());

    [Fact]
    public void The_gallery_is_larger_than_every_old_one_and_is_the_default_gallery()
    {
        var gallery = Parse("predefinedPresets");
        // Stored galleries of 21 presets or fewer are replaced on upgrade, so the shipped one has
        // to be larger or it would count as old itself.
        Assert.True(gallery["all"].Count >= 25);
        // Names must differ because each one is also the resource name its preset is loaded by.
        Assert.Equal(gallery["all"].Count, gallery["all"].Select(e => e["name"].Value).Distinct().Count());
        AssertJson(Default()["Presets"]["Predefined"].ToString(), gallery);
    }

    [Theory]
    [MemberData(nameof(GalleryNames))]
    public void Every_gallery_preset_is_a_complete_sections_object(string name)
    {
        var preset = Parse("Presets/" + name);
        // A preset has the sections at its root, without a "sections" level, and in the same order
        // as the default document.
        Assert.Equal(SectionNames(Default()), preset.Keys);
        // The walk follows the default document: a missing parameter or a different type fails,
        // while an additional parameter in the preset would go unnoticed.
        foreach (var (section, entries) in Sections.Members)
            foreach (var (parameter, entry) in entries.Members)
                Assert.Equal(entry["type"].Value, preset[section][parameter]["type"].Value);
    }

    [Fact]
    public void Every_gallery_preset_has_a_look_of_its_own()
    {
        // LookOf leaves out seven sections, so two presets that differ only in, say, Music count
        // as the same look. The default document's look may not occur either.
        var looks = GalleryList().Select(name => Parse("Presets/" + name)).Select(LookOf).ToList();
        Assert.Equal(looks.Count, looks.Distinct().Count());
        Assert.DoesNotContain(LookOf(Sections), looks);
    }

    // The sections a preset load replaces; the others keep the user's own values.
    static string LookOf(JsonNode sections) => string.Join("|", sections.Members
        .Where(s => s.Key is not ("Music" or "Others" or "Random" or "Device" or "Output" or "Background" or "Autopilot"))
        .Select(s => s.Value.ToString()));
}
