using System.Globalization;
using Veloria.Json;
using Veloria.Platform;

namespace Veloria.Audio.Loudness;

/// <summary>
/// The gain that brings a piece of music to <see cref="SoundLevels.MusicLufs"/>. The built-in songs are measured
/// ahead (the table "songLoudness", which a test checks against the songs as shipped, so a re-rendered song
/// cannot keep a stale value); a file carries a ReplayGain track gain, or is measured when it is loaded, from
/// excerpts spread over it.
/// </summary>
public static class MusicLoudness
{
    public const string SongTable = "songLoudness";

    /// <summary>A file is measured from this many excerpts of <see cref="ExcerptSeconds"/>, spread evenly over it.</summary>
    public const int Excerpts = 6;
    public const double ExcerptSeconds = 5;

    /// <summary>The measured loudness (LUFS) of each built-in song, by name; empty when the table is absent or broken.</summary>
    public static IReadOnlyDictionary<string, double> SongLoudness(IResources resources)
    {
        var table = new Dictionary<string, double>(StringComparer.Ordinal);
        if (resources.GetText(SongTable) is not { } text) return table;
        JsonNode document;
        try
        {
            document = JsonNode.Parse(text);
        }
        catch (Exception)
        {
            return table;
        }
        foreach (var (name, lufs) in document.Members)
            if (lufs.IsNumber && double.IsFinite(lufs.AsDouble)) table[name] = lufs.AsDouble;
        return table;
    }

    /// <summary>Opens a built-in song ("Tropical") at its measured level; null and a text when it cannot be opened.</summary>
    public static IAudioClip? OpenSong(IAudioEngine audio, IResources resources, string song, ILog log, out string? error)
    {
        var clip = audio.Clips.OpenResource(BuiltInSongs.ResourceName(song), out error);
        if (clip != null) clip.Gain = SongGain(resources, song, log);
        return clip;
    }

    /// <summary>The gain of a built-in song; no change, said in the log, for a song the table lacks.</summary>
    public static float SongGain(IResources resources, string song, ILog log)
    {
        if (SongLoudness(resources).TryGetValue(song, out var lufs)) return SoundLevels.GainFor(lufs, 0);
        log.Error("The song \"" + song + "\" has no measured loudness in \"" + SongTable + "\"; it plays as it is");
        return 1;
    }

    /// <summary>
    /// The gain of a music file: its ReplayGain track gain where it has one, else a measurement of the clip. Reads
    /// up to <see cref="Excerpts"/> × <see cref="ExcerptSeconds"/> of sound, so run it off the main thread.
    /// </summary>
    public static float FileGain(IAudioClip clip)
    {
        if (clip.ReplayGainDecibels is { } tagged) return SoundLevels.GainForReplayGain(tagged);
        using var stream = clip.OpenStream();
        if (stream == null) return 1;
        var meter = MeasureExcerpts(stream);
        return SoundLevels.GainFor(meter.IntegratedLufs, meter.SamplePeak);
    }

    /// <summary>The excerpts of <paramref name="stream"/> measured as one piece (a short file whole).</summary>
    public static LoudnessMeter MeasureExcerpts(IAudioStream stream)
    {
        var meter = new LoudnessMeter(stream.SampleRate);
        var excerptFrames = (long)(ExcerptSeconds * stream.SampleRate);
        var block = new float[4096 * stream.Channels];
        var whole = stream.LengthFrames <= Excerpts * excerptFrames;
        for (var e = 0; e < (whole ? 1 : Excerpts); e++)
        {
            if (!whole)
            {
                stream.Seek((long)((e + 0.5) * stream.LengthFrames / Excerpts) - excerptFrames / 2);
                meter.Break();
            }
            var left = whole ? long.MaxValue : excerptFrames;
            while (left > 0)
            {
                var frames = stream.Read(block.AsSpan(0, (int)Math.Min(block.Length / stream.Channels, left) * stream.Channels));
                if (frames == 0) break;
                meter.Add(block.AsSpan(0, frames * stream.Channels), stream.Channels);
                left -= frames;
            }
        }
        return meter;
    }

    /// <summary>A ReplayGain gain text ("-7.89 dB", "+2.1 dB", "3"): the number in dB; null when it is not one.</summary>
    public static double? ParseReplayGain(string? text)
    {
        if (text == null) return null;
        var t = text.Trim();
        if (t.EndsWith("dB", StringComparison.OrdinalIgnoreCase)) t = t[..^2].TrimEnd();
        return double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value) ? value : null;
    }
}
