/*
 * Follows the app's one stream from sink to sink while the chosen output disappears and returns.
 * The app is launched without waiting for its end, so the test can load and unload the second sink
 * under it, and PlayingOn is polled until the server reports the expected sink or the time runs
 * out.
 */
namespace Veloria.Desktop.Tests.Audio;

/// <summary>"Music" › "Output device" against a real sound server with two outputs.</summary>
public sealed class OutputDeviceProgramTests : IDisposable
{
    /// <summary>
    /// The title is a single word because AddSink puts it unquoted into the sink's properties; the
    /// script picks the menu entry by it.
    /// </summary>
    const string Second = "veloria_second", SecondTitle = "Second_speakers";

    readonly string folder = Directory.CreateTempSubdirectory("veloria-output-").FullName;

    // The sink the app's one stream plays into now; null while it has none.
    static string? PlayingOn(PulseServer server)
    {
        // Maps each sink's index to its name. An input's second column is the index of its sink,
        // so sink line "1, veloria_second" and input line "7, 1" give veloria_second.
        var sinks = server.Query("pactl", "list", "sinks", "short").Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('\t')).ToDictionary(c => c[0], c => c[1]);
        var inputs = server.Query("pactl", "list", "sink-inputs", "short").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A sink removed between the two queries gives null, and the next poll asks again.
        return inputs.Length == 1 ? sinks.GetValueOrDefault(inputs[0].Split('\t')[1]) : null;
    }

    [Fact]
    public void The_chosen_device_plays_the_sound_the_default_takes_over_while_it_is_unplugged_and_it_takes_the_sound_back()
    {
        using var server = new PulseServer();
        // Added before the launch, so the menu can offer it at 0.5 s. The module's number is what
        // unloads it later.
        var module = server.AddSink(Second, SecondTitle);
        var script = Path.Combine(folder, "choose.json");
        File.WriteAllText(script, $$"""
            [{"t": 0.1, "type": "menu", "action": "open"},
             {"t": 0.2, "type": "menu", "action": "tab", "tab": "sound"},
             {"t": 0.5, "type": "menu", "action": "select", "section": "Music", "param": "Output device", "title": "{{SecondTitle}}"},
             {"t": 0.6, "type": "menu", "action": "close"}]
            """);
        var environment = new Dictionary<string, string>(server.Environment)
        {
            ["VELORIA_HOME"] = Path.Combine(folder, "home"),
            ["SDL_AUDIO_DRIVER"] = "pulseaudio",
        };
        using var app = ProgramRun.Launch(environment, "--verbose", "--headless", "--no-intro", "--size", "320x180", "--frames", "900", "--input", script);
        try
        {
            Assert.True(Eventually.True(() => PlayingOn(server) == Second, 20), "never played on the chosen sink: " + PlayingOn(server));

            // Unplugged: the system's default output takes the sound.
            server.Query("pactl", "unload-module", module);
            Assert.True(Eventually.True(() => PlayingOn(server) == PulseServer.SinkName, 10), "did not fall back: " + PlayingOn(server));

            // Plugged in again: the chosen device takes the sound back.
            server.AddSink(Second, SecondTitle);
            // The sink returns with the same name and title but as a new module, so its old number
            // no longer finds it.
            Assert.True(Eventually.True(() => PlayingOn(server) == Second, 10), "did not go back to the chosen sink: " + PlayingOn(server));
        }
        finally
        {
            // The app may have frames left when the checks are done or one has failed.
            if (!app.HasExited) app.Kill();
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
