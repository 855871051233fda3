using Concentric.Engine.Scenes;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Economy;
using Concentric.Game.Services;

namespace Concentric.Game.Frontend;

/// <summary>
/// The rate-us invitation: its rate button opens the game's store page through the host, and when
/// the player comes back from it the dialog pays 500 coins, records the visit (so the offer never
/// comes again on this installation) and closes. The banner stays away while it is open.
/// </summary>
public sealed class EvaluationUI : EvaluationUIBase
{
    public const string NAME = "EvaluationUI";

    /// <summary>Where the reward's coins start their flight.</summary>
    public SceneObject? trans_GoldIcon;

    public bool isself;
    public OpenPackageUIEnum openUI;

    private static PlayerData Data => PlayerData.Instance;

    public override List<uint>? NotificationRegister() => new() { MessageID.UI_MARKCALLBACK };

    /// <summary>The player is back from the store page: the first return pays, later ones find the visit recorded.</summary>
    public override void NotificationHandle(uint msgID, object[] content)
    {
        if (msgID != MessageID.UI_MARKCALLBACK || !Data.GetGotoMarket()) return;
        CommonFunction.SendReceiveSuccess(PackageTypeEnum.Rate, openUI, isself, Data.GetGotoMarket(), false);
        Data.ChangeGold(GlobalConst.RATE_GOLD, true);
        ResBarUI.FlyGold(GlobalConst.RATE_GOLD, trans_GoldIcon);
        Data.SetGotoMarket();
        UIManager.Instance.CloseGameUI(NAME, null);
    }

    public override void OnInitialize()
    {
        base.OnInitialize();
        BindingBtnEvent();
        trans_GoldIcon = Tran_UIRoot?.Find("Root/Info_TipGold/Img_Gold");
    }

    private void BindingBtnEvent()
    {
        Btn_btn_BGClose?.OnClick.AddListener(BtnEvnt_BGClose);
        Btn_btn_nexttip?.OnClick.AddListener(BtnEvnt_NextTip);
        Btn_btn_agree?.OnClick.AddListener(BtnEvnt_Rate);
    }

    public override void OnShow(object[] args)
    {
        PopUpArgs.Read(args, ref isself, ref openUI);
        MessageCenter.Instance.SendNotification(MessageID.UI_RATEUI_OPEN, Array.Empty<object>());
        if (Txt_Text_GoldNum is not null) Txt_Text_GoldNum.Content = "×" + GlobalConst.RATE_GOLD;
        GameADManager.Instance.HideBannerAd();
        if (!isself) CommonFunction.SendClickPack(PackageTypeEnum.Rate, openUI, Data.GetGotoMarket());
    }

    /// <summary>The banner comes back, except over the result screen, which keeps it hidden itself.</summary>
    public override void OnClose()
    {
        MessageCenter.Instance.SendNotification(MessageID.UI_RATEUI_CLOSE, Array.Empty<object>());
        if (!UIManager.Instance.IsTheUIShowing(GameOverUINewUI.NAME)) GameADManager.Instance.ShowBannerAd(nameof(BannerAdType.main), true);
    }

    public void BtnEvnt_BGClose() => CloseByPlayer();

    public void BtnEvnt_NextTip() => CloseByPlayer();

    private void CloseByPlayer()
    {
        CommonFunction.SendClosePack(PackageTypeEnum.Rate, openUI, isself, Data.GetGotoMarket());
        UIManager.Instance.CloseGameUI(NAME, null);
    }

    /// <summary>Opens the store page when the reward is still on offer; the dialog stays open for the return.</summary>
    public void BtnEvnt_Rate()
    {
        var canGet = Data.GetGotoMarket();
        CommonFunction.SendReceivePack(PackageTypeEnum.Rate, openUI, isself, canGet, false);
        if (canGet) DovaroSdkTools.instance.GotoMarket();
    }
}
