using Veloria.Recording;

namespace Veloria.Tests.Capture;

public sealed class RecordingFormatTests
{
    public static TheoryData<int, bool, int, int, int, int> Sizes => new()
    {
        // quality, keep the screen's ratio, screen width, screen height → video width, height
        { 720, true, 2400, 1080, 1600, 720 },
        { 720, true, 1080, 2400, 324, 720 },
        { 1080, true, 1000, 1000, 1080, 1080 },
        { 1080, true, 1280, 720, 1920, 1080 },
        { 720, false, 2400, 1080, 1280, 720 },
        { 1080, false, 1000, 1000, 1920, 1080 },
        // Any other quality records 720 lines.
        { 480, false, 1000, 1000, 1280, 720 },
        // 1599.x comes out odd and is made even.
        { 720, true, 1599, 720, 1600, 720 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Video_size_follows_quality_and_screen(int quality, bool keepRatio, int screenWidth, int screenHeight, int width, int height) =>
        Assert.Equal((width, height), RecordingFormat.VideoSize(quality, keepRatio, screenWidth, screenHeight));

    public static TheoryData<int, int, int, int, string> Pictures => new()
    {
        // result width, height, video width, height → the pictures handed to the encoder
        { 1024, 576, 1920, 1080, "Yuv420 1024x576" },
        { 1536, 864, 1280, 720, "Yuv420 1536x864" },
        // A 4:3 result in a 16:9 video: its middle, sides made multiples of 8.
        { 1024, 768, 1920, 1080, "Yuv420 1024x576" },
        // An upright screen's shape: the middle 461 columns of a 576 × 1024 result, made 456.
        { 576, 1024, 324, 720, "Yuv420 456x1024" },
        // Nothing fits in a result of less than 8 lines: RGBA at the video's size.
        { 16, 6, 1920, 1080, "Rgba 1920x1080" },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Pictures_are_the_results_middle_with_the_videos_shape_in_yuv420p(int resultWidth, int resultHeight, int width, int height, string pictures)
    {
        var format = RecordingFormat.Of((width, height), 48000, 2, (resultWidth, resultHeight));

        Assert.Equal(pictures, $"{format.Pixels} {format.PictureSize.Width}x{format.PictureSize.Height}");
        Assert.Equal((width, height), (format.Width, format.Height));
    }
}
