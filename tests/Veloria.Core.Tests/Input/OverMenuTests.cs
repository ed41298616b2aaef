/*
 * Checks that OverMenu.At flips the vertical axis between fluid points, which count from the
 * bottom, and menu areas, which count from the top.
 */
using System.Numerics;
using Veloria.Input;
using Veloria.Tests.Fakes;

namespace Veloria.Tests.Input;

public class OverMenuTests
{
    // A menu strip along the top of a 1920 × 1080 window: window rows 0–99, so fluid rows 981–1080.
    [Theory]
    [InlineData(500, 1050, true)]
    [InlineData(500, 981, true)]
    [InlineData(500, 980, false)]
    [InlineData(500, 50, false)]
    public void A_fluid_point_is_on_the_menu_where_the_window_drew_it(float x, float y, bool expected)
    {
        var ui = new FakeUi();
        ui.Areas.Add((0, 0, 1920, 100));

        // For y = 981 the row is 1080 − 981 = 99, the strip's last; 980 gives row 100, just below
        // it.
        Assert.Equal(expected, OverMenu.At(ui, new FakeScreen(), new Vector2(x, y)));
    }

    [Fact]
    public void Without_a_drawn_menu_nothing_is_on_it()
    {
        Assert.False(OverMenu.At(null, new FakeScreen(), new Vector2(10, 10)));
    }
}
