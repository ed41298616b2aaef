/*
 * Checks the small music player on the sound tab: its progress bar, its time text, and its pause,
 * play and seek controls. Tests open the tab through a scripted menu, send controls through that
 * same script player, and then compare the audio source, the menu's widgets and the stored
 * preferences, which have to agree. The default clip is 95 seconds long, which is where the
 * expected fractions come from.
 */
using Veloria.Audio;
using Veloria.Audio.Player;
using Veloria.Menu;
using Veloria.Menu.Toolkit;

namespace Veloria.Tests.Audio;

public class PlayerPanelTests
{
    /// <summary>
    /// Returns the script player so that a test can go on pressing controls in the menu it has just
    /// opened.
    /// </summary>
    static MenuScriptPlayer OnSoundTab(SoundScene scene)
    {
        var player = scene.Menu.GameObject.AddComponent(new MenuScriptPlayer([]));
        player.Play(new MenuScriptEvent(MenuScriptEvent.Open));
        player.Play(new MenuScriptEvent(MenuScriptEvent.Tab) { TabKey = MenuTabs.Sound });
        return player;
    }

    /// <summary>
    /// The fraction is a position along the bar from 0 to 1 and matters to "seek"; the other
    /// controls leave it at 0.
    /// </summary>
    static MenuScriptEvent Control(string control, float fraction = 0) => new(MenuScriptEvent.Player) { Control = control, Fraction = fraction };

    /// <summary>
    /// Seconds are cut, not rounded: 599.99 stays at 9:59. Whole hours are dropped: 3725 seconds is
    /// 1 hour, 2 minutes and 5 seconds, and shows as 2:05.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(65.3, "1:05")]
    [InlineData(599.99, "9:59")]
    [InlineData(3725, "2:05")]
    public void The_time_text_shows_minutes_and_two_digit_seconds_without_hours(double seconds, string text) =>
        Assert.Equal(text, MusicPlayer.ActualTime(seconds));

    [Fact]
    public void Progress_follows_the_playing_music_on_the_sound_tab()
    {
        using var scene = SoundScene.Build().Frame();
        OnSoundTab(scene);
        scene.Source.Time = 47.5;

        // The source was moved directly, not through the panel, so a frame has to run before the
        // bar and the text catch up.
        scene.Frame();

        Assert.Equal(47.5f / 95, scene.Menu.playerBar!.fillAmount, 4);
        Assert.Equal("0:47", scene.Menu.actualTime!.text);
    }

    [Fact]
    public void Seeking_moves_the_music_the_bar_and_the_time()
    {
        using var scene = SoundScene.Build().Frame();
        var player = OnSoundTab(scene);

        player.Play(Control("seek", 0.5f));

        // Half of 95 seconds is 47.5. No frame runs after the control, so seeking itself must
        // update the bar and the text.
        Assert.Equal(47.5, scene.Source.Time, 6);
        Assert.Equal(0.5f, scene.Menu.playerBar!.fillAmount);
        Assert.Equal("0:47", scene.Menu.actualTime!.text);
    }

    [Fact]
    public void Pause_and_play_take_turns_and_the_paused_state_survives_a_restart()
    {
        using var scene = SoundScene.Build().Frame();
        var player = OnSoundTab(scene);
        scene.Source.Time = 30;

        player.Play(Control("pause"));
        Assert.False(scene.Source.IsPlaying);
        // This preference carries the paused state into the next start; the test after this one
        // begins from it.
        Assert.Equal(1, scene.Preferences.GetInt(AudioKeys.MusicPaused));
        Assert.False(scene.Menu.player!.FindChild("Pause")!.ActiveSelf);
        Assert.True(scene.Menu.player.FindChild("Play")!.ActiveSelf);
        // Pausing hid the pause button, so a second press finds nothing to press and is only
        // logged.
        player.Play(Control("pause"));
        Assert.Contains(scene.Log.Lines, l => l.Contains("no \"pause\" button", StringComparison.Ordinal));

        player.Play(Control("play"));
        Assert.True(scene.Source.IsPlaying);
        // Playing resumes at the paused position and does not start the clip again.
        Assert.Equal(30, scene.Source.Time);
        Assert.Equal(0, scene.Preferences.GetInt(AudioKeys.MusicPaused));
        Assert.True(scene.Menu.player.FindChild("Pause")!.ActiveSelf);
    }

    [Fact]
    public void A_paused_player_shows_play_when_the_sound_tab_opens()
    {
        // Set before the scene wakes, because the source has to come up paused.
        using var scene = SoundScene.Build(prepare: s => s.Preferences.SetInt(AudioKeys.MusicPaused, 1)).Frame();

        OnSoundTab(scene);

        Assert.True(scene.Menu.player!.FindChild("Play")!.ActiveSelf);
        Assert.False(scene.Menu.player.FindChild("Pause")!.ActiveSelf);
        Assert.True(scene.Source.Paused);
    }

    [Fact]
    public void The_player_is_hidden_for_the_microphone()
    {
        using var scene = SoundScene.Build(m => m["Source"]["current"] = new Veloria.Json.JsonObject { ["name"] = "Mic.", ["value"] = "Mic." }).Frame();
        var player = OnSoundTab(scene);

        // With the microphone as source the panel is hidden, and a seek sent anyway must not move
        // the clip.
        player.Play(Control("seek", 0.5f));

        Assert.False(scene.Menu.player!.ActiveSelf);
        Assert.Equal(0, scene.Source.Time);
    }
}
