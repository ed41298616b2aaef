using StbImageSharp;

namespace Veloria.Desktop.Tests;

public sealed class ProgramTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("veloria-program-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Headless_run_writes_a_screenshot_of_the_window_size()
    {
        var png = Path.Combine(folder, "shot.png");

        var run = ProgramRun.Start("--headless", "--frames", "120", "--fixed-dt", "0.016666", "--size", "320x200", "--screenshot", png);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        Assert.Equal((320, 200), (image.Width, image.Height));
        // The window shows the result image: with the default settings and no touch, black dye on a black background.
        // The floating menu button is drawn over its top-right corner, which is left out here.
        const int MenuCorner = 70;
        for (var p = 0; p < image.Width * image.Height; p++)
        {
            if (p % image.Width >= image.Width - MenuCorner && p / image.Width < MenuCorner) continue;
            for (var c = 0; c < 3; c++)
                Assert.InRange(image.Data[p * 3 + c], 0, 1);
        }
    }

    [Fact]
    public void The_wallpaper_shows_the_autopilot_the_app_switched_on()
    {
        var home = Path.Combine(folder, "home");
        var script = Path.Combine(folder, "autopilot.json");
        File.WriteAllText(script, """
            [{"t": 0.05, "type": "menu", "action": "open"},
             {"t": 0.1, "type": "menu", "action": "tab", "tab": "behaviour"},
             {"t": 0.15, "type": "menu", "action": "toggle", "section": "Autopilot", "param": "Enabled"}]
            """);
        var app = ProgramRun.StartIn(home, "--headless", "--frames", "20", "--fixed-dt", "0.016666", "--size", "320x200", "--input", script);
        Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}\n{app.Output}\n{app.Errors}");
        var stored = File.ReadAllText(Path.Combine(home, "preferences.json"));
        var png = Path.Combine(folder, "wallpaper.png");

        var wallpaper = ProgramRun.StartIn(home, "--headless", "--wallpaper", "--frames", "150", "--fixed-dt", "0.016666", "--size", "200x320", "--seed", "3", "--screenshot", png);

        Assert.True(wallpaper.ExitCode == 0, $"exit {wallpaper.ExitCode}\n{wallpaper.Output}\n{wallpaper.Errors}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        // Nothing but the autopilot touches the fluid, and the black default shows no dye without a touch.
        Assert.True(image.Data.Count(v => v > 40) > image.Data.Length / 20, "the wallpaper stayed black");
        Assert.Equal(stored, File.ReadAllText(Path.Combine(home, "preferences.json")));
    }

    [Fact]
    public void Screenshot_after_a_resize_is_the_window_as_it_is_now()
    {
        // From landscape to portrait, then a tap: a picture scaled from another shape would squash its round splat.
        var script = Path.Combine(folder, "resize.json");
        File.WriteAllText(script, """
            [{"t": 0.1, "type": "resize", "width": 240, "height": 360},
             {"t": 0.4, "type": "down", "id": -1, "x": 120, "y": 240},
             {"t": 0.42, "type": "up", "id": -1, "x": 120, "y": 240}]
            """);
        var png = Path.Combine(folder, "resized.png");

        // Taken a few frames after the tap, before the splat's random push carries it far.
        var run = ProgramRun.Start("--headless", "--frames", "28", "--fixed-dt", "0.016666", "--size", "320x200", "--input", script, "--screenshot", png);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        Assert.Equal((240, 360), (image.Width, image.Height));
        var (left, right, top, bottom) = (image.Width, -1, image.Height, -1);
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
            {
                var i = (y * image.Width + x) * 3;
                if (image.Data[i] + image.Data[i + 1] + image.Data[i + 2] <= 120) continue;
                (left, right, top, bottom) = (Math.Min(left, x), Math.Max(right, x), Math.Min(top, y), Math.Max(bottom, y));
            }
        Assert.True(right > left && bottom > top, "no splat in the picture");
        Assert.InRange((left + right) / 2.0, 95, 145);
        Assert.InRange(240, top, bottom);
        Assert.InRange((right - left) / (double)(bottom - top), 0.8, 1.25);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Console_shows_errors_and_with_verbose_every_line_while_the_log_file_keeps_every_line(bool verbose)
    {
        var home = Path.Combine(folder, "home");
        string[] args = ["--headless", "--frames", "3", "--fixed-dt", "0.016666", "--size", "64x48"];

        var run = ProgramRun.StartIn(home, verbose ? [.. args, "--verbose"] : args);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Equal("", run.Errors);
        string[] everyday = ["Create new RT's", "Save to", "Stopped after"];
        var file = File.ReadAllText(Path.Combine(home, "data", "logs", "veloria.log"));
        Assert.All(everyday, line => Assert.Contains(line, file));
        if (verbose) Assert.All(everyday, line => Assert.Contains(line, run.Output));
        else Assert.Equal("", run.Output);
        // The boot scene's camera and cover are there for the fluid scene to remove.
        Assert.DoesNotContain("Setting background causes problems", file);
    }

    [Fact]
    public void A_machine_without_a_sound_card_starts_with_a_quiet_console()
    {
        // On such a machine ALSA itself writes a page of errors before SDL falls back to silence.
        var environment = new Dictionary<string, string> { ["SDL_AUDIO_DRIVER"] = "alsa", ["VELORIA_HOME"] = Path.Combine(folder, "home") };

        var run = ProgramRun.StartWith(environment, "--headless", "--frames", "3", "--fixed-dt", "0.016666", "--size", "64x48");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.DoesNotContain("ALSA", run.Errors);
    }

    [Fact]
    public void Malformed_input_file_exits_2_naming_the_event()
    {
        var script = Path.Combine(folder, "input.json");
        File.WriteAllText(script, """
            [
              { "t": 0.0, "type": "down", "id": -1, "x": 10, "y": 20 },
              { "t": 0.1, "type": "explode", "id": -1, "x": 10, "y": 20 }
            ]
            """);

        var run = ProgramRun.Start("--headless", "--frames", "5", "--input", script);

        Assert.True(run.ExitCode == 2, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Contains(script, run.Errors);
        // The index of the bad event, "explode", is 1; the path is taken out so its digits can't match.
        Assert.Matches(@"\b1\b", run.Errors.Replace(script, ""));
        Assert.DoesNotContain("Window", run.Output);
    }

    [Fact]
    public void Interrupt_ends_the_run_cleanly_and_still_takes_the_screenshot()
    {
        var png = Path.Combine(folder, "last.png");

        // No frame limit: only the signal can end this run.
        var run = ProgramRun.StartAndSignal("SIGINT", "--headless", "--fixed-dt", "0.01", "--size", "48x32", "--screenshot", png);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Contains("Stopped after", run.Output);
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        Assert.Equal((48, 32), (image.Width, image.Height));
    }
}
