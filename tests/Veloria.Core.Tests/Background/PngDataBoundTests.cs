using System.IO.Compression;
using StbImageSharp;
using Veloria.Background;
using Veloria.PictureFiles;

namespace Veloria.Tests.Background;

/// <summary>
/// PNG data may inflate to what the header allows and no further: exactly that much decodes, one byte more is
/// refused, and a decompression bomb is refused without being inflated.
/// </summary>
public class PngDataBoundTests
{
    // A PNG of the given header whose data inflate to exactly the given bytes (palette pictures get a grey palette).
    static byte[] Png(int width, int height, int depth, int colour, bool interlaced, Action<Stream> data)
    {
        var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BigEndian(header, 0, (uint)width);
        BigEndian(header, 4, (uint)height);
        (header[8], header[9], header[12]) = ((byte)depth, (byte)colour, (byte)(interlaced ? 1 : 0));
        Chunk(file, "IHDR", header);
        if (colour == 3) Chunk(file, "PLTE", [.. Enumerable.Range(0, 256).SelectMany(i => new[] { (byte)i, (byte)i, (byte)i })]);
        var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true)) data(z);
        Chunk(file, "IDAT", compressed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    static void Chunk(Stream file, string type, byte[] body)
    {
        var length = new byte[4];
        BigEndian(length, 0, (uint)body.Length);
        file.Write(length);
        byte[] typed = [.. System.Text.Encoding.ASCII.GetBytes(type), .. body];
        file.Write(typed);
        var crc = new byte[4];
        BigEndian(crc, 0, Crc32(typed));
        file.Write(crc);
    }

    static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    static void BigEndian(byte[] b, int at, uint v) => (b[at], b[at + 1], b[at + 2], b[at + 3]) = ((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);

    // Zero bytes: filter "none" and black pixels, a valid picture at any length.
    static Action<Stream> Zeros(long count) => stream =>
    {
        var block = new byte[1 << 20];
        for (var left = count; left > 0; left -= block.Length) stream.Write(block, 0, (int)Math.Min(block.Length, left));
    };

    [Theory]
    [InlineData(100, 100, 8, 6, false)]
    [InlineData(100, 100, 8, 6, true)]
    [InlineData(37, 5, 16, 2, false)]
    [InlineData(37, 5, 16, 2, true)]
    [InlineData(13, 11, 1, 0, true)]
    [InlineData(9, 3, 4, 3, false)]
    [InlineData(3, 2, 8, 4, true)]
    [InlineData(1, 1, 2, 0, true)]
    public void Data_of_exactly_the_bound_decode_and_one_byte_more_is_refused(int width, int height, int depth, int colour, bool interlaced)
    {
        var bound = PngDataBound.Bound(width, height, depth, colour, interlaced)!.Value;

        var exact = Png(width, height, depth, colour, interlaced, Zeros(bound));
        Assert.Null(PictureBounds.Refusal(exact));
        // The decoder needs every one of those bytes: the bound is what it reads, not a guess above it.
        var image = ImageResult.FromMemory(exact, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((width, height), (image.Width, image.Height));
        Assert.Throws<InvalidOperationException>(() => ImageResult.FromMemory(Png(width, height, depth, colour, interlaced, Zeros(bound - 1)), ColorComponents.RedGreenBlueAlpha));

        var over = PictureBounds.Refusal(Png(width, height, depth, colour, interlaced, Zeros(bound + 1)));
        Assert.Contains("inflate to more than its " + width + " × " + height + " pixels hold", over);
    }

    [Fact]
    public void A_decompression_bomb_is_refused_without_being_inflated()
    {
        // 100 × 100 pixels in the header, a gigabyte in the data: about a megabyte of file.
        var bomb = Png(100, 100, 8, 6, false, Zeros(1L << 30));
        Assert.True(bomb.Length < 2 << 20);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var picture = PictureFile.Decode(bomb, 1080, out var problem);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Null(picture);
        Assert.Contains("inflate to more than its 100 × 100 pixels hold (40100 bytes)", problem);
        // Held: the file's compressed data and one scratch buffer, never the inflated gigabyte.
        Assert.True(allocated < 8L << 20, allocated + " bytes allocated");
    }
}
