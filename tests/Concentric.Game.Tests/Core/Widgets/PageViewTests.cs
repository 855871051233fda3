/*
 * Checks how a horizontal pager measures its pages, chooses the page a drag lands on and glides to
 * it. Each test builds a Pager, which generates a YAML layout, hooks the view's callbacks to one
 * event list, calls InitCom and steps a frame. The test then calls the view directly, advances the
 * host's clock by frames or seconds, and compares scroll position, current page and the order of
 * events. Positions are normalised, with 0 at the first page and 1 at the last.
 */
using Concentric.Engine.Layouts;
using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Tests.Core.Widgets;

public class PageViewTests
{
    /// <summary>A pager of n pages, 500 wide, on a headless scene (the game's art and layout types).</summary>
    private sealed class Pager
    {
        public HeadlessHost Host { get; }
        public UIExtensions_PageView View { get; }
        public ScrollView Scroll { get; }
        public List<string> Events { get; } = new();

        public Pager(int pages, float sensitivity = 0)
        {
            Host = GameTestScene.Boot();
            // Page i sits at x = 250 + 500 i, so three pages lie at 250, 750 and 1250, one view
            // width apart. Each string carries its own ten-space indent because a raw literal does
            // not indent interpolated text, and the entries must nest under Content's children
            // key.
            var children = string.Join("\n", Enumerable.Range(0, pages).Select(i =>
                $"          - name: P{i}\n            anchors: left\n            pos: [{250 + 500 * i}, 0]\n            size: [500, 400]"));
            var yaml = $$"""
                name: Pager
                size: [500, 400]
                components:
                  - Image: {Color: "#FFFFFF00"}
                  - ScrollView: {Content: {ref: Content}, Vertical: false, Inertia: false}
                  - UIExtensions_PageView: {content: {ref: Content}, _sensitivity: {{sensitivity}}}
                children:
                  - name: Content
                    anchors: left
                    pivot: [0, 0.5]
                    size: [500, 400]
                    children:
                {{children}}
                """;
            // Without pages the key would have no entries under it. The four leading spaces make
            // the pattern match only Content's key, not the root's unindented one.
            if (pages == 0) yaml = yaml.Replace("    children:\n", "");
            var root = LayoutAsset.Parse("Pager.yaml", yaml, GameLayouts.NewContext()).Instantiate(Host.Scene, UIManager.Instance.TopCanvas);
            View = root.GetComponent<UIExtensions_PageView>()!;
            Scroll = root.GetComponent<ScrollView>()!;
            // The callbacks are set before InitCom and the first step, so an event raised by
            // either would appear in the exact lists the tests compare.
            View.OnPageChange = p => Events.Add("page " + p);
            View.OnDrag = () => Events.Add("drag");
            View.OnDragEnd = () => Events.Add("end");
            View.InitCom();
            Host.Step();
        }

        /// <summary>A drag from one normalised position to another, as the scroll view would leave it.</summary>
        public void Drag(float from, float to)
        {
            // The start must be written before OnBeginDrag and the end before OnEndDrag, since the
            // fling is the difference between the two. The event data stays empty: the scroll
            // position alone decides the page.
            Scroll.HorizontalNormalizedPosition = from;
            View.OnBeginDrag(new PointerEventData());
            Scroll.HorizontalNormalizedPosition = to;
            View.OnEndDrag(new PointerEventData());
        }
    }

    /// <summary>
    /// Page i of n lies at i / (n − 1), so three pages give 0, 0.5 and 1. For one page that divisor
    /// is 0, and the expected position is simply 0.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 0f, 0.5f, 1f })]
    [InlineData(2, new[] { 0f, 1f })]
    [InlineData(1, new[] { 0f })]
    public void InitCom_SizesTheContentAndSpreadsThePagesOverTheScroll(int pages, float[] positions)
    {
        var pager = new Pager(pages);
        Assert.Equal(positions, pager.View.PagePositions);
        Assert.Equal(500 * pages, pager.View.content!.Placement.Size.X, 3);
    }

    [Fact]
    public void OnePage_MovesToItsPageWithoutDividingByZero()
    {
        // One page is as wide as the view, which leaves no distance to scroll; a division by that
        // distance would give NaN.
        var pager = new Pager(1);
        pager.View.GoToPageBySmooting(0);
        pager.Host.Run(0.5f);
        Assert.Equal(0, pager.View.CurrentPage);
        Assert.False(float.IsNaN(pager.Scroll.HorizontalNormalizedPosition));
    }

    [Fact]
    public void InitCom_WithoutPages_LogsAndMeasuresNothing()
    {
        // The capture opens before the pager is built because InitCom runs inside its constructor.
        using var log = new LogCapture();
        var pager = new Pager(0);
        Assert.Contains("childCount == 0", log.Messages);
        Assert.Empty(pager.View.PagePositions);
    }

    // Drag end: position + (position − start) × sensitivity, clamped, then the nearest page, the lower on a tie.
    [Theory]
    [InlineData(2, 0, 0.2f, 0.5f, 0)]     // exactly between two pages: the lower
    [InlineData(2, 0, 0.5f, 0.51f, 1)]
    [InlineData(3, 0, 0.5f, 0.74f, 1)]
    [InlineData(3, 0, 0.5f, 0.75f, 1)]    // tie between pages 1 and 2
    [InlineData(3, 0, 0.5f, 0.76f, 2)]
    [InlineData(3, 1, 0.5f, 0.6f, 1)]     // a short fling carries on to 0.7, still nearer page 1
    [InlineData(3, 2, 0.4f, 0.55f, 2)]    // 0.55 + 0.15 × 2 = 0.85: page 2
    [InlineData(3, 2, 0.9f, 0.6f, 0)]     // 0.6 − 0.3 × 2 = 0: back to the first page
    [InlineData(3, 3, 0.2f, 0.8f, 2)]     // past the end: clamped to 1
    public void DragEnd_SnapsToTheNearestPage_TiesToTheLowerPage(int pages, float sensitivity, float from, float to, int expected)
    {
        var pager = new Pager(pages, sensitivity);
        pager.Drag(from, to);
        // The page is already chosen when the drag ends, before any frame; the half second that
        // follows only lets the quarter-second glide finish.
        Assert.Equal(expected, pager.View.CurrentPage);
        pager.Host.Run(0.5f);
        Assert.Equal(pager.View.PagePositions[expected], pager.Scroll.HorizontalNormalizedPosition, 3);
    }

    /// <summary>
    /// A frame of 1/64 s is exact in binary, so t reaches 1 on the sixteenth frame without
    /// rounding, and the idle checks on frames 15 and 16 are reliable.
    /// </summary>
    [Fact]
    public void SmoothMove_RaisesItsEventsInOrder_DragEndOnceAt40Percent_AndStopsAtAQuarterSecond()
    {
        var pager = new Pager(3);
        // Frames of 1/64 s: t grows by 4/64 = 0.0625 a frame.
        pager.Host.FrameSeconds = 1f / 64;
        pager.View.GoToPageBySmooting(2);
        Assert.Equal(["drag", "page 2"], pager.Events);
        pager.Host.Step(6);   // t = 0.375
        Assert.DoesNotContain("end", pager.Events);
        pager.Host.Step(1);   // t = 0.4375: past 40 %
        Assert.Equal(["drag", "page 2", "end"], pager.Events);
        pager.Host.Step(8);   // t = 0.9375
        Assert.False(pager.View.IsIdle);
        pager.Host.Step(1);   // t = 1 after 0.25 s: at the page
        Assert.True(pager.View.IsIdle);
        Assert.Equal(1f, pager.Scroll.HorizontalNormalizedPosition, 4);
        // The extra frames show that a finished move does not raise its end event again.
        pager.Host.Step(30);
        Assert.Equal(["drag", "page 2", "end"], pager.Events);
    }

    [Fact]
    public void MoveToTheCurrentPage_RaisesNoPageChange_ButStillItsDragEnd()
    {
        var pager = new Pager(3);
        pager.View.GoToPageBySmooting(1);
        pager.Host.Run(0.5f);
        // Drops the events of the move that made page 1 current, so the list below comes only from
        // asking for it again.
        pager.Events.Clear();
        pager.View.GoToPageBySmooting(1);
        pager.Host.Run(0.5f);
        Assert.Equal(["drag", "end"], pager.Events);
    }

    /// <summary>
    /// The values lie just outside the valid pages 0 to 2. The test starts on page 1 so that
    /// clamping to either end would be noticed.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void PageOutOfRange_IsRefusedWithItsLog_AndChangesNothing(int page)
    {
        var pager = new Pager(3);
        pager.View.GoToPageBySmooting(1);
        pager.Host.Run(0.5f);
        pager.Events.Clear();
        using var log = new LogCapture();
        pager.View.CurrentPage = page;
        pager.View.GoToPage(page);
        // One entry comes from the property setter and one from GoToPage, so both paths check the
        // range.
        Assert.Equal(2, log.Messages.Count(m => m == "页码不存在"));
        Assert.Empty(pager.Events);
        Assert.Equal(1, pager.View.CurrentPage);
        Assert.True(pager.View.IsIdle);
    }

    [Fact]
    public void CurrentPage_IsMinusOneUntilAPageIsSet()
    {
        var pager = new Pager(3);
        Assert.Equal(-1, pager.View.CurrentPage);
        pager.View.GoToPage(2);
        Assert.Equal(2, pager.View.CurrentPage);
        // No frame has run since GoToPage, so it places the scroll at once, unlike the smooth
        // move.
        Assert.Equal(1f, pager.Scroll.HorizontalNormalizedPosition, 4);
    }
}
