/*
 * Forwards each button's duration to one lazily built VibrationHelper, adding a fixed strength for
 * the amplitude calls.
 */
using Veloria.Engine;

namespace Veloria.Services.Haptics;

/// <summary>A test panel's component: one call per vibration effect, for buttons to try each on the device.</summary>
public sealed class TestVibration : Component
{
    /// <summary>
    /// Keep these within 1 to 255: VibrateWithAmplitude checks the range before it looks for
    /// haptics, so 256 would throw even where nothing can vibrate.
    /// </summary>
    public const int MinAmplitude = 1, MaxAmplitude = 255, CustomAmplitude = 120;

    VibrationHelper? vibration;

    /// <summary>
    /// Reads Platform.Haptics on the first vibration call and keeps that helper; if it was null
    /// then, later calls stay silent too.
    /// </summary>
    VibrationHelper Vibration => vibration ??= new VibrationHelper(Platform.Haptics);

    public void VibrateClick(int milliseconds) => Vibration.VibrateClick(milliseconds);

    public void VibrateDoubleClick(int milliseconds) => Vibration.VibrateDoubleClick(milliseconds);

    public void VibrateHeavyClick(int milliseconds) => Vibration.VibrateHeavyClick(milliseconds);

    public void VibrateTick(int milliseconds) => Vibration.VibrateTick(milliseconds);

    public void VibrateMinAmplitude(int milliseconds) => Vibration.VibrateWithAmplitude(milliseconds, MinAmplitude);

    public void VibrateMaxAmplitude(int milliseconds) => Vibration.VibrateWithAmplitude(milliseconds, MaxAmplitude);

    public void VibrateCustomAmplitude(int milliseconds) => Vibration.VibrateWithAmplitude(milliseconds, CustomAmplitude);
}
