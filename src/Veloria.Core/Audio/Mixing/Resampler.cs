namespace Veloria.Audio.Mixing;

/// <summary>
/// Turns a cursor's stereo frames at the clip's rate into frames at the mixer's rate, with four-point cubic
/// (Catmull–Rom) interpolation: clean enough for music at the usual 44.1 → 48 kHz, cheap enough for many voices.
/// Audio thread only; reads its input a chunk at a time so the cursor is asked rarely.
/// </summary>
sealed class Resampler
{
    const int ChunkFrames = 256;

    readonly float[] input = new float[ChunkFrames * 2];
    int inputCount, inputIndex;

    // The four frames around the output point: x[-1], x[0], x[1], x[2], left and right.
    float l0, l1, l2, l3, r0, r1, r2, r3;
    // Three frames are taken before the first output, which then falls exactly on the clip's first frame.
    double phase = 3;
    int framesPastEnd;

    /// <summary>True once the clip has ended and its last frames have left the interpolator.</summary>
    public bool Drained => framesPastEnd >= 3;

    /// <summary>Frames taken from the cursor that are not behind the output point yet.</summary>
    public int BufferedFrames => inputCount - inputIndex + 3;

    /// <summary>Forgets the history, as after a seek or a new clip.</summary>
    public void Reset()
    {
        inputCount = inputIndex = 0;
        l0 = l1 = l2 = l3 = r0 = r1 = r2 = r3 = 0;
        phase = 3;
        framesPastEnd = 0;
    }

    /// <summary>
    /// Writes up to <paramref name="stereo"/>'s frames; returns how many. Fewer means the stream has not caught up
    /// (<paramref name="cursor"/> not finished) or the clip is over (<see cref="Drained"/>).
    /// </summary>
    public int Render(ClipCursor cursor, double step, Span<float> stereo)
    {
        var frames = stereo.Length / 2;
        for (var i = 0; i < frames; i++)
        {
            while (phase >= 1)
            {
                if (!Advance(cursor)) return i;
                phase -= 1;
            }
            var t = (float)phase;
            stereo[i * 2] = CatmullRom(l0, l1, l2, l3, t);
            stereo[i * 2 + 1] = CatmullRom(r0, r1, r2, r3, t);
            phase += step;
            if (Drained) return i + 1;
        }
        return frames;
    }

    bool Advance(ClipCursor cursor)
    {
        float left = 0, right = 0;
        if (inputIndex == inputCount)
        {
            inputIndex = 0;
            inputCount = framesPastEnd > 0 ? 0 : cursor.Read(input);
            if (inputCount == 0 && !cursor.Finished) return false;
        }
        if (inputIndex < inputCount)
        {
            left = input[inputIndex * 2];
            right = input[inputIndex * 2 + 1];
            inputIndex++;
        }
        else framesPastEnd++;
        l0 = l1; l1 = l2; l2 = l3; l3 = left;
        r0 = r1; r1 = r2; r2 = r3; r3 = right;
        return true;
    }

    static float CatmullRom(float a, float b, float c, float d, float t) =>
        b + 0.5f * t * (c - a + t * (2 * a - 5 * b + 4 * c - d + t * (3 * (b - c) + d - a)));
}
