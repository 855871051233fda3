/*
 * Pins down how a stepped scene drives its components: the order of lifecycle hooks, lookup and
 * destruction of objects, the waits of routines, delayed calls and queued messages. Small
 * components append strings to lists, a HeadlessHost advances the scene by frames of fixed length,
 * and the tests compare what was appended. Where time matters the frame is set to 0.1 s, so the
 * expected frame follows from dividing the wait by that length and rounding up.
 */
using System.Collections;
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Engine.Timing;

namespace Concentric.Engine.Tests.Scenes;

/// <summary>Records every hook it receives into a shared trace.</summary>
internal sealed class Probe : Component
{
    public List<string> Trace = null!;
    public string Id = "";
    public bool ThrowOnUpdate;

    protected override bool HasUpdate => true;
    protected override bool HasLateUpdate => true;
    protected override void OnCreate() => Trace.Add(Id + ":create");
    protected override void OnEnable() => Trace.Add(Id + ":enable");
    protected override void OnStart() => Trace.Add(Id + ":start");
    protected override void OnUpdate()
    {
        // Recorded before the throw, so a failing update still leaves its mark.
        Trace.Add(Id + ":update");
        if (ThrowOnUpdate) throw new InvalidOperationException("boom");
    }
    protected override void OnLateUpdate() => Trace.Add(Id + ":late");
    protected override void OnDisable() => Trace.Add(Id + ":disable");
    protected override void OnDestroy() => Trace.Add(Id + ":destroy");
    protected override void OnPause(bool paused) => Trace.Add(Id + ":pause(" + paused + ")");
    protected override void OnQuit() => Trace.Add(Id + ":quit");
}

public class LifecycleTests
{
    private static (HeadlessHost Host, List<string> Trace) NewHost()
    {
        // Only hooks and scheduling are looked at here, so frames run without drawing.
        var host = new HeadlessHost(new Scene()) { DrawFrames = false };
        return (host, new List<string>());
    }

    private static Probe AddProbe(SceneObject o, List<string> trace, string id)
    {
        // The fields are filled before the component is attached, so that no hook, not even
        // create, meets a null list.
        var p = new Probe { Trace = trace, Id = id };
        o.AddComponent(p);
        return p;
    }

    [Fact]
    public void Hooks_RunInTheDocumentedOrder()
    {
        var (host, trace) = NewHost();
        var obj = new SceneObject("A", null, host.Scene);
        AddProbe(obj, trace, "a");
        host.Step();
        host.SetFocusLost(true);
        host.SetFocusLost(false);
        obj.Destroy();
        host.Step();
        // The object is already destroyed, so Quit must add no a:quit to the trace.
        host.Scene.Quit();

        Assert.Equal(new[]
        {
            "a:create", "a:enable", "a:start", "a:update", "a:late",
            "a:pause(True)", "a:pause(False)",
            "a:disable", "a:destroy",
        }, trace);
    }

    [Fact]
    public void InactiveObject_CreatesItsComponentsOnlyWhenActivated()
    {
        var (host, trace) = NewHost();
        var parent = new SceneObject("P", null, host.Scene);
        parent.SetActive(false);
        // The child is itself active but is born under an inactive parent, so its probe has to
        // stay untouched, without even a create hook, until the parent is activated.
        var child = new SceneObject("C", parent);
        AddProbe(child, trace, "c");
        host.Step();
        Assert.Empty(trace);

        parent.SetActive(true);
        host.Step();
        parent.SetActive(false);
        // No Step follows the last SetActive, so the disable mark has to be written inside that
        // call.
        Assert.Equal(new[] { "c:create", "c:enable", "c:start", "c:update", "c:late", "c:disable" }, trace);
    }

    [Fact]
    public void ExceptionInOneComponent_DoesNotStopTheFrame()
    {
        var (host, trace) = NewHost();
        var logged = new List<string>();
        // The log is shared by the whole test process, so only exceptions carrying the probe's own
        // message are kept. The delegate sits in a variable because the same one is needed to
        // remove the listener.
        LogListener listener = (level, _, message) => { if (level == LogLevel.Exception && message.Contains("boom")) logged.Add(message); };
        Log.AddListener(listener);
        try
        {
            var obj = new SceneObject("A", null, host.Scene);
            // The failing probe comes first on the object, so the good one is reached only if the
            // frame goes on after the throw.
            AddProbe(obj, trace, "bad").ThrowOnUpdate = true;
            AddProbe(obj, trace, "good");
            host.Step(2);
        }
        finally
        {
            Log.RemoveListener(listener);
        }
        Assert.Equal(2, trace.Count(t => t == "good:update"));
        Assert.Equal(2, trace.Count(t => t == "good:late"));
        // Two entries for two frames: the component that threw is logged and then called again in
        // the next frame, not switched off.
        Assert.Equal(2, logged.Count);
    }

    [Fact]
    public void QuitHooksRun_ThenTheQuitListeners()
    {
        var (host, trace) = NewHost();
        AddProbe(new SceneObject("A", null, host.Scene), trace, "a");
        host.Scene.Quitting += () => trace.Add("listener");
        host.Step();
        host.Scene.Quit();
        // The second call must do nothing: the expected list holds the hook and the listener once
        // each.
        host.Scene.Quit();
        Assert.Equal(new[] { "a:quit", "listener" }, trace.Where(t => t.Contains("quit") || t == "listener"));
    }

    /// <summary>
    /// A leading slash ties the path to a root object, while a path without one may begin deeper in
    /// the tree. So FG/btn_close is found under Root, but /FG/btn_close gives null because FG is
    /// not a root.
    /// </summary>
    [Theory]
    [InlineData("/Root/FG/btn_close", "btn_close")]
    [InlineData("FG/btn_close", "btn_close")]
    [InlineData("btn_close", "btn_close")]
    [InlineData("/FG/btn_close", null)]
    [InlineData("/Root/FG/missing", null)]
    public void Find_ByPath(string path, string? expected)
    {
        var (host, _) = NewHost();
        var root = new SceneObject("Root", null, host.Scene);
        var fg = new SceneObject("FG", root);
        new SceneObject("btn_close", fg);
        Assert.Equal(expected, host.Scene.Find(path)?.Name);
    }

    [Fact]
    public void DestroyedObject_IsGoneAtOnceAndRemovedAtEndOfFrame()
    {
        var (host, _) = NewHost();
        var root = new SceneObject("Root", null, host.Scene);
        var child = new SceneObject("Child", root);
        child.Destroy();
        Assert.True(child.IsDestroyed);
        Assert.Null(root.Find("Child"));
        // The count has to be 1 here, Root alone: a destroyed child stops counting at once, before
        // any frame has ended.
        Assert.Equal(2, host.Scene.CountObjects() + 1);
        host.Step();
        Assert.Empty(root.Children);
    }
}

public class RoutineTests
{
    private sealed class Host : Component { }

    /// <summary>
    /// Leaves one entry while the wait is pending and two once it is over, so the length of the
    /// list tells the state of the routine.
    /// </summary>
    private static IEnumerator Steps(List<string> trace, object? wait)
    {
        trace.Add("first");
        yield return wait;
        trace.Add("second");
    }

    [Fact]
    public void FirstStep_RunsInsideTheStartCall()
    {
        var host = new HeadlessHost(new Scene()) { DrawFrames = false };
        var c = new SceneObject("A", null, host.Scene).AddComponent<Host>();
        var trace = new List<string>();
        c.StartRoutine(Steps(trace, null));
        Assert.Equal(new[] { "first" }, trace);
        host.Step();
        Assert.Equal(new[] { "first", "second" }, trace);
    }

    /// <summary>
    /// A wait of 0.35 s falls between two frame ends: three frames give 0.3 s, too little, and the
    /// fourth gives 0.4 s. Keeping it off a multiple of 0.1 means rounding in the summed frame
    /// times cannot tip the result.
    /// </summary>
    public static TheoryData<string, object, float, int> Waits => new()
    {
        // name, wait, seconds of frames before it must still wait, frames at 0.1 s until it resumes
        { "one frame", "frame", 0f, 1 },
        { "game seconds", new WaitSeconds(0.35f), 0.3f, 4 },
        { "real seconds", new WaitRealSeconds(0.35f), 0.3f, 4 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Waits_ResumeAfterTheirTime(string name, object wait, float _, int framesUntilResume)
    {
        var host = new HeadlessHost(new Scene(), 0.1f) { DrawFrames = false };
        var c = new SceneObject("A", null, host.Scene).AddComponent<Host>();
        var trace = new List<string>();
        // The text row stands for a plain yield return null, which resumes one frame later.
        c.StartRoutine(Steps(trace, wait is string ? null : wait));
        // For the one-frame row this is Step(0), which must not advance the routine at all.
        host.Step(framesUntilResume - 1);
        Assert.True(trace.Count == 1, name + " resumed early");
        host.Step();
        Assert.True(trace.Count == 2, name + " did not resume");
    }

    [Fact]
    public void GameSeconds_StandStillWhilePaused_RealSecondsDoNot()
    {
        var host = new HeadlessHost(new Scene(), 0.1f) { DrawFrames = false };
        var c = new SceneObject("A", null, host.Scene).AddComponent<Host>();
        var game = new List<string>();
        var real = new List<string>();
        c.StartRoutine(Steps(game, new WaitSeconds(0.2f)));
        c.StartRoutine(Steps(real, new WaitRealSeconds(0.2f)));
        host.SetFocusLost(true);
        // Five frames make 0.5 s of real time, well past both 0.2 s waits. Lost focus pauses the
        // game's clock, so only the real-time wait ends.
        host.Step(5);
        Assert.Single(game);
        Assert.Equal(2, real.Count);
    }

    [Fact]
    public void WaitingOnAnotherRoutine_ResumesWhenItEnds()
    {
        var host = new HeadlessHost(new Scene(), 0.1f) { DrawFrames = false };
        var c = new SceneObject("A", null, host.Scene).AddComponent<Host>();
        var trace = new List<string>();
        var inner = c.StartRoutine(Steps(new List<string>(), new WaitSeconds(0.5f)));
        // Yielding the handle of a running routine makes this one wait for its end.
        c.StartRoutine(Steps(trace, inner));
        host.Step(4);
        Assert.Single(trace);
        // The inner wait of 0.5 s is over in the fifth frame, and the outer routine has to resume
        // within that same frame.
        host.Step();
        Assert.Equal(2, trace.Count);
    }

    [Fact]
    public void StoppedByHandle_OrWithItsHost()
    {
        var host = new HeadlessHost(new Scene()) { DrawFrames = false };
        var obj = new SceneObject("A", null, host.Scene);
        var c = obj.AddComponent<Host>();
        var a = new List<string>();
        var b = new List<string>();
        var ra = c.StartRoutine(Steps(a, null));
        c.StartRoutine(Steps(b, new WaitSeconds(1)));
        c.StopRoutine(ra);
        // The first routine was stopped through its handle; this stops the second by deactivating
        // the object that hosts it.
        obj.SetActive(false);
        host.Run(2);
        Assert.Single(a);
        Assert.Single(b);
        Assert.False(ra.IsRunning);
        // A count of zero shows that the second routine was removed, not just suspended until the
        // object is active again.
        Assert.Equal(0, host.Scene.Routines.Count);
    }
}

public class DelayedCallAndMessageTests
{
    private sealed class Target : Component
    {
        public List<string> Calls = new();
        /// <summary>
        /// Delayed calls and messages name their target by text, and these declarations tie each
        /// name to a delegate.
        /// </summary>
        protected override void OnCreate()
        {
            DeclareInvokable("Ping", () => Calls.Add("ping@" + Clock.FrameCount));
            DeclareReceiver("OnPayResult", arg => Calls.Add("pay:" + arg));
        }
    }

    [Fact]
    public void Invoke_CallsTheDeclaredMethodAfterItsDelay_AndCancelStopsIt()
    {
        var host = new HeadlessHost(new Scene(), 0.1f) { DrawFrames = false };
        var t = new SceneObject("T", null, host.Scene).AddComponent<Target>();
        t.Invoke("Ping", 0.25f);
        Assert.True(t.IsInvoking("Ping"));
        host.Step(3);
        // A delay of 0.25 s is not reached after two frames (0.2 s) and is passed in the third
        // (0.3 s).
        Assert.Equal(new[] { "ping@3" }, t.Calls);

        t.Invoke("Ping", 0.25f);
        t.CancelInvoke("Ping");
        // Five frames are 0.5 s, twice the delay, so a call that survived the cancel would show up
        // as a second entry.
        host.Step(5);
        Assert.Single(t.Calls);
    }

    [Fact]
    public void Messages_AreQueuedUntilTheNextFrame_AndReachOnlyDeclaredReceivers()
    {
        var host = new HeadlessHost(new Scene()) { DrawFrames = false };
        var t = new SceneObject("DovaroSdk", null, host.Scene).AddComponent<Target>();
        var warnings = new List<string>();
        LogListener listener = (level, _, m) => { if (level == LogLevel.Warning && m.Contains("DovaroSdk")) warnings.Add(m); };
        Log.AddListener(listener);
        try
        {
            host.Scene.SendMessage("DovaroSdk", "OnPayResult", "ok");
            // Destroy was not declared as a receiver, so it must end in a warning and leave the
            // object alive, even though scene objects have a method of that name.
            host.Scene.SendMessage("DovaroSdk", "Destroy", "x");
            // Still empty after both sends: delivery belongs to the next frame, not to
            // SendMessage.
            Assert.Empty(t.Calls);
            host.Step();
        }
        finally
        {
            Log.RemoveListener(listener);
        }
        Assert.Equal(new[] { "pay:ok" }, t.Calls);
        Assert.Single(warnings);
        Assert.False(t.IsDestroyed);
    }
}
