/*
 * Drives the boot scene on a simulated clock and checks what is loaded, shown, logged, stored and
 * drawn at chosen moments. Each test builds a BootRig, with the splash, the wallpaper mode or the
 * stored document varied where needed, and then calls Until with rising times, which are absolute
 * seconds since the start and not steps. Presses come either straight from the test through Click
 * or from a BootScriptPlayer that holds timed events. Preferences and script players have to be in
 * place before the Until call that passes the moment they matter, because the scene reads them
 * while that time runs.
 */
using Veloria.Menu;
using Veloria.Services;
using Veloria.Services.Boot;
using Veloria.Simulation;

namespace Veloria.Tests.Services;

public class BootSceneTests
{
    /// <summary>
    /// The two samples at 3.9 and 4.1 bracket the four second mark with 0.1 s on either side, so a
    /// start that comes clearly early fails the first block and a late one fails the second.
    /// </summary>
    [Fact]
    public void The_splash_stays_four_seconds_then_the_main_scene_loads_and_removes_the_boot_leftovers()
    {
        using var rig = new BootRig();

        rig.Until(3.9);
        Assert.False(rig.Loaded(MainScene.Name));
        Assert.NotNull(rig.Host.Find(BootScene.CameraName));
        Assert.NotNull(SceneOutput.Find(rig.Host)?.texture);

        rig.Until(4.1);
        Assert.True(rig.Loaded(MainScene.Name));
        Assert.False(rig.Loaded(MainScene.ReducedName));
        // Inactive objects are searched as well, so a camera or cover that was merely switched off
        // would still fail here; both have to be gone.
        Assert.Null(rig.Host.Find(BootScene.CameraName, includeInactive: true));
        Assert.Null(rig.Host.Find(BootScene.CoverName, includeInactive: true));
        Assert.False(rig.Log.Contains("Setting background causes problems"));
    }

    [Fact]
    public void After_the_load_one_silent_splash_stirs_the_fluid_and_the_boot_objects_go()
    {
        using var rig = new BootRig();
        // The simulation is taken from the main camera after the load. The canvas is still there
        // at 4.1 and gone by 4.7, which shows that the boot objects outlive the load for a moment
        // and are removed later.
        rig.Until(4.1);
        var sim = rig.Host.MainCamera!.GetComponent<NavierStokesSim>()!;
        Assert.NotNull(rig.Host.Find(BootScene.CanvasName));

        rig.Until(4.7);

        Assert.Null(rig.Host.Find(BootScene.CanvasName, includeInactive: true));
        Assert.Null(rig.Host.Find(BootScene.EventSystemName, includeInactive: true));
        // The splash's fingers stir the dye: the advection pass drew splats.
        Assert.Contains(rig.Gpu.Draws, d => d.Pass == "ADVECTION" && d.Uniform("splatCount").Int > 0);
        // Silence is checked over the whole run, for each clip that the fake sounds have counted.
        Assert.All(rig.Sounds.Plays.Values, plays => Assert.Equal(0, plays));
        // The image on screen has to be the very object that the simulation renders into, not an
        // equal one.
        Assert.Same(sim.outputImage, SceneOutput.Find(rig.Host));
    }

    /// <summary>
    /// Pressing at 3.9 leaves 0.1 s before the automatic start. Running on to 10 then passes that
    /// mark by six seconds, so a hold that merely delayed the start a little would be noticed.
    /// </summary>
    [Fact]
    public void The_diagnostic_button_before_four_seconds_holds_the_start_until_start_is_pressed()
    {
        using var rig = new BootRig();
        rig.Until(3.9);

        rig.Boot.debugButton!.GetComponent<Veloria.Menu.Toolkit.UiButton>()!.Click();
        rig.Until(10);

        Assert.False(rig.Loaded(MainScene.Name));
        Assert.True(rig.Log.Contains("Debug"));
        Assert.True(rig.Boot.debugWindow!.ActiveSelf);
        Assert.False(rig.Boot.debugButton.ActiveSelf);

        rig.Boot.debugWindow.FindChild(BootScene.ButtonsName)!.FindChild(BootScene.StartLabel)!
            .GetComponent<Veloria.Menu.Toolkit.UiButton>()!.Click();
        // Two buttons have been pressed by now, yet the click clip has been played once.
        Assert.Equal(1, rig.Sounds.Plays[UIFeedback.ClickSoundName]);
        // A further 0.2 s is enough after the press: the start button does not begin another four
        // second wait.
        rig.Until(10.2);

        Assert.True(rig.Loaded(MainScene.Name));
        Assert.False(rig.Boot.debugWindow.ActiveSelf);
    }

    [Fact]
    public void Reset_in_the_diagnostic_window_stores_the_default_settings_and_goes_on_to_the_main_scene()
    {
        // The odd value 0.123 marks the stored document as edited. Finding the shipped intensity
        // in the preferences afterwards shows that the reset replaced it.
        using var rig = new BootRig(document: d => d["sections"]["Bloom"]["Intensity"]["current"] = 0.123);
        // The window opens at 1 s and the reset is pressed at 1.5 s. The document is checked at
        // 1.6 and the scene at 1.8, well before four seconds, so the load follows from the reset
        // and not from the end of the splash.
        rig.Boot.GameObject.AddComponent(new BootScriptPlayer([new(1, "debug"), new(1.5, "reset")]));

        rig.Until(1.6);
        // Stored before the fluid scene loads, so the scene starts from the fresh document.
        var stored = Veloria.Json.JsonNode.Parse(rig.Preferences.GetString(Veloria.Settings.SettingsKeys.Settings));
        // The expected value is read from the shipped document itself, so the test goes on working
        // when the default intensity is changed.
        var fresh = Veloria.Json.JsonNode.Parse(rig.Host.Platform!.Resources.GetText(Veloria.Settings.SettingsNames.DefaultDocument)!);
        Assert.Equal(fresh["sections"]["Bloom"]["Intensity"]["current"].AsDouble, stored["sections"]["Bloom"]["Intensity"]["current"].AsDouble);
        Assert.False(rig.Boot.debugWindow!.ActiveSelf);
        rig.Until(1.8);

        Assert.True(rig.Loaded(MainScene.Name));
    }

    /// <summary>
    /// No backup is prepared, so the export has nothing to hand out. The failure has to reach the
    /// person as a notification and the log as an error, 0.2 s after the scripted press at 1.5.
    /// </summary>
    [Fact]
    public void Export_backup_on_a_first_start_says_in_a_notification_that_there_is_none_yet()
    {
        using var rig = new BootRig();
        rig.Boot.GameObject.AddComponent(new BootScriptPlayer([new(1, "debug"), new(1.5, "export")]));

        rig.Until(1.7);

        var toast = rig.Boot.notices!.GetComponent<Veloria.Menu.Toolkit.NotificationManager>()!;
        Assert.Equal(LoadScene.NoBackup.Title, toast.Current?.Title);
        Assert.Contains(rig.Log.Errors, l => l.StartsWith("Something went wrong while exporting", StringComparison.Ordinal));
        // The diagnostic window stays, so the person can go on from there.
        Assert.True(rig.Boot.debugWindow!.ActiveSelf);
    }

    /// <summary>
    /// The button is already off before any time has passed. After the usual four seconds the
    /// reduced scene has to be loaded in place of the main one, not in addition to it.
    /// </summary>
    [Fact]
    public void As_the_wallpaper_the_reduced_scene_loads_without_menu_and_without_the_diagnostic_button()
    {
        using var rig = new BootRig(wallpaper: true);
        Assert.False(rig.Boot.debugButton!.ActiveSelf);

        rig.Until(4.1);

        Assert.True(rig.Loaded(MainScene.ReducedName));
        Assert.False(rig.Loaded(MainScene.Name));
        Assert.Null(rig.Host.Find(UIStateMachineFluid.CanvasName, includeInactive: true));
    }

    [Fact]
    public void Without_the_splash_the_fluid_scene_is_there_before_the_first_frame_and_no_card_covers_it()
    {
        using var rig = new BootRig(showSplash: false);
        // A hint of 0 is what makes the card appear in a start with the splash, so the test sets
        // it here to show that the missing splash is what keeps the card away.
        rig.Preferences.SetInt(Veloria.Settings.SettingsKeys.VisualizerHint, 0);

        // The call is made by hand and no Until stands between it and the next check, so the scene
        // has to be loaded by the time the method returns.
        rig.Boot.loading();
        Assert.True(rig.Loaded(MainScene.Name));
        var settings = rig.Host.MainCamera!.GetComponent<Veloria.Settings.NavierStokesSettings>()!;
        rig.Until(0.5);

        Assert.False(settings.visualizerFeature!.ActiveSelf);
        Assert.Null(rig.Host.Find(BootScene.CanvasName, includeInactive: true));
        // Splats in the advection pass are the trace of the opening splash; without it the fluid
        // stays unstirred during the first half second.
        Assert.DoesNotContain(rig.Gpu.Draws, d => d.Pass == "ADVECTION" && d.Uniform("splatCount").Int > 0);
    }

    /// <summary>
    /// Both hints are set to 0 before the clock starts. By 4.5, half a second after the load, the
    /// card has to be visible through its whole parent chain, and pressing "Tour" brings up the
    /// first tutorial card by 5.
    /// </summary>
    [Fact]
    public void A_first_start_shows_the_card_that_says_how_to_paint_and_it_leads_into_the_tutorial()
    {
        using var rig = new BootRig();
        rig.Preferences.SetInt(Veloria.Settings.SettingsKeys.VisualizerHint, 0);
        rig.Preferences.SetInt(Veloria.Settings.SettingsKeys.TutorialHint, 0);
        rig.Until(4.5);
        var settings = rig.Host.MainCamera!.GetComponent<Veloria.Settings.NavierStokesSettings>()!;
        var menu = rig.Host.Find(UIStateMachineFluid.CanvasName)!.GetComponent<UIStateMachineFluid>()!;

        Assert.True(settings.visualizerFeature!.ActiveInHierarchy);
        settings.visualizerFeature.FindChild(MenuOverlays.ButtonsName)!.FindChild("Tour")!.GetComponent<Veloria.Menu.Toolkit.UiButton>()!.Click();
        rig.Until(5);

        Assert.True(menu.tutorial!.tut1!.ActiveInHierarchy);
    }

    [Fact]
    public void A_scripted_press_on_the_first_start_card_closes_it()
    {
        using var rig = new BootRig();
        rig.Preferences.SetInt(Veloria.Settings.SettingsKeys.VisualizerHint, 0);
        rig.Until(4.5);
        var canvas = rig.Host.Find(UIStateMachineFluid.CanvasName)!;
        var settings = rig.Host.MainCamera!.GetComponent<Veloria.Settings.NavierStokesSettings>()!;

        // The player gets an empty list because its one event is played by hand. The card is
        // addressed through the section name and the button through its label, so renaming either
        // in the menu breaks scripts like this one.
        canvas.AddComponent(new MenuScriptPlayer([])).Play(MenuScriptEvent.Parse(Veloria.Json.JsonNode.Parse(
            """{"t": 0, "type": "menu", "action": "button", "section": "VisualizerFeature", "label": "Got it"}"""), 0));
        rig.Until(5);

        Assert.False(settings.visualizerFeature!.ActiveSelf);
        Assert.Empty(rig.Log.Errors);
    }

    /// <summary>
    /// Here just the tutorial hint is set to 0 and the visualizer hint keeps the rig's value, so
    /// the tutorial opens by itself without a press on "Tour".
    /// </summary>
    [Fact]
    public void A_start_after_the_visualizer_card_but_before_the_tutorial_shows_the_first_tutorial_card()
    {
        using var rig = new BootRig();
        rig.Preferences.SetInt(Veloria.Settings.SettingsKeys.TutorialHint, 0);

        rig.Until(4.5);

        var menu = rig.Host.Find(UIStateMachineFluid.CanvasName)!.GetComponent<UIStateMachineFluid>()!;
        Assert.True(menu.tutorial!.tut1!.ActiveInHierarchy);
    }

    [Fact]
    public void Boot_events_press_the_buttons_a_person_would_and_skip_what_is_not_on_screen()
    {
        using var rig = new BootRig();
        // The first "start" comes at 0.5, while the diagnostic window is still closed, and is
        // skipped with a log entry. "debug" opens the window at 1.0, so the same "start" finds its
        // button at 2.0 and the scene is loaded by 2.3.
        rig.Boot.GameObject.AddComponent(new BootScriptPlayer([new(0.5, "start"), new(1.0, "debug"), new(2.0, "start")]));

        rig.Until(1.5);
        Assert.Contains(rig.Log.Errors, l => l.Contains("\"start\" skipped"));
        Assert.True(rig.Boot.debugWindow!.ActiveSelf);

        rig.Until(2.3);
        Assert.True(rig.Loaded(MainScene.Name));
    }
}
