using Concentric.Engine.Diagnostics;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;

namespace Concentric.Game.Core.UI;

/// <summary>
/// A horizontal pager on a scroll view: a drag ends on the nearest page (a fling carries on by
/// <see cref="_sensitivity"/>), and every move glides to its page in a quarter of a second of game time.
/// </summary>
public class UIExtensions_PageView : Component, IBeginDragHandler, IEndDragHandler
{
    /// <summary>The share of a move after which <see cref="OnDragEnd"/> is raised.</summary>
    public const float DragEndShare = 0.4f;

    private ScrollView? _scrollRect;
    private float _beginPos;
    private bool _isDraging;
    private int _currentPage = -1;
    private bool _stopMove = true;
    private bool _isDisplay;
    private readonly List<float> _boundaryData = new();
    private float _startTime;
    private float _targetPos;
    private float _smooting = 4.0f;
    [Engine.Layouts.InLayout] private float _sensitivity;

    /// <summary>Raised with the new page index when the current page changes.</summary>
    public Action<int>? OnPageChange;

    /// <summary>Raised when a drag begins and when a smooth move to a page begins.</summary>
    public Action? OnDrag;

    /// <summary>Raised once per move, when it has come <see cref="DragEndShare"/> of its way.</summary>
    public Action? OnDragEnd;

    /// <summary>The object that holds the pages, one child per page.</summary>
    public SceneObject? content { get; set; }

    /// <summary>The current page, −1 before any; setting it starts a smooth move.</summary>
    public int CurrentPage
    {
        get => _currentPage;
        set => GoToPageBySmooting(value);
    }

    /// <summary>The normalised horizontal position of each page, as measured by <see cref="InitCom"/>.</summary>
    public IReadOnlyList<float> PagePositions => _boundaryData;

    /// <summary>The normalised horizontal position the current move heads for.</summary>
    public float TargetPosition => _targetPos;

    /// <summary>True while no move runs and no drag is held.</summary>
    public bool IsIdle => _stopMove && !_isDraging;

    public float Sensitivity { get => _sensitivity; set => _sensitivity = value; }

    protected override bool HasUpdate => true;

    /// <summary>Measures the pages: sizes the content to one view width per page and records their positions.</summary>
    public void InitCom()
    {
        _boundaryData.Clear();
        if (content is null)
        {
            Log.Error("content == null");
            return;
        }
        var count = content.ChildCount;
        if (count == 0)
        {
            Log.Error("childCount == 0");
            return;
        }
        _scrollRect = SceneObject.GetComponent<ScrollView>();
        var width = Placement.Size.X;
        content.Placement.SizeDelta = new System.Numerics.Vector2(count * width, content.Placement.SizeDelta.Y);
        var hidden = content.Placement.Size.X - width;
        for (var i = 0; i < count; i++)
            // One page cannot scroll: its only position is the start.
            _boundaryData.Add(hidden > 0 ? i * width / hidden : 0f);
    }

    /// <summary>Starts a smooth move to a page; an index outside the pages is refused.</summary>
    public void GoToPageBySmooting(int index)
    {
        if (index < 0 || index >= _boundaryData.Count)
        {
            Log.Warning("页码不存在");
            return;
        }
        OnDrag?.Invoke();
        SetCurrentPageIndex(index);
        StartMove(_boundaryData[index]);
    }

    /// <summary>Jumps to a page at once.</summary>
    public void GoToPage(int index)
    {
        if (index < 0 || index >= _boundaryData.Count)
        {
            Log.Warning("页码不存在");
            return;
        }
        if (_scrollRect is not null) _scrollRect.HorizontalNormalizedPosition = _boundaryData[index];
        SetCurrentPageIndex(index);
    }

    /// <summary>A smooth move to a page, without a range check or a page-change event.</summary>
    public void SetMoveTarget(int index)
    {
        _targetPos = _boundaryData[index];
        _isDraging = false;
        _startTime = 0;
        _stopMove = false;
        _isDisplay = false;
    }

    public void SetCurrentPageIndex(int index)
    {
        if (index == _currentPage) return;
        _currentPage = index;
        OnPageChange?.Invoke(index);
    }

    private void StartMove(float target)
    {
        _targetPos = target;
        _isDraging = false;
        _startTime = 0;
        _stopMove = false;
        _isDisplay = false;
    }

    protected override void OnUpdate()
    {
        if (_isDraging || _stopMove || _scrollRect is null) return;
        _startTime += Clock.DeltaTime;
        var t = _startTime * _smooting;
        var current = _scrollRect.HorizontalNormalizedPosition;
        _scrollRect.HorizontalNormalizedPosition = t >= 1 ? _targetPos : current + (_targetPos - current) * t;
        if (t >= DragEndShare && !_isDisplay)
        {
            _isDisplay = true;
            OnDragEnd?.Invoke();
        }
        if (t >= 1) _stopMove = true;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (_scrollRect is null) return;
        _isDraging = true;
        _beginPos = _scrollRect.HorizontalNormalizedPosition;
        OnDrag?.Invoke();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_scrollRect is null || _boundaryData.Count == 0) return;
        // The pager glides on its own: no coasting of the scroll view may fight it.
        _scrollRect.StopMovement();
        var current = _scrollRect.HorizontalNormalizedPosition;
        var pos = Math.Clamp(current + (current - _beginPos) * _sensitivity, 0f, 1f);
        var target = NearestPage(pos);
        SetCurrentPageIndex(target);
        StartMove(_boundaryData[target]);
    }

    /// <summary>The page nearest a normalised position; on a tie the lower page.</summary>
    public int NearestPage(float pos)
    {
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < _boundaryData.Count; i++)
        {
            var d = Math.Abs(_boundaryData[i] - pos);
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }
        return best;
    }
}
