using System.Numerics;
using Veloria.Simulation;

namespace Veloria.Tests.Simulation;

public sealed class SplatSpotsTests
{
    /// <summary>Point, radius, strength, target, kaleidoscope segments, screen aspect, landscape.</summary>
    public static TheoryData<Vector2, float, float, (int, int), float, float, bool> Spots => new()
    {
        // The default size at the middle of a 16:9 dye.
        { new Vector2(0.5f, 0.5f), 0.004f, 2, (1024, 576), 0, 16f / 9, true },
        // Strong and near a corner: cut off by the edges.
        { new Vector2(0.02f, 0.97f), 0.004f, 600, (1024, 576), 0, 16f / 9, true },
        // Portrait: the short side is the width.
        { new Vector2(0.3f, 0.6f), 0.01f, 2, (576, 1024), 0, 16f / 9, false },
        // A kaleidoscope-folded point, in screen widths from the middle.
        { new Vector2(0.1f, -0.05f), 0.004f, 2, (1024, 576), 6, 16f / 9, true },
        // A small spot on a small dye: a few texels.
        { new Vector2(0.5f, 0.5f), 0.0005f, 40, (128, 72), 0, 16f / 9, true },
    };

    [Theory]
    [MemberData(nameof(Spots))]
    public void A_spot_covers_every_pixel_where_it_is_more_than_the_faintest_share(Vector2 point, float radius, float strength,
        (int, int) size, float segments, float aspect, bool landscape)
    {
        var (width, height) = size;
        var area = SplatSpots.Area(point, radius, strength, width, height, segments, aspect, landscape);
        var centre = SplatSpots.Centre(point, segments, aspect, landscape);

        Assert.False(area.IsEmpty);
        Assert.True(area.X >= 0 && area.Y >= 0 && area.X + area.Width <= width && area.Y + area.Height <= height, $"{area} leaves the target");
        var covered = 0;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var d = new Vector2((x + 0.5f) / width, (y + 0.5f) / height) - centre;
                if (landscape) d.X *= aspect;
                else d.Y *= aspect;
                var weight = MathF.Exp(-d.LengthSquared() / radius) * strength;
                var inside = x >= area.X && x < area.X + area.Width && y >= area.Y && y < area.Y + area.Height;
                if (!inside) Assert.True(weight <= SplatSpots.Faintest, $"pixel ({x}, {y}) outside {area} has {weight}");
                else covered++;
            }
        // A bounding box, not the whole target.
        Assert.True(covered < width * height / 2 || area.Width * area.Height < 4096, $"{area} covers {covered} pixels");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    public void A_spot_of_no_strength_covers_nothing(float intensity)
    {
        var strength = SplatSpots.Strength(new Vector4(1, 0, 0, 1), intensity);

        Assert.True(SplatSpots.Area(new Vector2(0.5f, 0.5f), 0.004f, strength, 1024, 576, 0, 16f / 9, true).IsEmpty);
    }

    [Fact]
    public void A_reversed_intensity_reaches_as_far()
    {
        Assert.Equal(SplatSpots.Strength(new Vector4(3, 0.5f, 0, 1), 1.5f), SplatSpots.Strength(new Vector4(3, 0.5f, 0, 1), -1.5f));
    }
}
