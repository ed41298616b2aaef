/*
 * Follows a value from the settings document to its readers: the solver, the effects, the
 * autopilot choice and the NDI sender object. Start brings up a scene whose hints count as shown,
 * then a test edits settingsObj in place and calls saveSettings or refreshAutopilot before it
 * looks at the result. The preferences, screen and device in the shared TestPlatform are the other
 * end of those calls, so a test can set them up first and read them back afterwards.
 */
using System.Reflection;
using Veloria.Settings;
using Veloria.Simulation;
using Veloria.Tests.Fakes;

namespace Veloria.Tests.Settings;

public sealed class SolverSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so no preference or scene object
    /// carries over from one row to the next.
    /// </summary>
    readonly TestPlatform platform = new();

    public void Dispose() => platform.Dispose();

    SettingsScene Start(string sceneName = "Main")
    {
        // With both hints at 1 the start shows no panel and leaves sunrays and UI vibration as the
        // document has them.
        platform.Preferences.SetInt(SettingsKeys.VisualizerHint, 1);
        platform.Preferences.SetInt(SettingsKeys.TutorialHint, 1);
        return SettingsScene.Start(platform, sceneName);
    }

    [Theory]
    [InlineData(nameof(SolverSettings.Borders), "Walls")]
    [InlineData(nameof(SolverSettings.Complexity), 128f)]
    [InlineData(nameof(SolverSettings.Resolution), 1024f)]
    // "Size" 0.4: splats a hundredth of that, the tilt a tenth.
    [InlineData(nameof(SolverSettings.SplatRadius), 0.004f)]
    [InlineData(nameof(SolverSettings.TiltRadius), 0.04f)]
    // "Movement durability" 1.6 and "Durability" 3.3 as the advection's dissipation, "Force durability" 0.2 as the pressure kept.
    [InlineData(nameof(SolverSettings.VelocityDissipation), 2.2f - 1.6f)]
    [InlineData(nameof(SolverSettings.DyeDissipation), 4 - 3.3f)]
    [InlineData(nameof(SolverSettings.PressureKept), 1 - 0.2f)]
    [InlineData(nameof(SolverSettings.ColorType), "colorGradient")]
    [InlineData(nameof(SolverSettings.FirstColor), "#00E5FF")]
    [InlineData(nameof(SolverSettings.BackgroundType), "Black")]
    [InlineData(nameof(SolverSettings.ColorMixing), "Normal")]
    public void The_start_reads_the_solver_settings_from_the_document(string property, object expected) =>
        Assert.Equal(expected, typeof(SolverSettings).GetProperty(property)!.GetValue(Start().Sim.Solver));

    [Fact]
    public void A_saved_change_reaches_the_solver_and_the_store()
    {
        var scene = Start();
        // Bound before the change: the save must reach the settings, not their first reading.
        var solver = scene.Sim.Solver;
        // Any value but 60 would do: the 60 expected at the end must then come from the save, not
        // from the start.
        platform.Screen.TargetFrameRate = 30;
        scene.Settings.settingsObj["sections"]["Fluid"]["Speed"]["current"] = 2.5f;

        scene.Settings.saveSettings();

        Assert.Equal(2.5f, solver.Speed);
        Assert.Equal(scene.Settings.settingsObj.ToString(), platform.Preferences.GetString(SettingsKeys.Settings));
        Assert.Equal(60, platform.Screen.TargetFrameRate);
    }

    [Fact]
    public void Reading_absent_sections_gives_empty_values_and_creates_nothing()
    {
        var scene = Start();
        var sections = scene.Settings.settingsObj["sections"];
        foreach (var name in (string[])["Kaleidoscope", "Autopilot", "Color", "Output"]) sections.Remove(name);
        // Taken after the removal, so a reader that put back even an empty section would change
        // the text.
        var before = scene.Settings.settingsObj.ToString();

        var solver = scene.Sim.Solver;
        var segments = scene.Sim.Effects.Kaleidoscope.Segments;
        scene.Settings.refreshAutopilot();

        Assert.Equal(before, scene.Settings.settingsObj.ToString());
        Assert.Equal(0f, segments);
        Assert.Equal("", solver.ColorType);
        Assert.Equal(new AutopilotChoice(false, 0, 0f), scene.Settings.Autopilot);
    }

    [Fact]
    public void The_autopilot_choice_reads_the_finger_count_as_an_integer()
    {
        var scene = Start();
        var autopilot = scene.Settings.settingsObj["sections"]["Autopilot"];
        autopilot["Enabled"]["current"] = true;
        // 3.9 tells cutting from rounding: the count must come out as 3, where rounding would give
        // 4.
        autopilot["Fingers"]["current"]["value"] = 3.9;
        autopilot["Speed"]["current"] = 0.45;

        scene.Settings.refreshAutopilot();

        Assert.Equal(new AutopilotChoice(true, 3, 0.45f), scene.Settings.Autopilot);
    }

    [Theory]
    // scene, wallpaper, "Output" › "NDI" saved, sender active before → sender active after
    [InlineData("Main", false, true, false, true)]
    [InlineData("Main", false, false, true, false)]
    [InlineData("MainSimplified", false, true, false, false)]
    [InlineData("Main", true, true, true, true)]
    public void Only_the_full_app_switches_the_NDI_output(string sceneName, bool wallpaper, bool ndiOn, bool activeBefore, bool activeAfter)
    {
        var scene = Start(sceneName);
        // Set after the start, so it is the save that has to look at the wallpaper flag. In the
        // last row the sender stays on because a wallpaper leaves it alone, not because the
        // document asks for it.
        platform.Device.IsRunningAsWallpaper = wallpaper;
        var sender = platform.Host.ActiveScene!.CreateObject("NDI Sender");
        sender.SetActive(activeBefore);
        scene.Sim.ndiSender = sender;
        _ = scene.Sim.Solver;
        scene.Settings.settingsObj["sections"]["Output"]["NDI"]["current"] = ndiOn;

        scene.Settings.saveSettings();

        Assert.Equal(activeAfter, sender.ActiveSelf);
        // Either condition alone is enough for the reduced mode, and in that mode the rows expect
        // the sender to keep its earlier state.
        Assert.Equal(wallpaper || sceneName == "MainSimplified", scene.Sim.IsReducedMode);
    }
}
