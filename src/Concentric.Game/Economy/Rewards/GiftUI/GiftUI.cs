using System.Globalization;
using System.Numerics;
using Concentric.Engine.Diagnostics;
using Concentric.Game.Core;
using Concentric.Game.Core.Config;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Services;

namespace Concentric.Game.Economy;

/// <summary>
/// The online gift: the items of the current gift, claimed with the confirm button or twice over after
/// a rewarded video of the scene "online". The opener (the menu or a play screen) hands over the
/// request and keeps it up to date while the gift counts down; granting belongs to the request's
/// actions. One claim per opening; what was granted flies from its cells to the coin bar and the bag.
/// </summary>
public sealed class GiftUI : GiftUIBase
{
    public const string NAME = "GiftUI";

    public override bool HoldsPointerWhileClosing => true;

    /// <summary>The ad scene of the doubled claim, and its scene text in the analytics.</summary>
    public const string VideoScene = "online", VideoButtonScene = "Online";

    /// <summary>The confirm button alone, and beside the double button.</summary>
    public static readonly Vector3 NoAdConfirmPos = new(0, -156, 0), ConfirmPos = new(-103, -156, 0);

    private const string ConfirmFace = "btn_pill_mint";

    private readonly RewardPackEvents _pack = new(PackageTypeEnum.Online);
    private readonly RewardClaimLatch _claim = new(NAME);
    private readonly List<GiftItem> _allitemlist = new();
    private float _backdropAlpha;

    /// <summary>The request being shown.</summary>
    public GiftInfo? CurInfo { get; private set; }

    public Func<bool>? Callback { get; private set; }
    public Func<bool>? DoubleCallback { get; private set; }

    /// <summary>The cells made so far, in creation order.</summary>
    public IReadOnlyList<GiftItem> allitemlist => _allitemlist;

    /// <summary>Opened by itself rather than on a press.</summary>
    public bool isself => _pack.isself;

    /// <summary>Where it was opened from.</summary>
    public OpenPackageUIEnum openUI => _pack.openUI;

    private bool CanGet => CurInfo?.btn_state ?? false;

    private static GameADManager Ads => GameADManager.Instance;

    public override List<uint>? NotificationRegister() => new() { MessageID.UI_GIFT_UPDATE_SURE, MessageID.UI_GIFT_UPDATE_DESC };

    public override void NotificationHandle(uint msgID, object[] content)
    {
        if (content.Length == 0) return;
        if (msgID == MessageID.UI_GIFT_UPDATE_DESC) UpdateDes(content[0] as string ?? "");
        else if (msgID == MessageID.UI_GIFT_UPDATE_SURE && content[0] is bool ready)
        {
            if (Btn_Double is not null) Btn_Double.Interactable = ready;
            // A pop-up opened while the gift counted down claims once it is due.
            if (ready && CurInfo is not null) CurInfo.btn_state = true;
            UpdateConfirmFace();
        }
    }

    public override void OnInitialize()
    {
        base.OnInitialize();
        _backdropAlpha = Img_Close?.Color.A ?? 0;
        Btn_Close?.OnClick.AddListener(BtnEvnt_Close);
        Btn_CloseX?.OnClick.AddListener(BtnEvnt_Close);
        Btn_Confirm?.OnClick.AddListener(BtnEvnt_Confirm);
        Btn_Double?.OnClick.AddListener(BtnEvent_Double);
    }

    public override void OnShow(object[] args)
    {
        Ads.eventAwardVideoCallBack += WatchAdBack;
        _claim.Open();
        if (Btn_Confirm is not null) Btn_Confirm.Interactable = true;
        if (Btn_Double is not null) Btn_Double.Interactable = true;
        if (args.Length == 0) return;
        UpdateBtnState();
        if (args[0] is GiftInfo info)
        {
            CurInfo = info;
            Callback = info.SureAction;
            DoubleCallback = info.DoubleAction;
            if (Btn_Double is not null) Btn_Double.Interactable = info.btn_state;
            UpdateSureWord(info.Sure);
            UpdateTitle(info.Title);
            UpdateAllItem();
            UpdateDes(info.Desc);
        }
        UpdateConfirmFace();
        if (args.Length < 3) return;
        _pack.TakeArgs(args, 1);
        _pack.Click(CanGet);
    }

    /// <summary>The double button is offered while the host's rewarded videos are on; the confirm button moves to make room for it.</summary>
    private void UpdateBtnState()
    {
        var offered = Ads.IncludeAD() && Ads.IncentiveAd();
        Btn_Confirm?.SceneObject.SetActive(true);
        Btn_Double?.SceneObject.SetActive(offered);
        var pos = offered ? ConfirmPos : NoAdConfirmPos;
        if (Btn_Confirm is not null) Btn_Confirm.Placement.LocalPosition = new Vector2(pos.X, pos.Y);
        if (offered) GameAnalyticsManager.Instance.ShowButtonIncentivizedStatistics(VideoButtonScene);
    }

    /// <summary>One cell per item of the request, in its order; cells are made only when more are needed, the rest hidden. An item the table does not know is left out (logged).</summary>
    private void UpdateAllItem()
    {
        var index = 0;
        var items = ConfigManager.Instance.ItemData;
        foreach (var (id, count) in CurInfo?.AllItem ?? new Dictionary<uint, int>())
        {
            var row = items is not null && items.ContainsKey(id) ? items.GetData(id) : null;
            if (row is null)
            {
                Log.Error($"gift {CurInfo?.ID}: no item {id} in the item table: left out");
                continue;
            }
            if (index == _allitemlist.Count)
            {
                if (Gobj_OnlineGiftItem?.Parent is not { } parent) break;
                var copy = CommonFunction.InstantiateGameObject(Gobj_OnlineGiftItem, parent)!;
                copy.SetAsLastSibling();
                _allitemlist.Add(new GiftItem(copy));
            }
            var cell = _allitemlist[index++];
            cell.SetValue(row, count);
            cell.root.SetActive(true);
        }
        for (var i = index; i < _allitemlist.Count; i++) _allitemlist[i].root.SetActive(false);
    }

    /// <summary>Confirm is grey until the gift can be claimed.</summary>
    private void UpdateConfirmFace() => RewardButtons.SetFace(Btn_Confirm, CanGet ? ConfirmFace : RewardButtons.Waiting);

    public void UpdateDes(string desc)
    {
        if (Txt_Desc is not null) Txt_Desc.Content = desc;
    }

    public void UpdateSureWord(string sure)
    {
        if (Txt_Confirm_Text is not null) Txt_Confirm_Text.Content = sure;
    }

    public void UpdateTitle(string title)
    {
        if (Txt_Title is not null) Txt_Title.Content = title;
    }

    /// <summary>Claims the gift once when it can be claimed, flies what was granted, and closes.</summary>
    public void BtnEvnt_Confirm()
    {
        if (!_claim.Showing) return;
        var canGet = CanGet;
        _pack.Receive(canGet, false);
        if (!canGet || !_claim.TryClaim()) return;
        if (Callback is { } claim && claim())
        {
            _pack.Success(canGet, false);
            FlyCells(1);
            GameAnalyticsManager.Instance.GetReward("OnlineGift", CurInfo!.ID);
        }
        UIManager.Instance.CloseGameUI(NAME, null);
    }

    /// <summary>Asks for the video that doubles the gift; the claim comes with its answer.</summary>
    public void BtnEvent_Double()
    {
        if (!_claim.Showing) return;
        var canGet = CanGet;
        _pack.Receive(canGet, true);
        if (!canGet || !_claim.CanClaim) return;
        if (!Ads.HasAwardVideoAD(VideoScene))
        {
            HintManager.Instance.ShowHint(CommonFunction.GetConstString(GameADManager.NoVideoTextId));
            return;
        }
        var data = PlayerData.Instance;
        if (data.CanGetOnlineGift() && data.GetNeedOnlineGiftTime() == 0) Ads.OfferAwardVideo(VideoScene, VideoButtonScene);
        else
        {
            HintManager.Instance.ShowHint(CommonFunction.GetConstString(PlayerData.OnlineGiftNotReadyTextId));
        }
    }

    /// <summary>A watched video: the gift's own scene claims it twice over, once per opening; any watched video closes the pop-up.</summary>
    public void WatchAdBack(string scene)
    {
        if (scene == VideoScene && DoubleCallback is { } claim && _claim.TryClaim() && claim())
        {
            _pack.Success(CanGet, true);
            FlyCells(2);
            GameAnalyticsManager.Instance.GetReward("OnlineGiftDouble", CurInfo!.ID);
        }
        UIManager.Instance.CloseGameUI(NAME, null);
    }

    /// <summary>Every shown cell flies its count times <paramref name="factor"/>: coins to the coin bar, other items to the bag.</summary>
    private void FlyCells(int factor)
    {
        foreach (var cell in _allitemlist)
        {
            if (!cell.root.ActiveSelf || cell.Data is null) continue;
            ResBarUI.FlyGranted(new List<StoreItemFlyInfo> { new(cell.Data.Icon, cell.Data.ItemType, cell.Num * factor) }, cell.root);
        }
    }

    public void BtnEvnt_Close()
    {
        if (!_claim.Showing) return;
        _pack.Close(CanGet);
        UIManager.Instance.CloseGameUI(NAME, null);
    }

    public override void OnClose() => Ads.eventAwardVideoCallBack -= WatchAdBack;

    public override void DoShowAnimation() => DialogPop.In(trans_root, Img_Close, _backdropAlpha);

    public override void DoCloseAnimation(Action done) => DialogPop.Out(trans_root, done, Img_Close);
}
