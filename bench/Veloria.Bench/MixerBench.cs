using System.Diagnostics;
using Veloria.Audio.Mixing;
using Veloria.Desktop.Audio;
using Veloria.Platform;
using Veloria.Storage;

namespace Veloria.Bench;

/// <summary>
/// What the audio thread spends on mixing: N sources streaming the built-in songs (resampled 44.1 → 48 kHz, half
/// of them through a group), rendered in device blocks as SDL asks for them. The decoding runs on the stream
/// worker, as in the app; each round renders less than the streams hold ahead, so no block plays starved.
/// Zero sources is the floor: the master bus alone.
/// </summary>
static class MixerBench
{
    const int BlockFrames = 512;
    const double RoundSeconds = 1.5;
    const int Rounds = 6;
    static readonly string[] Songs = ["Songs/Tropical", "Songs/Trance", "Songs/PhaseThree"];

    public static void Run(IEnumerable<int> sourceCounts)
    {
        foreach (var song in Songs) MeasureDecoding(song);
        foreach (var count in sourceCounts) Measure(count);
    }

    // What the stream worker spends per second of a song: the work kept off the audio thread.
    static void MeasureDecoding(string song)
    {
        var bytes = new EmbeddedResources().GetBytes(song)!;
        using var stream = new FileDecoder().Open(song, new MemoryStream(bytes), out var error) ?? throw new InvalidOperationException(error);
        var block = new float[4096 * stream.Channels];
        long frames = 0;
        var watch = Stopwatch.StartNew();
        int n;
        while ((n = stream.Read(block)) > 0) frames += n;
        var seconds = frames / (double)stream.SampleRate;
        Console.WriteLine($"bench decode song={song} seconds={seconds:0.0} worker_ms_per_s={watch.Elapsed.TotalMilliseconds / seconds:0.00}");
    }

    static void Measure(int count)
    {
        var log = new MemoryLog();
        using var engine = new AudioEngine(new FileDecoder(), new EmbeddedResources(), log);
        var group = engine.Group("music");
        var sources = new List<Veloria.Audio.IAudioSource>();
        for (var i = 0; i < count; i++)
        {
            var source = engine.CreateSource("song " + i);
            source.Clip = engine.Clips.OpenResource(Songs[i % Songs.Length], out var error) ?? throw new InvalidOperationException(error);
            source.Volume = 1f / count;
            source.Pan = i % 2 == 0 ? -0.3f : 0.3f;
            if (i % 2 == 1) source.Output = group;
            source.Time = 10 + 7 * i;
            source.Play();
            sources.Add(source);
        }
        var block = new float[BlockFrames * 2];
        var perSecond = new List<double>();
        var starved = 0;
        // The first blocks pass the seeks to the worker; a warm-up round lets the JIT finish optimising.
        engine.Render(block);
        for (var round = -1; round < Rounds; round++)
        {
            // Time for the worker to fill every ring again.
            Thread.Sleep(150 + 40 * count);
            var blocks = (int)(RoundSeconds * engine.SampleRate / BlockFrames);
            var watch = new Stopwatch();
            for (var b = 0; b < blocks; b++)
            {
                watch.Start();
                engine.Render(block);
                watch.Stop();
                if (count > 0 && block[^2] == 0 && block[^1] == 0) starved++;
            }
            if (round < 0) starved = 0;
            else perSecond.Add(watch.Elapsed.TotalMilliseconds / RoundSeconds);
        }
        perSecond.Sort();
        var median = perSecond[perSecond.Count / 2];
        Console.WriteLine($"bench mixer sources={count} streams={engine.OpenStreams} block={BlockFrames} rate={engine.SampleRate} " +
                          $"audio_thread_ms_per_s={median:0.00} cpu_share={median / 10:0.00}% starved_blocks={starved}");
        foreach (var line in log.Lines.Where(l => l.StartsWith("ERROR", StringComparison.Ordinal))) Console.WriteLine("# " + line);
    }
}
