namespace Veloria.Audio.Beats;

/// <summary>
/// Whether the music has gone a while without a beat that splatted (a breakdown, an intro, a piece without drums).
/// Through such a stretch the drivers go back to their level rule, quietly: on beats alone they would lay no dye
/// there and the picture would fade to black until the drums come back. Starts quiet, as nothing has been heard.
/// </summary>
public sealed class QuietStretch
{
    /// <summary>How long without a beat makes a stretch quiet: more than three beats at 100 BPM, a bar at 120.</summary>
    public const float AfterSeconds = 2;

    float since = float.MaxValue;

    public bool IsQuiet => since > AfterSeconds;

    /// <summary>One frame of <paramref name="dt"/> seconds, and whether a beat splatted in it.</summary>
    public void Update(float dt, bool beat)
    {
        if (beat) since = 0;
        else if (since < float.MaxValue && dt > 0) since += dt;
    }
}
