using System.Diagnostics;

namespace Veloria.Desktop.Tests;

/// <summary>The real program started as its own process, the way run.sh starts it.</summary>
static class ProgramRun
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    // The build copies the program beside the tests, with its runtime and dependency files.
    static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Veloria.dll");

    // Generous, so a loaded CI machine never fails a run; a hung window still ends the test.
    static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    /// <summary>The first line the program writes once its window and context are up (a normal line: it shows with --verbose).</summary>
    const string WindowReady = "Window ";

    public static Result Start(params string[] args) => Run(args, signal: null, home: null, TimeSpan.Zero);

    /// <summary>Starts the program with these environment variables changed.</summary>
    public static Result StartWith(IReadOnlyDictionary<string, string> environment, params string[] args) =>
        Run(args, signal: null, home: null, TimeSpan.Zero, environment);

    /// <summary>The program's process, started but not waited for; its output is read and dropped.</summary>
    public static Process Launch(IReadOnlyDictionary<string, string> environment, params string[] args) => Launch(environment, _ => { }, args);

    /// <summary>The program's process, started but not waited for; each line it writes goes to <paramref name="line"/>.</summary>
    public static Process Launch(IReadOnlyDictionary<string, string> environment, Action<string> line, params string[] args)
    {
        var process = new Process { StartInfo = Info(args, home: null, environment) };
        process.OutputDataReceived += (_, e) => { if (e.Data != null) line(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) line(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>A run with a home folder of its own, so what it stores never meets another test's run.</summary>
    public static Result StartIn(string home, params string[] args) => Run(args, signal: null, home, TimeSpan.Zero);

    /// <summary>A run through the splash and the first-start card, as a person starts the app; every other run starts on the fluid at once.</summary>
    public static Result StartWithIntroIn(string home, params string[] args) => Run(args, signal: null, home, TimeSpan.Zero, intro: true);

    /// <summary>Starts the program with --verbose, sends it a signal once its window is up, and waits for it to end.</summary>
    public static Result StartAndSignal(string signal, params string[] args) => Run(["--verbose", .. args], signal, home: null, TimeSpan.Zero);

    /// <summary>As <see cref="StartAndSignal"/>, in a home folder of its own, with the signal sent a while after the window is up.</summary>
    public static Result StartInHomeAndSignal(string home, string signal, TimeSpan after, params string[] args) =>
        Run(["--verbose", .. args], signal, home, after);

    static ProcessStartInfo Info(string[] args, string? home, IReadOnlyDictionary<string, string>? environment, bool intro = false)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(ProgramPath);
        // Runs start on the fluid at once, so their pictures depend on their input alone.
        if (!intro) info.ArgumentList.Add("--no-intro");
        foreach (var a in args) info.ArgumentList.Add(a);
        if (home != null) info.Environment["VELORIA_HOME"] = home;
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) info.Environment[key] = value;
        return info;
    }

    static Result Run(string[] args, string? signal, string? home, TimeSpan signalAfter, IReadOnlyDictionary<string, string>? environment = null, bool intro = false)
    {
        var info = Info(args, home, environment, intro);

        var output = new System.Text.StringBuilder();
        var errors = new System.Text.StringBuilder();
        using var ready = new ManualResetEventSlim();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (output) output.AppendLine(e.Data);
            if (e.Data.StartsWith(WindowReady, StringComparison.Ordinal)) ready.Set();
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (errors) errors.AppendLine(e.Data);
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        try
        {
            if (signal != null)
            {
                if (!ready.Wait(Limit)) throw new TimeoutException($"Veloria {string.Join(' ', args)} never opened its window\n{output}\n{errors}");
                Thread.Sleep(signalAfter);
                using var kill = Process.Start("kill", ["-s", signal.Replace("SIG", ""), process.Id.ToString()]);
                kill.WaitForExit();
            }
            if (!process.WaitForExit(Limit)) throw new TimeoutException($"Veloria {string.Join(' ', args)} did not exit\n{output}\n{errors}");
            // The parameterless wait also drains the redirected streams.
            process.WaitForExit();
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        lock (output) lock (errors) return new Result(process.ExitCode, output.ToString(), errors.ToString());
    }
}
