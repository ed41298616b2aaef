/*
 * Runs the program without a display and steers it with a JSON script of timed events, either menu
 * actions or raw pointer input. Each test writes a script, runs the program for a fixed number of
 * frames of fixed length, and then reads the menu dump, and in one test also the console output,
 * the screenshot and the stored preferences. The frames must cover the time of the last event, or
 * that event would not be played before the dump. Runs within one test share a home folder, which
 * is how one of them checks what survives a restart.
 */
using StbImageSharp;
using Veloria.Json;

namespace Veloria.Desktop.Tests.Ui;

/// <summary>The real program, headless, driven through its menu by a script; each run has its own home folder.</summary>
public sealed class MenuProgramTests : IDisposable
{
    /// <summary>
    /// Holds scripts, dumps and the program's home. xUnit makes a new instance for each test case,
    /// so every case starts without stored preferences.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("veloria-menu-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_scripted_run_works_the_menu_and_dumps_it()
    {
        var script = Path.Combine(folder, "menu.json");
        // The order matters: Intensity goes to its maximum while its row is still visible, then
        // Enabled is switched off, and only then does the second drag try to pull it to 0.
        File.WriteAllText(script, """
            [{"t": 0.1, "type": "menu", "action": "open"},
             {"t": 0.2, "type": "menu", "action": "slider", "section": "Bloom", "param": "Intensity", "fraction": 1},
             {"t": 0.3, "type": "menu", "action": "toggle", "section": "Bloom", "param": "Enabled"},
             {"t": 0.35, "type": "menu", "action": "slider", "section": "Bloom", "param": "Intensity", "fraction": 0},
             {"t": 0.4, "type": "menu", "action": "toggle", "section": "Fluid", "param": "Warp"}]
            """);
        var dump = Path.Combine(folder, "menu-dump.json");
        var png = Path.Combine(folder, "menu.png");

        // 40 frames of 0.016666 s make about 0.67 s, past the last event at 0.4 s.
        var (exit, output) = Run("--headless", "--frames", "40", "--fixed-dt", "0.016666", "--size", "640x360",
            "--input", script, "--dump-menu", dump, "--screenshot", png);

        // The output serves as the failure message, so a failed run shows its own errors in the
        // test report.
        Assert.True(exit == 0, output);
        var menu = JsonNode.Parse(File.ReadAllText(dump));
        // No event changes the tab, so this is the one the menu opens on.
        Assert.Equal(("look", true), (menu["tab"].Value, menu["open"].AsBool));
        // The dump lists hidden rows too, marked by their visible flag, so Intensity can still be
        // found after its section folded away.
        var rows = menu["panels"].SelectMany(p => p["rows"]).ToList();
        Assert.Equal("false", rows.Single(r => r["section"].Value == "Bloom" && r["param"].Value == "Enabled")["value"].Value);
        var intensity = rows.Single(r => r["section"].Value == "Bloom" && r["param"].Value == "Intensity");
        // Switching bloom off hid its details: the second drag could not reach the slider.
        Assert.Equal(("2", false), (intensity["value"].Value, intensity["visible"].AsBool));
        Assert.Contains("Menu event \"slider\" Bloom › Intensity skipped: the row is hidden", output);
        // "Warp" lives on the behaviour tab: a person on the look tab could not reach it.
        Assert.Contains("Menu event \"toggle\" Fluid › Warp skipped", output);
        // The settings are stored as a string that itself holds JSON, hence the second parse
        // below.
        var stored = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "home", "preferences.json")));
        Assert.False(JsonNode.Parse(stored["settings"].Value)["sections"]["Bloom"]["Enabled"]["current"].AsBool);

        // The open window is drawn over the black fluid at the right; the left of the picture stays the fluid.
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        // Both points lie at half height, 80 pixels in from the right and the left edge of the 640
        // pixel wide picture.
        Assert.True(Brightness(image, 560, 180) > 8, "no menu window at the right");
        Assert.True(Brightness(image, 80, 180) <= 2, "the fluid side is not black");
    }

    [Fact]
    public void A_collapsed_section_is_still_collapsed_in_the_next_run()
    {
        var script = Path.Combine(folder, "collapse.json");
        File.WriteAllText(script, """
            [{"t": 0.1, "type": "menu", "action": "open"},
             {"t": 0.2, "type": "menu", "action": "heading", "section": "Bloom"}]
            """);
        var first = Path.Combine(folder, "first.json");
        var second = Path.Combine(folder, "second.json");

        // Both runs use the same home folder. The second gets no script, so a collapsed section
        // there can only come from what the first run stored.
        var (exit, output) = Run("--headless", "--frames", "40", "--fixed-dt", "0.016666", "--size", "640x360", "--input", script, "--dump-menu", first);
        Assert.True(exit == 0, output);
        (exit, output) = Run("--headless", "--frames", "3", "--fixed-dt", "0.016666", "--size", "640x360", "--dump-menu", second);
        Assert.True(exit == 0, output);

        foreach (var dump in new[] { first, second })
        {
            // The heading comes first in the panel's rows and stays visible; collapsing hides the
            // rows after it.
            var bloom = JsonNode.Parse(File.ReadAllText(dump))["panels"].Single(p => p["panel"].Value == "Bloom")["rows"].ToList();
            Assert.Equal("heading", bloom[0]["kind"].Value);
            Assert.All(bloom.Skip(1), r => Assert.False(r["visible"].AsBool, dump + ": " + r));
        }
    }

    [Fact]
    public void Clicks_in_the_window_work_the_floating_button_and_the_tabs()
    {
        // Window pixels of a 1280 x 720 window: the floating button and the "Sound" tab sit at the top right.
        var script = Path.Combine(folder, "clicks.json");
        // Move, press and release lie 0.05 s apart, about three frames, so each reaches the
        // program in a frame of its own. The second click waits 0.4 s after the first release, by
        // which time the menu must be open for its tab to be hit.
        File.WriteAllText(script, """
            [{"t": 0.4, "type": "move", "x": 1238, "y": 42},
             {"t": 0.45, "type": "down", "x": 1238, "y": 42},
             {"t": 0.5, "type": "up", "x": 1238, "y": 42},
             {"t": 0.9, "type": "move", "x": 1148, "y": 43},
             {"t": 0.95, "type": "down", "x": 1148, "y": 43},
             {"t": 1.0, "type": "up", "x": 1148, "y": 43}]
            """);
        var dump = Path.Combine(folder, "clicks-dump.json");

        // 75 frames last about 1.25 s, past the final release at 1.0 s.
        var (exit, output) = Run("--headless", "--frames", "75", "--fixed-dt", "0.016666", "--size", "1280x720", "--input", script, "--dump-menu", dump);

        Assert.True(exit == 0, output);
        var menu = JsonNode.Parse(File.ReadAllText(dump));
        Assert.Equal(("sound", true), (menu["tab"].Value, menu["open"].AsBool));
        // Assert.Single returns the one element, so this also checks that the tab has no second
        // panel.
        Assert.Equal("Music", Assert.Single(menu["panels"])["panel"].Value);
    }

    /// <summary>
    /// Two landscape sizes and one portrait, since the buttons make way for the window differently
    /// in each.
    /// </summary>
    [Theory]
    [InlineData("1280x720")]
    [InlineData("800x450")]
    [InlineData("720x1280")]
    public void With_the_menu_open_no_floating_button_lies_on_its_window(string size)
    {
        var script = Path.Combine(folder, "buttons.json");
        // The tab must change first, because an event for a row on another tab is skipped. The
        // three toggles then switch on the buttons whose places are checked.
        File.WriteAllText(script, """
            [{"t": 0.1, "type": "menu", "action": "open"},
             {"t": 0.2, "type": "menu", "action": "tab", "tab": "behaviour"},
             {"t": 0.3, "type": "menu", "action": "toggle", "section": "Random", "param": "Random button"},
             {"t": 0.4, "type": "menu", "action": "toggle", "section": "Others", "param": "Screenshot button"},
             {"t": 0.5, "type": "menu", "action": "toggle", "section": "Others", "param": "Record button"}]
            """);
        var dump = Path.Combine(folder, "buttons-dump.json");

        var (exit, output) = Run("--headless", "--frames", "60", "--fixed-dt", "0.016666", "--size", size, "--input", script, "--dump-menu", dump);

        Assert.True(exit == 0, output);
        var menu = JsonNode.Parse(File.ReadAllText(dump));
        // The shipped link targets are empty: the tutorial row keeps its own two buttons, and no contact row shows.
        var rows = menu["panels"].SelectMany(p => p["rows"]).ToList();
        Assert.Equal("?, Start", rows.Single(r => r["kind"].Value == "tutorial")["value"].Value);
        Assert.DoesNotContain(rows, r => r["kind"].Value == "contact");
        // Maps the name of each drawn element to its rectangle; a key is missing when the element
        // was not drawn.
        var drawn = menu["drawn"];
        var window = Rectangle(drawn["MenuWindow"]);
        string[] buttons = ["ScreenshotButton", "RecordButton", "RandomButton"];
        // In landscape all three move beside the window; in portrait they stay above its sheet.
        Assert.All(buttons, name => Assert.True(drawn.HasKey(name), name + " was not drawn: " + drawn));
        // Rectangles that only share an edge do not count as intersecting.
        Assert.All(buttons, name => Assert.False(Rectangle(drawn[name]).IntersectsWith(window), name + " lies on the window: " + drawn));
    }

    static System.Drawing.RectangleF Rectangle(JsonNode r) => new(r["x"].AsFloat, r["y"].AsFloat, r["width"].AsFloat, r["height"].AsFloat);

    /// <summary>
    /// Sum of the three colour bytes, from 0 for black to 765 for white.
    /// </summary>
    static int Brightness(ImageResult image, int x, int y)
    {
        // Rows follow one another from the top with three bytes a pixel: (560, 180) in a 640 wide
        // picture starts at (180 * 640 + 560) * 3 = 347280.
        var i = (y * image.Width + x) * 3;
        return image.Data[i] + image.Data[i + 1] + image.Data[i + 2];
    }

    (int Exit, string Output) Run(params string[] args)
    {
        // The home folder is the same for every call within a test. Output and errors are joined,
        // so a message is found whichever stream it went to.
        var run = ProgramRun.StartIn(Path.Combine(folder, "home"), args);
        return (run.ExitCode, run.Output + run.Errors);
    }
}
