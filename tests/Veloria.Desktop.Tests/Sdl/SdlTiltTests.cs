/*
 * Pins down how SdlTilt turns held arrow keys, device readings and gamepad readings into a tilt
 * vector. No window or sensor is involved: the static methods get plain numbers or a key
 * predicate. Sensor readings go in as multiples of G and the tilt comes out in units of G, so a
 * device at rest gives a vector of length about 1.
 */
using Veloria.Desktop.Sdl;

namespace Veloria.Desktop.Tests.Sdl;

public sealed class SdlTiltTests
{
    const float G = 9.80665f;
    /// <summary>
    /// This is 1/√2: two arrows at right angles still give a tilt of length 1, not 1.41.
    /// </summary>
    const float Diagonal = 0.70710677f;

    [Theory]
    [InlineData("", 0, 0)]
    [InlineData("Right", 1, 0)]
    [InlineData("Left", -1, 0)]
    [InlineData("Up", 0, 1)]
    [InlineData("Down", 0, -1)]
    [InlineData("Up Right", Diagonal, Diagonal)]
    [InlineData("Down Left", -Diagonal, -Diagonal)]
    [InlineData("Left Right", 0, 0)]
    [InlineData("Left Right Up", 0, 1)]
    public void Held_arrow_keys_tilt_the_screen_their_way(string held, float x, float y)
    {
        var keys = held.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();

        // Opposite keys must cancel before the length is brought to 1: "Left Right Up" gives (0,
        // 1), not a shortened y.
        var (tx, ty, tz) = SdlTilt.ArrowKeys(keys.Contains);

        Assert.Equal(x, tx, 5);
        Assert.Equal(y, ty, 5);
        Assert.Equal(0, tz);
    }

    /// <summary>
    /// The tilt is the reading divided by G with its signs flipped, since a resting sensor reports
    /// the push against gravity: (-G, 0, 0) becomes (1, 0, 0).
    /// </summary>
    public static TheoryData<string, float[], float[]> Readings => new()
    {
        // The push that holds a device up, as SDL reports it (x right, y up, z toward the viewer).
        { "a phone held upright", [0, G, 0], [0, -1, 0] },
        { "a phone lying face up", [0, 0, G], [0, 0, -1] },
        { "a phone turned with its right side down", [-G, 0, 0], [1, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Readings))]
    public void A_devices_reading_becomes_the_gravity_it_feels(string because, float[] reading, float[] tilt)
    {
        var (x, y, z) = SdlTilt.DeviceTilt(reading[0], reading[1], reading[2]);

        Assert.True(Near(tilt, x, y, z), $"{because}: ({x}, {y}, {z})");
    }

    /// <summary>
    /// Here two axes also change places: x is -x/G, y is z/G and z is -y/G. For the lowered far
    /// edge, (0, 0.866 G, 0.5 G) becomes (0, 0.5, -0.866).
    /// </summary>
    public static TheoryData<string, float[], float[]> GamepadReadings => new()
    {
        // A gamepad's y is up out of its face and its z points at the player.
        { "lying flat: no tilt across the screen", [0, G, 0], [0, 0, -1] },
        { "right grip lowered: the fluid runs right", [-G * 0.5f, G * 0.866f, 0], [0.5f, 0, -0.866f] },
        { "far edge lowered: the fluid runs to the top", [0, G * 0.866f, G * 0.5f], [0, 0.5f, -0.866f] },
    };

    [Theory]
    [MemberData(nameof(GamepadReadings))]
    public void A_gamepad_held_flat_tilts_like_a_phone_lying_on_a_table(string because, float[] reading, float[] tilt)
    {
        var (x, y, z) = SdlTilt.GamepadTilt(reading[0], reading[1], reading[2]);

        Assert.True(Near(tilt, x, y, z), $"{because}: ({x}, {y}, {z})");
    }

    static bool Near(float[] expected, float x, float y, float z) =>
        MathF.Abs(expected[0] - x) < 1e-3f && MathF.Abs(expected[1] - y) < 1e-3f && MathF.Abs(expected[2] - z) < 1e-3f;
}
