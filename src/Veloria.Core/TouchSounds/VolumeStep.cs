namespace Veloria.TouchSounds;

/// <summary>
/// How each synthesizer's volume moves per fixed step with a finger's scaled speed v (points per frame): down while
/// fingers rest, up while they move fast. Nothing caps a step, the source holds its volume between 0 and 1.
/// </summary>
public static class VolumeStep
{
    public static float Waves(float volume, float v, float dt)
    {
        if (v < 1 && volume > 0.1f) return volume - dt * 0.5f;
        if (volume < 1 && v > 1) return volume + dt * 3;
        return volume;
    }

    public static float Main(float volume, float v, bool leadFinger, float dt)
    {
        if (v < 3 && leadFinger && volume > 0.1f) return volume - dt;
        if (volume < 1 && v > 1) return volume + dt;
        return volume;
    }

    public static float Second(float volume, float v, bool secondFinger, float dt)
    {
        if (v < 3 && secondFinger && volume > 0) return volume - dt;
        if (volume < 1 && v > 1) return volume + dt;
        return volume;
    }
}
