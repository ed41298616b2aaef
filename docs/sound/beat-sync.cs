// Measures how the music visualizer follows the beat, for every built-in song and "Visual mode", with "Beat sync"
// on and off, and writes the table docs/sound/beat-sync.md.
// Run from the repository root after a Release build (./test.sh or dotnet build -c Release):
//   dotnet run docs/sound/beat-sync.cs [--parallel N] [--songs Tropical,Trance] [--modes Rain,Hit] [--on-only]
//     [--final SECONDS] [--table FILE] [--program DLL] [--keep] [--seed N]
// Each run is the real program, headless, 640 × 360, on a fixed clock of 60 frames a second with the sound mixed
// in step with it (--sound-file), so a run gives the same pictures however busy the machine is: the song starts
// with the visualizer at 0.15 s; from 20 s on a screenshot is taken every 0.1 s for 12 s (F12), and one more at 60 s.
//   beat: the image change (mean absolute difference of consecutive screenshots), its slow trend (a centred 2 s
//     mean) removed, correlated with itself one beat period later (interpolated between the screenshots around it).
//   trend: the correlation of that slow trend with the song's own loudness over the same 12 s (a 2 s mean of
//     its RMS): whether louder passages still move the picture more.
//   flat: after 60 s, the share of the screen within 8 levels (per channel) of its most common colour.
#:package StbImageSharp@2.30.16
using System.Diagnostics;
using System.Globalization;
using System.Text;
using StbImageSharp;

var songs = new (string Name, double Bpm)[] { ("Tropical", 100), ("Trance", 138), ("PhaseThree", 124) };
var modes = new[] { "Rain", "Diagonal", "Horizon", "Burst", "Implode", "Hit" };
var parallel = 6;
var program = Path.GetFullPath("src/Veloria.Desktop/bin/Release/net10.0/Veloria.dll");
var syncs = new[] { true, false };
var FinalAt = 60.0;
var table = "docs/sound/beat-sync.md";
var keep = false;
var seed = "5";
for (var i = 0; i < args.Length; i++)
{
    var next = i + 1 < args.Length ? args[i + 1] : "";
    if (args[i] == "--parallel") parallel = int.Parse(next, CultureInfo.InvariantCulture);
    if (args[i] == "--songs") songs = songs.Where(s => next.Split(',').Contains(s.Name)).ToArray();
    if (args[i] == "--modes") modes = modes.Where(m => next.Split(',').Contains(m)).ToArray();
    // Quicker trials: only "Beat sync" on, the last picture earlier, the table elsewhere.
    if (args[i] == "--on-only") syncs = [true];
    if (args[i] == "--final") FinalAt = double.Parse(next, CultureInfo.InvariantCulture);
    if (args[i] == "--table") table = next;
    if (args[i] == "--program") program = Path.GetFullPath(next);
    // The runs' folders (screenshots, sound, input) are left in place to look at.
    if (args[i] == "--keep") keep = true;
    // Another seed of the program's randomness (where the drops fall, which way a "Hit" goes): how much a cell
    // owes to chance.
    if (args[i] == "--seed") seed = next;
}

// From 20 s: past every song's intro (to 9.6 s at most), and across a change of section in each (Tropical's
// verse to its hook at 28.8 s, Trance's rise to its main part at 27.8 s).
const double SeriesStart = 20.0, Step = 0.1, SeriesSeconds = 12;
if (!File.Exists(program)) throw new FileNotFoundException("build the program first (dotnet build -c Release)", program);
var work = Directory.CreateTempSubdirectory("veloria-beat-sync-").FullName;
var ic = CultureInfo.InvariantCulture;

var jobs = (from song in songs from mode in modes from sync in syncs select (song, mode, sync)).ToList();
var results = new Dictionary<(string, string, bool), (double Beat, double Trend, double Flat, double Lags)>();
var loudness = songs.ToDictionary(s => s.Name, s => SongLoudness(s.Name));
Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = parallel }, job =>
{
    var frames = Run(job.song.Name, job.mode, job.sync);
    var r = Measure(frames, job.song.Bpm, loudness[job.song.Name]);
    lock (results) results[(job.song.Name, job.mode, job.sync)] = r;
    Console.WriteLine($"{job.song.Name} {job.mode} beat sync {(job.sync ? "on" : "off")}: beat {r.Beat:F2} (between lags {r.Lags:F2}), trend {r.Trend:F2}, flat {r.Flat:P0}");
});

var text = new StringBuilder();
text.AppendLine("# How the visualizer follows the beat");
text.AppendLine();
text.AppendLine("Made by `dotnet run docs/sound/beat-sync.cs` (the script says how it measures). Per song and mode, with");
text.AppendLine("\"Beat sync\" on / off: **beat** is the correlation of the image change with itself one beat period later");
text.AppendLine("(goal ≥ 0.5 with it on); **trend** the correlation of the image change's slow trend with the song's loudness; **flat**");
text.AppendLine("the share of the screen within 8 levels of one colour after 60 s (goal ≤ 50 % with it on).");
text.AppendLine();
text.AppendLine("| Song (BPM) | Mode | beat on | beat off | trend on | trend off | flat on | flat off |");
text.AppendLine("|---|---|---|---|---|---|---|---|");
foreach (var song in songs)
    foreach (var mode in modes)
    {
        var on = results[(song.Name, mode, true)];
        var off = results.GetValueOrDefault((song.Name, mode, false), (Beat: double.NaN, Trend: double.NaN, Flat: double.NaN, Lags: double.NaN));
        text.AppendLine(string.Create(ic, $"| {song.Name} ({song.Bpm}) | {mode} | {on.Beat:F2} | {off.Beat:F2} | {on.Trend:F2} | {off.Trend:F2} | {on.Flat:P0} | {off.Flat:P0} |"));
    }
File.WriteAllText(table, text.ToString());
Console.WriteLine(text);
if (keep) Console.WriteLine($"runs kept in {work}");
else Directory.Delete(work, recursive: true);

// One run; the screenshots of the series in order, then the one at 60 s.
List<byte[]> Run(string song, string mode, bool sync)
{
    var home = Path.Combine(work, $"{song}-{mode}-{(sync ? "on" : "off")}");
    Directory.CreateDirectory(home);
    // The start-up restore plays the built-in song the preferences name.
    File.WriteAllText(Path.Combine(home, "preferences.json"), $"{{\"clipPath\":\"{song}\"}}");
    var events = new List<string>
    {
        """{"t": 0.05, "type": "menu", "action": "open"}""",
        """{"t": 0.1, "type": "menu", "action": "tab", "tab": "sound"}""",
        """{"t": 0.15, "type": "menu", "action": "toggle", "section": "Music", "param": "Visualizer"}""",
        $$"""{"t": 0.2, "type": "menu", "action": "select", "section": "Music", "param": "Visual mode", "title": "{{mode}}"}""",
    };
    if (!sync) events.Add("""{"t": 0.22, "type": "menu", "action": "toggle", "section": "Music", "param": "Beat sync"}""");
    events.Add("""{"t": 0.3, "type": "menu", "action": "close"}""");
    var shots = (int)Math.Round(SeriesSeconds / Step) + 1;
    for (var k = 0; k < shots; k++) events.Add(string.Create(ic, $$"""{"t": {{SeriesStart + k * Step:F2}}, "type": "key", "key": "F12"}"""));
    events.Add(string.Create(ic, $$"""{"t": {{FinalAt:F2}}, "type": "key", "key": "F12"}"""));
    var script = Path.Combine(home, "input.json");
    File.WriteAllText(script, "[" + string.Join(",\n", events) + "]");

    var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
    // The pictures are encoded one after the other on a worker, which falls behind 10 a second: the run goes on
    // until the series has had 40 s to reach the disk.
    var frames = ((int)Math.Round(Math.Max(FinalAt + 3, 40) * 60)).ToString(ic);
    foreach (var a in new[] { program, "--headless", "--no-intro", "--size", "640x360", "--seed", seed, "--frames", frames, "--fixed-dt", "0.0166667",
                 "--sound-file", Path.Combine(home, "sound.wav"), "--input", script })
        info.ArgumentList.Add(a);
    info.Environment["VELORIA_HOME"] = home;
    info.Environment["SDL_VIDEODRIVER"] = "offscreen";
    info.Environment["SDL_AUDIO_DRIVER"] = "dummy";
    using var process = Process.Start(info)!;
    process.OutputDataReceived += (_, _) => { };
    process.ErrorDataReceived += (_, _) => { };
    process.BeginOutputReadLine();
    process.BeginErrorReadLine();
    process.WaitForExit();
    var album = Path.Combine(home, "Pictures", "Veloria");
    var images = new List<byte[]>();
    for (var k = 1; k <= shots + 1; k++)
    {
        var file = Path.Combine(album, k == 1 ? "Image.png" : $"Image ({k}).png");
        if (!File.Exists(file)) throw new FileNotFoundException($"{song} {mode}: screenshot {k} missing", file);
        images.Add(ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlue).Data);
    }
    return images;
}

static (double Beat, double Trend, double Flat, double Lags) Measure(List<byte[]> images, double bpm, double[] songLoudness)
{
    var series = images.Take(images.Count - 1).ToList();
    var change = new double[series.Count - 1];
    for (var k = 1; k < series.Count; k++)
    {
        var (a, b) = (series[k - 1], series[k]);
        long sum = 0;
        for (var i = 0; i < a.Length; i++) sum += Math.Abs(a[i] - b[i]);
        change[k - 1] = sum / (double)a.Length;
    }
    if (Environment.GetEnvironmentVariable("BEAT_SYNC_SERIES") is { Length: > 0 } dump)
        File.AppendAllText(dump, string.Join(" ", change.Select(c => c.ToString("F2", CultureInfo.InvariantCulture))) + "\n");
    var trend = Smooth(change, 10);
    var detrended = change.Select((c, i) => c - trend[i]).ToArray();
    var beat = OneBeatLater(detrended, 60 / bpm / Step);
    // The song's loudness at the times of the changes (each between two screenshots).
    var loud = change.Select((_, i) => songLoudness[Math.Min(songLoudness.Length - 1, (int)Math.Round((SeriesStart - 0.15 + (i + 0.5) * Step) / Step))]).ToArray();
    return (beat, Correlation(trend, Smooth(loud, 10)), Flat(images[^1]), AutocorrelationBetweenLags(detrended, 60 / bpm / Step));
}

static double[] Smooth(double[] x, int half)
{
    var y = new double[x.Length];
    for (var i = 0; i < x.Length; i++)
    {
        var (from, to) = (Math.Max(0, i - half), Math.Min(x.Length - 1, i + half));
        var sum = 0.0;
        for (var j = from; j <= to; j++) sum += x[j];
        y[i] = sum / (to - from + 1);
    }
    return y;
}

// The measure this table used before, printed beside the new one to compare with older tables: the
// autocorrelation interpolated between the whole lags around the period.
static double AutocorrelationBetweenLags(double[] x, double lag)
{
    var low = (int)Math.Floor(lag);
    return Autocorrelation(x, low) * (low + 1 - lag) + Autocorrelation(x, low + 1) * (lag - low);
}

static double Autocorrelation(double[] x, int lag)
{
    var mean = x.Average();
    double num = 0, den = 0;
    for (var i = 0; i < x.Length; i++)
    {
        den += (x[i] - mean) * (x[i] - mean);
        if (i + lag < x.Length) num += (x[i] - mean) * (x[i + lag] - mean);
    }
    return den == 0 ? 0 : num / den * x.Length / (x.Length - lag);
}

// The correlation of the series with itself one beat later, the later value interpolated between the two
// screenshots around it. Interpolating the autocorrelation between its whole lags instead (the same numerator)
// keeps the variance of the unsmoothed series as the measure: the interpolation's own smoothing then reads as a
// loss of rhythm, so that a change which repeats exactly every beat scores 1 only where the beat is a whole number
// of screenshots (Tropical, 100 BPM) and about 0.65 at 138 BPM (4.35 screenshots).
static double OneBeatLater(double[] x, double lag)
{
    var low = (int)Math.Floor(lag);
    var f = lag - low;
    var n = x.Length - low - 1;
    var now = x.Take(n).ToArray();
    var later = Enumerable.Range(0, n).Select(i => (1 - f) * x[i + low] + f * x[i + low + 1]).ToArray();
    return Correlation(now, later);
}

static double Correlation(double[] a, double[] b)
{
    var (ma, mb) = (a.Average(), b.Average());
    double ab = 0, aa = 0, bb = 0;
    for (var i = 0; i < a.Length; i++)
    {
        ab += (a[i] - ma) * (b[i] - mb);
        aa += (a[i] - ma) * (a[i] - ma);
        bb += (b[i] - mb) * (b[i] - mb);
    }
    return aa == 0 || bb == 0 ? 0 : ab / Math.Sqrt(aa * bb);
}

// The share of pixels within 8 levels per channel of the screen's most common colour (counted in steps of 8).
static double Flat(byte[] rgb)
{
    var counts = new Dictionary<int, int>();
    for (var i = 0; i < rgb.Length; i += 3)
    {
        var key = (rgb[i] >> 3) << 10 | (rgb[i + 1] >> 3) << 5 | rgb[i + 2] >> 3;
        counts[key] = counts.GetValueOrDefault(key) + 1;
    }
    var top = counts.MaxBy(p => p.Value).Key;
    var (r, g, b) = (((top >> 10) & 31) * 8 + 4, ((top >> 5) & 31) * 8 + 4, (top & 31) * 8 + 4);
    var near = 0;
    for (var i = 0; i < rgb.Length; i += 3)
        if (Math.Abs(rgb[i] - r) <= 8 && Math.Abs(rgb[i + 1] - g) <= 8 && Math.Abs(rgb[i + 2] - b) <= 8) near++;
    return near / (rgb.Length / 3.0);
}

// The song's RMS per 0.1 s from its start, decoded by ffmpeg.
static double[] SongLoudness(string song)
{
    var info = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
    foreach (var a in new[] { "-v", "error", "-i", $"src/Veloria.Core/Resources/Songs/{song}.ogg", "-ac", "1", "-ar", "10000", "-f", "f32le", "-" })
        info.ArgumentList.Add(a);
    using var process = Process.Start(info)!;
    process.BeginErrorReadLine();
    using var memory = new MemoryStream();
    process.StandardOutput.BaseStream.CopyTo(memory);
    process.WaitForExit();
    var samples = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(memory.ToArray().AsSpan()).ToArray();
    var rms = new double[samples.Length / 1000];
    for (var k = 0; k < rms.Length; k++)
    {
        double sum = 0;
        for (var i = 0; i < 1000; i++) sum += samples[k * 1000 + i] * (double)samples[k * 1000 + i];
        rms[k] = Math.Sqrt(sum / 1000);
    }
    return rms;
}
