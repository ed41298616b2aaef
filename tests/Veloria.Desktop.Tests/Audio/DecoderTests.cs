/*
 * Checks the decoding of WAV, Ogg Vorbis and MP3 through FileDecoder, with short fixture tones and
 * with the songs built into the app. Open returns a stream, or null with an error text that the
 * tests turn into their failure message. DecodeAll reads a stream from its current position to the
 * end, so it serves both for whole files and for what remains after a seek. The song tests check
 * only lengths, formats and single blocks after a seek.
 */
using Veloria.Desktop.Audio;
using Veloria.Platform;
using Veloria.TestSupport;

namespace Veloria.Desktop.Tests.Audio;

public class DecoderTests
{
    static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", name);

    /// <summary>
    /// Read returns frames, not samples, and 0 ends the loop. A block may be filled only in part,
    /// so just frames times channels values are taken from it; the rest could be left from the
    /// round before.
    /// </summary>
    static float[] DecodeAll(IAudioStream stream)
    {
        var all = new List<float>();
        var block = new float[1000 * stream.Channels];
        int frames;
        while ((frames = stream.Read(block)) > 0) all.AddRange(block.Take(frames * stream.Channels));
        return [.. all];
    }

    [Theory]
    [InlineData("tone440-22050-mono.wav", 22050, 1, 440.0)]
    [InlineData("tone550-48000-stereo-float.wav", 48000, 2, 550.0)]
    [InlineData("tone660-44100-stereo.ogg", 44100, 2, 660.0)]
    [InlineData("tone880-44100-mono.mp3", 44100, 1, 880.0)]
    public void Each_format_decodes_to_its_tone_and_seeks(string file, int rate, int channels, double frequency)
    {
        using var stream = new FileDecoder().Open(file, File.OpenRead(Fixture(file)), out var error)
            ?? throw new Xunit.Sdk.XunitException(error);
        Assert.Equal(rate, stream.SampleRate);
        Assert.Equal(channels, stream.Channels);

        var samples = DecodeAll(stream);
        var frames = samples.Length / channels;
        // MP3 adds encoder delay and padding of up to a few frames of 1,152.
        Assert.InRange(stream.LengthFrames, frames - 2400, frames + 2400);
        // The middle half, starting a quarter in, keeps silence or padding at the ends out of the
        // frequency and level.
        var middle = samples.AsSpan(samples.Length / 4, samples.Length / 2);
        Assert.Equal(frequency, ToneMeter.Frequency(middle, rate, channels), 1.0);
        // ffmpeg's sine source plays at an eighth of full scale (less again when spread to two channels).
        Assert.InRange(ToneMeter.Rms(middle, channels), 0.05, 0.1);

        // After a seek to the middle about half the frames must remain, with the same tolerance as
        // for the length.
        stream.Seek(frames / 2);
        var rest = DecodeAll(stream).Length / channels;
        Assert.InRange(rest, frames / 2 - 2400, frames / 2 + 2400);
        Assert.Null(stream.Failure);
    }

    /// <summary>
    /// The bytes come from functions, so fixtures are read when a case runs and not while the cases
    /// are listed.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> Broken => new()
    {
        { "text.mp3", () => "this is not music at all"u8.ToArray(), "is not an MP3, Ogg Vorbis or WAV file" },
        { "empty.ogg", () => [], "is not an MP3, Ogg Vorbis or WAV file" },
        { "header.wav", () => Head("tone440-22050-mono.wav", 30), "is damaged or cut short" },
        { "header.ogg", () => Head("tone660-44100-stereo.ogg", 60), "is damaged or cut short" },
        { "header.mp3", () => Head("tone880-44100-mono.mp3", 40), "is damaged or cut short" },
        { "mulaw.wav", () => File.ReadAllBytes(Fixture("mulaw.wav")), "uses a codec this app cannot play" },
        { "opus.ogg", () => File.ReadAllBytes(Fixture("opus.ogg")), "uses a codec this app cannot play" },
    };

    static byte[] Head(string file, int bytes) => File.ReadAllBytes(Fixture(file))[..bytes];

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_file_that_cannot_play_gives_a_clear_error(string name, Func<byte[]> bytes, string expected)
    {
        var stream = new FileDecoder().Open(name, new MemoryStream(bytes()), out var error);

        Assert.Null(stream);
        // Only the beginning is compared, so the message may go on with further detail.
        Assert.StartsWith("\"" + name + "\" " + expected, error);
    }

    [Theory]
    [InlineData("tone440-22050-mono.wav")]
    [InlineData("tone660-44100-stereo.ogg")]
    [InlineData("tone880-44100-mono.mp3")]
    public void A_file_cut_short_plays_what_it_holds(string file)
    {
        // Three quarters of the bytes keep the header whole, so the file opens and the data ends
        // early.
        var whole = File.ReadAllBytes(Fixture(file));
        using var stream = new FileDecoder().Open(file, new MemoryStream(whole[..(whole.Length * 3 / 4)]), out var error)
            ?? throw new Xunit.Sdk.XunitException(error);

        // Samples become whole frames first and seconds after that: 66,150 stereo samples at
        // 44,100 Hz are 33,075 frames, or 0.75 seconds.
        var seconds = DecodeAll(stream).Length / stream.Channels / (double)stream.SampleRate;

        Assert.InRange(seconds, 0.2, 1.9);
        // The stated length may exceed what can be played, because a header can still give the
        // length of the whole file.
        Assert.InRange(stream.LengthFrames / (double)stream.SampleRate, 0.2, 2.1);
    }
}

public class ShippedSongTests
{
    [Theory]
    [InlineData("Tropical")]
    [InlineData("Trance")]
    [InlineData("PhaseThree")]
    public void Each_built_in_song_streams_for_more_than_three_minutes(string song)
    {
        var log = new MemoryLog();
        using var engine = new Veloria.Audio.Mixing.AudioEngine(new FileDecoder(), new Veloria.Storage.EmbeddedResources(), log);

        // Declared after the engine, so the clip is disposed before the engine that opened it.
        using var clip = engine.Clips.OpenResource("Songs/" + song, out var error) ?? throw new Xunit.Sdk.XunitException(error);

        Assert.InRange(clip.LengthSeconds, 180, 240);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(2, clip.Channels);
    }

    [Theory]
    [InlineData("Tropical", 0.0)]
    [InlineData("Trance", 0.5)]
    [InlineData("PhaseThree", 37.1)]
    [InlineData("Tropical", -0.1)]
    public void A_built_in_song_seeks_anywhere_including_its_start_and_its_last_page(string song, double seconds)
    {
        var bytes = new Veloria.Storage.EmbeddedResources().GetBytes("Songs/" + song)!;
        using var stream = new FileDecoder().Open(song, new MemoryStream(bytes), out var error) ?? throw new Xunit.Sdk.XunitException(error);
        // Negative seconds count back from the end: -0.1 at 44,100 Hz is 4,410 frames before it,
        // which still leaves more than the 1,024 frames read below.
        var frame = seconds >= 0 ? (long)(seconds * stream.SampleRate) : stream.LengthFrames + (long)(seconds * stream.SampleRate);

        stream.Seek(frame);
        var block = new float[1024 * stream.Channels];
        var read = stream.Read(block);

        Assert.Null(stream.Failure);
        // A full block is required, so a seek that lands too near the end or returns only a
        // partial first block fails here.
        Assert.Equal(1024, read);
    }
}
