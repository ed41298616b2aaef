using System.Diagnostics;
using Veloria.Json;
using Veloria.PreferencesChild;
using Veloria.Storage;
using Xunit.Abstractions;

namespace Veloria.Tests.Storage;

/// <summary>A process killed in the middle of heavy preference changes, again and again, never leaves a broken or mixed file.</summary>
public sealed class PreferencesKillTests(ITestOutputHelper output) : IDisposable
{
    const int Kills = 12;
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    readonly string root = Directory.CreateTempSubdirectory("veloria-kill-").FullName;
    string File_ => Path.Combine(root, "preferences.json");

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void Every_kill_leaves_a_whole_file_holding_a_state_that_was_set()
    {
        var random = new Random(12);
        var lastState = -1L;
        var leftoversSeen = 0;
        for (var kill = 0; kill < Kills; kill++)
        {
            // No pause between writes, so that kills land in the middle of one as often as possible.
            var errors = RunAndKill(TimeSpan.FromMilliseconds(random.Next(0, 40)));
            Assert.True(errors.Length == 0, "the child logged: " + errors);

            var stored = JsonNode.ParseUtf8(File.ReadAllBytes(File_));
            Assert.Equal(["round", "settings"], stored.Keys.Order(StringComparer.Ordinal));
            var round = stored["round"].AsInt;
            var settings = stored["settings"].Value;
            var state = settings == ChangingPreferences.Settings(round) ? 2L * round
                : settings == ChangingPreferences.Settings(round + 1) ? 2L * round + 1
                : throw new Xunit.Sdk.XunitException($"kill {kill}: the settings text belongs to no state that was set with round {round}");
            // Each run went on from what the one before it left, so nothing stored was lost either.
            Assert.True(state > lastState, $"kill {kill}: state {state} after {lastState}");
            lastState = state;
            leftoversSeen += Directory.GetFiles(root, "*.tmp").Length;
        }
        output.WriteLine($"{Kills} kills; {leftoversSeen} temporary files found left by a kill during a write");

        using (new FilePreferences(File_, new LockedLog()))
            Assert.Equal(["preferences.json"], Directory.GetFiles(root).Select(Path.GetFileName));
    }

    /// <summary>Starts the child, kills it the given time after its first write is on disk; returns what it logged.</summary>
    string RunAndKill(TimeSpan after)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Veloria.PreferencesChild.dll"));
        info.ArgumentList.Add(File_);
        info.ArgumentList.Add("0");
        using var process = Process.Start(info)!;
        var errors = process.StandardError.ReadToEndAsync();
        try
        {
            var line = process.StandardOutput.ReadLineAsync();
            if (!line.Wait(Patience)) throw new TimeoutException("the child never wrote the file");
            Assert.Equal(ChangingPreferences.WrittenLine, line.Result);
            Thread.Sleep(after);
        }
        finally
        {
            process.Kill();
            process.WaitForExit();
        }
        return errors.Result;
    }
}
