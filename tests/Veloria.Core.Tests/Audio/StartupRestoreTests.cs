/*
 * Checks which sound input comes up at start from what the preferences hold: nothing, a built-in
 * song, a file in the data folder, a microphone or a paused player. The prepare callback writes
 * that state before the scene starts, and the tests then step frames and look at the source, the
 * microphones and the log. Built-in songs are ready after one frame, while files need Until
 * because their loading takes longer. The visualizer tests also switch the sound input off and on
 * while the scene runs.
 */
using Veloria.Audio;
using Veloria.Audio.Peer;

namespace Veloria.Tests.Audio;

public class StartupRestoreTests
{
    [Fact]
    public void A_first_start_plays_the_scenes_default_song_at_once()
    {
        using var scene = SoundScene.Build().Frame();

        Assert.Equal("Songs/Tropical", scene.Source.Clip!.Name);
        Assert.True(scene.Source.IsPlaying);
        Assert.Null(scene.Source.Output);
        Assert.Empty(scene.Microphones.Started);
    }

    [Theory]
    [InlineData("Tropical")]
    [InlineData("Trance")]
    [InlineData("PhaseThree")]
    public void A_stored_built_in_song_plays_again(string song)
    {
        // The preference holds the bare song name and the clip adds the folder: "Trance" plays as
        // "Songs/Trance".
        using var scene = SoundScene.Build(prepare: s => s.Preferences.SetString(AudioKeys.ClipPath, song)).Frame();

        Assert.Equal("Songs/" + song, scene.Source.Clip!.Name);
        Assert.True(scene.Source.IsPlaying);
        Assert.False(scene.LoadingIcon.ActiveSelf);
    }

    [Fact]
    public void The_microphone_opens_a_quarter_second_after_start_without_asking()
    {
        using var scene = SoundScene.Build(prepare: s =>
        {
            s.Preferences.SetInt(AudioKeys.Mic, 1);
            s.Microphones.Names.Add("Some USB headset");
        }).Frame();
        // After one frame the quarter second has not passed, so nothing may be open yet.
        Assert.Empty(scene.Microphones.Started);

        scene.Seconds(0.3);

        // "Some USB headset" does not contain "builtin", so the default device, -1, is opened.
        Assert.Equal([-1], scene.Microphones.Started);
        Assert.True(scene.Peer.audioDeviceRunning);
        Assert.False(scene.Source.IsPlaying);
        Assert.Null(scene.Dialog);
        Assert.Contains("Running mic", scene.Log.Lines);
    }

    [Fact]
    public void A_stored_copy_streams_from_the_data_folder_without_copying()
    {
        using var scene = SoundScene.Build(prepare: s =>
        {
            // The stored path begins with a slash but is relative to the data folder, where the
            // next line puts the file.
            s.Preferences.SetString(AudioKeys.ClipPath, "/song.ogg");
            File.WriteAllBytes(Path.Combine(s.Folders.PersistentDataPath, "song.ogg"), [.. "OggS"u8, 0, 0]);
        });

        scene.Until(() => scene.Source.Clip?.Name.EndsWith("song.ogg", StringComparison.Ordinal) == true);

        Assert.True(scene.Source.IsPlaying);
        Assert.Equal(0, scene.Preferences.GetInt(AudioKeys.LoadOnStart));
        // The data folder still holds one entry, which shows that the stored file was played from
        // where it lies.
        Assert.Equal(["song.ogg"], scene.DataEntries());
        Assert.DoesNotContain(scene.Log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_a_music_library_placed_loads_in_place()
    {
        using var scene = SoundScene.Build(prepare: s =>
        {
            s.Preferences.SetString(AudioKeys.ClipPath, "/library/track.mp3");
            // This flag marks the path as a library file. The track lies in a subfolder and must
            // keep that location, as the clip name below confirms.
            s.Preferences.SetInt(AudioKeys.LoadedFromItunes, 1);
            Directory.CreateDirectory(Path.Combine(s.Folders.PersistentDataPath, "library"));
            File.WriteAllBytes(Path.Combine(s.Folders.PersistentDataPath, "library", "track.mp3"), [.. "ID3\u0003"u8, 0]);
        });

        scene.Until(() => scene.Source.IsPlaying);

        Assert.Contains("load from/library/track.mp3", scene.Log.Lines);
        Assert.EndsWith("library/track.mp3", scene.Source.Clip!.Name, StringComparison.Ordinal);
    }

    [Fact]
    public void A_stored_copy_that_has_gone_leaves_a_log_line_and_no_loading_icon()
    {
        // The path is stored but no file is written, so loading has to give up and also hide the
        // icon again.
        using var scene = SoundScene.Build(prepare: s => s.Preferences.SetString(AudioKeys.ClipPath, "/song.wav")).Frame(3);

        Assert.Contains("Unable to locate converted song file.", scene.Log.Lines);
        Assert.False(scene.LoadingIcon.ActiveSelf);
    }

    [Fact]
    public void With_the_visualizer_off_the_music_waits_silently_and_starts_when_it_is_switched_on()
    {
        using var scene = SoundScene.Build(visualizer: false).Frame(2);
        // The object is inactive while the visualizer is off, and a search without includeInactive
        // would be expected to miss it.
        Assert.False(scene.Host.Find(AudioPeer.ObjectName, includeInactive: true)!.ActiveSelf);
        // The touch music's synthesizers play on; the sound input does not.
        Assert.DoesNotContain(scene.Audio.Sources, s => s.IsPlaying && s.Name == AudioPeer.ObjectName);

        // The switch is made as a settings edit: the value changes, saveSettings runs, and two
        // frames let the scene react.
        scene.Music_["Visualizer"]["current"] = true;
        scene.Sim.Settings!.saveSettings();
        scene.Frame(2);

        Assert.True(scene.Source.IsPlaying);
        Assert.True(scene.FrequencyReactor.IsLive);
    }

    [Fact]
    public void The_microphone_reopens_when_the_visualizer_comes_back()
    {
        using var scene = SoundScene.Build(prepare: s =>
        {
            s.Preferences.SetInt(AudioKeys.Mic, 1);
            s.Microphones.Names.Add("mic");
        }).Seconds(0.3);

        scene.Music_["Visualizer"]["current"] = false;
        scene.Sim.Settings!.saveSettings();
        scene.Frame(2);
        Assert.False(scene.Peer.audioDeviceRunning);
        scene.Music_["Visualizer"]["current"] = true;
        scene.Sim.Settings!.saveSettings();
        // Two frames are enough for the microphone to return here, without the quarter second that
        // a start takes.
        scene.Frame(2);

        Assert.True(scene.Peer.audioDeviceRunning);
        // One opening comes from start-up and one from the visualizer's return.
        Assert.Equal(2, scene.Microphones.Started.Count);
    }

    [Fact]
    public void A_paused_player_starts_paused()
    {
        using var scene = SoundScene.Build(prepare: s => s.Preferences.SetInt(AudioKeys.MusicPaused, 1)).Frame();

        // The clip is loaded even though it does not play, so the player has a song to resume.
        Assert.Equal("Songs/Tropical", scene.Source.Clip!.Name);
        Assert.False(scene.Source.IsPlaying);
        Assert.True(scene.Source.Paused);
    }
}
