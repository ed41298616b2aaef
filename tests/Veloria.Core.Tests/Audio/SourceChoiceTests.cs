/*
 * Exercises what happens to sound input when the user switches between microphone and music,
 * minimises the app, or turns music or the visualizer off. Each test builds a SoundScene: the
 * first callback edits the stored Music settings, prepare fills preferences and the list of
 * microphones, and frames or seconds then let the start-up work run. Menu choices go through
 * OnSoundTab, which must open the menu before Play can send an event. Results are read from the
 * scene's recorders, such as Microphones.Started, Source and the log, and from the preferences the
 * choice leaves behind.
 */
using Veloria.Audio;
using Veloria.Menu;
using Veloria.Menu.Toolkit;

using static Veloria.Tests.Audio.SourceMenu;

namespace Veloria.Tests.Audio;

public class SourceChoiceTests
{
    /// <summary>
    /// The expected number is the index of the first name containing "builtin" in any letter case,
    /// and -1 stands for the default device. "Built-in Mic" gives -1 because its hyphen breaks the
    /// match, while two matches give 0, the earlier one.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Some headset", "MacBook BuiltIn Microphone" }, 1)]
    [InlineData(new[] { "Built-in Mic", "USB" }, -1)]
    [InlineData(new[] { "builtin one", "builtin two" }, 0)]
    [InlineData(new[] { "hw:0,0" }, -1)]
    public void The_first_device_named_builtin_opens_and_otherwise_the_default(string[] devices, int opened)
    {
        using var scene = OnSoundTab(SoundScene.Build(prepare: s => s.Microphones.Names.AddRange(devices)).Frame());

        Play(scene, Select("Mic."));
        scene.Frame();

        Assert.Equal([opened], scene.Microphones.Started);
        Assert.Equal(1, scene.Preferences.GetInt(AudioKeys.Mic));
        Assert.Equal(0, scene.Preferences.GetInt(AudioKeys.MicNumber));
        Assert.False(scene.Source.IsPlaying);
        // Microphone input goes through its own mixer group; music started normally has no output
        // group at all.
        Assert.Same(scene.Audio.Groups[Veloria.Audio.Peer.AudioPeer.MicrophoneGroupName], scene.Source.Output);
        Assert.Equal(devices.Length, scene.Log.Lines.Count(l => l.StartsWith("Mic name", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_a_microphone_the_panel_says_so_and_the_music_plays_on()
    {
        using var scene = OnSoundTab(SoundScene.Build().Frame());

        Play(scene, Select("Mic."));
        scene.Frame();

        Assert.True(scene.Peer.noMicDetected!.ActiveSelf);
        // The preference stays 0, so a failed choice is not remembered as a microphone to open at
        // the next start.
        Assert.Equal(0, scene.Preferences.GetInt(AudioKeys.Mic));
        Assert.True(scene.Source.IsPlaying);
    }

    [Fact]
    public void Choosing_preset_from_the_microphone_restarts_the_music_and_loads_the_chosen_song_twice()
    {
        using var scene = OnSoundTab(SoundScene.Build(m =>
            {
                m["Source"]["current"] = new Veloria.Json.JsonObject { ["name"] = "Mic.", ["value"] = "Mic." };
                m["Song"]["current"] = new Veloria.Json.JsonObject { ["name"] = "PhaseThree", ["value"] = "PhaseThree" };
            },
            s =>
            {
                // The stored 1 makes the scene open the microphone by itself a quarter second
                // after start, which is why 0.3 seconds pass before the menu is used.
                s.Preferences.SetInt(AudioKeys.Mic, 1);
                s.Microphones.Names.Add("mic");
            }).Seconds(0.3));
        Assert.True(scene.Peer.audioDeviceRunning);

        Play(scene, Select("Preset"));

        Assert.False(scene.Peer.audioDeviceRunning);
        Assert.Equal(0, scene.Preferences.GetInt(AudioKeys.Mic));
        Assert.Equal(0, scene.Preferences.GetInt(AudioKeys.LoadSongTwice));
        Assert.Contains("Load song second time!", scene.Log.Lines);
        // The song is opened twice and the second clip is the one left playing, so the first
        // opened clip must be the disposed one below.
        Assert.Equal(2, scene.Audio.Loader.Opened.Count(c => c.Name == "Songs/PhaseThree"));
        Assert.Equal("Songs/PhaseThree", scene.Source.Clip!.Name);
        Assert.True(scene.Source.IsPlaying);
        Assert.Equal("PhaseThree", scene.Preferences.GetString(AudioKeys.ClipPath));
        // The clips that were replaced are let go.
        Assert.True(scene.Audio.Loader.Opened.First(c => c.Name == "Songs/PhaseThree").Disposed);
    }

    [Fact]
    public void Minimising_closes_the_microphone_and_coming_back_reopens_it_a_quarter_second_later()
    {
        using var scene = SoundScene.Build(prepare: s =>
        {
            s.Preferences.SetInt(AudioKeys.Mic, 1);
            s.Microphones.Names.Add("mic");
        }).Seconds(0.3);

        scene.Host.SetPaused(true);
        Assert.False(scene.Peer.audioDeviceRunning);
        Assert.Equal(1, scene.Microphones.Stops);
        Assert.Contains("paused", scene.Log.Lines);

        scene.Host.SetPaused(false);
        scene.Frame();
        // One frame after coming back the list still holds just the opening from start-up; the
        // second entry appears once the quarter second has run out.
        Assert.Single(scene.Microphones.Started);
        scene.Seconds(0.3);

        Assert.Equal(2, scene.Microphones.Started.Count);
        Assert.True(scene.Peer.audioDeviceRunning);
    }

    [Fact]
    public void Minimising_leaves_the_music_alone()
    {
        using var scene = SoundScene.Build().Frame();

        scene.Host.SetPaused(true);
        scene.Host.SetPaused(false);
        scene.Seconds(0.3);

        Assert.True(scene.Source.IsPlaying);
        // IsPlaying alone would also hold if the music had been restarted, so the count of plays
        // is checked as well.
        Assert.Equal(1, scene.Source.Plays);
    }

    [Fact]
    public void Switching_the_visualizer_off_closes_the_microphone_and_silences_the_spectrum()
    {
        using var scene = OnSoundTab(SoundScene.Build(prepare: s =>
        {
            s.Preferences.SetInt(AudioKeys.Mic, 1);
            s.Microphones.Names.Add("mic");
        }).Seconds(0.3));

        // A toggle event flips the current value, and the visualizer is on when the scene starts,
        // so one event switches it off.
        Play(scene, new MenuScriptEvent(MenuScriptEvent.Toggle) { Section = "Music", Param = "Visualizer" });
        scene.Frame();

        Assert.False(scene.Peer.audioDeviceRunning);
        Assert.False(scene.FrequencyReactor.IsLive);
        Assert.False(scene.Levels.IsLive);
    }

    [Fact]
    public void Music_enabled_off_silences_the_mixer_and_on_restores_it()
    {
        using var scene = OnSoundTab(SoundScene.Build().Frame());

        Play(scene, new MenuScriptEvent(MenuScriptEvent.Toggle) { Section = "Music", Param = "Enabled" });
        Assert.Equal(0, scene.Audio.MasterVolume);
        // The same event is sent again: the first took the volume from 1 to 0, this one brings it
        // back to 1.
        Play(scene, new MenuScriptEvent(MenuScriptEvent.Toggle) { Section = "Music", Param = "Enabled" });
        Assert.Equal(1, scene.Audio.MasterVolume);
    }

    [Fact]
    public void A_start_with_music_disabled_is_silent()
    {
        // The setting is changed before the scene starts, so the silence has to come from start-up
        // and not from a toggle.
        using var scene = SoundScene.Build(m => m["Enabled"]["current"] = false).Frame();

        Assert.Equal(0, scene.Audio.MasterVolume);
    }

    [Fact]
    public void The_microphone_spectrum_reaches_the_shared_buffer_scaled_by_its_sensitivity()
    {
        using var scene = SoundScene.Build(m => m["Mic sensitivity"]["current"] = 0.5, s =>
        {
            s.Preferences.SetInt(AudioKeys.Mic, 1);
            s.Microphones.Names.Add("mic");
        }).Seconds(0.3);

        scene.Microphones.Deliver(Enumerable.Repeat(0.4f, 1024).ToArray());
        scene.Frame();

        // A constant input puts its level in bin 0. With sensitivity 0.5 the value is 0.4 ×
        // 0.35875 × 5 = 0.7175, compared to five decimals.
        Assert.Equal(0.4f * 0.35875f * 5, scene.Spects[0], 5);
        // A microphone that falls silent leaves the last spectrum in place.
        scene.Frame(10);
        Assert.Equal(0.4f * 0.35875f * 5, scene.Spects[0], 5);
        Assert.True(scene.Levels.tracker.frame > 0);
    }

    [Fact]
    public void The_music_spectrum_is_what_the_source_played_and_silence_while_paused()
    {
        using var scene = SoundScene.Build(m => m["Audio sensitivity"]["current"] = 2).Frame();
        // A sine on bin 40 of the 2,048-point transform: 40 × 44,100 / 2,048 Hz.
        scene.Source.Signal = n => 0.5f * MathF.Sin(2 * MathF.PI * 40 * n / 2048f);

        scene.Frame();
        var peak = Array.IndexOf(scene.Spects, scene.Spects.Max());

        Assert.Equal(40, peak);
        // Half the amplitude, times the sensitivity of 2.
        Assert.Equal(0.5, scene.Spects[40], 3);

        scene.Source.Pause();
        scene.Frame();
        // Unlike a microphone that falls silent, paused music clears the buffer in every bin.
        Assert.All(scene.Spects, v => Assert.Equal(0, v));
    }
}
