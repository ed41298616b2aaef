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
        return scene.Menu.contentWrapper!.Children.SelectMany(p => p.Children)
            .Single(r => r.GetComponent<AlgorithmChooser>() != null).Children.Where(t => t.ActiveSelf).ToList();
    }

    [Fact]
    public void The_gallery_shows_one_tile_with_picture_and_name_per_listed_preset_in_list_order()
    {
        using var scene = MenuScene.Start().Frame();
        var names = scene.Document["Presets"]["Predefined"]["all"].Select(e => e["name"].Value).ToList();

        var tiles = Tiles(scene);

        Assert.True(names.Count >= 25);
        Assert.Equal(names, tiles.Select(t => t.Children[1].GetComponent<UiText>()!.text));
        Assert.All(tiles, t => Assert.NotNull(t.Children[0].Children[0].GetComponent<UiImage>()!.picture));
        Assert.False(scene.Log.Contains("Mode texture not found"));
    }

    [Fact]
    public void A_preset_without_a_picture_keeps_its_tile_and_says_so()
    {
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
            Assert.True(resources.Exists(AlgorithmChooser.PicturePrefix + e["name"].Value), e["name"].Value);
            Assert.True(resources.Exists(AlgorithmChooser.PresetPrefix + e["name"].Value), e["name"].Value);
        });
    }

    [Fact]
    public void A_section_switch_shows_the_stored_flag_and_stores_a_change_at_once()
    {
        using var scene = MenuScene.Start(d =>
        {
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

        Assert.True(scene.Document["RandomNeon"].AsBool);
        Assert.True(scene.Stored["RandomNeon"].AsBool);
    }

    [Theory]
    [InlineData("Aurora2", true)]
    [InlineData("Ärger", true)]
    [InlineData("漢字", true)]
    [InlineData("Δέλτα9", true)]
    [InlineData("my preset", false)]
    [InlineData("my_preset", false)]
    [InlineData("a/b", false)]
    [InlineData("v1.2", false)]
    [InlineData("..", false)]
    [InlineData("x²", false)]
    [InlineData("", false)]
    public void Preset_names_are_letters_of_any_script_and_decimal_digits(string name, bool accepted) =>
        Assert.Equal(accepted, InputAccept.IsAcceptedName(name));

    [Theory]
    [InlineData("", "Empty name", "")]
    [InlineData("bad name", "Invalid name", "bad name")]
    [InlineData("Ärger", "Preset saved", "")]
    public void Saving_a_name_says_what_happened_and_clears_the_field_only_on_success(string typed, string title, string left)
    {
        using var scene = MenuScene.Start();
        var saved = new List<string>();
        var field = new UiInputField();
        var holder = scene.Canvas.CreateChild("NameField");
        holder.AddComponent(field);
        var accept = holder.AddComponent(new InputAccept { field = field, handler = saved.Add });
        field.Type(typed);

        accept.clickSave();

        Assert.Equal(title, scene.Canvas.FindChild(UINotificationManager.ObjectName)!.GetComponent<NotificationManager>()!.Current?.Title ?? "");
        Assert.Equal(left, field.text);
        Assert.Equal(title == "Preset saved" ? [typed] : [], saved);
    }
}
