/*
 * Checks how FullScreenManager sizes the window, picks a full-screen resolution and answers the
 * keyboard, all on a fake platform. Tests set up the fake screen and preferences, add the manager
 * and run a frame, because its work happens in frames; each later change to the screen or input
 * needs another frame to be noticed. Outcomes are read from the list of resolution requests, whose
 * last entry is the newest, or from the screen's full-screen flag.
 */
using Veloria.Engine;
using Veloria.Menu;
using Veloria.Platform;
using Veloria.Services.Window;
using Veloria.Tests.Fakes;

namespace Veloria.Tests.Services;

public class FullScreenManagerTests
{
    /// <summary>
    /// Desktop width and height, then the window expected. A size equal to the desktop still fits,
    /// as 2560 x 1440 shows; on 1366 x 768 the 1920 wide size is too large and 1280 x 720 is taken.
    /// A 3840 x 2160 desktop also ends at 2560 x 1440, so the window doesn't grow with every larger
    /// desktop.
    /// </summary>
    public static TheoryData<int, int, int, int> WindowedSizes => new()
    {
        { 1920, 1200, 1920, 1080 },
        { 1366, 768, 1280, 720 },
        { 2560, 1440, 2560, 1440 },
        { 3840, 2160, 2560, 1440 },
        { 800, 600, 640, 360 },
    };

    [Theory]
    [MemberData(nameof(WindowedSizes))]
    public void The_window_is_the_first_16_by_9_size_that_fits_the_desktop(int desktopWidth, int desktopHeight, int width, int height)
    {
        using var fakes = new TestPlatform();
        fakes.Screen.DesktopResolution = new Resolution(desktopWidth, desktopHeight);

        Manager(fakes);
        fakes.Host.Frame(0.016);

        // Assert.Single also requires that the frame made exactly one request.
        Assert.Equal((width, height, false, 60), Assert.Single(fakes.Screen.ResolutionRequests));
        Assert.False(fakes.Screen.FullScreen);
    }

    [Fact]
    public void A_desktop_smaller_than_every_size_keeps_the_window_as_it_is()
    {
        using var fakes = new TestPlatform();
        fakes.Screen.DesktopResolution = new Resolution(300, 200);
        Manager(fakes);
        fakes.Host.Frame(0.016);
        // When nothing fits, no request may be made at all, not even one that repeats the current
        // size.
        Assert.Empty(fakes.Screen.ResolutionRequests);
    }

    /// <summary>
    /// Preferred width and height, the modes on offer, then the size expected. The limit includes
    /// 5120 itself: with 5120 and 7680 offered, the former wins. In the third row 2560 * 9 / 16 is
    /// 1440 in whole numbers.
    /// </summary>
    public static TheoryData<int, int, Resolution[], int, int> FullScreenChoices => new()
    {
        // The preferred resolution where the display offers it.
        { 1280, 720, [new(1280, 720), new(1920, 1080)], 1280, 720 },
        // Preferred but not offered, or not set: the largest up to 5,120 wide.
        { 1600, 900, [new(1280, 720), new(1920, 1080), new(5120, 2880), new(7680, 4320)], 5120, 2880 },
        { 0, 0, [new(1280, 720), new(2560, 1440)], 2560, 2560 * 9 / 16 },
        // Only wider ones: the last listed; none at all: the display's own size.
        { 0, 0, [new(7680, 4320)], 7680, 4320 },
        { 0, 0, [], 1920, 1080 },
    };

    [Theory]
    [MemberData(nameof(FullScreenChoices))]
    public void Full_screen_takes_the_preferred_resolution_or_the_largest_up_to_5120_wide(int preferredWidth, int preferredHeight, Resolution[] modes, int width, int height)
    {
        using var fakes = new TestPlatform();
        fakes.Screen.FullScreenResolutions = modes;
        // This is the size the row with no modes must fall back to.
        fakes.Screen.DesktopResolution = new Resolution(1920, 1080);
        fakes.Preferences.SetInt(FullScreenManager.PreferredWidthKey, preferredWidth);
        fakes.Preferences.SetInt(FullScreenManager.PreferredHeightKey, preferredHeight);
        Manager(fakes);
        fakes.Host.Frame(0.016);

        // The frame before ran windowed and may have left a request of its own, so the switch is
        // made afterwards and the newest request is the one compared.
        fakes.Screen.FullScreen = true;
        fakes.Host.Frame(0.016);

        Assert.Equal((width, height, true, 60), fakes.Screen.ResolutionRequests[^1]);
    }

    [Fact]
    public void A_second_manager_switches_its_object_off_and_the_first_keeps_working_across_scene_loads()
    {
        using var fakes = new TestPlatform();
        var first = Manager(fakes);
        fakes.Host.Frame(0.016);
        // The second manager lives in an ordinary scene, as if a later scene brought its own copy,
        // while the first is in the persistent one.
        var second = fakes.CreateScene("Later").CreateObject("FullScreenManager").AddComponent<FullScreenManager>();
        fakes.Host.Frame(0.016);

        Assert.False(second.GameObject.ActiveSelf);
        Assert.Same(first, FullScreenManager.instance);
        Assert.Same(fakes.Host.PersistentScene, first.GameObject.Scene);
        fakes.Screen.FullScreen = true;
        fakes.Host.Frame(0.016);
        // A maximized request after the switch shows that the first manager still reacts once the
        // second has given way.
        Assert.True(fakes.Screen.ResolutionRequests[^1].Maximized);
    }

    [Fact]
    public void The_preferred_resolution_is_stored_under_its_keys_when_it_changes()
    {
        using var fakes = new TestPlatform();
        var manager = Manager(fakes);
        fakes.Host.Frame(0.016);

        // No frame runs between setting and reading, so the setters themselves must store the
        // values.
        manager.PreferredWidth = 2560;
        manager.PreferredHeight = 1440;

        Assert.Equal((2560, 1440), (fakes.Preferences.GetInt(FullScreenManager.PreferredWidthKey), fakes.Preferences.GetInt(FullScreenManager.PreferredHeightKey)));
        Assert.Equal((2560, 1440), (manager.PreferredWidth, manager.PreferredHeight));
    }

    public static TheoryData<string[], bool, bool, bool, bool> Keys => new()
    {
        // The key pressed and keys held, full screen before, menu open before, full screen and menu open after.
        { ["F11"], false, false, true, false },
        { ["F11"], true, false, false, false },
        { ["Return", "Left Alt"], false, false, true, false },
        { ["Return"], false, false, false, false },
        // Escape leaves full screen without opening the menu; with the menu open it only closes the menu.
        { ["Escape"], true, false, false, false },
        { ["Escape"], true, true, true, false },
        { ["Escape"], false, false, false, true },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void F11_and_Alt_Enter_switch_full_screen_and_Escape_leaves_it_while_the_menu_is_closed(string[] keys, bool before, bool menuOpen, bool after, bool menuAfter)
    {
        using var fakes = new TestPlatform();
        // The real main scene is built so that the menu's own answer to Escape runs beside the
        // manager's; the table checks their combined result.
        var menu = Veloria.Services.MainScene.Build(fakes.Host).Roots.First(r => r.Name == UIStateMachineFluid.CanvasName).GetComponent<MenuWindowToggle>()!;
        Manager(fakes);
        fakes.Host.Frame(0.016);
        if (menuOpen) menu.open();
        // The starting state gets a frame of its own, so the manager has taken it in before the
        // key arrives.
        fakes.Screen.FullScreen = before;
        fakes.Host.Frame(0.016);

        // The first name becomes the key event and the rest count as held, so for "Return" with
        // "Left Alt" the Alt key is already down when Return arrives.
        foreach (var held in keys.Skip(1)) fakes.Input.HeldKeys.Add(held);
        fakes.Input.Events.Add(new InputEvent(InputEventType.Key, Key: keys[0], KeyDown: true));
        fakes.Host.Frame(0.016);

        Assert.Equal((after, menuAfter), (fakes.Screen.FullScreen, menu.isOpen));
    }

    /// <summary>
    /// Adds the manager without running a frame; the caller runs one before expecting any request.
    /// </summary>
    static FullScreenManager Manager(TestPlatform fakes) =>
        fakes.Host.PersistentScene.CreateObject("FullScreenManager").AddComponent<FullScreenManager>();
}
