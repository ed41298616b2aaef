namespace Veloria.Tests.Simulation;

public sealed class MenuButtonTests
{
    [Fact]
    public void An_untouched_screen_brings_the_button_back_after_a_second_and_a_quarter()
    {
        using var scene = SimScene.Build().Frame();
        scene.Sim.hideMenu();

        scene.Seconds(1.1);
        var early = scene.MenuButton.ActiveSelf;
        scene.Seconds(0.3);

        Assert.Equal((false, true), (early, scene.MenuButton.ActiveSelf));
    }

    /// <summary>Fingers down, one of them over the menu → the button afterwards (it starts shown).</summary>
    [Theory]
    [InlineData(1, false, false)]
    [InlineData(2, true, true)]
    public void A_touch_of_the_fluid_hides_the_button_and_a_touch_of_the_menu_does_not(int fingers, bool overUi, bool shown)
    {
        using var scene = SimScene.Build().Frame();
        scene.Sim.updateMenuButton(fingers, overUi);

        // The show that an earlier untouched step scheduled must not undo the hiding.
        scene.Seconds(1.0);
        scene.Sim.updateMenuButton(fingers, overUi);

        Assert.Equal(shown, scene.MenuButton.ActiveSelf);
        Assert.Equal(shown, scene.Sim.IsInvoking(nameof(scene.Sim.showMenuNoInput)));
    }

    [Fact]
    public void With_tap_menu_the_button_starts_hidden_and_waits_for_a_double_tap()
    {
        using var scene = SimScene.Build(sections: s => s["Others"]["Tap menu"]["current"] = true).Frame();

        scene.Seconds(3);

        Assert.False(scene.MenuButton.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_reduced_scene_never_touches_the_button(bool tapMenu)
    {
        using var scene = SimScene.Build(sections: s => s["Others"]["Tap menu"]["current"] = tapMenu, reduced: true);
        // The full app would hide a shown button at the start with "Tap menu" on, and show a hidden one without it.
        scene.MenuButton.SetActive(tapMenu);

        scene.Seconds(3);

        Assert.Equal(tapMenu, scene.MenuButton.ActiveSelf);
    }
}
