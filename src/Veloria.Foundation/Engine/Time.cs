namespace Veloria.Engine;

/// <summary>The frame clock as components see it. Owned and advanced by <see cref="EngineHost"/>.</summary>
public sealed class Time
{
    /// <summary>Length of one fixed step. Physics-like work (sounds, menu timers) runs at this rate whatever the frame rate.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>A stalled frame (debugger, window drag) would otherwise produce a huge step and a burst of fixed steps.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    // Weight of a new frame in the smoothed delta: heavy enough to follow a real change of frame rate
    // within a few frames, light enough to hide a single slow frame.
    const float SmoothingWeight = 0.2f;

    public float DeltaTime { get; private set; }
    public float SmoothDeltaTime { get; private set; }

    /// <summary>Seconds since the host started, advanced by each frame's delta.</summary>
    public double Now { get; private set; }

    /// <summary>Frames completed so far; 0 during the first frame.</summary>
    public long FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    internal void Advance(double seconds)
    {
        var delta = (float)Math.Clamp(seconds, 0, MaximumDeltaTime);
        DeltaTime = delta;
        SmoothDeltaTime = FrameCount == 0 && SmoothDeltaTime == 0 ? delta : SmoothDeltaTime + (delta - SmoothDeltaTime) * SmoothingWeight;
        Now += delta;
    }

    internal void FinishFrame() => FrameCount++;
}
