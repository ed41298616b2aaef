/*
 * Checks when a menu row is shown, given the showIfName and showIfValue conditions on its entry.
 * The first two tests call the rule and its value comparison directly on small JSON texts. The
 * others start a MenuScene, play script events such as toggles and list choices, and look at the
 * row objects: whether they are active, and how far their growth has come, which Shape reads as
 * height and opacity. A scene's document and preferences are set up in the callbacks given to
 * Start, because the menu is already built when it returns.
 */
using Veloria.Tests.Fakes;
using Veloria.Json;
using Veloria.Menu;

namespace Veloria.Tests.Menu;

public class ConditionalVisibilityTests
{
    // A section with a switch, a list whose choices carry values, and a second switch.
    const string Section = """
        {"Enabled": {"type": "bool", "current": true},
         "Reactive": {"type": "bool", "current": false},
         "Type": {"type": "list", "current": {"name": "Image", "value": "img"}},
         "Mode": {"type": "list", "current": {"name": "Bins", "value": 6}},
         "Kind": {"type": "text", "current": "Plain"}}
        """;

    /// <summary>
    /// A row shows when the conditions that hold are as many as those present, less one for each
    /// condition naming the same entry as the one just before it. Type ndi, Type img, Enabled true:
    /// three present, one repeat, so two are needed, and img and Enabled supply them. With Enabled
    /// between the two Type conditions there is no repeat, three are needed and only two hold.
    /// </summary>
    [Theory]
    // One condition: a switch matches through its text, a list through its choice's value.
    [InlineData("""{"showIfName": "Enabled", "showIfValue": true}""", true)]
    [InlineData("""{"showIfName": "Reactive", "showIfValue": true}""", false)]
    [InlineData("""{"showIfName": "Type", "showIfValue": "img"}""", true)]
    [InlineData("""{"showIfName": "Type", "showIfValue": "Image"}""", false)]
    [InlineData("""{"showIfName": "Mode", "showIfValue": 6}""", true)]
    [InlineData("""{"showIfName": "Kind", "showIfValue": "Plain"}""", true)]
    // Consecutive conditions on one entry are alternatives.
    [InlineData("""{"showIfName": "Type", "showIfValue": "ndi", "showIfName2": "Type", "showIfValue2": "img"}""", true)]
    [InlineData("""{"showIfName": "Type", "showIfValue": "ndi", "showIfName2": "Type", "showIfValue2": "color"}""", false)]
    // Conditions on different entries must all hold.
    [InlineData("""{"showIfName": "Type", "showIfValue": "img", "showIfName2": "Enabled", "showIfValue2": true}""", true)]
    [InlineData("""{"showIfName": "Type", "showIfValue": "img", "showIfName2": "Reactive", "showIfValue2": true}""", false)]
    [InlineData("""{"showIfName": "Type", "showIfValue": "ndi", "showIfName2": "Type", "showIfValue2": "img", "showIfName3": "Enabled", "showIfValue3": true}""", true)]
    [InlineData("""{"showIfName": "Type", "showIfValue": "ndi", "showIfName2": "Type", "showIfValue2": "img", "showIfName3": "Reactive", "showIfValue3": true}""", false)]
    // Conditions on one entry that are not consecutive must all hold, which one entry cannot.
    [InlineData("""{"showIfName": "Type", "showIfValue": "img", "showIfName2": "Enabled", "showIfValue2": true, "showIfName3": "Type", "showIfValue3": "ndi"}""", false)]
    // Conditions 4 and 5 count when the row is built.
    [InlineData("""{"showIfName": "Enabled", "showIfValue": true, "showIfName4": "Reactive", "showIfValue4": true}""", false)]
    [InlineData("""{"showIfName": "Enabled", "showIfValue": true, "showIfName5": "Mode", "showIfValue5": 6}""", true)]
    public void The_build_time_rule_counts_holding_conditions_against_present_ones_less_repeats(string conditions, bool visible)
    {
        var menu = new UIStateMachineFluid();

        Assert.Equal(visible, menu.showItem(JsonNode.Parse(Section), JsonNode.Parse(conditions)));
    }

    /// <summary>
    /// Numbers compare by value, so 2 equals 2.0, but a text never equals a number. Two equal
    /// switches come out unequal, so a condition on a switch cannot be decided by this comparison
    /// of the raw values.
    /// </summary>
    [Theory]
    [InlineData("true", "true", false)]
    [InlineData("\"a\"", "\"a\"", true)]
    [InlineData("2", "2.0", true)]
    [InlineData("\"2\"", "2", false)]
    [InlineData("null", "null", true)]
    [InlineData("{}", "{}", false)]
    public void Json_equality_matches_texts_and_numbers_but_never_switches_or_containers(string a, string b, bool equal) =>
        Assert.Equal(equal, ConditionValues.JsonEqual(JsonNode.Parse(a), JsonNode.Parse(b)));

    [Fact]
    public void Bloom_details_grow_in_when_bloom_is_switched_on_and_vanish_at_once_when_switched_off()
    {
        // Bloom is switched off in the document before the menu is built, so its dependent rows
        // start out inactive.
        using var scene = MenuScene.Start(d => d["sections"]["Bloom"]["Enabled"]["current"] = false);
        scene.Toggle.open();
        var intensity = scene.RowObject("Bloom", "Intensity");
        Assert.False(intensity.ActiveSelf);

        scene.Play(new MenuScriptEvent("toggle") { Section = "Bloom", Param = "Enabled" });

        Assert.True(intensity.ActiveSelf);
        // The row is active at once but begins with no height and fully transparent; the growth
        // needs frames to pass.
        Assert.Equal((0f, 0f), Shape(intensity));
        scene.Frame(6);
        var (height, alpha) = Shape(intensity);
        // Six frames in, the row must be strictly between its end states, which tells a gradual
        // growth from a jump. The further quarter second is enough to finish it.
        Assert.InRange(height, 1, MenuCanvas.RowHeight - 1);
        Assert.InRange(alpha, 0.2f, 0.6f);
        scene.Seconds(0.25);
        Assert.Equal((MenuCanvas.RowHeight, 1f), Shape(intensity));

        scene.Play(new MenuScriptEvent("toggle") { Section = "Bloom", Param = "Enabled" });

        // No time is played between the switch and this check, so hiding has no shrinking phase to
        // wait for.
        Assert.False(intensity.ActiveSelf);
        Assert.All(new[] { "Threshold", "Spotlight", "Bloom radial" }, p => Assert.False(scene.RowObject("Bloom", p).ActiveSelf));
    }

    [Fact]
    public void A_list_with_alternative_values_shows_its_dependents_for_either_value()
    {
        // Background belongs to the "behaviour" tab, while a first start selects "look". The
        // preference must be set before the start or RowObject would have no such row to find.
        using var scene = MenuScene.Start(prepare: fakes => fakes.Preferences.SetString(MenuKeys.SelectedTab, "behaviour"));
        scene.Toggle.open();
        var reactive = scene.RowObject("Background", "Reactive");
        var intensity = scene.RowObject("Background", "Intensity");

        scene.Play(new MenuScriptEvent("select") { Section = "Background", Param = "Type", Title = "Image" });
        Assert.True(reactive.ActiveSelf);
        // The third condition, "Reactive" on, is still missing.
        Assert.False(intensity.ActiveSelf);

        // Intensity needs a suitable Type and Reactive on, so this second step is what completes
        // its conditions.
        scene.Play(new MenuScriptEvent("toggle") { Section = "Background", Param = "Reactive" });
        Assert.True(intensity.ActiveSelf);

        scene.Play(new MenuScriptEvent("select") { Section = "Background", Param = "Type", Title = "Black" });
        // Black matches neither alternative for Type. Intensity goes as well, although Reactive
        // was switched on a moment ago.
        Assert.False(reactive.ActiveSelf);
        Assert.False(intensity.ActiveSelf);
    }

    [Fact]
    public void Changing_a_list_to_another_value_that_keeps_a_row_shown_plays_its_growth_again()
    {
        using var scene = MenuScene.Start(prepare: fakes =>
        {
            fakes.Preferences.SetString(MenuKeys.SelectedTab, "behaviour");
            // The choice "NDI" is offered only with the runtime.
            fakes.Ndi = new FakeNdi();
        });
        scene.Toggle.open();
        scene.Play(new MenuScriptEvent("select") { Section = "Background", Param = "Type", Title = "Image" });
        // Lets the first growth finish. Only from full height does a later reading of zero prove
        // that the growth was started again.
        scene.Seconds(0.5);
        var reactive = scene.RowObject("Background", "Reactive");
        Assert.Equal(MenuCanvas.RowHeight, Shape(reactive).Height);

        scene.Play(new MenuScriptEvent("select") { Section = "Background", Param = "Type", Title = "NDI" });

        // Reactive is shown for Image and for NDI alike, so its visibility never changed; the new
        // choice alone sent it back to the start of its growth.
        Assert.Equal((0f, 0f), Shape(reactive));
    }

    [Fact]
    public void An_entry_with_a_value_but_no_name_to_compare_is_always_shown()
    {
        using var scene = MenuScene.Start(d =>
        {
            d["sections"]["Bloom"]["Enabled"]["current"] = false;
            // Removes only the name and leaves showIfValue behind. Intensity keeps its whole
            // condition and serves as the control: with Bloom off it must be hidden while
            // Threshold shows.
            d["sections"]["Bloom"]["Threshold"].Remove("showIfName");
        });

        Assert.True(scene.Row("Bloom", "Threshold")["visible"].AsBool);
        Assert.False(scene.Row("Bloom", "Intensity")["visible"].AsBool);
    }

    [Fact]
    public void A_slider_named_by_a_condition_changes_its_dependents_only_at_the_next_rebuild()
    {
        using var scene = MenuScene.Start(d =>
        {
            // With a range from 0 to 2 the slider fraction 0.5 used below gives exactly 1, the
            // value Threshold now waits for.
            d["sections"]["Bloom"]["Intensity"]["from"] = 0;
            d["sections"]["Bloom"]["Intensity"]["to"] = 2;
            d["sections"]["Bloom"]["Threshold"]["showIfName"] = "Intensity";
            d["sections"]["Bloom"]["Threshold"]["showIfValue"] = 1;
        });
        scene.Toggle.open();
        Assert.False(scene.RowObject("Bloom", "Threshold").ActiveSelf);

        scene.Play(new MenuScriptEvent("slider") { Section = "Bloom", Param = "Intensity", Fraction = 0.5f });
        Assert.Equal(1, scene.Sections["Bloom"]["Intensity"]["current"].AsDouble, 6);
        // The value is already stored, yet the dependent row stays hidden: moving a slider does
        // not evaluate conditions again, as a toggle or a list choice does.
        Assert.False(scene.RowObject("Bloom", "Threshold").ActiveSelf);

        scene.Menu.createMenuItems();
        // Looks the row up afresh after the rebuild; do not rely on a row object fetched before
        // it.
        Assert.True(scene.RowObject("Bloom", "Threshold").ActiveSelf);
    }

    /// <summary>
    /// Reads the two values the growth animates. A row without a LayoutElement or a CanvasGroup
    /// makes the test fail here with a null reference.
    /// </summary>
    static (float Height, float Alpha) Shape(Veloria.Engine.SceneObject row) =>
        (row.GetComponent<Veloria.Menu.Toolkit.LayoutElement>()!.preferredHeight, row.GetComponent<Veloria.Menu.Toolkit.CanvasGroup>()!.alpha);
}
