using System.Collections;
using Veloria.Engine;
using Veloria.Platform;
using Veloria.Storage;
using Veloria.UserInterface;

namespace Veloria.Audio.Library;

/// <summary>
/// The music file loader on the main camera: lets the user pick a music file, copies it into the data folder
/// as "song." with its extension (one copy per type) and hands the copy to the music library.
/// </summary>
public sealed class Files : Component
{
    public const string PickerTitle = "Choose a music file";

    /// <summary>The music files the app plays, by extension.</summary>
    public static readonly string[] MusicFileTypes = ["mp3", "wav", "ogg"];

    /// <summary>The types the picker offers, in this order; ready before the start-up restore may need them.</summary>
    public List<string> allowedFileTypes = [.. MusicFileTypes];

    public iOSMusic? music;

    IPreferences Preferences => Platform.Preferences;
    iOSMusic Music => music ??= RequireComponent<iOSMusic>();

    /// <summary>The menu command "Load file".</summary>
    public void loadFileFromFiles()
    {
        if (RefusedWhileRecording()) return;
        if (Preferences.GetInt(AudioKeys.HintFormatsSeen) != 1)
        {
            Host.Dialogs()?.musicFormatHint();
            Preferences.SetInt(AudioKeys.HintFormatsSeen, 1);
            return;
        }
        Log.Info("Loading file");
        if (Platform.Media is not { } media)
        {
            Log.Error("No file picker on this platform");
            MusicNotices.Notify(Host, MusicNotices.NoPickerTitle, MusicNotices.NoPickerText);
            return;
        }
        // A desktop asks for no permission to read the user's files.
        Log.Info("Permission result: Granted");
        media.PickFile(PickerTitle, allowedFileTypes, onPicked);
    }

    /// <summary>
    /// A music file handed over without the picker (dropped on the window): loaded as a picked one, and
    /// <paramref name="accepted"/> runs once it proved playable and was copied, before it plays.
    /// </summary>
    public void loadFile(string path, Action accepted)
    {
        if (RefusedWhileRecording()) return;
        Preferences.SetInt(AudioKeys.LoadedFromItunes, 0);
        loadFromPath(path, accepted);
    }

    bool RefusedWhileRecording()
    {
        if (!(Host.Recorder()?.isRecording ?? false)) return false;
        Host.Dialogs()?.warningRecording();
        return true;
    }

    /// <summary>The picker's answer: a path, or null when the user cancelled.</summary>
    public void onPicked(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            Log.Info("Operation cancelled");
            return;
        }
        Preferences.SetInt(AudioKeys.LoadedFromItunes, 0);
        loadFromPath(path);
    }

    /// <summary>Copies the file at <paramref name="path"/> into the data folder (unless the start-up restore passed the copy itself) and plays it.</summary>
    public void loadFromPath(string path, Action? accepted = null)
    {
        Log.Info("Picked file: " + path);
        var extension = Extension(path);
        var target = Platform.Folders.PersistentDataPath + "/song." + extension;
        Log.Info("Copy to new path: " + target);
        MusicNotices.ShowLoading(Host);
        if (Preferences.GetInt(AudioKeys.LoadOnStart) == 1)
        {
            Preferences.SetInt(AudioKeys.LoadOnStart, 0);
            Play(target);
            return;
        }
        StartRoutine(copyAndPlay(path, extension, target, accepted));
    }

    IEnumerator copyAndPlay(string path, string extension, string target, Action? accepted = null)
    {
        // A file that will not play never replaces the copy that does.
        var why = allowedFileTypes.Contains(extension) ? Unplayable(path) : "Not a music file type: \"" + extension + "\"";
        if (why != null)
        {
            Log.Error(why);
            Log.Info("Couldn't find a valid AudioClip :(");
            MusicNotices.HideLoading(Host);
            MusicNotices.Notify(Host, MusicNotices.NotPlayableTitle, MusicNotices.NotPlayableText);
            yield break;
        }
        // The copy runs beside the frames; a large file never stalls them.
        var copy = Task.Run(() => AtomicFile.Copy(path, target, IAudioClipLoader.MaxFileBytes));
        yield return new WaitUntil(() => copy.IsCompleted);
        if (copy.Exception?.InnerException is { } failure)
        {
            Log.Error("Copy failed: " + failure.Message);
            MusicNotices.HideLoading(Host);
            MusicNotices.Notify(Host, MusicNotices.NotCopiedTitle, MusicNotices.NotCopiedText);
            yield break;
        }
        Preferences.SetString(AudioKeys.ClipPath, "/song." + extension);
        accepted?.Invoke();
        Play(target);
    }

    void Play(string target)
    {
        Preferences.SetInt(AudioKeys.LoadedFromItunes, 0);
        Log.Info("Loading with iOSMusic");
        Music.loadAudioFromPath(target);
    }

    /// <summary>Why the file cannot be played, or null when it can.</summary>
    string? Unplayable(string path)
    {
        if (Host.Audio is not { } audio) return "the app has no sound";
        using var clip = audio.Clips.OpenFile(path, out var error);
        return clip != null ? null : error ?? "unknown error";
    }

    /// <summary>
    /// The type of the picked file: the text after the last "." of its name, in lower case. Only the file's name
    /// counts, so a folder with a dot in its name can never put the copy anywhere but beside the others.
    /// </summary>
    public static string Extension(string path)
    {
        var name = Path.GetFileName(path);
        var dot = name.LastIndexOf('.');
        return dot < 0 ? "" : name[(dot + 1)..].ToLowerInvariant();
    }
}
