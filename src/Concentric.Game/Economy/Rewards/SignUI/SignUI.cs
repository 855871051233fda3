using System.Globalization;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Services;

namespace Concentric.Game.Economy;

/// <summary>
/// The daily sign-in calendar: one cell per day with its reward, the days received marked, today's
/// claim highlighted. OK claims the day once; Double claims it twice over after a rewarded video of the
/// scene "signin". The player data decides what can be claimed and grants it; this pop-up claims at
/// most once per opening, closes and flies the reward from the day's cell to the coin bar.
/// </summary>
public sealed class SignUI : SignUIBase
{
    public const string NAME = "SignUI";

    public override bool HoldsPointerWhileClosing => true;

    /// <summary>The factor of the video claim and of the "X2" caption.</summary>
    public const int DOUBLENUM = 2;

    /// <summary>The ad scene of the doubled claim, and its scene text in the video-button analytics.</summary>
    public const string VideoScene = "signin", VideoButtonScene = "Sign";

    private readonly RewardPackEvents _pack = new(PackageTypeEnum.Sign);
    private readonly RewardClaimLatch _claim = new(NAME);
    private float _backdropAlpha;
    private System.Numerics.Vector2? _okPlace;

    /// <summary>One cell per child of the calendar, in child order; built at the first refresh and kept.</summary>
    public SignItem[]? allitem { get; private set; }

    /// <summary>The cell that was claimable at the last refresh that found one.</summary>
    public SignItem? awardDayItem { get; private set; }

    /// <summary>The pop-up opened by itself (the menu's check at start-up) rather than on a press.</summary>
    public bool isself => _pack.isself;

    /// <summary>Where it was opened from.</summary>
    public OpenPackageUIEnum openUI => _pack.openUI;

    private static PlayerData Data => PlayerData.Instance;
    private static GameADManager Ads => GameADManager.Instance;

    public override void OnInitialize()
    {
        base.OnInitialize();
        _backdropAlpha = Img_bg?.Color.A ?? 0;
        if (Txt_Cancel_CancelTxt is not null) Txt_Cancel_CancelTxt.Content = CommonFunction.GetConstString(69);
        if (Txt_Title is not null) Txt_Title.Content = CommonFunction.GetConstString(58);
        if (Txt_OK_CancelTxt is not null) Txt_OK_CancelTxt.Content = CommonFunction.GetConstString(70);
        if (Txt_Double_CancelTxt is not null) Txt_Double_CancelTxt.Content = string.Format(CultureInfo.InvariantCulture, "X{0}", DOUBLENUM);
    }

    public override void OnShow(object[] args)
    {
        _pack.TakeArgs(args);
        _claim.Open();
        BindingBtnEvent();
        UpdateItem();
        _pack.Click(Data.CanGetSign());
    }

    public override void OnClose() => RemoveBtnEvent();

    private void BindingBtnEvent()
    {
        Btn_bg?.OnClick.AddListener(BtnEvnt_BG);
        Btn_Close?.OnClick.AddListener(BtnEvnt_BG);
        Btn_Cancel?.OnClick.AddListener(BtnEvnt_Cancel);
        Btn_OK?.OnClick.AddListener(BtnEvnt_OK);
        Btn_Double?.OnClick.AddListener(BtnEvnt_Double);
        Ads.eventAwardVideoCallBack += PlayIncentivizedAdCallBack;
    }

    private void RemoveBtnEvent()
    {
        Btn_bg?.OnClick.RemoveListener(BtnEvnt_BG);
        Btn_Close?.OnClick.RemoveListener(BtnEvnt_BG);
        Btn_Cancel?.OnClick.RemoveListener(BtnEvnt_Cancel);
        Btn_OK?.OnClick.RemoveListener(BtnEvnt_OK);
        Btn_Double?.OnClick.RemoveListener(BtnEvnt_Double);
        Ads.eventAwardVideoCallBack -= PlayIncentivizedAdCallBack;
    }

    /// <summary>Marks the days received, highlights today's claim (drawn over its neighbours) and offers the buttons.</summary>
    public void UpdateItem()
    {
        if (allitem is null && Gobj_parent_signitem is not null)
        {
            allitem = Gobj_parent_signitem.Children.Select(c => new SignItem(c)).ToArray();
            for (var k = 0; k < allitem.Length; k++) allitem[k].SetValue(k + 1);
        }
        var idx = Data.GetSignDayIdx();
        var can = Data.CanGetSign();
        foreach (var (cell, i) in (allitem ?? Array.Empty<SignItem>()).Select((c, i) => (c, i)))
        {
            cell.AlreadyReceived(i < idx - 1);
            var today = can && i == idx - 1;
            cell.AwardDay(today);
            if (!today) continue;
            awardDayItem = cell;
            cell.root.SetAsLastSibling();
        }
        Btn_Cancel?.SceneObject.SetActive(false);
        Btn_OK?.SceneObject.SetActive(true);
        if (!can)
        {
            // Nothing to claim today: OK alone, grey.
            Btn_Double?.SceneObject.SetActive(false);
            SetOk(RewardButtons.Waiting, alone: true);
            return;
        }
        UpdateBtnState();
        if (VideoOffered) GameAnalyticsManager.Instance.ShowButtonIncentivizedStatistics(VideoButtonScene);
    }

    private static bool VideoOffered => Ads.IncludeAD() && Ads.IncentiveAd();

    /// <summary>With videos on, Double shows and OK turns grey; without, OK is the blue button alone.</summary>
    public void UpdateBtnState()
    {
        var offered = VideoOffered;
        Btn_Double?.SceneObject.SetActive(offered);
        SetOk(offered ? RewardButtons.Waiting : "lan", alone: !offered);
    }

    /// <summary>OK's sprite, and its place: beside Double, or in the middle when it stands alone.</summary>
    private void SetOk(string sprite, bool alone)
    {
        if (Btn_OK is null) return;
        RewardButtons.SetFace(Btn_OK, sprite);
        _okPlace ??= Btn_OK.Placement.AnchoredPosition;
        Btn_OK.Placement.AnchoredPosition = alone ? new System.Numerics.Vector2(0, _okPlace.Value.Y) : _okPlace.Value;
    }

    /// <summary>Claims today's reward once.</summary>
    public void BtnEvnt_OK()
    {
        if (!_claim.Showing) return;
        var can = Data.CanGetSign();
        _pack.Receive(can, false);
        if (!can || !_claim.TryClaim()) return;
        var list = Data.ReceiveAward(1);
        if (list is not null) _pack.Success(can, false);
        ShowFlyItem(list);
        UpdateItem();
        UpdateBtnState();
    }

    /// <summary>Asks for the video that doubles today's reward; the claim comes with its answer.</summary>
    public void BtnEvnt_Double()
    {
        if (!_claim.Showing) return;
        var can = Data.CanGetSign();
        _pack.Receive(can, true);
        if (!can || !_claim.CanClaim) return;
        Ads.OfferAwardVideo(VideoScene, VideoButtonScene);
    }

    /// <summary>A watched video: only the sign-in's own scene claims, twice over, once per opening.</summary>
    public void PlayIncentivizedAdCallBack(string scene)
    {
        if (scene != VideoScene || !_claim.TryClaim()) return;
        var can = Data.CanGetSign();
        var list = Data.ReceiveAward(DOUBLENUM);
        if (list is not null) _pack.Success(can, true);
        ShowFlyItem(list);
        UpdateItem();
        UpdateBtnState();
    }

    /// <summary>Closes the pop-up and flies what was granted from the day's cell.</summary>
    private void ShowFlyItem(List<StoreItemFlyInfo>? list)
    {
        UIManager.Instance.CloseGameUI(NAME, null);
        if (list is not null && awardDayItem is { root.IsAlive: true } cell) ResBarUI.FlyGranted(list, cell.root);
    }

    public void BtnEvnt_BG() => CloseByPlayer();

    public void BtnEvnt_Cancel() => CloseByPlayer();

    private void CloseByPlayer()
    {
        if (!_claim.Showing) return;
        _pack.Close(Data.CanGetSign());
        UIManager.Instance.CloseGameUI(NAME, null);
    }

    public override void DoShowAnimation() => DialogPop.In(Gobj_boxbg, Img_bg, _backdropAlpha);

    public override void DoCloseAnimation(Action done) => DialogPop.Out(Gobj_boxbg, done, Img_bg);
}
