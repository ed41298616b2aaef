/*
 * Checks which requests VibrationHelper passes to the haptics device, using a fake that records
 * them. Valid calls must arrive as one request with effect, duration and amplitude, and an invalid
 * amplitude must throw before anything is sent.
 */
using Veloria.Services.Haptics;

namespace Veloria.Tests.Menu;

public class VibrationTests
{
    /// <summary>
    /// 0 and 256 are the nearest values outside the range; the accepted ends, 1 and 255, are tested
    /// below.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(256)]
    [InlineData(-3)]
    public void An_amplitude_outside_1_to_255_fails_with_the_value_and_nothing_vibrates(int amplitude)
    {
        var haptics = new FakeHaptics();
        var vibration = new VibrationHelper(haptics);

        var e = Assert.Throws<ArgumentOutOfRangeException>(() => vibration.VibrateWithAmplitude(40, amplitude));

        // The runtime appends the parameter name to Message when the exception was given one, so
        // this exact match needs an exception that carries the text alone.
        Assert.Equal("amplitude must be between 1 and 255. input value is: " + amplitude, e.Message);
        Assert.Empty(haptics.Requests);
    }

    /// <summary>
    /// Effects without an amplitude of their own are recorded with 0.
    /// </summary>
    [Theory]
    [InlineData("click", 0)]
    [InlineData("double click", 0)]
    [InlineData("heavy click", 0)]
    [InlineData("tick", 0)]
    [InlineData("amplitude", 1)]
    [InlineData("amplitude", 255)]
    public void Each_effect_asks_the_device_for_itself(string effect, int amplitude)
    {
        var haptics = new FakeHaptics();
        var vibration = new VibrationHelper(haptics);
        // The fixed effects fit the one-argument delegate directly; the amplitude call is wrapped
        // so that all cases share the call below.
        Action<long> vibrate = effect switch
        {
            "click" => vibration.VibrateClick,
            "double click" => vibration.VibrateDoubleClick,
            "heavy click" => vibration.VibrateHeavyClick,
            "tick" => vibration.VibrateTick,
            _ => ms => vibration.VibrateWithAmplitude(ms, amplitude),
        };

        vibrate(70);

        Assert.Equal([(effect, 70L, amplitude)], haptics.Requests);
    }
}
