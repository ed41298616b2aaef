namespace Veloria.Platform;

/// <summary>Everything the app reaches outside itself, handed to the scenes at start.</summary>
public sealed class PlatformServices
{
    public required ILog Log { get; init; }
    public required IPreferences Preferences { get; init; }
    public required IResources Resources { get; init; }
    public required IStorageFolders Folders { get; init; }
    public required IScreen Screen { get; init; }
    public required IInput Input { get; init; }
    public required ILinks Links { get; init; }
    public required IDeviceBridge Device { get; init; }
    public IGpu? Gpu { get; init; }
    public IAudioOutput? AudioOutput { get; init; }
    public IAudioInput? AudioInput { get; init; }

    /// <summary>What the system itself plays; null where no sound server can be asked.</summary>
    public IDesktopSound? DesktopSound { get; init; }
    public IAudioDecoder? AudioDecoder { get; init; }
    public IVideoRecorder? VideoRecorder { get; init; }
    public INdi? Ndi { get; init; }
    public IMediaLibrary? Media { get; init; }

    /// <summary>Where screenshots and recordings are saved; null where nothing may be saved.</summary>
    public IMediaFolders? MediaFolders { get; init; }

    /// <summary>Files of the app's type opened with the app; null where the system has no such service.</summary>
    public IFileAssociation? FileAssociation { get; init; }

    /// <summary>Vibration effects; null where nothing can vibrate.</summary>
    public IHaptics? Haptics { get; init; }

    /// <summary>Interface sounds such as the menu click; null where nothing plays them.</summary>
    public ISoundEffects? Sounds { get; init; }

    /// <summary>Where the drawn menu is; null where nothing draws it (tests, the wallpaper).</summary>
    public IUiToolkit? Ui { get; init; }

    /// <summary>The touches: the platform's pointers, or the benchmark's scripted fingers; null where nothing touches the screen.</summary>
    public IFingerTracker? Fingers { get; init; }

    /// <summary>Every random choice of the app draws from this, so a run with a seed repeats itself.</summary>
    public Random Random { get; init; } = new();
}
