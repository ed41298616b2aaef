namespace Veloria.Bench;

/// <summary>What one interleaved frame-time run measured of a configuration.</summary>
/// <param name="Recorded">For a recording configuration: the pictures the video holds and those lost on the way.</param>
/// <param name="ReadBackInFloor">The recording's read-back was among the recorded frame's commands, so the floor replays it.</param>
sealed record ConfigResult(string Name, double MedianMs, double FloorMs, double WaitsPerFrame, (long Pictures, long Dropped)? Recorded, bool ReadBackInFloor);

/// <summary>The configurations of one run and, where it was measured, the necessary-work frame's median.</summary>
sealed record FrameRun(IReadOnlyList<ConfigResult> Configs, double? NecessaryMs)
{
    public ConfigResult? Find(string name) => Configs.FirstOrDefault(c => c.Name == name);
}
