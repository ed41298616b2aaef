namespace Veloria.Settings;

/// <summary>
/// The values a stored slider may hold: its "from" to "to", widened where random mode draws from a wider span
/// on purpose (so a value it rolled is kept on the next start, not pulled back to the slider's end).
/// </summary>
public static class StoredRange
{
    /// <summary>
    /// The spans random mode's "Fluid" block draws from, given a slider's "from" and "to", where they are not the
    /// slider's own: stronger and more forceful splats than the sliders start at, and a "Force durability" drawn up
    /// to twice its "to" and then held within <see cref="KeptDraw"/>. Random mode draws them in this order, so a
    /// seed gives the same values.
    /// </summary>
    public static readonly (string Parameter, Func<float, float, (float From, float To)> Span)[] FluidDraws =
    [
        ("Intensity", (_, to) => (0.5f, to)),
        ("Splat Force", (from, to) => (from + 60, to)),
        ("Force durability", (from, to) => (from, 2 * to)),
    ];

    /// <summary>A drawn value as random mode keeps it: "Force durability" is a share, 0 to 1.</summary>
    public static float KeptDraw(string parameter, float drawn) => parameter == "Force durability" ? Math.Clamp(drawn, 0f, 1f) : drawn;

    /// <summary>Lowest and highest value to keep; ends stored the wrong way round still make a range.</summary>
    public static (double Low, double High) Of(string section, string parameter, double from, double to)
    {
        var (low, high) = (Math.Min(from, to), Math.Max(from, to));
        if (section == "Fluid" && Array.FindIndex(FluidDraws, d => d.Parameter == parameter) is >= 0 and var i)
        {
            var (a, b) = FluidDraws[i].Span((float)from, (float)to);
            (a, b) = (KeptDraw(parameter, a), KeptDraw(parameter, b));
            low = Math.Min(low, Math.Min(a, b));
            high = Math.Max(high, Math.Max(a, b));
        }
        return (low, high);
    }
}
