/*
 * Checks where the program's first window lands, once end to end and once as plain arithmetic. The
 * end-to-end test starts a virtual X server, launches the program on it, and compares the expected
 * size and position with two independent sources: the line the program logs and the tree xwininfo
 * prints. Both appear only some time after launch, so they are polled, and the program must keep
 * running meanwhile. The other test calls the size rule directly and needs no display.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Veloria.Desktop.Sdl;

namespace Veloria.Desktop.Tests.Sdl;

/// <summary>The first window on a real X server: inside the screen's usable area, centred, at one of the app's sizes.</summary>
public sealed partial class WindowPlacementProgramTests : IDisposable
{
    /// <summary>
    /// Handed to the program as VELORIA_HOME, so its log ends up below this folder. xUnit builds a
    /// new instance for each case, so no case reads another's log.
    /// </summary>
    readonly string home = Directory.CreateTempSubdirectory("veloria-placement-").FullName;

    public void Dispose() => Directory.Delete(home, recursive: true);

    /// <summary>
    /// Centring halves what is left over: on 1024x600 a 640x360 window starts at (1024 - 640) / 2 =
    /// 192 and (600 - 360) / 2 = 120.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1920, 1080, 0, 0)]
    [InlineData(1024, 600, 640, 360, 192, 120)]
    public void The_first_window_fits_the_screen_centred(int screenWidth, int screenHeight, int width, int height, int x, int y)
    {
        using var screen = new VirtualScreen(screenWidth, screenHeight);
        // The 600 frames keep the window up while the log and the X server are polled; the finally
        // block ends the program sooner.
        using var window = ProgramRun.Launch(screen.Environment(home), "--frames", "600", "--verbose");
        try
        {
            // SDL's own report, as the log names it.
            var log = Path.Combine(home, "data", "logs", "veloria.log");
            Assert.True(Eventually.True(() => File.Exists(log) && WindowLine().IsMatch(LiveLog.Read(log))), "the window never opened\n" + LiveLog.Read(log));
            var reported = WindowLine().Match(LiveLog.Read(log));
            Assert.Equal($"{width}x{height} at {x},{y} in the display's usable {screenWidth}x{screenHeight}", reported.Groups[1].Value);

            // The X server's own view of the window's geometry.
            Assert.True(Eventually.True(() => XGeometry(screen.Display) == $"{width}x{height}+{x}+{y}"), "xwininfo: " + XGeometry(screen.Display));
        }
        finally
        {
            // The program has to be gone before the screen is disposed and before Dispose deletes
            // the folder it writes its log to.
            if (!window.HasExited) window.Kill(entireProcessTree: true);
            window.WaitForExit();
        }
    }

    /// <summary>
    /// With given false the result is one of the app's sizes that fits: 1920x1050 is too low for
    /// 1920x1080, so 1280x720 stays. With given true the size is kept and only cut to the area.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, false, 1920, 1050, 1280, 720)]
    [InlineData(1280, 720, false, 1920, 1080, 1920, 1080)]
    [InlineData(1280, 720, false, 800, 480, 640, 360)]
    // Smaller than every window size of the app: the whole area.
    [InlineData(1280, 720, false, 300, 170, 300, 170)]
    [InlineData(4000, 3000, true, 1920, 1050, 1920, 1050)]
    [InlineData(800, 600, true, 1920, 1050, 800, 600)]
    public void A_window_is_never_larger_than_the_usable_area(int width, int height, bool given, int areaWidth, int areaHeight, int expectedWidth, int expectedHeight) =>
        Assert.Equal((expectedWidth, expectedHeight), WindowPlacement.Size(width, height, given, areaWidth, areaHeight));

    /// <summary>
    /// Returns an empty string while the window is not in the tree yet, which matches no expected
    /// geometry and so lets the caller's polling go on.
    /// </summary>
    static string XGeometry(string display)
    {
        var info = new ProcessStartInfo("xwininfo", ["-root", "-tree"]) { RedirectStandardOutput = true, UseShellExecute = false };
        info.Environment["DISPLAY"] = display;
        using var process = Process.Start(info)!;
        // Read to the end before waiting: a child that fills the pipe would otherwise block and
        // never exit.
        var tree = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var match = XWindow().Match(tree);
        return match.Success ? match.Groups[1].Value : "";
    }



    [GeneratedRegex(@"Window (\d+x\d+ at -?\d+,-?\d+ in the display's usable \d+x\d+)")]
    private static partial Regex WindowLine();

    // A line of xwininfo's tree: 0x200033 "Veloria": ("dotnet" "io.github.veloria.Veloria")  640x360+192+120  +192+120
    [GeneratedRegex(@"""Veloria"": \([^)]*io\.github\.veloria\.Veloria""\)\s+(\d+x\d+\+-?\d+\+-?\d+)")]
    private static partial Regex XWindow();
}
