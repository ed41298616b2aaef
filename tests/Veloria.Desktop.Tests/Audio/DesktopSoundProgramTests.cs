/*
 * Runs the app as a child process against a sound server and judges it from outside: by its
 * console output, a screenshot, the raw file its speakers write, a dumped menu or a recorded
 * video. Start is the path the tests share: it writes the timed menu events to a script, launches
 * the app and gathers the results into a Run. The environment handed to it decides what the app
 * meets: a PulseServer, an empty folder, or a socket that stays mute. The files lie in one
 * temporary folder per test and carry the run's name, so runs with different names can go side by
 * side.
 */
using System.Net.Sockets;
using StbImageSharp;
using Veloria.TestSupport;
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

    /// <summary>
    /// Bare list items without the brackets, which Start puts around them, and without a trailing
    /// comma, so further events can be appended if they begin with one.
    /// </summary>
    const string ChooseDesktop = """
        {"t": 0.05, "type": "menu", "action": "open"},
        {"t": 0.1, "type": "menu", "action": "tab", "tab": "sound"},
        {"t": 0.15, "type": "menu", "action": "toggle", "section": "Music", "param": "Visualizer"},
        {"t": 0.2, "type": "menu", "action": "select", "section": "Music", "param": "Visual mode", "title": "Diagonal"},
        {"t": 0.22, "type": "menu", "action": "select", "section": "Music", "param": "Source", "title": "Desktop"}
        """;
    /// <summary>
    /// Begins with the comma that joins it to ChooseDesktop. The runs that dump the menu leave it
    /// out, so there the menu is still open when the frames run out.
    /// </summary>
    const string Close = """, {"t": 0.3, "type": "menu", "action": "close"}""";

    /// <summary>
    /// Dyed is a fraction of the picture from 0 to 1, not a percentage. Played is empty when the
    /// run wrote no sound file.
    /// </summary>
    sealed record Run(ProgramRun.Result Result, double Dyed, float[] Played, string Folder);

    // The app at the wall clock's pace (the server plays in real time), with the speakers written to a file.
    Run Start(string name, Dictionary<string, string> environment, string events, int frames, params string[] extra)
    {
        var script = Path.Combine(folder, name + ".json");
        File.WriteAllText(script, "[" + events + "]");
        var png = Path.Combine(folder, name + ".png");
        var played = Path.Combine(folder, name + ".raw");
        // A copy, so the caller's dictionary stays as it was. The disk driver sends the app's own
        // sound to a file instead of the server's output, so what the app plays can be checked
        // apart from what the desktop plays.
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
        // Three bytes make a pixel, and one counts as dyed when its channels add up to more than
        // 60 of 765: (20, 20, 20) does not count, (21, 20, 20) does.
        for (var i = 0; i < image.Data.Length; i += 3)
            if (image.Data[i] + image.Data[i + 1] + image.Data[i + 2] > 60) dyed++;
        var raw = File.Exists(played) ? File.ReadAllBytes(played) : [];
        // Cut to whole floats, as the app may end in the middle of a write: 10 bytes give 10 / 4 *
        // 4 = 8, so two samples.
        var samples = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(raw.AsSpan(0, raw.Length / 4 * 4)).ToArray();
        return new Run(result, dyed / (double)(image.Width * image.Height), samples, folder);
    }

    /// <summary>
    /// Both runs get the same script, seed and frame count, so only the sound differs between them.
    /// Start blocks until its app ends, hence a task for each; side by side they take about 3 s,
    /// not 6.
    /// </summary>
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
        // The floor of 0.1 still demands a visible effect when the silent picture is black; the
        // factor rules out dye that appears without sound. With 0.05 in silence, the song has to
        // pass 0.15.
        Assert.True(song.Dyed > 0.1 && song.Dyed > 3 * silence.Dyed,
            $"the desktop's song moved nothing: {song.Dyed:P0} of the picture dyed with it, {silence.Dyed:P0} with a silent desktop");
        // From a moment after the choice on, the app plays nothing the monitor could hear again.
        var tail = song.Played.AsSpan(song.Played.Length / 2);
        // The length is checked because an empty span holds nothing but zeros and would pass. The
        // second half of a 3 s run begins long after the choice at 0.22 s.
        Assert.True(tail.Length > 0 && !tail.ContainsAnyExcept(0f), "the app was heard while it listened to the desktop");
    }

    /// <summary>
    /// The three variables lead to a folder that exists but holds no socket, which keeps the client
    /// from finding a server the machine itself may run.
    /// </summary>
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
        // Single throws unless exactly one row matches, so a renamed or doubled menu row fails
        // here too.
        var source = JsonNode.Parse(File.ReadAllText(dump))["panels"].SelectMany(p => p["rows"])
            .Single(r => r["section"].Value == "Music" && r["param"].Value == "Source");
        Assert.Equal("Preset", source["value"].Value);
    }

    /// <summary>
    /// A recording made while the app listens to the desktop carries what the visualizer hears, not the app's muted
    /// mix; "Preset" chosen during the same recording brings the app's song into it from then on, in one file.
    /// </summary>
    [Fact]
    public void A_recording_carries_the_desktops_sound_while_it_is_the_source_and_the_song_after_preset()
    {
        // The tone is written and the recording decoded at the same rate, so a time in seconds
        // times Rate is an index into the sound.
        const int Rate = 48000, Hz = 660;
        using var server = new PulseServer();
        var tone = Path.Combine(folder, "tone.wav");
        // The tone has to outlast the app's run of 600 frames, about 10 s, or the desktop would
        // fall silent during the recording.
        WriteTone(tone, Hz, Rate, seconds: 30, amplitude: 0.3f);
        server.Play(tone);
        // The recording runs from 2.5 s to 8.5 s and the source changes at 5.5 s, so the change
        // lies 3 s into a sound of about 6 s. The stretches measured below depend on these times.
        const string events = """
            {"t": 0.05, "type": "menu", "action": "open"},
            {"t": 0.08, "type": "menu", "action": "tab", "tab": "behaviour"},
            {"t": 0.1, "type": "menu", "action": "toggle", "section": "Others", "param": "Record button"},
            {"t": 0.12, "type": "menu", "action": "select", "section": "Others", "param": "Record quality", "title": "720p"},
            {"t": 0.15, "type": "menu", "action": "tab", "tab": "sound"},
            {"t": 0.18, "type": "menu", "action": "toggle", "section": "Music", "param": "Visualizer"},
            {"t": 0.22, "type": "menu", "action": "select", "section": "Music", "param": "Source", "title": "Desktop"},
            {"t": 0.3, "type": "menu", "action": "close"},
            {"t": 2.5, "type": "menu", "action": "record"},
            {"t": 5.45, "type": "menu", "action": "open"},
            {"t": 5.48, "type": "menu", "action": "tab", "tab": "sound"},
            {"t": 5.5, "type": "menu", "action": "select", "section": "Music", "param": "Source", "title": "Preset"},
            {"t": 5.55, "type": "menu", "action": "close"},
            {"t": 8.5, "type": "menu", "action": "record"}
            """;

        // The monitor's first fragment can take a second or more after the stream opens (the null sink renders at
        // the latency it ran at until then), so the recording starts two seconds after the choice.
        var run = Start("recorded", server.Environment, events, 600, "--no-intro");

        Assert.Contains("from the desktop", run.Result.Output);
        // Exactly one file: changing the source must not split the recording in two.
        var video = Assert.Single(Directory.GetFiles(Path.Combine(folder, "home-recorded", "Videos")));
        var decoded = Path.Combine(folder, "recorded.f32");
        FfmpegLoudness.Run("-v", "error", "-i", video, "-vn", "-ac", "1", "-ar", Rate.ToString(), "-f", "f32le", "-y", decoded);
        var sound = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(File.ReadAllBytes(decoded)).ToArray();
        // Half a second of slack on the 6 s between the two record events. It also keeps the
        // song's slice below, which ends at sample 264000, inside the array.
        Assert.True(sound.Length > Rate * 5.5, $"the recording's sound lasts {sound.Length / (double)Rate:0.0} s");

        // From 0.5 s to 2.5 s, which leaves half a second clear of both the recording's start and
        // the change of source.
        var desktop = sound.AsSpan(Rate / 2, 2 * Rate);
        // From 3.8 s to 5.5 s, so 0.8 s is left for the change to take effect. Multiplying before
        // dividing keeps the integers exact: 48000 * 38 / 10 = 182400.
        var song = sound.AsSpan(Rate * 38 / 10, Rate * 17 / 10);
        var (desktopPeak, desktopShare) = Peak(desktop, Rate, Hz);
        var (songPeak, songShare) = Peak(song, Rate, Hz);
        // The tone of amplitude 0.3 reads 0.21 RMS; the song sits near -14 LUFS.
        for (var slice = 0; slice < 8; slice++)
        {
            // Eight quarters of a second cover the two seconds without a gap. Measured one by one,
            // a short dropout shows that the RMS of the whole would hide.
            var part = desktop.Slice(slice * Rate / 4, Rate / 4);
            Assert.True(ToneMeter.Rms(part) > 0.1, $"the desktop's part is quiet from {0.5 + slice * 0.25:0.00} s: RMS {ToneMeter.Rms(part):0.000}");
        }
        Assert.InRange(desktopPeak, Hz - 6, Hz + 6);
        Assert.True(desktopShare > 0.8, $"only {desktopShare:P0} of the desktop's part is the tone");
        // Without this a silent stretch would pass the next check, since Peak gives silence a
        // share of 0.
        Assert.True(ToneMeter.Rms(song) > 0.03, $"the song's part is quiet: RMS {ToneMeter.Rms(song):0.000}");
        Assert.True(songShare < 0.3, $"the song's part is {songShare:P0} the desktop's tone (its peak at {songPeak:0} Hz)");
    }

    // The loudest frequency of a stretch of sound, and the share of its energy within 20 Hz of hz.
    static (double Frequency, double Share) Peak(ReadOnlySpan<float> samples, int rate, double hz)
    {
        // 65536 points at 48000 Hz make bins about 0.73 Hz wide, so 660 Hz falls into bin 901,
        // read back as 659.9 Hz. Longer stretches are judged by their first 65536 samples, about
        // 1.37 s; a shorter one passes its shortfall on to Forward.
        var length = 1 << 16;
        var block = new double[Math.Min(length, samples.Length)];
        for (var i = 0; i < block.Length; i++) block[i] = samples[i];
        // The window keeps a tone's energy from leaking into distant bins, which would lower its
        // share.
        var magnitudes = Veloria.Audio.Frequencies.Fft.Magnitude(Veloria.Audio.Frequencies.Fft.Forward(
            Veloria.Audio.Frequencies.Window.Apply(block, Veloria.Audio.Frequencies.WindowKind.BlackmanHarris), length - block.Length));
        double total = 0, near = 0;
        var loudest = 1;
        // Starts at 1 to leave out a constant offset and stops below half the rate, where the
        // mirrored half of the spectrum begins.
        for (var k = 1; k < length / 2; k++)
        {
            var energy = magnitudes[k] * magnitudes[k];
            total += energy;
            if (Math.Abs(k * (double)rate / length - hz) <= 20) near += energy;
            if (magnitudes[k] > magnitudes[loudest]) loudest = k;
        }
        // Complete silence gives a share of 0 instead of dividing zero by zero.
        return (loudest * (double)rate / length, total == 0 ? 0 : near / total);
    }

    /// <summary>
    /// Writes a 16-bit mono PCM WAV. The type of each argument sets the width of its field, int for
    /// four bytes and short for two, so the casts are part of the format.
    /// </summary>
    static void WriteTone(string path, int hz, int rate, int seconds, float amplitude)
    {
        using var file = new BinaryWriter(File.Create(path));
        var frames = rate * seconds;
        file.Write("RIFF"u8);
        // The size of what follows this field: 36 more header bytes and two bytes per frame.
        file.Write(36 + frames * 2);
        file.Write("WAVEfmt "u8);
        file.Write(16);
        file.Write((short)1);
        file.Write((short)1);
        file.Write(rate);
        file.Write(rate * 2);
        file.Write((short)2);
        file.Write((short)16);
        file.Write("data"u8);
        file.Write(frames * 2);
        // An amplitude of 0.3 peaks at about 9830 of 32767.
        for (var i = 0; i < frames; i++) file.Write((short)(amplitude * 32767 * Math.Sin(2 * Math.PI * hz * i / rate)));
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
        // Bound and listening before the app starts, so its connection succeeds and only the reply
        // is missing.
        using var listening = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        listening.Bind(new UnixDomainSocketEndPoint(socketPath));
        listening.Listen(8);
        // Keeps the accepted sockets open; a closed one would tell the app that the server is
        // gone, which is another case than silence. The accepting task fills the list and the test
        // reads it only after awaiting that task, so it needs no lock.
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
        // The ticks fall at 0.45, 0.60, 0.75 and 0.90 s, after the choice at 0.22 s and within the
        // second the app waits for its answer.
        var ticks = string.Concat(Enumerable.Range(1, 4).Select(i =>
            $$""", {"t": {{0.3 + 0.15 * i:0.00}}, "type": "menu", "action": "notify", "title": "tick {{i}}", "text": "a frame"}"""));
        var dump = Path.Combine(folder, "silent-menu.json");

        var run = Start("silent", environment, ChooseDesktop + ticks, 150, "--no-intro", "--dump-menu", dump);
        // Closing the listener is what ends the blocked Accept and with it the loop; awaiting the
        // task first would never return.
        listening.Close();
        await accepting;
        foreach (var socket in held) socket.Dispose();

        var output = run.Result.Output;
        var asked = output.IndexOf("Desktop sound: asking the sound server", StringComparison.Ordinal);
        var answered = output.IndexOf("Desktop sound cannot be heard: the sound server did not answer", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing line, so the two comparisons cover absence as well as
        // order.
        Assert.True(asked >= 0 && answered > asked, "no question and answer in order:\n" + output);
        for (var i = 1; i <= 4; i++)
        {
            // A notification printed between question and answer shows that frames went on during
            // the wait; a missing one is -1 and fails the first comparison.
            var tick = output.IndexOf("Notification \"tick " + i + "\"", StringComparison.Ordinal);
            Assert.True(tick > asked && tick < answered, $"tick {i} was not shown while the server was asked:\n" + output);
        }
        Assert.Contains("Notification \"No desktop sound\"", output);
        var source = JsonNode.Parse(File.ReadAllText(dump))["panels"].SelectMany(p => p["rows"])
            .Single(r => r["section"].Value == "Music" && r["param"].Value == "Source");
        Assert.Equal("Preset", source["value"].Value);
    }

    /// <summary>
    /// The server comes back in the same folder, so the environment the app was started with still
    /// leads to its socket.
    /// </summary>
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
        // Start returns only once a client gets an answer, so the player launched next finds a
        // server. It has to be launched anew because the first lost its connection with the killed
        // server.
        server.Start();
        server.Play(Song);
        var result = await run;

        var output = result.Result.Output;
        var lost = output.IndexOf("Desktop sound lost", StringComparison.Ordinal);
        var back = output.IndexOf("Desktop sound is back", StringComparison.Ordinal);
        Assert.True(lost >= 0 && back > lost, "no lost and back lines in order:\n" + output);
        // Once each, so repeated attempts to reconnect may not repeat the message.
        Assert.Equal(1, Count(output, "Desktop sound lost"));
        Assert.Equal(1, Count(output, "Desktop sound is back"));
    }

    /// <summary>
    /// Splitting gives one piece more than there are matches: a text with two matches falls into
    /// three pieces.
    /// </summary>
    static int Count(string text, string part) => text.Split(part).Length - 1;

    public void Dispose()
    {
        // A folder that cannot be removed is left behind, so cleaning up does not fail a test that
        // passed.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
