using System.Diagnostics;
using Veloria.Desktop.Sdl;
using Veloria.Platform;

namespace Veloria.Desktop.Wallpaper;

/// <summary>
/// Pauses the wallpaper while another window covers the whole screen: once a second it asks the window
/// manager (<see cref="X11Coverage"/>) and turns a change into the window's hidden or shown event.
/// </summary>
public sealed class CoverWatch(X11Coverage coverage, SdlInput input, ILog log)
{
    static readonly TimeSpan Interval = TimeSpan.FromSeconds(1);

    readonly Stopwatch sinceCheck = Stopwatch.StartNew();
    bool covered;

    public void Check()
    {
        if (sinceCheck.Elapsed < Interval) return;
        sinceCheck.Restart();
        var now = coverage.IsCovered();
        if (now == covered) return;
        covered = now;
        log.Info(now ? "A window covers the whole screen" : "The desktop shows again");
        input.Inject(new InputEvent(now ? InputEventType.Hidden : InputEventType.Shown));
    }
}
