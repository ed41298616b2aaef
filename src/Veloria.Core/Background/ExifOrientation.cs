namespace Veloria.Background;

/// <summary>
/// The orientation a camera wrote into a JPEG's EXIF block (APP1), and turning the picture upright by it.
/// Phones store pictures as the sensor saw them and only note how the phone was held, so without this a
/// portrait photo would lie on its side. Every offset read from the file is checked against its length.
/// </summary>
public static class ExifOrientation
{
    const ushort OrientationTag = 0x0112;
    const ushort ShortType = 3;

    /// <summary>The orientation from 1 (upright) to 8; 1 when the file is no JPEG, has no EXIF block or an unreadable one.</summary>
    public static int Read(ReadOnlySpan<byte> file)
    {
        if (file.Length < 4 || file[0] != 0xFF || file[1] != 0xD8) return 1;
        var at = 2;
        while (at + 4 <= file.Length)
        {
            if (file[at] != 0xFF) return 1;
            var marker = file[at + 1];
            // Fill bytes and markers without a length carry no segment.
            if (marker == 0xFF) { at++; continue; }
            if (marker is 0xD8 or (>= 0xD0 and <= 0xD7) or 0x01) { at += 2; continue; }
            // The picture data starts at the scan: the EXIF block comes before it or not at all.
            if (marker is 0xDA or 0xD9) return 1;
            var length = (file[at + 2] << 8) | file[at + 3];
            if (length < 2 || at + 2 + length > file.Length) return 1;
            var segment = file.Slice(at + 4, length - 2);
            if (marker == 0xE1 && segment.Length >= 6 && segment[..6].SequenceEqual("Exif\0\0"u8))
                return FromTiff(segment[6..]);
            at += 2 + length;
        }
        return 1;
    }

    static int FromTiff(ReadOnlySpan<byte> tiff)
    {
        if (tiff.Length < 8) return 1;
        bool little;
        if (tiff[0] == 'I' && tiff[1] == 'I') little = true;
        else if (tiff[0] == 'M' && tiff[1] == 'M') little = false;
        else return 1;
        if (U16(tiff, 2, little) != 42) return 1;
        var ifd = U32(tiff, 4, little);
        if (ifd > (uint)tiff.Length - 2) return 1;
        var entries = U16(tiff, (int)ifd, little);
        for (var i = 0; i < entries; i++)
        {
            var entry = (long)ifd + 2 + i * 12L;
            if (entry + 12 > tiff.Length) return 1;
            var e = (int)entry;
            if (U16(tiff, e, little) != OrientationTag) continue;
            if (U16(tiff, e + 2, little) != ShortType) return 1;
            int value = U16(tiff, e + 8, little);
            return value is >= 1 and <= 8 ? value : 1;
        }
        return 1;
    }

    static ushort U16(ReadOnlySpan<byte> b, int at, bool little) =>
        little ? (ushort)(b[at] | (b[at + 1] << 8)) : (ushort)((b[at] << 8) | b[at + 1]);

    static uint U32(ReadOnlySpan<byte> b, int at, bool little) =>
        little ? (uint)(b[at] | (b[at + 1] << 8) | (b[at + 2] << 16) | (b[at + 3] << 24))
               : (uint)((b[at] << 24) | (b[at + 1] << 16) | (b[at + 2] << 8) | b[at + 3]);

    /// <summary>The picture as it should be seen; orientation 1 (or an unknown one) gives it back unchanged.</summary>
    public static DecodedPicture Apply(DecodedPicture picture, int orientation)
    {
        if (orientation is < 2 or > 8) return picture;
        var (w, h) = (picture.Width, picture.Height);
        var swaps = orientation >= 5;
        var (ow, oh) = swaps ? (h, w) : (w, h);
        var source = picture.Rgba;
        var result = new byte[source.Length];
        for (var y = 0; y < oh; y++)
        for (var x = 0; x < ow; x++)
        {
            // Where the pixel at (x, y) of the upright picture lies in the stored one.
            var (sx, sy) = orientation switch
            {
                2 => (w - 1 - x, y),
                3 => (w - 1 - x, h - 1 - y),
                4 => (x, h - 1 - y),
                5 => (y, x),
                6 => (y, h - 1 - x),
                7 => (w - 1 - y, h - 1 - x),
                _ => (w - 1 - y, x),
            };
            Buffer.BlockCopy(source, (sy * w + sx) * 4, result, (y * ow + x) * 4, 4);
        }
        return new DecodedPicture(result, ow, oh);
    }
}
