namespace Veloria.Background;

/// <summary>Fitting a picture into a largest side, keeping its shape.</summary>
public static class PictureScaling
{
    /// <summary>The size whose larger side is at most <paramref name="maxSide"/>, in the picture's aspect; a smaller picture keeps its size.</summary>
    public static (int Width, int Height) Fit(int width, int height, int maxSide)
    {
        var larger = Math.Max(width, height);
        if (larger <= maxSide) return (width, height);
        var scale = (double)maxSide / larger;
        return (Math.Max(1, (int)Math.Round(width * scale)), Math.Max(1, (int)Math.Round(height * scale)));
    }

    /// <summary>
    /// The picture shrunk to <paramref name="width"/> × <paramref name="height"/>; each new pixel averages the
    /// pixels it covers, so fine detail turns into its colour instead of into noise.
    /// </summary>
    public static DecodedPicture Shrink(DecodedPicture picture, int width, int height)
    {
        if (width == picture.Width && height == picture.Height) return picture;
        var (sw, sh, src) = (picture.Width, picture.Height, picture.Rgba);
        var result = new byte[width * height * 4];
        var sums = new long[width * 4];
        var counts = new int[width];
        for (var y = 0; y < height; y++)
        {
            Array.Clear(sums);
            Array.Clear(counts);
            var y0 = (int)((long)y * sh / height);
            var y1 = Math.Max(y0 + 1, (int)((long)(y + 1) * sh / height));
            for (var sy = y0; sy < y1; sy++)
            {
                var row = sy * sw * 4;
                for (var x = 0; x < width; x++)
                {
                    var x0 = (int)((long)x * sw / width);
                    var x1 = Math.Max(x0 + 1, (int)((long)(x + 1) * sw / width));
                    for (var sx = x0; sx < x1; sx++)
                    {
                        var p = row + sx * 4;
                        sums[x * 4] += src[p];
                        sums[x * 4 + 1] += src[p + 1];
                        sums[x * 4 + 2] += src[p + 2];
                        sums[x * 4 + 3] += src[p + 3];
                    }
                    counts[x] += x1 - x0;
                }
            }
            for (var x = 0; x < width; x++)
            for (var c = 0; c < 4; c++)
                result[(y * width + x) * 4 + c] = (byte)((sums[x * 4 + c] + counts[x] / 2) / counts[x]);
        }
        return new DecodedPicture(result, width, height);
    }
}
