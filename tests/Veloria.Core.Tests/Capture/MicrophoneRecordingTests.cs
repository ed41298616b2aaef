/*
 * Checks that blocks from the microphone reach a running recording in the device's format and stop
 * when it ends, using a fake encoder, fake media folders and a scene that has run long enough to
 * open the microphone.
 */
using Veloria.Audio;
using Veloria.Recording;
using Veloria.Tests.Audio;
using Veloria.Tests.Fakes;

namespace Veloria.Tests.Capture;

public sealed class MicrophoneRecordingTests
{
    [Fact]
    public void Microphone_blocks_go_into_the_recording_at_the_devices_format_and_none_after_the_stop()
    {
        var encoder = new FakeVideoRecorder();
        using var media = new FakeMediaFolders();
        using var scene = SoundScene.Build(prepare: s =>
        {
            s.Preferences.SetInt(AudioKeys.Mic, 1);
            s.Microphones.Names.Add("mic");
        }, videoRecorder: encoder, mediaFolders: media).Seconds(0.3);
        var recorder = scene.Host.Find(Recorder.ObjectName)!.GetComponent<Recorder>()!;

        recorder.StartRecording();
        var recording = Assert.Single(encoder.Recordings);
        Assert.Equal((44100, 1), (recording.Format.AudioSampleRate, recording.Format.AudioChannels));
        Assert.True(scene.Peer.isRecording);
        scene.Microphones.Deliver(new float[256]);
        // The app's own sound (the synthesizer, the clicks) is not in a microphone recording.
        Assert.Null(scene.Audio.Recording);

        // The same call that started the recording now ends it, so the block delivered next must
        // be dropped.
        recorder.StartRecording();
        scene.Microphones.Deliver(new float[256]);

        // Two blocks of 256 samples were delivered, and 256 in the ring means that just the first
        // arrived.
        Assert.Equal(256, recording.SoundRing.Available);
        Assert.False(scene.Peer.isRecording);
        Assert.Null(scene.Peer.recorder);
    }
}
