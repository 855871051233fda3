/*
 * Checks a scrolling list that keeps a small pool of row objects and reassigns them as the content
 * moves. The nested List builds the layout and records each UpdateItem call as a row name and
 * index. A test calls Init with a row count, moves the content or jumps to an index, then compares
 * the rows in use, the rows refilled and the number created.
 */
using Concentric.Engine.Layouts;
using Concentric.Engine.Platform;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Tests.Core.Widgets;

public class UIDynamicTests
{
    /// <summary>A vertical list with the defaults (one column, 200 × 200 cells, 5 lines) in a 600-high view.</summary>
    private sealed class List
    {
        public HeadlessHost Host { get; } = GameTestScene.Boot();
        public UIDynamic Dynamic { get; }
        public ScrollView Scroll { get; }
        public List<(string Row, int Index)> Filled { get; } = new();

        public List(float viewHeight = 600)
        {
            var yaml = """
                name: List
                size: [200, VIEW]
                components:
                  - Image: {Color: "#FFFFFF00"}
                  - RectMask
                  - ScrollView: {Content: {ref: Content}, Horizontal: false, Inertia: false}
                  - UIDynamic: {scrollRect: {ref: .}, content: {ref: Content}, goItemPrefab: {ref: Row}}
                children:
                  - name: Content
                    anchors: top
                    pivot: [0, 1]
                    size: [200, 0]
                  - name: Row
                    size: [200, 200]
                    components:
                      - Image: {Color: "#FFFFFF"}
                """.Replace("VIEW", viewHeight.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var root = LayoutAsset.Parse("List.yaml", yaml, GameLayouts.NewContext()).Instantiate(Host.Scene, UIManager.Instance.TopCanvas);
            Host.Step();
            Dynamic = root.GetComponent<UIDynamic>()!;
            Scroll = root.GetComponent<ScrollView>()!;
            // Set before a test calls Init, because Init fills the first rows through this
            // callback.
            Dynamic.UpdateItem = (row, i) => Filled.Add((row.Name, i));
        }

        public int[] Shown() => Dynamic.useList.Select(r => r.Index).OrderBy(i => i).ToArray();

        /// <summary>
        /// Moves the content directly, where a larger offset shows later rows, then steps the host
        /// so the list can react before the test reads it.
        /// </summary>
        public void ScrollTo(float offset)
        {
            var content = Dynamic.content!.Placement;
            content.AnchoredPosition = content.AnchoredPosition with { Y = offset };
            Host.Step(2);
        }
    }

    [Fact]
    public void Init_SizesTheContent_AndFillsOnlyTheVisibleLines()
    {
        // Twelve rows of 200 make the content 2400 high. The 600-high view shows three whole rows,
        // but the list keeps five lines, so indices 0 to 4 are filled.
        var list = new List();
        list.Dynamic.Init(12);
        Assert.Equal(2400, list.Dynamic.content!.Placement.Size.Y, 3);
        Assert.Equal([0, 1, 2, 3, 4], list.Shown());
        Assert.Equal([("00000", 0), ("00001", 1), ("00002", 2), ("00003", 3), ("00004", 4)], list.Filled);
        // Row i sits at y = −200 i from the content's top.
        var row3 = list.Dynamic.useList.Single(r => r.Index == 3).SceneObject.Placement.LocalPosition;
        Assert.Equal(-600, row3.Y, 3);
    }

    [Fact]
    public void Scrolling_RecyclesRowsThatLeave_ForIndicesThatCome()
    {
        var list = new List();
        list.Dynamic.Init(12);
        list.Filled.Clear();
        list.ScrollTo(450);
        Assert.Equal(2, list.Dynamic.FirstLine);
        Assert.Equal([2, 3, 4, 5, 6], list.Shown());
        Assert.Equal([5, 6], list.Filled.Select(f => f.Index).Order());
        Assert.Equal(5, list.Dynamic.CreatedCount);
        list.ScrollTo(1800);
        // The end: line 9 is first, and the window holds the three rows left.
        Assert.Equal([9, 10, 11], list.Shown());
        Assert.Equal(5, list.Dynamic.CreatedCount);
        // Of the five objects three are in use; the spare ones stay under the content, inactive
        // and renamed, until an index needs them.
        var parked = list.Dynamic.content!.Children.Where(c => !c.ActiveSelf).ToList();
        Assert.All(parked, p => Assert.Equal("collectItem", p.Name));
    }

    [Fact]
    public void InitAgainWithFewerRows_StartsAtTheClampedLine_AndRefreshesEveryRowKept()
    {
        var list = new List();
        list.Dynamic.Init(12);
        list.ScrollTo(1800);
        // Cleared so that the refills below come from the second Init alone: a row whose index
        // stays in view still has to be filled again, as its data may have changed.
        list.Filled.Clear();
        list.Dynamic.Init(6);
        // 6 rows: 1200 high, so the offset is pulled back to 600 and line 3 is first.
        Assert.Equal(600, list.Dynamic.content!.Placement.AnchoredPosition.Y, 3);
        Assert.Equal(3, list.Dynamic.FirstLine);
        Assert.Equal([3, 4, 5], list.Shown());
        Assert.Equal([3, 4, 5], list.Filled.Select(f => f.Index).Order());
    }

    [Fact]
    public void InitWithoutItsReferences_LogsAndBuildsNothing()
    {
        var list = new List();
        // The prefab is removed after the layout has loaded, so Init itself must notice it.
        list.Dynamic.goItemPrefab = null;
        using var log = new LogCapture();
        list.Dynamic.Init(3);
        Assert.Contains(log.Messages, m => m.Contains("goItemPrefab"));
        Assert.Empty(list.Dynamic.useList);
    }

    /// <summary>
    /// The offset is (index + 0.5) × 200 − 300, limited to 0..1800, and the normalised value is 1
    /// at the top. Index 6 gives 1000, so 1 − 1000 / 1800 = 0.444; index 0 gives −200, held at 0,
    /// and index 11 gives 2000, held at 1800.
    /// </summary>
    [Theory]
    [InlineData(12, 0, 1f)]
    [InlineData(12, 11, 0f)]
    [InlineData(12, 6, 1 - (6.5f * 200 - 300) / 1800)]
    public void JumpToIndex_CentresTheIndexsLine(int rows, int index, float normalised)
    {
        var list = new List();
        list.Dynamic.Init(rows);
        list.Dynamic.JumpToIndex(index);
        Assert.Equal(normalised, list.Scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void JumpToIndex_InAListThatFitsItsView_StaysAtTheTop()
    {
        // Two rows are 400 high in a 600-high view, so there is nothing to scroll and no distance
        // to divide by.
        var list = new List();
        list.Dynamic.Init(2);
        list.Dynamic.JumpToIndex(1);
        list.Host.Step();
        var offset = list.Dynamic.content!.Placement.AnchoredPosition.Y;
        Assert.False(float.IsNaN(offset));
        Assert.Equal(0, offset, 3);
    }
}
