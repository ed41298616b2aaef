using Veloria.Engine;

namespace Veloria.Simulation;

/// <summary>
/// The clock text of the background type "Clock": the local time as HH:mm:ss on a 24-hour clock, renewed every
/// fixed step. The simulation shows and hides the object and draws the text over the fluid.
/// </summary>
public sealed class Clock : Component
{
    /// <summary>The text label; empty until the first fixed step.</summary>
    public string text = "";

    /// <summary>Where the time comes from; tests replace it.</summary>
    public Func<DateTime> now = () => DateTime.Now;

    protected internal override void FixedUpdate() => text = now().ToString("HH':'mm':'ss", System.Globalization.CultureInfo.InvariantCulture);
}
