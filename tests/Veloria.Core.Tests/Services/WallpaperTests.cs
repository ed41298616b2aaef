/*
 * Covers both sides of the live wallpaper: the reduced scene that runs as the wallpaper, and the
 * app's commands that set or remove it. The first side starts a BootRig in wallpaper mode and
 * looks at settings, sounds, files and objects. The second calls the menu or plays a scripted
 * press and then compares the calls that the fake device recorded, in their exact order. Tests
 * with a BootRig let the splash pass first, since the menu and the simulation are there only after
 * the load at about four seconds.
 */
using Veloria.Json;
using Veloria.Menu;
using Veloria.Services;
using Veloria.Services.Wallpaper;
using Veloria.Settings;
using Veloria.Simulation;
using Veloria.Tests.Fakes;

namespace Veloria.Tests.Services;

public class WallpaperTests
{
    /// <summary>
    /// Makes two edits with opposite outcomes: the background colour has to reach the wallpaper,
    /// while the switched-on NDI output must not.
    /// </summary>
    static void UsersLook(JsonNode document)
    {
        var s = document["sections"];
        s["Background"]["Color"]["current"] = "#1E4A7A";
        s["Output"]["NDI"]["current"] = true;
    }

    [Fact]
    public void The_wallpaper_runs_the_reduced_scene_with_the_stored_look_and_writes_nothing()
    {
        using var rig = new BootRig(wallpaper: true, document: UsersLook);
        // The text is taken before any time passes, so a write at any point of the eight seconds
        // shows up as a difference.
        var stored = rig.Preferences.GetString(SettingsKeys.Settings);

        rig.Until(6);
        // Even the debug copy of the parameters that the key S writes in the app.
        rig.Input.Events.Add(new Veloria.Platform.InputEvent(Veloria.Platform.InputEventType.Key, Key: "S", KeyDown: true));
        rig.Until(6.1);
        rig.Input.Events.Clear();
        rig.Until(8);

        Assert.True(rig.Loaded(MainScene.ReducedName));
        var sim = rig.Host.MainCamera!.GetComponent<NavierStokesSim>()!;
        // The colour proves that the scene runs with the stored document and not with the
        // defaults.
        Assert.Equal("#1E4A7A", sim.Settings!.settingsObj["sections"]["Background"]["Color"]["current"].Value);
        // The document is never stored; the desktop's read-only preferences keep even the start flags in memory.
        Assert.Equal(stored, rig.Preferences.GetString(SettingsKeys.Settings));
        Assert.Empty(Directory.EnumerateFileSystemEntries(rig.Folders.PersistentDataPath));
        // The reduced rules: no sound, no menu, "Output" › "NDI" never reaches the simulation.
        Assert.Empty(rig.Sounds.Plays);
        Assert.Null(rig.Host.Find(UIStateMachineFluid.CanvasName, includeInactive: true));
        // A simulation without a sender counts as off too, hence the fallback to false.
        Assert.False(sim.ndiSender?.ActiveSelf ?? false);
    }

    [Fact]
    public void The_reduced_scene_carries_the_autopilot_that_the_settings_switch()
    {
        using var rig = new BootRig(wallpaper: true, document: d => d["sections"]["Autopilot"]["Enabled"]["current"] = true);
        rig.Until(4.2);
        Assert.True(rig.Host.MainCamera!.GetComponent<Veloria.Autopilot.TouchAutoPilot>()!.Enabled);
    }

    [Fact]
    public void Apply_with_the_permission_clears_the_wallpapers_in_order_and_sets_the_apps()
    {
        using var rig = new BootRig();
        // The permission and the hint are set before the start, so that the command goes straight
        // through without an explanation.
        rig.Device.GrantedPermissions.Add(TessalyFunctions.StoragePermission);
        rig.Preferences.SetInt(MenuKeys.WallpaperHint, 1);
        rig.Until(4.2);
        var menu = rig.Host.Find(UIStateMachineFluid.CanvasName)!.GetComponent<UIStateMachineFluid>()!;

        menu.SetWallpaper();

        // The whole list is compared, so the order counts: both kinds of wallpaper are cleared
        // before the app's own is set. A clear that came last would take away the wallpaper just
        // set.
        Assert.Equal(["ClearAllWallpapers", "ClearLiveWallpaper", "SetBackground:Veloria"], rig.Device.WallpaperCalls);
    }

    [Fact]
    public void Remove_stops_the_wallpaper_takes_it_out_of_the_login_start_and_says_so()
    {
        FakeDevice? device = null;
        // The fake device is created inside MenuScene.Start, so the callback is the place to keep
        // hold of it and to grant the permission before the menu exists. The stored tab makes the
        // menu open where the button is.
        using var scene = Veloria.Tests.Menu.MenuScene.Start(prepare: fakes =>
        {
            device = fakes.Device;
            fakes.Device.GrantedPermissions.Add(TessalyFunctions.StoragePermission);
            fakes.Preferences.SetString(MenuKeys.SelectedTab, "behaviour");
        });
        scene.Toggle.open();

        scene.Play(new MenuScriptEvent("button") { Section = "Live Wallpaper", Label = "Remove" });

        Assert.Equal(["ClearAllWallpapers", "ClearLiveWallpaper"], device!.WallpaperCalls);
        Assert.Contains("Wallpaper removed", scene.Notices);
    }

    /// <summary>
    /// Removing "Stop LWP" before the start imitates an older stored document. The entry has to
    /// come back with its action and its label while the scene starts.
    /// </summary>
    [Fact]
    public void A_stored_document_from_before_the_remove_button_gets_it_beside_apply()
    {
        using var scene = Veloria.Tests.Menu.MenuScene.Start(document: d => d["sections"]["Live Wallpaper"].Remove("Stop LWP"));

        var entry = scene.Sections["Live Wallpaper"]["Stop LWP"];
        Assert.Equal(SettingsMigrations.RemoveWallpaperAction, entry["action"].Value);
        Assert.Equal("Remove", entry["name"].Value);
    }

    [Fact]
    public void Apply_without_the_permission_explains_asks_a_second_later_and_sets_nothing_this_time()
    {
        using var rig = new BootRig();
        rig.Until(4.2);
        var menu = rig.Host.Find(UIStateMachineFluid.CanvasName)!.GetComponent<UIStateMachineFluid>()!;

        menu.SetWallpaper();
        // The first call does no more than explain. The request follows about a second later, at
        // 5.2, so the list is still empty now and filled at 5.4.
        Assert.Equal(["PopUpExplaination"], rig.Device.WallpaperCalls);
        Assert.Empty(rig.Device.RequestedPermissions);
        rig.Until(5.4);

        Assert.Equal([TessalyFunctions.StoragePermission], rig.Device.RequestedPermissions);
        // Asking for the permission does not resume the command by itself. The wallpaper is set by
        // the second call below, which no longer explains anything.
        Assert.Equal(["PopUpExplaination"], rig.Device.WallpaperCalls);
        menu.SetWallpaper();
        Assert.Equal(["PopUpExplaination", "ClearAllWallpapers", "ClearLiveWallpaper", "SetBackground:Veloria"], rig.Device.WallpaperCalls);
    }

    [Fact]
    public void Hidden_objects_go_as_soon_as_the_instance_turns_out_to_be_the_wallpaper()
    {
        using var rig = new BootRig();
        var button = rig.Host.CreateScene("Runner").CreateObject("Button");
        var owner = button.Scene.CreateObject("Runner").AddComponent<SceneOwner>();
        rig.Until(0.1);
        // The wallpaper state is false when the call is made and changes at 1 s. The button has to
        // go within the next 0.2 s, so the state must be looked at repeatedly and not just once at
        // the call.
        TessalyFunctions.HideObjects(owner, [button]);

        rig.Until(1);
        Assert.True(button.ActiveSelf);
        rig.Device.IsRunningAsWallpaper = true;
        rig.Until(1.2);
        Assert.False(button.ActiveSelf);
    }

    /// <summary>
    /// An empty component that serves as the owner HideObjects asks for.
    /// </summary>
    sealed class SceneOwner : Veloria.Engine.Component;
}
