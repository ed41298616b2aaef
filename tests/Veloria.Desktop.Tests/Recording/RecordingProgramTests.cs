/*
 * Runs the whole program headless and judges it by its exit code, its log and the files it leaves.
 * A test writes a JSON input script that reveals the record button and presses it at given
 * seconds, starts the program on it through ProgramRun, then looks into the Videos folder under a
 * temporary home. Saved videos are examined with ffprobe, and in places decoded with ffmpeg, so an
 * outside reader confirms them. The failure cases put a shell script in ffmpeg's place or kill the
 * app in the middle of a recording.
 */
using System.Diagnostics;
using System.Text.Json;
using Veloria.TestSupport;

namespace Veloria.Desktop.Tests.Recording;

/// <summary>The program records through the real ffmpeg, pressed by a script as a person would press the buttons.</summary>
public sealed class RecordingProgramTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every run starts with an empty home, and
    /// Dispose removes it with the scripts, videos and fake programs put there.
    /// </summary>
    readonly string home = Directory.CreateTempSubdirectory("veloria-recording-").FullName;

    /// <summary>
    /// The file name is fixed, so a second call within one test would replace the first script.
    /// </summary>
    string Script(string json)
    {
        var path = Path.Combine(home, "input.json");
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// Only the start of a JSON array: it has no brackets and ends in a comma, so a caller puts "["
    /// before it and must add at least one more event and the "]". Its last event is at 0.25 s, and
    /// the events added by the tests come later.
    /// </summary>
    const string ShowButtons = """
        {"t": 0.05, "type": "menu", "action": "open"},
        {"t": 0.1, "type": "menu", "action": "tab", "tab": "behaviour"},
        {"t": 0.15, "type": "menu", "action": "toggle", "section": "Others", "param": "Record button"},
        {"t": 0.2, "type": "menu", "action": "toggle", "section": "Others", "param": "Screenshot button"},
        {"t": 0.25, "type": "menu", "action": "select", "section": "Others", "param": "Record quality", "title": "720p"},
        """;

    [Fact]
    public void A_recording_from_the_button_is_an_mp4_that_players_open()
    {
        // The record action is a toggle: the press at 0.5 s starts the recording and the one at
        // 3.5 s ends it, which gives the 3 s that the duration check allows 0.3 s around.
        var input = Script("[" + ShowButtons + """
            {"t": 0.4, "type": "down", "id": -1, "x": 100, "y": 100},
            {"t": 0.5, "type": "menu", "action": "record"},
            {"t": 1.5, "type": "move", "id": -1, "x": 500, "y": 300},
            {"t": 2.0, "type": "menu", "action": "screenshot"},
            {"t": 3.5, "type": "menu", "action": "record"},
            {"t": 3.6, "type": "up", "id": -1}]
            """);

        // There is no fixed time step here, so the frames must last beyond the final event at 3.6
        // s; at 60 frames a second, 240 of them take 4 s.
        var run = ProgramRun.StartIn(home, "--headless", "--size", "640x360", "--frames", "240", "--input", input, "--verbose");

        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        var video = Assert.Single(Directory.GetFiles(Path.Combine(home, "Videos")));
        Assert.Matches(@"Veloria \d{4}-\d\d-\d\d \d\d\.\d\d\.\d\d\.mp4$", video);
        var streams = Probe(video);
        var picture = streams.Single(s => s.GetProperty("codec_type").GetString() == "video");
        // The window is 640x360, so 1280x720 shows that the picture size follows the chosen "720p"
        // and not the window. ffprobe gives the frame rate as a fraction in a string.
        Assert.Equal(("h264", 1280, 720, "30/1"), (picture.GetProperty("codec_name").GetString(), picture.GetProperty("width").GetInt32(),
            picture.GetProperty("height").GetInt32(), picture.GetProperty("r_frame_rate").GetString()));
        var sound = streams.Single(s => s.GetProperty("codec_type").GetString() == "audio");
        Assert.Equal("aac", sound.GetProperty("codec_name").GetString());
        var seconds = double.Parse(picture.GetProperty("duration").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(seconds, 2.7, 3.3);

        var frame = Path.Combine(home, "frame.png");
        // Decodes one picture from the middle of the video; readable stream headers alone would
        // not show that the pictures can be decoded.
        Run("ffmpeg", "-v", "error", "-ss", "1.5", "-i", video, "-frames:v", "1", "-y", frame);
        Assert.True(new FileInfo(frame).Length > 0);
        Assert.Single(Directory.GetFiles(Path.Combine(home, "Pictures", "Veloria")), f => Path.GetFileName(f) == "Image.png");
    }

    [Fact]
    public void With_the_microphone_as_input_the_video_has_what_it_heard_at_the_devices_rate()
    {
        // SDL's disk driver hears this file as a mono microphone at 44.1 kHz, in real time.
        var tone = new float[44100 * 20];
        // A 1000 Hz tone at amplitude 0.4, written below as bare floats without a header. Its 20 s
        // outlast the run, so the microphone does not run dry while recording.
        for (var i = 0; i < tone.Length; i++) tone[i] = 0.4f * MathF.Sin(2 * MathF.PI * 1000 * i / 44100f);
        var heard = Path.Combine(home, "heard.raw");
        File.WriteAllBytes(heard, System.Runtime.InteropServices.MemoryMarshal.AsBytes(tone.AsSpan()).ToArray());
        var input = Script("[" + ShowButtons + """
            {"t": 0.3, "type": "menu", "action": "tab", "tab": "sound"},
            {"t": 0.35, "type": "menu", "action": "toggle", "section": "Music", "param": "Visualizer"},
            {"t": 0.4, "type": "menu", "action": "select", "section": "Music", "param": "Source", "title": "Mic."},
            {"t": 0.45, "type": "menu", "action": "close"},
            {"t": 0.8, "type": "menu", "action": "record"},
            {"t": 2.8, "type": "menu", "action": "record"}]
            """);
        var environment = new Dictionary<string, string>
        {
            ["VELORIA_HOME"] = home,
            ["SDL_AUDIO_DRIVER"] = "disk",
            ["SDL_AUDIO_DISK_OUTPUT_FILE"] = Path.Combine(home, "played.raw"),
            ["SDL_AUDIO_DISK_INPUT_FILE"] = heard,
        };

        var run = ProgramRun.StartWith(environment, "--headless", "--size", "320x180", "--frames", "200", "--input", input, "--verbose");

        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        var video = Assert.Single(Directory.GetFiles(Path.Combine(home, "Videos")));
        var sound = Probe(video).Single(s => s.GetProperty("codec_type").GetString() == "audio");
        // ffprobe writes the sample rate as a string but the channel count as a number, hence the
        // different getters.
        Assert.Equal(("aac", "44100", 1), (sound.GetProperty("codec_name").GetString(), sound.GetProperty("sample_rate").GetString(), sound.GetProperty("channels").GetInt32()));
        var decoded = Path.Combine(home, "decoded.raw");
        // No rate or channel option is given, so the samples keep the stream's own 44100 Hz mono
        // and can be measured as one plain sequence.
        Run("ffmpeg", "-v", "error", "-i", video, "-vn", "-f", "f32le", "-y", decoded);
        var samples = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(File.ReadAllBytes(decoded)).ToArray();
        // Measures the middle half, away from the edges: of 88200 samples (2 s), those from 22050
        // up to 66150. A wrong rate would move the tone far past the 5 Hz allowed: samples taken
        // at 48000 Hz but labelled 44100 would read as about 919 Hz.
        Assert.Equal(1000, ToneMeter.Frequency(samples.AsSpan(samples.Length / 4, samples.Length / 2), 44100), 5.0);
    }

    [Fact]
    public void A_failing_ffmpeg_ends_the_recording_with_its_own_words_in_the_log_and_leaves_no_file()
    {
        // This script ignores its arguments, so whatever the program asks of it fails with the
        // same message.
        var ffmpeg = FakeFfmpeg("echo \"Unknown encoder 'libx264'\" >&2\nexit 1\n");
        var input = Script("[" + ShowButtons + """
            {"t": 0.5, "type": "menu", "action": "record"}]
            """);

        var run = ProgramRun.StartIn(home, "--headless", "--size", "320x180", "--frames", "120", "--fixed-dt", "0.0166667", "--input", input, "--verbose", "--ffmpeg", ffmpeg);

        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        Assert.Contains("Recording not saved: ffmpeg: Unknown encoder 'libx264'", run.Errors);
        // GetFiles throws if the folder is missing, so this also needs Videos to have been
        // created. The search includes hidden files, so a leftover partial recording would fail it
        // too.
        Assert.Empty(Directory.GetFiles(Path.Combine(home, "Videos"), "*", SearchOption.AllDirectories));
    }

    /// <summary>
    /// The real ffmpeg, killed a second into the first recording: the log says it was killed, the button is back at
    /// idle, and the next press starts a recording that is saved (the quit finishes it).
    /// </summary>
    [Fact]
    public void After_ffmpeg_is_killed_the_log_says_so_and_the_next_press_records_anew()
    {
        // Only a recording (pictures on its standard input) is killed, not the encoder probe's runs.
        var ffmpeg = FakeFfmpeg("case \" $* \" in *\" pipe:0 \"*) if [ ! -e \"$0.once\" ]; then : > \"$0.once\"; (sleep 1; kill -KILL $$) & fi;; esac\nexec ffmpeg \"$@\"\n");
        // The kill comes about 1 s after the first press, near 1.5 s. The second press waits until
        // 3.0 s because the button is a toggle: pressed while the first recording still ran, it
        // would stop that one instead of starting another. The ".once" marker is written before
        // the kill is set up, so the second recording is left alone.
        var input = Script("[" + ShowButtons + """
            {"t": 0.3, "type": "menu", "action": "close"},
            {"t": 0.5, "type": "menu", "action": "record"},
            {"t": 3.0, "type": "menu", "action": "record"}]
            """);

        var run = ProgramRun.StartIn(home, "--headless", "--size", "320x180", "--frames", "270", "--input", input, "--verbose", "--ffmpeg", ffmpeg);

        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        Assert.Single(run.Errors.Split('\n'), l => l.Contains("Recording not saved: ffmpeg was killed by SIGKILL"));
        // Two starts but a single remaining file: the killed recording began and its file was
        // removed.
        Assert.Equal(2, run.Output.Split('\n').Count(l => l.StartsWith("Recording with ", StringComparison.Ordinal)));
        var video = Assert.Single(Directory.GetFiles(Path.Combine(home, "Videos"), "*", SearchOption.AllDirectories));
        Assert.Matches(@"Veloria [^/]*\.mp4$", video);
    }

    /// <summary>
    /// The app killed outright while recording: its ffmpeg sees the input end and finishes the hidden file, and the
    /// next start saves that video under its own name instead of removing it with the other leftovers.
    /// </summary>
    [Fact]
    public void A_recording_whose_app_was_killed_is_saved_at_the_next_start()
    {
        // No second press follows, so the recording is still open when the app is killed.
        var input = Script("[" + ShowButtons + """
            {"t": 0.3, "type": "menu", "action": "close"},
            {"t": 0.4, "type": "down", "id": -1, "x": 100, "y": 100},
            {"t": 0.5, "type": "menu", "action": "record"},
            {"t": 1.5, "type": "move", "id": -1, "x": 500, "y": 300}]
            """);
        var videos = Path.Combine(home, "Videos");
        using (var app = ProgramRun.Launch(new Dictionary<string, string> { ["VELORIA_HOME"] = home }, "--headless", "--size", "320x180", "--frames", "100000", "--input", input))
        {
            // Waits for a file above 200,000 bytes, so that the kill falls in a recording with
            // real content. Directory.Exists is asked first because GetFiles throws on a missing
            // folder.
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!(Directory.Exists(videos) && Directory.GetFiles(videos).Any(f => new FileInfo(f).Length > 200_000)) && DateTime.UtcNow < deadline) Thread.Sleep(100);
            app.Kill();
            app.WaitForExit();
        }
        var part = Assert.Single(Directory.GetFiles(videos));
        Assert.EndsWith(".part", part);
        // ffmpeg finishes the file on its own after the app has gone, so this polls for up to 30
        // s. The file's time may be set back only after that, since a later write would renew it.
        var finished = DateTime.UtcNow.AddSeconds(30);
        while (!IsFinished(part) && DateTime.UtcNow < finished) Thread.Sleep(100);
        // As a later start finds it, not one that a run beside it may still be writing.
        File.SetLastWriteTimeUtc(part, DateTime.UtcNow.AddMinutes(-5));

        // This run gets no input script and so presses no record button; the one video found
        // afterwards must be the rescued one.
        var run = ProgramRun.StartIn(home, "--headless", "--size", "320x180", "--frames", "20", "--fixed-dt", "0.0166667", "--verbose");

        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        var video = Assert.Single(Directory.GetFiles(videos));
        // Only the length of the sample suffix counts: the slice drops the leading dot and the
        // last 14 characters (a dot, eight characters and ".part"), which leaves the name ending
        // in ".mp4".
        Assert.Equal(Path.GetFileName(part)[1..^".0f3a9c21.part".Length], Path.GetFileName(video));
        Assert.Contains("Saved a recording that an interrupted run left (its encoder had finished it): " + video, run.Output);
        var picture = Probe(video).Single(s => s.GetProperty("codec_type").GetString() == "video");
        Assert.True(double.Parse(picture.GetProperty("duration").GetString()!, System.Globalization.CultureInfo.InvariantCulture) > 0.5);
    }

    /// <summary>
    /// Opens the file anew on each call, so every poll judges its current content.
    /// </summary>
    static bool IsFinished(string path)
    {
        using var stream = File.OpenRead(path);
        return Veloria.Recording.Mp4Boxes.IsFinished(stream);
    }

    // A shell script in ffmpeg's place, given with --ffmpeg.
    string FakeFfmpeg(string body)
    {
        var ffmpeg = Path.Combine(home, "ffmpeg");
        // A body that ends in exec keeps the shell's process id, so a "kill $$" prepared before it
        // reaches ffmpeg itself.
        File.WriteAllText(ffmpeg, "#!/bin/sh\n" + body);
        // Without the execute bit the script could not be started as a program; Windows has no
        // such file modes.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(ffmpeg, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return ffmpeg;
    }

    /// <summary>
    /// The returned elements read from their JsonDocument's memory, so disposing the document here
    /// would make them unusable to the callers.
    /// </summary>
    static List<JsonElement> Probe(string video)
    {
        var json = Run("ffprobe", "-v", "error", "-show_streams", "-of", "json", video);
        return [.. JsonDocument.Parse(json).RootElement.GetProperty("streams").EnumerateArray()];
    }

    static string Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Arguments are passed one by one, so the spaces in the video names need no quoting.
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEnd();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        // A failing tool fails the test here with its own error text, so callers can use the
        // output without checking.
        Assert.True(process.ExitCode == 0, program + ": " + errors);
        return output;
    }

    public void Dispose() => Directory.Delete(home, recursive: true);
}
