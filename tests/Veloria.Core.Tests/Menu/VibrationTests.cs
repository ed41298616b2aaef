/*
 * Checks what reaches the haptics layer: VibrationHelper turns away amplitudes outside its range
 * before any request is made, and each TestVibration button asks for one particular effect. A fake
 * records the requests as effect, duration and amplitude.
 */
using Veloria.Services.Haptics;

namespace Veloria.Tests.Menu;

public class VibrationTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(256)]
    [InlineData(-3)]
    public void An_amplitude_outside_1_to_255_fails_with_the_value_and_nothing_vibrates(int amplitude)
    {
        var haptics = new FakeHaptics();
        var vibration = new VibrationHelper(haptics);

        var e = Assert.Throws<ArgumentOutOfRangeException>(() => vibration.VibrateWithAmplitude(40, amplitude));

        // The whole message is compared. An exception built with a parameter name would add that
        // name to Message and fail here.
        Assert.Equal("amplitude must be between 1 and 255. input value is: " + amplitude, e.Message);
        Assert.Empty(haptics.Requests);
    }

    [Theory]
    [InlineData(nameof(TestVibration.VibrateClick), "click", 0)]
    [InlineData(nameof(TestVibration.VibrateDoubleClick), "double click", 0)]
    [InlineData(nameof(TestVibration.VibrateHeavyClick), "heavy click", 0)]
    [InlineData(nameof(TestVibration.VibrateTick), "tick", 0)]
    [InlineData(nameof(TestVibration.VibrateMinAmplitude), "amplitude", 1)]
    [InlineData(nameof(TestVibration.VibrateMaxAmplitude), "amplitude", 255)]
    [InlineData(nameof(TestVibration.VibrateCustomAmplitude), "amplitude", 120)]
    public void Each_test_button_asks_for_its_effect(string button, string effect, int amplitude)
    {
        using var scene = MenuScene.Start();
        var panel = scene.Canvas.AddComponent(new TestVibration());

        // The buttons are called by name through reflection. The 70 passed in must come back as
        // the duration, and effects without an amplitude of their own are recorded with 0.
        typeof(TestVibration).GetMethod(button)!.Invoke(panel, [70]);

        Assert.Equal([(effect, 70L, amplitude)], scene.Haptics.Requests);
    }
}
