/*
 * Checks the loop that rerolls the look at a set interval, using clicks on the menu's controls and
 * steps of the scene's time. The helpers start a scene with the behaviour tab selected and find
 * the loop, its ring and its switch. Rerolls are counted by their line in the log, so the expected
 * number in each test follows from the order of clicks and waits before it.
 */
using Veloria.Menu;
using Veloria.Menu.Toolkit;
using Veloria.RandomMode;
using Veloria.Tests.Menu;

namespace Veloria.Tests.RandomMode;

public class RandomModeLoopTests
{
    const string Reroll = "Random lets go";

    static MenuScene Behaviour(Action<Veloria.Json.JsonNode>? document = null) =>
        MenuScene.Start(document, fakes => fakes.Preferences.SetString(MenuKeys.SelectedTab, "behaviour"));

    /// <summary>
    /// The whole line must equal the constant; if the logged text changes, the constant has to
    /// change with it or the count stays at zero.
    /// </summary>
    static int Rerolls(MenuScene scene) => scene.Log.Lines.Count(l => l == Reroll);

    static RandomModeLoop Loop(MenuScene scene) => scene.Host.MainCamera!.GetComponent<RandomModeLoop>()!;

    static UiImage Ring(MenuScene scene) => scene.Canvas.FindChild(MenuCanvas.RandomRingName)!.GetComponent<UiImage>()!;

    /// <summary>
    /// A click flips the toggle, so a second call switches the loop off again.
    /// </summary>
    static void SwitchLoop(MenuScene scene) => MenuBuildTests.Control<UiToggle>(scene, "Random", "Loop", "Toggle").Click();

    [Fact]
    public void Switching_the_loop_on_rerolls_at_once_then_every_loop_time_with_the_ring_filling()
    {
        using var scene = Behaviour(d => d["sections"]["Random"]["Loop time"]["current"] = 3);
        SwitchLoop(scene);
        Assert.Equal(1, Rerolls(scene));

        scene.Seconds(1.5);
        Assert.True(Ring(scene).GameObject.ActiveSelf);
        // Half of the 3 s wait has passed, so the ring should be about 0.5 full; the margin leaves
        // room for the size of the time steps.
        Assert.InRange(Ring(scene).fillAmount, 0.4f, 0.6f);
        Assert.Equal(1, Rerolls(scene));

        // This brings the total to 3.1 s, just past the first wait of 3 s.
        scene.Seconds(1.6);
        Assert.Equal(2, Rerolls(scene));
        scene.Seconds(3);
        Assert.Equal(3, Rerolls(scene));
    }

    [Fact]
    public void A_new_loop_time_restarts_the_wait_without_a_reroll_and_other_saves_leave_it_running()
    {
        using var scene = Behaviour(d => d["sections"]["Random"]["Loop time"]["current"] = 10);
        SwitchLoop(scene);
        scene.Seconds(4);
        var loop = Loop(scene);
        var passed = loop.autopilotTimePassed;

        // Any other change saves the settings, which re-syncs the loop.
        MenuBuildTests.Control<UiToggle>(scene, "Random", "Random button", "Toggle").Click();
        Assert.Equal(1, Rerolls(scene));
        Assert.Equal(passed, loop.autopilotTimePassed);

        // 10 → 20: the slider runs from 3 to 60.
        MenuBuildTests.Control<UiSlider>(scene, "Random", "Loop time", "Slider").Slide(17f / 57);
        Assert.Equal(1, Rerolls(scene));
        // 17/57 of the way along a range that is 57 wide and starts at 3 gives 3 + 17 = 20. The
        // tolerance takes up float rounding.
        Assert.Equal(20, loop.prevAutopilotTime, 0.01);
        Assert.Equal(0, loop.autopilotTimePassed);

        // The old wait would have ended 10 s after the start; the new one runs 20 s from the change.
        scene.Seconds(10);
        // The old wait had 6 s left at the change, so a reroll would have been counted by now if
        // it were still running.
        Assert.Equal(1, Rerolls(scene));
        scene.Seconds(10.2);
        Assert.Equal(2, Rerolls(scene));
    }

    [Fact]
    public void Switching_the_loop_off_stops_it_and_hides_the_ring()
    {
        using var scene = Behaviour(d => d["sections"]["Random"]["Loop time"]["current"] = 3);
        SwitchLoop(scene);
        scene.Seconds(1);
        SwitchLoop(scene);
        scene.Seconds(0.1);

        Assert.False(Loop(scene).isAutoPilotRunning);
        Assert.False(Ring(scene).GameObject.ActiveSelf);
        // Six seconds cover two waits of 3 s, so a loop still running would raise the count above
        // the one reroll made on switching on.
        scene.Seconds(6);
        Assert.Equal(1, Rerolls(scene));
    }

    [Fact]
    public void A_loop_stored_on_starts_with_the_app()
    {
        using var stored = Behaviour(d => d["sections"]["Random"]["Loop"]["current"] = true);

        Assert.True(Loop(stored).isAutoPilotRunning);
        Assert.Equal(1, Rerolls(stored));
    }

    [Fact]
    public void The_shuffle_command_and_the_random_button_each_reroll_at_once_and_rebuild_the_menu()
    {
        using var scene = Behaviour(d =>
        {
            d["sections"]["Random"]["Random button"]["current"] = true;
            // The Color block has to be on, because the last check compares its type with the one
            // the menu shows.
            d["RandomColor"] = true;
        });
        // Taken before the first reroll, to show that the new look is also saved and not only held
        // in memory.
        var stored = scene.Stored.ToString();
        scene.Toggle.open();

        scene.Play(new MenuScriptEvent(MenuScriptEvent.Button) { Section = "Random", Label = "Random" });
        Assert.Equal(1, Rerolls(scene));
        Assert.NotEqual(stored, scene.Stored.ToString());

        scene.Play(new MenuScriptEvent(MenuScriptEvent.RandomButton));
        Assert.Equal(2, Rerolls(scene));
        // The reroll changes the document, so the selector agrees with it only if the menu has
        // been refreshed from the new values.
        Assert.Equal(scene.Sections["Color"]["Type"]["current"]["name"].Value, MenuBuildTests.Selector(scene, "Color", "Type").CurrentTitle);
    }
}
