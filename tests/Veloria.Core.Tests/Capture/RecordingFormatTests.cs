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
}
