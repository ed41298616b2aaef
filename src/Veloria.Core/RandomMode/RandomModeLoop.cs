using System.Collections;
using Veloria.Engine;
using Veloria.Json;
using Veloria.Menu.Toolkit;
using Veloria.Settings;
using Veloria.Simulation;
using Veloria.UserInterface;

namespace Veloria.RandomMode;

/// <summary>
/// Random mode, beside the simulation on the main camera: one reroll on request, or a loop that rerolls every
/// "Random" › "Loop time" seconds while "Loop" is on, with a progress ring that fills towards the next reroll.
/// Every save of the settings re-syncs the loop (<see cref="applyAutopilot"/>, a subscriber of the document's
/// changes), so the document alone decides whether it runs.
/// </summary>
public sealed class RandomModeLoop : Component
{
    /// <summary>The loop routine runs.</summary>
    public bool isAutoPilotRunning;

    /// <summary>"Loop" was on at the last sync.</summary>
    public bool prevAutopilot;

    /// <summary>The loop time the routine was started with.</summary>
    public float prevAutopilotTime;

    /// <summary>Seconds of one loop and seconds of it gone: the ring's fill.</summary>
    public float autopilotTime, autopilotTimePassed;

    public SceneObject? startRandomBtn, stopRandomBtn;

    /// <summary>The progress ring; shown while the loop runs (full mode only).</summary>
    public UiImage? randomModeTimer;

    Routine? loop;

    NavierStokesSim Simulation => RequireComponent<NavierStokesSim>();

    NavierStokesSettings? Settings => Simulation.Settings ?? GetComponent<NavierStokesSettings>();

    JsonNode RandomSection => Settings?.settingsObj["sections"]["Random"] ?? JsonNode.Parse("{}");

    bool IsReducedMode => Simulation.IsReducedMode;

    // Every save re-syncs the loop, those of the waking scene too, which only count until the first frame.
    protected internal override void Awake()
    {
        if (Settings is { } settings) settings.Parameters.DocumentChanged += () => applyAutopilot(false);
    }

    // The settings save while the scene wakes, before the simulation and the menu can take a reroll; the
    // first frame syncs the loop with the document as it is then.
    protected internal override void Start() => applyAutopilot(false);

    /// <summary>Starts, restarts or stops the loop to match "Loop"; <paramref name="clicked"/> first toggles it.</summary>
    public void applyAutopilot(bool clicked)
    {
        var random = RandomSection;
        if (clicked) random["Loop"]["current"] = !random["Loop"]["current"].AsBool;
        if (!Started) return;

        if (!random["Loop"]["current"].AsBool)
        {
            ShowStartButton(true);
            isAutoPilotRunning = false;
            if (prevAutopilot)
            {
                prevAutopilot = false;
                StopLoop();
            }
            return;
        }

        ShowStartButton(false);
        prevAutopilot = true;
        var immediate = true;
        if (isAutoPilotRunning)
        {
            // Any other save while the loop runs must not restart its wait.
            if (random["Loop time"]["current"].AsInt == (int)prevAutopilotTime) return;
            immediate = false;
        }

        StopLoop();
        isAutoPilotRunning = true;
        prevAutopilotTime = autopilotTime = random["Loop time"]["current"].AsFloat;
        autopilotTimePassed = 0;
        loop = StartRoutine(loopRoutine(immediate));
    }

    /// <summary>One reroll of the sections whose random section flags are on; then stores, applies and rebuilds the targets.</summary>
    public void createRandom()
    {
        var sim = Simulation;
        var settings = Settings;
        if (settings == null) return;
        var on = settings.Parameters;
        var before = new EffectsBefore(on.Bool("Bloom", "Enabled").Value, on.Bool("Sunrays", "Enabled").Value,
            on.Bool("Particles", "Enabled").Value, on.Bool("Chromatic Abb.", "Enabled").Value);
        Reroll.Run(settings.settingsObj, before, Platform.Random);
        settings.saveSettings();
        sim.resChanged();
    }

    /// <summary>Rerolls the colours alone, stores them and shows them in the menu.</summary>
    public void nextColor()
    {
        var settings = Settings;
        if (settings == null) return;
        Reroll.Color(settings.settingsObj["sections"]["Color"], Platform.Random);
        settings.saveSettings();
        Menu?.createMenuItems();
    }

    protected internal override void FixedUpdate()
    {
        if (IsReducedMode || randomModeTimer == null) return;
        if (!isAutoPilotRunning)
        {
            randomModeTimer.GameObject.SetActive(false);
            return;
        }
        randomModeTimer.GameObject.SetActive(true);
        autopilotTimePassed += Time.FixedDeltaTime;
        randomModeTimer.fillAmount = autopilotTime > 0 ? autopilotTimePassed / autopilotTime : 1;
        if (autopilotTimePassed > autopilotTime) autopilotTimePassed = 0;
    }

    IMenuView? Menu => Host.MenuView();

    IEnumerator loopRoutine(bool immediate)
    {
        if (immediate) randomAction();
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            yield return new WaitForSeconds(RandomSection["Loop time"]["current"].AsFloat);
            randomAction();
        }
    }

    // The wallpaper has no menu; its reroll is the menu's without the rebuild.
    void randomAction()
    {
        if (Menu is { } menu) menu.toggleRandom();
        else
        {
            Log.Info("Random lets go");
            createRandom();
        }
    }

    void StopLoop()
    {
        StopRoutine(loop);
        loop = null;
    }

    void ShowStartButton(bool start)
    {
        if (IsReducedMode) return;
        startRandomBtn?.SetActive(start);
        stopRandomBtn?.SetActive(!start);
    }
}
