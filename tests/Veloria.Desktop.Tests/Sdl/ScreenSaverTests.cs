using Veloria.Desktop.Sdl;

namespace Veloria.Desktop.Tests.Sdl;

public sealed class ScreenSaverTests
{
    [Theory]
    [InlineData(false, false, false, false, false, false)]
    [InlineData(false, true, true, true, false, true)]
    // Full screen behind another window, or a window among others: the screen may blank.
    [InlineData(false, true, true, false, false, false)]
    [InlineData(false, true, false, true, false, false)]
    [InlineData(false, false, false, false, true, true)]
    // The wallpaper runs for hours behind everything: never.
    [InlineData(true, true, true, true, false, false)]
    [InlineData(true, true, true, true, true, false)]
    public void The_screen_saver_is_held_off_only_while_someone_watches(bool wallpaper, bool keepAwake, bool fullScreen, bool inFront, bool recording, bool held) =>
        Assert.Equal(held, ScreenSaver.ShouldHold(wallpaper, keepAwake, fullScreen, inFront, recording));
}
