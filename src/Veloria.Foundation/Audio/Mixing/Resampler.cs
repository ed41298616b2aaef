using System.Numerics;

namespace Veloria.Audio.Mixing;

/// <summary>
/// Turns a cursor's stereo frames at the clip's rate into frames at the mixer's rate through a band-limited filter
/// (<see cref="ResamplingKernel"/>); without a kernel (equal rates) frames pass unchanged. Audio thread only,
/// allocation-free: the history is two fixed planar buffers, so each output frame is two vector dot products.
/// </summary>
sealed class Resampler
{
    const int ChunkFrames = 512;
    const int Capacity = ResamplingKernel.MaxTaps + ChunkFrames;

    readonly float[] input = new float[ChunkFrames * 2];
    readonly float[] left = new float[Capacity], right = new float[Capacity];
    ResamplingKernel? kernel;
    // Frames of the filter before and after the output point's frame (0 and 0 when frames pass unchanged).
    int behind, ahead;
    int filled;
    // The output point, in frames of the history buffers.
    double position;
    // Where the clip ended in the history, once it has; zeros follow it.
    int end;

    public Resampler() => Reset();

    /// <summary>True once the clip has ended and the output point has passed its last frame.</summary>
    public bool Drained => end >= 0 && position >= end;

    /// <summary>Clip frames taken from the cursor that the output point has not reached yet.</summary>
    public int BufferedFrames => Math.Max(0, (end >= 0 ? end : filled) - (int)position);

    /// <summary>Audio thread: a new clip, perhaps at another rate; forgets the history.</summary>
    public void Use(ResamplingKernel? filter)
    {
        kernel = filter;
        Reset();
    }

    /// <summary>Forgets the history, as after a seek or a new clip.</summary>
    public void Reset()
    {
        behind = kernel == null ? 0 : kernel.Taps / 2 - 1;
        ahead = kernel == null ? 0 : kernel.Taps / 2;
        // Silence before the clip's first frame, so the first output falls exactly on it.
        left.AsSpan(0, behind).Clear();
        right.AsSpan(0, behind).Clear();
        filled = behind;
        position = behind;
        end = -1;
    }

    /// <summary>
    /// Writes up to <paramref name="stereo"/>'s frames; returns how many. Fewer means the stream has not caught up
    /// (<paramref name="cursor"/> not finished) or the clip is over (<see cref="Drained"/>).
    /// </summary>
    public int Render(ClipCursor cursor, Span<float> stereo)
    {
        var frames = stereo.Length / 2;
        var step = kernel?.Step ?? 1;
        for (var i = 0; i < frames; i++)
        {
            if (Drained) return i;
            var at = (int)position;
            while (filled <= at + ahead)
            {
                if (!Fill(cursor)) return i;
                at = (int)position;
            }
            if (kernel == null)
            {
                stereo[i * 2] = left[at];
                stereo[i * 2 + 1] = right[at];
            }
            else Filter(kernel, at, position - at, out stereo[i * 2], out stereo[i * 2 + 1]);
            position += step;
        }
        return frames;
    }

    void Filter(ResamplingKernel k, int at, double frac, out float outLeft, out float outRight)
    {
        var taps = k.Taps;
        var phase = frac * ResamplingKernel.Phases;
        var p = Math.Min((int)phase, ResamplingKernel.Phases - 1);
        var between = (float)(phase - p);
        ReadOnlySpan<float> coefficients = k.Table.AsSpan(2 * p * taps, taps);
        ReadOnlySpan<float> slopes = k.Table.AsSpan((2 * p + 1) * taps, taps);
        ReadOnlySpan<float> l = left.AsSpan(at - behind, taps);
        ReadOnlySpan<float> r = right.AsSpan(at - behind, taps);

        var width = Vector<float>.Count;
        var towards = new Vector<float>(between);
        Vector<float> sumLeft = Vector<float>.Zero, sumRight = Vector<float>.Zero;
        var j = 0;
        for (; j + width <= taps; j += width)
        {
            var c = new Vector<float>(coefficients[j..]) + towards * new Vector<float>(slopes[j..]);
            sumLeft += c * new Vector<float>(l[j..]);
            sumRight += c * new Vector<float>(r[j..]);
        }
        var sl = Vector.Sum(sumLeft);
        var sr = Vector.Sum(sumRight);
        for (; j < taps; j++)
        {
            var c = coefficients[j] + between * slopes[j];
            sl += c * l[j];
            sr += c * r[j];
        }
        outLeft = sl;
        outRight = sr;
    }

    // Appends a chunk of the clip (or, past its end, of silence) to the history; false when the stream has not caught up.
    bool Fill(ClipCursor cursor)
    {
        if (filled + ChunkFrames > Capacity)
        {
            // Keep only what the filter can still reach from the output point on.
            var drop = (int)position - behind;
            Array.Copy(left, drop, left, 0, filled - drop);
            Array.Copy(right, drop, right, 0, filled - drop);
            filled -= drop;
            position -= drop;
            if (end >= 0) end -= drop;
        }
        var room = Capacity - filled;
        if (end >= 0)
        {
            var silence = Math.Min(room, ChunkFrames);
            left.AsSpan(filled, silence).Clear();
            right.AsSpan(filled, silence).Clear();
            filled += silence;
            return true;
        }
        var n = cursor.Read(input.AsSpan(0, Math.Min(room, ChunkFrames) * 2));
        if (n == 0)
        {
            if (!cursor.Finished) return false;
            end = filled;
            return true;
        }
        for (var i = 0; i < n; i++)
        {
            left[filled + i] = input[i * 2];
            right[filled + i] = input[i * 2 + 1];
        }
        filled += n;
        return true;
    }
}
