using System.Collections;
using Veloria.Platform;

namespace Veloria.Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. The host calls the callbacks in a fixed order:
/// Awake once when the object is first active, OnEnable/OnDisable as the component becomes live or not,
/// Start once before its first Update, Update every frame, FixedUpdate every fixed step, OnDestroy last.
/// </summary>
public abstract class Component
{
    bool enabled = true;

    public SceneObject GameObject { get; internal set; } = null!;
    public EngineHost Host => GameObject.Host;
    public Time Time => Host.Time;
    public ILog Log => Host.Log;
    public PlatformServices Platform => Host.Platform ?? throw new InvalidOperationException("The engine host has no platform services");

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool Destroyed { get; set; }
    internal bool LiveCallbacksSent { get; set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            // A component not yet attached gets its callbacks when it is added.
            if (GameObject != null) Host.RefreshLiveState(this);
        }
    }

    /// <summary>Enabled, not destroyed and on an object that is active in the hierarchy: only such components get frame callbacks.</summary>
    public bool IsLive => enabled && !Destroyed && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>The app went to the background (true: its window minimised or hidden) or came back (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>The app is about to end: the last chance to store what is only kept in memory.</summary>
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>
    /// True while work of this component needs a few more frames before the app may end (a screenshot whose
    /// picture is still on its way back from the GPU or to the disk): quitting then waits, within a bound.
    /// </summary>
    protected internal virtual bool HoldsQuit => false;

    /// <summary>Starts a routine and runs it up to its first wait right away.</summary>
    public Routine StartRoutine(IEnumerator body) => Host.StartRoutine(this, body);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Host.StopRoutines(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/>; the name lets it be cancelled or queried.</summary>
    public void Invoke(string name, float seconds, Action action) => Host.Schedule(this, name, seconds, action);

    public void CancelInvoke(string name) => Host.CancelScheduled(this, name);

    public void CancelInvoke() => Host.CancelScheduled(this, null);

    public bool IsInvoking(string name) => Host.IsScheduled(this, name);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T RequireComponent<T>() where T : class => GameObject.RequireComponent<T>();
}
