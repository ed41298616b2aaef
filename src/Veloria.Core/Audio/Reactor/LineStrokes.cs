namespace Veloria.Audio.Reactor;

/// <summary>
/// Which way each bin of the line modes ("Diagonal", "Horizon") pushes while "Beat sync" is on: one way for the
/// whole of a beat, the other way on the next. A sign drawn anew for each splat, as on the level rule, cancels
/// itself over the frames of a beat, and the beat moved nothing but dye that was already there.
/// </summary>
public sealed class LineStrokes
{
    bool[] up = [];

    /// <summary>A beat of bin <paramref name="bin"/>: its push turns round.</summary>
    public void Beat(int bin)
    {
        if (bin < 0) return;
        if (bin >= up.Length) Array.Resize(ref up, bin + 1);
        up[bin] = !up[bin];
    }

    /// <summary>Whether bin <paramref name="bin"/> pushes up in its current beat.</summary>
    public bool Up(int bin) => bin >= 0 && bin < up.Length && up[bin];
}
