namespace Veloria.Audio.Mixing;

/// <summary>
/// Gain changes glide over a few milliseconds, so a slider moved or a mute set never clicks; short enough that a
/// sound's attack (a click of 35 ms) keeps its edge.
/// </summary>
static class Gain
{
    public const int GlideFrames = 128;

    /// <summary>Adds <paramref name="source"/> to <paramref name="destination"/> with left and right gains gliding from the first to the second value.</summary>
    public static void AddRamped(ReadOnlySpan<float> source, Span<float> destination, float fromLeft, float fromRight, float toLeft, float toRight)
    {
        var frames = source.Length / 2;
        var glide = Math.Min(frames, GlideFrames);
        if (glide == 0) return;
        var stepLeft = (toLeft - fromLeft) / glide;
        var stepRight = (toRight - fromRight) / glide;
        for (var i = 0; i < glide; i++)
        {
            destination[i * 2] += source[i * 2] * (fromLeft + stepLeft * (i + 1));
            destination[i * 2 + 1] += source[i * 2 + 1] * (fromRight + stepRight * (i + 1));
        }
        for (var i = glide; i < frames; i++)
        {
            destination[i * 2] += source[i * 2] * toLeft;
            destination[i * 2 + 1] += source[i * 2 + 1] * toRight;
        }
    }

    /// <summary>
    /// Left and right gains for a pan from −1 (left) to 1 (right): the centre leaves both sides whole, as a stereo
    /// balance does, and the far side fades along a quarter cosine.
    /// </summary>
    public static (float Left, float Right) Pan(float pan)
    {
        pan = Math.Clamp(pan, -1, 1);
        var left = pan > 0 ? MathF.Cos(pan * MathF.PI / 2) : 1;
        var right = pan < 0 ? MathF.Cos(-pan * MathF.PI / 2) : 1;
        return (left, right);
    }
}
