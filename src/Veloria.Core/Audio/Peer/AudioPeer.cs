using System.Collections;
using Veloria.Audio.Desktop;
using Veloria.Audio.Frequencies;
using Veloria.Audio.Loudness;
using Veloria.Audio.Output;
using Veloria.Engine;
using Veloria.Menu.Toolkit;
using Veloria.Platform;
using Veloria.Recording;
using Veloria.Settings;
using Veloria.Settings.Parameters;
using Veloria.UserInterface;

namespace Veloria.Audio.Peer;

/// <summary>
/// The one sound input the fluid reacts to: the music clip the app plays, the microphone, or what the desktop
/// plays ("Music" › "Source" "Desktop"). It opens and closes the microphone, turns its blocks into spectra on the
/// device's thread, and every frame publishes the spectrum of the current input into the shared buffer. The
/// choice between clip and microphone survives restarts as the preference "mic"; the desktop is a kind of
/// music (the preference stays 0) that the source choice of the settings document names.
/// </summary>
public sealed class AudioPeer : Component, IRecordingAudio
{
    public const string ObjectName = "AudioPeer";
    public const string MicrophoneGroupName = "Microphone";
    public const string RecordAudioPermission = "android.permission.RECORD_AUDIO";

    /// <summary>The "Source" choice that listens to the system's own output.</summary>
    public const string DesktopSource = "Desktop";

    /// <summary>Resume waits this long before reopening the microphone, as the system may still hold it.</summary>
    public const float ReopenDelaySeconds = 0.25f;

    /// <summary>The player of the music; null where the app has no mixer.</summary>
    public IAudioSource? _audioSource;

    /// <summary>The clip to play as music; the scene's default song until a loader replaces it.</summary>
    public IAudioClip? _audioClip;

    /// <summary>The scene's default song, opened when music is first wanted and no loader gave a clip.</summary>
    public string defaultClip = BuiltInSongs.Tropical;

    public bool _useMicrophone;

    /// <summary>Where the source plays while the microphone is the input: a muted group, so it is never heard.</summary>
    public IMixerGroup? _mixerGroupMicrophone;

    public NavierStokesSettings? settings;

    /// <summary>The panel that says there is no microphone.</summary>
    public SceneObject? noMicDetected;

    /// <summary>The index of the opened microphone in the device list, −1 for the system's default.</summary>
    public int audioDevice = -1;

    public bool audioDeviceRunning;

    readonly MicrophoneAnalysis microphone = new();
    readonly PlayedFrequencies played = new();

    // The music spectrum of this frame: both the shared buffer and the level driver read it, one transform serves.
    readonly float[] musicSpectrum = new float[PlayedFrequencies.Bins];
    long musicSpectrumFrame = -1;
    readonly MicrophoneBlock onSamples;
    /// <summary>An input asked for while the object was switched off; it is applied when the object comes back.</summary>
    bool pendingApply;
    SpectrumKernel? kernel;
    DesktopListener? desktop;
    ChoiceParameter? source;

    public AudioPeer() => onSamples = (samples, channels, sampleRate) => CommitSamples(samples, channels, sampleRate);

    /// <summary>The newest microphone spectrum (1,024 magnitudes), or null before the first transform.</summary>
    public double[]? spectrum => microphone.Latest();

    /// <summary>The microphone's collection and transform state, for checks.</summary>
    public MicrophoneAnalysis Microphone => microphone;

    IPreferences Preferences => Platform.Preferences;
    IAudioInput? Input => Platform.AudioInput;
    bool MicPreferred => Preferences.GetInt(AudioKeys.Mic) == 1;
    DesktopListener? Desktop => desktop ??= Platform.DesktopSound is { } sound ? new DesktopListener(sound, Log) : null;

    /// <summary>Whether "Music" › "Source" is "Desktop": the music then comes from the system, not from a clip.</summary>
    public bool DesktopChosen => source?.Title == DesktopSource;

    /// <summary>The desktop's sound as the input, for checks; null where the platform has none.</summary>
    public DesktopListener? DesktopInput => desktop;

    protected internal override void Awake()
    {
        StopDevice();
        settings ??= Host.RequireMainCamera().RequireComponent<NavierStokesSettings>();
        if (settings != null && source == null)
        {
            source = settings.Parameters.Choice("Music", "Source");
            // Into or out of the desktop, whichever road the choice took (menu, preset, reset): the input follows.
            source.Changed += () =>
            {
                if (!_useMicrophone && DesktopChosen != (desktop?.IsRunning ?? false)) initializeAudioSource();
            };
        }
        if (Host.Audio is { } audio)
        {
            // A song that ends starts again, so the visualizer never falls silent by itself; only the built-in
            // songs played in turn run to their end (SongChoice).
            _audioSource ??= audio.CreateSource(ObjectName);
            _audioSource.Loop = true;
            _mixerGroupMicrophone ??= audio.Group(MicrophoneGroupName);
            _mixerGroupMicrophone.Mute = true;
        }
        // Another microphone chosen while one listens: listen to that one from now on.
        if (MicrophoneChoice is { } row) row.Changed += () =>
        {
            if (audioDeviceRunning) initializeAudioSource();
        };
    }

    // The visualizer back on: the input starts again, the music from its start and the microphone reopened, so
    // the fluid never reacts to a spectrum frozen when it was switched off.
    protected internal override void OnEnable()
    {
        if (!pendingApply) return;
        pendingApply = false;
        initializeAudioSource();
    }

    protected internal override void OnDisable()
    {
        pendingApply = true;
        StopDevice();
        StopDesktop();
        _audioSource?.Stop();
    }

    protected internal override void OnDestroy()
    {
        StopDevice();
        StopDesktop();
    }

    /// <summary>The spectrum step: the current input's spectrum into the shared buffer, scaled by the user's sensitivity.</summary>
    protected internal override void Update()
    {
        if (microphone.TakeFailure()) Log.Error("Problem while saving sample buffers");
        if (recordingFailed)
        {
            recordingFailed = false;
            Log.Error("Problem while commiting recorded data");
        }
        var spects = (kernel ??= SpectrumKernel.Find(Host))?.spects;
        if (spects == null) return;
        try
        {
            var music = settings?.settingsObj["sections"]["Music"];
            var m = music?["Mic sensitivity"]["current"].AsFloat ?? 1;
            var a = music?["Audio sensitivity"]["current"].AsFloat ?? 1;
            if (_useMicrophone && MicPreferred)
            {
                if (microphone.Latest() is not { } latest) return;
                for (var i = 0; i < spects.Length; i++) spects[i] = (float)latest[i] * (m * 10);
            }
            else
            {
                FillMusicSpectrum(spects);
                if (a != 1)
                    for (var i = 0; i < spects.Length; i++) spects[i] *= a;
            }
        }
        catch (Exception)
        {
            Log.Error("Getting freq. data was not possible");
        }
    }

    /// <summary>
    /// The spectrum of what the music source played, before any sensitivity. A source that is not playing gives
    /// silence: its last samples would otherwise keep the drivers splatting while the music is paused.
    /// </summary>
    public void FillMusicSpectrum(Span<float> destination)
    {
        if (musicSpectrumFrame != Time.FrameCount)
        {
            musicSpectrumFrame = Time.FrameCount;
            if (desktop is { IsRunning: true } listener) listener.Fill(musicSpectrum, Time.DeltaTime);
            else if (_audioSource is { IsPlaying: true } source) played.Fill(source, musicSpectrum);
            else Array.Clear(musicSpectrum);
        }
        var count = Math.Min(destination.Length, musicSpectrum.Length);
        musicSpectrum.AsSpan(0, count).CopyTo(destination);
        destination[count..].Clear();
    }

    /// <summary>Applies the input the preference "mic" names.</summary>
    public void initializeAudioSource()
    {
        _useMicrophone = MicPreferred;
        if (!IsLive)
        {
            // A switched-off object plays and listens to nothing; the input waits for it.
            pendingApply = true;
            Canvas?.hideLoadingIcon();
            return;
        }
        if (!_useMicrophone && DesktopChosen && Desktop is { } listener)
        {
            _audioSource?.Stop();
            StopDevice();
            listener.Start(Host.Audio?.SampleRate ?? 48000);
            // The app's own sound would come back through the monitor and drive the fluid in a loop; a recording
            // takes what the visualizer hears instead.
            if (Host.Audio is { } audio)
            {
                audio.Muted = true;
                audio.RecordedInstead = listener.Recorded;
            }
        }
        else if (!_useMicrophone)
        {
            _audioSource?.Stop();
            StopDevice();
            StopDesktop();
            setMixerGroup();
            Log.Info("Set audio clip");
            _audioClip ??= OpenDefaultClip();
            if (_audioSource != null)
            {
                _audioSource.Clip = _audioClip;
                StartMusic();
            }
        }
        else if (Input is { Devices.Count: > 0 } input)
        {
            StopDesktop();
            setMixerGroup();
            _audioSource?.Stop();
            StopDevice();
            OpenMicrophone(input);
        }
        Canvas?.hideLoadingIcon();
    }

    public void InvokeinitializeAudioSource(float seconds) => Invoke(nameof(initializeAudioSource), seconds, initializeAudioSource);

    /// <summary>Makes the music clip the input.</summary>
    public void initializeAudioSourceFile()
    {
        if (MicPreferred)
        {
            Preferences.SetInt(AudioKeys.Mic, 0);
            Log.Info("Lets restart without mic conf!");
            Preferences.SetInt(AudioKeys.LoadSongTwice, 1);
        }
        initializeAudioSource();
    }

    /// <summary>Makes the microphone the input, asking for the permission first when the music was the input.</summary>
    public void initializeAudioSourceMic()
    {
        if (IsRecording) return;
        if (!MicPreferred) StartRoutine(askPermission());
        else initializeAudioSource();
    }

    /// <summary>"Mic." chosen in the source selector.</summary>
    public void chooseAudioSourceMicAndApply()
    {
        if (Input is not { Devices.Count: > 0 })
        {
            ShowNoMicrophone();
            return;
        }
        Preferences.SetInt(AudioKeys.MicNumber, 0);
        initializeAudioSourceMic();
    }

    /// <summary>An entry of the microphone chooser, named by its number, was chosen.</summary>
    public void selectedMicInput(SceneObject input)
    {
        Log.Info(input.Name);
        if (int.TryParse(input.Name, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var number))
            Preferences.SetInt(AudioKeys.MicNumber, number);
        initializeAudioSourceMic();
    }

    public void pause() => Preferences.SetInt(AudioKeys.MusicPaused, 1);

    public void play() => Preferences.SetInt(AudioKeys.MusicPaused, 0);

    public void setMixerGroup()
    {
        if (_audioSource != null) _audioSource.Output = MicPreferred ? _mixerGroupMicrophone : null;
    }

    /// <summary>While a recording takes the microphone's sound: set and cleared by the recorder on the main thread.</summary>
    public bool isRecording;

    /// <summary>The recording's sound input, which the device thread hands each block to.</summary>
    public IRecordedSound? recorder;

    public IRealtimeClock? recordingClock;

    public (int SampleRate, int Channels)? MicrophoneFormat => audioDeviceRunning ? Input?.Format : null;

    /// <summary>
    /// The recorder's hand-off, in the order the device thread relies on: the sound is published last when a
    /// recording starts and cleared first when it stops. The recorder closes the sound after clearing, so a
    /// block that read the old one just before is refused rather than committed after the stop.
    /// </summary>
    public void RecordMicrophone(IRecordedSound? sound, IRealtimeClock? clock)
    {
        if (sound == null)
        {
            Volatile.Write(ref isRecording, false);
            Volatile.Write(ref recorder, null);
            recordingClock = null;
            return;
        }
        recordingClock = clock;
        Volatile.Write(ref recorder, sound);
        Volatile.Write(ref isRecording, true);
    }

    /// <summary>The microphone's sample callback, on the device's thread: allocates nothing, takes no lock.</summary>
    public void CommitSamples(ReadOnlySpan<float> samples) => CommitSamples(samples, 1, 0);

    void CommitSamples(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        microphone.CommitSamples(samples);
        // One read of the sound: the snapshot is either the running recording's or none.
        if (!Volatile.Read(ref isRecording) || Volatile.Read(ref recorder) is not { } sound) return;
        try
        {
            sound.Commit(samples, channels, sampleRate);
        }
        catch (Exception)
        {
            recordingFailed = true;
        }
    }

    // Set on the device thread, logged on the main thread: the device thread writes no log.
    volatile bool recordingFailed;

    /// <summary>The app went to the background (minimised, hidden) or came back.</summary>
    protected internal override void OnApplicationPause(bool paused)
    {
        _useMicrophone = MicPreferred;
        if (!_useMicrophone) return;
        if (paused)
        {
            _audioSource?.Stop();
            StopDevice();
            Log.Info("paused");
        }
        else InvokeinitializeAudioSource(ReopenDelaySeconds);
    }

    IEnumerator askPermission()
    {
        var device = Platform.Device;
        if (!device.HasPermission(RecordAudioPermission))
        {
            Host.Dialogs()?.micPermissons();
            device.RequestPermission(RecordAudioPermission, _ => { });
        }
        if (device.HasPermission(RecordAudioPermission))
        {
            Preferences.SetInt(AudioKeys.Mic, 1);
            Log.Info("Lets restart using mic conf!");
            initializeAudioSource();
        }
        yield return null;
    }

    // The microphone chosen in "Music" › "Microphone" while it is there; otherwise the first device whose name says
    // it is built in, and where none does, the system's default device.
    void OpenMicrophone(IAudioInput input)
    {
        var devices = input.Devices;
        var chosen = MicrophoneChoice is { } row ? SoundOutput.DeviceName(row) : null;
        var index = chosen == null ? -1 : IndexOf(devices, chosen);
        if (index >= 0) Log.Info("Chosen microphone " + chosen);
        else
        {
            if (chosen != null) Log.Info("Chosen microphone " + chosen + " is not there");
            index = 0;
            var lastRead = "";
            for (var step = 0; step < devices.Count; step++)
            {
                lastRead = devices[index].ToLowerInvariant();
                Log.Info("Mic name" + lastRead);
                if (!lastRead.Contains("builtin", StringComparison.Ordinal)) index++;
            }
            Log.Info("Selected device after resetting " + lastRead);
        }
        audioDevice = index < devices.Count ? index : -1;
        if (!input.Start(audioDevice, onSamples))
        {
            Log.Error("Microphone could not be opened: " + (audioDevice >= 0 ? devices[audioDevice] : "the default device"));
            ShowNoMicrophone();
            return;
        }
        audioDeviceRunning = true;
        Log.Info("Running mic");
    }

    void StopDesktop()
    {
        if (desktop is not { IsRunning: true }) return;
        desktop.Stop();
        if (Host.Audio is not { } audio) return;
        audio.RecordedInstead = null;
        audio.Muted = false;
    }

    ChoiceParameter? MicrophoneChoice => settings?.Parameters.Choice(SoundOutput.Section, SoundOutput.MicrophoneName);

    static int IndexOf(IReadOnlyList<string> devices, string name)
    {
        for (var i = 0; i < devices.Count; i++)
            if (devices[i] == name) return i;
        return -1;
    }

    void StopDevice()
    {
        if (!audioDeviceRunning) return;
        Input?.Stop();
        audioDeviceRunning = false;
    }

    // A paused player starts paused.
    void StartMusic()
    {
        if (_audioSource is not { Clip: not null } source) return;
        source.Play();
        if (Preferences.GetInt(AudioKeys.MusicPaused) == 1) source.Pause();
    }

    IAudioClip? OpenDefaultClip()
    {
        if (Host.Audio is not { } audio) return null;
        var clip = MusicLoudness.OpenSong(audio, Platform.Resources, defaultClip, Log, out var error);
        if (clip == null) Log.Error("The default song \"" + defaultClip + "\" could not be opened: " + error);
        return clip;
    }

    void ShowNoMicrophone()
    {
        if (noMicDetected == null) return;
        if (noMicDetected.GetComponent<ShowHideController>() is { } controller) controller.Show();
        else noMicDetected.SetActive(true);
    }

    bool IsRecording => Host.Recorder()?.isRecording ?? false;

    IMenuView? Canvas => Host.MenuView();
}
