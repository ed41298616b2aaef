namespace Veloria.Settings;

/// <summary>
/// The values a stored slider may hold: its "from" to "to", widened where random mode draws from a wider span
/// on purpose (so a value it rolled is kept on the next start, not pulled back to the slider's end).
/// </summary>
internal static class StoredRange
{
    // The draws of random mode's "Fluid" block that may leave the slider's range, given its "from" and "to".
    static readonly Dictionary<(string Section, string Parameter), Func<double, double, (double, double)>> RandomSpans = new()
    {
        [("Fluid", "Intensity")] = (_, to) => (0.5, to),
        [("Fluid", "Splat Force")] = (from, to) => (from + 60, to),
        [("Fluid", "Force durability")] = (from, to) => (Math.Clamp(from, 0, 1), Math.Clamp(2 * to, 0, 1)),
    };

    /// <summary>Lowest and highest value to keep; ends stored the wrong way round still make a range.</summary>
    public static (double Low, double High) Of(string section, string parameter, double from, double to)
    {
        var (low, high) = (Math.Min(from, to), Math.Max(from, to));
        if (RandomSpans.TryGetValue((section, parameter), out var span))
        {
            var (a, b) = span(from, to);
            low = Math.Min(low, Math.Min(a, b));
            high = Math.Max(high, Math.Max(a, b));
        }
        return (low, high);
    }
}
