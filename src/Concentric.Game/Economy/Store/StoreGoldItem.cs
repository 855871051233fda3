using System.Globalization;
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.Config;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Services;

namespace Concentric.Game.Economy;

/// <summary>
/// One coin pack of the store's coin tab: a paid pack bought through the host's payment (its first
/// purchase paid double), or the free pack that pays coins for a rewarded video, with its wait.
/// </summary>
public sealed class StoreGoldItem
{
    /// <summary>Toast: a paid pack pressed while payment is off.</summary>
    public const uint PayOffTextId = 106;

    /// <summary>Toast: the free video pressed while its wait runs; {0} is the time left as "mm:ss".</summary>
    public const uint FreeWaitTextId = 215;

    public const string TemplateName = "StoreGoldItem";

    public readonly SceneObject root;
    public readonly Text? Txt_Text_des;
    public readonly Image? Img_img_icon;
    public readonly UIButton? Btn_btn_buy;
    public readonly SceneObject? obj_nobuy;
    public readonly Image? img_gray;
    public readonly Text? Txt_btn_buy_Text_price;
    public readonly SceneObject? obj_FreeIcon;
    public readonly SceneObject? obj_DoubleIcon;
    public readonly Text? text_coundown;

    private bool _countingDown;

    /// <summary>Every path a row looks up under itself, for the layout check.</summary>
    public static readonly string[] RowPaths =
    {
        "Text_des", "img_icon", "btn_buy", "btn_buy/adIcon", "btn_buy/Image_gray", "btn_buy/Text_price",
        "btn_buy/Image_gray/Image_free", "btn_buy/Image_gray/Image_double", "Text_countdown",
    };

    public StoreGoldItem(SceneObject row)
    {
        root = row;
        Txt_Text_des = StorePackText.Find<Text>(row, "Text_des");
        Img_img_icon = StorePackText.Find<Image>(row, "img_icon");
        Btn_btn_buy = StorePackText.Find<UIButton>(row, "btn_buy");
        obj_nobuy = row.Find("btn_buy/adIcon");
        img_gray = StorePackText.Find<Image>(row, "btn_buy/Image_gray");
        Txt_btn_buy_Text_price = StorePackText.Find<Text>(row, "btn_buy/Text_price");
        obj_FreeIcon = row.Find("btn_buy/Image_gray/Image_free");
        obj_DoubleIcon = row.Find("btn_buy/Image_gray/Image_double");
        text_coundown = StorePackText.Find<Text>(row, "Text_countdown");
        Btn_btn_buy?.OnClick.AddListener(BtnEvnt_btn_buy);
    }

    /// <summary>The pack shown.</summary>
    public StoreGoldData? golddata { get; private set; }

    private bool IsFree => golddata?.buyType == GoldBuyType.Free;

    private static bool PaymentOn => CommonFunction.PayState();

    /// <summary>Fills the row with a pack; once, by the store.</summary>
    public void SetValue(StoreGoldData data)
    {
        golddata = data;
        UpdateDes();
        if (data.buyType == GoldBuyType.Money)
        {
            if (Txt_btn_buy_Text_price is not null) Txt_btn_buy_Text_price.Content = string.Format(CultureInfo.InvariantCulture, "￥{0}", data.Price0);
            obj_nobuy?.SetActive(false);
            obj_FreeIcon?.SetActive(false);
            if (img_gray is not null) img_gray.Enabled = false;
        }
        else
        {
            // Sent a frame later, once the store is registered for messages.
            Scheduler.Instance.AddFrame(1, false, RegisterAsSeeAdItem);
            if (Txt_btn_buy_Text_price is not null) Txt_btn_buy_Text_price.Content = "";
            obj_nobuy?.SetActive(true);
            obj_FreeIcon?.SetActive(true);
            SetGrayImg();
        }
        UpdateDoubleState();
        StorePackText.SetIcon(Img_img_icon, data.Icon);
        if (text_coundown is not null) text_coundown.Content = "";
        if (data.buyType == GoldBuyType.Free && !_countingDown)
        {
            _countingDown = true;
            GameADManager.eventAwardADCountDown += UpdateCountDowun;
        }
    }

    /// <summary>The contents; a free pack shows the coins the next video pays on every line.</summary>
    public void UpdateDes()
    {
        if (golddata is null || Txt_Text_des is null) return;
        Func<int, int>? count = IsFree ? _ => PlayerData.Instance.GetCurCoinAdNum() : null;
        Txt_Text_des.Content = StorePackText.Lines(golddata.AllItem, count);
    }

    /// <summary>The first-purchase double mark: a paid pack whose first purchase is still to come, while payment is on.</summary>
    public void UpdateDoubleState()
    {
        if (golddata is null) return;
        obj_DoubleIcon?.SetActive(golddata.buyType == GoldBuyType.Money && PlayerData.Instance.BuyDoubleState(golddata.ProductId) && PaymentOn);
    }

    /// <summary>While the video wait runs the button is greyed and the free mark hidden.</summary>
    public void SetGrayImg()
    {
        var waiting = GameADManager.Instance.AwardADWaitTime() > 0;
        if (img_gray is not null) img_gray.Enabled = waiting;
        obj_FreeIcon?.SetActive(!waiting);
    }

    /// <summary>Each second of the wait: the cover and the count-down "mm:ss", empty once the wait is over.</summary>
    public void UpdateCountDowun()
    {
        if (root.IsDestroyed)
        {
            Destroy();
            return;
        }
        SetGrayImg();
        if (text_coundown is null) return;
        var wait = GameADManager.Instance.AwardADWaitTime();
        text_coundown.Content = wait <= 0 ? "" : FormatWait(wait);
    }

    /// <summary>Seconds as "mm:ss" (75 is "01:15").</summary>
    public static string FormatWait(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", seconds / 60, seconds % 60);

    /// <summary>Pays for a paid pack through the host, or plays the free pack's video; the wait refuses the video.</summary>
    public void BtnEvnt_btn_buy()
    {
        var data = golddata;
        if (data is null) return;
        switch (data.buyType)
        {
            case GoldBuyType.Money:
                if (!PaymentOn)
                {
                    HintManager.Instance.ShowHint(CommonFunction.GetConstString(PayOffTextId));
                    return;
                }
                var product = PurchaserManager.Instance.GetProductsByID(data.ProductId);
                if (product is not null) PurchaserManager.Instance.BuyProductID(product.productId, BuyGoldCallBack);
                break;
            case GoldBuyType.Free:
                var wait = GameADManager.Instance.AwardADWaitTime();
                if (wait > 0)
                {
                    HintManager.Instance.ShowHint(string.Format(CultureInfo.InvariantCulture, CommonFunction.GetConstString(FreeWaitTextId), FormatWait(wait)));
                    return;
                }
                GameAnalyticsManager.Instance.ShowIncentivizedStatistics(StoreUI.FreeScene);
                GameADManager.Instance.PlayAwardVideo(nameof(AwardAdType.free));
                break;
        }
    }

    /// <summary>
    /// A payment for a pack went through: grants its items (twice on the product's first purchase),
    /// flies them to the coin bar a tick later and counts the purchase.
    /// </summary>
    public void BuyGoldCallBack(Product product)
    {
        var record = ConfigManager.Instance.StoreGoldData?.GetDataByProductId(product.productId);
        if (record is null)
        {
            Log.Info("商品没有找到");
            return;
        }
        // Twice the counts on the product's first purchase; that bonus is then used and its mark goes.
        var granted = PurchaserManager.GrantPaidPack(record);
        UpdateDoubleState();
        var icon = Img_img_icon?.SceneObject;
        Scheduler.Instance.AddFrame(1, false, () =>
        {
            // Coins and items alike land on the coin icon.
            if (icon is { IsDestroyed: false } && ResBarUI.GoldIconTrans is { } gold)
                CommonFunction.AccessStoreItemFlyAnim(granted, icon, gold, gold, ResBarUI.GoldBarTrans, ResBarUI.GoldText);
        });
        GameAnalyticsManager.Instance.GameBuyGemStatistics(record.ID.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The row goes with its store: it stops following the count-down.</summary>
    public void Destroy()
    {
        Scheduler.Instance.RemoveFrame(RegisterAsSeeAdItem);
        if (!_countingDown) return;
        _countingDown = false;
        GameADManager.eventAwardADCountDown -= UpdateCountDowun;
    }

    private void RegisterAsSeeAdItem() =>
        MessageCenter.Instance.SendNotification(MessageID.UI_STORE_REGISTER_SEE_AD_ITEM, new object[] { this });
}
