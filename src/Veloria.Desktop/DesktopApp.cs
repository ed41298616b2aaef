using Veloria.Desktop.Association;
using Veloria.Desktop.Files;
using Veloria.Desktop.Identity;
using Veloria.Desktop.Sdl;
using Veloria.Input;
using Veloria.Platform;
using Veloria.Services;
using Veloria.Storage;

namespace Veloria.Desktop;

/// <summary>The program from arguments to exit code. Everything that can be checked is checked before a window opens.</summary>
public static class DesktopApp
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    /// <summary>
    /// Also returned when the input script cannot be read or parsed, not only for a bad option.
    /// </summary>
    public const int ExitBadArguments = 2;

    public static int Start(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        // Before any file is read: every outside file is opened only when it is a regular one.
        Files.UnixRegularFileOpener.Install();
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (DesktopOptionsException e)
        {
            errors.WriteLine("Veloria: " + e.Message);
            errors.WriteLine("Run with --help to see the options.");
            return ExitBadArguments;
        }
        if (options.ShowHelp)
        {
            output.Write(DesktopOptions.Usage);
            return ExitOk;
        }
        if (options.ShowVersion)
        {
            output.WriteLine(AppIdentity.VersionLine);
            return ExitOk;
        }
        if (options.FileType != FileTypeCommand.None) return RegisterFileType(options.FileType, output, errors);
        return Run(options, output, errors);
    }

    public static int Run(DesktopOptions options, TextWriter output, TextWriter errors)
    {
        ScriptedRun script;
        try
        {
            script = LoadScript(options.InputPath);
        }
        catch (Exception e) when (e is ScriptedInputException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Veloria: input file \"{options.InputPath}\": {e.Message}");
            return ExitBadArguments;
        }

        var folders = StorageFolders.FromEnvironment();
        var console = new ConsoleLog(output, errors, options.Verbose);
        // Nothing of the running window's (its log above all) may change before this start knows it is the one.
        var log = new BufferedLog(console);
        var opened = new DesktopFileAssociation(log);
        if (options.OpenPath != null) opened.Open(options.OpenPath);
        SingleInstance? instance = null;
        if (!OperatingSystem.IsWindows() && options.IsInteractive && RuntimeFolder.Find(log) is { } runtime)
        {
            var claim = SingleInstance.Claim(runtime, options.OpenPath ?? SingleInstance.RaiseMessage, log, opened.Open, opened.AskToRaise);
            if (claim.Outcome == HandOff.Delivered)
            {
                output.WriteLine(options.OpenPath != null
                    ? "Veloria: " + options.OpenPath + " handed to the running Veloria window"
                    : "Veloria: the running Veloria window was brought to the front");
                return ExitOk;
            }
            if (claim.Outcome == HandOff.NoAnswer)
            {
                // A second window would be a second writer of the same preferences and presets.
                errors.WriteLine($"Veloria: a Veloria window is running but did not answer within {SingleInstance.HandOffDeadline.TotalSeconds:0} s; "
                    + "no second window opens on the same data. Try again, or close the running window first.");
                return ExitFailure;
            }
            instance = claim.Instance;
        }
        using var listening = instance;

        LogFolder.MoveOld(Path.Combine(folders.PersistentDataPath, "logs"), folders.LogsPath, log);
        // The wallpaper runs beside the app: its own log file, so neither rotates the other's away.
        using var fileLog = new FileLog(folders.LogsPath, options.Wallpaper ? "veloria-wallpaper" : FileLog.DefaultName);
        if (fileLog.Unavailable is { } why) console.Error(why);
        log.Attach(fileLog);

        // Taken before the window opens, so an early Ctrl+C still gets a clean shutdown.
        using var signals = new QuitSignals();
        // Disposed after the session however the run ends (window closed, Ctrl+C, SIGTERM, an error), which
        // writes the preferences still pending before the process ends.
        using var preferences = DesktopPlatform.OpenPreferences(folders, options.Wallpaper, log);
        try
        {
            var store = preferences ?? (options.Wallpaper ? DesktopPlatform.WallpaperPreferences(folders, log) : null);
            using var session = DesktopSession.Open(options, script, log, folders, store, opened, signals);
            return session.Run();
        }
        catch (Exception e) when (e is SdlException or Gpu.GlException)
        {
            fileLog.Error(e.Message);
            errors.WriteLine("Veloria: " + e.Message);
            return ExitFailure;
        }
        catch (Exception e)
        {
            // Components' faults are logged by the engine and the frame goes on; this is the platform's own.
            fileLog.Error("Stopped on an unexpected error: " + e);
            errors.WriteLine("Veloria stopped on an unexpected error: " + e);
            return ExitFailure;
        }
    }

    static int RegisterFileType(FileTypeCommand command, TextWriter output, TextWriter errors)
    {
        var log = new ConsoleLog(output, errors, verbose: true);
        var dataHome = FileTypeRegistration.DataHome();
        try
        {
            if (command == FileTypeCommand.Install) FileTypeRegistration.Install(dataHome, ProgramCommand.Current(), FileTypeRegistration.ShippedIcons, log);
            else FileTypeRegistration.Remove(dataHome, FileTypeRegistration.ShippedIcons, log);
            return ExitOk;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            errors.WriteLine("Veloria: the file association could not be changed: " + e.Message);
            return ExitFailure;
        }
    }

    /// <summary>Far above any script; a larger input is refused rather than read on without end.</summary>
    public const long MaxInputFileBytes = 16L << 20;

    // Read once and whole: the input may be a pipe (a shell's process substitution), which gives its text once.
    static ScriptedRun LoadScript(string? path)
    {
        if (path == null) return ScriptedRun.None;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        return ScriptedInput.ParseRun(System.Text.Encoding.UTF8.GetString(StoredText.WithoutByteOrderMark(RegularFile.ReadAll(stream, MaxInputFileBytes, path))));
    }
}
