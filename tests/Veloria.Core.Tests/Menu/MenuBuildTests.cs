/*
 * Checks how the menu is built from the settings document: which panels a tab shows and in what
 * order, what each row displays, and how damaged entries are handled. Most tests choose the tab
 * through the SelectedTab preference before the scene starts, since only that tab's panels are
 * created. Results are read from the contentWrapper children, from the scene's row descriptions,
 * or from the stored document, because building also writes corrected values back. Selector and
 * Control find a single control by its section and parameter.
 */
using Veloria.Json;
using Veloria.Menu;
using Veloria.Menu.Toolkit;

namespace Veloria.Tests.Menu;

public class MenuBuildTests
{
    /// <summary>
    /// An unknown tab name is no error: it simply yields no panels.
    /// </summary>
    [Theory]
    [InlineData("look", new[] { "Presets", "Bloom", "Sunrays", "Particles", "Chromatic Abb.", "Pixelation", "Scanlines", "Motion", "Neon", "Lightning", "Kaleidoscope", "Shake" })]
    [InlineData("behaviour", new[] { "Fluid", "Color", "Background", "Device", "Autopilot", "Random", "Output", "Live Wallpaper", "Others" })]
    [InlineData("sound", new[] { "Music" })]
    [InlineData("elsewhere", new string[0])]
    public void A_tab_shows_its_sections_in_document_order(string tab, string[] panels)
    {
        using var scene = MenuScene.Start(prepare: fakes => fakes.Preferences.SetString(MenuKeys.SelectedTab, tab));

        Assert.Equal(panels, scene.Menu.contentWrapper!.Children.Select(p => p.Name));
    }

    [Fact]
    public void The_first_start_selects_the_look_tab()
    {
        using var scene = MenuScene.Start();

        Assert.Equal("look", scene.Preferences.String(MenuKeys.SelectedTab));
    }

    [Fact]
    public void Panels_follow_the_document_not_the_tab_list()
    {
        // "Shake" moved before "Bloom" in the document moves its panel too.
        using var scene = MenuScene.Start(document: d =>
        {
            // Held before the sections are replaced, then inserted first in a new object, because
            // member order is what decides panel order.
            var shake = d["sections"]["Shake"];
            var rest = d["sections"].Members.Where(m => m.Key != "Shake").ToList();
            var sections = new JsonObject { ["Shake"] = shake };
            foreach (var (key, value) in rest) sections[key] = value;
            d["sections"] = sections;
        });

        // Presets still leads although Shake is now the first section; only the order among the
        // sections has changed.
        Assert.Equal(["Presets", "Shake", "Bloom"], scene.Menu.contentWrapper!.Children.Take(3).Select(p => p.Name));
    }

    [Fact]
    public void Others_ends_with_the_tutorial_contact_and_exit_rows()
    {
        using var scene = MenuScene.Start(prepare: fakes => fakes.Preferences.SetString(MenuKeys.SelectedTab, "behaviour"), resources: MenuScene.WithLinks());

        // The closing rows are checked from the end, so settings added earlier in the section
        // don't disturb this test.
        var others = scene.Menu.contentWrapper!.Children.Single(p => p.Name == "Others");
        var tail = others.Children.TakeLast(3).ToList();
        Assert.Equal(["TutorialRow", "ContactRow", "ButtonRow"], tail.Select(r => r.Name));
        Assert.Equal(("Exit", "button", "Exit", true), (scene.Row("Others", "Exit")["param"].Value, scene.Row("Others", "Exit")["kind"].Value,
            scene.Row("Others", "Exit")["value"].Value, scene.Row("Others", "Exit")["visible"].AsBool));
    }

    [Fact]
    public void Rows_carry_their_kind_and_value_and_skip_the_hidden_switches()
    {
        using var scene = MenuScene.Start(prepare: fakes => fakes.Preferences.SetString(MenuKeys.SelectedTab, "behaviour"));

        (string Section, string Param, string Kind, string Value)[] expected =
        [
            ("Fluid", "Speed", "slider", "1"),
            ("Fluid", "Complexity", "selector", "Medium"),
            ("Fluid", "Warp", "checkbox", "false"),
            ("Color", "Gradient", "image", "0"),
            ("Color", "First", "color", "#00E5FF"),
            ("Background", "Picture", "button", "Load image"),
        ];
        // One sample per kind of row, each with the text form of its value: a number, a title, a
        // flag, an index, a colour or a button label.
        foreach (var (section, param, kind, value) in expected)
        {
            var row = scene.Row(section, param);
            Assert.Equal((kind, value), (row["kind"].Value, row["value"].Value));
        }
        // These switches exist in the document but must not appear as rows on this platform.
        var device = scene.Rows.Where(r => r["section"].Value == "Device").Select(r => r["param"].Value);
        Assert.DoesNotContain("Force Touch", device);
        Assert.DoesNotContain("Haptic Feedback", device);
        // Without the NDI runtime "Output" keeps only the row that says why.
        Assert.Equal(["About NDI"], scene.Rows.Where(r => r["section"].Value == "Output" && r["kind"].Value != "heading").Select(r => r["param"].Value));
    }

    [Fact]
    public void The_music_source_leaves_out_tunes_and_a_left_out_current_shows_the_title_before()
    {
        // The current choice is the one entry the selector leaves out, so it can't be shown as it
        // stands.
        using var scene = MenuScene.Start(
            document: d => d["sections"]["Music"]["Source"]["current"] = new JsonObject { ["name"] = "iTunes", ["value"] = "iTunes" },
            prepare: fakes => fakes.Preferences.SetString(MenuKeys.SelectedTab, "sound"));

        var selector = Selector(scene, "Music", "Source");
        Assert.Equal(["Preset", "Files", "Mic.", "Desktop"], selector.items);
        // With iTunes gone from the list, the selector falls back to the title before it instead
        // of showing nothing.
        Assert.Equal("Files", selector.CurrentTitle);
    }

    [Fact]
    public void Building_the_menu_writes_colours_back_in_six_digit_form()
    {
        using var scene = MenuScene.Start(
            document: d =>
            {
                d["sections"]["Color"]["First"]["current"] = "#0f8";
                d["sections"]["Color"]["Second"]["current"] = "not a colour";
            },
            prepare: fakes => fakes.Preferences.SetString(MenuKeys.SelectedTab, "behaviour"));

        // Each short digit is doubled, so #0f8 becomes 00, FF, 88. Text that can't be read as a
        // colour becomes black.
        Assert.Equal("#00FF88", scene.Stored["sections"]["Color"]["First"]["current"].Value);
        Assert.Equal("#000000", scene.Stored["sections"]["Color"]["Second"]["current"].Value);
    }

    [Fact]
    public void Malformed_entries_cost_their_own_row_and_one_log_line()
    {
        // Changed behind the menu's back: a stored document of this shape is mended before the menu sees it.
        using var scene = MenuScene.Start(prepare: fakes => fakes.Preferences.SetString(MenuKeys.SelectedTab, "behaviour"));
        var fluid = scene.Sections["Fluid"];
        // Four separate faults follow: a selector without its list, a slider whose range has zero
        // length, an unknown row type, and a section that is a number instead of an object.
        fluid["Borders"].Remove("all");
        fluid["Speed"]["to"] = fluid["Speed"]["from"].AsDouble;
        fluid["Odd"] = new JsonObject { ["type"] = "wheel", ["current"] = 1 };
        scene.Sections["Device"] = 5;
        // The menu was already built from the intact document, so it has to be built again to meet
        // the faults.
        scene.Menu.createMenuItems();

        var errors = scene.Log.Errors.Where(e => e.StartsWith("Menu", StringComparison.Ordinal)).ToList();
        // Four faults, four lines: none is passed over and none is reported twice. The prefix
        // filter keeps errors from elsewhere out of the count.
        Assert.Equal(4, errors.Count);
        Assert.Contains(errors, e => e.Contains("\"Borders\"") && e.Contains("no \"all\""));
        Assert.Contains(errors, e => e.Contains("\"Speed\"") && e.Contains("inert"));
        Assert.Contains(errors, e => e.Contains("\"Odd\"") && e.Contains("unknown type"));
        Assert.Contains(errors, e => e.Contains("\"Device\"") && e.Contains("not an object"));
        // The rest of the menu is there, the inert slider does not move and the empty list shows no choice.
        Assert.Equal("", scene.Row("Fluid", "Borders")["value"].Value);
        Assert.False(scene.Menu.contentWrapper!.Children.Single(p => p.Name == "Fluid").Children
            .Single(r => r.ChildText("ParamName") == "Speed").FindChild("Slider")!.GetComponent<UiSlider>()!.interactable);
        // Others comes after the damaged sections, so its presence shows that building went on to
        // the end.
        Assert.Contains(scene.Menu.contentWrapper!.Children, p => p.Name == "Others");
        Assert.DoesNotContain(scene.Menu.contentWrapper!.Children, p => p.Name == "Device");
    }

    internal static HorizontalSelector Selector(MenuScene scene, string section, string param) =>
        Control<HorizontalSelector>(scene, section, param, "Dropdown");

    /// <summary>
    /// Matches on section and parameter together, as a parameter name alone may occur in several
    /// sections. Rows without a SectionName are passed over, and Single throws when the row is
    /// missing or ambiguous.
    /// </summary>
    internal static T Control<T>(MenuScene scene, string section, string param, string child) where T : class =>
        scene.Menu.contentWrapper!.Children.SelectMany(p => p.Children)
            .Single(r => r.GetComponent<SectionName>()?.sectionName == section && r.ChildText("ParamName") == param)
            .FindChild(child)!.GetComponent<T>()!;
}
