/*
 * Checks Mp4Boxes.IsFinished against small MP4-like files put together in memory. Box writes one
 * top-level box with a chosen size field, Finished joins a complete sequence of them, and Files
 * pairs variations of that sequence with the expected verdict. The theory then feeds the bytes to
 * the check as a stream.
 */
using System.Buffers.Binary;
using Veloria.Recording;

namespace Veloria.Tests.Capture;

public sealed class Mp4BoxesTests
{
    /// <summary>A top-level box of that type with <paramref name="body"/> bytes inside; a size of -1 writes 0 (to the end).</summary>
    internal static byte[] Box(string type, int body, long size = -2, bool wide = false)
    {
        // The wide form needs 16 bytes: 4 for the marker 1, 4 for the type and 8 for the real
        // size, so the type stays at offset 4 in both forms.
        var header = wide ? 16 : 8;
        var box = new byte[header + body];
        // The default of -2 writes the true length; another size lies about it, as 4 does for a
        // box of 8 bytes.
        var written = size == -2 ? box.Length : Math.Max(size, 0);
        if (wide)
        {
            BinaryPrimitives.WriteUInt32BigEndian(box, 1);
            BinaryPrimitives.WriteUInt64BigEndian(box.AsSpan(8), (ulong)written);
        }
        else BinaryPrimitives.WriteUInt32BigEndian(box, (uint)written);
        System.Text.Encoding.ASCII.GetBytes(type, box.AsSpan(4));
        return box;
    }

    /// <summary>The top of a finished file as ffmpeg writes it: type, media data, then the index.</summary>
    internal static byte[] Finished() => [.. Box("ftyp", 24), .. Box("free", 0), .. Box("mdat", 1000), .. Box("moov", 300)];

    public static TheoryData<string, byte[], bool> Files => new()
    {
        { "finished", Finished(), true },
        { "wide media box", [.. Box("ftyp", 24), .. Box("mdat", 1000, wide: true), .. Box("moov", 300)], true },
        { "no index yet", [.. Box("ftyp", 24), .. Box("mdat", 1000)], false },
        { "media running to the end", [.. Box("ftyp", 24), .. Box("mdat", 1000, size: -1)], false },
        { "cut in the index", Finished()[..^10], false },
        { "a box larger than the file", [.. Box("ftyp", 24), .. Box("mdat", 10, size: 1 << 30), .. Box("moov", 300)], false },
        { "a box smaller than its header", [.. Box("ftyp", 24), .. Box("moov", 0, size: 4)], false },
        { "no video", "not a video at all"u8.ToArray(), false },
        { "empty", [], false },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Only_a_file_whose_boxes_fill_it_and_hold_the_index_is_finished(string name, byte[] file, bool finished)
    {
        // The name only labels the case in the test report.
        Assert.Equal(finished, Mp4Boxes.IsFinished(new MemoryStream(file)));
        _ = name;
    }
}
