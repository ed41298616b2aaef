/*
 * Drives the program with scripted menu events and checks what comes out: screenshot pixels, the
 * stored picture, the log, and the frames handed to NDI. Write puts the script in the test's
 * temporary folder, ProgramRun plays it against a home folder there, and Pixel and Near compare
 * colours loosely. The NDI tests first compile a small C library with StubRuntime and point the
 * program at it through NDI_RUNTIME_DIR_V6, so they need gcc but no NDI installation. A second
 * start in the same home shows what was stored.
 */
using System.Diagnostics;
using StbImageSharp;
using StbImageWriteSharp;

namespace Veloria.Desktop.Tests.Background;

/// <summary>The background picture and the NDI background through the real program, headless.</summary>
public sealed class BackgroundProgramTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("veloria-background-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Returns the full path, ready to be passed as the --input argument.
    /// </summary>
    string Write(string name, string text)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    string Log(string home) => File.ReadAllText(Path.Combine(home, "data", "logs", "veloria.log"));

    /// <summary>
    /// Takes x and y as fractions of the picture, from 0 up to but not including 1, so a test need
    /// not know the pixel size. In a 1080x720 picture, (0.3, 0.5) is column 324 of row 360, at byte
    /// (360 * 1080 + 324) * 3 = 1167372.
    /// </summary>
    static (int R, int G, int B) Pixel(string png, double x, double y)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), StbImageSharp.ColorComponents.RedGreenBlue);
        var p = ((int)(y * image.Height) * image.Width + (int)(x * image.Width)) * 3;
        return (image.Data[p], image.Data[p + 1], image.Data[p + 2]);
    }

    /// <summary>
    /// Compares the worst channel, not the sum: (200, 150, 60) is 30 away from (230, 120, 30) and
    /// passes, while one channel 41 off fails.
    /// </summary>
    static void Near((int R, int G, int B) expected, (int R, int G, int B) actual)
    {
        var off = Math.Max(Math.Abs(expected.R - actual.R), Math.Max(Math.Abs(expected.G - actual.G), Math.Abs(expected.B - actual.B)));
        Assert.True(off <= 40, $"expected about {expected}, got {actual}");
    }

    [Fact]
    public void A_picked_picture_becomes_the_background_and_is_there_again_at_the_next_start()
    {
        // A large orange picture: it is scaled to the window's width and kept.
        var picture = Path.Combine(folder, "orange.png");
        var orange = new byte[4000 * 3000 * 3];
        for (var i = 0; i < orange.Length; i += 3) (orange[i], orange[i + 1], orange[i + 2]) = ((byte)230, (byte)120, (byte)30);
        // The using block closes the file before the program starts, so the whole PNG is on disk
        // when it is loaded.
        using (var file = File.Create(picture))
            new ImageWriter().WritePng(orange, 4000, 3000, StbImageWriteSharp.ColorComponents.RedGreenBlue, file);
        // The file-dialog event supplies the path after the Load image button has been pressed, so
        // it must come later in the script. The doubled braces insert the path and leave JSON's
        // single braces alone; the path goes in unescaped, so it may not contain quotes or
        // backslashes.
        var script = Write("pick.json", $$"""
            [{"t": 0.1, "type": "menu", "action": "open"},
             {"t": 0.15, "type": "menu", "action": "tab", "tab": "behaviour"},
             {"t": 0.2, "type": "menu", "action": "select", "section": "Background", "param": "Type", "title": "Image"},
             {"t": 0.3, "type": "menu", "action": "button", "section": "Background", "label": "Load image"},
             {"t": 0.35, "type": "file-dialog", "path": "{{picture}}"},
             {"t": 0.5, "type": "menu", "action": "close"}]
            """);
        var home = Path.Combine(folder, "home");
        // 90 frames are 1.5 s, which leaves a second after the menu closes, so the screenshot
        // shows the background uncovered.
        var first = ProgramRun.StartIn(home, "--headless", "--size", "1080x720", "--frames", "90", "--fixed-dt", "0.016666", "--input", script,
            "--screenshot", Path.Combine(folder, "first.png"));
        Assert.True(first.ExitCode == 0, first.Errors);

        var photo = Path.Combine(home, "data", "Photo.png");
        var kept = ImageResult.FromMemory(File.ReadAllBytes(photo), StbImageSharp.ColorComponents.RedGreenBlue);
        // Width 1080 comes from the window and the height keeps the 4:3 shape: 1080 * 3000 / 4000
        // = 810.
        Assert.Equal((1080, 810), (kept.Width, kept.Height));
        // The expected log text has no space between "to" and the path; adding one to the
        // program's message breaks this check.
        Assert.Contains("File saved to" + photo, Log(home));
        Near((230, 120, 30), Pixel(Path.Combine(folder, "first.png"), 0.3, 0.5));

        // The same home but no input script: the orange can only come from what the first run
        // stored.
        var second = ProgramRun.StartIn(home, "--headless", "--size", "1080x720", "--frames", "20", "--fixed-dt", "0.016666",
            "--screenshot", Path.Combine(folder, "second.png"));
        Assert.True(second.ExitCode == 0, second.Errors);
        Assert.DoesNotContain("No saved background image found", Log(home));
        Near((230, 120, 30), Pixel(Path.Combine(folder, "second.png"), 0.3, 0.5));
    }

    // The stand-in NDI runtime, built into a folder of its own.
    string StubRuntime()
    {
        // The output name libndi.so.6 matters, as it is the file name the library is to be found
        // under in the runtime folder. A failed compile shows up as a nonzero exit code and stops
        // the test here, before the program runs.
        var runtime = Directory.CreateDirectory(Path.Combine(folder, "ndi")).FullName;
        var gcc = Process.Start("gcc", ["-shared", "-fPIC", "-o", Path.Combine(runtime, "libndi.so.6"),
            Path.Combine(AppContext.BaseDirectory, "Ndi", "Fixtures", "stub-ndi-runtime.c")]);
        gcc.WaitForExit();
        Assert.Equal(0, gcc.ExitCode);
        return runtime;
    }

    [Fact]
    public void Ndi_output_sends_the_result_image_read_back_from_the_gpu()
    {
        var runtime = StubRuntime();
        var sent = Path.Combine(folder, "sent.txt");
        var script = Write("output.json", """
            [{"t": 0.1, "type": "menu", "action": "open"},
             {"t": 0.15, "type": "menu", "action": "tab", "tab": "behaviour"},
             {"t": 0.2, "type": "menu", "action": "select", "section": "Background", "param": "Type", "title": "Color"},
             {"t": 0.25, "type": "menu", "action": "color", "section": "Background", "param": "Color", "hex": "#E03020"},
             {"t": 0.3, "type": "menu", "action": "toggle", "section": "Output", "param": "NDI"},
             {"t": 0.35, "type": "menu", "action": "close"}]
            """);
        // STUB_NDI_SENT names the file in which the test later finds one line per picture sent.
        var run = ProgramRun.StartWith(new Dictionary<string, string>
            {
                ["VELORIA_HOME"] = Path.Combine(folder, "home"), ["NDI_RUNTIME_DIR_V6"] = runtime, ["STUB_NDI_SENT"] = sent,
            },
            "--headless", "--size", "640x480", "--frames", "60", "--fixed-dt", "0.016666", "--input", script);
        Assert.True(run.ExitCode == 0, run.Errors);

        // The output is switched on at 0.3 s, around frame 18 of 60, which leaves some 42 frames;
        // asking for more than 10 lines leaves room for frames that are not sent.
        var lines = File.ReadAllLines(sent);
        Assert.True(lines.Length > 10, string.Join("\n", lines));
        // The last line is read because the colour is set and the menu closed by then. Its fields
        // are the source name, width, height, red, green and blue, split by spaces.
        var last = lines[^1].Split(' ');
        Assert.Equal("Veloria", last[0]);
        var (width, height) = (int.Parse(last[1]), int.Parse(last[2]));
        // Only the 4:3 shape is checked, to two decimals, so the picture sent may have another
        // size than the window.
        Assert.Equal(640.0 / 480, (double)width / height, 2);
        // The top-left pixel of the picture sent: the background colour, without the menu.
        Near((0xE0, 0x30, 0x20), (int.Parse(last[3]), int.Parse(last[4]), int.Parse(last[5])));
    }

    [Fact]
    public void The_ndi_background_shows_the_chosen_source_of_an_installed_runtime()
    {
        var runtime = StubRuntime();
        // The order counts: type NDI is selected, the button opens the panel, the source is chosen
        // by name, and Done and close clear the menu off the picture before the screenshot.
        var script = Write("ndi.json", """
            [{"t": 0.1, "type": "menu", "action": "open"},
             {"t": 0.15, "type": "menu", "action": "tab", "tab": "behaviour"},
             {"t": 0.2, "type": "menu", "action": "select", "section": "Background", "param": "Type", "title": "NDI"},
             {"t": 0.3, "type": "menu", "action": "button", "section": "Background", "label": "NDI"},
             {"t": 0.5, "type": "menu", "action": "ndiSource", "name": "STUB (One)"},
             {"t": 0.6, "type": "menu", "action": "button", "section": "NdiPanel", "label": "Done"},
             {"t": 0.7, "type": "menu", "action": "close"}]
            """);
        var screenshot = Path.Combine(folder, "ndi.png");
        var run = ProgramRun.StartWith(new Dictionary<string, string> { ["VELORIA_HOME"] = Path.Combine(folder, "home"), ["NDI_RUNTIME_DIR_V6"] = runtime },
            "--headless", "--size", "640x480", "--frames", "90", "--fixed-dt", "0.016666", "--input", script, "--screenshot", screenshot);
        Assert.True(run.ExitCode == 0, run.Errors);

        // The stand-in sends red and green over blue and yellow, top row first.
        Near((220, 40, 40), Pixel(screenshot, 0.05, 0.05));
        // Opposite corners are compared, so a picture flipped either way fails: upside down, blue
        // would be at the top left where red is expected.
        Near((230, 210, 40), Pixel(screenshot, 0.95, 0.95));
        Assert.Contains("NDI runtime: NDI SDK STUB 6.0.1.0", Log(Path.Combine(folder, "home")));
    }
}
