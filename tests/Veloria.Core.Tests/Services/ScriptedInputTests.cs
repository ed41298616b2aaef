/*
 * Checks how ScriptedInput.Parse turns a JSON array of timed events into input events, and which
 * message it throws for a malformed script. The tests are pure text in, values out: no scene or
 * clock is involved. Accepted scripts are compared by time, order and content, rejected ones by a
 * fragment of the exception's message.
 */
using Veloria.Input;
using Veloria.Platform;
using Veloria.Services;

namespace Veloria.Tests.Services;

public class ScriptedInputTests
{
    [Fact]
    public void Events_are_read_and_sorted_by_time()
    {
        // The 0.6 event stands before the 0.5 one to make the sorting visible. The two events at
        // 0.7 have to keep their written order, "up" before "down"; swapped, a press could be
        // released before it begins.
        var events = ScriptedInput.Parse("""
            [{"t": 0.6, "type": "move", "id": -1, "x": 150, "y": 210},
             {"t": 0.5, "type": "down", "id": -1, "x": 100, "y": 200, "pressure": 0.5},
             {"t": 0.7, "type": "up", "id": -1},
             {"t": 0.7, "type": "down", "id": 2, "x": 5, "y": 6},
             {"t": 1.0, "type": "key", "key": "S", "down": true},
             {"t": 1.1, "type": "key", "key": "S", "down": false},
             {"t": 1.2, "type": "resize", "width": 800, "height": 600},
             {"t": 1.3, "type": "hide"},
             {"t": 1.4, "type": "show"}]
            """);
        Assert.Equal([0.5, 0.6, 0.7, 0.7, 1.0, 1.1, 1.2, 1.3, 1.4], events.Select(e => e.Time));
        // The pointer kind is not written in the script but follows from the id: -1 gives the
        // mouse here, and 2 gives a touch below.
        Assert.Equal(new InputEvent(InputEventType.Down, -1, 100, 200, 0.5f, PointerKind.Mouse), events[0].Event);
        Assert.Equal(InputEventType.Up, events[2].Event.Type);
        Assert.Equal((2, PointerKind.Touch), (events[3].Event.Id, events[3].Event.Kind));
        Assert.Equal(("S", true, false), (events[4].Event.Key, events[4].Event.KeyDown, events[5].Event.KeyDown));
        // A resize carries its width in X and its height in Y, so 800 by 600 arrives as X 800, Y
        // 600.
        Assert.Equal(new InputEvent(InputEventType.Resized, X: 800, Y: 600), events[6].Event);
        Assert.Equal((InputEventType.Hidden, InputEventType.Shown), (events[7].Event.Type, events[8].Event.Type));
    }

    /// <summary>
    /// A dialog answer without a path and one with null both become an empty path, which is how a
    /// cancelled dialog is told from a chosen file. The event type stays FileChosen in both cases.
    /// </summary>
    [Fact]
    public void Dropped_files_and_dialog_answers_carry_their_path_and_a_dialog_without_one_is_cancelled()
    {
        var events = ScriptedInput.Parse("""
            [{"t": 0.1, "type": "drop", "path": "/tmp/Sunset.veloria"},
             {"t": 0.2, "type": "file-dialog", "path": "/tmp/Out.veloria"},
             {"t": 0.3, "type": "file-dialog"},
             {"t": 0.4, "type": "file-dialog", "path": null}]
            """);
        Assert.Equal(new InputEvent(InputEventType.FileDropped, Path: "/tmp/Sunset.veloria"), events[0].Event);
        Assert.Equal(new InputEvent(InputEventType.FileChosen, Path: "/tmp/Out.veloria"), events[1].Event);
        Assert.Equal([("", InputEventType.FileChosen), ("", InputEventType.FileChosen)], events.Skip(2).Select(e => (e.Event.Path, e.Event.Type)));
    }

    /// <summary>
    /// Each row pairs a script with a part of the expected message. Event numbers count from 0, so
    /// the "wiggle" in second place is reported as event 1. The rows also mark the limits: id -3 is
    /// refused although -1 is valid, a size of 0 or 60.5 is refused, and "drop" needs a path that
    /// "file-dialog" may leave out, though a path of 3 is wrong for both.
    /// </summary>
    [Theory]
    [InlineData("""{"t": 1}""", "JSON array")]
    [InlineData("""[{"t": 1, "type": "down", "x": 1, "y": 2}, {"t": 1, "type": "wiggle"}]""", "Input event 1: unknown type \"wiggle\"")]
    [InlineData("""[{"type": "down", "x": 1, "y": 2}]""", "Input event 0: needs a number \"t\"")]
    [InlineData("""[{"t": 0, "type": "move", "x": 1}]""", "Input event 0: needs a number \"y\"")]
    [InlineData("""[{"t": 0, "type": "key"}]""", "Input event 0: needs a \"key\" name")]
    [InlineData("""[{"t": 0, "type": "down", "id": -3, "x": 1, "y": 1}]""", "Input event 0: \"id\"")]
    [InlineData("""[{"t": 0, "type": "resize", "width": 800}]""", "Input event 0: needs a number \"height\"")]
    [InlineData("""[{"t": 0, "type": "resize", "width": 0, "height": 600}]""", "Input event 0: \"width\" must be a whole number")]
    [InlineData("""[{"t": 0, "type": "resize", "width": 800, "height": 60.5}]""", "Input event 0: \"height\" must be a whole number")]
    [InlineData("""[1, 2""", "not valid JSON")]
    [InlineData("""[{"t": 0, "type": "drop"}]""", "Input event 0: needs a \"path\" text")]
    [InlineData("""[{"t": 0, "type": "file-dialog", "path": 3}]""", "Input event 0: needs a \"path\" text")]
    public void Malformed_scripts_name_the_event(string json, string message)
    {
        var e = Assert.Throws<ScriptedInputException>(() => ScriptedInput.Parse(json));
        Assert.Contains(message, e.Message);
    }
}
