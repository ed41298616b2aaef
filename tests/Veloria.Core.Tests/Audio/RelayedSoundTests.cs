/*
 * Checks that the engine moves relayed sound into the recording when Render is called, and what it
 * drops on the way. The tests call Render themselves, so each step happens at a known moment. The
 * relay takes mono samples and the recording holds stereo, which is why the expected values appear
 * twice in a row.
 */
using Veloria.Audio.Mixing;
using Veloria.Recording;
using Veloria.Platform;

namespace Veloria.Tests.Audio;

/// <summary>The mixer's thread moves the desktop's sound into a recording in place of the mix, one producer throughout.</summary>
public class RelayedSoundTests
{
    const int Rate = 48000;

    /// <summary>
    /// Neighbouring samples differ by 0.0001, so a lost, repeated or swapped sample shows up in a
    /// comparison.
    /// </summary>
    static float[] Ramp(int count, float from)
    {
        var ramp = new float[count];
        for (var i = 0; i < count; i++) ramp[i] = from + i * 1e-4f;
        return ramp;
    }

    /// <summary>
    /// Reading empties the recording, so the next call returns just what was rendered in between.
    /// </summary>
    static float[] Take(RecordedSound sound)
    {
        var taken = new float[sound.Available];
        sound.Read(taken);
        return taken;
    }

    [Fact]
    public void A_recording_takes_the_relayed_sound_while_it_is_set_and_the_mix_again_after()
    {
        using var engine = new AudioEngine(null, null, new MemoryLog(), Rate, streamsOnWorker: false);
        var sound = new RecordedSound(Rate, 2);
        var relay = new RelayedSound();
        var block = new float[512 * 2];
        engine.Recording = sound;
        engine.Render(block);
        Assert.Equal(block.Length, Take(sound).Length);

        relay.Write(Ramp(300, 0.5f));
        engine.RecordedInstead = relay;
        engine.Render(block);
        // What came before the relay was attached is not recorded.
        Assert.Empty(Take(sound));
        // 700 samples are more than the 512 frames of a block: one Render must move everything
        // waiting, across both writes, giving 1400 values.
        var heard = Ramp(700, 0.1f);
        relay.Write(heard.AsSpan(0, 400));
        relay.Write(heard.AsSpan(400));
        engine.Render(block);
        var relayed = Take(sound);
        Assert.Equal(heard.SelectMany(v => new[] { v, v }), relayed);

        engine.RecordedInstead = null;
        relay.Write(Ramp(100, 0.9f));
        engine.Render(block);
        // With the relay detached the mix is recorded again, and as nothing plays it is a block of
        // zeros.
        Assert.Equal(new float[block.Length], Take(sound));
    }

    [Fact]
    public void A_mixer_that_fell_far_behind_records_the_newest_sound_and_a_new_recording_starts_afresh()
    {
        using var engine = new AudioEngine(null, null, new MemoryLog(), Rate, streamsOnWorker: false);
        var first = new RecordedSound(Rate, 2);
        var relay = new RelayedSound();
        var block = new float[256 * 2];
        engine.Recording = first;
        engine.RecordedInstead = relay;
        // This first Render attaches the relay; sound written before it would be dropped as too
        // early, not as backlog.
        engine.Render(block);

        var backlog = Ramp(40_000, 0);
        relay.Write(backlog);
        engine.Render(block);
        var kept = Take(first);
        Assert.Equal(backlog[^(kept.Length / 2)..].SelectMany(v => new[] { v, v }), kept);
        // Of the 40,000 frames (0.83 s) between 0.17 and 0.42 s may remain, taken from the end.
        Assert.InRange(kept.Length / 2, 8_000, 20_000);

        var second = new RecordedSound(Rate, 2);
        engine.Recording = second;
        relay.Write(Ramp(50, 0.3f));
        engine.Render(block);
        // The 50 samples were already waiting when the engine first met the new recording, so they
        // are dropped; the next 50 arrive as 100 values.
        Assert.Empty(Take(second));
        relay.Write(Ramp(50, 0.7f));
        engine.Render(block);
        Assert.Equal(100, Take(second).Length);
    }
}
