/*
 * Tests which built-in song plays, when it loops and what is stored about it. Two records are kept
 * apart: the settings document holds the choice made in the menu, which may be "All songs", and
 * ClipPath holds what plays now. A test that starts from a chosen song therefore usually sets both
 * before the scene wakes. Menu choices go through the script player that OnSoundTab adds, so
 * OnSoundTab has to come before Play. The loader's count of opened clips shows whether a clip went
 * on or was loaded again.
 */
using Veloria.Audio;
using Veloria.Json;
using Veloria.Menu;
using Veloria.Menu.Toolkit;

namespace Veloria.Tests.Audio;

public class SongChoiceTests
{
    static MenuScriptEvent Select(string param, string title) => new(MenuScriptEvent.Select) { Section = "Music", Param = param, Title = title };

    /// <summary>
    /// Returns the scene so that it can wrap Build in one expression. Opening the menu and the tab
    /// comes first because the later Select events act on rows of that tab.
    /// </summary>
    static SoundScene OnSoundTab(SoundScene scene)
    {
        var player = scene.Menu.GameObject.AddComponent(new MenuScriptPlayer([]));
        player.Play(new MenuScriptEvent(MenuScriptEvent.Open));
        player.Play(new MenuScriptEvent(MenuScriptEvent.Tab) { TabKey = MenuTabs.Sound });
        return scene;
    }

    static void Play(SoundScene scene, MenuScriptEvent e) => scene.Menu.GameObject.GetComponent<MenuScriptPlayer>()!.Play(e);

    /// <summary>
    /// Finds the row in a description of the menu, so tests see the value and visibility the user
    /// would; null when no panel has such a row.
    /// </summary>
    static JsonNode? SongRow(SoundScene scene) =>
        MenuDump.Describe(scene.Menu, scene.Menu.GameObject.GetComponent<MenuWindowToggle>()!)["panels"].SelectMany(p => p["rows"])
            .FirstOrDefault(r => r["section"].Value == "Music" && r["param"].Value == "Song");

    /// <summary>
    /// Edits the document before it is stored. It leaves ClipPath alone, so callers set that
    /// themselves.
    /// </summary>
    static void ChooseSong(JsonNode music, string song) => music["Song"]["current"] = new JsonObject { ["name"] = song, ["value"] = song };

    [Theory]
    [InlineData("Tropical")]
    [InlineData("Trance")]
    [InlineData("PhaseThree")]
    public void A_song_chosen_in_the_menu_plays_at_once_loops_and_is_stored(string song)
    {
        using var scene = OnSoundTab(SoundScene.Build().Frame());

        Play(scene, Select("Song", song));
        scene.Frame();

        Assert.Equal("Songs/" + song, scene.Source.Clip!.Name);
        Assert.True(scene.Source.IsPlaying);
        Assert.True(scene.Source.Loop);
        Assert.Equal(song, scene.Preferences.GetString(AudioKeys.ClipPath));
        // The choice must be in the saved settings too, since the row is restored from there and
        // not from ClipPath.
        Assert.Equal(song, JsonNode.Parse(scene.Preferences.GetString("settings"))["sections"]["Music"]["Song"]["current"]["name"].Value);
    }

    [Fact]
    public void The_chosen_song_and_its_row_come_back_after_a_restart()
    {
        string stored;
        // The first scene is disposed before the second is built, so the stored text is what
        // carries the choice over.
        using (var first = OnSoundTab(SoundScene.Build().Frame()))
        {
            Play(first, Select("Song", "Trance"));
            stored = first.Preferences.GetString("settings");
            Assert.Equal("Trance", first.Preferences.GetString(AudioKeys.ClipPath));
        }

        using var again = OnSoundTab(SoundScene.Build(prepare: s =>
        {
            // prepare runs after Build has stored its own document and before the scene wakes, so
            // this text replaces the default settings in time.
            s.Preferences.SetString("settings", stored);
            s.Preferences.SetString(AudioKeys.ClipPath, "Trance");
        }).Frame());

        Assert.Equal("Songs/Trance", again.Source.Clip!.Name);
        Assert.Equal("Trance", SongRow(again)!["value"].Value);
    }

    [Fact]
    public void All_songs_play_in_turn_and_the_first_follows_the_last()
    {
        using var scene = SoundScene.Build().Frame();
        Assert.Equal("Songs/Tropical", scene.Source.Clip!.Name);
        var played = new List<string>();

        // Four ends from Tropical pass through the three songs and once round the turn, so both
        // the wrap to the first song and the step after it are covered.
        for (var i = 0; i < 4; i++)
        {
            // With all songs in turn the source must not loop, or the clip would never end and the
            // next song would never start.
            Assert.False(scene.Source.Loop);
            scene.Source.PlayToEnd();
            scene.Frame();
            played.Add(scene.Source.Clip!.Name);
            Assert.True(scene.Source.IsPlaying);
        }

        Assert.Equal(["Songs/Trance", "Songs/PhaseThree", "Songs/Tropical", "Songs/Trance"], played);
        // A restart goes on with the song that plays now.
        Assert.Equal("Trance", scene.Preferences.GetString(AudioKeys.ClipPath));
    }

    [Fact]
    public void One_chosen_song_starts_again_at_its_end_and_a_file_is_never_followed_by_a_song()
    {
        using var scene = SoundScene.Build(m => ChooseSong(m, "PhaseThree"), s => s.Preferences.SetString(AudioKeys.ClipPath, "PhaseThree")).Frame();

        scene.Source.PlayToEnd();
        scene.Frame();
        // The count of 1 shows that the song was started again from the clip already open, not
        // loaded a second time.
        Assert.Equal(("Songs/PhaseThree", true, 1), (scene.Source.Clip!.Name, scene.Source.IsPlaying, scene.Audio.Loader.Opened.Count));

        using var withFile = SoundScene.Build(prepare: s =>
        {
            s.Preferences.SetString(AudioKeys.ClipPath, "/song.ogg");
            // The file must exist before the scene wakes, because the stored path is opened at the
            // start.
            File.WriteAllBytes(Path.Combine(s.Folders.PersistentDataPath, "song.ogg"), [.. "OggS"u8, 0, 0]);
        });
        withFile.Until(() => withFile.Source.Clip?.Name.EndsWith("song.ogg", StringComparison.Ordinal) == true);
        // A looping file never comes to an end, so the step to the next song is never reached.
        Assert.True(withFile.Source.Loop);
    }

    [Fact]
    public void Choosing_all_songs_lets_the_playing_song_go_on()
    {
        using var scene = OnSoundTab(SoundScene.Build(m => ChooseSong(m, "Trance"), s => s.Preferences.SetString(AudioKeys.ClipPath, "Trance")).Frame());
        // Counted after the start, so any opening caused by the menu choice shows as a difference.
        // Only the loop flag may change.
        var opened = scene.Audio.Loader.Opened.Count;

        Play(scene, Select("Song", "All songs"));
        scene.Frame();

        Assert.Equal(opened, scene.Audio.Loader.Opened.Count);
        Assert.Equal("Songs/Trance", scene.Source.Clip!.Name);
        Assert.False(scene.Source.Loop);
    }

    [Theory]
    [InlineData("Trance", "Trance")]
    [InlineData("All songs", "Tropical")]
    public void The_source_preset_plays_the_chosen_song_instead_of_the_file(string chosen, string plays)
    {
        using var scene = OnSoundTab(SoundScene.Build(m =>
        {
            ChooseSong(m, chosen);
            m["Source"]["current"] = new JsonObject { ["name"] = "Files", ["value"] = "Files" };
        }, s =>
        {
            s.Preferences.SetString(AudioKeys.ClipPath, "/song.ogg");
            File.WriteAllBytes(Path.Combine(s.Folders.PersistentDataPath, "song.ogg"), [.. "OggS"u8, 0, 0]);
        }));
        // The file has to be playing first; otherwise the song found at the end could be a
        // leftover from the start and prove nothing about the switch.
        scene.Until(() => scene.Source.Clip?.Name.EndsWith("song.ogg", StringComparison.Ordinal) == true);
        Assert.False(SongRow(scene)!["visible"].AsBool);

        Play(scene, Select("Source", "Preset"));
        scene.Frame();

        // "All songs" names no song to play, so the turn begins at its first, Tropical. ClipPath
        // must change from the file to the song as well.
        Assert.Equal("Songs/" + plays, scene.Source.Clip!.Name);
        Assert.Equal(plays, scene.Preferences.GetString(AudioKeys.ClipPath));
        Assert.True(SongRow(scene)!["visible"].AsBool);
    }

    [Fact]
    public void A_song_chosen_while_another_source_plays_waits_for_the_source_preset()
    {
        using var scene = OnSoundTab(SoundScene.Build(m => m["Source"]["current"] = new JsonObject { ["name"] = "Mic.", ["value"] = "Mic." },
            s =>
            {
                s.Preferences.SetInt(AudioKeys.Mic, 1);
                s.Microphones.Names.Add("mic");
            }).Seconds(0.3));
        var opened = scene.Audio.Loader.Opened.Count;

        // The choice is written into the live settings and saved directly, without a menu event,
        // so that saving alone is shown not to start a song.
        scene.Music_["Song"]["current"] = new JsonObject { ["name"] = "Trance", ["value"] = "Trance" };
        scene.Sim.Settings!.saveSettings();

        Assert.Equal(opened, scene.Audio.Loader.Opened.Count);
        // The microphone must keep running: starting the song here would have taken the sound away
        // from the chosen source.
        Assert.True(scene.Peer.audioDeviceRunning);
    }
}
