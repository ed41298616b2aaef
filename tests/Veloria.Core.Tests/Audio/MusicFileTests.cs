/*
 * Tests how a music file of the user's own gets from the menu's Load file button to the speakers.
 * A press goes through the format hint, the picker, a check of the file and a copy into the data
 * folder, and the copy is then what plays. LoadFile drives the menu itself, while some tests hand
 * a path straight to onPicked and skip the menu and the picker. The copy runs beside the frames,
 * so tests that expect one wait with Until instead of counting frames. Failed picks are checked
 * from several sides: the clip, the toast, the data folder and the stored ClipPath.
 */
using Veloria.Audio;
using Veloria.Audio.Library;
using Veloria.Menu;
using Veloria.Platform;
using Veloria.Tests.Fakes;

namespace Veloria.Tests.Audio;

public class MusicFileTests
{
    /// <summary>
    /// The Source setting goes into the stored document and the preferences are set before the
    /// scene wakes; one frame then runs, so a test begins with the music already started.
    /// </summary>
    static SoundScene Ready(Action<SoundScene>? prepare = null, IVideoRecorder? videoRecorder = null, IMediaFolders? mediaFolders = null) =>
        SoundScene.Build(m => m["Source"]["current"] = new Veloria.Json.JsonObject { ["name"] = "Files", ["value"] = "Files" }, s =>
        {
            // Without this mark the first press of Load file opens the formats dialog and never
            // asks the picker, so tests that go through the menu would wait in vain for a file.
            s.Preferences.SetInt(AudioKeys.HintFormatsSeen, 1);
            prepare?.Invoke(s);
        }, videoRecorder: videoRecorder, mediaFolders: mediaFolders).Frame();

    static void LoadFile(SoundScene scene)
    {
        // The empty script makes the player do nothing by itself; the events are played by hand,
        // and the menu has to be open on the Sound tab before the button is pressed.
        var player = scene.Menu.GameObject.AddComponent(new MenuScriptPlayer([]));
        player.Play(new MenuScriptEvent(MenuScriptEvent.Open));
        player.Play(new MenuScriptEvent(MenuScriptEvent.Tab) { TabKey = MenuTabs.Sound });
        player.Play(new MenuScriptEvent(MenuScriptEvent.Button) { Section = "Music", Label = "Load file" });
    }

    [Fact]
    public void The_first_load_file_only_explains_the_formats()
    {
        using var scene = SoundScene.Build(m => m["Source"]["current"] = new Veloria.Json.JsonObject { ["name"] = "Files", ["value"] = "Files" }).Frame();

        LoadFile(scene);

        Assert.Equal("File formats", scene.Dialog);
        Assert.Equal(0, scene.Media.PickRequests);
        // The same press that shows the hint also marks it as seen, which is what lets a later
        // press reach the picker.
        Assert.Equal(1, scene.Preferences.GetInt(AudioKeys.HintFormatsSeen));
    }

    [Fact]
    public void A_picked_file_is_copied_by_its_last_extension_and_plays()
    {
        using var scene = Ready();
        var picked = scene.WriteFile("music/track.final.mp3", "ID3\u0003");
        LoadFile(scene);
        Assert.Equal(["mp3", "wav", "ogg"], Assert.Single(scene.Media.PickExtensions));

        scene.Media.Answer(picked);
        // The copy takes the fixed name "song" plus the extension after the last dot, so
        // track.final.mp3 becomes song.mp3 and not song.final.mp3.
        scene.Until(() => scene.Source.Clip?.Name.EndsWith("song.mp3", StringComparison.Ordinal) == true);

        Assert.Equal(["song.mp3"], scene.DataEntries());
        Assert.Equal(File.ReadAllBytes(picked), File.ReadAllBytes(Path.Combine(scene.Folders.PersistentDataPath, "song.mp3")));
        // A leading slash marks a file in the data folder; a built-in song is stored under its
        // bare name, such as Trance.
        Assert.Equal("/song.mp3", scene.Preferences.GetString(AudioKeys.ClipPath));
        Assert.True(scene.Source.IsPlaying);
        Assert.False(scene.LoadingIcon.ActiveSelf);
        Assert.Contains("Picked file: " + picked, scene.Log.Lines);
    }

    [Theory]
    [InlineData(-6.5, -6.5)]
    // A wrong tag is held to the sane range.
    [InlineData(100.0, 12.0)]
    [InlineData(-100.0, -24.0)]
    public void A_picked_file_plays_at_the_gain_its_replaygain_tag_asks_for(double tag, double gainDb)
    {
        // The loader reads this as the file's tag, so it must be set before the pick is opened.
        using var scene = Ready(s => s.Audio.Loader.FileReplayGain = tag);
        LoadFile(scene);
        scene.Media.Answer(scene.WriteFile("music/track.ogg", "OggS"));

        scene.Until(() => scene.Source.Clip?.Name.EndsWith("song.ogg", StringComparison.Ordinal) == true);

        // Gain is a linear factor, turned back into decibels here: -6.5 dB is a factor of about
        // 0.473, and a tag of 100 is held to 12 dB, about 3.98.
        Assert.Equal(gainDb, 20 * Math.Log10(scene.Source.Clip!.Gain), 3);
    }

    [Fact]
    public void A_built_in_song_plays_at_its_measured_gain()
    {
        using var scene = SoundScene.Build().Frame();

        scene.Music.loadPresetMusic(BuiltInSongs.Trance);

        var measured = Veloria.Audio.Loudness.MusicLoudness.SongLoudness(new Veloria.Storage.EmbeddedResources())[BuiltInSongs.Trance];
        // Measured loudness plus gain must come to -18. A song measured at -10, for example, has
        // to be turned down by 8 dB.
        Assert.Equal(-18 - measured, 20 * Math.Log10(scene.Source.Clip!.Gain), 3);
    }

    [Fact]
    public void A_new_pick_of_the_same_type_replaces_the_copy()
    {
        // The old copy is 8 bytes and the picked file 68 (4 of head and 64 zeros), so the byte
        // comparison below tells a replaced copy from one left alone.
        using var scene = Ready(s => File.WriteAllText(Path.Combine(s.Folders.PersistentDataPath, "song.wav"), "RIFF old"));
        var picked = scene.WriteFile("b.WAV", "RIFF");

        scene.Files.onPicked(picked);
        // The upper-case WAV must end up as song.wav; otherwise a case-sensitive file system would
        // keep two copies side by side.
        scene.Until(() => scene.Source.Clip?.Name.EndsWith("song.wav", StringComparison.Ordinal) == true);

        Assert.Equal(["song.wav"], scene.DataEntries());
        Assert.Equal(File.ReadAllBytes(picked), File.ReadAllBytes(Path.Combine(scene.Folders.PersistentDataPath, "song.wav")));
    }

    [Fact]
    public void A_cancelled_picker_changes_nothing()
    {
        using var scene = Ready();
        LoadFile(scene);

        // Null is how the picker reports that the user closed it without a choice.
        scene.Media.Answer(null);

        Assert.Contains("Operation cancelled", scene.Log.Lines);
        Assert.Equal("Songs/Tropical", scene.Source.Clip!.Name);
        Assert.Equal("", scene.Preferences.GetString(AudioKeys.ClipPath));
    }

    [Theory]
    [InlineData("noise.mp3", "just text")]
    [InlineData("truncated.ogg", "Og")]
    [InlineData("picture.png", "RIFF")]
    public void A_file_that_will_not_play_leaves_the_music_and_the_copies_as_they_were(string name, string head)
    {
        // The good song.mp3 is there to be harmed: noise.mp3 would take the same name, so copying
        // before checking would destroy it. The three cases are a wrong head, a head cut short and
        // a known head under an extension that is not accepted.
        using var scene = Ready(s => File.WriteAllText(Path.Combine(s.Folders.PersistentDataPath, "song.mp3"), "ID3\u0003 good"));
        var playing = scene.Source.Clip;

        scene.Files.onPicked(scene.WriteFile(name, head));
        // Three frames are enough because a refused file is never copied, so there is no work
        // beside the frames to wait for.
        scene.Frame(3);

        // Same compares the object itself, so reloading the same song would fail too.
        Assert.Same(playing, scene.Source.Clip);
        Assert.True(scene.Source.IsPlaying);
        Assert.False(scene.LoadingIcon.ActiveSelf);
        Assert.Equal(MusicNotices.NotPlayableTitle, scene.Toast);
        Assert.Contains("Couldn't find a valid AudioClip :(", scene.Log.Lines);
        Assert.Equal(["song.mp3"], scene.DataEntries());
        Assert.Equal("ID3\u0003 good", File.ReadAllText(Path.Combine(scene.Folders.PersistentDataPath, "song.mp3")));
        Assert.Equal("", scene.Preferences.GetString(AudioKeys.ClipPath));
    }

    [Fact]
    public void A_copy_that_fails_leaves_nothing_half_copied_and_says_so()
    {
        // A folder where the copy must go: the copy is written whole and then cannot take the name.
        using var scene = Ready(s => Directory.CreateDirectory(Path.Combine(s.Folders.PersistentDataPath, "song.ogg")));
        var playing = scene.Source.Clip;

        scene.Files.onPicked(scene.WriteFile("a.ogg", "OggS"));
        scene.Until(() => scene.Toast != null);

        Assert.Equal(MusicNotices.NotCopiedTitle, scene.Toast);
        // This one entry is the folder made above. A temporary file left by the failed copy would
        // appear as a second.
        Assert.Equal(["song.ogg"], scene.DataEntries());
        Assert.True(Directory.Exists(Path.Combine(scene.Folders.PersistentDataPath, "song.ogg")));
        Assert.Same(playing, scene.Source.Clip);
        Assert.False(scene.LoadingIcon.ActiveSelf);
        Assert.Equal("", scene.Preferences.GetString(AudioKeys.ClipPath));
        Assert.Contains(scene.Log.Lines, l => l.StartsWith("ERROR Copy failed: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_with_a_dot_never_moves_the_copy()
    {
        // The extension is looked for in the last path segment and lower-cased. Searching the
        // whole path would give "music/track" for the second case, and a copy name with a slash in
        // it would land in another folder.
        Assert.Equal("mp3", Files.Extension("/home/u/my.music/track.final.MP3"));
        Assert.Equal("", Files.Extension("/home/u/my.music/track"));
    }

    [Fact]
    public void While_recording_the_file_commands_refuse()
    {
        using var media = new FakeMediaFolders();
        // The hint is already seen here, so the dialog that opens can't be the one about formats
        // and must be the refusal.
        using var scene = Ready(videoRecorder: new FakeVideoRecorder(), mediaFolders: media);
        scene.Host.Find(Veloria.Recording.Recorder.ObjectName)!.GetComponent<Veloria.Recording.Recorder>()!.StartRecording();

        LoadFile(scene);
        Assert.Equal("Not valid", scene.Dialog);
        Assert.Equal(0, scene.Media.PickRequests);
    }
}
