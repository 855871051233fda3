/*
 * Drives a scroll view through a simulated pointer and clock and checks where its content ends up.
 * The nested List builds a viewport, a content and one row, records change events, and offers
 * Press and Release to split a drag in two. Content hangs from its top-left corner, so position
 * (0, 0) shows the start, a growing y reveals lower rows and a falling x reveals what is further
 * right. The farthest position is the content size minus the 400-unit viewport. Tests cover
 * dragging, elastic ends, inertia, normalized positions and clicks on rows.
 */
using System.Numerics;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;

namespace Concentric.Engine.Tests.Ui;

public class ScrollViewTests
{
    // A 400×400 viewport centred on the screen (canvas x 160..560, y 440..840) with a transparent image
    // and a mask; a content anchored at its top-left corner; one row image inside the content.
    private sealed class List
    {
        public readonly UiFixture Ui;
        public readonly ScrollView View;
        public readonly SceneObject Content;
        public readonly List<Vector2> Changes = new();

        public List(Vector2 contentSize, bool horizontal, bool vertical, bool inertia = false, float frameSeconds = 1f / 60f)
        {
            Ui = new UiFixture(frameSeconds);
            var viewport = Ui.Rect("List", new Vector2(360, 640), new Vector2(400, 400));
            viewport.AddComponent<Image>().Color = Color.Clear; // hit-tested although invisible
            viewport.AddComponent<RectMask>();
            Content = new SceneObject("Content", viewport);
            var corner = new Vector2(0, 1);
            Content.Placement.SetAnchors(corner, corner);
            Content.Placement.Pivot = corner;
            Content.Placement.SizeDelta = contentSize;
            var row = new SceneObject("Row", Content);
            row.Placement.SetAnchors(corner, corner);
            row.Placement.Pivot = corner;
            // The row fills canvas y 740..840 while the content is at the start, so Press, which
            // begins at y 800, lands on it and not on the bare viewport.
            row.Placement.SizeDelta = new Vector2(400, 100);
            row.AddComponent<Image>();
            View = viewport.AddComponent<ScrollView>();
            View.Content = Content;
            View.Horizontal = horizontal;
            View.Vertical = vertical;
            View.Inertia = inertia;
            // Subscribed before the first step, so an event raised merely by setting up the view
            // would show in Changes.
            View.OnValueChanged += Changes.Add;
            Ui.Host.Step();
        }

        public Vector2 Position => Content.Placement.AnchoredPosition;

        /// <summary>Presses inside the first row and moves the pointer by a canvas delta in steps, without releasing.</summary>
        public Vector2 Press(Vector2 delta, int steps = 8)
        {
            var from = new Vector2(360, 800);
            Ui.Host.PointerDown(UiFixture.Screen(from));
            Ui.Host.Step();
            for (var i = 1; i <= steps; i++)
            {
                Ui.Host.PointerMove(UiFixture.Screen(from + delta * i / steps));
                Ui.Host.Step();
            }
            return from + delta;
        }

        public void Release(Vector2 at)
        {
            Ui.Host.PointerUp(UiFixture.Screen(at));
            Ui.Host.Step();
        }
    }

    /// <summary>
    /// Ends follow from content minus viewport: 1200 − 400 = 800 downwards, and −(1000 − 400) =
    /// −600 to the right. A content of 300 in a view of 400 has no travel, so it stays at 0.
    /// </summary>
    public static TheoryData<bool, bool, Vector2, Vector2, Vector2> Drags => new()
    {
        // horizontal, vertical, content size, pointer move (canvas, y up), expected content position
        { false, true, new Vector2(400, 1200), new Vector2(0, 200), new Vector2(0, 200) },      // follows the finger
        { false, true, new Vector2(400, 1200), new Vector2(90, 200), new Vector2(0, 200) },     // the other axis is locked
        { false, true, new Vector2(400, 1200), new Vector2(0, 1500), new Vector2(0, 800) },     // stops at the bottom end
        { false, true, new Vector2(400, 1200), new Vector2(0, -300), new Vector2(0, 0) },       // stops at the top end
        { false, true, new Vector2(400, 300), new Vector2(0, 150), new Vector2(0, 0) },         // shorter than the view: stays
        { true, false, new Vector2(1000, 400), new Vector2(-250, 40), new Vector2(-250, 0) },
        { true, false, new Vector2(1000, 400), new Vector2(-900, 0), new Vector2(-600, 0) },    // stops at the right end
        { true, true, new Vector2(1000, 1200), new Vector2(-100, 100), new Vector2(-100, 100) },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void Drag_moves_the_content_with_the_pointer_and_clamps_at_the_ends(bool horizontal, bool vertical, Vector2 contentSize, Vector2 move, Vector2 expected)
    {
        // MovementType keeps its default here, which therefore has to clamp at the ends. Inertia
        // is off, so the position must be the same before and after the release.
        var list = new List(contentSize, horizontal, vertical);
        var at = list.Press(move);
        Assert.True(list.View.IsDragging);
        Assert.Equal(expected.X, list.Position.X, 2);
        Assert.Equal(expected.Y, list.Position.Y, 2);
        list.Release(at);
        Assert.False(list.View.IsDragging);
        Assert.Equal(expected.X, list.Position.X, 2);
        Assert.Equal(expected.Y, list.Position.Y, 2);
    }

    [Fact]
    public void Elastic_ends_give_way_under_the_finger_and_spring_back()
    {
        var list = new List(new Vector2(400, 1200), false, true);
        list.View.MovementType = ScrollMovement.Elastic;
        var at = list.Press(new Vector2(0, -200));
        // Anything from −199 to −1 passes: the content has to give, but with resistance, so it
        // must lag behind the 200-unit pull.
        Assert.InRange(list.Position.Y, -199, -1); // pulled past the top, by less than the finger moved
        list.Release(at);
        // Inertia is off in this list, so the return to the end must work without it.
        list.Ui.Host.Run(1f);
        Assert.Equal(0, list.Position.Y, 3);
        var changes = list.Changes.Count;
        list.Ui.Host.Step(5);
        Assert.Equal(changes, list.Changes.Count); // settled: no more change events
    }

    [Fact]
    public void Inertia_carries_the_content_on_after_a_fling_then_decays_and_stops()
    {
        // A height of 20000 keeps the far end out of reach. Even at the pointer's full speed, 300
        // units in six frames or 3000 a second, the content would coast only about 1500 units.
        var list = new List(new Vector2(400, 20000), false, true, inertia: true);
        var at = list.Press(new Vector2(0, 300), steps: 6);
        list.Release(at);
        var released = list.Position.Y;
        var speed = list.View.Velocity.Y;
        Assert.True(speed > 500, $"fling speed {speed}");
        list.Ui.Host.Step(30);
        Assert.True(list.Position.Y > released + 50);
        // Thirty frames are half a second, and 0.135^0.5 is about 0.37, which is below the allowed
        // half.
        Assert.InRange(list.View.Velocity.Y, 1, speed * 0.5f);

        list.Ui.Host.Run(10f);
        // The comparison is exact. Decay by a factor alone only gets close to zero, so the view
        // has to cut a tiny speed to 0 for this to hold.
        Assert.Equal(0, list.View.Velocity.Y);
        var rest = list.Position.Y;
        list.Ui.Host.Step(10);
        Assert.Equal(rest, list.Position.Y);
    }

    [Fact]
    public void Coasting_decays_by_the_deceleration_rate_each_second_at_any_frame_rate()
    {
        var results = new List<(float Velocity, float Moved)>();
        foreach (var frame in new[] { 1f / 30f, 1f / 60f, 1f / 144f })
        {
            var list = new List(new Vector2(400, 20000), false, true, inertia: true, frameSeconds: frame);
            // Setting the velocity directly gives each frame rate the same start, which a
            // simulated fling would not.
            list.View.Velocity = new Vector2(0, 1000);
            list.Ui.Host.Run(1f);
            results.Add((list.View.Velocity.Y, list.Position.Y));
        }
        foreach (var (velocity, moved) in results)
        {
            // The third argument is a float and so a tolerance of 1 unit, not a number of decimals
            // as in the integer overloads. The value is 1000 · 0.135.
            Assert.Equal(135f, velocity, 1f);
            // The 60 Hz run is the reference; the others may differ by 3 percent, since the
            // distance is summed frame by frame.
            Assert.InRange(moved, results[1].Moved * 0.97f, results[1].Moved * 1.03f);
        }
        // The distance is close to the integral of 1000·0.135^t over one second, 432.
        Assert.InRange(results[2].Moved, 425, 440);
    }

    [Fact]
    public void StopMovement_ends_coasting_at_once()
    {
        var list = new List(new Vector2(400, 20000), false, true, inertia: true);
        list.View.Velocity = new Vector2(0, 2000);
        list.Ui.Host.Step(3);
        list.View.StopMovement();
        // Read straight after the stop and before any step, so even one more frame of coasting
        // would show.
        var stopped = list.Position.Y;
        list.Ui.Host.Step(10);
        Assert.Equal(Vector2.Zero, list.View.Velocity);
        Assert.Equal(stopped, list.Position.Y);
    }

    [Fact]
    public void Coasting_into_an_end_stops_there()
    {
        var list = new List(new Vector2(400, 1200), false, true, inertia: true);
        // Unhindered, this speed would carry the content about 2500 units, far past the end at
        // 800. The velocity must drop to zero there too, not just the position be held.
        list.View.Velocity = new Vector2(0, 5000);
        list.Ui.Host.Run(2f);
        Assert.Equal(800, list.Position.Y, 2);
        Assert.Equal(Vector2.Zero, list.View.Velocity);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 800f)]
    [InlineData(0.25f, 600f)]
    public void Vertical_normalized_position_is_one_at_the_top_and_zero_at_the_bottom(float normalized, float offset)
    {
        var list = new List(new Vector2(400, 1200), false, true);
        // The offset is (1 − normalized) · 800, so 0.25 gives 600. It applies at once, without a
        // step.
        list.View.VerticalNormalizedPosition = normalized;
        Assert.Equal(offset, list.Position.Y, 2);

        // The other direction: the value is worked out from the placement itself, so content moved
        // by other code is read correctly. The step after it must not pull the content back.
        list.Content.Placement.AnchoredPosition = new Vector2(0, offset);
        Assert.Equal(normalized, list.View.NormalizedPosition.Y, 4);
        list.Ui.Host.Step();
        Assert.Equal(offset, list.Position.Y, 2);
    }

    [Fact]
    public void Horizontal_normalized_position_runs_from_left_to_right_and_reports_changes()
    {
        var list = new List(new Vector2(1000, 400), true, false);
        Assert.Equal(0, list.View.HorizontalNormalizedPosition, 4);
        list.View.NormalizedPosition = new Vector2(0.5f, 0.7f); // the locked vertical axis ignores its part
        Assert.Equal(new Vector2(-300, 0), list.Position);
        // Setting a position moves the content at once, but the change is reported only during the
        // next step.
        Assert.Empty(list.Changes);
        list.Ui.Host.Step();
        Assert.Equal(0.5f, Assert.Single(list.Changes).X, 4);

        list.View.HorizontalNormalizedPosition = 1;
        Assert.Equal(-600, list.Position.X, 2);
        list.Ui.Host.Step(3);
        Assert.Equal(2, list.Changes.Count); // once for the move, nothing while still
        Assert.Equal(1f, list.Changes[1].X, 4);
    }

    [Fact]
    public void A_click_on_a_row_is_not_taken_by_the_scroll_view()
    {
        var list = new List(new Vector2(400, 1200), false, true);
        var clicks = 0;
        // The click must reach the row although an ancestor handles drags, while the drag below
        // must get past the row to the scroll view.
        list.Content.Find("Row")!.AddComponent<ClickCounter>().Clicked = () => clicks++;
        list.Ui.Host.Click(UiFixture.Screen(new Vector2(360, 800)));
        Assert.Equal(1, clicks);
        list.Ui.Host.Drag(UiFixture.Screen(new Vector2(360, 800)), UiFixture.Screen(new Vector2(360, 900)));
        Assert.Equal(1, clicks); // a drag is no click
        Assert.Equal(100, list.Position.Y, 2);
    }

    private sealed class ClickCounter : Component, IPointerClickHandler
    {
        /// <summary>
        /// Starts as an empty action because AddComponent creates the component before a test can
        /// assign its own.
        /// </summary>
        public Action Clicked = () => { };
        public void OnPointerClick(PointerEventData eventData) => Clicked();
    }
}
