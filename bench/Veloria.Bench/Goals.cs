namespace Veloria.Bench;

/// <summary>
/// The frame-time goals, each as the ratio or count one run measured, its bound and whether it is met; a goal
/// whose configuration or mode the run left out says what it needs. Printed as the run's last lines.
/// </summary>
static class Goals
{
    public static void Print(FrameRun run, double? divergenceLeft)
    {
        var defaults = run.Find("defaults");
        double? Over(string name) => run.Find(name) is { } c && defaults != null ? c.MedianMs / defaults.MedianMs : null;

        Line("defaults_over_necessary", defaults != null && run.NecessaryMs is { } n ? defaults.MedianMs / n : null, 3, "--limit and the defaults");
        Line("defaults_over_floor", defaults?.MedianMs / defaults?.FloorMs, 1.25, "the defaults");
        Line("all_effects_over_defaults", Over("all_effects"), 1.5, "all_effects and the defaults");
        Line("high_over_defaults", Over("high_1536"), 1.25, "high_1536 and the defaults");
        var recording = run.Find("recording");
        Line("recording_over_defaults", recording?.ReadBackInFloor == false ? null : Over("recording"), 1.15,
            recording == null ? "recording and the defaults" : "the recording's read-back in the floor");
        double? dropped = recording?.Recorded is { Pictures: > 0 } r ? 100.0 * r.Dropped / r.Pictures : null;
        Line("recording_dropped_percent", dropped, 0.5, "a recording that ran to its end");
        Line("divergence_left_4x4", divergenceLeft, 0.25, "the divergence measure");
        Line("gl_waits_per_frame", run.Configs.Count > 0 ? run.Configs.Max(c => c.WaitsPerFrame) : null, 0, "a configuration");
    }

    static void Line(string goal, double? value, double bound, string needs)
    {
        if (value is not { } v || double.IsNaN(v))
        {
            Console.WriteLine($"bench goal {goal} not_measured bound<={bound:0.##} needs={needs.Replace(' ', '_')}");
            return;
        }
        Console.WriteLine($"bench goal {goal}={v:0.000} bound<={bound:0.##} {(v <= bound ? "met" : "NOT_MET")}");
    }
}
