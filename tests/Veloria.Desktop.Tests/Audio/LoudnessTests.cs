/*
 * Holds the app's loudness measuring against ffmpeg's ebur128 filter and against the stored table
 * of the built-in songs. Noise has ffmpeg make a test file, the app's decoder and meter read it,
 * and FfmpegLoudness.Measure gives the reference for the same file. The gain tests also write
 * ReplayGain tags, to see when a tag decides and when the file is measured instead.
 */
using System.Globalization;
using Veloria.Audio;
using Veloria.Audio.Loudness;
using Veloria.Audio.Mixing;
using Veloria.Desktop.Audio;
using Veloria.Platform;
using Veloria.Storage;
using Veloria.TestSupport;

namespace Veloria.Desktop.Tests.Audio;

public sealed class LoudnessTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so both rates can write a noise.wav without
    /// meeting.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("veloria-loudness-").FullName;

    // Pink noise with a quiet stretch in the middle, which the relative gate must leave out.
    string Noise(string name, int rate, double amplitude, params string[] encoding)
    {
        var path = Path.Combine(folder, name);
        // The factor 0.05 lowers the seconds from 4 to 8 by about 26 dB, well past the 10 LU of
        // the relative gate. eval=frame is needed because the filter otherwise works out its
        // expression only once. The invariant format keeps the decimal point in cultures that
        // write a comma.
        FfmpegLoudness.Run(["-f", "lavfi", "-i", FormattableString.Invariant($"anoisesrc=color=pink:amplitude={amplitude}:d=12:r={rate}:seed=5"),
            "-af", "volume='if(between(t,4,8),0.05,1)':eval=frame", "-ac", "2", .. encoding, "-y", path]);
        return path;
    }

    static LoudnessMeter MeasureWhole(string path)
    {
        using var stream = new FileDecoder().Open(path, File.OpenRead(path), out var error) ?? throw new Xunit.Sdk.XunitException(error);
        return MusicLoudness.MeasureExcerpts(stream);
    }

    /// <summary>
    /// Float PCM loses nothing in encoding, so both meters see the same samples. The last argument
    /// of Equal is a tolerance, here 0.15 dB or LU either way.
    /// </summary>
    [Theory]
    [InlineData(44100)]
    [InlineData(48000)]
    public void The_meter_reads_what_ffmpegs_ebur128_reads(int rate)
    {
        var path = Noise("noise.wav", rate, 0.3, "-c:a", "pcm_f32le");

        var meter = MeasureWhole(path);

        var (lufs, peak) = FfmpegLoudness.Measure(path);
        Assert.Equal(lufs, meter.IntegratedLufs, 0.15);
        // The meter's peak is a linear factor, so it is turned into decibels to compare with
        // ffmpeg's dBFS.
        Assert.Equal(peak, SoundLevels.Decibels(meter.SamplePeak), 0.15);
    }

    [Fact]
    public void The_song_table_holds_each_built_in_songs_measured_loudness()
    {
        var resources = new EmbeddedResources();
        var table = MusicLoudness.SongLoudness(resources);
        var measured = new Dictionary<string, double>();
        foreach (var song in BuiltInSongs.Names)
        {
            var bytes = resources.GetBytes(BuiltInSongs.ResourceName(song))!;
            using var stream = new FileDecoder().Open(song, new MemoryStream(bytes), out var error) ?? throw new Xunit.Sdk.XunitException(error);
            var meter = new LoudnessMeter(stream.SampleRate);
            var block = new float[4096 * stream.Channels];
            // Read counts frames, not samples, so the slice multiplies by the channels; it also
            // keeps what an earlier read left at the end of the block out of the last, shorter
            // one.
            int frames;
            while ((frames = stream.Read(block)) > 0) meter.Add(block.AsSpan(0, frames * stream.Channels), stream.Channels);
            measured[song] = Math.Round(meter.IntegratedLufs, 1);
        }

        // A song rendered anew must be measured anew: this is the table to put into Resources/songLoudness.json.
        var wanted = "{ " + string.Join(", ", measured.Select(m => "\"" + m.Key + "\": " + m.Value.ToString("0.0", CultureInfo.InvariantCulture))) + " }";
        // Checked only after all songs are measured, so the message of the first failure already
        // carries the complete new table.
        foreach (var (song, lufs) in measured)
            Assert.True(table.TryGetValue(song, out var stored) && Math.Abs(stored - lufs) <= 0.3, "songLoudness is stale; measured: " + wanted);
    }

    /// <summary>
    /// The encoder's arguments, the file's extension and the expected gain in dB; NaN marks a file
    /// without a usable tag, whose gain has to come from measuring.
    /// </summary>
    public static TheoryData<string[], string, double> Tags => new()
    {
        { ["-c:a", "libvorbis", "-metadata", "REPLAYGAIN_TRACK_GAIN=-6.50 dB"], "ogg", -6.5 },
        { ["-c:a", "libmp3lame", "-metadata", "REPLAYGAIN_TRACK_GAIN=-6.50 dB"], "mp3", -6.5 },
        { ["-c:a", "libmp3lame", "-id3v2_version", "3", "-metadata", "REPLAYGAIN_TRACK_GAIN=+3.2 dB"], "mp3", 3.2 },
        // Wrong tags: the gain is held to the sane range.
        { ["-c:a", "libvorbis", "-metadata", "REPLAYGAIN_TRACK_GAIN=+100 dB"], "ogg", SoundLevels.MaxGainDb },
        { ["-c:a", "libmp3lame", "-metadata", "REPLAYGAIN_TRACK_GAIN=-100.00 dB"], "mp3", SoundLevels.MinGainDb },
        // A tag that is not a number counts as none: the file is measured.
        { ["-c:a", "libvorbis", "-metadata", "REPLAYGAIN_TRACK_GAIN=loud"], "ogg", double.NaN },
        { ["-c:a", "libmp3lame"], "mp3", double.NaN },
        { ["-c:a", "pcm_s16le"], "wav", double.NaN },
    };

    [Theory]
    [MemberData(nameof(Tags))]
    public void A_files_gain_comes_from_its_replaygain_tag_held_to_range_or_else_from_measuring_it(string[] encoding, string extension, double tagGainDb)
    {
        var path = Noise("music." + extension, 44100, 0.5, encoding);
        using var mixer = new AudioEngine(new FileDecoder(), null, new MemoryLog(), 48000);
        // Longer than a clip decoded whole, so it streams as a song does.
        using var clip = mixer.Clips.OpenFile(path, out var error) ?? throw new Xunit.Sdk.XunitException(error);

        var gainDb = SoundLevels.Decibels(MusicLoudness.FileGain(clip));

        if (double.IsNaN(tagGainDb))
        {
            Assert.Null(clip.ReplayGainDecibels);
            var (lufs, _) = FfmpegLoudness.Measure(path);
            // The gain is the distance to the target: a file 6 LU below MusicLufs needs +6 dB.
            Assert.Equal(SoundLevels.MusicLufs - lufs, gainDb, 0.3);
        }
        else Assert.Equal(tagGainDb, gainDb, 0.01);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
