/*
 * Collects tests for small menu parts: easing curves, the picture stepper, click feedback, the
 * blinking indicator, random messages and the tutorial steps. The curves are plain calculations,
 * while most other tests add a component to a running MenuScene and advance its time. Where timing
 * matters, samples are taken away from the moments of change.
 */
using Veloria.Engine;
using Veloria.Menu;
using Veloria.Menu.Toolkit;
using Veloria.Platform;

namespace Veloria.Tests.Menu;

public class SmallBehaviourTests
{
    /// <summary>
    /// The values mirror around the middle, so two rows at equal distance from 0.5 add up to 1:
    /// 0.03 and 0.97, or 0.1171875 and 0.8828125.
    /// </summary>
    [Theory]
    // Penner's bounce ease-in-out over one second, worked by hand from his equations.
    [InlineData(0, 0)]
    [InlineData(0.1, 0.03)]
    [InlineData(0.25, 0.1171875)]
    [InlineData(0.5, 0.5)]
    [InlineData(0.75, 0.8828125)]
    [InlineData(0.9, 0.97)]
    [InlineData(1, 1)]
    public void Bounce_ease_in_out_follows_penner(float t, float expected)
    {
        // The longer overload takes time, start, change and duration. For t = 0.5 it is asked at
        // 0.125 of 0.25 seconds and must give 2 + 3 * 0.5 = 3.5.
        Assert.Equal(expected, Easing.BounceEaseInOut(t, 1), 5);
        // The curve scales with its duration and its range.
        Assert.Equal(2 + 3 * expected, Easing.BounceEaseInOut(t * 0.25f, 2, 3, 0.25f), 5);
    }

    /// <summary>
    /// 0.075 of 0.25 seconds is a share of 0.3.
    /// </summary>
    [Fact]
    public void The_linear_curve_is_the_share_of_time_passed() => Assert.Equal(0.3f, Easing.Linear(0.075f, 0.25f), 6);

    [Fact]
    public void The_picture_stepper_wraps_at_both_ends_and_reports_each_step()
    {
        using var scene = MenuScene.Start();
        var selector = scene.Canvas.AddComponent(new ImageSelector { paramName = "Gradient" });
        var steps = new List<(int, string)>();
        // Attached before setImages on purpose: the final list holds just the three clicks, so
        // setting the pictures must not count as a step.
        selector.handler = (index, name) => steps.Add((index, name));
        // The pictures themselves may be null, as the stepper needs only their number and the
        // starting position, here 0 of 3.
        selector.setImages([null, null, null], 0);

        // Left from 0 wraps to 2, right from 2 wraps to 0, and the next right gives 1.
        selector.onClickLeft();
        selector.onClickRight();
        selector.onClickRight();

        Assert.Equal([(2, "Gradient"), (0, "Gradient"), (1, "Gradient")], steps);
    }

    [Fact]
    public void A_picture_position_outside_the_list_fails_for_the_caller()
    {
        // With two pictures the valid positions are 0 and 1, so 2 is the first one past the end.
        var selector = new ImageSelector();
        Assert.Throws<ArgumentOutOfRangeException>(() => selector.setImages([null, null], 2));
    }

    [Theory]
    [InlineData(false, false, 0, 0)]
    [InlineData(true, false, 1, 0)]
    [InlineData(false, true, 0, 1)]
    [InlineData(true, true, 1, 1)]
    public void A_tab_click_ticks_and_clicks_as_the_user_chose(bool vibration, bool sound, int ticks, int clicks)
    {
        using var scene = MenuScene.Start(d =>
        {
            d["sections"]["Others"]["UI Vibration"]["current"] = vibration;
            d["sections"]["Others"]["UI Sound"]["current"] = sound;
        });

        scene.Menu.clickTab(MenuTabs.Behaviour);

        // Repeating zero times gives an empty list, so with vibration off this requires that no
        // haptic request was made at all.
        Assert.Equal(Enumerable.Repeat(("tick", UIFeedback.TickMilliseconds, 0), ticks), scene.Haptics.Requests);
        Assert.Equal(clicks, scene.Sounds.Plays[UIFeedback.ClickSoundName]);
    }

    [Fact]
    public void The_indicator_flips_every_half_second_while_blinking_and_stays_visible_once_stopped()
    {
        using var scene = MenuScene.Start();
        var dot = scene.Canvas.CreateChild("Dot");
        var image = dot.AddComponent(new UiImage());
        var blinking = dot.AddComponent(new Blinking());
        scene.Frame();

        blinking.startBlink();
        // Samples halfway between the flips, so a frame more or less cannot move one across a flip.
        var seen = new List<float>();
        // A quarter second in, then half-second steps, gives samples at 0.25, 0.75, 1.25 and 1.75
        // seconds. The first reads 0, so blinking begins by hiding the dot.
        scene.Seconds(0.25);
        for (var i = 0; i < 4; i++)
        {
            seen.Add(image.color.W);
            scene.Seconds(0.5);
        }
        // The loop ends at 2.25 seconds, in a hidden phase, so the alpha of 1 read next shows that
        // stopping restores the dot and does not freeze it as it was.
        blinking.stopBlink();
        scene.Frame();
        var stopped = image.color.W;
        scene.Seconds(1.2);

        Assert.Equal([0f, 1f, 0f, 1f], seen);
        Assert.Equal((1f, 1f), (stopped, image.color.W));
    }

    /// <summary>
    /// With HighestRandom, four messages give index 2 although 3 exists, and two give 0. A single
    /// message is still shown, so the rule that leaves out the last must not empty the choice.
    /// </summary>
    [Theory]
    [InlineData(4, 2)]
    [InlineData(2, 0)]
    [InlineData(1, 0)]
    public void The_random_message_is_never_the_last_of_several(int children, int shown)
    {
        using var scene = MenuScene.Start(random: new HighestRandom());
        var panel = scene.Canvas.CreateChild("Panel");
        // The panel stays off until its messages and component are in place, so switching it on is
        // what triggers the choice.
        panel.SetActive(false);
        var messages = panel.CreateChild("Messages");
        for (var i = 0; i < children; i++) messages.CreateChild("Message" + i).SetActive(false);
        panel.AddComponent(new RandomMessage { messages = messages });

        panel.SetActive(true);
        scene.Frame();

        // Collects the indices of all active messages, so showing two at once fails as well.
        Assert.Equal([shown], messages.Children.Select((m, i) => (m, i)).Where(p => p.m.ActiveSelf).Select(p => p.i));
    }

    [Fact]
    public void The_tutorial_starts_at_its_first_panel_and_each_next_one_follows_a_moment_later()
    {
        using var scene = MenuScene.Start();
        var tutorial = scene.Menu.tutorial!;
        SceneObject[] panels = [tutorial.tut1!, tutorial.tut2!, tutorial.tut3!, tutorial.tut4!, tutorial.tut5!];

        tutorial.StartTut();
        Assert.True(panels[0].ActiveSelf);

        // Step 3 can be asked for directly, without step 2. Its panel must still be hidden after
        // 0.1 seconds and visible after 0.2.
        tutorial.showNextTut(3);
        scene.Seconds(0.1);
        Assert.False(panels[2].ActiveSelf);
        scene.Seconds(0.1);
        Assert.True(panels[2].ActiveSelf);
    }

    /// <summary>
    /// 1 and 6 lie just outside the steps that follow another; the first panel is shown by StartTut
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void Other_step_numbers_show_nothing(int step)
    {
        using var scene = MenuScene.Start();
        var tutorial = scene.Menu.tutorial!;

        tutorial.showNextTut(step);
        // Half a second is well beyond the delay of a valid step, so a late panel would be caught.
        scene.Seconds(0.5);

        Assert.All(new[] { tutorial.tut1, tutorial.tut2, tutorial.tut3, tutorial.tut4, tutorial.tut5 }, p => Assert.False(p!.ActiveSelf));
    }

    [Fact]
    public void A_panels_next_button_hides_it_and_brings_the_next()
    {
        using var scene = MenuScene.Start();
        var tutorial = scene.Menu.tutorial!;
        tutorial.StartTut();
        scene.Seconds(0.3);

        scene.Play(new MenuScriptEvent("button") { Section = MenuOverlays.TutorialName, Label = "Next" }).Seconds(0.3);

        Assert.Equal((false, true), (tutorial.tut1!.ActiveSelf, tutorial.tut2!.ActiveSelf));
    }
}
