/*
 * Checks a vertical scrollbar alone and tied to a scroll view. Bar builds the bar with its handle
 * and records the value changes it reports; ListWithBar adds a viewport and content to the same UI
 * and links the two. Value 1 means the top, and size is the share of the bar that the handle
 * fills. The link runs both ways, so a host step has to pass before one side shows what was done
 * to the other.
 */
using System.Numerics;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;

namespace Concentric.Engine.Tests.Ui;

public class ScrollbarTests
{
    // A 20×400 bar at canvas x 600, y 440..840, its handle stretched across it.
    private sealed class Bar
    {
        public readonly UiFixture Ui = new();
        public readonly Scrollbar Scrollbar;
        public readonly SceneObject Handle;
        public readonly List<float> Changes = new();

        public Bar()
        {
            var bar = Ui.Rect("Bar", new Vector2(600, 640), new Vector2(20, 400));
            bar.AddComponent<Image>().Color = Color.Clear;
            Handle = new SceneObject("Handle", bar);
            Handle.Placement.Stretch();
            Handle.AddComponent<Image>();
            Scrollbar = bar.AddComponent<Scrollbar>();
            Scrollbar.HandleRect = Handle;
            Scrollbar.OnValueChanged.AddListener(Changes.Add);
            Ui.Host.Step();
        }

        /// <summary>
        /// The scrollbar places its handle through the anchors, so these are already shares of the
        /// bar's height and need no layout step.
        /// </summary>
        public (float Bottom, float Top) HandleSpan => (Handle.Placement.AnchorMin.Y, Handle.Placement.AnchorMax.Y);
    }

    [Theory]
    // size, value, the handle's lower and upper edge as shares of the bar
    [InlineData(0.25f, 1f, 0.75f, 1f)]
    [InlineData(0.25f, 0f, 0f, 0.25f)]
    [InlineData(0.5f, 0.5f, 0.25f, 0.75f)]
    [InlineData(1f, 0.3f, 0f, 1f)]
    [InlineData(0.25f, 7f, 0.75f, 1f)]     // past the top: at the top
    [InlineData(0.25f, float.NaN, 0f, 0.25f)]
    public void TheHandle_StandsAtItsValueWithItsSize(float size, float value, float bottom, float top)
    {
        var bar = new Bar();

        bar.Scrollbar.Size = size;
        bar.Scrollbar.Value = value;

        Assert.Equal(bottom, bar.HandleSpan.Bottom, 4);
        Assert.Equal(top, bar.HandleSpan.Top, 4);
    }

    [Fact]
    public void OnlyARealChange_IsTold_AndNotWhenSetWithoutNotice()
    {
        var bar = new Bar();

        bar.Scrollbar.Value = 0.5f;
        bar.Scrollbar.Value = 0.5f;
        bar.Scrollbar.SetValueWithoutNotify(0.8f);
        bar.Scrollbar.Value = 2f;

        // The repeated 0.5 and the silent 0.8 are missing, and 2 is reported as the clamped 1, so
        // listeners get the value that was stored.
        Assert.Equal([0.5f, 1f], bar.Changes);
        Assert.Equal(1f, bar.Scrollbar.Value);
    }

    [Fact]
    public void DraggingTheBar_MovesTheValueByTheShareOfItsTravel()
    {
        var bar = new Bar();
        bar.Scrollbar.Size = 0.5f; // travel: half of 400 units
        bar.Scrollbar.Value = 1f;
        var host = bar.Ui.Host;

        // At value 1 and size 0.5 the handle covers y 640..840, so the press at 800 lands on it.
        host.PointerDown(UiFixture.Screen(new Vector2(600, 800)));
        host.Step();
        for (var i = 1; i <= 5; i++)
        {
            host.PointerMove(UiFixture.Screen(new Vector2(600, 800 - 10 * i)));
            host.Step();
        }
        host.PointerUp(UiFixture.Screen(new Vector2(600, 750)));
        host.Step();

        // The pointer went down 50 units of a 200-unit travel, a share of 0.25, so the value falls
        // from 1 to 0.75.
        Assert.Equal(0.75f, bar.Scrollbar.Value, 3);
        Assert.False(bar.Scrollbar.IsDragging);
    }

    // A 400×400 viewport (canvas y 440..840) over a 400×1600 content anchored at its top, and a bar tied to it.
    private sealed class ListWithBar
    {
        public readonly Bar Bar = new();
        public readonly ScrollView View;
        public readonly SceneObject Content;

        public ListWithBar(float contentHeight)
        {
            // Uses the bar's own UI, so one host steps both. The viewport ends at x 560 and the
            // bar starts at 590, so they do not overlap.
            var viewport = Bar.Ui.Rect("List", new Vector2(360, 640), new Vector2(400, 400));
            viewport.AddComponent<Image>().Color = Color.Clear;
            Content = new SceneObject("Content", viewport);
            var corner = new Vector2(0, 1);
            Content.Placement.SetAnchors(corner, corner);
            Content.Placement.Pivot = corner;
            Content.Placement.SizeDelta = new Vector2(400, contentHeight);
            View = viewport.AddComponent<ScrollView>();
            View.Content = Content;
            View.Horizontal = false;
            View.Inertia = false;
            View.VerticalScrollbar = Bar.Scrollbar;
            Bar.Ui.Host.Step(2);
        }
    }

    [Fact]
    public void TiedToAList_TheBarFollowsTheContent_AndMovesIt()
    {
        var list = new ListWithBar(1600);
        var bar = list.Bar.Scrollbar;
        // Size is the visible share, 400 / 1600.
        Assert.Equal((0.25f, 1f), (bar.Size, bar.Value));

        // The travel is 1600 − 400 = 1200, so 600 is its middle. The bar must also tell its own
        // listeners when the list moves it.
        list.Content.Placement.AnchoredPosition = new Vector2(0, 600); // half way down
        list.Bar.Ui.Host.Step();
        Assert.Equal(0.5f, bar.Value, 3);
        Assert.Equal(0.5f, list.Bar.Changes[^1], 3);

        bar.Value = 1f; // back to the top, from code
        list.Bar.Ui.Host.Step();
        Assert.Equal(0f, list.Content.Placement.AnchoredPosition.Y, 3);
        // Read after the step to show that the content's old position did not overwrite the value
        // set from code.
        Assert.Equal(1f, bar.Value);
    }

    [Fact]
    public void AListShorterThanItsView_ReadsAsAtTheTop()
    {
        var list = new ListWithBar(300);

        // 400 / 300 would exceed 1, so the size is held at 1, and with no travel the value reads 1
        // rather than dividing by zero or less.
        Assert.Equal((1f, 1f), (list.Bar.Scrollbar.Size, list.Bar.Scrollbar.Value));
    }
}
