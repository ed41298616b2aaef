using Veloria.Json;
using Veloria.Platform;

namespace Veloria.Recording;

/// <summary>What a recording looks and sounds like, fixed when it starts.</summary>
public static class RecordingFormat
{
    public const int FrameRate = 30;
    public const int VideoBitRate = 50_000_000;
    public const int KeyFrameIntervalSeconds = 1;
    public const int AudioBitRate = 64_000;
    public const int FullHdHeight = 1080, HdHeight = 720;
    public const string KeepDeviceRatio = "keepDeviceRatio";

    /// <summary>
    /// 1920 × 1080 for quality 1080, else 1280 × 720; keeping the screen's ratio, the width follows the screen's
    /// shape at that height (truncated, made even: encoders want even sides).
    /// </summary>
    public static (int Width, int Height) VideoSize(int quality, bool keepDeviceRatio, int screenWidth, int screenHeight)
    {
        var (width, height) = quality == FullHdHeight ? (1920, FullHdHeight) : (1280, HdHeight);
        if (keepDeviceRatio && screenWidth > 0 && screenHeight > 0)
        {
            width = (int)((float)screenWidth / screenHeight * height);
            if (width % 2 == 1) width++;
        }
        return (width, height);
    }

    /// <summary>The video size the "Others" section asks for on this screen.</summary>
    public static (int Width, int Height) VideoSize(JsonNode sections, int screenWidth, int screenHeight)
    {
        var others = sections["Others"];
        var quality = others["Record quality"]["current"]["value"];
        var format = others["Record format"]["current"]["value"];
        return VideoSize(quality.IsNumber ? (int)quality.AsDouble : 0, format.Matches(KeepDeviceRatio), screenWidth, screenHeight);
    }

    /// <summary>
    /// Pictures go to the encoder as yuv420p, laid out on the GPU at the result image's own resolution (the
    /// middle of it with the video's shape, sides made multiples of 8), and the encoder scales them to the video's
    /// size: drawing the video's 1920 × 1080 on a software renderer cost the frame several milliseconds, where the
    /// result's 1024 × 576 costs a fraction, the encoder's scaler runs on its own threads, and the pipe carries
    /// 1.5 bytes a pixel of the smaller picture. Without a result size, or one too small, the pictures go as RGBA
    /// at the video's size.
    /// </summary>
    public static VideoFormat Of((int Width, int Height) size, int sampleRate, int channels, (int Width, int Height)? resultSize = null)
    {
        var format = new VideoFormat(size.Width, size.Height, FrameRate, VideoBitRate, KeyFrameIntervalSeconds, sampleRate, channels, AudioBitRate);
        if (resultSize is not { } result || PictureOf(result, size) is not { } picture) return format;
        return format with { Pixels = VideoPixels.Yuv420, Picture = picture };
    }

    /// <summary>The largest middle of the result with the video's shape whose sides 8 divides; null when none fits.</summary>
    public static (int Width, int Height)? PictureOf((int Width, int Height) result, (int Width, int Height) video)
    {
        if (result.Width <= 0 || result.Height <= 0 || video.Width <= 0 || video.Height <= 0) return null;
        var (x0, y0, x1, y1) = Graphics.CentreCrop.Of(result.Width, result.Height, video.Width, video.Height);
        var picture = ((x1 - x0) / 8 * 8, (y1 - y0) / 8 * 8);
        return VideoPicture.Fits(picture.Item1, picture.Item2) ? picture : null;
    }
}
