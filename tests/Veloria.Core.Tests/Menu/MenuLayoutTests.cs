/*
 * Checks the size, scale and visibility of the menu window, and the count of use time that brings
 * up the panel of other apps. Each test starts a MenuScene with its own screen, preferences or
 * resources, then acts and steps frames. Time is simulated in frames of 1/60 s, so waits are exact
 * and the start itself already counts one frame. Heights are in canvas units, which are screen
 * pixels divided by the canvas scale.
 */
using Veloria.Menu;
using Veloria.Menu.Toolkit;
using Veloria.Platform;

namespace Veloria.Tests.Menu;

public class MenuLayoutTests
{
    /// <summary>
    /// At a canvas scale of 1, a 720 high landscape screen gives a window of 720, an area of 684
    /// and no lift. A 1280 high portrait screen gives 640, 608 and a lift of 320. A square screen
    /// counts as portrait.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 1f, 0f)]
    [InlineData(720, 1280, 0.4f, 0.5f, 0.5f)]
    [InlineData(800, 800, 0.4f, 0.5f, 0.5f)]
    public void The_window_takes_the_full_height_in_landscape_and_half_in_portrait(int width, int height, float factor, float share, float lift)
    {
        using var scene = MenuScene.Start(width: width, height: height);

        var scale = scene.Canvas.GetComponent<UiCanvas>()!.scale;
        var window = scene.Menu.menuWindow!.GetComponent<UiRect>()!;
        var area = scene.Menu.menuWindow.Children[0].GetComponent<UiRect>()!;
        Assert.Equal(factor, scene.Canvas.GetComponent<CanvasScaler>()!.scaleFactor);
        Assert.Equal(height / scale * share, window.height, 3);
        Assert.Equal(window.height * 0.95f, area.height, 3);
        Assert.Equal(window.height * lift, area.localPosition.Y, 3);
    }

    [Fact]
    public void A_new_screen_size_lays_the_window_out_again_within_half_a_second()
    {
        using var scene = MenuScene.Start();
        scene.Screen.Width = 720;
        scene.Screen.Height = 1280;

        // Slightly more than the half second allowed, as the new size need not be noticed in the
        // very next frame.
        scene.Seconds(0.55);

        Assert.Equal(UIStateMachineFluid.PortraitScaleFactor, scene.Canvas.GetComponent<CanvasScaler>()!.scaleFactor);
        Assert.Equal(1280 / scene.Canvas.GetComponent<UiCanvas>()!.scale * 0.5f, scene.Menu.menuWindow!.GetComponent<UiRect>()!.height, 3);
    }

    /// <summary>
    /// The first, second and last cases equal the density. The large screen at density 1 is raised
    /// to 1.35, and the small one is lowered to 0.75.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1, 1f)]
    [InlineData(2560, 1440, 2, 2f)]
    [InlineData(3840, 2160, 1, 1.35f)]
    [InlineData(320, 200, 1, 0.75f)]
    [InlineData(600, 1000, 1, 1f)]
    public void The_canvas_scale_follows_the_display_scale_within_limits(int width, int height, float density, float scale)
    {
        using var scene = MenuScene.Start(prepare: fakes => fakes.Screen.DensityScale = density, width: width, height: height);

        Assert.Equal(scale, scene.Canvas.GetComponent<UiCanvas>()!.scale, 3);
    }

    [Theory]
    [InlineData("M")]
    [InlineData("Escape")]
    public void The_keys_open_and_close_the_window(string key)
    {
        using var scene = MenuScene.Start();

        Press(scene, key);
        Assert.True(scene.Toggle.isOpen);
        Press(scene, key);
        // The open flag and the window object are separate: the object stays active while the
        // hiding plays, so twice its duration passes before both are checked.
        scene.Seconds(ShowHideController.Duration * 2);
        Assert.False(scene.Toggle.isOpen);
        Assert.False(scene.Menu.menuWindow!.ActiveSelf);
    }

    [Fact]
    public void The_floating_button_opens_and_closes_the_window()
    {
        using var scene = MenuScene.Start();
        var button = scene.Canvas.FindChild(MenuCanvas.MenuButtonName)!.GetComponent<UiButton>()!;

        button.Click();
        Assert.True(scene.Toggle.isOpen);
        button.Click();
        Assert.False(scene.Toggle.isOpen);
    }

    [Fact]
    public void The_other_apps_panel_shows_once_after_five_minutes_of_use_across_runs()
    {
        // Starts 0.1 s short of the 300 s limit. The first frame adds about 0.017 s, so the panel
        // is still hidden, and the next 0.2 s cross the limit.
        using var scene = MenuScene.Start(prepare: fakes => fakes.Preferences.SetFloat(MenuKeys.TimePlayed, 299.9f), resources: MenuScene.WithLinks());
        Assert.False(scene.Menu.appAd!.ActiveSelf);

        scene.Seconds(0.2);

        Assert.True(scene.Menu.appAd.ActiveSelf);
        Assert.Equal(1, scene.Preferences.Int(MenuKeys.ShowedAdBefore));
        Assert.Equal(0f, scene.Preferences.Float(MenuKeys.TimePlayed));
        scene.Menu.appAd.SetActive(false);
        scene.Seconds(1);
        Assert.False(scene.Menu.appAd.ActiveSelf);
    }

    [Fact]
    public void A_build_without_other_apps_never_shows_their_panel_and_keeps_the_time_for_one_that_has()
    {
        // Without link targets the limit passes and nothing is shown or reset. 299.9 plus one
        // frame plus 0.5 s is about 300.42, which shutdown stores.
        using var scene = MenuScene.Start(prepare: fakes => fakes.Preferences.SetFloat(MenuKeys.TimePlayed, 299.9f));

        scene.Seconds(0.5);
        scene.Host.Shutdown();

        Assert.False(scene.Menu.appAd!.ActiveSelf);
        Assert.Equal(0, scene.Preferences.Int(MenuKeys.ShowedAdBefore));
        Assert.InRange(scene.Preferences.Float(MenuKeys.TimePlayed), 300.3f, 300.5f);
    }

    [Fact]
    public void The_time_played_is_stored_in_steps_and_exactly_at_quitting()
    {
        using var scene = MenuScene.Start(prepare: fakes => fakes.Preferences.SetFloat(MenuKeys.TimePlayed, 100f), resources: MenuScene.WithLinks());
        float Stored() => scene.Preferences.Float(MenuKeys.TimePlayed);

        // After about 3 s the stored value is still the old one. After 11 s it is just above 110,
        // written when ten seconds had gone by, while the running count has reached about 111.
        scene.Seconds(3);
        Assert.Equal(100f, Stored());
        scene.Seconds(8);
        Assert.InRange(Stored(), 110f, 110.1f);
        Assert.True(scene.Menu.timePlayed > Stored());

        scene.Host.Shutdown();
        Assert.Equal(scene.Menu.timePlayed, Stored());
    }

    /// <summary>
    /// Delivers a key press for exactly one frame. Without the clearing, the same event would still
    /// be in the list for later frames and could toggle the window again.
    /// </summary>
    static void Press(MenuScene scene, string key)
    {
        scene.Input.Events.Add(new InputEvent(InputEventType.Key, Key: key, KeyDown: true));
        scene.Frame();
        scene.Input.Events.Clear();
    }
}
