namespace Veloria.Platform;

/// <summary>
/// The machine's vibration: the effects a phone's vibration class offers, each for a number of milliseconds.
/// A phone maps them onto its motor; a desktop onto the rumble of a connected gamepad. Without anything that
/// can vibrate every request does nothing.
/// </summary>
public interface IHaptics
{
    void ClickEffectVibrate(long milliseconds);
    void DoubleClickEffectVibrate(long milliseconds);
    void HeavyClickEffectVibrate(long milliseconds);
    void TickEffectVibrate(long milliseconds);

    /// <summary>A plain vibration; <paramref name="amplitude"/> from 1 to 255, checked by the caller.</summary>
    void AmplitudeVibrate(long milliseconds, int amplitude);
}
