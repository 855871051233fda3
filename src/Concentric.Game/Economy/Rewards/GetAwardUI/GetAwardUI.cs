using System.Globalization;
using System.Numerics;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;

namespace Concentric.Game.Economy;

/// <summary>
/// The reward pop-up: the number of items the player may use per game has risen. It shows the reward's
/// icon, the allowance before and after, and a description; its confirm button (or a touch beside the
/// box) closes it from 2.3 s after it opened, then runs the opener's callback once. While it shows, the
/// screens with a native-ad slot hide their ad (its open and close messages).
/// </summary>
public sealed class GetAwardUI : GetAwardUIBase
{
    public const string NAME = "GetAwardUI";

    public override bool HoldsPointerWhileClosing => true;

    /// <summary>Seconds of game time after each opening during which a confirm does nothing.</summary>
    public const float ClickLockSeconds = 2.3f;

    /// <summary>The request being shown.</summary>
    public GetAwardInfo? CurInfo { get; private set; }

    /// <summary>Run after a confirmed close, once.</summary>
    public Action? Callback { get; private set; }

    /// <summary>False for the first 2.3 s of each showing.</summary>
    public bool CanClick { get; private set; }

    private readonly RewardClaimLatch _confirmed = new(NAME);
    private float _maskAlpha;

    private static PlayerData Data => PlayerData.Instance;

    public override void OnInitialize()
    {
        base.OnInitialize();
        _maskAlpha = Img_Mask?.Color.A ?? 0;
        Btn_Confirm?.OnClick.AddListener(BtnEvnt_Confirm);
        Btn_Mask?.OnClick.AddListener(BtnEvnt_Confirm);
    }

    public override void OnShow(object[] args)
    {
        MessageCenter.Instance.SendNotification(MessageID.UI_GETAWARDUI_OPEN, Array.Empty<object>());
        CanClick = false;
        _confirmed.Open();
        if (trans_root is not null)
        {
            Tweens.Kill(trans_root);
            trans_root.Placement.LocalScale = Vector2.One;
        }
        if (Img_Mask is not null)
        {
            Tweens.Kill(Img_Mask);
            Img_Mask.Color = Img_Mask.Color.WithAlpha(_maskAlpha);
        }
        Callback = null;
        CurInfo = args.Length > 0 ? args[0] as GetAwardInfo : null;
        if (args.Length > 1 && args[1] is Action callback) Callback = callback;
        ShowItem();
        // A timer left from an opening closed early must not unlock this one before its time.
        Scheduler.Instance.RemoveTimer(UnlockClick);
        Scheduler.Instance.AddTimer(ClickLockSeconds, false, UnlockClick);
    }

    private void UnlockClick() => CanClick = true;

    /// <summary>Fills the icon, the allowance before the rise, the allowance now and the description.</summary>
    private void ShowItem()
    {
        var info = CurInfo;
        if (info is null) return;
        if (Img_Icon is not null) Img_Icon.Sprite = ResourceManager.Instance.LoadSprite(info.Icon);
        var now = Data.CanUseItemCount;
        if (Txt_Num is not null) Txt_Num.Content = (now - info.Num).ToString(CultureInfo.InvariantCulture);
        if (Txt_Num2 is not null) Txt_Num2.Content = now.ToString(CultureInfo.InvariantCulture);
        if (Txt_Desc is not null) Txt_Desc.Content = info.Desc;
    }

    /// <summary>The confirm button and the mask: nothing in the first 2.3 s; then the pop-up closes and the callback runs, once per opening.</summary>
    public void BtnEvnt_Confirm()
    {
        if (!CanClick || !_confirmed.TryClaim()) return;
        var callback = Callback;
        Callback = null;
        UIManager.Instance.CloseGameUI(NAME, null);
        callback?.Invoke();
    }

    public override void OnClose()
    {
        Scheduler.Instance.RemoveTimer(UnlockClick);
        MessageCenter.Instance.SendNotification(MessageID.UI_GETAWARDUI_CLOSE, Array.Empty<object>());
    }

    // No show animation: the box stands at full size at once; it shrinks away on close.
    public override void DoCloseAnimation(Action done) => DialogPop.Out(trans_root, done, Img_Mask);
}
