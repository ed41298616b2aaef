using System.IO.Compression;

namespace Veloria.PictureFiles;

/// <summary>
/// A PNG's pixel data may inflate only to what its header allows: each row of each (interlace) pass is one
/// filter byte and its pixels' bytes. A small file whose data inflate to gigabytes (a decompression bomb)
/// would otherwise be inflated whole by the decoder before it finds out; here the data are inflated into a
/// small scratch buffer and refused as soon as they pass that bound, so nothing large is ever held.
/// </summary>
public static class PngDataBound
{
    static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool IsPng(ReadOnlySpan<byte> file) => file.StartsWith(Signature);

    // Adam7: where each pass starts and how far apart its pixels are, across and down.
    static readonly (int X, int Y, int StepX, int StepY)[] Passes =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    /// <summary>Why the PNG's data may not be decoded, or null when they stay within what the header allows.</summary>
    public static string? Refusal(byte[] file)
    {
        if (!IsPng(file)) return null;
        var data = new MemoryStream();
        (int Width, int Height, int Depth, int Colour, bool Interlaced)? header = null;
        var rawDeflate = false;
        for (var at = Signature.Length; at + 12 <= file.Length;)
        {
            var length = (long)BigEndian(file, at);
            var type = file.AsSpan(at + 4, 4);
            if (length > file.Length - at - 12) return "the picture is damaged (a chunk runs past the end of the file)";
            var body = file.AsSpan(at + 8, (int)length);
            if (type.SequenceEqual("CgBI"u8)) rawDeflate = true;
            else if (type.SequenceEqual("IHDR"u8) && body.Length >= 13)
                header = ((int)Math.Min(BigEndian(file, at + 8), int.MaxValue), (int)Math.Min(BigEndian(file, at + 12), int.MaxValue), body[8], body[9], body[12] == 1);
            else if (type.SequenceEqual("IDAT"u8)) data.Write(body);
            else if (type.SequenceEqual("IEND"u8)) break;
            at += 12 + (int)length;
        }
        if (header is not { } h) return "the picture is damaged (no PNG header)";
        if (Bound(h.Width, h.Height, h.Depth, h.Colour, h.Interlaced) is not { } bound)
            return "the picture is damaged (bit depth " + h.Depth + " with colour type " + h.Colour + ")";

        data.Position = 0;
        using Stream inflater = rawDeflate ? new DeflateStream(data, CompressionMode.Decompress) : new ZLibStream(data, CompressionMode.Decompress);
        var scratch = new byte[1 << 16];
        long inflated = 0;
        try
        {
            int n;
            while ((n = inflater.Read(scratch)) > 0)
            {
                inflated += n;
                if (inflated > bound)
                    return "the picture's data inflate to more than its " + h.Width + " × " + h.Height + " pixels hold (" + bound + " bytes)";
            }
        }
        catch (InvalidDataException e)
        {
            return "the picture is damaged (" + e.Message + ")";
        }
        return null;
    }

    /// <summary>The bytes the pixel data of such a picture inflate to at most, or null for an impossible format.</summary>
    public static long? Bound(int width, int height, int depth, int colour, bool interlaced)
    {
        int? channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => null };
        var depthFits = colour switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            _ => depth is 8 or 16,
        };
        if (channels is not { } c || !depthFits || width <= 0 || height <= 0) return null;
        var bitsPerPixel = (long)c * depth;
        long Rows(long w, long rows) => rows * (1 + (w * bitsPerPixel + 7) / 8);
        if (!interlaced) return Rows(width, height);
        long total = 0;
        foreach (var (x, y, stepX, stepY) in Passes)
        {
            long w = width > x ? (width - x + stepX - 1) / stepX : 0, rows = height > y ? (height - y + stepY - 1) / stepY : 0;
            if (w > 0 && rows > 0) total += Rows(w, rows);
        }
        return total;
    }

    static uint BigEndian(byte[] b, int at) => ((uint)b[at] << 24) | ((uint)b[at + 1] << 16) | ((uint)b[at + 2] << 8) | b[at + 3];
}
