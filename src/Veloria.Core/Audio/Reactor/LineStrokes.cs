namespace Veloria.Audio.Reactor;

/// <summary>
/// Which way each bin of the line modes pushes while "Beat sync" is on: one way for the whole of a beat. A sign
/// drawn anew for each splat, as on the level rule, cancels itself over the frames of a beat, which then moves
/// only dye that was already there. "Horizon"'s bins, on the middle row, turn round on every beat of their own.
/// "Diagonal"'s push the same way on every beat, the way that carries the fluid from their end of the line towards
/// the middle row (against the push's direction, as every splat moves the fluid while "Invert direction" is off):
/// turning round, every other beat drove the fluid into the wall beside its spot, where it did not show, and the
/// picture pulsed at half the tempo.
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

    /// <summary>Whether bin <paramref name="bin"/> of "Visual mode" <paramref name="mode"/> pushes up in its current beat.</summary>
    public bool Up(int mode, int bin, int height)
    {
        if (mode == BinGeometry.Diagonal && BinGeometry.Of(mode, bin, 1, 1, height, true) is var (start, _) && 2 * start.Y != height)
            return 2 * start.Y > height;
        return bin >= 0 && bin < up.Length && up[bin];
    }
}
