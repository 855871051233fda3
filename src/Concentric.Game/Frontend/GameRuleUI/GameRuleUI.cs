using Concentric.Engine.Tweens;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Frontend;

/// <summary>
/// The rules: three pages side by side that the arrows slide through, with a marker under them for
/// the page shown. The page is kept between openings.
/// </summary>
public sealed class GameRuleUI : GameRuleUIBase
{
    public const string NAME = "GameRuleUI";

    /// <summary>The index of the last page.</summary>
    public const int MaxIndex = 2;

    /// <summary>How far the strip moves per page (the page width).</summary>
    public const float PageDistance = -576;

    /// <summary>How far the marker moves per page.</summary>
    public const float HandlerDistance = 50;

    /// <summary>Seconds a page move takes.</summary>
    public const float MoveSeconds = 0.5f;

    private int _curIndex;
    private Tween? _pageTweener;
    private Tween? _handlerTweener;

    /// <summary>The page shown (or being moved to).</summary>
    public int CurrentIndex => _curIndex;

    public override void OnInitialize()
    {
        base.OnInitialize();
        BindingBtnEvent();
        _curIndex = 0;
    }

    private void BindingBtnEvent()
    {
        Btn_Close?.OnClick.AddListener(BtnEvnt_Close);
        Btn_Left?.OnClick.AddListener(BtnEvnt_Left);
        Btn_Right?.OnClick.AddListener(BtnEvnt_Right);
    }

    public override void OnShow(object[] args) =>
        MessageCenter.Instance.SendNotification(MessageID.UI_GAMERULEUI_OPEN, Array.Empty<object>());

    /// <summary>
    /// Moves still running end at once, so the next opening shows the page in place. Every move of
    /// the strip and the marker ends, oldest first, not only the last one: a quick second press
    /// leaves the first move running beside it, and that one would otherwise go on to its own page.
    /// </summary>
    public override void OnClose()
    {
        MessageCenter.Instance.SendNotification(MessageID.UI_GAMERULEUI_CLOSE, Array.Empty<object>());
        if (_pageTweener is not null && Gobj_pages is not null) Tweens.Kill(Gobj_pages, complete: true);
        if (_handlerTweener is not null && Gobj_PageHanderFG is not null) Tweens.Kill(Gobj_PageHanderFG, complete: true);
    }

    public void BtnEvnt_Left() => ReduceIndex();

    public void BtnEvnt_Right() => AddIndex();

    public void BtnEvnt_Close() => UIManager.Instance.CloseGameUI(NAME, null);

    private void AddIndex()
    {
        if (_curIndex == MaxIndex) return;
        _curIndex++;
        _pageTweener = MoveX(Gobj_pages, _curIndex * PageDistance);
        _handlerTweener = MoveX(Gobj_PageHanderFG, _curIndex * HandlerDistance - HandlerDistance);
    }

    private void ReduceIndex()
    {
        if (_curIndex == 0) return;
        _curIndex--;
        _handlerTweener = MoveX(Gobj_PageHanderFG, _curIndex * HandlerDistance - HandlerDistance);
        _pageTweener = MoveX(Gobj_pages, _curIndex * PageDistance);
    }

    /// <summary>Moves an object's horizontal position from where it is now; an earlier move on it goes on beside this one.</summary>
    private static Tween? MoveX(Concentric.Engine.Scenes.SceneObject? target, float x)
    {
        if (target is null) return null;
        var p = target.Placement;
        return Tweens.To(() => p.AnchoredPosition.X, v => p.AnchoredPosition = p.AnchoredPosition with { X = v }, x, MoveSeconds)
            .SetTarget(target);
    }
}
