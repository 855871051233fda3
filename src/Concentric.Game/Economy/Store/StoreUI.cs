using System.Globalization;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.Config;
using Concentric.Game.Core.States;
using Concentric.Game.Core.Effects;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Services;

namespace Concentric.Game.Economy;

/// <summary>
/// The store: coin packs (paid through the host, or free for a rewarded video) and the way to
/// removing the ads on one tab, item packs bought with coins on the other, with the player's coins
/// and item counts above and a native ad at the top of the lists.
/// </summary>
public sealed class StoreUI : StoreUIBase
{
    public const string NAME = "StoreUI";

    /// <summary>The no-ad row's description: {0} is the paid total that removes the ads.</summary>
    public const uint NoAdTextId = 90;

    /// <summary>The child position of the no-ad row among the coin rows (after the template and the first pack).</summary>
    public const int NoAdRowIndex = 2;

    private readonly List<StoreUI_ParticleColorCtl> storeUI_Particles = new();
    private Slider? slider_noad;
    private Text? text_noad;
    private SceneObject? seeAdRewardGoldTran;
    private StoreGoldItem? seeAdRewardGoldItem;
    private List<StoreItemData>? storeitemdata;
    private List<StoreItemItem>? allstoreitem;
    private List<StoreGoldData>? storegolddata;
    private List<StoreGoldItem>? allstoregold;
    private NativeAdSlot? _nativeAd;
    private StoreCounters? _counters;

    /// <summary>The item rows, one per item pack (empty before the first show).</summary>
    public IReadOnlyList<StoreItemItem> ItemRows => allstoreitem ?? (IReadOnlyList<StoreItemItem>)Array.Empty<StoreItemItem>();

    /// <summary>The coin rows, one per listed coin pack (empty before the first show).</summary>
    public IReadOnlyList<StoreGoldItem> GoldRows => allstoregold ?? (IReadOnlyList<StoreGoldItem>)Array.Empty<StoreGoldItem>();

    /// <summary>The free row that registered itself, if any.</summary>
    public StoreGoldItem? SeeAdRewardGoldItem => seeAdRewardGoldItem;

    /// <summary>The particle effects that registered with the store.</summary>
    public IReadOnlyList<StoreUI_ParticleColorCtl> Particles => storeUI_Particles;

    /// <summary>The native-ad slot.</summary>
    public NativeAdSlot? NativeAd => _nativeAd;

    /// <summary>True from the moment this screen asked the host to show its ad until it asks to hide it.</summary>
    public bool nativeState => _nativeAd?.nativeState ?? false;

    /// <summary>Whether the coin tab is on.</summary>
    public bool GoldTabOn => Tog_Toggle_Gold?.IsOn ?? false;

    public override List<uint>? NotificationRegister() => new()
    {
        MessageID.UI_STORE_PARTICLE_REGISTER, MessageID.UI_STORE_REGISTER_SEE_AD_ITEM, MessageID.UI_STORE_UPDATEALLMONETARY,
        MessageID.UI_GETAWARDUI_CLOSE, MessageID.UI_GETAWARDUI_OPEN,
    };

    public override void NotificationHandle(uint msgID, object[] content)
    {
        switch (msgID)
        {
            case MessageID.UI_STORE_PARTICLE_REGISTER:
                // Anything else than a particle component is kept as none: it is simply not kept.
                if (content is [StoreUI_ParticleColorCtl particle, ..]) storeUI_Particles.Add(particle);
                break;
            case MessageID.UI_STORE_REGISTER_SEE_AD_ITEM:
                if (content is [StoreGoldItem row, ..]) seeAdRewardGoldItem = row;
                break;
            case MessageID.UI_STORE_UPDATEALLMONETARY:
                UpdateNoAdProgress();
                break;
            case MessageID.UI_GETAWARDUI_OPEN:
            case MessageID.UI_GETAWARDUI_CLOSE:
                _nativeAd?.CoversChanged();
                break;
        }
    }

    // ================= creation =================

    public override void OnInitialize()
    {
        base.OnInitialize();
        Btn_btn_close?.OnClick.AddListener(BtnEvnt_btn_close);
        Tog_Toggle_Gold?.OnValueChanged.AddListener(OnValueChangeToggle_Gold);
        Tog_Toggle_Item?.OnValueChanged.AddListener(OnValueChangeToggle_Item);
        Btn_Bag?.OnClick.AddListener(BtnEvnt_Bag);
        slider_noad = Gobj_StoreNoAd?.Find("Progress")?.GetComponent<Slider>();
        text_noad = Gobj_StoreNoAd?.Find("Text_NoADdes")?.GetComponent<Text>();
        if (text_noad is not null) text_noad.Content = NoAdDescription(PurchaserManager.NOAD_MONETARY);
        _nativeAd = new NativeAdSlot(NativeAdSlots.Store, UIRoot!);
        _counters = new StoreCounters(Utxt_GoldNum, Txt_BombItemNum, Txt_RollBackItemNum, Txt_RefreshItemNum, Txt_ReviveItemNum);
    }

    /// <summary>Text 90 with the no-ad amount as a plain decimal without trailing zeros, whatever the machine's culture.</summary>
    public static string NoAdDescription(float amount) =>
        string.Format(CultureInfo.InvariantCulture, CommonFunction.GetConstString(NoAdTextId), amount.ToString("G", CultureInfo.InvariantCulture));

    // ================= show and close =================

    public override void OnShow(object[] args)
    {
        MessageCenter.Instance.SendNotification(MessageID.UI_STOREUI_OPEN, Array.Empty<object>());
        Subscribe();
        if (args is [StoreType type, ..]) ChangeStoreToggle(type);
        GameADManager.Instance.eventAwardVideoCallBack -= PlayIncentivizedAdCallBack;
        GameADManager.Instance.eventAwardVideoCallBack += PlayIncentivizedAdCallBack;

        if (allstoreitem is null) BuildItemTab();
        else foreach (var row in allstoreitem) row.UpdateLimit();
        if (allstoregold is null) BuildGoldTab();
        else foreach (var row in allstoregold) row.UpdateDoubleState();

        OnValueChangeToggle_Gold(Tog_Toggle_Gold?.IsOn ?? false);
        Gobj_ViewItem?.SetActive(Tog_Toggle_Item?.IsOn ?? false);

        _counters?.ShowAll();
        UpdateFreeIcon();
        UpdateNoAdProgress();
        _nativeAd?.OnScreenShow();
    }

    public override void OnClose()
    {
        MessageCenter.Instance.SendNotification(MessageID.UI_STOREUI_CLOSE, Array.Empty<object>());
        GameADManager.Instance.eventAwardVideoCallBack -= PlayIncentivizedAdCallBack;
        foreach (var particle in storeUI_Particles)
            if (particle is { IsDestroyed: false }) particle.Hide();
        Unsubscribe();
        _nativeAd?.OnScreenClose();
    }

    public override void OnDestory()
    {
        if (allstoregold is null) return;
        foreach (var row in allstoregold) row.Destroy();
    }

    private void Subscribe()
    {
        _counters?.Subscribe();
        StoreItemItem.ChangeStoreToggleEvent -= ChangeStoreToggle;
        StoreItemItem.ChangeStoreToggleEvent += ChangeStoreToggle;
    }

    private void Unsubscribe()
    {
        _counters?.Unsubscribe();
        StoreItemItem.ChangeStoreToggleEvent -= ChangeStoreToggle;
    }

    // ================= the two lists =================

    private void BuildItemTab()
    {
        storeitemdata = ConfigManager.Instance.StoreItemData?.GetDataList().ToList() ?? new List<StoreItemData>();
        allstoreitem = new List<StoreItemItem>();
        if (Gobj_StoreItemItem is null) return;
        foreach (var record in storeitemdata)
        {
            var copy = CopyRow(Gobj_StoreItemItem);
            var row = new StoreItemItem(copy);
            row.SetValue(record);
            allstoreitem.Add(row);
            copy.SetActive(true);
        }
    }

    private void BuildGoldTab()
    {
        var ads = GameADManager.Instance;
        bool includeAd = ads.IncludeAD(), incentive = ads.IncentiveAd(), pay = PaymentOn;
        storegolddata = ConfigManager.Instance.StoreGoldData?.GetDataList().ToList() ?? new List<StoreGoldData>();
        allstoregold = new List<StoreGoldItem>();
        if (Gobj_StoreGoldItem is null) return;
        foreach (var record in storegolddata)
        {
            if (!IsListed(record.buyType, includeAd, incentive, pay)) continue;
            var copy = CopyRow(Gobj_StoreGoldItem);
            var row = new StoreGoldItem(copy);
            row.SetValue(record);
            allstoregold.Add(row);
            copy.SetActive(true);
        }
        if (Gobj_StoreNoAd is not null) Gobj_StoreNoAd.SiblingIndex = NoAdRowIndex;
    }

    /// <summary>
    /// Whether the coin tab lists a pack: never one given only by codes and gifts; a free pack while
    /// the build has ads and rewarded offers are on; a paid pack while payment is on.
    /// </summary>
    public static bool IsListed(GoldBuyType buyType, bool includeAd, bool incentiveAd, bool payState) => buyType switch
    {
        GoldBuyType.Free => includeAd && incentiveAd,
        GoldBuyType.Money => payState,
        _ => false,
    };

    private static SceneObject CopyRow(SceneObject template)
    {
        var copy = SceneCloner.Clone(template, template.Parent);
        copy.SetAsLastSibling();
        return copy;
    }

    // ================= tabs =================

    /// <summary>Turns the coin or the item tab on.</summary>
    public void ChangeStoreToggle(StoreType type)
    {
        switch (type)
        {
            case StoreType.GOLD: if (Tog_Toggle_Gold is not null) Tog_Toggle_Gold.IsOn = true; break;
            case StoreType.ITEM: if (Tog_Toggle_Item is not null) Tog_Toggle_Item.IsOn = true; break;
        }
    }

    public void OnValueChangeToggle_Gold(bool on)
    {
        Gobj_ViewGold?.SetActive(on);
        if (on) GameAnalyticsManager.Instance.ShowButtonIncentivizedStatistics(FreeScene);
    }

    public void OnValueChangeToggle_Item(bool on) => Gobj_ViewItem?.SetActive(on);

    // ================= counters, marks, the no-ad row =================

    /// <summary>The coin tab's free mark: the free video can be watched now.</summary>
    private void UpdateFreeIcon() =>
        Gobj_FreeIcon?.SetActive(GameADManager.Instance.AwardADWaitTime() <= 0 && GameADManager.Instance.IncludeAD());

    private static bool PaymentOn => CommonFunction.PayState();

    /// <summary>The scene text of the free coins' reward button in the analytics.</summary>
    public const string FreeScene = "Free";

    /// <summary>The way to removing the ads: the paid share of the no-ad amount, shown while the host offers the hint and ads are not removed.</summary>
    public void UpdateNoAdProgress()
    {
        var noAd = PurchaserManager.NOAD_MONETARY;
        // An amount of 0 removes the ads at once (the row hides); the bar then stays empty.
        if (slider_noad is not null) slider_noad.Value = noAd > 0 ? PurchaserManager.Instance.GetAllMonetary() / noAd : 0;
        var bridge = DovaroSdkTools.instance;
        Gobj_StoreNoAd?.SetActive(bridge.ShowAdTip() && bridge.ShowState("removead") && !GameADManager.Instance.NoAds());
    }

    /// <summary>The no-ad bar's value (0 to 1).</summary>
    public float NoAdProgress => slider_noad?.Value ?? 0;

    // ================= the free coins =================

    /// <summary>A rewarded video was watched: for the free coins' scene, pays the step's coins and flies them to the bar.</summary>
    public void PlayIncentivizedAdCallBack(string scene)
    {
        if (scene != nameof(AwardAdType.free)) return;
        seeAdRewardGoldTran ??= UIRoot?.Find("seeAdRewardGoldTran");
        var data = PlayerData.Instance;
        var coins = data.GetAdGift();
        if (seeAdRewardGoldItem is not null)
        {
            seeAdRewardGoldItem.SetGrayImg();
            seeAdRewardGoldItem.UpdateDes();
        }
        data.ChangeGold(coins, true);
        if (seeAdRewardGoldTran is not null && ResBarUI.GoldIconTrans is { } icon)
            HintManager.Instance.ShowFlyGold(coins, seeAdRewardGoldTran, icon, ResBarUI.GoldBarTrans, ResBarUI.GoldText);
        UpdateFreeIcon();
    }

    // ================= buttons =================

    /// <summary>Closes the store; in the menu state the menu comes back, in a game the game goes on.</summary>
    public void BtnEvnt_btn_close()
    {
        UIManager.Instance.CloseGameUI(NAME, null);
        if (Main.Instance.StateMachine.CurrentState() is MenuState)
            UIManager.Instance.ShowGameUI(Frontend.MenuUINewUI.NAME, Array.Empty<object>());
    }

    public void BtnEvnt_Bag() => UIManager.Instance.ShowGameUI(BagUI.NAME, Array.Empty<object>());
}
