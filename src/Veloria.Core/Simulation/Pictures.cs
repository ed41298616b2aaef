using StbImageSharp;
using Veloria.PictureFiles;
using Veloria.Platform;

namespace Veloria.Simulation;

/// <summary>Decodes PNG and JPEG pictures and uploads them as GPU textures.</summary>
public static class Pictures
{
    /// <summary>The picture as a texture, or null when the bytes are not a picture this decoder reads or may decode.</summary>
    public static ITexture? Upload(IGpu gpu, byte[] encoded)
    {
        if (PictureBounds.Refusal(encoded) != null) return null;
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
        }
        // The decoder reports a broken or unknown file with a plain Exception.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
        if (image.Width <= 0 || image.Height <= 0) return null;
        return Upload(gpu, image.Data, image.Width, image.Height);
    }

    /// <summary>8-bit RGBA pixels, top row first as files and video frames store them, as a texture.</summary>
    public static ITexture Upload(IGpu gpu, byte[] topRowFirst, int width, int height) =>
        gpu.CreateTexture(width, height, BottomRowFirst(topRowFirst, width, height));

    /// <summary>Files store the top row first; textures start at the bottom (v = 0).</summary>
    static byte[] BottomRowFirst(byte[] topRowFirst, int width, int height)
    {
        var row = width * 4;
        var flipped = new byte[topRowFirst.Length];
        for (var y = 0; y < height; y++)
            Array.Copy(topRowFirst, y * row, flipped, (height - 1 - y) * row, row);
        return flipped;
    }
}
