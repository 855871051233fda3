/*
 * Checks where row, column and grid groups place their children, how a fitted list grows and
 * scrolls, and that a settled layout is left alone. For each case the theory builds a 400 by 200
 * group with the same three children, lets the case add and configure its layout component, runs a
 * frame and compares rectangles. Layout happens during the host's Step, so results are read after
 * it. World y runs upwards, while expected cells count down from the group's top edge.
 */
using System.Numerics;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;

namespace Concentric.Engine.Tests.Ui;

public class LayoutGroupTests
{
    /// <summary>A child's rectangle measured from the group's top-left corner, y down: x, top, width, height.</summary>
    public readonly record struct Cell(float X, float Top, float W, float H);

    /// <summary>
    /// Together these are 200 wide and 170 tall, the base of the sums in the cases.
    /// </summary>
    private static readonly Vector2[] ChildSizes = { new(100, 50), new(60, 80), new(40, 40) };

    /// <summary>
    /// The first row starts at padding 10, then 10 + 100 + 10 = 120 and 120 + 60 + 10 = 190. With
    /// controlled sizes, 400 less 40 of padding and 60 of spacing leaves 300, or 100 each. In the
    /// lower right column, x is 400 - 10 - width. The two-column grid puts its third cell at top 10
    /// + 50 + 20 = 80. The last grid has two rows and fills downwards, so its third cell opens a
    /// second column.
    /// </summary>
    public static TheoryData<string, Func<SceneObject, LayoutGroup>, Cell[]> Cases => new()
    {
        {
            "row, padding and spacing, upper left",
            o => Configure(o.AddComponent<HorizontalLayoutGroup>(), g => { g.PaddingLeft = 10; g.PaddingTop = 5; g.Spacing = 10; }),
            new Cell[] { new(10, 5, 100, 50), new(120, 5, 60, 80), new(190, 5, 40, 40) }
        },
        {
            "row, middle centre: the block centred, each child centred across",
            o => Configure(o.AddComponent<HorizontalLayoutGroup>(), g => { g.Spacing = 10; g.ChildAlignment = LayoutAlignment.MiddleCenter; }),
            // 220 wide in 400: starts at 90; heights centred in 200.
            new Cell[] { new(90, 75, 100, 50), new(200, 60, 60, 80), new(270, 80, 40, 40) }
        },
        {
            "row controlling sizes: equal shares along, full height across",
            o => Configure(o.AddComponent<HorizontalLayoutGroup>(), g => { g.PaddingLeft = 20; g.PaddingRight = 20; g.PaddingTop = 10; g.PaddingBottom = 10; g.Spacing = 30; g.ChildControlWidth = true; g.ChildControlHeight = true; }),
            new Cell[] { new(20, 10, 100, 180), new(150, 10, 100, 180), new(280, 10, 100, 180) }
        },
        {
            "column, lower right",
            o => Configure(o.AddComponent<VerticalLayoutGroup>(), g => { g.Spacing = 5; g.PaddingBottom = 10; g.PaddingRight = 10; g.ChildAlignment = LayoutAlignment.LowerRight; }),
            // 180 tall in 190: starts at 10.
            new Cell[] { new(290, 10, 100, 50), new(330, 65, 60, 80), new(350, 150, 40, 40) }
        },
        {
            "column controlling width only",
            o => Configure(o.AddComponent<VerticalLayoutGroup>(), g => { g.PaddingLeft = 50; g.ChildControlWidth = true; }),
            new Cell[] { new(50, 0, 350, 50), new(50, 50, 350, 80), new(50, 130, 350, 40) }
        },
        {
            "grid of two columns",
            o => Configure(o.AddComponent<GridLayoutGroup>(), g => { g.CellSize = new Vector2(100, 50); g.Spacing = new Vector2(10, 20); g.PaddingLeft = 10; g.PaddingTop = 10; g.Constraint = GridConstraint.FixedColumnCount; g.ConstraintCount = 2; }),
            new Cell[] { new(10, 10, 100, 50), new(120, 10, 100, 50), new(10, 80, 100, 50) }
        },
        {
            "grid as wide as fits, centred",
            o => Configure(o.AddComponent<GridLayoutGroup>(), g => { g.CellSize = new Vector2(120, 60); g.Spacing = new Vector2(20, 0); g.ChildAlignment = LayoutAlignment.UpperCenter; }),
            // three fit in 400 (3·120 + 2·20 = 400).
            new Cell[] { new(0, 0, 120, 60), new(140, 0, 120, 60), new(280, 0, 120, 60) }
        },
        {
            "grid of one row filled down columns",
            o => Configure(o.AddComponent<GridLayoutGroup>(), g => { g.CellSize = new Vector2(50, 50); g.Constraint = GridConstraint.FixedRowCount; g.ConstraintCount = 2; g.StartAxis = GridAxis.Vertical; }),
            new Cell[] { new(0, 0, 50, 50), new(0, 50, 50, 50), new(50, 0, 50, 50) }
        },
    };

    /// <summary>
    /// Returning the group lets a case add, set up and hand back its component in one expression,
    /// while the setter still sees the concrete type.
    /// </summary>
    private static T Configure<T>(T group, Action<T> set)
    {
        set(group);
        return group;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Groups_arrange_their_active_children(string name, Func<SceneObject, LayoutGroup> make, Cell[] expected)
    {
        var ui = new UiFixture();
        var group = ui.Rect("Group", new Vector2(300, 500), new Vector2(400, 200));
        group.Placement.Pivot = new Vector2(0.3f, 0.8f); // pivots must not matter
        for (var i = 0; i < ChildSizes.Length; i++)
        {
            var child = new SceneObject("Child" + i, group);
            child.Placement.SizeDelta = ChildSizes[i];
            // The pivots run from (0, 1) through the centre to (1, 0), so a group that lined
            // children up by pivot instead of by edge would fail.
            child.Placement.Pivot = new Vector2(i * 0.5f, 1 - i * 0.5f);
            if (i == 1) new SceneObject("Hidden", group).SetActive(false); // skipped and keeps no room
        }
        make(group);
        ui.Host.Step();

        var (groupMin, groupMax) = UiFixture.WorldRect(group);
        // Hidden is filtered out so that index i means the same child here as in the expected
        // cells.
        var children = group.Children.Where(c => c.ActiveSelf).ToList();
        for (var i = 0; i < expected.Length; i++)
        {
            var (min, max) = UiFixture.WorldRect(children[i]);
            // Measuring from the group's own rectangle keeps the result independent of where its
            // changed pivot puts it.
            var actual = new Cell(min.X - groupMin.X, groupMax.Y - max.Y, max.X - min.X, max.Y - min.Y);
            Assert.True(Near(expected[i], actual), $"{name}: child {i} expected {expected[i]} got {actual}");
        }
    }

    [Fact]
    public void A_fitted_list_content_grows_with_its_rows_and_the_scroll_view_scrolls_it()
    {
        var ui = new UiFixture();
        var viewport = ui.Rect("List", new Vector2(360, 640), new Vector2(400, 400));
        viewport.AddComponent<Image>();
        var content = new SceneObject("Content", viewport);
        var top = new Vector2(0, 1);
        content.Placement.SetAnchors(top, new Vector2(1, 1)); // full width, height from the fitter
        content.Placement.Pivot = top;
        // The 10 is only a starting height: the fitter has to replace it with the 560 checked
        // below.
        content.Placement.SizeDelta = new Vector2(0, 10);
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 10;
        column.PaddingTop = 20;
        column.ChildControlWidth = true;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var view = viewport.AddComponent<ScrollView>();
        view.Content = content;
        view.Horizontal = false;
        for (var i = 0; i < 5; i++) new SceneObject("Row" + i, content).Placement.SizeDelta = new Vector2(50, 100);
        ui.Host.Step();

        Assert.Equal(new Vector2(400, 560), content.Placement.Size); // 20 + 5·100 + 4·10
        // The column widens the row from 50 to the full 400 but leaves its height, since only
        // width is controlled.
        Assert.Equal(new Vector2(400, 100), content.Find("Row4")!.Placement.Size);

        new SceneObject("Row5", content).Placement.SizeDelta = new Vector2(50, 100);
        ui.Host.Step();
        // The new row adds its 100 and one more gap of 10 to the 560.
        Assert.Equal(670, content.Placement.Size.Y, 2);
        // Zero is the bottom end: 670 of content in a 400 viewport leaves 270 to scroll. No frame
        // runs before the checks, so the setter itself must move the content.
        view.VerticalNormalizedPosition = 0;
        Assert.Equal(270, content.Placement.AnchoredPosition.Y, 2);
        var (rowMin, _) = UiFixture.WorldRect(content.Find("Row5")!);
        Assert.Equal(440, rowMin.Y, 2); // the last row sits on the viewport's bottom edge
    }

    [Fact]
    public void A_pass_over_an_arranged_group_leaves_its_children_clean()
    {
        var ui = new UiFixture();
        var group = ui.Rect("Group", new Vector2(300, 500), new Vector2(400, 200));
        group.AddComponent<GridLayoutGroup>().Spacing = new Vector2(5, 5);
        var child = new SceneObject("Child", group);
        ui.Host.Step();
        // Read after the first frame, because arranging the new child may itself change its
        // placement.
        var version = child.Placement.Version;
        ui.Host.Step(3);
        Assert.Equal(version, child.Placement.Version); // nothing to recompute while nothing changed
    }

    /// <summary>
    /// Compares each side within 0.01, since the rectangles come from float arithmetic.
    /// </summary>
    private static bool Near(Cell a, Cell b) =>
        MathF.Abs(a.X - b.X) < 0.01f && MathF.Abs(a.Top - b.Top) < 0.01f && MathF.Abs(a.W - b.W) < 0.01f && MathF.Abs(a.H - b.H) < 0.01f;
}
