using System.Diagnostics;

namespace Veloria.Desktop.Tests.Audio;

/// <summary>
/// A real PulseAudio server of the test's own: its runtime folder, state and configuration in a temporary
/// folder, one null sink as the default output and nothing else, so it never meets the machine's sound or
/// another test's server. Runs as root too (the tests' machine), which the server allows with a warning.
/// </summary>
sealed class PulseServer : IDisposable
{
    public const string SinkName = "veloria_test";

    readonly string folder = Directory.CreateTempSubdirectory("veloria-pulse-").FullName;
    Process? server;
    readonly System.Text.StringBuilder errors = new();
    readonly List<Process> players = [];

    public PulseServer() => Start();

    string RuntimeFolder => Path.Combine(folder, "runtime");

    /// <summary>What a client of this server needs (the app, paplay, pactl).</summary>
    public Dictionary<string, string> Environment => new()
    {
        ["PULSE_RUNTIME_PATH"] = RuntimeFolder,
        ["XDG_RUNTIME_DIR"] = folder,
        ["PULSE_STATE_PATH"] = Path.Combine(folder, "state"),
        ["PULSE_CONFIG_PATH"] = Path.Combine(folder, "config"),
        ["HOME"] = folder,
        ["PULSE_SERVER"] = "unix:" + Path.Combine(RuntimeFolder, "native"),
    };

    string Errors
    {
        get
        {
            lock (errors) return errors.ToString();
        }
    }

    public void Start()
    {
        Directory.CreateDirectory(RuntimeFolder);
        var config = Path.Combine(folder, "default.pa");
        File.WriteAllText(config, $"""
            load-module module-native-protocol-unix
            load-module module-null-sink sink_name={SinkName}
            set-default-sink {SinkName}
            """);
        server = Launch("pulseaudio", "-n", "-F", config, "--daemonize=no", "--exit-idle-time=-1", "--disallow-exit",
            "--disable-shm=true", "--log-target=stderr", "--use-pid-file=false");
        // Ready once a client can talk to it.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!Ask("pactl", "info"))
        {
            if (server.HasExited || DateTime.UtcNow > until)
                throw new InvalidOperationException("pulseaudio did not start: " + Errors);
            Thread.Sleep(50);
        }
    }

    /// <summary>Ends the server as a crash would (the app's stream simply loses it).</summary>
    public void Kill()
    {
        if (server is { HasExited: false })
        {
            server.Kill();
            server.WaitForExit();
        }
        server?.Dispose();
        server = null;
    }

    /// <summary>Plays a file into the default output until it ends or the test ends.</summary>
    public Process Play(string file)
    {
        var player = Launch("paplay", file);
        players.Add(player);
        return player;
    }

    /// <summary>Another null sink, named for the clients (SDL lists it by this description); gives its module's number.</summary>
    public string AddSink(string name, string description) =>
        Query("pactl", "load-module", "module-null-sink", "sink_name=" + name, "sink_properties=device.description=" + description).Trim();

    /// <summary>Runs a client command to its end and gives what it printed; empty when it failed.</summary>
    public string Query(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (key, value) in Environment) info.Environment[key] = value;
        using var run = Process.Start(info)!;
        var errorsRead = run.StandardError.ReadToEndAsync();
        var output = run.StandardOutput.ReadToEnd();
        run.WaitForExit();
        _ = errorsRead.Result;
        return run.ExitCode == 0 ? output : "";
    }

    /// <summary>Runs a client command to its end; true when it succeeded.</summary>
    public bool Ask(string program, params string[] args)
    {
        using var run = Launch(program, args);
        run.WaitForExit();
        return run.ExitCode == 0;
    }

    Process Launch(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (key, value) in Environment) info.Environment[key] = value;
        var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (errors) errors.AppendLine(e.Data);
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    public void Dispose()
    {
        foreach (var player in players)
        {
            if (!player.HasExited) player.Kill();
            player.Dispose();
        }
        Kill();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
