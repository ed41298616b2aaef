using System.Collections;
using System.Globalization;
using Veloria.Audio.Mixing;
using Veloria.Engine;
using Veloria.Menu.Toolkit;
using Veloria.Platform;
using Veloria.Settings;
using Veloria.Storage;
using Veloria.UserInterface;

namespace Veloria.Recording;

/// <summary>
/// Records what the screen shows, with sound, into an MP4 video in the person's videos folder. The record button
/// toggles it: idle → recording → stopping → idle, and presses while stopping are ignored. Pictures come from the
/// result image without stalling a frame; their times come from a real-time clock made at each start, so a slow
/// frame lasts as long in the video as it did on screen and the sound stays in step.
/// </summary>
public sealed partial class Recorder : Component, IRecorderState, IResultImageReader
{
    public const string ObjectName = "Recorder";
    public const string FilePrefix = "Veloria ";

    /// <summary>Longest wait for the encoder when the app quits during a recording.</summary>
    public static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(30);

    public bool isRecording { get; private set; }
    public bool isStopping { get; private set; }
    public bool recordingMicBool;
    public IRealtimeClock? clock;
    public IVideoRecording? recorder;

    /// <summary>The result image's feed into <see cref="recorder"/>; null while nothing is recorded.</summary>
    public IDisposable? textureInput;

    public NavierStokesSettings? Settings;

    /// <summary>The indicator on the record button ("RecBtn"), blinking while a recording runs.</summary>
    public Blinking? recBtn;

    /// <summary>Makes each recording's clock; tests give one they can move.</summary>
    public Func<IRealtimeClock> NewClock = () => new RealtimeClock();

    /// <summary>Makes the name of each recording's file.</summary>
    public Func<DateTime> Now = () => DateTime.Now;

    VideoFramePacer? pacer;
    IRecordingAudio? audio;
    string fileName = "";
    Task<string>? saving;

    /// <summary>Where the last recording was saved; null until one was.</summary>
    public string? LastSaved { get; private set; }

    MediaAlbum? Album => Platform.MediaFolders is { } folders ? new MediaAlbum(folders.Videos) : null;

    // A recording started before the first frame (a press as the scene came up) is a real one and keeps its state.
    protected internal override void Start()
    {
        if (recorder != null || saving != null) return;
        isRecording = false;
        isStopping = false;
    }

    /// <summary>Bound to the record button: starts a recording, or stops the running one; ignored while stopping.</summary>
    public void StartRecording()
    {
        if (isRecording)
        {
            if (isStopping) return;
            isStopping = true;
            StartRoutine(StopRecording(failure: null));
            recBtn?.stopBlink();
            return;
        }
        isRecording = true;
        recBtn?.startBlink();
        clock = NewClock();
        if (Begin() is { } refusal)
        {
            Detach();
            recBtn?.stopBlink();
            isRecording = false;
            refusal();
            return;
        }
        Notify("Started recording!", "Recording started successfully.");
    }

    // Null when the recording runs; otherwise what to tell the person.
    Action? Begin()
    {
        var screen = Platform.Screen;
        var size = RecordingFormat.VideoSize(Settings?.settingsObj["sections"] ?? new Json.JsonObject(), screen.Width, screen.Height);
        Log.Info("Height " + size.Height);
        Log.Info("Width " + size.Width);
        if (Album is not { } album || !album.IsWritable())
        {
            Log.Error("Recording not started: the videos folder " + (Album?.Folder ?? "(none here)") + " cannot be written");
            return NoPermission;
        }
        if (Platform.VideoRecorder is not { } encoder || Platform.Gpu == null)
        {
            Log.Error("Recording not started: this platform has no video encoder");
            return NotSaved;
        }
        var tap = RequireComponent<ResultImageTap>();

        audio = Host.FindComponent<IRecordingAudio>(includeInactive: true);
        recordingMicBool = Platform.Preferences.GetInt("mic") != 0;
        var microphone = recordingMicBool ? audio?.MicrophoneFormat : null;
        if (recordingMicBool && microphone == null) Log.Error("Recording with silence: the microphone is not open");
        var (rate, channels) = microphone ?? (Host.Audio?.SampleRate ?? AudioEngine.DefaultSampleRate, 2);

        var stamp = Now().ToString("yyyy-MM-dd HH.mm.ss", CultureInfo.InvariantCulture);
        fileName = FilePrefix + stamp + ".mp4";
        var partialPath = Path.Combine(album.Folder, TempNames.For(fileName, TempNames.Recording));
        var result = tap.Result is { } image ? (image.Width, image.Height) : ((int, int)?)null;
        var format = RecordingFormat.Of(size, rate, channels, result);
        recorder = encoder.Start(format, partialPath, clock!, out var error);
        if (recorder == null)
        {
            Log.Error("Recording not started: " + OneLine(error));
            return NotSaved;
        }
        pacer = new VideoFramePacer(format.FrameRate);
        textureInput = tap.Attach(this, format.PictureSize.Width, format.PictureSize.Height, format.Pixels);
        if (microphone != null) audio!.RecordMicrophone(recorder.Sound, clock);
        else if (Host.Audio is { } mixer) mixer.Recording = recorder.Sound;
        var pictures = format.Pixels == VideoPixels.Yuv420 ? $" (pictures {format.PictureSize.Width}x{format.PictureSize.Height} in yuv420p, scaled by the encoder)" : "";
        Log.Info($"Recording {size.Width}x{size.Height}{pictures} at {format.FrameRate} fps, sound {rate} Hz x {channels} from the {(recordingMicBool ? "microphone" : Host.Audio?.RecordedInstead != null ? "desktop" : "app")}");
        return null;
    }

    protected internal override void Update()
    {
        if (!isRecording || isStopping || recorder?.Failure is not { } failure) return;
        isStopping = true;
        recBtn?.stopBlink();
        StartRoutine(StopRecording(failure));
    }

    public bool WantsImage(out double time)
    {
        time = clock?.Now ?? 0;
        if (!isRecording || isStopping || pacer == null || !pacer.IsDue(time)) return false;
        pacer.Requested(time);
        return true;
    }

    public void ImageArrived(ReadOnlySpan<byte> picture, int width, int height, double time)
    {
        if (isStopping || recorder == null || pacer == null) return;
        var frames = pacer.FramesFor(time);
        if (frames > 0 && recorder.CommitFrame(picture, frames)) pacer.Written(time);
    }


    static string OneLine(string? text) =>
        string.Join(" | ", (text ?? "no reason given").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}
