/*
 * Checks when a routine that yields WaitForEndOfFrame gets control back, by collecting strings
 * tagged with the frame number in one list. NewScene builds a headless scene whose Late component
 * appends a mark in the late pass, and the routines append theirs around each yield. The tests
 * then compare the whole list, so the order within a frame and the frame number both have to
 * match.
 */
using System.Collections;
using Concentric.Engine.Platform;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using Concentric.Engine.Timing;
using Concentric.Engine.Ui;

namespace Concentric.Engine.Tests.Scenes;

public class EndOfFrameTests
{
    /// <summary>Notes the late hook of each frame, so a trace shows where in the frame a step ran.</summary>
    private sealed class Late : Component
    {
        public List<string> Trace = null!;
        protected override bool HasLateUpdate => true;
        protected override void OnLateUpdate() => Trace.Add("late@" + Clock.FrameCount);
    }

    private static (HeadlessHost Host, Late Late, List<string> Trace) NewScene()
    {
        var host = new HeadlessHost(new Scene());
        var trace = new List<string>();
        // The list is attached only after AddComponent returns; that is early enough, because its
        // one user, the late hook, first runs during a Step.
        var late = new SceneObject("Late", null, host.Scene).AddComponent<Late>();
        late.Trace = trace;
        return (host, late, trace);
    }

    private static IEnumerator Capture(HeadlessHost host, List<string> trace)
    {
        trace.Add("asked@" + host.Scene.Clock.FrameCount);
        yield return WaitForEndOfFrame.Instance;
        // The frame's drawing is done by now.
        trace.Add($"end@{host.Scene.Clock.FrameCount} drew {host.Renderer.Quads.Count}");
        yield return null;
        trace.Add("next@" + host.Scene.Clock.FrameCount);
    }

    [Fact]
    public void EndOfFrame_ResumesAfterTheLateHooksAndTheDrawing_OneFrameLaterIsTheNextFrame()
    {
        var (host, late, trace) = NewScene();
        var square = new SceneObject("Square", null, host.Scene);
        square.Placement.SizeDelta = new System.Numerics.Vector2(10, 10);
        square.AddComponent<Image>();
        // This frame moves the counter from 0 to 1, so the routine below starts at asked@1; the
        // late@1 mark it leaves is cleared away.
        host.Step();
        trace.Clear();

        late.StartRoutine(Capture(host, trace));
        // StartRoutine has already run the body up to its first yield, so the wait is registered
        // before the next Step.
        Assert.True(host.Scene.Routines.WaitingForEndOfFrame);
        host.Step(2);
        // The wait ends after frame 2's late hooks and drawing; one frame later is frame 3's
        // routine pass, before its late hooks.
        Assert.Equal(new[] { "asked@1", "late@2", "end@2 drew 1", "next@3", "late@3" }, trace);
        Assert.False(host.Scene.Routines.WaitingForEndOfFrame);
    }

    [Fact]
    public void EndOfFrame_AskedAtTheEndOfAFrame_WaitsForTheEndOfTheNext()
    {
        var (host, late, trace) = NewScene();
        IEnumerator Twice()
        {
            yield return WaitForEndOfFrame.Instance;
            trace.Add("first@" + host.Scene.Clock.FrameCount);
            // Asked for during the end-of-frame pass of frame 1, this wait must not be served by
            // that same pass, or second@1 would follow first@1.
            yield return WaitForEndOfFrame.Instance;
            trace.Add("second@" + host.Scene.Clock.FrameCount);
        }
        late.StartRoutine(Twice());
        host.Step(3);
        Assert.Equal(new[] { "late@1", "first@1", "late@2", "second@2", "late@3" }, trace);
    }

    [Fact]
    public void EndOfFrame_AStoppedRoutine_OrOneWhoseHostIsGone_DoesNotResume()
    {
        var (host, late, trace) = NewScene();
        var other = new SceneObject("Other", null, host.Scene).AddComponent<Late>();
        // A list of its own keeps this component's late marks out of the compared trace; its
        // routine still writes to the shared one.
        other.Trace = new List<string>();
        var stopped = late.StartRoutine(Capture(host, trace));
        other.StartRoutine(Capture(host, trace));
        stopped.Stop();
        other.SceneObject.Destroy();
        host.Step(2);
        Assert.Equal(new[] { "asked@0", "asked@0", "late@1", "late@2" }, trace);
        Assert.False(host.Scene.Routines.WaitingForEndOfFrame);
        // Both routines must also have left the scheduler, not merely stay silent in it.
        Assert.Equal(0, host.Scene.Routines.Count);
    }
}
