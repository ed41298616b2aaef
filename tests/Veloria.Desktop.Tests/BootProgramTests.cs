/*
 * Starts the program as a separate headless process for each scenario and judges it from outside:
 * by its exit code, its output, the files it leaves and the pixels of its screenshots. Most
 * scenarios are driven by a JSON script whose times count in seconds, while a fixed step per frame
 * turns the frame count into a known length of run. Screenshots are reduced to a mean colour, a
 * share of matching pixels or one pixel, so the checks allow for small differences in drawing.
 * Runs that share a home folder build on each other, and their order matters.
 */
using StbImageSharp;

namespace Veloria.Desktop.Tests;

/// <summary>The program as a person starts it: the splash, the fluid, the wallpaper, the window in the background.</summary>
public sealed class BootProgramTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory case, so none of them meets
    /// another's home folder or screenshots.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("veloria-boot-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static ImageResult Read(string png) => ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);

    /// <summary>
    /// Averages each channel over the picture, on the scale of 0 to 255; the data holds three bytes
    /// per pixel in the order red, green, blue.
    /// </summary>
    static (double R, double G, double B) Mean(ImageResult image)
    {
        double r = 0, g = 0, b = 0;
        var n = image.Width * image.Height;
        for (var p = 0; p < n; p++) (r, g, b) = (r + image.Data[p * 3], g + image.Data[p * 3 + 1], b + image.Data[p * 3 + 2]);
        return (r / n, g / n, b / n);
    }

    /// <summary>
    /// Returns a fraction from 0 to 1 rather than a count, so pictures of different sizes can be
    /// compared.
    /// </summary>
    static double Share(ImageResult image, Func<int, int, int, bool> test)
    {
        var n = image.Width * image.Height;
        var hits = 0;
        for (var p = 0; p < n; p++)
            if (test(image.Data[p * 3], image.Data[p * 3 + 1], image.Data[p * 3 + 2])) hits++;
        return hits / (double)n;
    }

    [Fact]
    public void The_splash_shows_first_and_a_second_after_it_the_fluid_moves()
    {
        var home = Path.Combine(folder, "home");
        // A person who has seen the first-start card: nothing covers the fluid.
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, "preferences.json"), """{"visualizerHint":1,"tutorialHint":1}""");
        var splash = Path.Combine(folder, "splash.png");
        var fluid = Path.Combine(folder, "fluid.png");

        // Sixty frames of 1/60 s end the run at 1 s, within the splash; the 300 frames of the next
        // run end at 5 s.
        var first = ProgramRun.StartWithIntroIn(home, "--headless", "--frames", "60", "--fixed-dt", "0.016666", "--size", "320x200", "--screenshot", splash);
        var second = ProgramRun.StartWithIntroIn(home, "--headless", "--frames", "300", "--fixed-dt", "0.016666", "--seed", "3", "--size", "320x200", "--screenshot", fluid);

        Assert.True(first.ExitCode == 0 && second.ExitCode == 0, first.Errors + second.Errors);
        // The calm indigo fluid behind the logo: blue above red and green everywhere on average.
        var calm = Mean(Read(splash));
        Assert.True(calm.B > calm.R && calm.B > calm.G && calm.B > 20, $"splash mean {calm}");
        // At 5 s the fluid scene: the warm dye of the default gradient that the first splash threw, which the
        // splash's indigo never shows.
        static bool Warm(int r, int g, int b) => r > 120 && r > b + 40;
        // Warm takes a pixel like (200, 120, 90) and refuses an indigo one like (60, 50, 140). The
        // upper bound of 0.9 below also fails a picture that is warm nearly all over.
        Assert.Equal(0, Share(Read(splash), Warm));
        Assert.InRange(Share(Read(fluid), Warm), 0.05, 0.9);
        Assert.DoesNotContain("Setting background causes problems", File.ReadAllText(Path.Combine(home, "data", "logs", "veloria.log")));
    }

    [Fact]
    public void The_wallpaper_takes_the_stored_look_changes_no_file_and_logs_apart()
    {
        var home = Path.Combine(folder, "home");
        // This short run is there to create preferences.json, which the test then edits.
        var app = ProgramRun.StartIn(home, "--headless", "--frames", "3", "--fixed-dt", "0.016666", "--size", "64x48");
        Assert.True(app.ExitCode == 0, app.Errors);
        var prefsPath = Path.Combine(home, "preferences.json");
        // The user's look: a blue background colour.
        var prefs = Veloria.Json.JsonNode.Parse(File.ReadAllText(prefsPath));
        // The settings are a JSON document stored as a string inside the preferences, so they are
        // parsed a second time here and written back as text below.
        var document = Veloria.Json.JsonNode.Parse(prefs["settings"].Value);
        var background = document["sections"]["Background"];
        // The current type is a whole entry of the list of choices, not just its name, so the
        // matching entry is put there.
        foreach (var choice in background["Type"]["all"])
            if (choice["name"].Matches("Color")) background["Type"]["current"] = choice.Clone();
        background["Color"]["current"] = "#1E4A7A";
        prefs["settings"] = document.ToString();
        File.WriteAllText(prefsPath, prefs.ToString());
        // Taken after the edit and just before the wallpaper starts. The comparison below then
        // fails on a file that was added, removed or changed, while the logs are left out because
        // the run writes its own.
        var files = Snapshot(home);
        var png = Path.Combine(folder, "wallpaper.png");

        var run = ProgramRun.StartIn(home, "--headless", "--wallpaper", "--frames", "20", "--fixed-dt", "0.016666", "--screenshot", png);

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Equal(files, Snapshot(home));
        Assert.True(File.Exists(Path.Combine(home, "data", "logs", "veloria-wallpaper.log")));
        var centre = Read(png);
        // Byte offset of the centre pixel: in a 64 by 48 picture that is (24 * 64 + 32) * 3 =
        // 4704.
        var i = (centre.Height / 2 * centre.Width + centre.Width / 2) * 3;
        // The stored #1E4A7A is (30, 74, 122); with a tolerance of 6, red may lie from 24 to 36.
        Assert.Equal((0x1E, 0x4A, 0x7A), (centre.Data[i], centre.Data[i + 1], centre.Data[i + 2]), new Near(6));
    }

    [Fact]
    public void A_hidden_window_draws_no_frames_until_it_is_shown_again()
    {
        var script = Path.Combine(folder, "hide.json");
        // Hidden from 0.2 s to 1.2 s, one second or about 60 frames of the 90; the range of 58 to
        // 62 leaves room for the frames at both edges.
        File.WriteAllText(script, """[{"t": 0.2, "type": "hide"}, {"t": 1.2, "type": "show"}]""");

        var run = ProgramRun.StartIn(Path.Combine(folder, "home"), "--headless", "--verbose", "--frames", "90", "--fixed-dt", "0.016666", "--size", "64x48", "--input", script);

        Assert.True(run.ExitCode == 0, run.Errors);
        // Single fails the test if the line is missing or printed twice; its first word is the
        // number of paused frames.
        var line = run.Output.Split('\n').Single(l => l.Contains("frames of the run were paused"));
        Assert.InRange(int.Parse(line.Trim().Split(' ')[0]), 58, 62);
    }

    [Fact]
    public void A_resized_window_keeps_the_painting()
    {
        // Both scripts hold the same strokes, written without the outer brackets so that the
        // second can append its resize. That comes at 0.45 s, after the stroke has ended at 0.3 s
        // and before the 40 frames end at about 0.67 s.
        var paint = Path.Combine(folder, "paint.json");
        var resize = Path.Combine(folder, "resize.json");
        const string strokes = """
            {"t": 0.05, "type": "down", "id": -1, "x": 60, "y": 100},
            {"t": 0.15, "type": "move", "id": -1, "x": 160, "y": 90},
            {"t": 0.25, "type": "move", "id": -1, "x": 260, "y": 110},
            {"t": 0.3, "type": "up", "id": -1}
            """;
        File.WriteAllText(paint, "[" + strokes + "]");
        File.WriteAllText(resize, "[" + strokes + """, {"t": 0.45, "type": "resize", "width": 480, "height": 300}]""");
        var same = Path.Combine(folder, "same.png");
        var resized = Path.Combine(folder, "resized.png");
        // The shared arguments, with one seed for both runs, leave the resize as the only scripted
        // difference between the pictures.
        string[] run = ["--headless", "--frames", "40", "--fixed-dt", "0.016666", "--seed", "5", "--size", "320x200"];

        var first = ProgramRun.StartIn(Path.Combine(folder, "a"), [.. run, "--input", paint, "--screenshot", same]);
        var second = ProgramRun.StartIn(Path.Combine(folder, "b"), [.. run, "--input", resize, "--screenshot", resized]);

        Assert.True(first.ExitCode == 0 && second.ExitCode == 0, first.Errors + second.Errors);
        static bool Dye(int r, int g, int b) => Math.Max(r, Math.Max(g, b)) > 60;
        var kept = Share(Read(resized), Dye);
        var painted = Share(Read(same), Dye);
        // Checked before the division below: without a painted stroke the ratio would say nothing.
        // If the stroke covers 10 % of the unresized picture, the resized one has to show 7 to 13
        // %.
        Assert.True(painted > 0.03, $"the stroke painted only {painted:P1}");
        Assert.InRange(kept / painted, 0.7, 1.3);
    }

    [Fact]
    public void Apply_installs_the_autostart_entry_and_starts_the_wallpaper_and_a_second_apply_replaces_it()
    {
        var home = Path.Combine(folder, "home");
        var config = Path.Combine(folder, "config");
        var script = Path.Combine(folder, "apply.json");
        // The first press shows the quality dialog, whose confirm applies; later presses apply at once.
        File.WriteAllText(script, """
            [{"t": 0.1, "type": "menu", "action": "open"},
             {"t": 0.15, "type": "menu", "action": "tab", "tab": "behaviour"},
             {"t": 0.3, "type": "menu", "action": "button", "section": "Live Wallpaper", "label": "Apply"},
             {"t": 0.4, "type": "menu", "action": "dialog", "choice": "confirm"}]
            """);
        // XDG_CONFIG_HOME sends the autostart entry into the test's folder instead of the
        // configuration of whoever runs the tests.
        var environment = new Dictionary<string, string> { ["VELORIA_HOME"] = home, ["XDG_CONFIG_HOME"] = config };
        var pidFile = Path.Combine(home, "runtime", "wallpaper.pid");
        var started = new List<int>();
        try
        {
            var run = ProgramRun.StartWith(environment, "--headless", "--frames", "30", "--fixed-dt", "0.016666", "--size", "320x200", "--input", script);
            Assert.True(run.ExitCode == 0, run.Errors);
            // Read before the second run, which writes another id to the same file, and noted at
            // once so that the finally block can stop the process if a later check fails.
            started.Add(int.Parse(File.ReadAllText(pidFile)));
            var entry = File.ReadAllText(Path.Combine(config, "autostart", "veloria-wallpaper.desktop"));
            Assert.Contains("\"--wallpaper\"", entry);
            Assert.Contains("\"VELORIA_HOME=" + home + "\"", entry);
            // Linux separates the arguments in cmdline with NUL characters, so after the split one
            // argument has to equal --wallpaper exactly.
            Assert.Contains("--wallpaper", File.ReadAllText("/proc/" + started[0] + "/cmdline").Split('\0'));

            var again = ProgramRun.StartWith(environment, "--headless", "--frames", "30", "--fixed-dt", "0.016666", "--size", "320x200", "--input", script);
            Assert.True(again.ExitCode == 0, again.Errors);
            started.Add(int.Parse(File.ReadAllText(pidFile)));

            Assert.NotEqual(started[0], started[1]);
            Assert.False(Alive(started[0]), "the first wallpaper still runs");
            Assert.True(Alive(started[1]), "the second wallpaper does not run");
        }
        finally
        {
            // The wallpaper outlives the run that started it, so it is ended here, also after a
            // failed check and before Dispose deletes its home folder.
            foreach (var id in started)
                if (Alive(id)) System.Diagnostics.Process.GetProcessById(id).Kill();
        }
    }

    static bool Alive(int id)
    {
        // GetProcessById throws ArgumentException when no process has the id, which here means
        // that it has ended.
        try { return !System.Diagnostics.Process.GetProcessById(id).HasExited; }
        catch (ArgumentException) { return false; }
    }

    [Theory]
    [InlineData("F11", "", true)]
    [InlineData("Return", "Left Alt", true)]
    [InlineData("F11", "Escape", false)]
    public void Keys_switch_full_screen_and_the_screenshot_shows_the_window_as_it_is(string key, string then, bool fullScreen)
    {
        var script = Path.Combine(folder, "keys.json");
        // Left Alt is sent before the key although it is the second argument, because it has to be
        // down when Return arrives. Any other second key follows 0.2 s after the first, as Escape
        // does to leave full screen again.
        var events = then == "Left Alt"
            ? $$"""[{"t": 0.1, "type": "key", "key": "Left Alt"}, {"t": 0.2, "type": "key", "key": "{{key}}"}]"""
            : then.Length > 0
                ? $$"""[{"t": 0.1, "type": "key", "key": "{{key}}"}, {"t": 0.3, "type": "key", "key": "{{then}}"}]"""
                : $$"""[{"t": 0.1, "type": "key", "key": "{{key}}"}]""";
        File.WriteAllText(script, events);
        var png = Path.Combine(folder, "keys.png");

        var run = ProgramRun.StartIn(Path.Combine(folder, "home"), "--headless", "--frames", "40", "--fixed-dt", "0.016666", "--size", "320x200", "--input", script, "--screenshot", png);

        Assert.True(run.ExitCode == 0, run.Errors);
        var image = Read(png);
        // The offscreen display is larger than the window: full screen is its whole size.
        Assert.Equal(fullScreen, (image.Width, image.Height) != (320, 200));
    }

    // Every file but the logs, with its bytes: what a run must leave as it found it.
    static Dictionary<string, string> Snapshot(string home) =>
        Directory.EnumerateFiles(home, "*", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "logs" + Path.DirectorySeparatorChar))
            .ToDictionary(f => f, f => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f))));

    /// <summary>
    /// Compares colours channel by channel within the tolerance. This is no true equality: with 6,
    /// a red of 30 matches 36 and 36 matches 42, but 30 does not match 42, so it suits a single
    /// comparison and not the keys of a set.
    /// </summary>
    sealed class Near(int tolerance) : IEqualityComparer<(int, int, int)>
    {
        public bool Equals((int, int, int) a, (int, int, int) b) =>
            Math.Abs(a.Item1 - b.Item1) <= tolerance && Math.Abs(a.Item2 - b.Item2) <= tolerance && Math.Abs(a.Item3 - b.Item3) <= tolerance;
        /// <summary>
        /// Values that count as equal must share a hash code, and a constant is the simple way to
        /// keep that rule under a tolerance.
        /// </summary>
        public int GetHashCode((int, int, int) v) => 0;
    }
}
