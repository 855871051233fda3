/*
 * Shows a long list in a scroll view with only a window of row objects, cloned from a prefab and
 * reused. Init sets the data count, sizes the content and fills the window; after that each scroll
 * event recomputes the first visible line and, when it has changed, recycles the rows that left
 * before creating those that came in. Both paths share the current line, the list of rows in use
 * and the queue of idle ones. The scroll view, content and prefab must be set before Init, and the
 * cell sizes and line length must suit the prefab, as all positions are computed from them.
 */
using System.Numerics;
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;

namespace Concentric.Game.Core.UI;

/// <summary>The data index a row of a <see cref="UIDynamic"/> shows; −1 while the row is recycled.</summary>
public sealed class UIDynamicItem : Component
{
    public int Index { get; set; } = -1;
}

/// <summary>
/// A recycling list on a scroll view: only the rows of the visible lines exist, and rows that scroll
/// out are reused for the indices that scroll in. Rows are filled by <see cref="UpdateItem"/>.
/// </summary>
public class UIDynamic : Component
{
    public enum Arrangement
    {
        /// <summary>
        /// Lines are columns that follow each other to the right, each filled from top to bottom.
        /// </summary>
        Horizontal = 0,
        /// <summary>
        /// Lines follow each other downwards, each filled from left to right.
        /// </summary>
        Vertical = 1,
    }

    /// <summary>Fills a row with the data of an index.</summary>
    public Action<SceneObject, int>? UpdateItem;

    /// <summary>Called with a row and −1 when the row is recycled.</summary>
    public Action<SceneObject, int>? CollectItem;

    public Arrangement arrangement { get; set; } = Arrangement.Vertical;
    /// <summary>
    /// Cells in one line. It is a divisor in the index arithmetic, so it must be at least 1.
    /// </summary>
    public int maxPerLine { get; set; } = 1;
    public float cellWidth { get; set; } = 200;
    public float cellHeight { get; set; } = 200;
    public float widthSpace { get; set; }
    public float hegithSpace { get; set; }
    public int viewCount { get; set; } = 5;
    public ScrollView? scrollRect { get; set; }
    public SceneObject? content { get; set; }
    public SceneObject? goItemPrefab { get; set; }

    private int dataCount;
    /// <summary>
    /// Stays −1 until the first successful Init, which is how Init tells a first build from a
    /// rebuild and why earlier scroll events are ignored.
    /// </summary>
    private int curScrollPerLineIndex = -1;
    private List<UIDynamicItem>? listItem = new();
    private Queue<UIDynamicItem>? unUseItem = new();
    private Placement? _scrollRectTrans;
    /// <summary>
    /// The furthest scroll offset of the content, set by UpdateContentSize: zero or positive when
    /// vertical, zero or negative when horizontal.
    /// </summary>
    private float max;

    /// <summary>The rows in use.</summary>
    public List<UIDynamicItem> useList => listItem ??= new();

    public int DataCount => dataCount;

    /// <summary>The first visible line.</summary>
    public int FirstLine => curScrollPerLineIndex;

    /// <summary>Rows made so far, in use or recycled.</summary>
    public int CreatedCount => useList.Count + (unUseItem?.Count ?? 0);

    /// <summary>
    /// Resolved once and cached, so a scroll view assigned after the first use does not change the
    /// measured view.
    /// </summary>
    private Placement ViewRect => _scrollRectTrans ??= (scrollRect?.ViewObject ?? SceneObject).Placement;

    private Vector2 CellStep => new(cellWidth + widthSpace, cellHeight + hegithSpace);

    protected override void OnCreate()
    {
        if (scrollRect is not null) scrollRect.OnValueChanged += OnValueChanged;
        // Only a template that sits directly under this object is moved out of the way. Index −1
        // gives one line above the start when maxPerLine is 1, but one cell to the left for a
        // vertical list with maxPerLine 3, as −1 / 3 is 0 and −1 % 3 is −1.
        if (goItemPrefab is not null && goItemPrefab.Parent == SceneObject)
            goItemPrefab.Placement.Position = SceneObject.Placement.Position + GetLocalPositionByIndex(-1);
    }

    /// <summary>The local position of a data index in the content.</summary>
    public Vector2 GetLocalPositionByIndex(int index) => arrangement == Arrangement.Vertical
        ? new Vector2(index % maxPerLine * CellStep.X, -(index / maxPerLine) * CellStep.Y)
        : new Vector2(index / maxPerLine * CellStep.X, -(index % maxPerLine) * CellStep.Y);

    private Vector2 ParkPosition => new(-cellWidth - widthSpace, cellHeight + hegithSpace);

    /// <summary>(Re)builds the list for a number of data rows and fills the rows of the visible window.</summary>
    public void Init(int count)
    {
        if (scrollRect is null || content is null || goItemPrefab is null)
        {
            Log.Error($"{SceneObject.Name}: UIDynamic needs scrollRect, content and goItemPrefab; check those three references");
            return;
        }
        int line;
        var refresh = false;
        if (curScrollPerLineIndex == -1)
        {
            dataCount = count;
            UpdateContentSize();
            line = 0;
        }
        else
        {
            var old = dataCount;
            dataCount = count;
            UpdateContentSize();
            // Only a shrinking list can have had its content pulled back, so only then is the line
            // read again. From 100 rows to 10, with a step of 200 and a 600 high view, the offset
            // is cut to 1400 and the line becomes 7.
            line = count < old ? GetCurScrollPerLineIndex() : curScrollPerLineIndex;
            refresh = true;
        }
        curScrollPerLineIndex = line;
        var (from, to) = Window(line);
        // Backwards, because Collect removes the row from the list being walked.
        for (var i = useList.Count - 1; i >= 0; i--)
        {
            var row = useList[i];
            if (row.Index < from || row.Index >= to) Collect(row);
        }
        for (var i = from; i < to; i++)
        {
            var row = Find(i);
            // A new row is filled inside CreateItem; a row that stays is filled again here, since
            // its index may now stand for other data.
            if (row is null) CreateItem(i);
            else if (refresh)
            {
                row.SceneObject.Placement.LocalPosition = GetLocalPositionByIndex(i);
                UpdateItem?.Invoke(row.SceneObject, i);
            }
        }
    }

    private (int From, int To) Window(int line) =>
        (maxPerLine * line, Math.Min((viewCount + line) * maxPerLine, dataCount));

    private UIDynamicItem? Find(int index)
    {
        foreach (var row in useList)
            if (row.Index == index) return row;
        return null;
    }

    private void UpdateContentSize()
    {
        if (content is null) return;
        // A part-filled last line counts as a whole one: 7 rows at 3 per line make 3 lines.
        var lines = (int)Math.Ceiling(dataCount / (double)maxPerLine);
        var placement = content.Placement;
        var view = ViewRect.Size;
        if (arrangement == Arrangement.Vertical)
        {
            var old = placement.Size.Y;
            // Spacing lies only between lines, so 3 lines of 200 with a gap of 10 are 620 high,
            // and an empty list is 0.
            var height = lines * cellHeight + hegithSpace * Math.Max(lines - 1, 0);
            placement.Size = new Vector2(placement.Size.X, height);
            var bound = Math.Max(0, height - view.Y);
            if (height < old && placement.AnchoredPosition.Y > bound)
                placement.AnchoredPosition = new Vector2(placement.AnchoredPosition.X, bound);
            max = bound;
        }
        else
        {
            var old = placement.Size.X;
            var width = lines * cellWidth + widthSpace * Math.Max(lines - 1, 0);
            placement.Size = new Vector2(width, placement.Size.Y);
            // Mirrors the vertical case with the sign turned, as content moves towards negative X
            // when scrolled right.
            var bound = -Math.Max(0, width - view.X);
            if (width < old && placement.AnchoredPosition.X < bound)
                placement.AnchoredPosition = new Vector2(bound, placement.AnchoredPosition.Y);
            max = Math.Min(0, view.X - width);
        }
    }

    private int GetCurScrollPerLineIndex()
    {
        if (content is null) return 0;
        var offset = content.Placement.AnchoredPosition;
        return arrangement == Arrangement.Vertical
            ? (int)MathF.Floor(Math.Clamp(offset.Y, 0, max) / CellStep.Y)
            : (int)MathF.Floor(MathF.Abs(Math.Clamp(offset.X, max, 0)) / CellStep.X);
    }

    private void OnValueChanged(Vector2 _)
    {
        if (curScrollPerLineIndex == -1) return;
        var line = GetCurScrollPerLineIndex();
        if (line == curScrollPerLineIndex) return;
        curScrollPerLineIndex = line;
        var (from, to) = Window(line);
        // Recycling comes before creating, so the rows freed here serve the new indices and few or
        // no clones are needed.
        for (var i = useList.Count - 1; i >= 0; i--)
        {
            var row = useList[i];
            if (row.Index < from || row.Index >= to) Collect(row);
        }
        for (var i = from; i < to; i++)
            if (Find(i) is null) CreateItem(i);
    }

    private void CreateItem(int index)
    {
        UIDynamicItem? row = null;
        if (unUseItem is { Count: > 0 }) row = unUseItem.Dequeue();
        else
        {
            var made = AddChild(goItemPrefab, content);
            if (made is null) return;
            row = made.AddComponent<UIDynamicItem>();
        }
        row.Index = index;
        var obj = row.SceneObject;
        obj.Placement.LocalPosition = GetLocalPositionByIndex(index);
        obj.Name = index.ToString("D5");
        obj.SetActive(true);
        // Listed, placed and active before UpdateItem runs, so the callback works on a finished
        // row.
        useList.Add(row);
        UpdateItem?.Invoke(obj, index);
    }

    private static SceneObject? AddChild(SceneObject? prefab, SceneObject? parent)
    {
        if (prefab is null || parent is null)
        {
            Log.Error("异常。UIWarpContent addChild(goPrefab = null  || parent = null)");
            return null;
        }
        var copy = SceneCloner.Clone(prefab, parent);
        copy.Layer = parent.Layer;
        // Top-left pivot and anchors match the computed positions, which grow rightwards in X and
        // fall in Y.
        copy.Placement.Pivot = new Vector2(0, 1);
        copy.Placement.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        return copy;
    }

    private void Collect(UIDynamicItem row)
    {
        // Cleared before the callback, so CollectItem can no longer read from the row which index
        // it showed.
        row.Index = -1;
        var obj = row.SceneObject;
        obj.Name = "collectItem";
        useList.Remove(row);
        unUseItem?.Enqueue(row);
        obj.Placement.LocalPosition = ParkPosition;
        obj.SetActive(false);
        CollectItem?.Invoke(obj, -1);
    }

    /// <summary>Scrolls so that the line of a data index is centred.</summary>
    public void JumpToIndex(int index)
    {
        if (scrollRect is null) return;
        var line = index / maxPerLine;
        var view = ViewRect.Size;
        if (arrangement == Arrangement.Vertical)
        {
            // A content that fits the view cannot scroll: it stays at its top.
            var v = max > 0 ? Math.Clamp(((line + 0.5f) * cellHeight - view.Y * 0.5f) / max, 0, 1) : 0;
            // The normalised position is 1 at the top and 0 at the bottom, hence the inversion;
            // the horizontal one is used as it is.
            scrollRect.VerticalNormalizedPosition = 1 - v;
        }
        else
        {
            var h = max < 0 ? Math.Clamp(((line + 0.5f) * cellWidth - view.X * 0.5f) / -max, 0, 1) : 0;
            scrollRect.HorizontalNormalizedPosition = h;
        }
    }

    /// <summary>Lays out the list object's own children as rows.</summary>
    public void SortChild()
    {
        if (content is null) return;
        content.Placement.Pivot = new Vector2(0, 1);
        content.Placement.SetAnchors(Vector2.Zero, Vector2.One);
        // The count comes from this object's children, not the content's, and replaces the one
        // given to Init.
        dataCount = SceneObject.ChildCount;
        UpdateContentSize();
        for (var i = 0; i < SceneObject.ChildCount; i++)
            SceneObject.GetChild(i).Placement.LocalPosition = GetLocalPositionByIndex(i);
    }

    protected override void OnDestroy()
    {
        // Must come before the reference is cleared, or the scroll view would keep calling this
        // component.
        if (scrollRect is not null) scrollRect.OnValueChanged -= OnValueChanged;
        scrollRect = null;
        content = null;
        goItemPrefab = null;
        UpdateItem = null;
        listItem?.Clear();
        listItem = null;
        unUseItem?.Clear();
        unUseItem = null;
    }
}
