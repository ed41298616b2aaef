using Veloria.Engine;
using Veloria.Platform;
using Veloria.Recording;
using Veloria.Tests.Fakes;
using Veloria.Tests.Menu;

namespace Veloria.Tests.Capture;

/// <summary>The main scene with a fake encoder, media folders below a temporary folder and a clock the test moves.</summary>
internal sealed class RecordingScene : IDisposable
{
    public RecordingScene(Action<TestPlatform>? prepare = null, Action<Veloria.Json.JsonNode>? document = null)
    {
        Scene = MenuScene.Start(document, prepare, videoRecorder: Encoder, mediaFolders: Media);
        Recorder.NewClock = () => Clock;
        Recorder.Now = () => new DateTime(2026, 12, 25, 3, 4, 5);
    }

    public MenuScene Scene { get; }
    public FakeVideoRecorder Encoder { get; } = new();
    public FakeMediaFolders Media { get; } = new();
    public ManualClock Clock { get; } = new();
    public Recorder Recorder => Scene.Host.Find(Veloria.Recording.Recorder.ObjectName)!.GetComponent<Recorder>()!;
    public Screenshots Screenshots => Scene.Host.Find(Veloria.Recording.Recorder.ObjectName)!.GetComponent<Screenshots>()!;
    public FakeVideoRecording Recording => Encoder.Recordings[^1];
    public (string Title, string Text) LastToast => MenuHandlerTests.LastToast(Scene);
    public IReadOnlyList<string> Toasts
    {
        get
        {
            var toasts = Scene.Host.Find(Veloria.Menu.UINotificationManager.ObjectName)!.GetComponent<Veloria.Menu.Toolkit.NotificationManager>()!;
            return [.. new[] { toasts.Current }.OfType<Veloria.Menu.Toolkit.NotificationManager.Toast>().Concat(toasts.Waiting).Select(t => t.Title)];
        }
    }

    /// <summary>Frames of 1/60 s; the recording clock moves with them.</summary>
    public RecordingScene Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Scene.Frame();
            Clock.Now += MenuScene.FrameSeconds;
        }
        return this;
    }

    /// <summary>Frames until the condition holds; work on worker threads (saving, moving files) takes real time.</summary>
    public RecordingScene FramesUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the scene never got there");
            Frames(1);
            Thread.Sleep(1);
        }
        return this;
    }

    public void Dispose()
    {
        Scene.Dispose();
        Media.Dispose();
    }
}

internal sealed class ManualClock : IRealtimeClock
{
    public double Now { get; set; }
}

/// <summary>The microphone side as the audio source manager offers it: what the recorder handed over, in order.</summary>
internal sealed class FakeRecordingAudio : Component, IRecordingAudio
{
    public (int SampleRate, int Channels)? MicrophoneFormat { get; set; } = (44100, 1);
    public List<string> HandOffs { get; } = [];
    public Func<string>? Witness;

    public void RecordMicrophone(IRecordedSound? sound, IRealtimeClock? clock) => HandOffs.Add((sound == null ? "off" : "on") + Witness?.Invoke());
}
