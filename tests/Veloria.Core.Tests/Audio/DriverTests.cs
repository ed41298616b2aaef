using Veloria.Audio.Beats;
using Veloria.Audio.Levels;
using Veloria.Json;

namespace Veloria.Tests.Audio;

public class DriverTests
{
    static void Mode(JsonNode music, int mode) => music["Visual mode"]["current"]["value"] = mode;

    // The drivers' own rules on the level alone unless a test asks for beats.
    static SoundScene Started(int mode, int bins = 8, bool beatSync = false)
    {
        var scene = SoundScene.Build(m =>
        {
            Mode(m, mode);
            m["Beat sync"]["current"] = beatSync;
        }, s => { });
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

    [Theory]
    [InlineData(1, false, 5 * 60)]
    [InlineData(6, false, 5 * 10)]
    // A steady sound has no beats: with "Beat sync" the level rule goes on quietly, "Rain" within the quiet share
    // of the dye budget (60 drops fill it, then as many as fade, about 16 a second), "Hit" once a second.
    [InlineData(1, true, 125)]
    [InlineData(6, true, 5)]
    public void A_steady_high_level_splats_on_the_level_rule_and_with_beat_sync_only_quietly(int mode, bool beatSync, int splats5s)
    {
        using var scene = Started(mode, beatSync: beatSync);
        scene.Music_["Audio sensitivity"]["current"] = 1;
        // The sound starting is a rise of its own, and a beat lasts a moment; what counts is what follows.
        for (var frame = 0; frame < 10; frame++) scene.Levels.onsets.Update([1, 1, 1], 1f / 60);
        var splats = 0;
        for (var frame = 0; frame < 5 * 60; frame++)
        {
            scene.Levels.onsets.Update([1, 1, 1], 1f / 60);
            scene.Levels.tracker.val[0] = 2.5f;
            splats += Math.Sign(Trigger(scene));
            scene.Levels.timePassed += 1f / 60;
            if (beatSync) Assert.InRange(scene.Levels.Dye.OnScreen, 0, DyeBudget.BeatLimit * DyeBudget.QuietShare);
        }

        Assert.InRange(splats, splats5s * 8 / 10, splats5s);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void With_beat_sync_a_kick_splats_once_on_its_beat(int mode)
    {
        using var scene = Started(mode, beatSync: true);
        scene.Levels.onsets.Update([0.3f, 0.5f, 0.2f], 1f / 60);
        var splats = new List<int>();
        for (var frame = 1; frame < 240; frame++)
        {
            // A kick every half second, high above the bass's usual level.
            var kick = frame % 30 == 0;
            scene.Levels.onsets.Update([kick ? 3 : 0.3f, 0.5f, 0.2f], 1f / 60);
            scene.Levels.tracker.val[0] = kick ? 3 : 0.9f;
            if (Trigger(scene) > 0) splats.Add(frame);
            scene.Levels.timePassed += 1f / 60;
        }

        Assert.Equal(Enumerable.Range(1, 7).Select(k => k * 30), splats);
    }

    // The impulses of the first "Hit", the bass level reading <paramref name="level"/> when it comes.
    static float FirstHitImpulse(bool beatSync, float level)
    {
        using var scene = Started(6, beatSync: beatSync);
        scene.Levels.onsets.Update([0.3f, 0.5f, 0.2f], 1f / 60);
        for (var frame = 1; frame < 240; frame++)
        {
            var kick = frame % 30 == 0;
            scene.Levels.onsets.Update([kick ? 3 : 0.3f, 0.5f, 0.2f], 1f / 60);
            // Below the threshold between kicks, so the level rule too fires only on them.
            scene.Levels.tracker.val[0] = kick ? level : 0.3f;
            var from = scene.Sim.splatDelta.Count;
            if (Trigger(scene) > 0) return scene.Sim.splatDelta.Skip(from).Sum(d => d.Length());
            scene.Levels.timePassed += 1f / 60;
        }
        throw new InvalidOperationException("no hit");
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void With_beat_sync_a_hit_counts_the_level_up_to_one_and_a_half(bool beatSync, bool capped)
    {
        var atCap = FirstHitImpulse(beatSync, AudioLevels.HitMaxLevel);
        var twice = FirstHitImpulse(beatSync, 2 * AudioLevels.HitMaxLevel);

        if (capped) Assert.Equal(atCap, twice, atCap * 1e-4f);
        else Assert.True(twice > 1.5f * atCap, $"{twice} against {atCap}");
    }

    [Fact]
    public void With_beat_sync_rain_drops_its_drops_at_once_on_the_beat_whatever_the_level()
    {
        using var scene = Started(1, beatSync: true);
        scene.Levels.onsets.Update([0.3f, 0.5f, 0.2f], 1f / 60);
        var drops = new List<(int Frame, int Count)>();
        for (var frame = 1; frame < 120; frame++)
        {
            var kick = frame % 30 == 0;
            scene.Levels.onsets.Update([kick ? 3 : 0.3f, 0.5f, 0.2f], 1f / 60);
            // Below the level rule's bar even on the kick: the beat alone decides.
            scene.Levels.tracker.val[0] = 0.5f;
            if (Trigger(scene) is > 0 and var n) drops.Add((frame, n));
        }

        Assert.Equal([(30, AudioLevels.RainDropsPerBeat), (60, AudioLevels.RainDropsPerBeat), (90, AudioLevels.RainDropsPerBeat)], drops);
    }

    [Fact]
    public void With_beat_sync_fast_beats_on_a_lasting_dye_are_held_to_the_dye_budget()
    {
        using var scene = Started(6, beatSync: true);
        // The dye fades slowest at the top of "Durability"'s range: hits on every beat would paint the screen over.
        scene.Sections["Fluid"]["Durability"]["current"] = 3.95;
        scene.Levels.onsets.Update([0.3f, 0.5f, 0.2f], 1f / 60);
        int beats = 0, hits = 0;
        for (var frame = 1; frame < 60 * 60; frame++)
        {
            var kick = frame % 30 == 0;
            scene.Levels.onsets.Update([kick ? 3 : 0.3f, 0.5f, 0.2f], 1f / 60);
            scene.Levels.tracker.val[0] = kick ? 3 : 0.9f;
            if (scene.Levels.onsets.IsBeat(0)) beats++;
            if (Trigger(scene) > 0) hits++;
            scene.Levels.timePassed += 1f / 60;
            Assert.InRange(scene.Levels.Dye.OnScreen, 0, DyeBudget.BeatLimit);
        }

        // The first beats hit in full until the budget is spent; then only as fast as the dye fades.
        Assert.InRange(beats, 115, 120);
        var fading = DyeBudget.BeatLimit * (4 - 3.95f) * DyeBudget.DyeFade * 60 / 20;
        Assert.InRange(hits, DyeBudget.BeatLimit / 20, DyeBudget.BeatLimit / 20 + fading + 2);
    }

    [Fact]
    public void With_beat_sync_a_loud_bin_splats_only_when_its_band_rises()
    {
        using var scene = Started(2, beatSync: true);
        var steady = new float[1024];
        for (var i = 0; i < 40; i++) steady[i] = 0.5f;
        var kicked = (float[])steady.Clone();
        kicked[0] = kicked[1] = 3f;

        // The sound starting is a rise of its own, and a beat lasts a moment; what counts is what follows.
        for (var frame = 0; frame < 10; frame++) Scan(scene, steady);
        var quiet = Enumerable.Range(0, 30).Sum(_ => Scan(scene, steady));
        var onKick = Scan(scene, kicked);

        Assert.Equal(0, quiet);
        Assert.Equal(1, onKick);
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0f, false)]
    public void With_beat_sync_the_bins_splat_quietly_once_the_beats_stop_and_silence_stays_still(float swell, bool splatsLater)
    {
        using var scene = Started(4, beatSync: true);
        var steady = new float[1024];
        for (var i = 0; i < 40; i++) steady[i] = 0.5f;
        var kicked = (float[])steady.Clone();
        kicked[0] = kicked[1] = 3f;
        for (var frame = 0; frame < 10; frame++) Scan(scene, steady);
        for (var beat = 0; beat < 8; beat++)
        {
            Scan(scene, kicked);
            for (var frame = 1; frame < 30; frame++) Scan(scene, steady);
        }

        // Then no more beats: a soft pad swelling every half second (below the scan's least magnitude), or silence.
        int early = 0, later = 0;
        for (var frame = 0; frame < 4 * 60; frame++)
        {
            var pad = new float[1024];
            for (var i = 0; i < 40; i++) pad[i] = 0.01f + (frame / 15 % 2 == 0 ? 0 : swell * 0.02f);
            var queued = Scan(scene, pad);
            // The last beat that splatted was the last kick, half a second before the pad, or a tick of the clock
            // after it, at the latest as the pad began.
            if (frame < (QuietStretch.AfterSeconds - 0.5f) * 60) early += queued;
            else if (frame >= QuietStretch.AfterSeconds * 60) later += queued;
        }

        Assert.Equal(0, early);
        Assert.Equal(splatsLater, later > 0);
        Assert.InRange(scene.FrequencyReactor.Dye.OnScreen, 0, DyeBudget.BeatLimit * DyeBudget.QuietShare + DyeBudget.SplatsPerStroke);
    }

    // The signs of the vertical impulses bin 0 queued on each of four beats, a kick every half second.
    static List<int[]> PushesOnBeats(int mode)
    {
        using var scene = Started(mode, beatSync: true);
        var steady = new float[1024];
        for (var i = 0; i < 5; i++) steady[i] = 0.5f;
        var kicked = (float[])steady.Clone();
        kicked[0] = kicked[1] = 3f;
        for (var frame = 0; frame < 10; frame++) Scan(scene, steady);

        var signs = new List<int[]>();
        for (var beat = 0; beat < 4; beat++)
        {
            var from = scene.Sim.splatDelta.Count;
            Scan(scene, kicked);
            for (var frame = 1; frame < 30; frame++) Scan(scene, steady);
            signs.Add(scene.Sim.splatDelta.Skip(from).Select(d => Math.Sign(d.Y)).Distinct().ToArray());
        }
        return signs;
    }

    [Fact]
    public void With_beat_sync_a_horizon_bin_pushes_one_way_for_its_beat_and_back_on_the_next()
    {
        var signs = PushesOnBeats(3);

        Assert.All(signs, s => Assert.Single(s));
        Assert.Equal([-signs[0][0], signs[0][0], -signs[0][0]], signs.Skip(1).Select(s => s[0]));
    }

    [Fact]
    public void With_beat_sync_a_diagonal_bin_pushes_towards_the_middle_on_every_beat()
    {
        var signs = PushesOnBeats(2);

        // Bin 0 lies near the bottom edge: its impulse points down, which the fluid follows the other way (the
        // display's "dir" of −1 while "Invert direction" is off), up towards the middle.
        Assert.All(signs, s => Assert.Equal([-1], s));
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
