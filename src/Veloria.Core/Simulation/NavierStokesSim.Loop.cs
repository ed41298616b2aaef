using System.Collections;
using Veloria.Engine;
using Veloria.Platform;
using Veloria.Settings;

namespace Veloria.Simulation;

// The engine callbacks: creation, the first frame, the frame step and the fixed step.
public sealed partial class NavierStokesSim
{
    const int TargetFrameRate = 60;

    /// <summary>Seconds between two sweeps of the temporary target pool.</summary>
    const float ReleaseInterval = 5f;

    /// <summary>Frames drawn so far; the particle pass takes it as a seed.</summary>
    internal int frame;

    /// <summary>Seconds since the last triple-tap explosion.</summary>
    float timeBetweenBigExplosions;

    protected internal override void Awake()
    {
        Platform.Screen.AllowSleep = false;
        Platform.Screen.TargetFrameRate = TargetFrameRate;
    }

    protected internal override void Start()
    {
        if (Solver.TapMenu && !IsReducedMode) hideMenu();
        resChanged();
        StartRoutine(releaseLoop());
    }

    protected internal override void Update()
    {
        keepBackgroundSources();
        showReceivedPicture();
        if (Solver.BackgroundReactive && Solver.BackgroundType is BackgroundTypes.Image or BackgroundTypes.Ndi) imprintBackground();
        frame++;
        if (screenSizeChanged)
        {
            // The new targets are black and the old splats are gone: there is nothing to simulate this frame.
            resChanged();
        }
        else
        {
            var down = fingers;
            for (var i = 0; i < down.Count; i++) touch(down[i], autopilot: false);
            if (Solver.Gyrosensor)
            {
                var (x, y, _) = Platform.Input.Acceleration;
                SetForce(x, y);
            }
            solverStep();
            postEffects();
        }
        // The wallpaper writes no file: it runs beside the app, which owns the data folder.
        if (keyWentDown("S") && !Platform.Device.IsRunningAsWallpaper) SaveFile(SettingsNames.DebugCopy, SettingsComponent?.settingsObj["sections"].ToString() ?? "");
    }

    protected internal override void FixedUpdate()
    {
        var dt = Time.FixedDeltaTime;
        timeBetweenBigExplosions += dt;
        var down = fingers;
        var overUi = false;
        for (var i = 0; i < down.Count; i++)
            if (down[i].OverUi) overUi = true;
        if (down.Count == 0) Effects.Shake.Settle();
        if (IsReducedMode) return;
        touchSounds?.fixedStep(down);
        updateMenuButton(down.Count, overUi);
    }

    /// <summary>The fingers down now; none where the platform has no touch service.</summary>
    IReadOnlyList<Finger> fingers => Platform.Fingers?.Fingers ?? [];

    /// <summary>A resize or rotation since the targets were built; on a desktop the height alone can change too.</summary>
    bool screenSizeChanged => Platform.Screen.Width != widthBefore || Platform.Screen.Height != heightBefore;

    IEnumerator releaseLoop()
    {
        while (true)
        {
            ReleaseRT();
            yield return new WaitForSeconds(ReleaseInterval);
        }
    }

    bool keyWentDown(string key)
    {
        var events = Platform.Input.FrameEvents;
        for (var i = 0; i < events.Count; i++)
            if (events[i] is { Type: InputEventType.Key, KeyDown: true } e && string.Equals(e.Key, key, StringComparison.OrdinalIgnoreCase))
                return true;
        return false;
    }

    /// <summary>The NDI background target exists exactly while the type is "NDI"; the picture while it is "Image".</summary>
    void keepBackgroundSources()
    {
        if (Solver.BackgroundType == BackgroundTypes.Ndi)
        {
            if (backgroundImageNDI == null) resChanged();
            if (ndiReceiver is { ActiveSelf: false }) ndiReceiver.SetActive(true);
        }
        else if (backgroundImageNDI != null) resChanged();

        if (!IsReducedMode && Solver.BackgroundType != BackgroundTypes.Ndi && ndiReceiver is { ActiveSelf: true }) ndiReceiver.SetActive(false);
        if (Solver.BackgroundType == BackgroundTypes.Image && backgroundImage == null) resChanged();
    }

    /// <summary>Re-imprints the picture into the background copy that the fluid carries along.</summary>
    void imprintBackground()
    {
        if (backgroundImageRT == null) resChanged();
        var m = material;
        m.SetTexture("_background", Solver.BackgroundType == BackgroundTypes.Ndi ? backgroundImageNDI : backgroundImage);
        m.SetTexture("uSource", backgroundImageRT!.Read());
        m.SetFloat("intImage", Solver.BackgroundIntensity);
        drawIntoPair(backgroundImageRT, passSetImage);
    }
}
