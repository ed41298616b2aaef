/*
 * Drives the audio reactions of a SoundScene by hand and counts the splats they queue. Started
 * builds a scene in a given visual mode and runs one frame. Scan then feeds a spectrum to the bin
 * reactor, while Trigger runs the level reaction on tracker values the test wrote. Both return the
 * growth of the shared list Sim.targetPointAct, so only splats of that one call count.
 */
using Veloria.Json;

namespace Veloria.Tests.Audio;

public class DriverTests
{
    static void Mode(JsonNode music, int mode) => music["Visual mode"]["current"]["value"] = mode;

    static SoundScene Started(int mode, int bins = 8)
    {
        var scene = SoundScene.Build(m => Mode(m, mode), s => { });
        scene.FrequencyReactor.numberOfBins = bins;
        scene.Frame();
        return scene;
    }

    /// <summary>
    /// Forty channels over eight bins make five per bin. Bin 0 holds 0.1 and 0.2 and signals 0.6,
    /// three times the larger one; a sum would give 0.9. Channel 39 is the last one read, so the 1
    /// in channel 40 shows up nowhere.
    /// </summary>
    [Fact]
    public void Eight_bins_take_five_channels_each_and_the_loudest_counts()
    {
        using var scene = Started(2);
        var spects = new float[1024];
        spects[0] = 0.1f;
        spects[4] = 0.2f;
        spects[5] = 0.3f;
        spects[39] = 0.25f;
        spects[40] = 1f;

        Scan(scene, spects);

        Assert.Equal(5, scene.FrequencyReactor.binSize);
        Assert.Equal([0.6f, 0.9f, 0, 0, 0, 0, 0, 0.75f], scene.FrequencyReactor.LastSignals.Select(v => MathF.Round(v, 4)));
    }

    /// <summary>
    /// 40 = 3 × 13 + 1, and the odd channel goes to the first bin: 0–13, 14–26 and 27–39. Each
    /// channel is lit alone, so the one positive signal names its bin.
    /// </summary>
    [Fact]
    public void Three_bins_split_the_forty_channels_at_14_and_27()
    {
        using var scene = Started(2, bins: 3);
        var firstOf = new List<int>();
        for (var channel = 0; channel < 40; channel++)
        {
            var spects = new float[1024];
            spects[channel] = 0.5f;
            Scan(scene, spects);
            firstOf.Add(Array.FindIndex(scene.FrequencyReactor.LastSignals, v => v > 0));
        }

        Assert.Equal(Enumerable.Repeat(0, 14).Concat(Enumerable.Repeat(1, 13)).Concat(Enumerable.Repeat(2, 13)), firstOf);
    }

    [Theory]
    [InlineData(0.04f, 0)]
    [InlineData(0.06f, 1)]
    public void Values_below_the_sensibility_are_ignored_and_a_loud_bin_splats_once(float value, int splats)
    {
        using var scene = Started(3);
        var spects = new float[1024];
        spects[7] = value;

        var queued = Scan(scene, spects);

        Assert.Equal(splats, queued);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_spectrum_mode_splats_each_loud_bin(int mode)
    {
        using var scene = Started(mode);
        var spects = new float[1024];
        // Channels 0, 5, … 35 put one loud channel into each of the eight bins, hence eight
        // splats.
        for (var i = 0; i < 40; i += 5) spects[i] = 0.5f;

        Assert.Equal(8, Scan(scene, spects));
    }

    [Fact]
    public void Bins_without_an_entry_stay_quiet()
    {
        using var scene = Started(2);
        // A null entry and an index past the end of the list are the two ways a bin can lack its
        // entry; either silences that bin alone, leaving 8 − 2 = 6.
        scene.FrequencyReactor.bins[1] = null;
        scene.FrequencyReactor.bins.RemoveAt(7);
        var spects = new float[1024];
        for (var i = 0; i < 40; i++) spects[i] = 0.5f;

        Assert.Equal(6, Scan(scene, spects));
    }

    [Fact]
    public void Rain_splats_while_the_chosen_level_is_high_and_never_for_another_choice()
    {
        using var scene = Started(1);
        var levels = scene.Levels;
        levels.tracker.val[0] = 1.5f;

        Assert.Equal(1, Trigger(scene));
        levels.tracker.val[0] = 0.9f;
        Assert.Equal(0, Trigger(scene));

        scene.Music_["Sync frequencies"]["current"]["value"] = 0;
        levels.tracker.val[0] = levels.tracker.val[1] = levels.tracker.val[2] = 5;
        Assert.Equal(0, Trigger(scene));
    }

    /// <summary>
    /// Sixty frames are one second, so a gap of a tenth allows about ten bursts. Summed float steps
    /// of 1/60 can stretch a gap from six frames to seven, which gives nine; the range leaves room
    /// for that.
    /// </summary>
    [Fact]
    public void Hit_bursts_above_the_threshold_at_most_every_tenth_of_a_second()
    {
        using var scene = Started(6);
        scene.Music_["Threshold"]["current"] = 0.2;
        scene.Music_["Audio sensitivity"]["current"] = 1;
        var bursts = 0;
        for (var frame = 0; frame < 60; frame++)
        {
            // A bass level of 0.9 gives 0.3 against the threshold of 0.2.
            scene.Levels.tracker.val[0] = 0.9f;
            // A burst queues ten splats, so the division turns splats into bursts.
            bursts += Trigger(scene) / 10;
            scene.Levels.timePassed += 1f / 60;
        }

        Assert.InRange(bursts, 8, 10);
    }

    // Runs one bin scan over the given spectrum; the splats it queued.
    static int Scan(SoundScene scene, float[] spectrum)
    {
        spectrum.CopyTo(scene.Spects, 0);
        var before = scene.Sim.targetPointAct.Count;
        scene.FrequencyReactor.Update();
        return scene.Sim.targetPointAct.Count - before;
    }

    // Runs the level trigger on the levels as the test set them; the splats it queued.
    static int Trigger(SoundScene scene)
    {
        var levels = scene.Levels;
        var before = scene.Sim.targetPointAct.Count;
        levels.Trigger(scene.Music_, microphone: false, 1f / 60);
        return scene.Sim.targetPointAct.Count - before;
    }
}
