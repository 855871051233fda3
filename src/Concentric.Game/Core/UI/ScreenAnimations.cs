using System.Numerics;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using Concentric.Engine.Tweens;
using Concentric.Engine.Ui;

namespace Concentric.Game.Core.UI;

/// <summary>A screen that fades in (0.3 s after 0.1 s) and out (0.3 s) through a canvas group on its root.</summary>
public abstract class UICommonAnim_Fade : UIBase
{
    protected CanvasGroup? uiCanvas;
    protected bool isOpenAni;
    protected bool isCloseAni;
    protected Tween? openTweener;
    protected Tween? closeTweener;

    public override void OnInitialize()
    {
        var root = UIRoot!;
        uiCanvas = root.GetComponent<CanvasGroup>() ?? root.AddComponent<CanvasGroup>();
    }

    public override void DoShowAnimation()
    {
        if (uiCanvas is null) return;
        if (isCloseAni) closeTweener?.Kill(complete: true);
        isOpenAni = true;
        uiCanvas.Alpha = 0;
        var group = uiCanvas;
        openTweener = Tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, 0.3f)
            .SetDelay(0.1f)
            .SetTarget(group)
            .OnComplete(() => isOpenAni = false);
    }

    public override void DoCloseAnimation(Action done)
    {
        if (uiCanvas is null)
        {
            done?.Invoke();
            return;
        }
        if (isOpenAni)
        {
            openTweener?.Kill();
            uiCanvas.Alpha = 1;
            isOpenAni = false;
        }
        isCloseAni = true;
        var group = uiCanvas;
        closeTweener = Tweens.To(() => group.Alpha, a => group.Alpha = a, 0f, 0.3f)
            .SetTarget(group)
            .OnComplete(() =>
            {
                isCloseAni = false;
                done?.Invoke();
            });
    }

    /// <summary>Whether a fade-in or a fade-out runs.</summary>
    public bool IsFading => isOpenAni || isCloseAni;
}

/// <summary>A screen whose child "root" pops in by scale (0 to 1, OutBack) and out (to 0, InBack), 0.3 s each way.</summary>
public abstract class BoxUICommonAnim : UIBase
{
    protected SceneObject? trans_root;

    public override void OnInitialize() => trans_root = UIRoot!.Find("root");

    public override void DoShowAnimation() => DialogPop.In(trans_root);

    public override void DoCloseAnimation(Action done) => DialogPop.Out(trans_root, done);
}

/// <summary>
/// The pop of a dialog's box: in by scale from 0 to 1 with an overshoot (OutBack), out to 0 (InBack),
/// 0.3 s each way; a dim backdrop behind it fades with it, to the alpha its layout gives.
/// </summary>
public static class DialogPop
{
    public const float Seconds = 0.3f;

    private static Concentric.Engine.Tweens.Tweener Tweens => Scene.Current!.Tweens;

    public static void In(SceneObject? box, Graphic? backdrop = null, float backdropAlpha = 0)
    {
        if (backdrop is not null) FadeBackdrop(backdrop, 0, backdropAlpha);
        if (box is null) return;
        var p = box.Placement;
        Tweens.Kill(box);
        p.LocalScale = Vector2.Zero;
        Tweens.To(() => p.LocalScale, s => p.LocalScale = s, Vector2.One, Seconds).SetEase(Ease.OutBack).SetTarget(box);
    }

    public static void Out(SceneObject? box, Action done, Graphic? backdrop = null)
    {
        if (backdrop is not null) FadeBackdrop(backdrop, backdrop.Color.A, 0);
        if (box is null)
        {
            done?.Invoke();
            return;
        }
        var p = box.Placement;
        Tweens.Kill(box);
        Tweens.To(() => p.LocalScale, s => p.LocalScale = s, Vector2.Zero, Seconds).SetEase(Ease.InBack).SetTarget(box)
            .OnComplete(() => done?.Invoke());
    }

    private static void FadeBackdrop(Graphic backdrop, float from, float to)
    {
        Tweens.Kill(backdrop);
        backdrop.Color = backdrop.Color.WithAlpha(from);
        Tweens.To(() => backdrop.Color.A, a => backdrop.Color = backdrop.Color.WithAlpha(a), to, Seconds).SetEase(Ease.Linear).SetTarget(backdrop);
    }
}

/// <summary>A slower fade (0.5 s each way) that no screen uses.</summary>
public abstract class UICommonAnimation : UIBase
{
    protected CanvasGroup? uiCanvas;
    protected Tween? tweener;

    public override void OnInitialize()
    {
        var root = UIRoot!;
        uiCanvas = root.GetComponent<CanvasGroup>() ?? root.AddComponent<CanvasGroup>();
    }

    public override void DoShowAnimation()
    {
        if (uiCanvas is null) return;
        var group = uiCanvas;
        group.Alpha = 0;
        tweener = Tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, 0.5f).SetTarget(group);
    }

    public override void DoCloseAnimation(Action done)
    {
        if (uiCanvas is null)
        {
            done?.Invoke();
            return;
        }
        var group = uiCanvas;
        Tweens.To(() => group.Alpha, a => group.Alpha = a, 0f, 0.5f).SetTarget(group).OnComplete(() => done?.Invoke());
    }
}

/// <summary>
/// Keeps a screen that is closing from taking pointer input during its close animation. A screen that
/// holds the pointer while it closes (<see cref="UIBase.HoldsPointerWhileClosing"/>) keeps taking the
/// hits instead, so they reach nothing beneath it.
/// </summary>
public sealed class ScreenInputGate : Component, IRaycastFilter
{
    internal UIBase? Screen { get; set; }
    public bool BlocksRaycasts => Screen is not { IsClosing: true } || Screen.HoldsPointerWhileClosing;
    public bool IsRaycastLocationValid(Vector2 canvasPoint) => true;
}

/// <summary>
/// A dialog whose box "Root" pops in and out (<see cref="DialogPop"/>) while its dim backdrop
/// "btn_BGClose" fades with it to the alpha its layout gives.
/// </summary>
public abstract class PopUpDialog : UIBase
{
    /// <summary>The dim backdrop over the screens behind; a press on it closes the dialog.</summary>
    protected UIButton? Btn_btn_BGClose;

    /// <summary>The dialog's box, scaled by the pop.</summary>
    protected SceneObject? Gobj_Root;

    private Graphic? _backdrop;
    private float _backdropAlpha;

    public override void OnInitialize()
    {
        Btn_btn_BGClose = Find<UIButton>("btn_BGClose");
        Gobj_Root = UIRoot!.Find("Root");
        _backdrop = Btn_btn_BGClose?.SceneObject.GetComponent<Graphic>();
        _backdropAlpha = _backdrop?.Color.A ?? 0;
    }

    public override void DoShowAnimation() => DialogPop.In(Gobj_Root, _backdrop, _backdropAlpha);

    public override void DoCloseAnimation(Action done) => DialogPop.Out(Gobj_Root, done, _backdrop);
}
