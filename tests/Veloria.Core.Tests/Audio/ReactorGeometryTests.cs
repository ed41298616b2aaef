/*
 * Pins down where BinGeometry.Of places a frequency bin on the screen and which way it pushes, for
 * a given mode, bin, bin count, screen size and up flag. The result is a start point and a
 * direction, or null for a mode that has no bins. The expected numbers are for a screen of 1100 ×
 * 1000, whose centre is (550, 500), except in the test of a small window.
 */
using System.Numerics;
using Veloria.Audio.Reactor;

namespace Veloria.Tests.Audio;

public class ReactorGeometryTests
{
    /// <summary>
    /// In modes 2 and 3 eight bins stand 100 apart from x = 200 to x = 900, so bin 3 is at 500, and
    /// the up flag turns the sign of the push. Modes 4 and 5 start 200 from the centre and point
    /// towards it.
    /// </summary>
    public static TheoryData<int, int, int, bool, float, float, float, float> Table => new()
    {
        // mode, bin, entries, up: start x, start y, direction x, direction y — on a 1100 × 1000 screen.
        { 2, 0, 8, true, 200, 180, 0, 2 },
        { 2, 3, 8, false, 500, 450, 0, -2 },
        { 3, 3, 8, true, 500, 500, 0, 2 },
        { 3, 7, 8, false, 900, 500, 0, -2 },
        { 4, 0, 1, true, 550 - 200, 500, 10, 0 },
        { 5, 0, 1, true, 550 + 200, 500, -10, 0 },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_mode_places_and_points_its_bins(int mode, int bin, int entries, bool up, float x, float y, float dx, float dy)
    {
        var (start, direction) = BinGeometry.Of(mode, bin, entries, 1100, 1000, up)!.Value;

        Assert.Equal(new Vector2(x, y), start);
        Assert.Equal(dx, direction.X, 4);
        Assert.Equal(dy, direction.Y, 4);
    }

    [Fact]
    public void Burst_with_five_entries_takes_steps_of_45_as_radians_and_implode_reverses_them()
    {
        // Five entries split 180 into four steps of 45, and those numbers go into the cosine and
        // sine as radians. For bin 1, cos 45 is about 0.525 and sin 45 about 0.851, so the
        // direction is about (5.25, 8.51) and the burst starts near (444.9, 329.8).
        var angles = new[] { 0f, 45f, 90f, 135f, 180f };
        for (var bin = 0; bin < 5; bin++)
        {
            var (start, d) = BinGeometry.Of(BinGeometry.Burst, bin, 5, 1100, 1000, up: true)!.Value;
            var expected = new Vector2(MathF.Cos(angles[bin]), MathF.Sin(angles[bin])) * 10;
            Assert.Equal(expected.X, d.X, 4);
            Assert.Equal(expected.Y, d.Y, 4);
            Assert.Equal(new Vector2(550, 500) - 20 * expected, start);

            var (inStart, inward) = BinGeometry.Of(BinGeometry.Implode, bin, 5, 1100, 1000, up: true)!.Value;
            Assert.Equal(-d, inward);
            Assert.Equal(new Vector2(550, 500) + 20 * expected, inStart);
        }
    }

    /// <summary>
    /// At a height of 1000 modes 2 and 3 push by 2; at 180 the push must stop at 1 and not fall to
    /// 0. Bin 0 of mode 4 points sideways, so its vertical part is 0 at any height.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 0)]
    public void A_window_under_500_pixels_tall_still_pushes(int mode, float push)
    {
        var (_, direction) = BinGeometry.Of(mode, 0, 8, 320, 180, up: true)!.Value;
        Assert.Equal(push, direction.Y, 4);
    }

    /// <summary>
    /// Covers modes on both sides of the range 2 to 5. Callers have to handle null before they read
    /// a start or a direction.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(0)]
    [InlineData(7)]
    public void Modes_without_bins_place_nothing(int mode) => Assert.Null(BinGeometry.Of(mode, 0, 8, 1100, 1000, true));
}
