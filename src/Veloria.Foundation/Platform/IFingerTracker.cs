namespace Veloria.Platform;

/// <summary>
/// The touch service: the fingers down now (the mouse counts as finger −1 while its button is held) and the
/// taps they complete. The engine advances it at the start of each frame, before the fixed steps, so every
/// callback of a frame reads the same fingers.
/// </summary>
public interface IFingerTracker
{
    /// <summary>The fingers down after the last <see cref="Update"/>, in the order they went down.</summary>
    IReadOnlyList<Finger> Fingers { get; }

    /// <summary>A finger came up after a tap; its <see cref="Finger.TapCount"/> says how many taps in a row.</summary>
    event Action<Finger>? Tapped;

    /// <summary>Takes in this frame's input, <paramref name="deltaSeconds"/> after the last call, and raises the taps it completed.</summary>
    void Update(float deltaSeconds);
}
