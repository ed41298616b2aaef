/*
 * Checks when the sound components play their clips, by counting plays on a FakeSounds, and that
 * boot events which come too late to be played are reported in the log.
 */
using Veloria.Menu;
using Veloria.Services.Boot;
using Veloria.Tests.Fakes;
using Veloria.Tests.Menu;

namespace Veloria.Tests.Services;

public class SceneHelperTests
{
    [Fact]
    public void Sound_plays_its_clip_once_at_the_start_and_SoundManager_the_click_on_each_press()
    {
        var sounds = new FakeSounds();
        using var fakes = new TestPlatform { Sounds = sounds };
        var scene = fakes.CreateScene();
        scene.CreateObject("Ambient").AddComponent(new Sound { clip = UIFeedback.ClickSoundName });
        // The second frame shows that the clip is not started again on each frame.
        fakes.Host.Frame(0.016);
        fakes.Host.Frame(0.016);
        Assert.Equal(1, sounds.Plays[UIFeedback.ClickSoundName]);

        var manager = scene.CreateObject(BootScene.ButtonSoundName).AddComponent<SoundManager>();
        manager.clickButton();
        manager.clickButton();
        // Two presses give 2 and not 3: the earlier ambient play is not in this count.
        Assert.Equal(2, sounds.Plays[UIFeedback.ClickSoundName]);
    }

    [Fact]
    public void Boot_events_left_when_the_boot_scene_goes_are_reported()
    {
        using var rig = new BootRig(showSplash: false);
        // The event is due at 3 s, but loading() ends the boot scene at once, so the report is
        // there by 0.5.
        rig.Boot.GameObject.AddComponent(new BootScriptPlayer([new(3, "debug")]));
        rig.Boot.loading();
        rig.Until(0.5);
        Assert.Contains(rig.Log.Errors, l => l.Contains("\"debug\"") && l.Contains("the boot scene is gone"));
    }
}
