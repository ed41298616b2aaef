namespace Veloria.Audio.Loudness;

/// <summary>
/// Where every sound of the app sits, so that changing the source never changes how loud it is: music (the songs,
/// a file, the touch music) plays at one loudness, the ambient chords 10 LU below it (their patch's level),
/// interface sounds quietly on top. Measured in LUFS as ffmpeg's ebur128 reads the output (docs/sound/loudness.md).
/// </summary>
public static class SoundLevels
{
    /// <summary>The loudness all music is brought to: ReplayGain 2.0's reference, so a file's tag applies as it is.</summary>
    public const double MusicLufs = -18;

    /// <summary>The highest sample of an interface sound (the menu click), in dBFS.</summary>
    public const double InterfacePeakDbfs = -22;

    /// <summary>
    /// The range a music file's gain is held to, in dB: enough for a quiet classical recording or a mastered-loud
    /// track, and a wrong tag (±100 dB) can neither blast nor silence the speakers.
    /// </summary>
    public const double MinGainDb = -24, MaxGainDb = 12;

    public static float Linear(double decibels) => (float)Math.Pow(10, decibels / 20);

    public static double Decibels(double linear) => 20 * Math.Log10(linear);

    /// <summary>A gain held to the sane range; anything not a number counts as no change.</summary>
    public static double Clamp(double decibels) => double.IsFinite(decibels) ? Math.Clamp(decibels, MinGainDb, MaxGainDb) : 0;

    /// <summary>
    /// The gain that brings sound measured at <paramref name="lufs"/> to <see cref="MusicLufs"/>; a boost is held
    /// where it would push <paramref name="samplePeak"/> past full scale. No change for silence.
    /// </summary>
    public static float GainFor(double lufs, float samplePeak)
    {
        if (!double.IsFinite(lufs)) return 1;
        var decibels = Clamp(MusicLufs - lufs);
        if (decibels > 0 && samplePeak > 0) decibels = Math.Min(decibels, Math.Max(0, -Decibels(samplePeak)));
        return Linear(decibels);
    }

    /// <summary>The gain a ReplayGain track gain asks for, held to the sane range.</summary>
    public static float GainForReplayGain(double decibels) => Linear(Clamp(decibels));

    /// <summary>The gain that puts an interface sound's highest sample at <see cref="InterfacePeakDbfs"/>, never louder than it was.</summary>
    public static float InterfaceGain(float samplePeak) =>
        samplePeak <= 0 ? 1 : Math.Min(1, Linear(InterfacePeakDbfs) / samplePeak);
}
