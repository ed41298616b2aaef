using Veloria.Desktop.Ndi;
using Veloria.Audio.Mixing;
using Veloria.Desktop.Audio;
using Veloria.Desktop.Association;
using Veloria.Desktop.Files;
using Veloria.Desktop.Gpu;
using Veloria.Desktop.Haptics;
using Veloria.Desktop.Presentation;
using Veloria.Desktop.Recording;
using Veloria.Desktop.Sdl;
using Veloria.Desktop.Ui;
using Veloria.Desktop.Wallpaper;
using Veloria.Engine;
using Veloria.Menu;
using Veloria.Platform;
using Veloria.Services;
using Veloria.Services.Boot;
using Veloria.Services.Window;
using Veloria.Simulation;
using Veloria.Storage;

namespace Veloria.Desktop;

/// <summary>One run of the app in its window: the engine's frames, the input, the picture, the final screenshot.</summary>
public sealed class DesktopSession : IDisposable
{
    public const string Title = "Veloria";

    readonly DesktopOptions options;
    readonly ScriptedEventQueue script;
    readonly ILog log;
    readonly SdlWindow window;
    readonly WindowPresenter presenter;
    readonly DesktopUi ui;
    readonly FrameLimiter limiter = new();
    readonly QuitSignals? signals;
    long framesDone;
    bool captured;

    DesktopSession(DesktopOptions options, ScriptedRun script, ILog log, StorageFolders folders, IPreferences? preferences,
        DesktopFileAssociation opened, QuitSignals? signals, SdlWindow window)
    {
        FileAssociation = opened;
        // A script that answers dialogs answers all of them; one that doesn't meets the desktop's real dialogs.
        Ndi = DesktopNdi.Load(log);
        Media = new DesktopMediaLibrary(UserFolders.FromEnvironment(), log, scripted: script.Input.Any(e => e.Event.Type == InputEventType.FileChosen));
        this.signals = signals;
        this.options = options;
        this.script = new ScriptedEventQueue(script.Input);
        this.log = log;
        this.window = window;
        Input = new SdlInput(window) { Tilt = new SdlTilt(log) };
        // On X11 the window manager tells; elsewhere SDL's occluded and exposed events, where it has them.
        if (options.Wallpaper && X11Coverage.For(window) is { } coverage) coverWatch = new CoverWatch(coverage, Input, log);
        else Input.PauseWhenCovered = options.Wallpaper;
        MenuInput = new MenuInput(Input);
        Input.TiltKeys = MenuInput.IsKeyHeld;
        Screen = new SdlScreen(window, log);
        Gpu = new GlGpu(window.Gl);
        Links = new SdlLinks(log);
        Device = DesktopDeviceBridge.For(options.Wallpaper, folders, log);
        Haptics = new SdlHaptics(log);
        // The wallpaper is silent: it runs beside the app, which has the sound.
        if (!options.Wallpaper)
        {
            OpenAudio(log);
            FollowAudioDevices();
        }
        presenter = new WindowPresenter(window, Gpu, options.Headless);
        Recorder = new WatchedRecorder(new FfmpegRecorder(options.FfmpegPath, log));
        screenSaver = new ScreenSaver(options.Wallpaper, log);
        Platform = DesktopPlatform.Create(this, log, folders,
            preferences ?? (options.Wallpaper ? DesktopPlatform.WallpaperPreferences(folders, log) : null), options);
        Host = new EngineHost(Platform) { Audio = Audio };
        Host.Present = Present;
        // The wallpaper keeps the window the desktop gave it; the app's window follows the window manager.
        if (!options.Wallpaper)
            Host.PersistentScene.CreateObject(nameof(FullScreenManager))
                .AddComponent(new FullScreenManager { keepWindowSize = options.SizeGiven || options.Headless });
        var boot = BootScene.Build(Host, showSplash: !options.NoIntro).Roots
            .Select(r => r.GetComponent<LoadScene>()).First(c => c != null)!;
        if (options.NoIntro) boot.loading();
        ui = new DesktopUi(window, MenuInput, Platform.Resources, log);
        ui.Attach(Host);
        if (script.Boot.Count > 0) boot.GameObject.AddComponent(new BootScriptPlayer(script.Boot));
        menuScript = script.Menu;
    }

    // The wallpaper on X11 learns from the window manager when nobody can see it.
    readonly CoverWatch? coverWatch;
    readonly IReadOnlyList<TimedMenuEvent> menuScript;
    bool menuScriptAttached;

    public EngineHost Host { get; }
    public SdlInput Input { get; }

    /// <summary>The input as the app sees it, without what went to the menu; also where the menu is.</summary>
    public MenuInput MenuInput { get; }
    public SdlScreen Screen { get; }
    public GlGpu Gpu { get; }
    public SdlLinks Links { get; }
    public DesktopDeviceBridge Device { get; }
    public SdlHaptics Haptics { get; }

    /// <summary>The mixer, the speakers, the microphones; all null for the wallpaper.</summary>
    public AudioEngine? Audio { get; private set; }
    public SdlAudioOutput? AudioOutput { get; private set; }
    public SdlAudioInput? AudioInput { get; private set; }
    public PulseMonitor? DesktopSound { get; private set; }
    public FileDecoder? AudioDecoder { get; private set; }

    /// <summary>The sound of a run mixed in step with its fixed clock (--sound-file); null when a device plays.</summary>
    SteppedSoundFile? SteppedSound { get; set; }

    void OpenAudio(ILog log)
    {
        AudioDecoder = new FileDecoder();
        if (!options.Verbose) AlsaErrorSilencer.Install();
        AudioInput = new SdlAudioInput(log);
        DesktopSound = new PulseMonitor();
        if (options.SoundFilePath is { } soundFile)
        {
            Audio = new AudioEngine(AudioDecoder, new Storage.EmbeddedResources(), log, AudioEngine.DefaultSampleRate, streamsOnWorker: false);
            SteppedSound = new SteppedSoundFile(soundFile, Audio);
            Audio.Start(SteppedSound);
            return;
        }
        Audio = new AudioEngine(AudioDecoder, new Storage.EmbeddedResources(), log, SdlAudioOutput.PreferredSampleRate(AudioEngine.DefaultSampleRate));
        AudioOutput = new SdlAudioOutput(log);
        Audio.Start(AudioOutput);
    }

    void FollowAudioDevices()
    {
        Input.AudioDeviceChanged = (e, removed) =>
        {
            AudioOutput?.DeviceChanged(e, removed);
            AudioInput?.DeviceChanged(e, removed);
        };
    }
    public DesktopMediaLibrary Media { get; }

    /// <summary>Videos through ffmpeg; whether one records now decides the screen saver too.</summary>
    public WatchedRecorder Recorder { get; }
    readonly ScreenSaver screenSaver;

    /// <summary>NDI over the runtime installed on this machine, if any.</summary>
    public DesktopNdi Ndi { get; }
    public DesktopFileAssociation FileAssociation { get; }

    /// <summary>What the scenes are given; the boot scene takes it when it arrives.</summary>
    public PlatformServices Platform { get; }

    /// <param name="preferences">The store of this run; null gives preferences that live only in memory.</param>
    /// <param name="opened">Files opened with the program; null when none can arrive.</param>
    public static DesktopSession Open(DesktopOptions options, ScriptedRun script, ILog log, StorageFolders folders, IPreferences? preferences,
        DesktopFileAssociation? opened = null, QuitSignals? signals = null)
    {
        var window = SdlWindow.Open(Title, options.Width, options.Height, options.Headless, log, desktopBackground: options.Wallpaper, sizeGiven: options.SizeGiven);
        try
        {
            return new DesktopSession(options, script, log, folders, preferences, opened ?? new DesktopFileAssociation(log), signals, window);
        }
        catch
        {
            window.Dispose();
            throw;
        }
    }

    /// <summary>Runs frames until the frame count is reached or the user quits; returns the exit code.</summary>
    public int Run()
    {
        IFrameClock clock = options.FixedDeltaSeconds is { } dt ? new FixedFrameClock(dt) : new RealFrameClock();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The seed is logged so a run seen in a log can be repeated.
        if (options.Seed is { } seed) log.Info($"Seed {seed}");
        var realClock = options.FixedDeltaSeconds == null;
        while (true)
        {
            var delta = clock.NextDelta();
            // In the background the loop sleeps until the window system has news, instead of drawing frames.
            if (Host.Paused && realClock) Input.PumpWaiting(PausedWaitMilliseconds);
            else Input.Pump();
            foreach (var e in script.Advance(delta)) Play(e);
            coverWatch?.Check();
            var wasPaused = Host.Paused;
            Media.Deliver();
            var raise = FileAssociation.TakeRaise();
            if (raise) log.Info("A later start asked for this window: it comes to the front");
            if (FileAssociation.Deliver() > 0 | raise) window.Raise();
            ForwardPause();
            if (signals?.Requested == true && !Host.QuitRequested) Input.Inject(new InputEvent(InputEventType.Quit));
            screenSaver.Follow(!Screen.AllowSleep, Screen.FullScreen, window.InFront, Recorder.Recording);
            if (Input.QuitThisFrame) Host.RequestQuit();

            // A paused app runs no frame at all: nothing is simulated, drawn or queued, and what happened
            // meanwhile (a press on a hidden window) is dropped rather than piled up for the return.
            if (!Host.Paused || Host.QuitRequested)
            {
                Screen.Settle();
                MenuInput.Route();
                // The time spent in the background is no time for the fluid: it goes on where it was.
                var frameSeconds = wasPaused ? 1.0 / SdlScreen.DefaultFrameRate : delta;
                Host.Frame(frameSeconds);
                SteppedSound?.Advance(frameSeconds);
            }
            else pausedFrames++;
            framesDone++;
            if (IsLastFrame) break;
            if (realClock && !Host.Paused) limiter.Wait(Screen.TargetFrameRate);
        }
        if (pausedFrames > 0) log.Info($"{pausedFrames} frames of the run were paused in the background");
        FinishHeldWork(clock, realClock);
        Host.Shutdown();

        // A quit asked for after the present hook ran: draw the picture again to capture it.
        if (options.ScreenshotPath != null && !captured)
        {
            presenter.Draw();
            ui.Render(presenter.Framebuffer);
            Capture(options.ScreenshotPath);
        }
        if (options.MenuDumpPath != null) MenuRun.WriteDump(Host, options.MenuDumpPath, log, ui.Drawn);
        log.Info($"Stopped after {framesDone} frames ({watch.Elapsed.TotalSeconds:0.00} s)");
        return DesktopApp.ExitOk;
    }

    // Work still under way when the app is told to end (a screenshot on its way to the disk) gets more frames,
    // so quitting never loses it; bounded, so a hung save cannot keep the app from ending. The run's script and
    // its sound file are over: these frames only finish work.
    void FinishHeldWork(IFrameClock clock, bool realClock)
    {
        if (!Host.QuitHeld) return;
        log.Info("Finishing work under way before quitting");
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (Host.QuitHeld && waited.Elapsed < QuitHoldLimit)
        {
            var delta = clock.NextDelta();
            Input.Pump();
            MenuInput.Route();
            Host.Frame(delta);
            if (realClock) limiter.Wait(Screen.TargetFrameRate);
            // A fixed clock runs as fast as it can; the disk's work needs real time to end.
            else Thread.Sleep(1);
        }
        if (Host.QuitHeld) log.Error($"Quitting with work unfinished: it did not end within {QuitHoldLimit.TotalSeconds:0} s");
    }

    static readonly TimeSpan QuitHoldLimit = TimeSpan.FromSeconds(5);

    // Minimising or hiding the window is the app's pause; showing it again its resume.
    void ForwardPause()
    {
        foreach (var e in Input.FrameEvents)
        {
            if (e.Type is not (InputEventType.Hidden or InputEventType.Shown)) continue;
            var paused = e.Type == InputEventType.Hidden;
            if (paused == Host.Paused) continue;
            log.Info(paused ? "The window is hidden: the app pauses" : "The window is back: the app resumes");
            Host.SetPaused(paused);
        }
    }

    // A scripted resize is done to the window, as a person dragging its border would; the app hears of it
    // from SDL, the way it hears of any resize.
    void Play(InputEvent e)
    {
        if (e.Type == InputEventType.Resized) Screen.SetResolution((int)e.X, (int)e.Y, maximized: false);
        else if (e.Type == InputEventType.FileChosen) Media.AnswerFromScript(e.Path.Length > 0 ? Path.GetFullPath(e.Path) : null);
        else Input.Inject(e);
    }

    // The menu's events wait for the canvas of the scene the boot scene loads.
    void AttachMenuScript()
    {
        if (menuScriptAttached || menuScript.Count == 0) return;
        if (MenuRun.Attach(Host, menuScript)) menuScriptAttached = true;
        else if (Host.Scenes.Any(s => s.Name == MainScene.ReducedName))
        {
            log.Error("Menu events of the input file ignored: this scene has no menu");
            menuScriptAttached = true;
        }
    }

    // Long enough to cost nothing, short enough that a signal or a restored window is answered at once.
    const int PausedWaitMilliseconds = 250;
    long pausedFrames;

    // During a frame framesDone still counts the frames before it.
    bool IsLastFrame => Host.QuitRequested || (options.Frames is { } limit && framesDone >= limit);
    bool IsLastFrameInProgress => Host.QuitRequested || (options.Frames is { } limit && framesDone + 1 >= limit);

    void Present()
    {
        AttachMenuScript();
        presenter.Output = SceneOutput.Find(Host);
        ui.BuildFrame(Host.Time.DeltaTime);
        presenter.Draw();
        ui.Render(presenter.Framebuffer);
        if (options.ScreenshotPath != null && IsLastFrameInProgress && !captured) Capture(options.ScreenshotPath);
        presenter.Swap();
    }

    // The window as it is now, in the units --size gives it: a resize since the start changes the picture's size.
    void Capture(string path)
    {
        var (pixelWidth, pixelHeight) = window.PixelSize();
        var (width, height) = window.Size();
        var rgb = WindowCapture.CaptureRgb(Gpu, presenter.Framebuffer, pixelWidth, pixelHeight, width, height);
        WindowCapture.WritePng(path, rgb, width, height);
        captured = true;
        log.Info($"Screenshot {width}x{height} written to {path}");
    }

    public void Dispose()
    {
        Ndi.Dispose();
        ui.Dispose();
        presenter.Dispose();
        Input.Tilt?.Dispose();
        SteppedSound?.Dispose();
        Audio?.Dispose();
        AudioOutput?.Dispose();
        AudioInput?.Dispose();
        DesktopSound?.Dispose();
        Haptics.Dispose();
        window.Dispose();
    }
}
