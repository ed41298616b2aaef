using Veloria.Platform;

namespace Veloria.Tests.Fakes;

/// <summary>Input that a test scripts frame by frame: the events of the coming frame, keys held and the tilt.</summary>
public sealed class FakeInput : IInput
{
    public List<InputEvent> Events { get; } = [];
    public HashSet<string> HeldKeys { get; } = new(StringComparer.Ordinal);
    public (float X, float Y, float Z) Acceleration { get; set; }

    public IReadOnlyList<InputEvent> FrameEvents => Events;
    public bool IsKeyHeld(string key) => HeldKeys.Contains(key);
}
