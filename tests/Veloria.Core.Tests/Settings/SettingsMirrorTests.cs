/*
 * Checks how values travel from the settings document into the fields of NavierStokesSim, the
 * autopilot choice and the NDI sender. Each test starts a scene on a test platform and edits
 * settingsObj directly. Such an edit has no effect by itself: saveSettings, setValues or
 * refreshAutopilot must run before the copied values are read.
 */
using System.Reflection;
using Veloria.Settings;
using Veloria.Simulation;
using Veloria.Tests.Fakes;

namespace Veloria.Tests.Settings;

public sealed class SettingsMirrorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so preferences and screen settings
    /// do not carry over from one test to the next.
    /// </summary>
    readonly TestPlatform platform = new();

    public void Dispose() => platform.Dispose();

    SettingsScene Start(string sceneName = "Main")
    {
        // Both hints have to be in the preferences before the scene starts, so that the start
        // already finds them set.
        platform.Preferences.SetInt(SettingsKeys.VisualizerHint, 1);
        platform.Preferences.SetInt(SettingsKeys.TutorialHint, 1);
        return SettingsScene.Start(platform, sceneName);
    }

    /// <summary>
    /// The fields are read by reflection, hence the f on the numbers: the expected object must be a
    /// boxed float like the field's value. Names come from nameof, so renaming a field breaks the
    /// build and not the lookup.
    /// </summary>
    [Theory]
    [InlineData(nameof(NavierStokesSim.fluidBordersString), "Walls")]
    [InlineData(nameof(NavierStokesSim.fluidComplexityFloat), 128f)]
    [InlineData(nameof(NavierStokesSim.fluidResolutionFloat), 1024f)]
    [InlineData(nameof(NavierStokesSim.fluidSizeFloat), 0.4f)]
    [InlineData(nameof(NavierStokesSim.colorTypeString), "colorGradient")]
    [InlineData(nameof(NavierStokesSim.colorFirstString), "#00E5FF")]
    [InlineData(nameof(NavierStokesSim.backgroundTypeString), "Black")]
    [InlineData(nameof(NavierStokesSim.colorColorMixingString), "Normal")]
    [InlineData(nameof(NavierStokesSim.fluidNuancesBool), true)]
    public void The_start_fills_the_mirror_from_the_document(string field, object expected) =>
        Assert.Equal(expected, typeof(NavierStokesSim).GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!.GetValue(Start().Sim));

    [Fact]
    public void A_saved_change_reaches_the_mirror_and_the_store()
    {
        var scene = Start();
        // Starting from 30 makes it visible that saving sets the frame rate to 60.
        platform.Screen.TargetFrameRate = 30;
        scene.Settings.settingsObj["sections"]["Fluid"]["Speed"]["current"] = 2.5f;

        scene.Settings.saveSettings();

        Assert.Equal(2.5f, scene.Sim.fluidSpeedFloat);
        Assert.Equal(scene.Settings.settingsObj.ToString(), platform.Preferences.GetString(SettingsKeys.Settings));
        Assert.Equal(60, platform.Screen.TargetFrameRate);
    }

    [Fact]
    public void Reading_absent_sections_gives_empty_values_and_creates_nothing()
    {
        var scene = Start();
        var sections = scene.Settings.settingsObj["sections"];
        foreach (var name in (string[])["Kaleidoscope", "Autopilot", "Color", "Output"]) sections.Remove(name);
        // Taken after the removals, so a read that quietly created a missing section would show up
        // as a difference in the text.
        var before = scene.Settings.settingsObj.ToString();

        scene.Sim.setValues();
        scene.Settings.refreshAutopilot();

        Assert.Equal(before, scene.Settings.settingsObj.ToString());
        Assert.Equal(0f, scene.Sim.Effects.Kaleidoscope.Segments);
        Assert.Equal("", scene.Sim.colorTypeString);
        Assert.False(scene.Sim.outputNDIBool);
        Assert.Equal(new AutopilotChoice(false, 0, 0f), scene.Settings.Autopilot);
    }

    [Fact]
    public void The_autopilot_choice_reads_the_finger_count_as_an_integer()
    {
        var scene = Start();
        var autopilot = scene.Settings.settingsObj["sections"]["Autopilot"];
        autopilot["Enabled"]["current"] = true;
        // The fraction is cut off and not rounded: 3.9 gives 3 fingers, where rounding would give
        // 4.
        autopilot["Fingers"]["current"]["value"] = 3.9;
        autopilot["Speed"]["current"] = 0.45;

        scene.Settings.refreshAutopilot();

        Assert.Equal(new AutopilotChoice(true, 3, 0.45f), scene.Settings.Autopilot);
    }

    [Theory]
    // scene, wallpaper, "Output" › "NDI", sender active before → mirrored value, sender active after
    [InlineData("Main", false, true, false, true, true)]
    [InlineData("Main", false, false, true, false, false)]
    [InlineData("MainSimplified", false, true, false, false, false)]
    [InlineData("Main", true, true, true, false, true)]
    public void Only_the_full_app_switches_the_NDI_output(string sceneName, bool wallpaper, bool ndiOn, bool activeBefore, bool mirrored, bool activeAfter)
    {
        var scene = Start(sceneName);
        // Set after the start but before setValues, which therefore has to read the wallpaper
        // state at the time of the call.
        platform.Device.IsRunningAsWallpaper = wallpaper;
        var sender = platform.Host.ActiveScene!.CreateObject("NDI Sender");
        sender.SetActive(activeBefore);
        scene.Sim.ndiSender = sender;
        scene.Settings.settingsObj["sections"]["Output"]["NDI"]["current"] = ndiOn;

        scene.Sim.setValues();

        // In reduced mode the mirrored value is false even with NDI on, yet the sender is left as
        // it was: in the last row it was active and stays active. Only the full app turns it on or
        // off.
        Assert.Equal(mirrored, scene.Sim.outputNDIBool);
        Assert.Equal(activeAfter, sender.ActiveSelf);
        Assert.Equal(wallpaper || sceneName == "MainSimplified", scene.Sim.IsReducedMode);
    }
}
