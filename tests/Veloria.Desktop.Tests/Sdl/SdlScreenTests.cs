/*
 * Checks SdlScreen against the real window that GlContext lends out. Each window test passes a
 * lambda to WithScreen, which runs it through gl.Run with a fresh SdlScreen and hands back what
 * the lambda measured, so the asserts work on plain values afterwards. The display mode test needs
 * no window: it gives the static SmallestFirst a hand-made list.
 */
using Veloria.Desktop.Sdl;
using Veloria.Desktop.Tests.Gl;
using Veloria.Platform;

namespace Veloria.Desktop.Tests.Sdl;

[Collection(GlCollection.Name)]
public sealed class SdlScreenTests(GlContext gl)
{
    // The window is shared by every GL test: whatever a test changes, it puts back.
    T WithScreen<T>(Func<SdlScreen, T> body) => gl.Run((window, _) =>
    {
        var screen = new SdlScreen(window, gl.Log);
        try { return body(screen); }
        finally
        {
            // Full screen is left first, so that the size is set on an ordinary window. The
            // finally block does this even when a body throws, or the next test would start with
            // the wrong window.
            screen.FullScreen = false;
            screen.SetResolution(GlContext.WindowWidth, GlContext.WindowHeight, maximized: false);
        }
    });

    [Theory]
    [InlineData(100, 80, true, ScreenOrientation.LandscapeLeft)]
    [InlineData(60, 90, false, ScreenOrientation.Portrait)]
    public void Windowed_resolution_sets_the_drawable_and_its_orientation(int width, int height, bool landscape, ScreenOrientation orientation)
    {
        var seen = WithScreen(screen =>
        {
            screen.SetResolution(width, height, maximized: false);
            // Everything is read inside the body: by the time the assert runs, WithScreen has put
            // the window back to its usual size.
            return (screen.Width, screen.Height, ((IScreen)screen).IsLandscape, screen.Orientation, screen.SafeArea);
        });

        Assert.Equal((width, height, landscape, orientation, (0f, 0f, (float)width, (float)height)), seen);
    }

    [Fact]
    public void Full_screen_covers_the_desktop_and_leaving_it_restores_the_window()
    {
        var (desktop, inFullScreen, fullSize, after, windowSize) = WithScreen(screen =>
        {
            screen.FullScreen = true;
            var on = (screen.FullScreen, (screen.Width, screen.Height));
            screen.FullScreen = false;
            return (screen.DesktopResolution, on.Item1, on.Item2, screen.FullScreen, (screen.Width, screen.Height));
        });

        Assert.True(inFullScreen);
        Assert.Equal((desktop.Width, desktop.Height), fullSize);
        Assert.False(after);
        Assert.Equal((GlContext.WindowWidth, GlContext.WindowHeight), windowSize);
    }

    [Fact]
    public void Sleep_permission_round_trips()
    {
        var (off, on) = WithScreen(screen =>
        {
            var before = screen.AllowSleep;
            screen.AllowSleep = false;
            var off = screen.AllowSleep;
            screen.AllowSleep = true;
            var on = screen.AllowSleep;
            // WithScreen does not restore the sleep setting, so this test puts it back itself.
            screen.AllowSleep = before;
            return (off, on);
        });

        Assert.False(off);
        Assert.True(on);
    }

    [Fact]
    public void Display_modes_are_listed_smallest_first_without_repeats()
    {
        // Width decides first, then height, then the third number: 1280 x 720 precedes 1280 x
        // 1024, and 2560 x 1440 at 60 precedes 144. The doubled 1920 x 1080 entry comes out once,
        // so seven modes become six.
        Resolution[] fromSdl = [new(3840, 2160, 60), new(2560, 1440, 144), new(2560, 1440, 60), new(1920, 1080, 60), new(1920, 1080, 60), new(1280, 1024, 60), new(1280, 720, 60)];

        Assert.Equal(
            [new(1280, 720, 60), new(1280, 1024, 60), new(1920, 1080, 60), new(2560, 1440, 60), new(2560, 1440, 144), new(3840, 2160, 60)],
            SdlScreen.SmallestFirst(fromSdl));
    }
}
