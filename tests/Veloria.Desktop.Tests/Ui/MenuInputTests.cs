/*
 * Checks how MenuInput divides a frame's input between the menu and the app. Routed builds a
 * MenuInput over a scripted Source and sets the menu's rectangle; Frame then loads events, calls
 * Route and returns what the app gets to see. A pointer belongs to the side its press landed on
 * until it is released, wherever it moves meanwhile. That ownership carries over from one Frame
 * call to the next, so the order of calls within a test matters.
 */
using System.Numerics;
using Veloria.Desktop.Ui;
using Veloria.Platform;

namespace Veloria.Desktop.Tests.Ui;

public class MenuInputTests
{
    sealed class Source : IInput
    {
        /// <summary>
        /// FrameEvents exposes this same list, so the MenuInput built once in Routed sees whatever
        /// Frame puts in later.
        /// </summary>
        public List<InputEvent> Events { get; } = [];
        public IReadOnlyList<InputEvent> FrameEvents => Events;
        public bool IsKeyHeld(string key) => false;
        public (float X, float Y, float Z) Acceleration => default;
    }

    /// <summary>
    /// Two opposite corners: x from 800 to 1280, y from 0 to 720. A press at x = 900 is on the
    /// menu, one at 100 or 300 is off it.
    /// </summary>
    static readonly (Vector2, Vector2)[] Panel = [(new Vector2(800, 0), new Vector2(1280, 720))];

    static (MenuInput Input, Source Source) Routed(bool textFocus = false)
    {
        var source = new Source();
        var input = new MenuInput(source);
        input.SetDrawnAreas(Panel, wholeScreen: false, textFieldFocused: textFocus);
        return (input, source);
    }

    static List<InputEvent> Frame(MenuInput input, Source source, params InputEvent[] events)
    {
        // Without the clearing, the previous frame's events would be routed a second time.
        source.Events.Clear();
        source.Events.AddRange(events);
        input.Route();
        return [.. input.FrameEvents];
    }

    [Fact]
    public void A_press_on_the_menu_and_its_drag_off_it_never_reach_the_app()
    {
        var (input, source) = Routed();

        Assert.Empty(Frame(input, source, new InputEvent(InputEventType.Down, 0, 900, 100, Kind: PointerKind.Touch)));
        Assert.True(input.IsPointerOverUi(0));
        Assert.Empty(Frame(input, source, new InputEvent(InputEventType.Move, 0, 300, 100, Kind: PointerKind.Touch)));
        Assert.Empty(Frame(input, source, new InputEvent(InputEventType.Up, 0, 300, 100, Kind: PointerKind.Touch)));
        Assert.False(input.IsPointerOverUi(0));
        // Three frames have been routed, yet one event is left: MenuEvents holds the latest frame
        // and does not pile up.
        Assert.Single(input.MenuEvents);
    }

    [Fact]
    public void A_press_on_the_fluid_stays_the_apps_even_over_the_menu()
    {
        var (input, source) = Routed();

        var events = Frame(input, source,
            new InputEvent(InputEventType.Down, -1, 100, 100),
            new InputEvent(InputEventType.Move, -1, 900, 100),
            new InputEvent(InputEventType.Up, -1, 900, 100));

        Assert.Equal([InputEventType.Down, InputEventType.Move, InputEventType.Up], events.Select(e => e.Type));
        // Owning a pointer and covering a point are separate questions: this pointer ended at
        // (900, 100), inside the panel, but was never the menu's.
        Assert.False(input.IsPointerOverUi(-1));
        Assert.True(input.IsOverUi(900, 100));
        Assert.False(input.IsOverUi(100, 100));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Keys_go_to_a_focused_text_field_only(bool textFocus, bool appSeesKeyDown)
    {
        var (input, source) = Routed(textFocus);

        var events = Frame(input, source,
            new InputEvent(InputEventType.Key, Key: "M", KeyDown: true),
            new InputEvent(InputEventType.Key, Key: "M", KeyDown: false));

        Assert.Equal(appSeesKeyDown, events.Any(e => e.KeyDown));
        // The release gets through in both cases. Held back, it would leave an app that saw the
        // press before the field took focus believing the key is still down.
        Assert.Contains(events, e => e is { Type: InputEventType.Key, KeyDown: false });
        Assert.Equal(2, input.MenuEvents.Count);
    }

    [Fact]
    public void An_open_dialog_takes_every_press()
    {
        var (input, source) = Routed();
        // With no areas listed, only wholeScreen can claim the press at (10, 10).
        input.SetDrawnAreas([], wholeScreen: true, textFieldFocused: false);

        Assert.Empty(Frame(input, source, new InputEvent(InputEventType.Down, -1, 10, 10)));
    }
}
