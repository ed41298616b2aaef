using Veloria.Platform;

namespace Veloria.Services.Haptics;

/// <summary>
/// Short vibration effects for the app: click, double click, heavy click, tick and a plain vibration of a
/// given strength. Where nothing can vibrate every request does nothing.
/// </summary>
public sealed class VibrationHelper(IHaptics? haptics)
{
    public const int minAmplitude = 1, maxAmplitude = 255;

    public void VibrateClick(long milliseconds) => haptics?.ClickEffectVibrate(milliseconds);

    public void VibrateDoubleClick(long milliseconds) => haptics?.DoubleClickEffectVibrate(milliseconds);

    public void VibrateHeavyClick(long milliseconds) => haptics?.HeavyClickEffectVibrate(milliseconds);

    public void VibrateTick(long milliseconds) => haptics?.TickEffectVibrate(milliseconds);

    /// <exception cref="ArgumentOutOfRangeException">The amplitude is outside 1 … 255; nothing vibrates.</exception>
    public void VibrateWithAmplitude(long milliseconds, int amplitude)
    {
        if (amplitude < minAmplitude || amplitude > maxAmplitude)
            // Without a parameter name or value the message stays exactly this text, ending in the value.
            throw new ArgumentOutOfRangeException(
                string.Format(System.Globalization.CultureInfo.InvariantCulture, "amplitude must be between 1 and 255. input value is: {0}", amplitude),
                innerException: null);
        haptics?.AmplitudeVibrate(milliseconds, amplitude);
    }
}
