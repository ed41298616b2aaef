/*
 * Checks the conversions from values to menu texts by calling them directly, without a scene.
 */
using System.Globalization;
using System.Numerics;
using Veloria.Json;
using Veloria.Menu;

namespace Veloria.Tests.Menu;

public class MenuTextsTests
{
    /// <summary>
    /// Only 0.125 is an exact tie and goes to the even 0.12. The others follow their single value:
    /// 0.145 lies just below the half, 0.155 just above. A small negative shows no minus sign.
    /// </summary>
    [Theory]
    [InlineData(0.125, "0.12")]
    [InlineData(0.145, "0.14")]
    [InlineData(0.155, "0.16")]
    [InlineData(1.005, "1")]
    [InlineData(0.135, "0.14")]
    [InlineData(0.5, "0.5")]
    [InlineData(16, "16")]
    [InlineData(-0.004, "0")]
    public void Slider_values_show_hundredths_with_halves_to_even(double current, string shown)
    {
        using var culture = new InvariantCultureScope();
        Assert.Equal(shown, MenuTexts.SliderValue((float)current));
    }

    /// <summary>
    /// Channels are limited to 0 to 1, then rounded: 0.5 gives 127.5 and so 80, while 0.0019 gives
    /// 0.48 and so 00.
    /// </summary>
    [Theory]
    [InlineData(1, 0.25f, 0, 0.3f, "#FF4000")]
    [InlineData(0, 0, 0, 0, "#000000")]
    [InlineData(0.5f, 1, 2, 1, "#80FFFF")]
    [InlineData(-1, 0.0019f, 0.002f, 1, "#000001")]
    public void Colours_are_six_upper_case_hex_digits_without_alpha(float r, float g, float b, float a, string text) =>
        Assert.Equal(text, MenuTexts.ColorHex(new Vector4(r, g, b, a)));

    /// <summary>
    /// Quotes inside the name go too, but the backslashes that escape them stay.
    /// </summary>
    [Theory]
    [InlineData("\"Walls\"", "Walls")]
    [InlineData("\"say \\\"hi\\\"\"", "say \\hi\\")]
    [InlineData("\"back\\\\slash\"", "back\\\\slash")]
    [InlineData("64", "64")]
    public void List_titles_are_the_name_as_json_without_quotes(string nameJson, string title) =>
        Assert.Equal(title, Veloria.Settings.Parameters.ChoiceParameter.TitleOf(JsonNode.Parse(nameJson)));

    /// <summary>
    /// 3725 s is 1 h 2 min 5 s, and the hour is left out.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(65.3, "1:05")]
    [InlineData(3725, "2:05")]
    public void Player_time_drops_the_hours(double seconds, string text) => Assert.Equal(text, MenuTexts.PlayerTime(seconds));

    /// <summary>The label follows the current culture; these cases are written for the invariant one.</summary>
    sealed class InvariantCultureScope : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the culture to
        /// restore.
        /// </summary>
        readonly CultureInfo before = CultureInfo.CurrentCulture;
        public InvariantCultureScope() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        public void Dispose() => CultureInfo.CurrentCulture = before;
    }
}
