/*
 * Checks the mixer by rendering generated sounds through a MixerRig and measuring the samples that
 * come out. Ramps serve as rulers: they rise evenly from 0 to 1 over the clip, so a sample's value
 * tells which place in the clip was played. Tones are measured by frequency and RMS instead. The
 * output is interleaved stereo, so frame n has its left sample at index 2n and its right one at 2n
 * + 1. Sound fades in over one device block after a jump or a pause, which is why places are read
 * from frame 512 on.
 */
using Veloria.Audio;
using Veloria.Audio.Mixing;
using Veloria.TestSupport;

namespace Veloria.Tests.Audio;

public class MixerTests
{
    const int Rate = MixerRig.Rate;

    [Theory]
    [InlineData(44100, 1000.0)]
    [InlineData(22050, 440.0)]
    [InlineData(48000, 3000.0)]
    [InlineData(96000, 5000.0)]
    public void A_tone_keeps_its_pitch_whatever_rate_the_clip_has(int clipRate, double frequency)
    {
        using var rig = new MixerRig();
        rig.Play("tone", GeneratedAudio.Tone(frequency, clipRate, 1, 2));

        var output = rig.Render(1);

        // Measuring starts a quarter of a second in, at index Rate / 4 * 2, to leave the start of
        // the sound out. The tolerance is relative: 0.1 Hz for the 1000 Hz tone.
        Assert.Equal(frequency, ToneMeter.Frequency(output.AsSpan(Rate / 4 * 2), Rate, stride: 2), frequency * 1e-4);
        // A sine with a peak of 0.5 has an RMS of 0.5 / √2, about 0.354, so resampling must keep
        // the level as well as the pitch.
        Assert.Equal(0.5 / Math.Sqrt(2), ToneMeter.Rms(output.AsSpan(Rate / 4 * 2), 2), 0.01);
    }

    /// <summary>
    /// Each row gives a change and the gain expected on the left and right. Panning leaves the near
    /// side at 1 and lowers the far side by the cosine of a quarter turn times the pan: half right
    /// gives cos(π/4), about 0.707, on the left. Gains multiply, so "all together" is 0.5 × 0.5 ×
    /// 0.5 = 0.125 on the left and 0.125 × 0.707, about 0.088, on the right.
    /// </summary>
    public static TheoryData<string, Action<IAudioEngine, IAudioSource>, double, double> Gains => new()
    {
        { "untouched", (_, _) => { }, 1, 1 },
        { "volume", (_, s) => s.Volume = 0.25f, 0.25, 0.25 },
        { "muted", (_, s) => s.Mute = true, 0, 0 },
        { "pan left", (_, s) => s.Pan = -1, 1, 0 },
        { "pan right", (_, s) => s.Pan = 1, 0, 1 },
        { "pan half right", (_, s) => s.Pan = 0.5f, Math.Cos(Math.PI / 4), 1 },
        { "master", (e, _) => e.MasterVolume = 0.5f, 0.5, 0.5 },
        { "clip gain", (_, s) => s.Clip!.Gain = 0.5f, 0.5, 0.5 },
        { "group", (e, s) => { s.Output = e.Group("music"); e.Group("music").Volume = 0.5f; }, 0.5, 0.5 },
        { "group muted", (e, s) => { s.Output = e.Group("music"); e.Group("music").Mute = true; }, 0, 0 },
        { "all together", (e, s) => { s.Volume = 0.5f; s.Pan = -0.5f; s.Output = e.Group("music"); e.Group("music").Volume = 0.5f; e.MasterVolume = 0.5f; }, 0.125, 0.125 * Math.Cos(Math.PI / 4) },
    };

    [Theory]
    [MemberData(nameof(Gains))]
    public void Volume_pan_mute_group_and_master_scale_each_side(string what, Action<IAudioEngine, IAudioSource> change, double left, double right)
    {
        using var rig = new MixerRig();
        var source = rig.Play("tone", GeneratedAudio.Tone(500, Rate, 2, 2));
        // The source is already sounding when the change comes, so the test covers a change during
        // play and not just the settings at the start.
        rig.Render(0.1);
        change(rig.Engine, source);

        // The first block after a change glides to the new gain; the blocks after it hold it.
        var output = rig.Render(0.2).AsSpan(MixerRig.DeviceBlock * 2);

        var full = 0.5 / Math.Sqrt(2);
        Assert.True(Math.Abs(ToneMeter.Rms(output, 2, 0) - left * full) < 1e-3, what + " left " + ToneMeter.Rms(output, 2, 0));
        Assert.True(Math.Abs(ToneMeter.Rms(output, 2, 1) - right * full) < 1e-3, what + " right " + ToneMeter.Rms(output, 2, 1));
    }

    [Fact]
    public void Two_sources_add_up_and_the_sum_is_held_inside_full_scale()
    {
        using var rig = new MixerRig();
        rig.Play("a", GeneratedAudio.Ramp(Rate, 1, 1), s => s.Loop = true);
        rig.Play("b", GeneratedAudio.Ramp(Rate, 1, 1), s => s.Loop = true);

        var output = rig.Render(0.9);

        // After a quarter of a second each one-second ramp reads 0.25, and the two add up to 0.5.
        Assert.Equal(2 * 0.25f, output[Rate / 4 * 2], 3);
        // At 0.9 s the plain sum would be about 1.8. The peak must be exactly 1, so the sum is
        // held at full scale.
        Assert.Equal(1f, output.Max());
    }

    [Fact]
    public void A_group_effect_works_on_the_groups_sum_only()
    {
        using var rig = new MixerRig();
        var group = (MixerGroup)rig.Engine.Group("pad");
        group.AddEffect(new Invert());
        rig.Play("grouped", GeneratedAudio.Ramp(Rate, 1, 1), s => s.Output = group);

        var output = rig.Render(0.5);

        // The ramp reads 0.25 here, and the minus sign shows that the group's effect was applied
        // once.
        Assert.Equal(-0.25f, output[Rate / 4 * 2], 3);
    }

    [Fact]
    public void A_groups_echo_rings_out_after_its_source_moved_to_another_group()
    {
        using var rig = new MixerRig();
        var echoing = (MixerGroup)rig.Engine.Group("echoing");
        echoing.AddEffect(new Veloria.Audio.Synth.EchoDelay(Rate, 0.25f, feedback: 0.5f, wet: 1));
        var source = rig.Play("blip", GeneratedAudio.Tone(1000, Rate, 2, 0.05), s => s.Output = echoing);
        // The blip lasts 0.05 s, so it is over before the source moves. Its echo is due 0.25 s
        // after the start, which is 0.15 s into the next render.
        rig.Render(0.1);

        source.Output = rig.Engine.Group("plain");
        var after = rig.Render(0.6);

        // The first echo comes 0.25 s after the blip, from the group the source has left.
        Assert.True(ToneMeter.Rms(after.AsSpan((int)(0.15 * Rate) * 2, (int)(0.05 * Rate) * 2), 2) > 0.05);
    }

    sealed class Invert : IAudioEffect
    {
        public void Process(Span<float> interleavedStereo, int sampleRate)
        {
            // The ref variable writes back into the span; effects change the group's samples in
            // place.
            foreach (ref var sample in interleavedStereo) sample = -sample;
        }
    }

    [Theory]
    [InlineData(2.0)]
    [InlineData(30.0)]
    public void Seeking_plays_from_the_new_place_and_time_follows(double clipSeconds)
    {
        using var rig = new MixerRig();
        var source = rig.Play("ramp", GeneratedAudio.Ramp(Rate, 1, clipSeconds));
        rig.Render(0.25);
        Assert.Equal(0.25, source.Time, 2);

        var target = clipSeconds * 0.75;
        source.Time = target;
        // The new time is readable at once, before any block has been rendered from there.
        Assert.Equal(target, source.Time, 3);
        var output = rig.Render(0.5);

        // A stream answers the seek after at most one device block of silence; the sound fades in over a block.
        var first = Array.FindIndex(output, v => v != 0) / 2;
        Assert.InRange(first, 0, MixerRig.DeviceBlock);
        var settled = first + MixerRig.DeviceBlock;
        // For the 2 s clip the target is 1.5 s; one block later the place is 1.5107 s, and the
        // ramp reads 1.5107 / 2, about 0.7553.
        Assert.Equal((target + MixerRig.DeviceBlock / (double)Rate) / clipSeconds, output[settled * 2], 4);
        // Silence while the stream seeks does not count as played, so the frames before the first
        // sound are taken off.
        Assert.Equal(target + 0.5 - first / (double)Rate, source.Time, 2);
    }

    [Theory]
    [InlineData(1.0, Rate)]
    [InlineData(12.0, Rate)]
    // A stream of so low a rate fits in its ring more than once.
    [InlineData(11.0, 8000)]
    public void A_looping_clip_starts_over_and_one_that_does_not_ends(double clipSeconds, int clipRate)
    {
        using var rig = new MixerRig();
        var looping = rig.Play("looping", GeneratedAudio.Ramp(clipRate, 1, clipSeconds), s => s.Loop = true);
        // Panned fully right, this source leaves the left side to the looping one, whose place can
        // then be read there on its own.
        var once = rig.Play("once", GeneratedAudio.Ramp(clipRate, 1, clipSeconds), s => s.Pan = 1);

        // Two whole passes and half a second: the looping source is then 0.5 s into its third
        // pass, while the other ended after its first.
        var output = rig.Render(2 * clipSeconds + 0.5);

        Assert.True(looping.IsPlaying);
        Assert.Equal(0.5, looping.Time, 2);
        Assert.Equal(0.5 / clipSeconds, output[^2], 2);
        Assert.False(once.IsPlaying);
        Assert.Equal(0, once.Time);
        // Left holds only the looping clip once the other has ended.
        Assert.Equal(output[^2], output[^1] - 0, 3);
        // The end is told apart from a pause, and a new play starts afresh.
        Assert.Equal((true, false), (once.HasEnded, looping.HasEnded));
        // Pausing must not look like an end, and playing again must clear the end that was
        // reported before.
        looping.Pause();
        once.Play();
        Assert.Equal((false, false), (once.HasEnded, looping.HasEnded));
    }

    [Fact]
    public void Looping_switched_on_after_a_stream_was_decoded_to_its_end_still_loops()
    {
        using var rig = new MixerRig();
        var source = rig.Play("short stream", GeneratedAudio.Ramp(8000, 1, 11));
        // At 8000 Hz the whole 11 s fit in the stream's ring, so decoding has already reached the
        // end when Loop is switched on below.
        rig.Render(1);
        source.Loop = true;

        rig.Render(12);

        Assert.True(source.IsPlaying);
        // 13 s were rendered in all, and 13 − 11 leaves 2 s into the second pass.
        Assert.Equal(2, source.Time, 2);
    }

    [Fact]
    public void A_long_clip_streams_without_a_gap()
    {
        using var rig = new MixerRig();
        var source = rig.Play("song", GeneratedAudio.Ramp(Rate, 2, 20));

        var output = rig.Render(8);

        Assert.Equal(1, rig.Engine.OpenStreams);
        // Neighbouring left samples differ by 1 / 960000, about 0.000001. Skipping a single block
        // of 512 frames would make a step of about 0.0005, far over the tolerance.
        for (var i = 2; i < output.Length; i += 2)
            Assert.True(Math.Abs(output[i] - output[i - 2] - 1f / (20 * Rate)) < 1e-5f, "jump at frame " + i / 2);
        Assert.Equal(8, source.Time, 2);
    }

    [Fact]
    public void Pause_holds_the_place_and_unpause_goes_on_from_it()
    {
        using var rig = new MixerRig();
        var source = rig.Play("ramp", GeneratedAudio.Ramp(Rate, 1, 2));
        rig.Render(0.5);
        source.Pause();
        var paused = rig.Render(0.5);
        Assert.False(source.IsPlaying);
        // The first frame is left out; from the second on the silence must be exact.
        Assert.All(paused.Skip(2), v => Assert.Equal(0, v));

        source.UnPause();
        var resumed = rig.Render(0.25);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.75, source.Time, 2);
        // The half second of pause must not move the place: one block after resuming it is 0.5107
        // s, which reads about 0.2553 on the 2 s ramp.
        Assert.Equal((0.5 + MixerRig.DeviceBlock / (double)Rate) / 2, resumed[MixerRig.DeviceBlock * 2], 4);
    }

    [Fact]
    public void Stop_returns_to_the_start_and_time_set_while_stopped_is_where_play_begins()
    {
        using var rig = new MixerRig();
        var source = rig.Play("ramp", GeneratedAudio.Ramp(Rate, 1, 2));
        rig.Render(0.5);
        source.Stop();
        Assert.Equal(0, source.Time);
        // A time set after Stop has to survive until Play, which would otherwise begin at 0.
        source.Time = 1;
        source.Play();

        var output = rig.Render(0.1);

        Assert.Equal((1 + MixerRig.DeviceBlock / (double)Rate) / 2, output[MixerRig.DeviceBlock * 2], 4);
    }

    [Fact]
    public void Played_samples_are_what_the_source_played_newest_last()
    {
        using var rig = new MixerRig();
        var source = rig.Play("ramp", GeneratedAudio.Ramp(Rate, 2, 2), s => s.Volume = 0.1f);
        var newest = new float[1024];
        // Before anything was rendered the copy has to give zeros.
        source.CopyPlayedSamples(newest);
        Assert.All(newest, v => Assert.Equal(0, v));

        rig.Render(0.5);
        source.CopyPlayedSamples(newest);

        var end = 0.5 * Rate;
        // The samples are taken before the source's volume: the newest is about 0.25, although at
        // a volume of 0.1 the mix holds only 0.025. One value stands for one stereo frame, so 1024
        // values reach back 1024 frames.
        Assert.Equal((end - 1) / (2 * Rate), newest[^1], 4);
        Assert.Equal((end - 1024) / (2 * Rate), newest[0], 4);
    }

    [Fact]
    public void Mixing_allocates_nothing()
    {
        using var rig = new MixerRig();
        // The three sounds take different paths through the mixer: a looping clip that needs
        // resampling, a stream played through a group, and a mono clip at a low rate that ends
        // while the allocations are counted.
        rig.Play("memory", GeneratedAudio.Tone(440, 44100, 2, 5), s => s.Loop = true);
        rig.Play("stream", GeneratedAudio.Ramp(44100, 2, 30), s => s.Output = rig.Engine.Group("music"));
        rig.Play("mono", GeneratedAudio.Tone(220, 22050, 1, 2));
        var block = new float[MixerRig.DeviceBlock * 2];
        // Lets the sources start and the first blocks pass before counting, since only steady
        // mixing has to be free of allocations.
        rig.Render(0.5);

        // The streams are fed outside what is counted: that is the worker thread's work, not the audio thread's.
        Assert.Equal(0, SteadyAllocations.Of(() => rig.Engine.Render(block), steps: 200, uncounted: rig.Engine.FeedStreams));
    }

    [Fact]
    public void A_stream_plays_from_the_worker_thread_and_lets_its_decoder_go_with_the_clip()
    {
        using var rig = new MixerRig(streamsOnWorker: true);
        var source = rig.Play("song", GeneratedAudio.Ramp(Rate, 2, 20));
        var block = new float[MixerRig.DeviceBlock * 2];
        var deadline = DateTime.UtcNow.AddSeconds(5);
        // The worker decodes in its own time, so blocks are rendered until the last frame of one
        // carries sound. One deadline of five seconds covers this wait and the one for the decoder
        // below.
        do
        {
            Thread.Sleep(5);
            rig.Engine.Render(block);
        } while (block[^2] == 0 && DateTime.UtcNow < deadline);
        Assert.NotEqual(0, block[^2]);

        // Taking the clip away ends its stream, but the worker closes it later, so the count is
        // polled and not read at once.
        source.Clip = null;
        while (rig.Engine.OpenStreams > 0 && DateTime.UtcNow < deadline) Thread.Sleep(5);
        Assert.Equal(0, rig.Engine.OpenStreams);
    }

    [Fact]
    public void Seeks_answered_by_the_worker_thread_always_land_where_they_were_asked()
    {
        using var rig = new MixerRig(streamsOnWorker: true);
        const double Seconds = 30;
        var source = rig.Play("song", GeneratedAudio.Ramp(Rate, 2, Seconds));
        var block = new float[MixerRig.DeviceBlock * 2];
        // The fixed seed gives the same row of seeks on each run, so a failure can be repeated.
        var random = new Random(5);
        for (var i = 0; i < 40; i++)
        {
            // Staying two seconds clear of the end keeps the clip from running out while its
            // blocks are checked.
            var target = random.NextDouble() * (Seconds - 2);
            source.Time = target;
            // Silence until the worker answers, then the clip from the target on (after the fade-in of a jump).
            var played = -1;
            var deadline = DateTime.UtcNow.AddSeconds(5);
            while (played < 0 && DateTime.UtcNow < deadline)
            {
                rig.Engine.Render(block);
                var first = Array.FindIndex(block, v => v != 0);
                // The first sound is taken as the target itself. Samples left over from the old
                // place would be counted as it and put the check below out.
                if (first >= 0) played = first / 2;
                else Thread.Sleep(1);
            }
            Assert.True(played >= 0, "seek " + i + " never answered");
            rig.Engine.Render(block);
            // The answering block already played 512 − played frames, and the next block goes on
            // from there. With a target of 15 s and played at 100, that is (720000 + 412) /
            // 1440000, about 0.5003.
            var expected = (target * Rate + (MixerRig.DeviceBlock - played)) / (Seconds * Rate);
            Assert.Equal(expected, block[0], 4);
            Assert.All(block, v => Assert.InRange(v, 0, 1));
        }
    }

    [Fact]
    public void Clips_that_cannot_play_say_why()
    {
        using var rig = new MixerRig();
        var missing = rig.Engine.Clips.OpenResource("Songs/None", out var missingError);
        var file = rig.Engine.Clips.OpenFile("/nowhere/song.mp3", out var fileError);
        Assert.Null(missing);
        Assert.Null(file);
        Assert.Equal("the app has no sound \"Songs/None\"", missingError);
        // The message names the file without its folder.
        Assert.Equal("\"song.mp3\" was not found", fileError);

        // Load has no error to hand back: it returns null and writes the reason to the log.
        var sound = rig.Engine.Load("Broken", "not a sound"u8.ToArray());
        Assert.Null(sound);
        Assert.Contains("ERROR Sound \"Broken\" not loaded: \"Broken\" is not an audio file", rig.Log.Lines);
    }

    [Fact]
    public void An_interface_sound_plays_through_the_mix_and_restarts_when_played_again()
    {
        using var rig = new MixerRig();
        var click = rig.Engine.Load("Click", GeneratedAudio.Ramp(Rate, 1, 0.5))!;
        click.Play();
        rig.Render(0.25);
        // Played again halfway through, the click must jump back to its start and not go on from
        // 0.25 s or sound twice.
        click.Play();

        var output = rig.Render(0.1);

        // Interface sounds are levelled so their highest sample sits at −22 dBFS, whatever they were made at.
        var level = Math.Pow(10, -22 / 20.0) / ((0.5 * Rate - 1) / (0.5 * Rate));
        Assert.Equal(0, output[0], 3);
        // A start from the beginning plays at full level at once: a click keeps its attack.
        Assert.Equal(10 / (0.5 * Rate) * level, output[20], 6);
        // 0.1 s into the 0.5 s ramp is a fifth of the way, so the last frame reads 0.2 × 0.0794,
        // about 0.016.
        Assert.Equal(0.1 / 0.5 * level, output[^2], 3);
    }
}
