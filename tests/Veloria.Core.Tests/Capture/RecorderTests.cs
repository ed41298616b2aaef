/*
 * Drives the Recorder component through starting, stopping, failing and quitting, with a fake
 * encoder in place of ffmpeg. Most tests build a RecordingScene, press StartRecording, run frames
 * and then let the fake recording end through Complete. The same method both starts and stops, so
 * the meaning of a press depends on the recorder's state. Between the second press and Complete
 * the recorder is stopping, and the scene needs further frames before it returns to idle.
 */
using Veloria.Menu;
using Veloria.Menu.Toolkit;
using Veloria.Recording;
using Veloria.Tests.Fakes;
using Veloria.TestSupport;

namespace Veloria.Tests.Capture;

public sealed class RecorderTests
{
    [Fact]
    public void The_button_starts_stops_and_ignores_presses_while_stopping()
    {
        using var scene = new RecordingScene();
        var recorder = scene.Recorder;

        // First of three presses of the same method: this one starts, the next asks for the stop,
        // and the third comes while stopping and must do nothing.
        recorder.StartRecording();
        Assert.True(recorder.isRecording);
        Assert.Equal(("Started recording!", "Recording started successfully."), scene.LastToast);
        Assert.True(recorder.recBtn!.isBlinking);
        Assert.Equal((1920, 1080, 30), (scene.Recording.Format.Width, scene.Recording.Format.Height, scene.Recording.Format.FrameRate));
        scene.Frames(30);
        // Half a second at 30 frames a second, less the copy still on its way.
        Assert.InRange(scene.Recording.Frames.Count, 13, 15);

        // The stop only asks the encoder to finish. The recorder stays in isStopping until the
        // fake calls Complete, and the sound must already be closed when the finish is asked for,
        // or samples could arrive in a file being completed.
        recorder.StartRecording();
        Assert.True(recorder.isStopping);
        Assert.True(scene.Recording.FinishAsked);
        Assert.True(scene.Recording.SoundClosedAtFinish);
        Assert.False(recorder.recBtn.isBlinking);
        recorder.StartRecording();
        scene.Frames(5);
        // A third press taken for a start would have added a second recording here.
        Assert.Single(scene.Encoder.Recordings);
        Assert.True(recorder.isStopping);

        scene.Recording.Complete();
        // Complete alone does not make the recorder idle: the file still has to reach the videos
        // folder, so frames run until the recorder has noticed.
        scene.FramesUntil(() => !recorder.isRecording);
        Assert.False(recorder.isStopping);
        // The name comes from the time RecordingScene fixes, 3:04:05 on 25 December 2026, so it
        // can be compared exactly.
        var saved = Path.Combine(scene.Media.Videos, "Veloria 2026-12-25 03.04.05.mp4");
        Assert.Equal(saved, recorder.LastSaved);
        Assert.Equal([saved], Directory.GetFiles(scene.Media.Videos));
        // Toasts lists titles, the one on display before those waiting; the file name is therefore
        // the title of a second toast, not the text of the first.
        Assert.Equal(["Recording saved!", "Veloria 2026-12-25 03.04.05.mp4"], scene.Toasts.TakeLast(2));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Quitting_while_recording_or_stopping_finishes_the_file_first(bool stopping)
    {
        using var scene = new RecordingScene();
        scene.Recorder.StartRecording();
        scene.Frames(3);
        // With the second press the shutdown meets a recorder that is already stopping; without
        // it, one still recording.
        if (stopping) scene.Recorder.StartRecording();
        // The encoder is done by the time the recorder waits for it.
        scene.Recording.Complete();

        // No frame runs after this call, so the file must be in the videos folder by the time
        // Shutdown returns.
        scene.Scene.Host.Shutdown();

        Assert.Equal([Path.Combine(scene.Media.Videos, "Veloria 2026-12-25 03.04.05.mp4")], Directory.GetFiles(scene.Media.Videos));
        Assert.False(scene.Recorder.isRecording);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_scripted_press_works_the_button_only_while_it_is_shown(bool shown)
    {
        // The document decides whether the button is shown before the scene starts. The hidden
        // case must leave the recorder idle and log why the press was skipped.
        using var scene = new RecordingScene(document: d => d["sections"]["Others"]["Record button"]["current"] = shown);
        scene.Scene.Play(new MenuScriptEvent(MenuScriptEvent.Record));
        Assert.Equal(shown, scene.Recorder.isRecording);
        Assert.Equal(!shown, scene.Scene.Log.Errors.Any(l => l.Contains("\"record\" skipped: the button is hidden")));
    }

    [Fact]
    public void A_press_before_the_first_frame_starts_a_recording_that_lasts()
    {
        var encoder = new FakeVideoRecorder();
        using var media = new FakeMediaFolders();
        var platform = new TestPlatform { Gpu = new FakeGpu(), VideoRecorder = encoder, MediaFolders = media }.WithScreen(1280, 720);
        using var game = new HeadlessGame(platform);
        var recorder = game.Host.Find(Recorder.ObjectName)!.GetComponent<Recorder>()!;

        // No frames have been asked of the game yet when the press comes. Ten frames later the
        // recording must still run, and it must be the only one and have received pictures.
        recorder.StartRecording();
        game.Frames(10);

        Assert.True(recorder.isRecording);
        Assert.NotEmpty(Assert.Single(encoder.Recordings).Frames);
    }

    [Fact]
    public void While_recording_the_menu_refuses_to_switch_to_the_microphone()
    {
        // The preference is set before the scene starts, so that the menu opens on the tab holding
        // the Source selector.
        using var scene = new RecordingScene(fakes => fakes.Preferences.SetString(MenuKeys.SelectedTab, "sound"));
        scene.Recorder.StartRecording();

        var source = Veloria.Tests.Menu.MenuBuildTests.Selector(scene.Scene, "Music", "Source");
        source.Select(source.items.IndexOf("Mic."));

        Assert.Equal("Stop recording first!", scene.LastToast.Title);
        // The toast alone would not prove the refusal: the document must also keep its earlier
        // source.
        Assert.NotEqual("Mic.", scene.Scene.Sections["Music"]["Source"]["current"]["name"].Value);
    }

    [Fact]
    public void Slow_frames_repeat_in_the_video_so_it_lasts_as_long_as_the_recording()
    {
        using var scene = new RecordingScene();
        scene.Recorder.StartRecording();
        for (var i = 0; i < 10; i++)
        {
            // The clock moves after the frame, so the ten frames fall at 0, 0.125 and so on up to
            // 1.125 s.
            scene.Scene.Frame();
            scene.Clock.Now += 0.125;
        }
        // The copy taken at 1 s (the ninth) fills the video up to its 31st frame; the tenth is still on its way.
        Assert.Equal(31, scene.Recording.Frames.Count);
        // A step of 0.125 s covers 3.75 video frames at 30 a second, so a picture fills three or
        // four slots. At 0.125 s the video grows from 1 frame to 4, at 0.25 s from 4 to 8.
        Assert.InRange(scene.Recording.Frames.GroupBy(f => f).Max(g => g.Count()), 3, 4);
    }

    /// <summary>
    /// The first value selects which failure the test stages, the second is the title of the toast
    /// it must end with.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "refused", "Recording not saved!" },
        { "failed while recording", "Recording not saved!" },
        { "failed while finishing", "Recording not saved!" },
        { "videos folder blocked", "Saving failed" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_ends_in_idle_with_a_notification_and_the_encoders_words_in_the_log(string failure, string title)
    {
        using var scene = new RecordingScene();
        var recorder = scene.Recorder;
        // Refusal and a blocked folder have to be in place before the press, because they concern
        // the start; the other two failures are staged once a recording exists.
        if (failure == "refused") scene.Encoder.Refuse = "ffmpeg was not found on PATH";
        if (failure == "videos folder blocked") scene.Media.Block(scene.Media.Videos);

        recorder.StartRecording();
        if (failure == "failed while recording")
        {
            // Setting Failure only marks the recording as broken. The recorder sees it during the
            // next frame and asks for the finish by itself, without a press; Complete then
            // delivers the encoder's words.
            scene.Recording.Failure = "ffmpeg: No space left on device";
            scene.Frames(1);
            Assert.True(scene.Recording.FinishAsked);
            scene.Recording.Complete("ffmpeg: No space left on device");
        }
        if (failure == "failed while finishing")
        {
            recorder.StartRecording();
            scene.Recording.Complete("ffmpeg: Conversion failed!");
        }
        // Where the recording never started the condition may hold at once, and then no frame
        // runs.
        scene.FramesUntil(() => !recorder.isRecording);

        Assert.Equal(title, scene.LastToast.Title);
        Assert.False(recorder.recBtn!.isBlinking);
        Assert.Null(recorder.LastSaved);
        // The last arm stands for the failure while recording; its words are those given to both
        // Failure and Complete.
        var expected = failure switch
        {
            "refused" => "ffmpeg was not found on PATH",
            "videos folder blocked" => "cannot be written",
            "failed while finishing" => "Conversion failed!",
            _ => "No space left on device",
        };
        Assert.Contains(scene.Scene.Log.Errors, line => line.Contains(expected));
    }

    /// <summary>
    /// ffmpeg ends during a recording (killed, say) while the person believes it runs: the button goes back to idle
    /// with the failure, so it shows what the next press will do, and that press starts a new recording.
    /// </summary>
    [Fact]
    public void After_a_failure_the_button_shows_idle_and_the_next_press_starts_a_recording()
    {
        // The scripted press is skipped while the button is hidden, so the document shows it
        // first.
        using var scene = new RecordingScene(document: d => d["sections"]["Others"]["Record button"]["current"] = true);
        var recorder = scene.Recorder;
        var press = new MenuScriptEvent(MenuScriptEvent.Record);
        // The dot over a second of frames: it blinks every half second while a recording runs.
        List<float> Shown() => [.. Enumerable.Range(0, 60).Select(_ => scene.Frames(1).Recorder.recBtn!.GetComponent<Veloria.Menu.Toolkit.UiImage>()!.color.W)];

        scene.Scene.Play(press);
        // Sixty frames of 1/60 s span a second, two half-second blink phases, so a sample with
        // alpha 0 must turn up while recording.
        Assert.Contains(0f, Shown());
        scene.Recording.Failure = "ffmpeg was killed by SIGKILL";
        scene.Frames(1);
        scene.Recording.Complete("ffmpeg was killed by SIGKILL");
        scene.FramesUntil(() => !recorder.isRecording);

        // The same second of samples must now stay fully opaque: a blink left running would show
        // here even if isBlinking said otherwise.
        Assert.All(Shown(), alpha => Assert.Equal(1f, alpha));
        Assert.False(recorder.recBtn!.isBlinking);
        Assert.Equal("Recording not saved!", scene.LastToast.Title);
        Assert.Contains(scene.Scene.Log.Errors, l => l.Contains("Recording not saved: ffmpeg was killed by SIGKILL"));

        scene.Scene.Play(press);
        // Two recordings in the encoder prove that the press started a new one and was not taken
        // as a stop of the failed one.
        Assert.Equal(2, scene.Encoder.Recordings.Count);
        Assert.True(recorder.isRecording && !recorder.isStopping);
        Assert.Equal(("Started recording!", "Recording started successfully."), scene.LastToast);
        Assert.Contains(0f, Shown());
    }

    [Fact]
    public void Microphone_sound_is_handed_over_and_cut_off_before_the_file_is_finished()
    {
        using var scene = new RecordingScene(fakes => fakes.Preferences.SetInt("mic", 1));
        // In place of the scene's audio source manager, whose microphone is not open here.
        scene.Scene.Host.Find(Veloria.Audio.Peer.AudioPeer.ObjectName, includeInactive: true)!.Destroy();
        var audio = scene.Scene.Host.Find(Recorder.ObjectName)!.AddComponent<FakeRecordingAudio>();
        // RecordMicrophone appends this text to its entry, so an "off" that came after the finish
        // request would read "off after finish" and fail the comparison below. The count is
        // checked first because Recording indexes the last element and would throw while the list
        // is empty.
        audio.Witness = () => scene.Encoder.Recordings.Count > 0 && scene.Recording.FinishAsked ? " after finish" : "";

        scene.Recorder.StartRecording();
        Assert.Equal((44100, 1), (scene.Recording.Format.AudioSampleRate, scene.Recording.Format.AudioChannels));
        scene.Frames(3);
        scene.Recorder.StartRecording();

        Assert.Equal(["on", "off"], audio.HandOffs);
        // Even a sound source that still holds the ring cannot add to it once the stop has closed
        // it: the commit is turned down.
        Assert.False(scene.Recording.Sound.Commit(new float[1], 1, 44100));
    }

    [Fact]
    public void The_apps_mix_is_recorded_until_the_stop_and_not_a_block_after()
    {
        using var scene = new RecordingScene();
        using var mixer = new Veloria.Audio.Mixing.AudioEngine(null, null, scene.Scene.Log, 44100);
        // The mixer has to be the host's audio before the press, since the recording's sample rate
        // and channels are settled at the start.
        scene.Scene.Host.Audio = mixer;
        var block = new float[512];

        scene.Recorder.StartRecording();
        Assert.Equal((44100, 2), (scene.Recording.Format.AudioSampleRate, scene.Recording.Format.AudioChannels));
        mixer.Render(block);
        // Available counts single samples, not stereo pairs: a block of 512 floats holds 256 pairs
        // and adds 512.
        Assert.Equal(512, scene.Recording.SoundRing.Available);

        scene.Recorder.StartRecording();
        // The second block is rendered after the stop, so the count must remain at 512 rather than
        // reach 1024.
        mixer.Render(block);
        Assert.Null(mixer.Recording);
        Assert.Equal(512, scene.Recording.SoundRing.Available);
    }
}
