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
    /// Pictures go to the encoder as yuv420p, laid out on the GPU, wherever the size allows (every size
    /// <see cref="VideoSize"/> gives does): the encoder converts nothing and the pipe carries 1.5 bytes a pixel.
    /// </summary>
    public static VideoFormat Of((int Width, int Height) size, int sampleRate, int channels) =>
        new(size.Width, size.Height, FrameRate, VideoBitRate, KeyFrameIntervalSeconds, sampleRate, channels, AudioBitRate,
            VideoPicture.Fits(size.Width, size.Height) ? VideoPixels.Yuv420 : VideoPixels.Rgba);
}
