using System.Collections;
using Veloria.Engine;
using Veloria.Platform;
using Veloria.UserInterface;

namespace Veloria.Recording;

// The end of a recording: the stop sequence, quitting during one, and what the person is told.
public sealed partial class Recorder
{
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
        Notify("Recording saved!", "Recording saved in your videos folder.");
        Notify(Path.GetFileName(path), "Saved in " + Path.GetDirectoryName(path));
    }

    void NotSaved() => Notify("Recording not saved!", "Failed to save recording!");

    void NoPermission() => Notify("Saving failed", "Veloria may not write into your videos folder. Please check its permissions.");

    void Notify(string title, string text) => Host.Notifications()?.Notify("", title, text);

    // Runs on the saving job's thread, so it does not log; the failure that led here is logged on the main thread.
    static void DeleteQuietly(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
