using Veloria.Audio.Desktop;
using Veloria.Menu;
using Veloria.Platform;
using Veloria.Tests.Fakes;

using static Veloria.Tests.Audio.SourceMenu;

namespace Veloria.Tests.Audio;

public class DesktopSourceTests
{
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
        desktop.Deliver(Tone(200, scene.Audio.SampleRate, 2048));
        scene.Frame();

        Assert.True(desktop.Running);
        Assert.Equal(scene.Audio.SampleRate, desktop.SampleRate);
        Assert.True(scene.Audio.Muted);
        Assert.False(scene.Source.IsPlaying);
        // 200 Hz lands in the spectrum's lowest channels, which the spectrum driver reads.
        Assert.True(scene.Spects.Take(40).Max() > 0.1f, "the desktop's tone did not reach the spectrum");

        Play(scene, Select("Preset"));
        scene.Frame();

        Assert.False(desktop.Running);
        Assert.False(scene.Audio.Muted);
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
    public void A_monitor_that_stops_fades_to_silence_and_each_way_is_said_once()
    {
        var sound = new FakeDesktopSound();
        var log = new MemoryLog();
        var listener = new DesktopListener(sound, log);
        var spectrum = new float[1024];
        listener.Start(44100);

        sound.Deliver(Tone(1000, 44100, 2048));
        listener.Fill(spectrum, 1 / 60f);
        var loudest = spectrum.Max();
        sound.Connected = false;
        sound.LastError = "Connection terminated";
        for (var frame = 0; frame < 120; frame++) listener.Fill(spectrum, 1 / 60f);
        var afterTwoSeconds = spectrum.Max();
        sound.Connected = true;
        sound.Deliver(Tone(1000, 44100, 512));
        listener.Fill(spectrum, 1 / 60f);

        // A sine of amplitude 0.5 reads 0.25, as the app's own music does.
        Assert.InRange(loudest, 0.2f, 0.3f);
        Assert.Equal(0, afterTwoSeconds);
        Assert.True(spectrum.Max() > 0.1f);
        Assert.Equal(["Desktop sound lost (Connection terminated); waiting for it to come back"], log.Lines.Where(l => l.Contains("lost")));
        Assert.Single(log.Lines, l => l.Contains("Desktop sound is back"));
    }
}
