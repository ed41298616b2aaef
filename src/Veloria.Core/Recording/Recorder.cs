using System.Collections;
using System.Globalization;
using Veloria.Audio.Mixing;
using Veloria.Engine;
using Veloria.Menu;
using Veloria.Platform;
using Veloria.Settings;

namespace Veloria.Recording;

/// <summary>
/// Records what the screen shows, with sound, into an MP4 video in the person's videos folder. The record button
/// toggles it: idle → recording → stopping → idle, and presses while stopping are ignored. Pictures come from the
/// result image without stalling a frame; their times come from a real-time clock made at each start, so a slow
/// frame lasts as long in the video as it did on screen and the sound stays in step.
/// </summary>
public sealed class Recorder : Component, IRecorderState, IResultImageReader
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
        if (Platform.VideoRecorder is not { } encoder || Platform.Gpu == null || GetComponent<ResultImageTap>() is not { } tap)
        {
            Log.Error("Recording not started: this platform has no video encoder");
            return NotSaved;
        }

        audio = Host.FindComponent<IRecordingAudio>(includeInactive: true);
        recordingMicBool = Platform.Preferences.GetInt("mic") != 0;
        var microphone = recordingMicBool ? audio?.MicrophoneFormat : null;
        if (recordingMicBool && microphone == null) Log.Error("Recording with silence: the microphone is not open");
        var (rate, channels) = microphone ?? (Host.Audio?.SampleRate ?? AudioEngine.DefaultSampleRate, 2);

        var stamp = Now().ToString("yyyy-MM-dd HH.mm.ss", CultureInfo.InvariantCulture);
        fileName = FilePrefix + stamp + ".mp4";
        var partialPath = Path.Combine(album.Folder, "." + fileName + "." + Guid.NewGuid().ToString("N")[..8] + ".part");
        var format = RecordingFormat.Of(size, rate, channels);
        recorder = encoder.Start(format, partialPath, clock!, out var error);
        if (recorder == null)
        {
            Log.Error("Recording not started: " + OneLine(error));
            return NotSaved;
        }
        pacer = new VideoFramePacer(format.FrameRate);
        textureInput = tap.Attach(this, size.Width, size.Height);
        if (microphone != null) audio!.RecordMicrophone(recorder.Sound, clock);
        else if (Host.Audio is { } mixer) mixer.Recording = recorder.Sound;
        Log.Info($"Recording {size.Width}x{size.Height} at {format.FrameRate} fps, sound {rate} Hz x {channels} from the {(recordingMicBool ? "microphone" : "app")}");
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

    public void ImageArrived(ReadOnlySpan<byte> rgba, int width, int height, double time)
    {
        if (isStopping || recorder == null || pacer == null) return;
        var frames = pacer.FramesFor(time);
        if (frames > 0 && recorder.CommitFrame(rgba, frames)) pacer.Written(time);
    }

    /// <summary>The stop sequence: no more pictures or sound, the file finished and moved into the videos folder.</summary>
    public IEnumerator StopRecording(string? failure)
    {
        var recording = recorder;
        Detach();
        if (recording == null)
        {
            EndStop();
            yield break;
        }
        var job = saving = Save(recording, failure);
        yield return new WaitUntil(() => job.IsCompleted);
        Log.Info($"Recording ended: {pacer?.FramesWritten ?? 0} frames, {recording.DroppedFrames} pictures dropped while the encoder was behind");
        Ended(job);
    }

    // Finishing and moving run off the main thread as one job, which quitting can wait for too.
    Task<string> Save(IVideoRecording recording, string? failure)
    {
        var finishing = recording.FinishAsync();
        var album = Album;
        var name = fileName;
        return Task.Run(async () =>
        {
            var finished = await finishing.ConfigureAwait(false);
            if (failure != null || album == null || !album.IsWritable())
            {
                DeleteQuietly(finished);
                if (failure != null) throw new IOException(failure);
                throw new UnauthorizedAccessException("the videos folder " + album?.Folder + " cannot be written");
            }
            return album.MoveIn(finished, name);
        });
    }

    void Ended(Task<string> job)
    {
        saving = null;
        EndStop();
        if (job.IsCompletedSuccessfully)
        {
            Saved(job.Result);
            return;
        }
        var error = job.Exception?.InnerException;
        Log.Error("Recording not saved: " + OneLine(error?.Message));
        if (error is UnauthorizedAccessException) NoPermission();
        else NotSaved();
    }

    // The app ends: the file is finished before it does, so a recording is never lost by quitting.
    protected internal override void OnApplicationQuit()
    {
        if (recorder is { } recording)
        {
            Detach();
            saving = Save(recording, recording.Failure);
        }
        if (saving is not { } job) return;
        Log.Info("Finishing the recording before quitting");
        try
        {
            if (!job.Wait(QuitWait)) Log.Error("Recording not saved at quitting: the encoder did not finish within " + QuitWait.TotalSeconds + " s");
        }
        catch (AggregateException) { }
        if (job.IsCompleted) Ended(job);
    }

    // Pictures and sound stop here, before the encoder finishes: a late microphone block is refused by the closed sound.
    void Detach()
    {
        textureInput?.Dispose();
        textureInput = null;
        if (recordingMicBool) audio?.RecordMicrophone(null, null);
        else if (Host.Audio is { } mixer && ReferenceEquals(mixer.Recording, recorder?.Sound)) mixer.Recording = null;
        recorder?.Sound.Close();
        recorder = null;
    }

    void EndStop()
    {
        isRecording = false;
        isStopping = false;
        recBtn?.stopBlink();
    }

    void Saved(string path)
    {
        LastSaved = path;
        Log.Info("Recording saved to " + path);
        Notify("Recording saved!", "Recording saved in your media library! Check permissions, if it was not saved.");
        Notify(Path.GetFileName(path), "Saved in " + Path.GetDirectoryName(path));
    }

    void NotSaved() => Notify("Recording not saved!", "Failed to save recording!");

    void NoPermission() => Notify("Saving failed", "No permission to save to gallery. Please allow Veloria in your phone settings to access media library.");

    void Notify(string title, string text) => UINotificationManager.Find(Host)?.Notify("", title, text);

    // Runs on the saving job's thread, so it does not log; the failure that led here is logged on the main thread.
    static void DeleteQuietly(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static string OneLine(string? text) =>
        string.Join(" | ", (text ?? "no reason given").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}
