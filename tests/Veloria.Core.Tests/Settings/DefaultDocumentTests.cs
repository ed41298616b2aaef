/*
 * Checks the shipped default settings document against what the rest of the program expects from
 * it: section order, parameter kinds, list choices, command buttons, usable values and display
 * conditions. Most tests read one shared parsed document and either look up named entries or walk
 * through all of them with Entries. The last test runs the migrations on a copy of its own and
 * expects no change. Names and values are compared literally, so renaming an entry in the document
 * means changing its readers and these tables together.
 */
using System.Text.RegularExpressions;
using Veloria.Json;
using Veloria.Settings;
using Veloria.Storage;
using static Veloria.Tests.Settings.Documents;

namespace Veloria.Tests.Settings;

public partial class DefaultDocumentTests
{
    /// <summary>
    /// Shared by the tests of this class, so they must not change it; a test that needs to write
    /// takes a fresh copy from Default().
    /// </summary>
    static readonly JsonNode Document = Default();

    /// <summary>
    /// The actions a button may carry. Every_entry_holds_a_usable_value fails for an action that is
    /// missing here, so a new command has to be added to this list as well.
    /// </summary>
    static readonly string[] Commands =
        ["Load", "Delete", "Export", "Import", "NDI", "Information", "Exit", "Load image", "Reset image", "Load file", "Load music", "Apply", "Remove", "Random", "Configure"];

    /// <summary>
    /// The order in the document is the order compared, so a new section has to be inserted here at
    /// its exact place.
    /// </summary>
    [Fact]
    public void Sections_come_in_menu_order_with_Others_last()
    {
        Assert.Equal(
            ["Fluid", "Color", "Bloom", "Sunrays", "Particles", "Chromatic Abb.", "Pixelation", "Scanlines", "Motion", "Neon",
             "Lightning", "Kaleidoscope", "Shake", "Background", "Device", "Autopilot", "Random", "Music", "Output", "Live Wallpaper", "Others"],
            SectionNames(Document));
    }

    /// <summary>
    /// Lists the parameters that code looks up by section and name. Entries of the same section and
    /// kind share a row to keep the table short; a parameter that is listed here cannot be renamed
    /// or change its kind without a failing test.
    /// </summary>
    public static TheoryData<string, string, string> ReliedOnParameters()
    {
        var table = new (string Section, string Kind, string[] Names)[]
        {
            ("Fluid", "float", ["Speed", "Intensity", "Durability", "Force durability", "Movement durability", "Splat Force", "Size", "Vorticity"]),
            ("Fluid", "list", ["Complexity", "Resolution", "Borders"]),
            ("Fluid", "bool", ["Warp", "Nuances", "Invert direction"]),
            ("Color", "list", ["Type", "Color mixing"]),
            ("Color", "imageList", ["Gradient", "Pos. based gradient"]),
            ("Color", "color", ["First", "Second"]),
            ("Color", "float", ["Velocity", "Velocity RGB"]),
            ("Bloom", "bool", ["Enabled", "Spotlight", "Bloom radial"]),
            ("Bloom", "float", ["Intensity", "Threshold"]),
            ("Sunrays", "bool", ["Enabled"]),
            ("Sunrays", "float", ["Density", "Exposure", "Iterations", "Weight"]),
            ("Particles", "bool", ["Enabled", "Blurred"]),
            ("Particles", "float", ["Density"]),
            ("Chromatic Abb.", "bool", ["Enabled"]),
            ("Chromatic Abb.", "float", ["Intensity"]),
            ("Pixelation", "bool", ["Enabled"]),
            ("Pixelation", "float", ["Size"]),
            ("Pixelation", "list", ["Type"]),
            ("Scanlines", "bool", ["Enabled"]),
            ("Scanlines", "float", ["Scanline", "Warp"]),
            ("Motion", "bool", ["Enabled"]),
            ("Motion", "float", ["Intensity"]),
            ("Neon", "bool", ["Enabled", "Neon only"]),
            ("Lightning", "bool", ["Specular"]),
            ("Lightning", "float", ["Specular intensity"]),
            ("Kaleidoscope", "float", ["Segments"]),
            ("Shake", "bool", ["Enabled"]),
            ("Shake", "float", ["Intensity"]),
            ("Background", "list", ["Type"]),
            ("Background", "color", ["Color"]),
            ("Background", "float", ["Intensity"]),
            ("Background", "bool", ["Reactive"]),
            ("Background", "button", ["NDI Sender"]),
            ("Device", "bool", ["Gyrosensor", "Force Touch", "Haptic Feedback"]),
            ("Device", "float", ["Gyro force"]),
            ("Autopilot", "bool", ["Enabled"]),
            ("Autopilot", "list", ["Fingers"]),
            ("Autopilot", "float", ["Speed"]),
            ("Random", "bool", ["Loop", "Random button"]),
            ("Random", "float", ["Loop time"]),
            ("Music", "bool", ["Enabled", "Visualizer", "Waves only"]),
            ("Music", "list", ["Source", "Song", "1st instrument", "2nd instrument", "Octave shift", "Visual mode", "Sync frequencies", "Sync freq."]),
            ("Music", "float", ["Tempo", "Size", "Threshold", "Audio sensitivity", "Mic sensitivity"]),
            ("Output", "bool", ["NDI"]),
            ("Live Wallpaper", "button", ["Set LWP", "Stop LWP"]),
            ("Others", "bool", ["Tap menu", "UI Vibration", "UI Sound", "Screenshot button", "Record button"]),
            ("Others", "list", ["Record quality", "Record format"]),
        };
        // Unfolds the grouped rows into one test case per parameter, so that a failure names the
        // exact entry. The order changes here: the table has the kind in second place, the test
        // takes it last.
        var data = new TheoryData<string, string, string>();
        foreach (var (section, kind, names) in table)
            foreach (var name in names)
                data.Add(section, name, kind);
        return data;
    }

    /// <summary>
    /// Comparing the kind also catches a missing parameter, since such an entry has no type that
    /// could equal the expected one.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReliedOnParameters))]
    public void Every_parameter_that_the_system_reads_is_there_with_its_kind(string section, string parameter, string kind) =>
        Assert.Equal(kind, Document["sections"][section][parameter]["type"].Value);

    /// <summary>
    /// The second argument says which field the readers compare, "name" or "value". "Color/Type"
    /// appears with both, because its names and values differ: "Gradient" goes with
    /// "colorGradient".
    /// </summary>
    [Theory]
    [InlineData("Fluid/Borders", "value", "Walls", "Connected", "No walls")]
    [InlineData("Color/Type", "name", "Gradient", "Two colors", "RGB", "Random Time", "Pos. based gradient")]
    [InlineData("Color/Type", "value", "colorGradient", "twoColors", "RGB", "Random Time", "Pos. based gradient")]
    [InlineData("Color/Color mixing", "value", "Additive", "Lighter Color")]
    [InlineData("Background/Type", "name", "Black", "Image", "Color", "Clock", "NDI")]
    [InlineData("Music/Source", "name", "Preset", "Files", "iTunes", "Mic.")]
    [InlineData("Music/Song", "value", "Tropical", "Trance", "PhaseThree", "All songs")]
    [InlineData("Music/Visual mode", "value", "1", "2", "3", "4", "5", "6")]
    [InlineData("Music/Sync frequencies", "value", "1", "2", "3")]
    [InlineData("Music/Sync freq.", "value", "1", "2", "3")]
    [InlineData("Music/1st instrument", "name", "Pad")]
    [InlineData("Music/2nd instrument", "name", "Piano")]
    [InlineData("Others/Record quality", "value", "1080")]
    [InlineData("Others/Record format", "value", "keepDeviceRatio")]
    [InlineData("Fluid/Complexity", "value", "64", "96", "128", "192", "256")]
    public void Lists_offer_the_choices_that_readers_recognise(string entry, string key, params string[] recognised)
    {
        // Values may be text or numbers in the document. Numbers are turned into text, so a
        // complexity of 64 matches the "64" in the row above.
        var offered = At(Document["sections"], entry)["all"].Select(choice => choice[key].IsString ? choice[key].Value : choice[key].ToString());
        // The document may offer more choices than the recognised ones, but none of those may be
        // missing.
        Assert.Superset(recognised.ToHashSet(), offered.ToHashSet());
    }

    [Fact]
    public void Choices_pair_the_names_and_values_that_readers_compare()
    {
        // The previous test checks names and values apart from each other; this one checks that
        // they belong together. Building the dictionary also throws if two colour types share a
        // name.
        var colorTypes = Document["sections"]["Color"]["Type"]["all"].ToDictionary(c => c["name"].Value, c => c["value"].Value);
        Assert.Equal("colorGradient", colorTypes["Gradient"]);
        Assert.Equal("twoColors", colorTypes["Two colors"]);
        // Exactly one mode may have the value 6, as Single fails for none and for several.
        Assert.Equal("Hit", Document["sections"]["Music"]["Visual mode"]["all"].Single(c => c["value"].Matches(6))["name"].Value);
        // The third dye choice is the largest one the readers take at face value.
        Assert.Equal(1536, Document["sections"]["Fluid"]["Resolution"]["all"][2]["value"].AsInt);
    }

    /// <summary>
    /// Buttons are found by their action and not by their key. The two in "Live Wallpaper" are
    /// stored as "Set LWP" and "Stop LWP", while the actions are "Apply" and "Remove".
    /// </summary>
    [Theory]
    [InlineData("Background", "Load image")]
    [InlineData("Background", "Reset image")]
    [InlineData("Music", "Load file")]
    [InlineData("Output", "NDI")]
    [InlineData("Output", "Information")]
    [InlineData("Random", "Random")]
    [InlineData("Random", "Configure")]
    [InlineData("Live Wallpaper", "Apply")]
    [InlineData("Live Wallpaper", "Remove")]
    public void Sections_carry_their_command_buttons(string section, string action) =>
        Assert.Contains(Document["sections"][section], entry => entry["type"].Matches("button") && entry["action"].Matches(action));

    /// <summary>
    /// Walks through all entries and applies the rules of each kind, so a newly added parameter is
    /// covered without a change here. The messages carry the section and the name, since one test
    /// stands for the whole document.
    /// </summary>
    [Fact]
    public void Every_entry_holds_a_usable_value()
    {
        foreach (var (section, name, entry) in Entries())
        {
            var where = section + " › " + name;
            switch (entry["type"].Value)
            {
                case "float":
                    // The range must not be empty: equal ends would leave a slider nowhere to go.
                    // The current value may lie on either end, as InRange includes both.
                    Assert.True(entry["from"].AsDouble < entry["to"].AsDouble, where + ": empty range");
                    Assert.InRange(entry["current"].AsDouble, entry["from"].AsDouble, entry["to"].AsDouble);
                    break;
                case "bool":
                    Assert.True(entry["current"].IsBool, where);
                    break;
                case "list":
                    // The device rows are filled at run time with the devices there are; shipped, they offer the default.
                    var devices = section == "Music" && name is "Output device" or "Microphone";
                    // One choice is no choice, so a list needs two or more. The two device rows in
                    // "Music" get by with one.
                    Assert.True(entry["all"].Count >= (devices ? 1 : 2), where + ": nothing to choose");
                    // The whole choice is compared as text, so the current entry has to repeat the
                    // name, the value and any other field exactly as the list has them.
                    Assert.Contains(entry["all"], choice => choice.ToString() == entry["current"].ToString());
                    // Two choices with the same name could not be told apart in the menu.
                    Assert.Equal(entry["all"].Count, entry["all"].Select(c => c["name"].Value).Distinct().Count());
                    break;
                case "imageList":
                    // The indices are text and have to run from "0" without gaps in list order;
                    // three images give "0", "1", "2". The current index can then be used as a
                    // position, which the next check limits to the last image.
                    Assert.Equal(Enumerable.Range(0, entry["all"].Count).Select(i => i.ToString()), entry["all"].Select(c => c["index"].Value));
                    Assert.InRange(int.Parse(entry["current"]["index"].Value), 0, entry["all"].Count - 1);
                    break;
                case "color":
                    Assert.Matches(HtmlColor(), entry["current"].Value);
                    break;
                case "button":
                    Assert.Contains(entry["action"].Value, Commands);
                    break;
                // A new kind of entry fails here until it gets rules of its own.
                default:
                    Assert.Fail(where + ": unknown kind " + entry["type"]);
                    break;
            }
        }
    }

    /// <summary>
    /// An entry can depend on up to five others of its section, through showIfName and showIfValue
    /// with no suffix or with 2 to 5. A condition on a misspelt name or on a value that is not
    /// offered could not be met, and the entry would stay hidden.
    /// </summary>
    [Fact]
    public void Every_condition_names_an_entry_of_its_section_and_a_value_it_can_take()
    {
        foreach (var (section, name, entry) in Entries())
            foreach (var suffix in (string[])["", "2", "3", "4", "5"])
            {
                // Each suffix is looked at by itself, so unused ones are passed over and a gap in
                // the numbering does not end the search.
                if (!entry.HasKey("showIfName" + suffix)) continue;
                var other = Document["sections"][section][entry["showIfName" + suffix].Value];
                var wanted = entry["showIfValue" + suffix];
                var where = section + " › " + name + " depends on " + entry["showIfName" + suffix];
                Assert.False(other.IsMissing, where);
                // For a list the wanted value has to be among the choices, compared with "value"
                // and not with "name". Any other target has to be a switch, and the wanted value
                // then has to be true or false.
                if (other["type"].Matches("list"))
                    Assert.Contains(other["all"], choice => JsonNode.SameValue(choice["value"], wanted));
                else
                    Assert.True(other["type"].Matches("bool") && wanted.IsBool, where);
            }
    }

    [Theory]
    [InlineData("Bloom")]
    [InlineData("Sunrays")]
    [InlineData("Particles")]
    [InlineData("Chromatic Abb.")]
    [InlineData("Pixelation")]
    [InlineData("Scanlines")]
    [InlineData("Motion")]
    [InlineData("Neon")]
    [InlineData("Shake")]
    public void Effect_details_show_only_while_the_effect_is_enabled(string section)
    {
        // The switch itself is left out, because it has to stay visible to turn the effect on
        // again. The other members need the condition in the first place, without a suffix;
        // further conditions may follow.
        foreach (var (key, entry) in Document["sections"][section].Members.Where(m => m.Key != "Enabled"))
        {
            Assert.Equal("Enabled", entry["showIfName"].Value);
            Assert.True(entry["showIfValue"].Matches(true), section + " › " + key);
        }
    }

    [Fact]
    public void Every_random_section_switch_is_stored_with_the_classic_four_on()
    {
        var on = new[] { "Fluid", "Color", "Bloom", "Sunrays" };
        // The switches stand at the top level of the document and not inside their section, under
        // the key that the catalogue gives. Sections outside the four have to be stored as false.
        foreach (var row in SectionCatalogue.Shuffled)
            Assert.Equal(on.Contains(row.Name), Document[row.ShuffleKey!].AsBool);
    }

    /// <summary>
    /// Runs for both platforms. If a migration still changed the shipped document, each new user
    /// would start with settings that are rewritten at once.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_default_document_is_already_current(bool android)
    {
        // Run works on the document it is given, so the shared one must not be used here.
        var document = Default();
        var before = document.ToString();
        var preferences = new MemoryPreferences();

        new SettingsMigrations(new EmbeddedResources(), preferences, new Veloria.Platform.MemoryLog(), android, storesDocument: true).Run(document);

        // Comparing the full text also catches a changed order or an added field. The two flags
        // below have to stay unset as well, so the preferences are left without a trace of these
        // migrations.
        Assert.Equal(before, document.ToString());
        Assert.False(preferences.HasKey(SettingsKeys.SizeMigration));
        Assert.False(preferences.HasKey(SettingsKeys.VibMigration));
    }

    /// <summary>
    /// Flattens the sections into one sequence in document order, with the section and the entry's
    /// key beside each entry for use in messages.
    /// </summary>
    static IEnumerable<(string Section, string Name, JsonNode Entry)> Entries() =>
        Document["sections"].Members.SelectMany(section => section.Value.Members.Select(entry => (section.Key, entry.Key, entry.Value)));

    /// <summary>
    /// Accepts a hash sign and exactly six digits in upper case: "#1E4A7A" passes, while "#1e4a7a",
    /// "#FFF" and a form with an alpha part do not.
    /// </summary>
    [GeneratedRegex("^#[0-9A-F]{6}$")]
    private static partial Regex HtmlColor();
}
