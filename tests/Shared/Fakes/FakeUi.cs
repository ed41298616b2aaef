using Veloria.Platform;

namespace Veloria.Tests.Fakes;

/// <summary>A drawn menu that covers the rectangles a test gives it (window pixels, origin top left) and holds the pointers it is told.</summary>
public sealed class FakeUi : IUiToolkit
{
    public List<(float X, float Y, float Width, float Height)> Areas { get; } = [];
    public HashSet<int> HeldPointers { get; } = [];

    public bool IsOverUi(float x, float y) => Areas.Exists(a => x >= a.X && y >= a.Y && x < a.X + a.Width && y < a.Y + a.Height);

    public bool IsPointerOverUi(int pointerId) => HeldPointers.Contains(pointerId);
}
