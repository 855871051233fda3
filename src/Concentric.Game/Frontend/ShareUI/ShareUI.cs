using Concentric.Engine.Platform;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Economy;
using Concentric.Game.Services;

namespace Concentric.Game.Frontend;

/// <summary>
/// The share invitation: the player leaves the game to share it and, coming back more than five
/// seconds later, gets 200 coins once a day. The dialog stays open meanwhile; the reward is decided
/// at the next resume, also when the dialog was closed in between.
/// </summary>
public sealed class ShareUI : ShareUIBase
{
    public const string NAME = "ShareUI";

    /// <summary>Seconds the player must have been away for the share to pay.</summary>
    public const double MinAwaySeconds = 5.0;

    /// <summary>The text handed to the host's share, before the game's name.</summary>
    public const string ShareTextPrefix = "Hi！安利你一款超级好玩的游戏:";

    /// <summary>When the player last pressed the share button (the device's local time).</summary>
    public DateTime share_opentime;

    public bool isself;
    public OpenPackageUIEnum openUI;

    private static PlayerData Data => PlayerData.Instance;

    /// <summary>The whole text the host shares.</summary>
    public static string ShareText => ShareTextPrefix + Application.ProductName;

    public override void OnInitialize()
    {
        base.OnInitialize();
        BindingBtnEvent();
        if (Txt_Text_GoldNum is not null) Txt_Text_GoldNum.Content = "×" + GlobalConst.SHARE_COINNUM;
    }

    private void BindingBtnEvent()
    {
        Btn_btn_BGClose?.OnClick.AddListener(BtnEvnt_btn_BGClose);
        Btn_btn_nexttip?.OnClick.AddListener(BtnEvnt_btn_nexttip);
        Btn_btn_agree?.OnClick.AddListener(BtnEvnt_btn_agree);
    }

    public override void OnShow(object[] args)
    {
        PopUpArgs.Read(args, ref isself, ref openUI);
        if (!isself) CommonFunction.SendClickPack(PackageTypeEnum.Share, openUI, Data.CanGetShareGift());
    }

    public void BtnEvnt_btn_BGClose()
    {
        CommonFunction.SendClosePack(PackageTypeEnum.Share, openUI, isself, Data.CanGetShareGift());
        UIManager.Instance.CloseGameUI(NAME, null);
    }

    /// <summary>Nothing.</summary>
    public void BtnEvnt_btn_nexttip() { }

    /// <summary>Hands the share to the host and waits for the game to come back; the dialog stays open.</summary>
    public void BtnEvnt_btn_agree()
    {
        CommonFunction.SendReceivePack(PackageTypeEnum.Share, openUI, isself, Data.CanGetShareGift(), false);
        share_opentime = DovaroSdkTools.instance.NowTime();
        Main.SetShareCallBack(ShareCallBack);
        DovaroSdkTools.instance.Share(ShareText);
    }

    /// <summary>
    /// Runs once at the next resume. Pays when the player was away more than five seconds and
    /// today's share reward is still to take; only a paid reward reports its success.
    /// </summary>
    public void ShareCallBack()
    {
        var canGet = Data.CanGetShareGift();
        var elapsed = (DovaroSdkTools.instance.NowTime() - share_opentime).TotalSeconds;
        if (elapsed <= MinAwaySeconds || !Data.GetShareGift()) return;
        Data.ChangeGold(GlobalConst.SHARE_COINNUM, true);
        ResBarUI.FlyGold(GlobalConst.SHARE_COINNUM);
        CommonFunction.SendReceiveSuccess(PackageTypeEnum.Share, openUI, isself, canGet, false);
    }
}
