/*
 * Checks how a command line becomes a DesktopOptions value and how a bad one is turned away.
 * Accepted pairs arguments with the whole value expected from DesktopOptions.Parse. Refused pairs
 * arguments with a piece of the error text, and those go through DesktopApp.Start instead, so that
 * the exit code and both output writers are checked too. Tests that need a file on disk make it in
 * the temp folder and delete it in a finally block.
 */
namespace Veloria.Desktop.Tests;

public sealed class DesktopOptionsTests
{
    /// <summary>
    /// A property left out of an expected value is checked at its default. The empty command line
    /// gives 1280 by 720 without SizeGiven, while a --size argument sets the flag along with the
    /// numbers. The third row covers the --name=value form, a capital X in the size and an
    /// exponent, 1e-2 being 0.01.
    /// </summary>
    public static TheoryData<string[], DesktopOptions> Accepted => new()
    {
        { [], new DesktopOptions { Width = 1280, Height = 720 } },
        {
            ["--frames", "120", "--fixed-dt", "0.016666", "--size", "320x200", "--seed", "-7", "--headless", "--wallpaper", "--verbose", "--no-intro"],
            new DesktopOptions { Frames = 120, FixedDeltaSeconds = 0.016666, Width = 320, Height = 200, SizeGiven = true, Seed = -7, Headless = true, Wallpaper = true, Verbose = true, NoIntro = true }
        },
        { ["--frames=3", "--size=640X360", "--fixed-dt=1e-2"], new DesktopOptions { Frames = 3, Width = 640, Height = 360, SizeGiven = true, FixedDeltaSeconds = 0.01 } },
        { ["--help"], new DesktopOptions { ShowHelp = true } },
        { ["--install-file-type"], new DesktopOptions { FileType = FileTypeCommand.Install } },
        { ["--remove-file-type"], new DesktopOptions { FileType = FileTypeCommand.Remove } },
    };

    [Fact]
    public void A_preset_file_argument_is_opened_and_only_a_persons_run_is_interactive()
    {
        var file = Path.Combine(Path.GetTempPath(), "options-" + Guid.NewGuid().ToString("N") + ".veloria");
        File.WriteAllText(file, "");
        try
        {
            // The path goes in relative and must come out absolute. --headless leaves the run
            // interactive, whereas --frames or --wallpaper ends that, even with a preset file
            // beside it.
            var options = DesktopOptions.Parse(["--headless", Path.GetRelativePath(Environment.CurrentDirectory, file)]);
            Assert.Equal(file, options.OpenPath);
            Assert.True(options.IsInteractive);
            Assert.False(DesktopOptions.Parse(["--frames", "5", file]).IsInteractive);
            Assert.False(DesktopOptions.Parse(["--wallpaper"]).IsInteractive);
        }
        finally { File.Delete(file); }
    }

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Parses_every_option(string[] args, DesktopOptions expected) =>
        Assert.Equal(expected, DesktopOptions.Parse(args));

    [Fact]
    public void Paths_become_absolute()
    {
        // GetTempFileName also creates the file, which --input needs: a script that does not exist
        // is refused. A screenshot need not exist yet, only its folder.
        var input = Path.GetTempFileName();
        try
        {
            var relative = Path.GetRelativePath(Environment.CurrentDirectory, input);
            var options = DesktopOptions.Parse(["--input", relative, "--screenshot", "shot.png"]);
            Assert.Equal(input, options.InputPath);
            Assert.Equal(Path.Combine(Environment.CurrentDirectory, "shot.png"), options.ScreenshotPath);
        }
        finally { File.Delete(input); }
    }

    /// <summary>Each bad command line and a piece of the message that must point at what is wrong.</summary>
    public static TheoryData<string[], string> Refused => new()
    {
        { ["--frames", "0"], "--frames" },
        { ["--frames", "ten"], "\"ten\"" },
        { ["--frames"], "--frames needs a value" },
        { ["--frames", "--headless"], "--frames needs a value" },
        { ["--fixed-dt", "-0.5"], "--fixed-dt" },
        { ["--fixed-dt", "NaN"], "\"NaN\"" },
        { ["--seed", "1.5"], "--seed" },
        { ["--size", "320"], "WIDTHxHEIGHT" },
        { ["--size", "0x200"], "\"0x200\"" },
        { ["--size", "99999x10"], "16384" },
        { ["--screenshot", "/no/such/folder/shot.png"], "/no/such/folder" },
        { ["--input", "/no/such/script.json"], "/no/such/script.json" },
        { ["--headless=yes"], "takes no value" },
        { ["--fullscreen"], "unknown argument \"--fullscreen\"" },
        { ["frames"], "unknown argument \"frames\"" },
        { ["/no/such/Sunset.veloria"], "preset file \"/no/such/Sunset.veloria\" does not exist" },
        { ["--install-file-type=yes"], "takes no value" },
        { ["--sound-file", "/tmp/x.wav"], "--sound-file needs --fixed-dt" },
        { ["--fixed-dt", "0.02", "--wallpaper", "--sound-file", "/tmp/x.wav"], "--wallpaper" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Bad_arguments_exit_2_before_any_window(string[] args, string message)
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        // Start writes to the two writers given here, so the message can be looked for in one
        // while the other must stay empty.
        var code = DesktopApp.Start(args, output, errors);

        Assert.Equal(DesktopApp.ExitBadArguments, code);
        Assert.Contains(message, errors.ToString());
        // The window's first act is a log line naming its driver: none may appear.
        Assert.Equal("", output.ToString());
    }
}
