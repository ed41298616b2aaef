/*
 * Tests the sound settings that reach devices: the master volume, the output device and the
 * microphone. Menu events are played into a real menu, and the fakes record what was asked of
 * them: Speakers.Used holds device names, with null for the system default, and
 * Microphones.Started holds positions in the list of names. The last entry of each is the device
 * in use. Names put in before the scene wakes are present at the start; later ones are found by a
 * check that repeats with time.
 */
using Veloria.Audio.Output;
using Veloria.Engine;
using Veloria.Json;
using Veloria.Menu;
using Veloria.Menu.Toolkit;

namespace Veloria.Tests.Audio;

public class SoundOutputTests
{
    static SoundScene OnSoundTab(SoundScene scene)
    {
        Play(scene, new MenuScriptEvent(MenuScriptEvent.Open));
        Play(scene, new MenuScriptEvent(MenuScriptEvent.Tab) { TabKey = MenuTabs.Sound });
        return scene;
    }

    /// <summary>
    /// The player is added on first use and then reused, so repeated calls don't pile up components
    /// on the menu.
    /// </summary>
    static void Play(SoundScene scene, MenuScriptEvent e)
    {
        var player = scene.Menu.GameObject.GetComponent<MenuScriptPlayer>() ?? scene.Menu.GameObject.AddComponent(new MenuScriptPlayer([]));
        player.Play(e);
    }

    static MenuScriptEvent Select(string param, string title) => new(MenuScriptEvent.Select) { Section = "Music", Param = param, Title = title };

    // What the menu's selector of that row offers.
    static List<string> Offered(SoundScene scene, string param)
    {
        // Rows are matched by their visible label across the panels; Single makes a missing or
        // doubled row fail here rather than give a misleading list.
        var row = scene.Menu.contentWrapper!.Children.SelectMany(p => p.Children).Single(r => r.ChildText("ParamName") == param);
        return [.. row.Child<HorizontalSelector>("Dropdown")!.items];
    }

    /// <summary>
    /// Half volume gives 0.5 × 0.5 = 0.25. Switching sound off brings the master to 0 but must
    /// leave the stored volume at 0.5.
    /// </summary>
    [Theory]
    [InlineData(1.0, true, 1.0)]
    [InlineData(0.5, true, 0.25)]
    [InlineData(0.0, true, 0.0)]
    [InlineData(0.5, false, 0.0)]
    public void The_master_volume_is_the_volume_squared_while_sound_is_on(double fraction, bool soundOn, double master)
    {
        using var scene = OnSoundTab(SoundScene.Build().Frame());

        Play(scene, new MenuScriptEvent(MenuScriptEvent.Slider) { Section = "Music", Param = "Volume", Fraction = (float)fraction });
        // A toggle event flips the switch rather than setting it, so this relies on sound being on
        // in the default document.
        if (!soundOn) Play(scene, new MenuScriptEvent(MenuScriptEvent.Toggle) { Section = "Music", Param = "Enabled" });

        Assert.Equal(master, scene.Audio.MasterVolume, 3);
        Assert.Equal(fraction, scene.Music_["Volume"]["current"].AsDouble, 3);
    }

    [Fact]
    public void Sound_switched_back_on_returns_to_the_chosen_volume_and_a_restart_keeps_it()
    {
        using var scene = OnSoundTab(SoundScene.Build(m => m["Volume"]["current"] = 0.6).Frame());
        // 0.6 squared is 0.36. It is checked before any event, so it comes from the stored
        // document, as after a restart.
        Assert.Equal(0.36, scene.Audio.MasterVolume, 3);

        Play(scene, new MenuScriptEvent(MenuScriptEvent.Toggle) { Section = "Music", Param = "Enabled" });
        Play(scene, new MenuScriptEvent(MenuScriptEvent.Toggle) { Section = "Music", Param = "Enabled" });

        Assert.Equal(0.36, scene.Audio.MasterVolume, 3);
    }

    [Fact]
    public void The_output_row_offers_the_devices_there_are_and_the_choice_reaches_the_speakers()
    {
        using var scene = OnSoundTab(SoundScene.Build(prepare: s => s.Speakers.Names.AddRange(["Speakers", "USB headset"])).Frame());
        Assert.Equal([SoundOutput.SystemDefault, "Speakers", "USB headset"], Offered(scene, "Output device"));
        // Null asks for the system default, which is what plays until a device is chosen.
        Assert.Null(scene.Speakers.Used.Last());

        Play(scene, Select("Output device", "USB headset"));
        Assert.Equal("USB headset", scene.Speakers.Used.Last());

        Play(scene, Select("Output device", SoundOutput.SystemDefault));
        Assert.Null(scene.Speakers.Used.Last());
    }

    [Fact]
    public void A_device_plugged_in_later_is_offered_at_the_next_look_and_a_chosen_one_that_is_away_stays_chosen()
    {
        var headset = JsonNode.Parse("""{"name":"USB headset","value":"USB headset"}""");
        // The document gets a clone, so the headset value compared at the end is independent of
        // whatever the scene does to its own.
        using var scene = OnSoundTab(SoundScene.Build(m => m["Output device"]["current"] = headset.Clone(),
            prepare: s => s.Speakers.Names.Add("Speakers")).Frame());
        // Away: the speakers are asked for it (and play on the default meanwhile); the row shows what plays.
        Assert.Equal("USB headset", scene.Speakers.Used.Last());
        Assert.Equal([SoundOutput.SystemDefault, "Speakers"], Offered(scene, "Output device"));

        scene.Speakers.Names.Add("USB headset");
        // The device list is looked at again after an interval, so the frames must run a little
        // past it before the new name can be offered.
        scene.Seconds(SoundOutput.DeviceCheckSeconds + 0.1);

        Assert.Equal([SoundOutput.SystemDefault, "Speakers", "USB headset"], Offered(scene, "Output device"));
        // The row could not show the absent headset, yet the stored choice must not be overwritten
        // by what the row showed instead.
        Assert.Equal(headset.ToString(), scene.Music_["Output device"]["current"].ToString());
    }

    [Theory]
    [InlineData("MacBook BuiltIn Microphone", 1)]
    [InlineData(SoundOutput.SystemDefault, 1)]
    [InlineData("Some headset", 0)]
    public void The_chosen_microphone_is_the_one_that_listens_from_the_moment_it_is_chosen(string chosen, int opened)
    {
        using var scene = OnSoundTab(SoundScene.Build(prepare: s => s.Microphones.Names.AddRange(["Some headset", "MacBook BuiltIn Microphone"])).Frame());
        Play(scene, Select("Source", "Mic."));
        Play(scene, Select("Microphone", "Some headset"));
        // Position 0 is "Some headset". Starting from it makes the switch to position 1 visible in
        // the first two cases.
        Assert.Equal(0, scene.Microphones.Started.Last());

        Play(scene, Select("Microphone", chosen));

        // The system default gives 1, the built-in microphone, although the headset comes first in
        // the list.
        Assert.Equal(opened, scene.Microphones.Started.Last());
        Assert.True(scene.Peer.audioDeviceRunning);
    }

    [Fact]
    public void A_chosen_microphone_that_is_unplugged_gives_way_to_the_usual_one()
    {
        // The stored microphone is not among the names, as after unplugging it between two runs.
        using var scene = OnSoundTab(SoundScene.Build(m => m["Microphone"]["current"] = JsonNode.Parse("""{"name":"Gone","value":"Gone"}"""),
            prepare: s => s.Microphones.Names.AddRange(["Some headset", "MacBook BuiltIn Microphone"])).Frame());

        Play(scene, Select("Source", "Mic."));

        // The fallback is the built-in microphone at position 1, the same one the system default
        // picks, and the log names the missing device.
        Assert.Equal(1, scene.Microphones.Started.Last());
        Assert.True(scene.Log.Contains("Chosen microphone Gone is not there"));
    }
}
