/*
 * Feeds LevelTracker hand-made spectra and checks its three bands: the sums in imm, the running
 * averages in longAvg and the ratios in val. Run starts from a new tracker and refills the
 * spectrum before each update. Expected values follow from averages that start at 1.
 */
using Veloria.Audio.Levels;

namespace Veloria.Tests.Audio;

public class LevelTrackerTests
{
    const float Frame = 1f / 30;

    /// <summary>
    /// Lights a single index inside each band, so a band's sum is exactly the value passed for it.
    /// </summary>
    static void Fill(LevelTracker t, float bass, float mid, float treble)
    {
        Array.Clear(t.freqArray);
        t.freqArray[2] = bass;
        t.freqArray[20] = mid;
        t.freqArray[100] = treble;
    }

    static LevelTracker Run(int frames, float bass, float mid, float treble, float frameTime = Frame)
    {
        var t = new LevelTracker();
        for (var i = 0; i < frames; i++)
        {
            Fill(t, bass, mid, treble);
            t.Update(frameTime);
        }
        return t;
    }

    [Fact]
    public void The_bands_sum_their_own_indices_only()
    {
        var t = new LevelTracker();
        Array.Fill(t.freqArray, 1f);

        t.Update(Frame);

        Assert.Equal([6f, 58f, 191f], t.imm);
    }

    /// <summary>
    /// At first the average is still far above zero and silence reads 0. Once it has decayed to
    /// almost nothing, the ratio is replaced by 1.
    /// </summary>
    [Fact]
    public void Silence_lets_the_averages_decay_and_then_reads_as_one()
    {
        var t = Run(1, 0, 0, 0);
        Assert.Equal(0, t.bass());

        t = Run(2000, 0, 0, 0);

        Assert.All(t.longAvg, a => Assert.True(a < 0.001f));
        Assert.Equal([1f, 1f, 1f], t.val);
    }

    [Fact]
    public void A_steady_sound_converges_to_one_in_every_band()
    {
        var t = Run(1500, 3, 0.5f, 0.02f);

        Assert.All(t.val, v => Assert.Equal(1, v, 3));
    }

    [Fact]
    public void A_one_frame_doubling_in_one_band_reads_near_two_there_and_near_one_elsewhere()
    {
        var t = Run(1500, 2, 1, 0.5f);

        Fill(t, 2, 2, 0.5f);
        t.Update(Frame);

        // One decimal suffices: the slow average takes in 0.008 of the step, and even 2 / 1.008 ≈
        // 1.98 rounds to 2.0.
        Assert.Equal(2, t.mid(), 1);
        Assert.Equal(1, t.bass(), 3);
        Assert.Equal(1, t.treb(), 3);
    }

    /// <summary>
    /// The rate is held within 15 to 144, and a frame time of 0 counts as 15. The weight is 0.9^(30
    /// / rate): 0.81 at 15, about 0.949 at 60.
    /// </summary>
    [Theory]
    [InlineData(0f, 15f)]
    [InlineData(1f / 200, 144f)]
    [InlineData(1f / 5, 15f)]
    [InlineData(1f / 60, 60f)]
    public void The_averaging_follows_the_frame_rate_within_its_clamps(float frameTime, float usedRate)
    {
        var t = new LevelTracker();
        Fill(t, 1, 0, 0);

        t.Update(frameTime);

        var r = MathF.Pow(0.9f, 30 / usedRate);
        Assert.Equal(r * 1 + (1 - r) * 1, t.longAvg[0], 6);
        Assert.Equal(r, t.longAvg[1], 6);
        Assert.Equal(0, t.mid());
    }

    [Fact]
    public void The_slow_average_takes_over_from_the_fiftieth_update()
    {
        var t = Run(49, 0, 0, 0);
        var before = t.longAvg[0];

        Fill(t, 0, 0, 0);
        t.Update(Frame);

        // At 30 frames a second the weight applies unscaled; the fast average would have
        // multiplied by 0.9 here.
        Assert.Equal(before * 0.992f, t.longAvg[0], 6);
    }
}
