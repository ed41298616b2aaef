namespace Veloria.PictureFiles;

/// <summary>
/// What a picture file must keep to before the decoder sees it: a size the header claims within
/// <see cref="MaxPixels"/>, and for PNG data that inflate to no more than that size holds
/// (<see cref="PngDataBound"/>). Every picture the app decodes passes here, the kept "Photo.png" too.
/// </summary>
public static class PictureBounds
{
    /// <summary>Files beyond this size are refused before they are read.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    /// <summary>
    /// Pictures beyond this many pixels are refused before decoding: 64 million pixels already take 256 MB
    /// decoded, and a header may claim far more than the file holds.
    /// </summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    /// <summary>Why the file may not be decoded, or null when it may.</summary>
    public static string? Refusal(byte[] file)
    {
        if (PictureHeader.Size(file) is not { } header) return "not a picture (PNG, JPEG, BMP, GIF, TGA or PSD)";
        if ((long)header.Width * header.Height > MaxPixels)
            return "the picture has " + header.Width + " × " + header.Height + " pixels, more than " + MaxPixels + " in all";
        return PngDataBound.Refusal(file);
    }
}
