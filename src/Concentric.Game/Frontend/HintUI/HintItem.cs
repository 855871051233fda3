using System.Numerics;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using Concentric.Engine.Tweens;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.Tweens;

namespace Concentric.Game.Frontend;

/// <summary>
/// One toast: a main text, optionally an icon and a second text after it, on a dark pill. It fades in,
/// holds for two seconds of game time and fades out while rising; then it hides and hands itself back.
/// The widgets are wired in the layout; the icon lies at the main text's right end and the second text
/// at the icon's, so shifting the main text left by half their width centres the whole group.
/// </summary>
public sealed class HintItem : Component
{
    public const float MAX_DISPLAY_TIME = 2.0f;
    public const float inAniTime = 0.1f;
    public const float outAniTime = 0.3f;

    /// <summary>How far a toast rises while it fades out.</summary>
    public const float RiseDistance = 200f;

    /// <summary>Room between the group and the pill's ends, and the pill's least width and height.</summary>
    private const float PadX = 36f, PadY = 18f, MinWidth = 240f, MinHeight = 80f, MaxTextWidth = 600f;

    public Image? Img_BG { get; set; }
    public Text? Txt_info { get; set; }
    public Image? Img_ItemIcon { get; set; }
    public Text? Txt_info2 { get; set; }

    /// <summary>The toast is showing and its hold time runs.</summary>
    public bool isUsed { get; private set; }

    /// <summary>The toast is fading out.</summary>
    public bool isEnd { get; private set; }

    /// <summary>Game time at which the toast was set up.</summary>
    public float currentTime { get; private set; }

    private Action<HintItem>? hideCallBack;

    /// <summary>The texts' heights as laid out: one line; longer texts grow from there.</summary>
    private float? _lineHeight;

    protected override bool HasUpdate => true;

    /// <summary>The hold test: two seconds of game time after the set-up, the toast ends.</summary>
    protected override void OnUpdate()
    {
        if (isUsed && Clock.Time - currentTime >= MAX_DISPLAY_TIME) EndAnimation(hideCallBack);
    }

    /// <summary>Fills the toast, all of it transparent, and starts its fade-in.</summary>
    public void SetInfo(string info, string iconName, string info2, Action<HintItem>? callback)
    {
        // A reused item may still carry the tweens of its last fade.
        StopTweens();
        if (Txt_info is not null)
        {
            Txt_info.Content = info;
            Txt_info.Color = Txt_info.Color.WithAlpha(0);
        }
        var w = 0f;
        if (string.IsNullOrEmpty(iconName))
        {
            Img_ItemIcon?.SceneObject.SetActive(false);
            if (Txt_info2 is not null) Txt_info2.Content = "";
        }
        else if (Img_ItemIcon is not null)
        {
            Img_ItemIcon.SceneObject.SetActive(true);
            Img_ItemIcon.Sprite = ResourceManager.Instance.LoadSprite(iconName);
            Img_ItemIcon.Color = Color.White.WithAlpha(0);
            Img_ItemIcon.SetNativeSize();
            w = Img_ItemIcon.Placement.SizeDelta.X;
            if (Txt_info2 is not null)
            {
                Txt_info2.Content = info2;
                if (!string.IsNullOrEmpty(info2))
                {
                    Txt_info2.Color = Txt_info2.Color.WithAlpha(0);
                    w += FitWidth(Txt_info2);
                }
            }
        }
        var mainWidth = Txt_info is null ? 0 : FitWidth(Txt_info);
        if (Txt_info is not null) Txt_info.Placement.AnchoredPosition = new Vector2(-w / 2, 0);
        if (Img_BG is not null)
        {
            Img_BG.Color = Color.White.WithAlpha(0);
            var textHeight = Txt_info?.Placement.SizeDelta.Y ?? 0;
            Img_BG.Placement.SizeDelta = new Vector2(MathF.Max(MinWidth, mainWidth + w + 2 * PadX), MathF.Max(MinHeight, textHeight + 2 * PadY));
        }
        hideCallBack = callback;
        currentTime = Clock.Time;
        isUsed = true;
        isEnd = false;
        StartAnimation();
    }

    /// <summary>Fades the pill and the texts (and the icon when shown) in.</summary>
    public void StartAnimation()
    {
        foreach (var g in Shown()) Tweens.FadeAlpha(g, 1, inAniTime);
    }

    /// <summary>
    /// Fades the toast out while it rises, then hides it and calls <paramref name="callback"/> with it.
    /// A toast ends once: a second call while it fades (a newer toast arriving just after the hold ran
    /// out) changes nothing, so the toast is handed back exactly once.
    /// </summary>
    public void EndAnimation(Action<HintItem>? callback)
    {
        if (isEnd) return;
        isUsed = false;
        isEnd = true;
        StopTweens();
        foreach (var g in Shown()) Tweens.FadeAlpha(g, 0, outAniTime);
        var p = Placement;
        var to = p.LocalPosition.Y + RiseDistance;
        Tweens.To(() => p.LocalPosition.Y, y => p.LocalPosition = new Vector2(p.LocalPosition.X, y), to, outAniTime)
            .SetEase(Ease.Linear).SetTarget(SceneObject)
            .OnComplete(() =>
            {
                SceneObject.SetActive(false);
                callback?.Invoke(this);
            });
    }

    private static Tweener Tweens => Scene.Current!.Tweens;

    private IEnumerable<Graphic> Shown()
    {
        if (Img_BG is not null) yield return Img_BG;
        if (Txt_info is not null) yield return Txt_info;
        if (Txt_info2 is not null && Txt_info2.SceneObject.ActiveInHierarchy && Txt_info2.Content.Length > 0) yield return Txt_info2;
        if (Img_ItemIcon is not null && Img_ItemIcon.SceneObject.ActiveSelf) yield return Img_ItemIcon;
    }

    private void StopTweens()
    {
        Tweens.Kill(SceneObject);
        foreach (var g in new Graphic?[] { Img_BG, Txt_info, Txt_info2, Img_ItemIcon })
            if (g is not null) Tweens.Kill(g);
    }

    /// <summary>Sizes a text's rectangle to its content (wrapping past the widest a toast may be) and returns its width.</summary>
    private float FitWidth(Text text)
    {
        var p = text.Placement;
        _lineHeight ??= p.SizeDelta.Y;
        var width = MathF.Min(MaxTextWidth, MathF.Ceiling(text.PreferredWidth));
        p.SizeDelta = new Vector2(width, _lineHeight.Value);
        p.SizeDelta = new Vector2(width, MathF.Max(_lineHeight.Value, MathF.Ceiling(text.PreferredHeight)));
        return width;
    }
}
