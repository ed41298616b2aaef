using System.Net.Sockets;
using StbImageSharp;
using Veloria.Json;

namespace Veloria.Desktop.Tests.Audio;

/// <summary>
/// The program listening to the desktop: a real PulseAudio server of the test's own, a song played into its
/// default output with paplay, and the app's "Desktop" source reading that output's monitor.
/// </summary>
public sealed class DesktopSoundProgramTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("veloria-desktop-sound-").FullName;

    static string Song => Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "Trance.ogg");

    const string ChooseDesktop = """
        {"t": 0.05, "type": "menu", "action": "open"},
        {"t": 0.1, "type": "menu", "action": "tab", "tab": "sound"},
        {"t": 0.15, "type": "menu", "action": "toggle", "section": "Music", "param": "Visualizer"},
        {"t": 0.2, "type": "menu", "action": "select", "section": "Music", "param": "Visual mode", "title": "Diagonal"},
        {"t": 0.22, "type": "menu", "action": "select", "section": "Music", "param": "Source", "title": "Desktop"}
        """;
    const string Close = """, {"t": 0.3, "type": "menu", "action": "close"}""";

    sealed record Run(ProgramRun.Result Result, double Dyed, float[] Played, string Folder);

    // The app at the wall clock's pace (the server plays in real time), with the speakers written to a file.
    Run Start(string name, Dictionary<string, string> environment, string events, int frames, params string[] extra)
    {
        var script = Path.Combine(folder, name + ".json");
        File.WriteAllText(script, "[" + events + "]");
        var png = Path.Combine(folder, name + ".png");
        var played = Path.Combine(folder, name + ".raw");
        var env = new Dictionary<string, string>(environment)
        {
            ["VELORIA_HOME"] = Path.Combine(folder, "home-" + name),
            ["SDL_AUDIO_DRIVER"] = "disk",
            ["SDL_AUDIO_DISK_OUTPUT_FILE"] = played,
        };
        var result = ProgramRun.StartWith(env, ["--verbose", "--headless", "--size", "320x180", "--frames", frames.ToString(), "--seed", "3",
            "--input", script, "--screenshot", png, .. extra]);
        Assert.True(result.ExitCode == 0, result.Output + result.Errors);
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        var dyed = 0;
        for (var i = 0; i < image.Data.Length; i += 3)
            if (image.Data[i] + image.Data[i + 1] + image.Data[i + 2] > 60) dyed++;
        var raw = File.Exists(played) ? File.ReadAllBytes(played) : [];
        var samples = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(raw.AsSpan(0, raw.Length / 4 * 4)).ToArray();
        return new Run(result, dyed / (double)(image.Width * image.Height), samples, folder);
    }

    [Fact]
    public async Task A_song_the_desktop_plays_moves_the_fluid_while_the_app_itself_stays_silent()
    {
        using var playing = new PulseServer();
        using var quiet = new PulseServer();
        playing.Play(Song);
        var withSong = Task.Run(() => Start("song", playing.Environment, ChooseDesktop + Close, 180));
        var withSilence = Task.Run(() => Start("silence", quiet.Environment, ChooseDesktop + Close, 180));
        var song = await withSong;
        var silence = await withSilence;

        Assert.Contains("Desktop sound: listening to the monitor of the default output", song.Result.Output);
        Assert.True(song.Dyed > 0.1 && song.Dyed > 3 * silence.Dyed,
            $"the desktop's song moved nothing: {song.Dyed:P0} of the picture dyed with it, {silence.Dyed:P0} with a silent desktop");
        // From a moment after the choice on, the app plays nothing the monitor could hear again.
        var tail = song.Played.AsSpan(song.Played.Length / 2);
        Assert.True(tail.Length > 0 && !tail.ContainsAnyExcept(0f), "the app was heard while it listened to the desktop");
    }

    [Fact]
    public void Without_a_sound_server_the_choice_says_so_and_the_source_stays()
    {
        var nowhere = Path.Combine(folder, "no-server");
        Directory.CreateDirectory(nowhere);
        var environment = new Dictionary<string, string>
        {
            ["PULSE_RUNTIME_PATH"] = nowhere,
            ["XDG_RUNTIME_DIR"] = nowhere,
            ["PULSE_SERVER"] = "unix:" + Path.Combine(nowhere, "native"),
        };
        var dump = Path.Combine(folder, "menu.json");
        var run = Start("none", environment, ChooseDesktop, 40, "--dump-menu", dump);

        Assert.Contains("Desktop sound cannot be heard", run.Result.Output);
        Assert.DoesNotContain("Desktop sound: listening", run.Result.Output);
        var source = JsonNode.Parse(File.ReadAllText(dump))["panels"].SelectMany(p => p["rows"])
            .Single(r => r["section"].Value == "Music" && r["param"].Value == "Source");
        Assert.Equal("Preset", source["value"].Value);
    }

    /// <summary>
    /// A sound server that takes the connection and never says a word: the question waits its second off the main
    /// thread, so the frames (and the script's notifications with them) go on, and then the source stays.
    /// </summary>
    [Fact]
    public async Task A_server_that_never_answers_holds_no_frame_and_the_source_stays()
    {
        var silent = Path.Combine(folder, "silent");
        Directory.CreateDirectory(silent);
        var socketPath = Path.Combine(silent, "native");
        using var listening = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        listening.Bind(new UnixDomainSocketEndPoint(socketPath));
        listening.Listen(8);
        var held = new List<Socket>();
        var accepting = Task.Run(() =>
        {
            try
            {
                while (true) held.Add(listening.Accept());
            }
            catch (SocketException) { }
            catch (ObjectDisposedException) { }
        });
        var environment = new Dictionary<string, string>
        {
            ["PULSE_RUNTIME_PATH"] = silent,
            ["XDG_RUNTIME_DIR"] = silent,
            ["PULSE_SERVER"] = "unix:" + socketPath,
        };
        var ticks = string.Concat(Enumerable.Range(1, 4).Select(i =>
            $$""", {"t": {{0.3 + 0.15 * i:0.00}}, "type": "menu", "action": "notify", "title": "tick {{i}}", "text": "a frame"}"""));
        var dump = Path.Combine(folder, "silent-menu.json");

        var run = Start("silent", environment, ChooseDesktop + ticks, 150, "--no-intro", "--dump-menu", dump);
        listening.Close();
        await accepting;
        foreach (var socket in held) socket.Dispose();

        var output = run.Result.Output;
        var asked = output.IndexOf("Desktop sound: asking the sound server", StringComparison.Ordinal);
        var answered = output.IndexOf("Desktop sound cannot be heard: the sound server did not answer", StringComparison.Ordinal);
        Assert.True(asked >= 0 && answered > asked, "no question and answer in order:\n" + output);
        for (var i = 1; i <= 4; i++)
        {
            var tick = output.IndexOf("Notification \"tick " + i + "\"", StringComparison.Ordinal);
            Assert.True(tick > asked && tick < answered, $"tick {i} was not shown while the server was asked:\n" + output);
        }
        Assert.Contains("Notification \"No desktop sound\"", output);
        var source = JsonNode.Parse(File.ReadAllText(dump))["panels"].SelectMany(p => p["rows"])
            .Single(r => r["section"].Value == "Music" && r["param"].Value == "Source");
        Assert.Equal("Preset", source["value"].Value);
    }

    [Fact]
    public async Task A_server_that_goes_away_is_waited_for_and_heard_again_when_it_is_back()
    {
        using var server = new PulseServer();
        server.Play(Song);
        // About 11 s at 60 frames a second: the server is gone from 3.5 s to 6 s, then plays again.
        var run = Task.Run(() => Start("restart", server.Environment, ChooseDesktop + Close, 660));
        await Task.Delay(TimeSpan.FromSeconds(3.5));
        server.Kill();
        await Task.Delay(TimeSpan.FromSeconds(2.5));
        server.Start();
        server.Play(Song);
        var result = await run;

        var output = result.Result.Output;
        var lost = output.IndexOf("Desktop sound lost", StringComparison.Ordinal);
        var back = output.IndexOf("Desktop sound is back", StringComparison.Ordinal);
        Assert.True(lost >= 0 && back > lost, "no lost and back lines in order:\n" + output);
        Assert.Equal(1, Count(output, "Desktop sound lost"));
        Assert.Equal(1, Count(output, "Desktop sound is back"));
    }

    static int Count(string text, string part) => text.Split(part).Length - 1;

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
