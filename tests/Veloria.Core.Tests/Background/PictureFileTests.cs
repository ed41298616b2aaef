/*
 * Checks the decoding, shrinking and JPEG encoding of background pictures. Png makes a real PNG in
 * memory, by default a colour gradient, and PngHeaderOnly gives a tiny one a false size;
 * PickImageTests uses both as well. Decode takes the largest side allowed and returns either a
 * picture or null with a reason, and the tests check the two results together.
 */
using StbImageWriteSharp;
using Veloria.Background;

namespace Veloria.Tests.Background;

[Collection(LargePictures.Name)]
public class PictureFileTests
{
    internal static byte[] Png(int width, int height, Func<int, int, (byte R, byte G, byte B)>? colour = null)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            // By default red grows with x and green with y, from 0 to 255. The Max keeps a picture
            // one pixel wide or high from dividing by zero.
            var (r, g, b) = colour?.Invoke(x, y) ?? ((byte)(x * 255 / Math.Max(1, width - 1)), (byte)(y * 255 / Math.Max(1, height - 1)), (byte)128);
            var p = (y * width + x) * 4;
            (rgba[p], rgba[p + 1], rgba[p + 2], rgba[p + 3]) = (r, g, b, 255);
        }
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>
    /// Each row holds the width, height, largest side and expected size. The limit also applies to
    /// the height of an upright picture, and 800 × 600 is not enlarged. The last row goes down to a
    /// height of 10 × 1000 / 10000 = 1.
    /// </summary>
    public static TheoryData<int, int, int, int, int> Fits => new()
    {
        { 4000, 3000, 1080, 1080, 810 },
        { 3000, 4000, 1080, 810, 1080 },
        { 800, 600, 1080, 800, 600 },
        { 1080, 1080, 1080, 1080, 1080 },
        { 10000, 10, 1000, 1000, 1 },
    };

    [Theory, MemberData(nameof(Fits))]
    public void The_larger_side_fits_the_screen_width_and_the_shape_stays(int width, int height, int maxSide, int fitWidth, int fitHeight) =>
        Assert.Equal((fitWidth, fitHeight), PictureScaling.Fit(width, height, maxSide));

    [Fact]
    public void A_4000_by_3000_picture_on_a_1080_wide_screen_decodes_at_1080_by_810()
    {
        var picture = PictureFile.Decode(Png(4000, 3000), 1080, out var problem);

        Assert.Null(problem);
        Assert.Equal((1080, 810), (picture!.Width, picture.Height));
        // The gradient survives the shrinking: left edge dark red, right edge full red.
        Assert.InRange(picture.Rgba[0], 0, 4);
        // Index 1079 is the last pixel of the first row. Each pixel covers about 3.7 source
        // columns, so the average may lie a little below 255.
        Assert.InRange(picture.Rgba[(1079) * 4], 251, 255);
    }

    [Fact]
    public void Shrinking_averages_what_each_pixel_covers()
    {
        // Black and white columns in turn average to grey, not to one of them.
        var stripes = new DecodedPicture(Enumerable.Range(0, 4 * 2).SelectMany(i => i % 2 == 0 ? new byte[] { 0, 0, 0, 255 } : [255, 255, 255, 255]).ToArray(), 4, 2);
        // Each result pixel covers two black and two white pixels: 510 / 4 = 127.5, which is
        // expected to round up to 128.
        var shrunk = PictureScaling.Shrink(stripes, 2, 1);
        Assert.All(Enumerable.Range(0, 2), x => Assert.Equal(128, shrunk.Rgba[x * 4]));
    }

    internal static byte[] PngHeaderOnly(int width, int height)
    {
        var png = Png(2, 2);
        // IHDR's width and height sit at bytes 16-23; the checksum no longer matches, which a header read does not check.
        BitConverter.GetBytes(System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(width)).CopyTo(png, 16);
        // PNG stores these numbers with the high byte first, so the bytes are reversed before
        // writing: 20000 becomes 00 00 4E 20.
        BitConverter.GetBytes(System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(height)).CopyTo(png, 20);
        return png;
    }

    public static TheoryData<string, byte[]> Refused => new()
    {
        { "text", "just some words, no picture"u8.ToArray() },
        { "empty", [] },
        { "cut short", Png(64, 64)[..60] },
        { "20000 × 20000", PngHeaderOnly(20000, 20000) },
    };

    [Theory, MemberData(nameof(Refused))]
    public void Files_that_are_no_usable_picture_are_refused_with_a_reason(string what, byte[] bytes)
    {
        Assert.Null(PictureFile.Decode(bytes, 1080, out var problem));
        Assert.False(string.IsNullOrEmpty(problem), what);
    }

    [Fact]
    public void A_huge_header_is_refused_before_any_decoding()
    {
        // The result is ignored here; the size in the reason shows that the refusal rests on the
        // header. Decoded at four bytes a pixel, the picture would take 1.6 billion bytes.
        PictureFile.Decode(PngHeaderOnly(20000, 20000), 1080, out var problem);
        Assert.Contains("20000 × 20000", problem);
    }

    [Fact]
    public void The_kept_picture_decodes_back_to_its_size()
    {
        // At 300 × 200 neither decode shrinks the picture. Sizes are compared and not pixels,
        // because JPEG loses detail.
        var picture = PictureFile.Decode(Png(300, 200), 1080, out _)!;
        var again = PictureFile.Decode(PictureFile.EncodeJpeg(picture), 1080, out var problem);
        Assert.Null(problem);
        Assert.Equal((300, 200), (again!.Width, again.Height));
    }
}
