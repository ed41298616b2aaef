/*
 * Checks switching the music source to the desktop's sound and back, including a missing monitor,
 * a server that is slow to answer and a connection that drops. The scene tests put a
 * FakeDesktopSound into a SoundScene, choose a source through the menu with Play and Select, then
 * step frames, because an answer from the server takes effect only in a frame. Setting HeldAnswer
 * keeps that answer pending, so a test decides which frames and choices come before it. The last
 * test drives a DesktopListener directly, with no scene around it.
 */
using Veloria.Audio.Desktop;
using Veloria.Menu;
using Veloria.Platform;
using Veloria.Tests.Fakes;

using static Veloria.Tests.Audio.SourceMenu;

namespace Veloria.Tests.Audio;

public class DesktopSourceTests
{
    /// <summary>
    /// One value per sample, starting at phase zero on every call, so two deliveries in a row do
    /// not join smoothly. At 200 Hz and a rate of 44100 a period is 220.5 samples, and 2048 samples
    /// hold a little over nine of them.
    /// </summary>
    static float[] Tone(float hz, int rate, int count, float amplitude = 0.5f)
    {
        var tone = new float[count];
        for (var i = 0; i < tone.Length; i++) tone[i] = amplitude * MathF.Sin(2 * MathF.PI * hz * i / rate);
        return tone;
    }

    [Fact]
    public void Choosing_the_desktop_listens_to_it_mutes_the_app_and_the_music_comes_back_with_preset()
    {
        var desktop = new FakeDesktopSound();
        using var scene = OnSoundTab(SoundScene.Build(desktop: desktop).Frame());
        Assert.True(scene.Source.IsPlaying);

        Play(scene, Select("Desktop"));
        // The server's answer is taken in the next frame; the choice lands there.
        scene.Frame();
        // The tone is made at the scene's own rate, so it is still 200 Hz when the next frame
        // turns it into the spectrum.
        desktop.Deliver(Tone(200, scene.Audio.SampleRate, 2048));
        scene.Frame();

        Assert.True(desktop.Running);
        Assert.Equal(scene.Audio.SampleRate, desktop.SampleRate);
        Assert.True(scene.Audio.Muted);
        Assert.Same(scene.Peer.DesktopInput!.Recorded, scene.Audio.RecordedInstead);
        Assert.False(scene.Source.IsPlaying);
        // 200 Hz lands in the spectrum's lowest channels, which the spectrum driver reads.
        Assert.True(scene.Spects.Take(40).Max() > 0.1f, "the desktop's tone did not reach the spectrum");

        Play(scene, Select("Preset"));
        scene.Frame();

        Assert.False(desktop.Running);
        Assert.False(scene.Audio.Muted);
        Assert.Null(scene.Audio.RecordedInstead);
        Assert.True(scene.Source.IsPlaying);
    }

    [Fact]
    public void Without_a_monitor_the_choice_says_so_and_the_source_stays()
    {
        var desktop = new FakeDesktopSound { HasMonitor = false };
        using var scene = OnSoundTab(SoundScene.Build(desktop: desktop).Frame());

        Play(scene, Select("Desktop"));
        scene.Frame();

        Assert.Equal("No desktop sound", scene.Toast);
        Assert.Equal("Preset", scene.Music_["Source"]["current"]["name"].Value);
        Assert.False(desktop.Running);
        Assert.False(scene.Audio.Muted);
        Assert.True(scene.Source.IsPlaying);
    }

    [Fact]
    public void While_the_server_does_not_answer_frames_go_on_and_the_source_stays_until_it_does()
    {
        var desktop = new FakeDesktopSound { HeldAnswer = new() };
        using var scene = OnSoundTab(SoundScene.Build(desktop: desktop).Frame());

        Play(scene, Select("Desktop"));
        // Choosing again while the first question is open must not ask the server a second time;
        // the single probe asserted below shows that.
        Play(scene, Select("Desktop"));
        // A frame that waited for the answer would hang here, since nothing completes it until
        // after the loop.
        for (var frame = 0; frame < 30; frame++) scene.Frame();

        Assert.Equal(1, desktop.Probes);
        Assert.Equal("Preset", scene.Music_["Source"]["current"]["name"].Value);
        Assert.True(scene.Source.IsPlaying);
        Assert.False(desktop.Running);

        // A null answer carries no error and means yes, so the choice made 30 frames ago lands in
        // the next frame.
        desktop.HeldAnswer.SetResult(null);
        scene.Frame();

        Assert.Equal("Desktop", scene.Music_["Source"]["current"]["name"].Value);
        Assert.True(desktop.Running);
        Assert.True(scene.Audio.Muted);
        Assert.Equal("Desktop", MenuSource(scene));
    }

    /// <summary>Another choice made while the server is asked wins, whatever the late answer says.</summary>
    [Theory]
    [InlineData("Files", null)]
    [InlineData("Preset", null)]
    [InlineData("Preset", "Connection refused")]
    public void A_choice_made_while_the_server_is_asked_is_not_overridden_by_its_late_answer(string later, string? answer)
    {
        var desktop = new FakeDesktopSound { HeldAnswer = new() };
        using var scene = OnSoundTab(SoundScene.Build(desktop: desktop).Frame());

        Play(scene, Select("Desktop"));
        scene.Frame();
        Play(scene, Select(later));
        scene.Frame();
        // The answer comes when the later choice is already in place. Neither a yes (null) nor a
        // refusal (a text) may change the source now.
        desktop.HeldAnswer.SetResult(answer);
        // A few frames more than the one an answer needs, so a wrong switch would have time to
        // show.
        for (var frame = 0; frame < 3; frame++) scene.Frame();

        Assert.Equal(later, scene.Music_["Source"]["current"]["name"].Value);
        Assert.False(desktop.Running);
        Assert.False(scene.Audio.Muted);
        // Even the refusal stays out of the user's sight, as the desktop is no longer wanted; only
        // the log tells of it.
        Assert.NotEqual("No desktop sound", scene.Toast);
        Assert.Contains(scene.Log.Lines, l => l.Contains("Desktop sound: no longer asked for, \"" + later + "\" was chosen instead"));
    }

    // What the menu's row shows, as the dump reads it.
    static string MenuSource(SoundScene scene) =>
        MenuDump.Describe(scene.Menu, scene.Menu.GameObject.GetComponent<MenuWindowToggle>()!)["panels"].SelectMany(p => p["rows"])
            .Single(r => r["section"].Value == "Music" && r["param"].Value == "Source")["value"].Value;

    [Fact]
    public void A_monitor_that_stops_fades_to_silence_and_each_way_is_said_once()
    {
        var sound = new FakeDesktopSound();
        var log = new MemoryLog();
        var listener = new DesktopListener(sound, log);
        var spectrum = new float[1024];
        listener.Start(44100);

        sound.Deliver(Tone(1000, 44100, 2048));
        listener.Fill(spectrum, 1 / 60f);
        // Fill writes into the same array each time, so the peak has to be read before the next
        // call.
        var loudest = spectrum.Max();
        sound.Connected = false;
        sound.LastError = "Connection terminated";
        // 120 steps of 1/60 s make two seconds without new samples, enough for the fade to reach
        // exactly zero.
        for (var frame = 0; frame < 120; frame++) listener.Fill(spectrum, 1 / 60f);
        var afterTwoSeconds = spectrum.Max();
        sound.Connected = true;
        sound.Deliver(Tone(1000, 44100, 512));
        listener.Fill(spectrum, 1 / 60f);

        // A sine of amplitude 0.5 reads 0.25, as the app's own music does.
        Assert.InRange(loudest, 0.2f, 0.3f);
        Assert.Equal(0, afterTwoSeconds);
        Assert.True(spectrum.Max() > 0.1f);
        // The loss lasted for 120 calls of Fill but gives one line, so it is logged on the change
        // of state and not per frame.
        Assert.Equal(["Desktop sound lost (Connection terminated); waiting for it to come back"], log.Lines.Where(l => l.Contains("lost")));
        Assert.Single(log.Lines, l => l.Contains("Desktop sound is back"));
    }
}
