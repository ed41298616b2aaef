using System.Collections;
using Veloria.Audio;
using Veloria.Platform;

namespace Veloria.Engine;

/// <summary>
/// Owns every scene, component, routine and delayed call, and drives them from one thread.
/// Each frame: pending Starts, zero or more fixed steps, Update, routines, delayed calls,
/// the platform's present hook, then end-of-frame routines. A throwing callback is logged with its
/// stack trace and the frame goes on, so one faulty component never stops the app.
/// </summary>
public sealed class EngineHost
{
    readonly List<Component> components = [];
    readonly List<Routine> routines = [];
    readonly List<ScheduledCall> scheduled = [];
    readonly List<ScheduledCall> dueCalls = [];
    long scheduleSequence;
    readonly List<Scene> scenes = [];
    double fixedAccumulator;
    bool needsPurge;

    /// <summary>The object that carries the simulation, its settings and the other scene-wide singletons.</summary>
    public const string MainCameraName = "Main Camera";

    public EngineHost(ILog log)
    {
        Log = log;
        PersistentScene = new Scene(this, "DontDestroyOnLoad");
    }

    public EngineHost(PlatformServices platform) : this(platform.Log) => Platform = platform;

    public ILog Log { get; }

    /// <summary>The platform the scenes run on; set before the first scene is built.</summary>
    public PlatformServices? Platform { get; set; }

    /// <summary>The app's mixer; null where nothing plays sound (most tests).</summary>
    public IAudioEngine? Audio { get; set; }

    /// <summary>The main camera of the active scene, where components find the simulation and its settings.</summary>
    public SceneObject? MainCamera
    {
        get
        {
            var scene = ActiveScene;
            if (scene == null) return null;
            foreach (var obj in scene.AllObjects())
                if (obj.Name == MainCameraName && obj.ActiveInHierarchy) return obj;
            return null;
        }
    }
    public Time Time { get; } = new();
    public IReadOnlyList<Scene> Scenes => scenes;

    /// <summary>The scene that was loaded last; "the active scene" whose name decides full or reduced mode.</summary>
    public Scene? ActiveScene => scenes.Count > 0 ? scenes[^1] : null;

    /// <summary>Holds objects that outlive scene unloads (the desktop window manager, for instance).</summary>
    public Scene PersistentScene { get; }

    /// <summary>Called after Update and routines, before end-of-frame routines: where the platform draws and presents.</summary>
    public Action? Present { get; set; }

    /// <summary>True while the app is in the background: its window minimised or hidden.</summary>
    public bool Paused { get; private set; }

    /// <summary>The platform's word that the app went to the background or came back; live components hear it once per change.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == Paused) return;
        Paused = paused;
        ForEachLive(c => c.OnApplicationPause(paused), onlyStarted: false);
    }

    public bool QuitRequested { get; private set; }
    public void RequestQuit() => QuitRequested = true;

    /// <summary>True while a live component still needs frames to finish what it began (see <see cref="Component.HoldsQuit"/>).</summary>
    public bool QuitHeld
    {
        get
        {
            foreach (var c in components)
                if (c.Awoken && !c.Destroyed && c.HoldsQuit) return true;
            return false;
        }
    }

    /// <summary>Tells every component that has woken that the app ends now; called once, after the last frame.</summary>
    public void Shutdown()
    {
        foreach (var c in components.ToArray())
            if (c.Awoken && !c.Destroyed) Guard(c.OnApplicationQuit);
    }

    public Scene CreateScene(string name)
    {
        var scene = new Scene(this, name);
        scenes.Add(scene);
        return scene;
    }

    public void UnloadScene(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray()) Destroy(root);
        scenes.Remove(scene);
    }

    public void KeepAcrossScenes(SceneObject obj)
    {
        if (obj.Parent != null) obj.SetParent(null);
        obj.Scene.ReleaseRoot(obj);
        PersistentScene.AdoptRoot(obj);
    }

    /// <summary>Finds an object by name in every loaded scene; by default only objects active in the hierarchy, as scene lookups by name do.</summary>
    public SceneObject? Find(string name, bool includeInactive = false)
    {
        foreach (var scene in scenes.Append(PersistentScene))
            foreach (var obj in scene.AllObjects())
                if (obj.Name == name && (includeInactive || obj.ActiveInHierarchy)) return obj;
        return null;
    }

    /// <summary>The object of that name, which must be there: its absence is a fault of the scene's building.</summary>
    public SceneObject Require(string name, bool includeInactive = false) =>
        Find(name, includeInactive) ?? throw new MissingSceneObjectException(
            "No " + (includeInactive ? "" : "active ") + "object \"" + name + "\" in the loaded scenes");

    /// <summary>The main camera, which the scene that is running must have.</summary>
    public SceneObject RequireMainCamera() =>
        MainCamera ?? throw new MissingSceneObjectException(
            "The active scene " + (ActiveScene is { } scene ? "\"" + scene.Name + "\"" : "(none loaded)") + " has no active object \"" + MainCameraName + "\"");

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.Destroyed && (includeInactive || c.GameObject.ActiveInHierarchy)) return t;
        return null;
    }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/>.</summary>
    public void Frame(double deltaSeconds)
    {
        Time.Advance(deltaSeconds);
        // This frame's touches first, so the fixed steps (the touch sounds, the menu button) see the same
        // fingers as the frame step that stirs the fluid with them.
        if (Platform?.Fingers is { } fingers)
        {
            // The tap handlers run in here; a failing one is logged like any callback and the frame goes on.
            try { fingers.Update(Time.DeltaTime); }
            catch (Exception e) { LogException(e); }
        }
        RunPendingStarts();

        fixedAccumulator += Time.DeltaTime;
        Time.InFixedStep = true;
        while (fixedAccumulator >= Time.FixedDeltaTime - 1e-9)
        {
            fixedAccumulator -= Time.FixedDeltaTime;
            ForEachLive(c => c.FixedUpdate(), onlyStarted: true);
        }
        Time.InFixedStep = false;

        ForEachLive(c => c.Update(), onlyStarted: true);
        RunRoutines(endOfFrame: false);
        RunScheduledCalls();
        if (Present != null) Guard(Present);
        RunRoutines(endOfFrame: true);
        Time.FinishFrame();
        Purge();
    }

    internal void Register(Component component)
    {
        components.Add(component);
        RefreshLiveState(component);
    }

    internal void RefreshLiveState(SceneObject obj)
    {
        foreach (var o in obj.SelfAndDescendants())
            foreach (var c in o.Components.ToArray())
                RefreshLiveState(c);
    }

    internal void RefreshLiveState(Component c)
    {
        if (c.Destroyed) return;
        if (!c.Awoken && c.GameObject.ActiveInHierarchy)
        {
            c.Awoken = true;
            Guard(c.Awake);
        }
        if (c.Destroyed || !c.Awoken) return;
        if (c.IsLive && !c.LiveCallbacksSent)
        {
            c.LiveCallbacksSent = true;
            Guard(c.OnEnable);
        }
        else if (!c.IsLive && c.LiveCallbacksSent)
        {
            c.LiveCallbacksSent = false;
            // An object switched off stops its routines, as the menu and splash code expect.
            if (!c.GameObject.ActiveInHierarchy) StopRoutines(c);
            Guard(c.OnDisable);
        }
    }

    internal void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var doomed = obj.SelfAndDescendants().ToList();
        foreach (var o in doomed)
            foreach (var c in o.Components)
            {
                if (c.Destroyed) continue;
                if (c.LiveCallbacksSent)
                {
                    c.LiveCallbacksSent = false;
                    Guard(c.OnDisable);
                }
                c.Destroyed = true;
                StopRoutines(c);
                CancelScheduled(c, null);
                if (c.Awoken) Guard(c.OnDestroy);
            }
        obj.MarkDestroyed();
        needsPurge = true;
    }

    internal Routine StartRoutine(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (!owner.IsLive)
        {
            Log.Error("Routine not started: " + owner.GetType().Name + " on \"" + owner.GameObject.Name + "\" is inactive");
            routine.Stop();
            return routine;
        }
        routines.Add(routine);
        StepRoutine(routine);
        return routine;
    }

    internal void StopRoutines(Component owner)
    {
        foreach (var r in routines)
            if (r.Owner == owner) r.Stop();
    }

    internal void Schedule(Component owner, string name, float seconds, Action action) =>
        scheduled.Add(new ScheduledCall(owner, name, Time.Now + Math.Max(0, seconds), action, scheduleSequence++));

    internal void CancelScheduled(Component owner, string? name) =>
        scheduled.RemoveAll(s => s.Owner == owner && (name == null || s.Name == name));

    internal bool IsScheduled(Component owner, string name) =>
        scheduled.Exists(s => s.Owner == owner && s.Name == name);

    void RunPendingStarts()
    {
        var count = components.Count;
        for (var i = 0; i < count; i++)
        {
            var c = components[i];
            if (c.Started || !c.IsLive) continue;
            c.Started = true;
            Guard(c.Start);
        }
    }

    void ForEachLive(Action<Component> callback, bool onlyStarted)
    {
        var count = components.Count;
        for (var i = 0; i < count; i++)
        {
            var c = components[i];
            if (!c.IsLive || (onlyStarted && !c.Started)) continue;
            Guard(() => callback(c));
        }
    }

    void RunRoutines(bool endOfFrame)
    {
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.IsDone) continue;
            var ready = endOfFrame ? r.WaitsForEndOfFrame : r.ReadyAt(Time.Now, Time.FrameCount);
            if (ready) StepRoutine(r);
        }
        routines.RemoveAll(r => r.IsDone);
    }

    void StepRoutine(Routine routine)
    {
        try { routine.Step(Time.Now, Time.FrameCount); }
        catch (Exception e) { LogException(e); }
    }

    void RunScheduledCalls()
    {
        // Calls scheduled by a call that runs now wait for a later frame, even with a zero delay.
        dueCalls.Clear();
        foreach (var call in scheduled)
            if (call.DueAt <= Time.Now) dueCalls.Add(call);
        if (dueCalls.Count == 0) return;
        // Stable by due time: calls due at the same moment run in the order they were scheduled.
        if (dueCalls.Count > 1) dueCalls.Sort((a, b) => a.DueAt.CompareTo(b.DueAt) is var c && c != 0 ? c : a.Sequence.CompareTo(b.Sequence));
        foreach (var call in dueCalls)
        {
            if (!scheduled.Remove(call) || call.Owner.Destroyed) continue;
            Guard(call.Action);
        }
        dueCalls.Clear();
    }

    void Purge()
    {
        if (!needsPurge) return;
        components.RemoveAll(c => c.Destroyed);
        needsPurge = false;
    }

    void Guard(Action action)
    {
        try { action(); }
        catch (Exception e) { LogException(e); }
    }

    void LogException(Exception e) => Log.Error(e.ToString());

    sealed record ScheduledCall(Component Owner, string Name, double DueAt, Action Action, long Sequence);
}
