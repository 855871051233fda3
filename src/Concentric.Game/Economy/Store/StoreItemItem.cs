using System.Globalization;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.Config;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Services;

namespace Concentric.Game.Economy;

/// <summary>
/// One item pack of a store list, bought with coins: its contents, price and purchase limit. With
/// too few coins it sends the player to the store's coin tab.
/// </summary>
public sealed class StoreItemItem
{
    /// <summary>Toast: the pack's purchase limit is reached.</summary>
    public const uint LimitTextId = 55;

    /// <summary>Toast: too few coins for the pack.</summary>
    public const uint NoCoinsTextId = 74;

    public const string TemplateName = "StoreItemItem";

    /// <summary>Asks a showing store to turn to a tab.</summary>
    public static event Action<StoreType>? ChangeStoreToggleEvent;

    public readonly SceneObject root;
    public readonly Image? Img_img_line;
    public readonly Text? Txt_Text_des;
    public readonly Image? Img_img_icon;
    public readonly UIButton? Btn_btn_buy;
    public readonly Text? Txt_btn_buy_Text_price;
    public readonly Text? Text_limit;
    public readonly SceneObject? obj_nobuy;

    /// <summary>Every path a row looks up under itself, for the layout check.</summary>
    public static readonly string[] RowPaths = { "img_line", "Text_des", "img_icon", "btn_buy", "btn_buy/Text_price", "Text_limit", "btn_buy/Image_grey" };

    public StoreItemItem(SceneObject row)
    {
        root = row;
        Img_img_line = StorePackText.Find<Image>(row, "img_line");
        Txt_Text_des = StorePackText.Find<Text>(row, "Text_des");
        Img_img_icon = StorePackText.Find<Image>(row, "img_icon");
        Btn_btn_buy = StorePackText.Find<UIButton>(row, "btn_buy");
        Txt_btn_buy_Text_price = StorePackText.Find<Text>(row, "btn_buy/Text_price");
        Text_limit = StorePackText.Find<Text>(row, "Text_limit");
        obj_nobuy = row.Find("btn_buy/Image_grey");
        Btn_btn_buy?.OnClick.AddListener(BtnEvnt_btn_buy);
    }

    /// <summary>The pack shown.</summary>
    public StoreItemData? itemdata { get; private set; }

    /// <summary>Times the pack was bought over the player's history.</summary>
    public int Bought => itemdata is null ? 0 : PlayerData.Instance.GetStoreBuyTime(Key);

    private string Key => itemdata!.ID.ToString(CultureInfo.InvariantCulture);

    private bool LimitReached => itemdata is { Limit: > 0 } && Bought >= itemdata.Limit;

    /// <summary>Fills the row with a pack.</summary>
    public void SetValue(StoreItemData data)
    {
        itemdata = data;
        if (Txt_Text_des is not null) Txt_Text_des.Content = StorePackText.Lines(data.AllItem);
        if (Txt_btn_buy_Text_price is not null) Txt_btn_buy_Text_price.Content = data.Price.ToString(CultureInfo.InvariantCulture);
        UpdateLimit();
        StorePackText.SetIcon(Img_img_icon, data.Icon);
    }

    /// <summary>The purchases left of the limit ("left/limit") and the grey cover once none are left.</summary>
    public void UpdateLimit()
    {
        if (itemdata is null) return;
        if (itemdata.Limit <= 0)
        {
            if (Text_limit is not null) Text_limit.Content = "";
            obj_nobuy?.SetActive(false);
            return;
        }
        var bought = Bought;
        if (Text_limit is not null)
            Text_limit.Content = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", itemdata.Limit - bought, itemdata.Limit);
        obj_nobuy?.SetActive(bought >= itemdata.Limit);
    }

    /// <summary>True hides the separator line under the row (the last row of a list).</summary>
    public void SetEnd(bool isEnd)
    {
        if (Img_img_line is not null) Img_img_line.Enabled = !isEnd;
    }

    /// <summary>Buys the pack: refused at the limit or with too few coins, else paid, granted and flown to the bag.</summary>
    public void BtnEvnt_btn_buy()
    {
        var data = itemdata;
        if (data is null) return;
        if (LimitReached)
        {
            HintManager.Instance.ShowHint(CommonFunction.GetConstString(LimitTextId));
            return;
        }
        var player = PlayerData.Instance;
        if (player.GoldNum < data.Price)
        {
            HintManager.Instance.ShowHint(CommonFunction.GetConstString(NoCoinsTextId));
            CallBackSure();
            return;
        }
        // Paid before the grant is counted, so a pack holding coins ends the bar's count on the real balance.
        player.ChangeGold(-data.Price, true);
        var granted = CommonFunction.AccessStoreItem(data.AllItem, Key, 1);
        // Coins and items alike land on the bag.
        if (Img_img_icon is not null && ResBarUI.BagIconTrans is { } bag)
            CommonFunction.AccessStoreItemFlyAnim(granted, Img_img_icon.SceneObject, bag, bag, ResBarUI.GoldBarTrans, ResBarUI.GoldText);
        UpdateLimit();
        GameAnalyticsManager.Instance.GameBuyItemStatistics(Key, UIManager.Instance.IsTheUIShowing(StoreTypeUI.NAME) ? 1 : 0);
    }

    /// <summary>Sends the player to the coin tab: opens the store on it, or turns a showing store to it.</summary>
    public static void CallBackSure()
    {
        if (!UIManager.Instance.IsTheUIShowing(StoreUI.NAME))
            UIManager.Instance.ShowGameUI(StoreUI.NAME, new object[] { StoreType.GOLD });
        else
            ChangeStoreToggleEvent?.Invoke(StoreType.GOLD);
    }

    internal static void ResetStaticsForTests() => ChangeStoreToggleEvent = null;
}
