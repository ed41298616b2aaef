namespace Veloria.Menu;

/// <summary>Where an animation stands after <paramref name="elapsed"/> of <paramref name="duration"/> seconds, from 0 to 1.</summary>
public delegate float EaseCurve(float elapsed, float duration);

/// <summary>
/// Robert Penner's easing equations in their published form f(t, b, c, d): time t of duration d, moving
/// from b by c. The menu uses them with b = 0 and c = 1.
/// </summary>
public static class Easing
{
    /// <summary>The linear curve from 0 to 1, as an <see cref="EaseCurve"/>.</summary>
    public static float Linear(float t, float d) => Linear(t, 0, 1, d);

    /// <summary>The bounce ease-in-out curve from 0 to 1, as an <see cref="EaseCurve"/>.</summary>
    public static float BounceEaseInOut(float t, float d) => BounceEaseInOut(t, 0, 1, d);

    public static float Linear(float t, float b, float c, float d) => c * t / d + b;

    public static float BounceEaseOut(float t, float b, float c, float d)
    {
        t /= d;
        if (t < 1 / 2.75f) return c * (7.5625f * t * t) + b;
        if (t < 2 / 2.75f)
        {
            t -= 1.5f / 2.75f;
            return c * (7.5625f * t * t + 0.75f) + b;
        }
        if (t < 2.5f / 2.75f)
        {
            t -= 2.25f / 2.75f;
            return c * (7.5625f * t * t + 0.9375f) + b;
        }
        t -= 2.625f / 2.75f;
        return c * (7.5625f * t * t + 0.984375f) + b;
    }

    public static float BounceEaseIn(float t, float b, float c, float d) => c - BounceEaseOut(d - t, 0, c, d) + b;

    public static float BounceEaseInOut(float t, float b, float c, float d) =>
        t < d / 2
            ? BounceEaseIn(t * 2, 0, c, d) * 0.5f + b
            : BounceEaseOut(t * 2 - d, 0, c, d) * 0.5f + c * 0.5f + b;
}
