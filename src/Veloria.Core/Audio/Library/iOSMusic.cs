using System.Collections;
using Veloria.Audio.Loudness;
using Veloria.Audio.Peer;
using Veloria.Engine;
using Veloria.Platform;

namespace Veloria.Audio.Library;

/// <summary>
/// The music library on the main camera: restores the last music before the first frame, loads the built-in
/// songs and opens copied files as streamed clips for the audio source manager.
/// </summary>
public sealed class iOSMusic : Component
{
    public IAudioSource? _audioSource;

    /// <summary>The last clip this component loaded.</summary>
    public IAudioClip? _audioClip;

    public Files? files;
    public AudioPeer? peer;

    IPreferences Preferences => Platform.Preferences;
    // The sound input is built after the camera with the library woke: until then there is none to play into.
    AudioPeer? Peer => peer ??= Host.Find(AudioPeer.ObjectName, includeInactive: true)?.GetComponent<AudioPeer>();

    protected internal override void Start() => init();

    /// <summary>The start-up restore: the last song, the copied file, or the microphone.</summary>
    public void init()
    {
        var path = Preferences.GetString(AudioKeys.ClipPath);
        var mic = Preferences.GetInt(AudioKeys.Mic);
        if (path.Length > 0 && mic == 0 && BuiltInSongs.Names.Contains(path)) loadPresetMusic(path);
        else if (path.Length > 0 && mic == 0 && Preferences.GetInt(AudioKeys.LoadedFromItunes) == 1)
        {
            Log.Info("load from" + path);
            loadAudioFromPath(Platform.Folders.PersistentDataPath + path);
        }
        else if (path.Length == 0 || mic != 0)
        {
            if (mic != 0) Peer?.InvokeinitializeAudioSource(AudioPeer.ReopenDelaySeconds);
            else Peer?.initializeAudioSource();
        }
        else
        {
            Preferences.SetInt(AudioKeys.LoadOnStart, 1);
            (files ?? RequireComponent<Files>()).loadFromPath(Platform.Folders.PersistentDataPath + path);
        }
    }

    /// <summary>Plays one of the built-in songs ("Tropical", "Trance", "PhaseThree").</summary>
    public void loadPresetMusic(string name)
    {
        MusicNotices.ShowLoading(Host);
        Preferences.SetString(AudioKeys.ClipPath, name);
        var clip = Host.Audio is { } audio ? MusicLoudness.OpenSong(audio, Platform.Resources, name, Log, out _) : null;
        if (clip == null)
        {
            Log.Error("The song \"" + name + "\" could not be opened" + (Host.Audio == null ? ": the app has no sound" : ""));
            MusicNotices.HideLoading(Host);
            return;
        }
        Take(clip);
        MusicNotices.HideLoading(Host);
        Log.Info("Playing song using Audio Source!");
        if (Preferences.GetInt(AudioKeys.LoadSongTwice) == 1)
        {
            Preferences.SetInt(AudioKeys.LoadSongTwice, 0);
            Log.Info("Load song second time!");
            loadPresetMusic(Preferences.GetString(AudioKeys.ClipPath));
        }
    }

    /// <summary>Streams the file at <paramref name="path"/> as the music; an earlier load still running is abandoned.</summary>
    public void loadAudioFromPath(string path)
    {
        StopAllRoutines();
        StartRoutine(LoadMusic(path));
    }

    public IEnumerator LoadMusic(string path)
    {
        if (!File.Exists(path))
        {
            Log.Info("Unable to locate converted song file.");
            MusicNotices.HideLoading(Host);
            yield break;
        }
        Log.Info("Loading song from path " + path);
        Log.Info("URI" + new Uri(Path.GetFullPath(path)).AbsoluteUri);
        MusicNotices.ShowLoading(Host);
        // One frame with the indicator on screen before the file is opened.
        yield return null;

        string? error = "the app has no sound";
        var clip = Host.Audio?.Clips.OpenFile(path, out error);
        if (clip == null)
        {
            Log.Error(error ?? "unknown error");
            Log.Info("Couldn't find a valid AudioClip :(");
            MusicNotices.HideLoading(Host);
            MusicNotices.Notify(Host, MusicNotices.NotPlayableTitle, MusicNotices.NotPlayableText);
            yield break;
        }
        // The file's level, from its tag or a short measurement on a worker, before it plays: no jump once it sounds.
        var measuring = Task.Run(() => MusicLoudness.FileGain(clip));
        while (!measuring.IsCompleted) yield return null;
        clip.Gain = measuring.IsCompletedSuccessfully ? measuring.Result : 1;
        Log.Info("Music level of \"" + Path.GetFileName(path) + "\": " + (clip.ReplayGainDecibels != null ? "ReplayGain tag, " : "measured, ")
                 + SoundLevels.Decibels(clip.Gain).ToString("+0.0;-0.0", System.Globalization.CultureInfo.InvariantCulture) + " dB");
        _audioSource ??= Peer?._audioSource;
        Take(clip);
        MusicNotices.HideLoading(Host);
        Log.Info("Playing song using Audio Source!");
    }

    // The new clip becomes the music; the one it replaces is let go once the source has moved on.
    void Take(IAudioClip clip)
    {
        var old = Peer?._audioClip;
        _audioClip = clip;
        if (Peer is { } p)
        {
            p._audioClip = clip;
            p.initializeAudioSourceFile();
        }
        Log.Info("Length" + clip.LengthSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (old != null && !ReferenceEquals(old, clip)) old.Dispose();
    }
}
