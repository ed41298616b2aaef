/*
 * Drives a complete menu scene to check the preset gallery, the switches that choose which
 * sections get randomized, and the names under which presets can be saved. A test starts a
 * MenuScene, if needed with an edited document or changed fakes, acts on it through Play, and
 * reads the outcome from scene objects, the live Document, the Stored copy or the log. Tile checks
 * go through Tiles, which opens the menu and steps a frame before it looks. One test needs no
 * scene and asks the embedded resources directly.
 */
using Veloria.Engine;
using Veloria.Gallery;
using Veloria.Menu;
using Veloria.Menu.Toolkit;
using Veloria.RandomMode;
using Veloria.Settings;
using Veloria.Tests.Menu;

namespace Veloria.Tests.Gallery;

public class GalleryTests
{
    // The tiles are built when the row first shows, which is when the menu opens.
    static List<SceneObject> Tiles(MenuScene scene)
    {
        scene.Toggle.open();
        scene.Frame();
        // The gallery row is recognised by its AlgorithmChooser, and Single throws unless exactly
        // one row has it. Inactive children are dropped, so counts and indexes refer to shown
        // tiles.
        return scene.Menu.contentWrapper!.Children.SelectMany(p => p.Children)
            .Single(r => r.GetComponent<AlgorithmChooser>() != null).Children.Where(t => t.ActiveSelf).ToList();
    }

    [Fact]
    public void The_gallery_shows_one_tile_with_picture_and_name_per_listed_preset_in_list_order()
    {
        using var scene = MenuScene.Start().Frame();
        // The expected names come from the scene's own document, so the comparison follows its
        // order without a second list to maintain.
        var names = scene.Document["Presets"]["Predefined"]["all"].Select(e => e["name"].Value).ToList();

        var tiles = Tiles(scene);

        // Without a lower bound, two empty lists would compare equal and the test would prove
        // nothing.
        Assert.True(names.Count >= 25);
        // Tile layout matters here: child 1 is the name, and the picture sits on the first child
        // of child 0.
        Assert.Equal(names, tiles.Select(t => t.Children[1].GetComponent<UiText>()!.text));
        Assert.All(tiles, t => Assert.NotNull(t.Children[0].Children[0].GetComponent<UiImage>()!.picture));
        Assert.False(scene.Log.Contains("Mode texture not found"));
    }

    [Fact]
    public void A_tap_on_a_tile_loads_that_preset_and_keeps_the_kept_sections_and_the_preset_list()
    {
        using var scene = MenuScene.Start(d =>
        {
            // Values set before the start give the load something it could overwrite; 42 must
            // still be stored afterwards.
            d["sections"]["Random"]["Loop time"]["current"] = 42;
            d["sections"]["Autopilot"]["Enabled"]["current"] = true;
        });
        // Taken as text before the load, so later changes to the node can't alter the expected
        // value.
        var chooser = scene.Document["Presets"]["Choose ..."].ToString();
        Tiles(scene);
        var preset = Veloria.Json.JsonNode.Parse(new Veloria.Storage.EmbeddedResources().GetText("Presets/Lava Lamp")!);

        scene.Play(new MenuScriptEvent(MenuScriptEvent.Gallery) { Title = "Lava Lamp" });

        Assert.Equal(preset["Color"]["Type"]["current"].ToString(), scene.Stored["sections"]["Color"]["Type"]["current"].ToString());
        // Read from the solver rather than the document, which shows that the preset reached the
        // running simulation.
        Assert.Equal(preset["Fluid"]["Vorticity"]["current"].AsFloat, scene.Sim.Solver.Vorticity);
        Assert.Equal(42, scene.Stored["sections"]["Random"]["Loop time"]["current"].AsInt);
        Assert.Equal(chooser, scene.Document["Presets"]["Choose ..."].ToString());
        Assert.Equal("Preset loaded", scene.Canvas.FindChild(UINotificationManager.ObjectName)!.GetComponent<NotificationManager>()!.Current?.Title);
        // The new look rests a moment before the autopilot stirs it; the menu shows it, tiles and all.
        Assert.Equal(1f, scene.Host.MainCamera!.GetComponent<Veloria.Autopilot.TouchAutoPilot>()!.pauseTimer, 0.05f);
        // An exact count, so a longer or shorter preset list in the starting document changes this
        // number.
        Assert.Equal(30, Tiles(scene).Count);
    }

    [Fact]
    public void A_preset_without_a_picture_keeps_its_tile_and_says_so()
    {
        // Added at the end of the list, so its tile is the last one.
        using var scene = MenuScene.Start(d => d["Presets"]["Predefined"]["all"].Add(new Veloria.Json.JsonObject { ["name"] = "Nowhere" })).Frame();

        var last = Tiles(scene)[^1];

        Assert.Equal("Nowhere", last.Children[1].GetComponent<UiText>()!.text);
        Assert.Null(last.Children[0].Children[0].GetComponent<UiImage>()!.picture);
        Assert.True(scene.Log.Contains("Mode texture not found"));
    }

    [Fact]
    public void Every_gallery_preset_ships_its_picture_and_its_sections()
    {
        var resources = new Veloria.Storage.EmbeddedResources();
        var gallery = Veloria.Json.JsonNode.Parse(resources.GetText("predefinedPresets")!)["all"];
        Assert.All(gallery, e =>
        {
            // A preset's name doubles as the suffix of its picture and preset resources; passing
            // it as the message tells which entry failed.
            Assert.True(resources.Exists(AlgorithmChooser.PicturePrefix + e["name"].Value), e["name"].Value);
            Assert.True(resources.Exists(AlgorithmChooser.PresetPrefix + e["name"].Value), e["name"].Value);
        });
    }

    [Fact]
    public void A_section_switch_shows_the_stored_flag_and_stores_a_change_at_once()
    {
        using var scene = MenuScene.Start(d =>
        {
            // One flag is missing and one is on, which covers both the off state of an absent flag
            // and a stored true.
            d.Remove("RandomNeon");
            d["RandomFluid"] = true;
        }, fakes => fakes.Preferences.SetString(MenuKeys.SelectedTab, "behaviour"));
        scene.Toggle.open();
        scene.Play(new MenuScriptEvent(MenuScriptEvent.Button) { Section = "Random", Label = "Configure" }).Frame();

        var switches = scene.Menu.randomizeConfigure!.FindChild(MenuOverlays.SwitchesName)!.Children.Where(c => c.ActiveSelf).ToList();
        Assert.Equal(RandomizeOptions.Sections, switches.Select(s => s.ChildText(RandomizeOptions.OnLabel)));
        Assert.Equal(RandomizeOptions.Sections, switches.Select(s => s.ChildText(RandomizeOptions.OffLabel)));
        Assert.True(switches.Single(s => s.Name == "Fluid").GetComponent<UiToggle>()!.isOn);
        Assert.False(switches.Single(s => s.Name == "Neon").GetComponent<UiToggle>()!.isOn);

        scene.Play(new MenuScriptEvent(MenuScriptEvent.RandomSection) { Section = "Neon" });

        // Both copies are read with no frame in between, so a delayed save would fail here.
        Assert.True(scene.Document["RandomNeon"].AsBool);
        Assert.True(scene.Stored["RandomNeon"].AsBool);
    }

    /// <summary>
    /// Superscript two is a number character but no decimal digit, so "x²" is refused, as are
    /// spaces, underscores, dots and slashes.
    /// </summary>
    [Theory]
    [InlineData("Aurora2", "Preset saved")]
    [InlineData("Ärger", "Preset saved")]
    [InlineData("漢字", "Preset saved")]
    [InlineData("Δέλτα9", "Preset saved")]
    [InlineData("my preset", "Invalid name")]
    [InlineData("my_preset", "Invalid name")]
    [InlineData("a/b", "Invalid name")]
    [InlineData("v1.2", "Invalid name")]
    [InlineData("..", "Invalid name")]
    [InlineData("x²", "Invalid name")]
    [InlineData("", "Empty name")]
    public void Preset_names_are_letters_of_any_script_and_decimal_digits(string name, string title)
    {
        using var scene = MenuScene.Start();
        scene.Toggle.open();
        scene.Frame();

        scene.Play(new MenuScriptEvent(MenuScriptEvent.Type) { Section = "Presets", Param = UIStateMachineFluid.PresetInputName, Text = name });

        Assert.Equal(title, scene.Canvas.FindChild(UINotificationManager.ObjectName)!.GetComponent<NotificationManager>()!.Current?.Title ?? "");
        var field = scene.RowObject("Presets", UIStateMachineFluid.PresetInputName).Child<UiInputField>("InputField")!;
        // The field is emptied only after a save; a refused name stays in it.
        Assert.Equal(title == "Preset saved" ? "" : name, field.text);
    }
}
