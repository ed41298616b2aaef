using Veloria.Input;
using Veloria.Json;
using Veloria.Menu;
using Veloria.Platform;

namespace Veloria.Services;

/// <summary>An input event of a scripted run, due when the run's clock reaches <see cref="Time"/> seconds.</summary>
public readonly record struct TimedInputEvent(double Time, InputEvent Event);

/// <summary>A press in the boot scene of a scripted run (the diagnostic button and window), due at <see cref="Time"/> seconds.</summary>
public readonly record struct TimedBootEvent(double Time, string Action);

/// <summary>All events of one input file: for the platform's input, the menu and the boot scene, each sorted by time.</summary>
public sealed record ScriptedRun(IReadOnlyList<TimedInputEvent> Input, IReadOnlyList<TimedMenuEvent> Menu, IReadOnlyList<TimedBootEvent> Boot)
{
    public static readonly ScriptedRun None = new([], [], []);
}

/// <summary>Reads the timed input files that reproduce a session (tests, benchmarks, bug reports).</summary>
public static class ScriptedInput
{
    /// <summary>
    /// Parses a JSON array of events and returns the input events, sorted by time (events of equal time keep
    /// their order). Menu and boot events are checked too, so a bad one fails here; they come from <see cref="ParseRun"/>.
    /// </summary>
    /// <exception cref="ScriptedInputException">The text is not a JSON array, or an event is malformed.</exception>
    public static IReadOnlyList<TimedInputEvent> Parse(string jsonText) => ParseRun(jsonText).Input;

    /// <summary>What a "boot" event may press: the hidden diagnostic button, and the diagnostic window's buttons.</summary>
    public static readonly string[] BootActions = ["debug", "start", "reset", "export"];

    /// <summary>Every event of the array at once, each kind sorted by time, so a file that can be read only once (a pipe) is read once.</summary>
    /// <exception cref="ScriptedInputException">The text is not a JSON array, or an event is malformed.</exception>
    public static ScriptedRun ParseRun(string jsonText)
    {
        JsonNode root;
        try { root = JsonNode.Parse(jsonText); }
        catch (JsonParseException e) { throw new ScriptedInputException("Input file is not valid JSON: " + e.Message); }
        if (!root.IsArray) throw new ScriptedInputException("Input file must hold a JSON array of events");

        var input = new List<TimedInputEvent>();
        var menu = new List<TimedMenuEvent>();
        var boot = new List<TimedBootEvent>();
        var index = 0;
        foreach (var item in root)
        {
            if (item.IsObject && item["type"].Matches("menu")) menu.Add(new TimedMenuEvent(RequiredTime(item, index), MenuScriptEvent.Parse(item, index)));
            else if (item.IsObject && item["type"].Matches("boot")) boot.Add(new TimedBootEvent(RequiredTime(item, index), BootAction(item, index)));
            else input.Add(ParseEvent(item, index));
            index++;
        }
        return new ScriptedRun(input.OrderBy(e => e.Time).ToList(), menu.OrderBy(e => e.Time).ToList(), boot.OrderBy(e => e.Time).ToList());
    }

    static TimedInputEvent ParseEvent(JsonNode item, int index)
    {
        void Fail(string what) => throw new ScriptedInputException("Input event " + index + ": " + what);

        if (!item.IsObject) Fail("must be an object");
        var time = RequiredTime(item, index);
        if (!item["type"].IsString) Fail("needs a \"type\" text");
        var type = item["type"].Value;
        var id = item.HasKey("id") ? (int)ScriptFields.RequiredNumber(item, "id", index) : -1;
        if (id < -1) Fail("\"id\" must be -1 (mouse) or a finger number from 0");
        var kind = id == -1 ? PointerKind.Mouse : PointerKind.Touch;
        var pressure = item.HasKey("pressure") ? (float)ScriptFields.RequiredNumber(item, "pressure", index) : 1f;

        InputEvent Pointer(InputEventType t) =>
            new(t, id, (float)ScriptFields.RequiredNumber(item, "x", index), (float)ScriptFields.RequiredNumber(item, "y", index), pressure, kind);

        var ev = type switch
        {
            "down" => Pointer(InputEventType.Down),
            "move" => Pointer(InputEventType.Move),
            "up" => new InputEvent(InputEventType.Up, id,
                item.HasKey("x") ? (float)ScriptFields.RequiredNumber(item, "x", index) : float.NaN,
                item.HasKey("y") ? (float)ScriptFields.RequiredNumber(item, "y", index) : float.NaN, 0, kind),
            "key" => KeyEvent(item, index),
            "hide" => new InputEvent(InputEventType.Hidden),
            "show" => new InputEvent(InputEventType.Shown),
            "resize" => new InputEvent(InputEventType.Resized, X: Side(item, "width", index), Y: Side(item, "height", index)),
            "drop" => new InputEvent(InputEventType.FileDropped, Path: RequiredPath(item, index)),
            "file-dialog" => new InputEvent(InputEventType.FileChosen, Path: item["path"].IsNull ? "" : RequiredPath(item, index)),
            _ => throw new ScriptedInputException("Input event " + index + ": unknown type \"" + type + "\" (expected down, move, up, key, resize, hide, show, drop, file-dialog, boot or menu)"),
        };
        return new TimedInputEvent(time, ev);
    }

    static string BootAction(JsonNode item, int index)
    {
        var action = item["action"];
        if (!action.IsString || !BootActions.Contains(action.Value))
            throw new ScriptedInputException("Input event " + index + ": a boot event needs an \"action\": " + string.Join(", ", BootActions));
        return action.Value;
    }

    static InputEvent KeyEvent(JsonNode item, int index)
    {
        if (!item["key"].IsString || item["key"].Value.Length == 0)
            throw new ScriptedInputException("Input event " + index + ": needs a \"key\" name");
        var down = item["down"];
        if (!down.IsMissing && !down.IsBool)
            throw new ScriptedInputException("Input event " + index + ": \"down\" must be true or false");
        return new InputEvent(InputEventType.Key, Key: item["key"].Value, KeyDown: down.IsMissing || down.AsBool);
    }

    static string RequiredPath(JsonNode item, int index)
    {
        if (!item["path"].IsString || item["path"].Value.Length == 0)
            throw new ScriptedInputException("Input event " + index + ": needs a \"path\" text");
        return item["path"].Value;
    }

    // The same bound the command line's --size has: it catches typos, not real window sizes.
    const int MaxSide = 16384;

    static int Side(JsonNode item, string key, int index)
    {
        var side = ScriptFields.RequiredNumber(item, key, index);
        if (side < 1 || side > MaxSide || side != Math.Floor(side))
            throw new ScriptedInputException("Input event " + index + ": \"" + key + "\" must be a whole number of pixels from 1 to " + MaxSide);
        return (int)side;
    }

    static double RequiredTime(JsonNode item, int index)
    {
        var time = ScriptFields.RequiredNumber(item, "t", index);
        if (time < 0) throw new ScriptedInputException("Input event " + index + ": \"t\" must not be negative");
        return time;
    }
}
