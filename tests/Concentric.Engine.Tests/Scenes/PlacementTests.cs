/*
 * Covers the geometry of a rectangle placed in its parent, and the order in which a scene runs its
 * systems. The placement tests move one edge offset at a time and read the world corners or size
 * back. The system tests register small counting systems and step the scene once, so a system that
 * is skipped or run twice shows directly in the counts or the order.
 */
using System.Numerics;
using Concentric.Engine.Scenes;

namespace Concentric.Engine.Tests.Scenes;

/// <summary>
/// Pivots of 0, 0.5 and 1 are tried because a rectangle resized about any pivot but its lower-left
/// corner moves that corner too, so an offset setter has to correct the position along with the
/// size.
/// </summary>
public class PlacementTests
{
    [Theory]
    // pivot, anchors, anchored position, size delta; then the offset set and the corners that must stay
    [InlineData(0.5f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 40f, -30f)]
    [InlineData(1f, 0.5f, 0.5f, -12f, 7f)]
    public void SettingOneOffset_MovesThatCornerOnly(float pivot, float anchorMin, float anchorMax, float x, float y)
    {
        var scene = new Scene();
        var parent = new SceneObject("Parent", null, scene);
        parent.Placement.SizeDelta = new Vector2(400, 600);
        var child = new SceneObject("Child", parent);
        var p = child.Placement;
        p.Pivot = new Vector2(pivot, pivot);
        p.SetAnchors(new Vector2(anchorMin), new Vector2(anchorMax));
        p.AnchoredPosition = new Vector2(x, y);
        p.SizeDelta = new Vector2(120, 80);

        Span<Vector2> before = stackalloc Vector2[4];
        p.GetWorldCorners(before);
        // Index 0 is the lower-left corner and index 2 the upper-right. Vector2 is a value, so
        // these copies outlast the reuse of the buffer further down.
        var lowerLeft = before[0];
        p.OffsetMax = p.OffsetMax + new Vector2(0, -172);
        Span<Vector2> after = stackalloc Vector2[4];
        p.GetWorldCorners(after);
        Assert.Equal(lowerLeft, after[0]);
        Assert.Equal(before[2] + new Vector2(0, -172), after[2]);

        var upperRight = after[2];
        // The opposite direction: now the upper-right corner has to hold still, measured from
        // where the first change left it.
        p.OffsetMin = p.OffsetMin + new Vector2(10, 5);
        p.GetWorldCorners(after);
        Assert.Equal(upperRight, after[2]);
        Assert.Equal(lowerLeft + new Vector2(10, 5), after[0]);
    }

    [Fact]
    public void AStretchedRectangle_HasItsInsetsAsOffsets()
    {
        var scene = new Scene();
        var parent = new SceneObject("Parent", null, scene);
        parent.Placement.SizeDelta = new Vector2(720, 1000);
        var view = new SceneObject("View", parent);
        view.Placement.Stretch();
        view.Placement.OffsetMax = new Vector2(0, -190);
        // The top edge sits 190 below the parent's, so the height is 1000 - 190 = 810 and the
        // width stays 720.
        Assert.Equal(new Vector2(720, 810), view.Placement.Size);
        Assert.Equal(Vector2.Zero, view.Placement.OffsetMin);
        Assert.Equal(new Vector2(0, -190), view.Placement.OffsetMax);
    }
}

public class SceneSystemTests
{
    /// <summary>
    /// Inside this class the name means this system and hides the component called Probe in the
    /// same namespace.
    /// </summary>
    private sealed class Probe(FramePhase phase, Action<Scene>? run = null) : ISceneSystem
    {
        public int Runs;
        public FramePhase Phase => phase;
        public void Run(Scene scene)
        {
            Runs++;
            run?.Invoke(scene);
        }
    }

    [Fact]
    public void ASystemAddedWhileTheSystemsRun_JoinsFromItsPhaseOn()
    {
        var scene = new Scene();
        var layout = new Probe(FramePhase.Layout);
        // A click handled in the pointer phase enables the first layout group, which adds the layout system.
        var pointer = new Probe(FramePhase.Pointer, s => s.AddSystem(layout));
        scene.AddSystem(pointer);

        scene.Step(1f / 60);

        Assert.Equal(1, pointer.Runs);
        // Layout comes later in the frame than Pointer, so a system added during Pointer still
        // gets its turn in the same Step.
        Assert.Equal(1, layout.Runs);
    }

    [Fact]
    public void ASystemAddedFirst_RunsBeforeThoseOfItsPhaseAddedEarlier_AndOnlyOnce()
    {
        var scene = new Scene();
        var order = new List<string>();
        var events = new Probe(FramePhase.Pointer, _ => order.Add("events"));
        // A driver that sets the pointer the event system reads in the same frame.
        var driver = new Probe(FramePhase.Pointer, _ => order.Add("driver"));
        scene.AddSystem(events);
        scene.AddSystemFirst(driver);
        // Adding the same system again must change nothing; a second registration would put driver
        // in the list twice.
        scene.AddSystemFirst(driver);

        scene.Step(1f / 60);

        Assert.Equal(new[] { "driver", "events" }, order);
    }
}
