/*
 * Checks how a column of floating buttons is placed on a screen with and without an open window.
 * Every test uses the same 1000x600 screen, a margin of 16, a gap of 10 and three buttons of 44,
 * so the expected numbers can be worked out by hand. A place comes back for each button in order,
 * and is null when the button is left out.
 */
using System.Numerics;
using Veloria.Desktop.Ui;

namespace Veloria.Desktop.Tests.Ui;

public class FloatingColumnTests
{
    static readonly Vector2 Screen = new(1000, 600);
    static readonly float[] Sizes = [44, 44, 44], Offsets = [0, 0, 0];

    [Fact]
    public void Without_a_window_the_column_runs_down_from_the_top_right_corner()
    {
        var places = FloatingColumn.Place(Screen, 16, 10, Sizes, Offsets, window: null);

        // x is 1000 - 16 - 44 = 940; each y is the previous one plus 44 + 10.
        Assert.Equal([new Vector2(940, 16), new Vector2(940, 70), new Vector2(940, 124)], places.Select(p => p!.Value.Min));
    }

    [Fact]
    public void A_window_at_the_right_moves_the_column_beside_it()
    {
        var window = (new Vector2(600, 12), new Vector2(988, 588));

        var places = FloatingColumn.Place(Screen, 16, 10, Sizes, Offsets, window);

        // The right edge keeps the margin from the window's left edge: 600 - 16 = 584.
        Assert.All(places, p => Assert.Equal(584, p!.Value.Max.X));
        Assert.DoesNotContain(places, p => FloatingColumn.Overlaps(p!.Value, window));
    }

    [Fact]
    public void A_window_below_the_column_leaves_it_where_it_is()
    {
        // The column ends at 124 + 44 = 168, well above the window's top at 300.
        var window = (new Vector2(12, 300), new Vector2(988, 588));

        Assert.Equal(FloatingColumn.Place(Screen, 16, 10, Sizes, Offsets, null), FloatingColumn.Place(Screen, 16, 10, Sizes, Offsets, window));
    }

    [Fact]
    public void Without_room_beside_the_window_the_buttons_on_it_are_left_out()
    {
        // A sheet across the whole width from just below the first button.
        var window = (new Vector2(12, 65), new Vector2(988, 588));

        var places = FloatingColumn.Place(Screen, 16, 10, Sizes, Offsets, window);

        // The first button ends at 16 + 44 = 60, above the sheet's top at 65; the second would
        // span 70 to 114 and lie on it.
        Assert.NotNull(places[0]);
        Assert.Null(places[1]);
        Assert.Null(places[2]);
    }
}
