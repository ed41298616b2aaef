/*
 * Tests the EngineHost's scene rules: lookups, component callbacks, fixed steps, routines and
 * delayed calls. NewScene builds a host with one object, small components record what is called on
 * them, and host.Frame(delta) is the only thing that moves time. Nothing here waits for real time,
 * so the traces are exact. FrameCount is 0 during the first Frame call, and fixed steps are 0.02 s
 * long; most expected values follow from these two facts.
 */
using System.Collections;
using Veloria.Engine;
using Veloria.Platform;

namespace Veloria.Tests.Engine;

public class EngineHostTests
{
    /// <summary>
    /// Writes down its callbacks in the order they arrive, so a test can compare the whole
    /// sequence. OnUpdate lets a test run code from inside a frame.
    /// </summary>
    sealed class Recorder : Component
    {
        public readonly List<string> Calls = [];
        public Action? OnUpdate;
        protected internal override void Awake() => Calls.Add("Awake");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start() => Calls.Add("Start");
        protected internal override void Update() { Calls.Add("Update"); OnUpdate?.Invoke(); }
        protected internal override void FixedUpdate() => Calls.Add("FixedUpdate");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
        protected internal override void OnApplicationPause(bool paused) => Calls.Add(paused ? "Pause" : "Resume");
    }

    sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("broken component");
    }

    sealed class Scripted : Component
    {
        public readonly List<string> Trace = [];
        /// <summary>
        /// Turns a list of waits into a routine. An entry is written before a wait is handed to the
        /// host and a last one after the final wait, so "step1@1" means that the first wait ended
        /// in frame 1.
        /// </summary>
        public IEnumerator Body(IEnumerable<object?> waits)
        {
            var n = 0;
            foreach (var w in waits)
            {
                Trace.Add("step" + n++ + "@" + Time.FrameCount);
                yield return w;
            }
            Trace.Add("done@" + Time.FrameCount);
        }
    }

    /// <summary>
    /// The object is made inactive before a component is added, so with active false a component
    /// starts its life on a sleeping object.
    /// </summary>
    static (EngineHost Host, SceneObject Obj, MemoryLog Log) NewScene(bool active = true)
    {
        var log = new MemoryLog();
        var host = new EngineHost(log);
        var obj = host.CreateScene("Main").CreateObject("Thing");
        obj.SetActive(active);
        return (host, obj, log);
    }

    [Theory]
    [InlineData("component", "The object \"Thing\" has no Recorder")]
    [InlineData("object", "No active object \"Asleep\" in the loaded scenes")]
    [InlineData("object, active or not", "No object \"Elsewhere\" in the loaded scenes")]
    [InlineData("main camera", "The active scene \"Main\" has no active object \"Main Camera\"")]
    public void A_required_lookup_that_misses_names_what_is_missing(string lookup, string message)
    {
        var (host, obj, _) = NewScene();
        // "Asleep" exists but is inactive, which a plain Require must treat as missing. The lookup
        // that includes inactive objects therefore needs a name no object has.
        host.ActiveScene!.CreateObject("Asleep").SetActive(false);
        Action require = lookup switch
        {
            "component" => () => obj.RequireComponent<Recorder>(),
            "object" => () => host.Require("Asleep"),
            "object, active or not" => () => host.Require("Elsewhere", includeInactive: true),
            _ => () => host.RequireMainCamera(),
        };

        Assert.Equal(message, Assert.Throws<MissingSceneObjectException>(require).Message);
    }

    [Fact]
    public void A_required_lookup_that_finds_gives_what_the_nullable_one_gives()
    {
        var (host, obj, _) = NewScene();
        var recorder = obj.AddComponent<Recorder>();
        var camera = host.ActiveScene!.CreateObject(EngineHost.MainCameraName);
        var asleep = host.ActiveScene.CreateObject("Asleep");
        asleep.SetActive(false);

        Assert.Same(recorder, obj.RequireComponent<Recorder>());
        // Called on a component, the lookup searches the object that component belongs to.
        Assert.Same(recorder, recorder.RequireComponent<Recorder>());
        Assert.Same(asleep, host.Require("Asleep", includeInactive: true));
        Assert.Same(camera, host.RequireMainCamera());
    }

    sealed class FingerCounter : Component
    {
        public readonly List<string> Seen = [];
        protected internal override void FixedUpdate() => Seen.Add("fixed " + Platform.Fingers!.Fingers.Count);
        protected internal override void Update() => Seen.Add("frame " + Platform.Fingers!.Fingers.Count);
    }

    [Fact]
    public void The_fixed_steps_of_a_frame_see_its_fingers_as_its_frame_step_does()
    {
        using var platform = new Veloria.Tests.Fakes.TestPlatform().WithScreen(800, 600).WithFingers();
        var counter = platform.CreateScene().CreateObject("Counter").AddComponent<FingerCounter>();
        platform.Host.Frame(0.02);
        // The first frame only brings the component to life; its entries are dropped so that the
        // list starts with the touch.
        counter.Seen.Clear();

        platform.Input.Events.Add(new InputEvent(InputEventType.Down, 0, 100, 100, 1, PointerKind.Touch));
        platform.Host.Frame(0.02);
        // The press is removed before the release is added, or the second frame would be given
        // both.
        platform.Input.Events.Clear();
        platform.Input.Events.Add(new InputEvent(InputEventType.Up, 0, 100, 100, 0));
        platform.Host.Frame(0.02);

        // At 0.02 s a frame has exactly one fixed step, which runs before Update. It must already
        // see the finger that arrived in this frame, and no longer see the one lifted.
        Assert.Equal(["fixed 1", "frame 1", "fixed 0", "frame 0"], counter.Seen);
    }

    [Fact]
    public void Pause_and_resume_reach_live_components_once_per_change()
    {
        var (host, obj, _) = NewScene();
        var live = obj.AddComponent<Recorder>();
        var asleep = host.ActiveScene!.CreateObject("Asleep").AddComponent<Recorder>();
        // Deactivated before the first frame, this component must miss the pause that the live one
        // gets.
        asleep.GameObject.SetActive(false);
        host.Frame(0.02);

        host.SetPaused(true);
        // Repeating the same state is no change, so the second call must not produce another
        // "Pause".
        host.SetPaused(true);
        host.SetPaused(false);

        Assert.Equal(["Pause", "Resume"], live.Calls.Where(c => c is "Pause" or "Resume"));
        Assert.DoesNotContain("Pause", asleep.Calls);
        Assert.False(host.Paused);
    }

    [Fact]
    public void Lifecycle_runs_in_order_and_stops_when_deactivated_and_destroyed()
    {
        var (host, obj, _) = NewScene();
        var c = obj.AddComponent<Recorder>();
        host.Frame(0.02);
        obj.SetActive(false);
        host.Frame(0.02);
        obj.SetActive(true);
        obj.Destroy();
        host.Frame(0.02);

        // Reactivation brings OnEnable again but no second Awake. Destroying an active object
        // disables it first, which explains the OnDisable just before OnDestroy.
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "OnDisable", "OnEnable", "OnDisable", "OnDestroy"], c.Calls);
    }

    [Fact]
    public void Component_on_inactive_object_wakes_only_when_activated()
    {
        var (host, obj, _) = NewScene(active: false);
        var c = obj.AddComponent<Recorder>();
        host.Frame(0.016);
        Assert.Empty(c.Calls);

        obj.SetActive(true);
        host.Frame(0.016);
        // The single FixedUpdate depends on the earlier frame: time builds up even while the
        // object sleeps, and 0.016 + 0.016 = 0.032 s holds one step of 0.02 s, where 0.016 s alone
        // would hold none.
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update"], c.Calls);
    }

    [Fact]
    public void Disabled_parent_disables_children()
    {
        var (host, parent, _) = NewScene();
        var child = parent.CreateChild("Child").AddComponent<Recorder>();
        host.Frame(0.016);
        parent.SetActive(false);
        host.Frame(0.016);
        Assert.False(child.GameObject.ActiveInHierarchy);
        // A child keeps its own active flag when its parent is switched off; only its state in the
        // hierarchy changes. Its one Update comes from the frame before that.
        Assert.True(child.GameObject.ActiveSelf);
        Assert.Equal(1, child.Calls.Count(c => c == "Update"));
    }

    [Theory]
    [InlineData(0.016, new[] { 0, 1, 1, 1, 1, 0 })]   // 16 ms frames: a fixed step on most frames, none on some
    [InlineData(0.05, new[] { 2, 3, 2, 3, 2, 3 })]   // slow frames catch up with several steps
    [InlineData(0.01, new[] { 0, 1, 0, 1, 0, 1 })]
    public void Fixed_steps_follow_accumulated_time(double delta, int[] expectedPerFrame)
    {
        var (host, obj, _) = NewScene();
        var c = obj.AddComponent<Recorder>();
        var perFrame = new List<int>();
        foreach (var _ in expectedPerFrame)
        {
            // Counts the steps of one frame as a difference. With 0.05 s frames the totals are 2,
            // 5, 7 and 10, hence 2, 3, 2, 3; with 0.016 s the first frame has none, and 0.032 s
            // gives the first.
            var before = c.Calls.Count(x => x == "FixedUpdate");
            host.Frame(delta);
            perFrame.Add(c.Calls.Count(x => x == "FixedUpdate") - before);
        }
        Assert.Equal(expectedPerFrame, perFrame);
    }

    [Fact]
    public void A_stalled_frame_is_clamped()
    {
        var (host, obj, _) = NewScene();
        var c = obj.AddComponent<Recorder>();
        host.Frame(5.0);
        Assert.Equal(Time.MaximumDeltaTime, host.Time.DeltaTime);
        // Sixteen steps cover 0.32 s. Unclamped, 5 s would have asked for 250 steps in a single
        // frame.
        Assert.Equal(16, c.Calls.Count(x => x == "FixedUpdate"));
    }

    [Fact]
    public void Throwing_component_is_logged_and_others_keep_running()
    {
        var (host, obj, log) = NewScene();
        obj.AddComponent<Thrower>();
        var after = obj.AddComponent<Recorder>();
        host.Frame(0.016);
        host.Frame(0.016);
        Assert.Equal(2, after.Calls.Count(x => x == "Update"));
        // Two errors from two frames show that the component is not switched off after throwing,
        // and that the log names the component and the callback.
        Assert.Equal(2, log.Errors.Count(e => e.Contains("broken component") && e.Contains("Thrower.Update")));
    }

    public static TheoryData<object?[], string[]> RoutineCases => new()
    {
        // Runs to its first wait at once, then one step per frame.
        { [null, null], ["step0@0", "step1@1", "done@2"] },
        // 0.05 s at 0.02 s frames: resumes in the third frame after starting, once 0.06 s have passed.
        { [new WaitForSeconds(0.05f)], ["step0@0", "done@3"] },
        // End of frame resumes within the same frame, after Update.
        { [WaitForEndOfFrame.Instance, WaitForEndOfFrame.Instance], ["step0@0", "step1@0", "done@1"] },
    };

    [Theory]
    [MemberData(nameof(RoutineCases))]
    public void Routines_resume_after_their_waits(object?[] waits, string[] expected)
    {
        var (host, obj, _) = NewScene();
        var s = obj.AddComponent<Scripted>();
        host.Frame(0.02);
        // Started from inside the frame, as components do.
        var rec = obj.AddComponent<Recorder>();
        // OnUpdate runs in every frame, so the routine is started only while the trace is empty.
        // StartRoutine runs the body to its first wait at once, which fills the trace and prevents
        // a second start.
        rec.OnUpdate = () => { if (s.Trace.Count == 0) s.StartRoutine(s.Body(waits)); };
        for (var i = 0; i < 6; i++) host.Frame(0.02);
        Assert.Equal(expected.Select(e => Rebase(e)), s.Trace);
    }

    // The routine starts in frame 1 (frame 0 only builds the scene); expected traces count from that frame.
    static string Rebase(string entry)
    {
        // Moves the frame number up by one and keeps the text before it: "done@2" becomes
        // "done@3".
        var at = entry.IndexOf('@');
        return entry[..(at + 1)] + (int.Parse(entry[(at + 1)..]) + 1);
    }

    [Fact]
    public void Nested_routine_is_awaited_and_exceptions_end_only_that_routine()
    {
        var (host, obj, log) = NewScene();
        var s = obj.AddComponent<Scripted>();
        IEnumerator Failing() { yield return null; throw new InvalidOperationException("routine failed"); }
        // Yielding another enumerator makes the outer routine wait for its end, so "outer" may
        // only follow "done@1".
        IEnumerator Outer() { yield return s.Body([null]); s.Trace.Add("outer"); }
        s.StartRoutine(Outer());
        var failing = s.StartRoutine(Failing());
        // Both routines start before the first frame, at FrameCount 0. A null wait ends in the
        // frame numbered 1, which is the second Frame call.
        for (var i = 0; i < 4; i++) host.Frame(0.02);
        Assert.Equal(["step0@0", "done@1", "outer"], s.Trace);
        // A routine that throws counts as done. Its exception goes to the log and leaves the other
        // routine running.
        Assert.True(failing.IsDone);
        Assert.Contains(log.Errors, e => e.Contains("routine failed"));
    }

    [Fact]
    public void Deactivating_an_object_stops_its_routines()
    {
        var (host, obj, _) = NewScene();
        var s = obj.AddComponent<Scripted>();
        var r = s.StartRoutine(s.Body([null, null, null]));
        host.Frame(0.02);
        host.Frame(0.02);
        // Two of the three steps have run by now. Waking the object again must not revive the
        // routine, so the frame after that adds nothing to the trace.
        obj.SetActive(false);
        host.Frame(0.02);
        obj.SetActive(true);
        host.Frame(0.02);
        Assert.True(r.IsDone);
        Assert.Equal(["step0@0", "step1@1"], s.Trace);
    }

    [Fact]
    public void Delayed_calls_run_once_when_due_and_cancel_by_name()
    {
        var (host, obj, _) = NewScene();
        var c = obj.AddComponent<Recorder>();
        var ran = new List<string>();
        c.Invoke("show", 0.05f, () => ran.Add("show@" + host.Time.FrameCount));
        c.Invoke("hide", 0.05f, () => ran.Add("hide"));
        // A second call under the same name, due later: one CancelInvoke must remove both.
        c.Invoke("hide", 0.07f, () => ran.Add("hide"));
        Assert.True(c.IsInvoking("hide"));
        c.CancelInvoke("hide");
        Assert.False(c.IsInvoking("hide"));
        for (var i = 0; i < 5; i++) host.Frame(0.02);
        // The third frame brings the time to 0.06 s, the first moment past 0.05 s, and that frame
        // has number 2. The two frames after it show that the call does not repeat.
        Assert.Equal(["show@2"], ran);
    }

    [Fact]
    public void Find_by_name_sees_active_objects_unless_asked_for_inactive()
    {
        var (host, obj, _) = NewScene();
        var canvas = obj.CreateChild("Canvas");
        canvas.SetActive(false);
        // The object exists but is inactive, so the plain search must act as if it were absent.
        Assert.Null(host.Find("Canvas"));
        Assert.Same(canvas, host.Find("Canvas", includeInactive: true));
        canvas.SetActive(true);
        Assert.Same(canvas, host.Find("Canvas"));
    }
}
