using Veloria.Desktop.Sdl;
using Veloria.Services;
using Veloria.Storage;

namespace Veloria.Desktop;

/// <summary>The program from arguments to exit code. Everything that can be checked is checked before a window opens.</summary>
public static class DesktopApp
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitBadArguments = 2;

    public static int Start(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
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
        return Run(options, output, errors);
    }

    public static int Run(DesktopOptions options, TextWriter output, TextWriter errors)
    {
        IReadOnlyList<TimedInputEvent> script;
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
        // The wallpaper runs beside the app: its own log file, so neither rotates the other's away.
        using var fileLog = new FileLog(Path.Combine(folders.PersistentDataPath, "logs"), options.Wallpaper ? "veloria-wallpaper" : FileLog.DefaultName);
        var console = new ConsoleLog(output, errors, options.Verbose);
        if (fileLog.Unavailable is { } why) console.Error(why);
        var log = new TeeLog(console, fileLog);
        // Taken before the window opens, so an early Ctrl+C still gets a clean shutdown.
        using var signals = new QuitSignals();
        try
        {
            using var session = DesktopSession.Open(options, script, log, folders, signals);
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

    static IReadOnlyList<TimedInputEvent> LoadScript(string? path) =>
        path == null ? [] : ScriptedInput.Parse(File.ReadAllText(path));
}
