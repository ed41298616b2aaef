/*
 * Checks that creating the haptics does not yet start them, that the first effects do, and that
 * calling the effects without a gamepad logs no error.
 */
using Veloria.Desktop.Haptics;
using Veloria.Desktop.Tests.Gl;
using Veloria.Platform;

namespace Veloria.Desktop.Tests.Haptics;

[Collection(GlCollection.Name)]
public sealed class SdlHapticsTests(GlContext gl)
{
    [Fact]
    public void The_gamepads_are_looked_for_only_once_something_should_vibrate()
    {
        var log = new MemoryLog();
        var (before, after) = gl.Run((_, _) =>
        {
            using var haptics = new SdlHaptics(log);
            var untouched = haptics.Started;
            // No gamepad is connected here: every effect must pass without a sound or an error.
            haptics.TickEffectVibrate(50);
            haptics.ClickEffectVibrate(50);
            haptics.DoubleClickEffectVibrate(50);
            haptics.HeavyClickEffectVibrate(50);
            haptics.AmplitudeVibrate(50, 255);
            // Starting can fail on a machine, so a logged "No gamepad vibration" line counts as
            // much as Started: either one shows that the search was made.
            return (untouched, haptics.Started || log.Lines.Any(l => l.StartsWith("No gamepad vibration", StringComparison.Ordinal)));
        });

        Assert.False(before);
        Assert.True(after);
        Assert.Empty(log.Errors);
    }
}
