/*
 * Checks how the EXIF orientation is read from the bytes of a JPEG and how a picture is turned by
 * it. JpegWithOrientation builds a small file in either byte order for Read, and Numbered and Reds
 * give Apply a picture whose pixels can be told apart. The damaged files are cut from the built
 * one at fixed offsets, so a change to its layout has to move those offsets too.
 */
using Veloria.Background;

namespace Veloria.Tests.Background;

public class ExifOrientationTests
{
    // A JPEG start with one APP1 EXIF segment holding IFD0 with the orientation tag, then the scan marker.
    static byte[] JpegWithOrientation(int orientation, bool littleEndian)
    {
        var tiff = new List<byte>();
        // The tag 0x0112 is written as 12 01 in little-endian order and as 01 12 in big-endian
        // order.
        void U16(int v) => tiff.AddRange(littleEndian ? [(byte)v, (byte)(v >> 8)] : [(byte)(v >> 8), (byte)v]);
        void U32(int v) => tiff.AddRange(littleEndian ? [(byte)v, (byte)(v >> 8), (byte)(v >> 16), (byte)(v >> 24)] : [(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v]);
        tiff.AddRange(littleEndian ? "II"u8.ToArray() : "MM"u8.ToArray());
        U16(42);
        // The directory starts at byte 8, right after the header: two bytes of order mark, two for
        // 42 and four for this offset.
        U32(8);
        U16(2);
        // An unrelated tag first (ImageWidth), then the orientation.
        U16(0x0100); U16(3); U32(1); U16(640); U16(0);
        // The value field is four bytes wide, so the 16-bit orientation is followed by two bytes
        // of padding.
        U16(0x0112); U16(3); U32(1); U16(orientation); U16(0);
        U32(0);
        var segment = "Exif\0\0"u8.ToArray().Concat(tiff).ToArray();
        // A segment's length counts its own two bytes but not the marker. Here that is 6 + 38 + 2
        // = 46.
        var length = segment.Length + 2;
        // A small APP0 segment comes first, so the reader has to step over one segment to reach
        // the EXIF block.
        return [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x04, 0x00, 0x00, 0xFF, 0xE1, (byte)(length >> 8), (byte)length, .. segment, 0xFF, 0xDA, 0x00, 0x02];
    }

    [Theory]
    [InlineData(6, true)]
    [InlineData(8, false)]
    [InlineData(3, true)]
    public void The_orientation_tag_is_read_in_either_byte_order(int orientation, bool littleEndian) =>
        Assert.Equal(orientation, ExifOrientation.Read(JpegWithOrientation(orientation, littleEndian)));

    /// <summary>
    /// The TIFF header starts at byte 18 of the file, so bytes 22 to 25 are the directory offset,
    /// replaced here by 0x7FFFFFFF. The cut at 30 ends inside the first directory entry.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "no JPEG", "\x89PNG"u8.ToArray() },
        { "cut inside the EXIF block", JpegWithOrientation(6, true)[..30] },
        { "segment length beyond the file", [0xFF, 0xD8, 0xFF, 0xE1, 0xFF, 0xFF, 0x45, 0x78] },
        { "orientation out of range", JpegWithOrientation(9, true) },
        { "IFD offset beyond the block", [.. JpegWithOrientation(6, true)[..22], 0xFF, 0xFF, 0xFF, 0x7F, .. JpegWithOrientation(6, true)[26..]] },
    };

    [Theory, MemberData(nameof(Unreadable))]
    public void Broken_or_missing_blocks_read_as_upright(string what, byte[] file) => Assert.True(ExifOrientation.Read(file) == 1, what);

    // A 3 × 2 picture whose pixels are numbered 0..5 in their red channel, row by row from the top.
    static DecodedPicture Numbered() => new(Enumerable.Range(0, 6).SelectMany(i => new byte[] { (byte)i, 0, 0, 255 }).ToArray(), 3, 2);

    static int[] Reds(DecodedPicture p) => Enumerable.Range(0, p.Width * p.Height).Select(i => (int)p.Rgba[i * 4]).ToArray();

    /// <summary>
    /// Each row holds the orientation, the expected width and height, and the reds. Orientations 5
    /// to 8 swap the sides, so 3 × 2 becomes 2 × 3. For 6, the left column read upwards, 3 then 0,
    /// becomes the top row.
    /// </summary>
    public static TheoryData<int, int, int, int[]> Turns => new()
    {
        { 1, 3, 2, [0, 1, 2, 3, 4, 5] },
        { 2, 3, 2, [2, 1, 0, 5, 4, 3] },
        { 3, 3, 2, [5, 4, 3, 2, 1, 0] },
        { 4, 3, 2, [3, 4, 5, 0, 1, 2] },
        { 5, 2, 3, [0, 3, 1, 4, 2, 5] },
        // 6: the camera was turned a quarter clockwise; the picture turns a quarter clockwise back.
        { 6, 2, 3, [3, 0, 4, 1, 5, 2] },
        { 7, 2, 3, [5, 2, 4, 1, 3, 0] },
        { 8, 2, 3, [2, 5, 1, 4, 0, 3] },
    };

    [Theory, MemberData(nameof(Turns))]
    public void Each_orientation_turns_the_picture_upright(int orientation, int width, int height, int[] reds)
    {
        var upright = ExifOrientation.Apply(Numbered(), orientation);
        Assert.Equal((width, height), (upright.Width, upright.Height));
        Assert.Equal(reds, Reds(upright));
    }
}
