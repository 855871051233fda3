/*
 * Checks the two components that hand out prepared data one step at a time, the tutorial script
 * and the video demo, and the defaults of a new tutorial step. Both return null when their steps
 * run out; the demo can also be rewound.
 */
using Concentric.Engine.Scenes;
using Concentric.Game.Board;

namespace Concentric.Game.Tests.Board;

public class TutorialDataTests
{
    /// <summary>
    /// Components live on a scene object, so one is made in a new scene that also becomes
    /// Scene.Current, keeping tests apart.
    /// </summary>
    private static T OnObject<T>() where T : Component, new()
    {
        var scene = new Scene();
        Scene.Current = scene;
        return new SceneObject("Root", null).AddComponent<T>();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void TheScript_HandsOutItsStepsInOrder_ThenNothing(int count)
    {
        var script = OnObject<NewTutorialComponet>();
        var steps = Enumerable.Range(0, count).Select(i => new NewTutorialData { mHintID = 300 + i }).ToList();
        script.NewTutorialData = steps;

        for (var i = 0; i < count; i++)
        {
            Assert.False(script.IsNewTutorialComplete);
            Assert.Same(steps[i], script.GetStepNewTutorialData());
            // CurrentStep counts the steps handed out, so it is already 1 after the first.
            Assert.Equal(i + 1, script.CurrentStep);
        }
        // Complete once the last step is handed out (a script without steps is complete at once).
        Assert.True(script.IsNewTutorialComplete);
        Assert.Null(script.GetStepNewTutorialData());
        Assert.Null(script.GetStepNewTutorialData());
        // Asking again past the end must not move the counter.
        Assert.Equal(count, script.CurrentStep);
    }

    [Fact]
    public void ANewStep_IsABoardStep_WithEmptyPiecesAndNoPresetCells()
    {
        var step = new NewTutorialData();
        // The type is set explicitly by default, so a step left untouched is a board step.
        Assert.Equal(NewTutorialData.BoardStep, step.type);
        Assert.Equal(new byte[3], step.mMoveRingsData);
        Assert.Equal(new byte[3], step.mRefreshRingData);
        Assert.Empty(step.mMapRings);
        Assert.Equal((0, 0, 0), (step.mCanPutOnIndex, step.mItemId, step.mHintID));
        // Each step has its own arrays.
        Assert.NotSame(step.mMoveRingsData, new NewTutorialData().mMoveRingsData);
    }

    [Fact]
    public void TheDemo_HandsOutItsPieces_AndRewindsToTheFirst()
    {
        var demo = OnObject<VideoDemoComponet>();
        // An empty demo counts as complete; adding pieces below gives it steps without a reset.
        Assert.True(demo.IsComplete);
        Assert.Null(demo.GetStepData());

        var a = new NewTutorialRingsData { data = new byte[] { 1, 0, 0 } };
        var b = new NewTutorialRingsData { data = new byte[] { 0, 2, 0 } };
        demo.data.mSpawnRingsData.AddRange(new[] { a, b });
        Assert.Same(a, demo.GetStepData());
        Assert.Same(b, demo.GetStepData());
        Assert.Null(demo.GetStepData());
        // Rewinding moves the position and keeps the pieces, so the first one comes back as the
        // same object.
        demo.ResetStep();
        Assert.False(demo.IsComplete);
        Assert.Same(a, demo.GetStepData());
    }
}
