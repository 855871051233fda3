using System.Globalization;
using Concentric.Game.Core;
using Concentric.Game.Core.Config;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;

namespace Concentric.Game.Economy;

/// <summary>
/// The next-day gift: a present the player may claim once, from the calendar day after the first start.
/// Until the midnight that ends the first day it counts down; then its confirm button grants the coin
/// pack whose product id is "6", once for the life of the installation, and flies it to the coin icon.
/// </summary>
public sealed class NextDayGiftUI : NextDayGiftUIBase
{
    public const string NAME = "NextDayGiftUI";

    public override bool HoldsPointerWhileClosing => true;

    /// <summary>Product id of the coin pack that is the gift.</summary>
    public const string NEXTDAY_GIFTID = "6";

    /// <summary>The toast of a close without claiming; the description when due, and while counting down.</summary>
    public const uint NotClaimedTextId = 110, ReadyTextId = 111, CountDownTextId = 112;

    /// <summary>The confirm button's face once the gift is due (grey before).</summary>
    private const string ConfirmFace = "btn_pill_mint";

    private readonly RewardPackEvents _pack = new(PackageTypeEnum.NextDay);
    private readonly RewardClaimLatch _claim = new(NAME);
    private StoreGoldData? _gift;
    private float _backdropAlpha;

    /// <summary>Seconds still to wait before the gift may be claimed; 0 or less when it can be.</summary>
    public double needSeconds { get; private set; }

    /// <summary>Opened by itself (the result screen) rather than on a press.</summary>
    public bool isself => _pack.isself;

    /// <summary>Where it was opened from.</summary>
    public OpenPackageUIEnum openUI => _pack.openUI;

    private bool CanGet => needSeconds <= 0;

    private static PlayerData Data => PlayerData.Instance;

    public override void OnInitialize()
    {
        base.OnInitialize();
        _backdropAlpha = Img_Close?.Color.A ?? 0;
        Btn_Close?.OnClick.AddListener(BtnEvnt_Close);
        Btn_CloseX?.OnClick.AddListener(BtnEvnt_Close);
        Btn_Confirm?.OnClick.AddListener(BtnEvnt_Confirm);
        _gift = ConfigManager.Instance.StoreGoldData?.GetDataByProductId(NEXTDAY_GIFTID);
        if (_gift is not null && Img_Icon is not null)
        {
            Img_Icon.Sprite = ResourceManager.Instance.LoadSprite(_gift.Icon);
            Img_Icon.SetNativeSize();
        }
        if (Txt_Num is not null) Txt_Num.Content = "";
    }

    public override void OnShow(object[] args)
    {
        _pack.TakeArgs(args);
        _claim.Open();
        needSeconds = Data.GetNextDayGiftNeedSeconds();
        if (!CanGet) Scheduler.Instance.AddTimer(1.0f, true, UpdateTime);
        UpdateDes();
        _pack.Click(CanGet);
    }

    /// <summary>
    /// Every second of game time while counting down. The wait is read from the clock each time, so a
    /// pause (the application in the background) does not leave the count-down behind the day.
    /// </summary>
    public void UpdateTime()
    {
        needSeconds = Data.GetNextDayGiftNeedSeconds();
        UpdateDes();
        if (CanGet) Scheduler.Instance.RemoveTimer(UpdateTime);
    }

    /// <summary>Text 111 when the gift is due, else text 112 with the hours, minutes and seconds left.</summary>
    public void UpdateDes()
    {
        RewardButtons.SetFace(Btn_Confirm, CanGet ? ConfirmFace : RewardButtons.Waiting);
        if (Txt_Desc is null) return;
        if (CanGet)
        {
            Txt_Desc.Content = CommonFunction.GetConstString(ReadyTextId);
            return;
        }
        var m = (int)(needSeconds / 60);
        Txt_Desc.Content = string.Format(CultureInfo.InvariantCulture, CommonFunction.GetConstString(CountDownTextId),
            m / 60, m % 60, (int)(needSeconds % 60));
    }

    /// <summary>Claims the gift once when it is due and still there, flies it to the coin icon a frame later and closes.</summary>
    public void BtnEvnt_Confirm()
    {
        if (!_claim.Showing) return;
        needSeconds = Data.GetNextDayGiftNeedSeconds();
        var canGet = CanGet;
        _pack.Receive(canGet, false);
        if (!canGet) return;
        if (!Data.HasNextDayGift() || _gift is null)
        {
            // Taken already (or the pack is missing): nothing to grant, only the pop-up to close.
            UIManager.Instance.CloseGameUI(NAME, null);
            return;
        }
        if (!_claim.TryClaim()) return;
        Data.GetNextDayGift();
        var granted = CommonFunction.AccessStoreItem(_gift.AllItem, "", 1);
        _pack.Success(canGet, false);
        var from = Img_Icon?.SceneObject;
        Scheduler.Instance.AddFrame(1, false, () => ResBarUI.FlyGranted(granted, from, itemsToCoinIcon: true));
        UIManager.Instance.CloseGameUI(NAME, null);
    }

    /// <summary>Closed by the player; a gift still unclaimed leaves a reminder.</summary>
    public void BtnEvnt_Close()
    {
        if (!_claim.Showing) return;
        _pack.Close(CanGet);
        if (Data.HasNextDayGift()) HintManager.Instance.ShowHint(CommonFunction.GetConstString(NotClaimedTextId));
        UIManager.Instance.CloseGameUI(NAME, null);
    }

    public override void OnClose() => Scheduler.Instance.RemoveTimer(UpdateTime);

    public override void DoShowAnimation() => DialogPop.In(Gobj_root, Img_Close, _backdropAlpha);

    public override void DoCloseAnimation(Action done) => DialogPop.Out(Gobj_root, done, Img_Close);
}
