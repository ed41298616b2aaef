/*
 * Holds screen state in memory for tests, starting as a 1920 × 1080 screen at density 1 with a
 * safe area covering it all. No property is derived from another, so a test sets each one it
 * relies on.
 */
using Veloria.Platform;

namespace Veloria.Tests.Fakes;

/// <summary>A screen whose every property is a plain settable value; <see cref="SetResolution"/> calls are recorded.</summary>
public sealed class FakeScreen : IScreen
{
    public int Width { get; set; } = 1920;
    public int Height { get; set; } = 1080;
    public float DensityScale { get; set; } = 1f;
    public (float X, float Y, float Width, float Height) SafeArea { get; set; } = (0, 0, 1920, 1080);
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;
    public bool AllowPortrait { get; set; }
    public bool AllowLandscape { get; set; }
    public int TargetFrameRate { get; set; } = -1;
    public bool AllowSleep { get; set; } = true;
    public bool FullScreen { get; set; }
    public Resolution DesktopResolution { get; set; } = new(1920, 1080);
    public IReadOnlyList<Resolution> FullScreenResolutions { get; set; } = [new(1280, 720), new(1920, 1080)];

    public List<(int Width, int Height, bool Maximized, int RefreshRate)> ResolutionRequests { get; } = [];

    public void SetResolution(int width, int height, bool maximized, int refreshRate = 60)
    {
        // The new size shows at once, but SafeArea stays: after a request for 1280 × 720 it still
        // spans 1920 × 1080. The maximized flag is only recorded and leaves FullScreen unchanged.
        ResolutionRequests.Add((width, height, maximized, refreshRate));
        Width = width;
        Height = height;
    }
}
