using System.Globalization;

namespace Veloria.Desktop;

/// <summary>An argument the program cannot run with; the message says which one and why.</summary>
public sealed class DesktopOptionsException(string message) : Exception(message);

public enum FileTypeCommand { None, Install, Remove }

/// <summary>The program's command line. Every value is checked here so a bad run fails before a window opens.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Seconds per frame for a reproducible run; null follows the real clock.</summary>
    public double? FixedDeltaSeconds { get; init; }

    public int? Seed { get; init; }
    public int Width { get; init; } = DefaultWidth;

    /// <summary>Whether --size chose the window's size, which the window manager then leaves as it is.</summary>
    public bool SizeGiven { get; init; }
    public int Height { get; init; } = DefaultHeight;
    public string? ScreenshotPath { get; init; }
    public string? InputPath { get; init; }

    /// <summary>Where to write the menu as it stands after the last frame, as JSON.</summary>
    public string? MenuDumpPath { get; init; }
    public bool Headless { get; init; }
    public bool Wallpaper { get; init; }

    /// <summary>No splash, no first splash and no first-start card: the fluid scene from the first frame.</summary>
    public bool NoIntro { get; init; }

    /// <summary>Every log line on the console, not only the errors.</summary>
    public bool Verbose { get; init; }

    /// <summary>
    /// Where a run with a fixed clock keeps its sound as a WAV file, mixed in step with that clock instead of at a
    /// device's pace, so the same run sounds the same every time; null plays to the device.
    /// </summary>
    public string? SoundFilePath { get; init; }

    /// <summary>The ffmpeg program that records videos; null looks for "ffmpeg" on PATH.</summary>
    public string? FfmpegPath { get; init; }
    public bool ShowHelp { get; init; }
    public bool ShowVersion { get; init; }

    /// <summary>A preset exchange file to import and load, as when the desktop opens one with the program.</summary>
    public string? OpenPath { get; init; }

    /// <summary>Install or remove the desktop's association of ".veloria" files with the program, then exit.</summary>
    public FileTypeCommand FileType { get; init; }

    /// <summary>
    /// Scripted runs, benchmarks and the wallpaper stay on their own; only a person's run is the one window
    /// that files opened later go to.
    /// </summary>
    public bool IsInteractive => Frames == null && InputPath == null && !Wallpaper;

    public const string Usage = """
        Usage: Veloria [options] [FILE.veloria]
          FILE.veloria       import and load this preset file; a running Veloria window takes it instead
          --frames N         quit after N frames
          --fixed-dt S       advance every frame by S seconds instead of the real clock
          --seed N           seed for everything random in the run
          --size WxH         window size in pixels (default 1280x720)
          --screenshot PATH  after the last frame, write the window's image to PATH as PNG
          --input FILE       replay the timed input events of FILE (JSON)
          --dump-menu FILE   after the last frame, write the menu's tab and rows to FILE (JSON)
          --sound-file PATH  with --fixed-dt: mix the sound in step with the run's clock into PATH (WAV) instead of a device
          --headless         render without a display (offscreen video driver)
          --wallpaper        run as the desktop wallpaper
          --no-intro         start on the fluid at once: no splash, no first splash, no first-start card
          --verbose          show every log line, not only errors (the log file keeps them all)
          --install-file-type  let the desktop open .veloria files with Veloria (current user), then exit
          --remove-file-type   undo --install-file-type, then exit
          --ffmpeg PATH      the ffmpeg program that records videos (default: ffmpeg on PATH)
          --version          show the version and the commit it was built from
          --help             show this text
        """;

    /// <summary>Reads "--name value" and "--name=value" forms.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg;
            string? inline = null;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new DesktopOptionsException($"{name} needs a value");
                return args[++i];
            }

            void NoValue()
            {
                if (inline != null) throw new DesktopOptionsException($"{name} takes no value, got \"{inline}\"");
            }

            switch (name)
            {
                case "--frames":
                    options = options with { Frames = PositiveInt(name, Value()) };
                    break;
                case "--fixed-dt":
                    options = options with { FixedDeltaSeconds = PositiveSeconds(name, Value()) };
                    break;
                case "--seed":
                    options = options with { Seed = AnyInt(name, Value()) };
                    break;
                case "--size":
                    var (w, h) = Size(name, Value());
                    options = options with { Width = w, Height = h, SizeGiven = true };
                    break;
                case "--screenshot":
                    options = options with { ScreenshotPath = WritablePath(name, Value()) };
                    break;
                case "--input":
                    options = options with { InputPath = ExistingFile(name, Value()) };
                    break;
                case "--dump-menu":
                    options = options with { MenuDumpPath = WritablePath(name, Value()) };
                    break;
                case "--sound-file":
                    options = options with { SoundFilePath = WritablePath(name, Value()) };
                    break;
                case "--headless":
                    NoValue();
                    options = options with { Headless = true };
                    break;
                case "--wallpaper":
                    NoValue();
                    options = options with { Wallpaper = true };
                    break;
                case "--no-intro":
                    NoValue();
                    options = options with { NoIntro = true };
                    break;
                case "--verbose":
                    NoValue();
                    options = options with { Verbose = true };
                    break;
                case "--ffmpeg":
                    options = options with { FfmpegPath = ExistingFile(name, Value()) };
                    break;
                case "--version":
                    NoValue();
                    options = options with { ShowVersion = true };
                    break;
                case "--help" or "-h":
                    options = options with { ShowHelp = true };
                    break;
                case "--install-file-type":
                    NoValue();
                    options = options with { FileType = FileTypeCommand.Install };
                    break;
                case "--remove-file-type":
                    NoValue();
                    options = options with { FileType = FileTypeCommand.Remove };
                    break;
                default:
                    if (arg.StartsWith('-') || !arg.EndsWith(".veloria", StringComparison.OrdinalIgnoreCase))
                        throw new DesktopOptionsException($"unknown argument \"{arg}\"");
                    if (options.OpenPath != null) throw new DesktopOptionsException("only one .veloria file can be opened at a time");
                    options = options with { OpenPath = ExistingFile("preset", arg) };
                    break;
            }
        }
        if (options.SoundFilePath != null && options.FixedDeltaSeconds == null)
            throw new DesktopOptionsException("--sound-file needs --fixed-dt: sound mixed in step follows a fixed clock");
        if (options.SoundFilePath != null && options.Wallpaper)
            throw new DesktopOptionsException("--sound-file does not go with --wallpaper, which plays no sound");
        return options;
    }

    static int PositiveInt(string name, string text)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
            throw new DesktopOptionsException($"{name} expects a whole number above 0, got \"{text}\"");
        return n;
    }

    static int AnyInt(string name, string text)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            throw new DesktopOptionsException($"{name} expects a whole number, got \"{text}\"");
        return n;
    }

    static double PositiveSeconds(string name, string text)
    {
        if (!double.TryParse(text, NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out var s)
            || !double.IsFinite(s) || s <= 0)
            throw new DesktopOptionsException($"{name} expects seconds above 0 (for example 0.016666), got \"{text}\"");
        return s;
    }

    // Larger than any texture llvmpipe or a desktop GPU creates, so it catches typos, not real sizes.
    const int MaxSide = 16384;

    static (int Width, int Height) Size(string name, string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is > 0 and <= MaxSide && h is > 0 and <= MaxSide)
            return (w, h);
        throw new DesktopOptionsException($"{name} expects WIDTHxHEIGHT with sides from 1 to {MaxSide} (for example 1280x720), got \"{text}\"");
    }

    // A missing folder would otherwise only show after the whole run, when the picture is written.
    static string WritablePath(string name, string text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new DesktopOptionsException($"{name} needs a file path");
        var full = Path.GetFullPath(text);
        if (Directory.Exists(full)) throw new DesktopOptionsException($"{name} \"{text}\" is a folder, not a file");
        var folder = Path.GetDirectoryName(full);
        if (folder != null && !Directory.Exists(folder))
            throw new DesktopOptionsException($"{name} folder \"{folder}\" does not exist");
        return full;
    }

    static string ExistingFile(string name, string text)
    {
        var full = Path.GetFullPath(text);
        if (Directory.Exists(full)) throw new DesktopOptionsException($"{name} file \"{text}\" is a folder, not a file");
        if (!File.Exists(full)) throw new DesktopOptionsException($"{name} file \"{text}\" does not exist");
        return full;
    }
}
