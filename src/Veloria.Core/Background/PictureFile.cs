using StbImageSharp;
using StbImageWriteSharp;
using Veloria.PictureFiles;
using Veloria.Storage;

namespace Veloria.Background;

/// <summary>Reading a picture the person picked, and encoding the one that is kept.</summary>
public static class PictureFile
{
    /// <summary>JPEG quality of the kept picture: the common default of cameras and phones.</summary>
    public const int JpegQuality = 75;

    /// <summary>
    /// The picture at <paramref name="path"/>, upright and with its larger side at most <paramref name="maxSide"/>;
    /// null with the reason when it cannot be read or is no picture this app shows.
    /// </summary>
    public static DecodedPicture? Read(string path, int maxSide, out string? problem)
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(path, PictureBounds.MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
        return Decode(bytes, maxSide, out problem);
    }

    public static DecodedPicture? Decode(byte[] bytes, int maxSide, out string? problem)
    {
        if (PictureBounds.Refusal(bytes) is { } refusal)
        {
            problem = refusal;
            return null;
        }
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        // The decoder reports a broken file with a plain Exception.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            problem = "the picture is damaged (" + e.Message + ")";
            return null;
        }
        if (image.Width <= 0 || image.Height <= 0 || image.Data.Length < image.Width * image.Height * 4)
        {
            problem = "the picture is damaged";
            return null;
        }
        problem = null;
        var upright = ExifOrientation.Apply(new DecodedPicture(image.Data, image.Width, image.Height), ExifOrientation.Read(bytes));
        var (w, h) = PictureScaling.Fit(upright.Width, upright.Height, Math.Max(1, maxSide));
        return PictureScaling.Shrink(upright, w, h);
    }

    public static byte[] EncodeJpeg(DecodedPicture picture)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(picture.Rgba, picture.Width, picture.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream, JpegQuality);
        return stream.ToArray();
    }
}
