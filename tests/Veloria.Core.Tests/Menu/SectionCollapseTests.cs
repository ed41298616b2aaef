/*
 * Drives the built menu through collapsing and expanding a section, then checks the rows' height,
 * alpha and active flag, the heading's arrow and the stored settings. Each test starts its own
 * MenuScene, opens the menu and plays heading events made by Heading, while Panel, Height and
 * Arrow read the outcome from the object tree. The animations advance with the scene's clock, so
 * the frames or seconds played between two events decide whether the second one meets a running or
 * a finished animation.
 */
using Veloria.Engine;
using Veloria.Menu;
using Veloria.Menu.Toolkit;

namespace Veloria.Tests.Menu;

public class SectionCollapseTests
{
    [Fact]
    public void Collapsing_shrinks_and_fades_every_row_then_switches_it_off_and_turns_the_arrow()
    {
        using var scene = MenuScene.Start();
        scene.Toggle.open();
        // Child 0 of a panel is the heading, which must stay visible, so Skip(1) leaves just the
        // rows that collapse.
        var rows = Panel(scene, "Bloom").Children.Skip(1).ToList();

        scene.Play(Heading("Bloom"));
        scene.Frame(6);
        // Six frames land in the middle of the animation: the bounds shut out both the full row
        // height at the start and the 0 at the end.
        Assert.All(rows, r => Assert.InRange(Height(r), 1, MenuCanvas.RowHeight - 1));
        scene.Seconds(0.25);

        Assert.All(rows, r => Assert.Equal((false, 0f, 0f), (r.ActiveSelf, Height(r), r.GetComponent<CanvasGroup>()!.alpha)));
        Assert.Equal(ExpandHide.ClosedArrow, Arrow(scene, "Bloom"));
        Assert.False(scene.Stored["showBloom"].AsBool);
    }

    [Fact]
    public void Expanding_brings_back_the_gallery_at_its_own_height_and_the_other_rows_at_row_height()
    {
        using var scene = MenuScene.Start(d => d["showPresets"] = false);
        scene.Toggle.open();
        Assert.All(Panel(scene, "Presets").Children.Skip(1), r => Assert.False(r.ActiveSelf));

        scene.Play(Heading("Presets")).Seconds(0.3);

        var rows = Panel(scene, "Presets").Children.Skip(1).ToList();
        Assert.All(rows, r => Assert.True(r.ActiveSelf));
        Assert.Equal(MenuCanvas.GalleryHeight, Height(rows.Single(r => r.Name == "PresetChooser")));
        Assert.All(rows.Where(r => r.Name != "PresetChooser"), r => Assert.Equal(MenuCanvas.RowHeight, Height(r)));
        Assert.Equal(ExpandHide.OpenArrow, Arrow(scene, "Presets"));
    }

    [Fact]
    public void Expanding_goes_by_the_visibility_decided_when_the_menu_was_built()
    {
        // With Enabled off at build, Intensity is built hidden, and that is the state a later
        // expand returns to.
        using var scene = MenuScene.Start(d => d["sections"]["Bloom"]["Enabled"]["current"] = false);
        scene.Toggle.open();
        // Hidden at build, shown later by the switch.
        scene.Play(new MenuScriptEvent("toggle") { Section = "Bloom", Param = "Enabled" });
        Assert.True(scene.RowObject("Bloom", "Intensity").ActiveSelf);

        // The first heading event collapses and the second expands; 0.3 s after each lets its
        // animation finish.
        scene.Play(Heading("Bloom")).Seconds(0.3).Play(Heading("Bloom")).Seconds(0.3);

        Assert.True(scene.RowObject("Bloom", "Enabled").ActiveSelf);
        Assert.False(scene.RowObject("Bloom", "Intensity").ActiveSelf);

        // Shown at build, hidden later: expanding brings it back.
        scene.Menu.createMenuItems();
        // The rebuild ran while Enabled was on, so Intensity now counts as shown, and this toggle
        // hides it afterwards.
        scene.Play(new MenuScriptEvent("toggle") { Section = "Bloom", Param = "Enabled" });
        Assert.False(scene.RowObject("Bloom", "Intensity").ActiveSelf);
        scene.Play(Heading("Bloom")).Seconds(0.3).Play(Heading("Bloom")).Seconds(0.3);
        Assert.True(scene.RowObject("Bloom", "Intensity").ActiveSelf);
    }

    [Fact]
    public void Expanding_again_before_the_collapse_ends_leaves_the_rows_shown()
    {
        using var scene = MenuScene.Start();
        scene.Toggle.open();

        // The second heading event comes while the collapse still runs. Half a second then gives a
        // leftover collapse enough time to switch the rows off, if it had not been dropped.
        scene.Play(Heading("Bloom")).Frame(5).Play(Heading("Bloom")).Seconds(0.5);

        Assert.All(Panel(scene, "Bloom").Children.Skip(1), r => Assert.Equal((true, MenuCanvas.RowHeight), (r.ActiveSelf, Height(r))));
    }

    [Fact]
    public void A_collapsed_section_stays_collapsed_across_tab_switches_and_restarts()
    {
        string stored;
        using (var scene = MenuScene.Start())
        {
            scene.Toggle.open();
            scene.Play(Heading("Bloom")).Seconds(0.3);
            scene.Play(new MenuScriptEvent("tab") { TabKey = "behaviour" }, new MenuScriptEvent("tab") { TabKey = "look" });
            Assert.False(scene.Row("Bloom", "Intensity")["visible"].AsBool);
            // A row of another section shows that the tab came back with only Bloom's rows hidden.
            Assert.True(scene.Row("Sunrays", "Enabled")["visible"].AsBool);
            stored = scene.Stored.ToString();
        }

        // The restart is played by copying each top-level member of the first scene's stored
        // document over the new scene's.
        using var restarted = MenuScene.Start(d =>
        {
            foreach (var (key, value) in Veloria.Json.JsonNode.Parse(stored).Members) d[key] = value;
        });

        Assert.False(restarted.Row("Bloom", "Enabled")["visible"].AsBool);
        Assert.Equal(ExpandHide.ClosedArrow, Arrow(restarted, "Bloom"));
    }

    static MenuScriptEvent Heading(string section) => new("heading") { Section = section };

    static SceneObject Panel(MenuScene scene, string name) => scene.Menu.contentWrapper!.Children.Single(p => p.Name == name);

    static float Height(SceneObject row) => row.GetComponent<LayoutElement>()!.preferredHeight;

    static float Arrow(MenuScene scene, string section) => Panel(scene, section).Children[0].Child<UiRect>("Image")!.rotation;
}
