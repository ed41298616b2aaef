/*
 * Checks how touches drive the music, from volumes, pans and synthesizer parameters to melodies,
 * sequencers, instrument routing and tempo. Each test builds its own TouchMusicScene, so no state
 * passes between them. Most call adjustSoundsPerFinger for one finger or adjustSounds for a finger
 * count and read the result at once; others send input, save settings or run frames to cover the
 * whole path through the app. Start values are often set by hand just before the call, so that a
 * change, or the lack of one, can be seen.
 */
using Veloria.Audio;
using Veloria.Json;
using Veloria.Platform;
using Veloria.TouchSounds;
using Sounds = Veloria.TouchSounds.TouchSounds;

namespace Veloria.Tests.TouchSounds;

public class TouchSoundsTests
{
    // Finger index, scaled speed; then the volumes of waves, main and second before, and how many dt each moves by.
    public static TheoryData<string, int, float, float, float, float, float, float, float> Steps => new()
    {
        { "lead finger held still", 0, 0, 0.5f, 0.5f, 0.5f, -0.5f, -1, 0 },
        { "mouse held still at the floors", -1, 0, 0.1f, 0.1f, 0.5f, 0, 0, 0 },
        { "lead finger moving slowly", 0, 2, 0.5f, 0.5f, 0.5f, 3, -1, 1 },
        { "lead finger dragged fast", 0, 4, 0.5f, 0.5f, 0.5f, 3, 1, 1 },
        { "second finger held still", 1, 0, 0.5f, 0.5f, 0.5f, -0.5f, 0, -1 },
        { "second finger dragged fast", -2, 4, 0.5f, 0.5f, 0.5f, 3, 1, 1 },
        { "second finger at silence", 1, 0.5f, 0.5f, 0.5f, 0, -0.5f, 0, 0 },
        { "third finger dragged", 2, 2, 0.5f, 0.5f, 0.5f, 3, 1, 1 },
    };

    /// <summary>
    /// Each expected volume is the start plus its steps times dt, held within 0 to 1. For a lead
    /// finger held still and a dt of 0.02, waves go from 0.5 to 0.49 and main from 0.5 to 0.48,
    /// while second stays. The rows at the floors and at silence expect no step at all, where the
    /// same kind of finger would otherwise lower the volume.
    /// </summary>
    [Theory]
    [MemberData(nameof(Steps))]
    public void Each_fingers_speed_moves_the_volumes_by_its_step(string what, int index, float speed, float waves, float main, float second,
        float wavesSteps, float mainSteps, float secondSteps)
    {
        using var scene = new TouchMusicScene();
        var s = scene.Sounds!;
        (s.sequencerWavesAudio!.Volume, s.mainSequencerAudio!.Volume, s.secondSequencerAudio!.Volume) = (waves, main, second);

        s.adjustSoundsPerFinger(TouchMusicScene.Finger(index, 400, 300, speed));

        var dt = scene.Dt;
        Assert.True(dt > 0, what);
        Assert.Equal(Math.Clamp(waves + wavesSteps * dt, 0, 1), s.sequencerWavesAudio.Volume, 5);
        Assert.Equal(Math.Clamp(main + mainSteps * dt, 0, 1), s.mainSequencerAudio.Volume, 5);
        Assert.Equal(Math.Clamp(second + secondSteps * dt, 0, 1), s.secondSequencerAudio.Volume, 5);
        // The rows use the indexes -1 and -2 too, so the speeds must be kept under keys that may
        // be negative.
        Assert.Equal(speed, s.velocityPerFinger[index], 5);
    }

    [Fact]
    public void A_fast_drag_swells_the_waves_to_full_within_a_third_of_a_second_and_rest_brings_them_back_to_the_floor()
    {
        using var scene = new TouchMusicScene();
        var waves = scene.Sounds!.sequencerWavesAudio!;
        waves.Volume = 0.1f;
        // The rise from 0.1 to 1 needs 0.9 ÷ 3 = 0.3 seconds of dt, so twenty calls are enough
        // from a dt of 0.015 upwards; the clamp gives exactly 1.
        for (var i = 0; i < 20; i++) scene.Sounds.adjustSoundsPerFinger(TouchMusicScene.Finger(0, 400, 300, 5));
        Assert.Equal(1, waves.Volume);

        // Falling at half a unit per second, the volume needs 1.8 seconds of dt to reach the
        // floor. The last step may land slightly under 0.1, by at most half a dt, which is why the
        // range below starts at 0.09.
        for (var i = 0; i < 200; i++) scene.Sounds.adjustSoundsPerFinger(TouchMusicScene.Finger(0, 400, 300));
        Assert.InRange(waves.Volume, 0.09f, 0.1f);
    }

    [Theory]
    [InlineData(0, false, false, false)]
    [InlineData(1, true, true, false)]
    [InlineData(2, true, true, true)]
    [InlineData(3, true, true, true)]
    public void The_count_of_fingers_chooses_the_sequencers_that_play(int fingers, bool accompaniment, bool melody, bool second)
    {
        using var scene = new TouchMusicScene();
        var s = scene.Sounds!;
        // A value other than 5, so that the reset made with no fingers can be told from a timer
        // left alone.
        s.timeBetweenTunes2 = 1;

        s.adjustSounds(fingers);

        var g = s.sequenceGenerator!;
        Assert.Equal((accompaniment, melody, second), (g.sequencer!.Enabled, g.melody!.Enabled, g.second!.Enabled));
        Assert.Equal(fingers == 0 ? 5 : 1, s.timeBetweenTunes2);
        Assert.True(s.ambientMusic!.Enabled);
    }

    [Fact]
    public void The_visualizer_stops_the_touch_music_and_the_ambient_music_once_and_shows_the_sound_input()
    {
        using var scene = new TouchMusicScene();
        var s = scene.Sounds!;
        // Created inactive, so that finding it active later proves that the visualizer switched it
        // on.
        var peer = scene.Game.Scene.CreateObject("AudioPeer");
        peer.SetActive(false);
        s.audioPeer = peer;
        // Starts the sequencers first; without this, finding them stopped under the visualizer
        // would prove nothing.
        s.adjustSounds(2);
        var ambient = s.ambientMusic!.GetComponent<Instrument>()!.audio!;
        Assert.False(ambient.Mute);

        SetVisualizer(scene, true);
        s.adjustSounds(2);

        var g = s.sequenceGenerator!;
        Assert.False(g.sequencer!.Enabled || g.melody!.Enabled || g.second!.Enabled);
        Assert.False(s.ambientMusic.Enabled);
        Assert.True(ambient.Mute);
        Assert.True(peer.ActiveSelf);

        // Touches neither start the sequencers again nor play the splash note.
        s.adjustSounds(1);
        s.playSplashNote();
        Assert.False(g.sequencer.Enabled);
        Assert.Equal(0, s.sequencerBaseExp!.PendingNotes);

        // Switching the visualizer off does not need a new scene: the next adjustSounds with a
        // finger brings back both the ambient music and the sequencer.
        SetVisualizer(scene, false);
        s.adjustSounds(1);
        Assert.True(s.ambientMusic.Enabled);
        Assert.False(peer.ActiveSelf);
        Assert.True(g.sequencer.Enabled);
    }

    /// <summary>
    /// Changes the switch in the settings JSON first and then saves, so that the save already
    /// carries the new value. The tests call adjustSounds afterwards and look at the effect only
    /// then.
    /// </summary>
    static void SetVisualizer(TouchMusicScene scene, bool on)
    {
        var settings = scene.Sim.Settings!;
        settings.settingsObj["sections"]["Music"]["Visualizer"]["current"] = on;
        settings.saveSettings();
    }

    [Theory]
    [InlineData(1600, 900, 0, -1)]
    [InlineData(1600, 900, 800, 0)]
    [InlineData(1600, 900, 1600, 1)]
    // In portrait the pan is measured against the height: the right edge sits at 2W ÷ H − 1.
    [InlineData(900, 1600, 0, -1)]
    [InlineData(900, 1600, 900, 0.125f)]
    [InlineData(900, 1600, 450, -0.4375f)]
    public void The_lead_finger_pans_the_main_synthesizer_and_the_waves(int width, int height, float x, float pan)
    {
        using var scene = new TouchMusicScene(width, height);
        var s = scene.Sounds!;

        // A y of a quarter of the height must arrive as 0.25 in parameter 1. Parameter 0 is x over
        // the width in both orientations, unlike the pan: at x 450 on a 900 by 1600 screen it is
        // 0.5, while the pan is 2 × 450 ÷ 1600 − 1 = -0.4375.
        s.adjustSoundsPerFinger(TouchMusicScene.Finger(0, x, height / 4f));

        Assert.Equal(pan, s.mainSequencerAudio!.Pan, 5);
        Assert.Equal(pan, s.sequencerWavesAudio!.Pan, 5);
        Assert.Equal(Math.Min(1, x / width), s.mainSequencer!.GetParameter(0), 5);
        Assert.Equal(0.25f, s.mainSequencer.GetParameter(1), 5);
        Assert.Equal(pan, Sounds.Pan(x, width, height, width > height), 5);
    }

    [Fact]
    public void The_second_finger_steers_only_the_second_synthesizer()
    {
        using var scene = new TouchMusicScene(1000, 500);
        var s = scene.Sounds!;
        // An unusual pan, so that any write to the main voice by the second finger would show.
        s.mainSequencerAudio!.Pan = 0.3f;

        s.adjustSoundsPerFinger(TouchMusicScene.Finger(1, 250, 400));

        // The position as shares of the screen: 250 ÷ 1000 and 400 ÷ 500.
        Assert.Equal((0.25f, 0.8f), (s.secondSequencer!.GetParameter(0), s.secondSequencer.GetParameter(1)));
        Assert.Equal(0.3f, s.mainSequencerAudio.Pan);
        Assert.Equal(0.5f, s.mainSequencer!.GetParameter(0));
    }

    /// <summary>
    /// The shift is cut towards zero, neither rounded nor floored: 1.7 gives 1 and -1.7 gives -1.
    /// </summary>
    [Theory]
    [InlineData(1.7, 1)]
    [InlineData(-1.7, -1)]
    [InlineData(2, 2)]
    public void A_moving_touch_after_a_quiet_screen_makes_a_melody_at_once_in_the_octave_shift(double shift, int octaves)
    {
        using var scene = new TouchMusicScene(sections: s => s["Music"]["Octave shift"]["current"]["value"] = new JsonNumber(shift));
        var s = scene.Sounds!;
        s.adjustSounds(0);
        // Set after adjustSounds(0), which puts the timer back to 5; in the other order the value
        // just past five seconds would be lost.
        s.timeBetweenTunes2 = 5.01f;

        s.adjustSoundsPerFinger(TouchMusicScene.Finger(0, 400, 300, 2));

        Assert.Equal(octaves, s.sequenceGenerator!.octaveShift);
        Assert.Equal(0, s.timeBetweenTunes2);
        // The unshifted notes span 24 to 46 and each octave adds 12, so a shift of -1 allows 12 to
        // 34 and a shift of 2 allows 48 to 70.
        Assert.All(s.sequenceGenerator.sequencer!.Notes, n => Assert.InRange(n.Note, 24 + 12 * octaves, 46 + 12 * octaves));
        // Copied into a list of its own, so that the comparison at the end is with the notes as
        // they were, even if the sequencer's own list changes.
        var first = s.sequenceGenerator.melody!.Notes.ToList();

        // Within the five seconds only a second finger on an empty second voice makes a new one.
        s.adjustSoundsPerFinger(TouchMusicScene.Finger(0, 420, 300, 2));
        s.adjustSoundsPerFinger(TouchMusicScene.Finger(1, 420, 300, 2));
        Assert.Equal(first, s.sequenceGenerator.melody.Notes);
    }

    [Fact]
    public void A_held_finger_makes_no_melody()
    {
        using var scene = new TouchMusicScene();
        var s = scene.Sounds!;

        s.adjustSoundsPerFinger(TouchMusicScene.Finger(0, 400, 300));

        Assert.False(s.sequenceGenerator!.melody!.HoldsAnyNotes);
        // Making a melody sets the timer to 0, so an unchanged 5 confirms that none was made.
        Assert.Equal(5, s.timeBetweenTunes2);
    }

    [Fact]
    public void Dragging_through_the_app_makes_the_melody_and_starts_the_sequencers()
    {
        using var scene = new TouchMusicScene();
        var g = scene.Sounds!.sequenceGenerator!;
        scene.Frames(1, new InputEvent(InputEventType.Down, 0, 300, 300, Kind: PointerKind.Touch));
        // Twenty pixels in each frame keep the finger moving, since a finger at rest makes no
        // melody.
        for (var i = 1; i <= 10; i++) scene.Frames(1, new InputEvent(InputEventType.Move, 0, 300 + 20 * i, 300, Kind: PointerKind.Touch));

        Assert.True(g.melody!.HoldsAnyNotes);
        Assert.True(g.sequencer!.Enabled && g.melody.Enabled);
        Assert.False(g.second!.Enabled);
        // Three times the frame's dt per fixed step from the floor of 0.1.
        Assert.InRange(scene.Sounds.sequencerWavesAudio!.Volume, 0.4f, 0.6f);

        // With the only finger lifted the count falls to zero, which must stop the sequencers
        // within three frames.
        scene.Frames(3, new InputEvent(InputEventType.Up, 0, 500, 300, Kind: PointerKind.Touch));
        Assert.False(g.sequencer.Enabled || g.melody.Enabled);
    }

    [Fact]
    public void The_autopilots_strokes_play_the_music_while_nobody_touches()
    {
        using var scene = new TouchMusicScene(sections: s => s["Autopilot"]["Enabled"]["current"] = new JsonBool(true));
        var g = scene.Sounds!.sequenceGenerator!;
        var played = false;
        // Looks after every frame and stops at the first success: the sequencer may run only
        // during a stroke, so a single look after 600 frames could fall between two.
        for (var i = 0; i < 600 && !played; i++)
        {
            scene.Frames(1);
            played = g.sequencer!.Enabled && g.melody!.HoldsAnyNotes;
        }

        Assert.True(played);
    }

    [Fact]
    public void The_ambient_music_rests_while_the_app_is_hidden()
    {
        using var scene = new TouchMusicScene();
        var ambient = scene.Sounds!.ambientMusic!.GetComponent<Instrument>()!.audio!;

        // No frame runs between the pause and the check, so the host's pause itself has to mute
        // the source.
        scene.Game.Host.SetPaused(true);
        Assert.True(ambient.Mute);
        scene.Game.Host.SetPaused(false);
        Assert.False(ambient.Mute);
    }

    [Fact]
    public void A_splash_plays_the_deep_note_at_full_volume()
    {
        using var scene = new TouchMusicScene();
        var s = scene.Sounds!;
        // Starts low, so that the full volume below can only come from the splash.
        s.sequencerBaseExpAudio!.Volume = 0.2f;

        scene.Sim.initialSplat(sound: true);

        Assert.Equal(1, s.sequencerBaseExpAudio.Volume);
        // One note for each splash of the tap.
        Assert.True(s.sequencerBaseExp!.PendingNotes > 0);
    }

    [Theory]
    [InlineData("Pad", "Piano", "pad1", "piano", "Pad", "Piano")]
    [InlineData("Strings", "Water drops", "pad2", "waterdrops", "Strings", "Water drops")]
    public void The_instrument_choice_routes_each_synthesizer_to_its_group_and_voice(string first, string second, string firstGroup, string secondGroup,
        string firstVoice, string secondVoice)
    {
        // The names go into the settings before the game is built, so this covers the routing at
        // start; the group and the voice are checked apart because their names differ, as with
        // "waterdrops" and "Water drops".
        using var scene = new TouchMusicScene(sections: s =>
        {
            s["Music"]["1st instrument"]["current"]["name"] = new JsonString(first);
            s["Music"]["2nd instrument"]["current"]["name"] = new JsonString(second);
        });
        var s = scene.Sounds!;

        Assert.Equal(firstGroup, s.mainSequencerAudio!.Output!.Name);
        Assert.Equal(secondGroup, s.secondSequencerAudio!.Output!.Name);
        Assert.Equal(firstVoice, s.mainSequencer!.Patch.Name);
        Assert.Equal(secondVoice, s.secondSequencer!.Patch.Name);
    }

    [Fact]
    public void A_saved_instrument_choice_routes_at_once()
    {
        using var scene = new TouchMusicScene();
        var settings = scene.Sim.Settings!;
        settings.settingsObj["sections"]["Music"]["1st instrument"]["current"]["name"] = new JsonString("Strings");

        // The save alone must trigger the routing, as no frame runs before the check.
        settings.saveSettings();

        Assert.Equal(("pad2", "Strings"), (scene.Sounds!.mainSequencerAudio!.Output!.Name, scene.Sounds.mainSequencer!.Patch.Name));
    }

    [Fact]
    public void Waves_only_mutes_the_melody_and_the_second_voice_and_nothing_else()
    {
        using var scene = new TouchMusicScene();
        var s = scene.Sounds!;

        Sounds.muteSequencers(scene.Game.Host, true);
        Assert.True(s.mainSequencerAudio!.Mute && s.secondSequencerAudio!.Mute);
        Assert.False(s.sequencerWavesAudio!.Mute || s.sequencerBaseExpAudio!.Mute);

        Sounds.muteSequencers(scene.Game.Host, false);
        Assert.False(s.mainSequencerAudio.Mute || s.secondSequencerAudio.Mute);
    }

    [Fact]
    public void Waves_only_stored_on_mutes_from_the_start()
    {
        // Nothing here calls muteSequencers: the stored switch must have taken effect by the end
        // of the scene's first frame.
        using var scene = new TouchMusicScene(sections: s => s["Music"]["Waves only"]["current"] = new JsonBool(true));

        Assert.True(scene.Sounds!.mainSequencerAudio!.Mute && scene.Sounds.secondSequencerAudio!.Mute);
    }

    [Fact]
    public void The_tempo_follows_the_setting_every_fixed_step()
    {
        using var scene = new TouchMusicScene(sections: s => s["Music"]["Tempo"]["current"] = new JsonNumber(137));

        // The frames carry the stored tempo to the clock; the test itself neither saves nor sets
        // it.
        scene.Frames(3);

        Assert.Equal(137, scene.Sounds!.audioClock!.BeatsPerMinute);
    }

    [Fact]
    public void The_wallpaper_has_no_touch_music()
    {
        using var scene = new TouchMusicScene(reduced: true);
        scene.Frames(5, new InputEvent(InputEventType.Down, 0, 300, 300, Kind: PointerKind.Touch));

        Assert.Null(scene.Sounds);
        // Inactive objects are searched too, so the object must be absent and not merely switched
        // off.
        Assert.Null(scene.Game.Host.Find("SequencerMeldoy", includeInactive: true));
    }
}
