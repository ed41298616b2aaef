using Veloria.Platform;

namespace Veloria.Services;

/// <summary>An input event of a scripted run, due when the run's clock reaches <see cref="Time"/> seconds.</summary>
public readonly record struct TimedInputEvent(double Time, InputEvent Event);

/// <summary>A script that cannot be used; the message names the event's index.</summary>
public sealed class ScriptedInputException(string message) : Exception(message);

/// <summary>Reads the timed input files that reproduce a session (tests, benchmarks, bug reports).</summary>
public static class ScriptedInput
{
    /// <summary>Parses a JSON array of events, sorted by time. Throws <see cref="ScriptedInputException"/> on any malformed event.</summary>
    public static IReadOnlyList<TimedInputEvent> Parse(string jsonText) => throw new NotImplementedException("scripted input is being written");
}
