using StbImageSharp;

namespace Veloria.PictureFiles;

/// <summary>
/// The size a picture file claims, read from its header without decoding. PNG and JPEG headers are read here,
/// because the decoder's own header read refuses very large pictures without saying why; other formats go
/// through the decoder's.
/// </summary>
public static class PictureHeader
{
    public static (int Width, int Height)? Size(byte[] file)
    {
        if (file.Length >= 24 && file.AsSpan(0, 8).SequenceEqual((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A])
            && file.AsSpan(12, 4).SequenceEqual("IHDR"u8))
            return (BigEndian(file, 16), BigEndian(file, 20)) is ({ } w, { } h) && w > 0 && h > 0 ? (w, h) : null;
        if (file.Length >= 2 && file[0] == 0xFF && file[1] == 0xD8) return JpegSize(file);
        try
        {
            using var stream = new MemoryStream(file, writable: false);
            return ImageInfo.FromStream(stream) is { Width: > 0, Height: > 0 } info ? (info.Width, info.Height) : null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    static int? BigEndian(byte[] b, int at)
    {
        var v = ((uint)b[at] << 24) | ((uint)b[at + 1] << 16) | ((uint)b[at + 2] << 8) | b[at + 3];
        return v > int.MaxValue ? null : (int)v;
    }

    // The frame header (SOF0-SOF15 but DHT, JPG and DAC) names the size; it comes before the scan.
    static (int, int)? JpegSize(byte[] file)
    {
        var at = 2;
        while (at + 4 <= file.Length)
        {
            if (file[at] != 0xFF) return null;
            var marker = file[at + 1];
            if (marker == 0xFF) { at++; continue; }
            if (marker is (>= 0xD0 and <= 0xD7) or 0x01) { at += 2; continue; }
            if (marker is 0xDA or 0xD9) return null;
            var length = (file[at + 2] << 8) | file[at + 3];
            if (length < 2 || at + 2 + length > file.Length) return null;
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                if (length < 7) return null;
                var height = (file[at + 5] << 8) | file[at + 6];
                var width = (file[at + 7] << 8) | file[at + 8];
                return width > 0 && height > 0 ? (width, height) : null;
            }
            at += 2 + length;
        }
        return null;
    }
}
