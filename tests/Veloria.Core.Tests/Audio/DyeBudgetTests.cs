using Veloria.Audio.Beats;

namespace Veloria.Tests.Audio;

public class DyeBudgetTests
{
    [Theory]
    [InlineData(3.3f, 20f)]
    [InlineData(3.95f, 20f)]
    [InlineData(1f, 20f)]
    public void However_fast_the_splats_come_the_dye_stays_under_the_limit_and_refills_as_it_fades(float durability, float askedPerSecond)
    {
        var budget = new DyeBudget(40);
        var granted = 0;
        const float frame = 1 / 60f;
        for (var f = 0; f < 60 * 60; f++)
        {
            budget.Fade(frame, durability);
            if (f % (int)(60 / askedPerSecond) == 0 && budget.TrySpend(2)) granted++;
            Assert.InRange(budget.OnScreen, 0, budget.Limit);
        }

        // In the steady state what is granted is what fades: the limit times the fading rate.
        var rate = (4 - durability) * DyeBudget.DyeFade;
        var expected = Math.Min(askedPerSecond, 40 * rate / 2) * 60;
        Assert.InRange(granted, expected * 0.8 - 25, expected * 1.1 + 25);
    }

    [Fact]
    public void A_slow_beat_is_never_refused()
    {
        var budget = new DyeBudget(60);
        // Eight splats a beat at 100 BPM, at the default "Durability": 13 a second, where 60 splats fade by 15.
        for (var beat = 0; beat < 100; beat++)
        {
            Assert.True(budget.TrySpend(8), $"beat {beat} refused");
            for (var f = 0; f < 36; f++) budget.Fade(1 / 60f, 3.3f);
        }
    }
}
