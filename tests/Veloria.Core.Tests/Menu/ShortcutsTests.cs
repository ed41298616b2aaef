/*
 * Checks the card that lists keys and gestures, reached once from the help button and once from
 * the last step of the tutorial. Both ways are driven by scripted button events, each followed by
 * a short wait so the panels can change before they are examined.
 */
using Veloria.Menu;
using Veloria.Menu.Toolkit;

namespace Veloria.Tests.Menu;

public class ShortcutsTests
{
    [Fact]
    public void The_help_button_shows_the_keys_and_gestures_and_done_closes_them()
    {
        using var scene = MenuScene.Start(prepare: fakes => fakes.Preferences.SetString(MenuKeys.SelectedTab, "behaviour"));
        scene.Toggle.open();
        var card = scene.Menu.shortcuts!;
        Assert.False(card.ActiveSelf);

        scene.Play(new MenuScriptEvent("button") { Section = "Others", Label = "?" }).Seconds(0.3);

        Assert.True(card.ActiveSelf);
        var keys = card.FindChild(ShortcutsCard.EntriesName)!.Children.Select(e => e.ChildText(ShortcutsCard.KeysName)).ToList();
        // Pins the texts and their order, so a shortcut added to the card has to be added here
        // too.
        Assert.Equal(["Drag", "Tap", "Triple tap", "F11 / Alt+Enter", "Escape", "M", "F12", "Arrow keys", "Ctrl+Q", "Drop a file"], keys);
        scene.Play(new MenuScriptEvent("button") { Section = ShortcutsCard.Name, Label = "Done" }).Seconds(0.3);
        Assert.False(card.ActiveSelf);
    }

    [Fact]
    public void The_tours_last_step_makes_way_for_the_keys_and_gestures()
    {
        using var scene = MenuScene.Start();
        var tutorial = scene.Menu.tutorial!;
        tutorial.StartTut();
        // Four presses lead from the first panel to the fifth. The wait comes before each press
        // because the next panel appears with a delay, and its button cannot be pressed earlier.
        for (var step = 1; step < 5; step++)
            scene.Seconds(0.3).Play(new MenuScriptEvent("button") { Section = MenuOverlays.TutorialName, Label = "Next" });
        scene.Seconds(0.3);
        Assert.True(tutorial.tut5!.ActiveSelf);

        scene.Play(new MenuScriptEvent("button") { Section = MenuOverlays.TutorialName, Label = "Keys and gestures" }).Seconds(0.3);

        // Both halves matter: the last step has to disappear as the card opens, or the two would
        // overlap.
        Assert.False(tutorial.tut5.ActiveSelf);
        Assert.True(scene.Menu.shortcuts!.ActiveSelf);
    }
}
