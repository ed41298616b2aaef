namespace Veloria.Audio.Levels;

/// <summary>
/// Bass, mid and treble loudness, each relative to its own long-term average: 1 is as loud as usual in that band,
/// 2 twice as loud, whatever the overall volume.
/// </summary>
public sealed class LevelTracker
{
    /// <summary>Band edges as spectrum indices: bass 0–5, mid 6–63, treble 64–254 (the stops are excluded).</summary>
    public static readonly int[] starts = [0, 6, 64], stops = [6, 64, 255];

    /// <summary>Averaging is tuned at this frame rate and adjusted to the real one.</summary>
    public const float ReferenceFps = 30;

    /// <summary>The input spectrum of the next update.</summary>
    public readonly float[] freqArray = new float[1024];

    /// <summary>This frame's band sums.</summary>
    public readonly float[] imm = new float[3];

    public readonly float[] longAvg = [1, 1, 1];
    public readonly float[] val = new float[3];

    /// <summary>Updates that read a spectrum.</summary>
    public int frame;

    /// <summary>The frame rate of the last update.</summary>
    public float fps;

    public float bass() => val[0];
    public float mid() => val[1];
    public float treb() => val[2];

    /// <summary>Counts the update, takes the frame rate from <paramref name="frameTime"/> and updates the levels from <see cref="freqArray"/>.</summary>
    public void Update(float frameTime)
    {
        frame++;
        fps = 1 / frameTime;
        UpdateLevels();
    }

    void UpdateLevels()
    {
        if (freqArray.Length == 0) return;
        var f = float.IsInfinity(fps) || float.IsNaN(fps) || fps < 15 ? 15 : Math.Min(fps, 144);
        for (var b = 0; b < 3; b++)
        {
            imm[b] = 0;
            for (var i = starts[b]; i < stops[b]; i++) imm[b] += freqArray[i];
        }
        // A quick start while the averages learn the music, then a slow follow.
        var r = MathF.Pow(frame < 50 ? 0.9f : 0.992f, ReferenceFps / f);
        for (var b = 0; b < 3; b++)
        {
            longAvg[b] = r * longAvg[b] + (1 - r) * imm[b];
            val[b] = longAvg[b] < 0.001f ? 1 : imm[b] / longAvg[b];
        }
    }
}
