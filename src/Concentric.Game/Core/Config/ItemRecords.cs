using Concentric.Engine.Diagnostics;

namespace Concentric.Game.Core.Config;

/// <summary>One item kind. Row 1 is coins; row 6 describes the per-game item allowance.</summary>
[Serializable]
public class ItemData : ConfigDataBase
{
    public uint ID;
    public string NameCN = string.Empty;
    public string DescribeCN = string.Empty;
    public string NameEN = string.Empty;
    public string DescribeEN = string.Empty;
    public string NameDE = string.Empty;
    public string DescribeDE = string.Empty;
    /// <summary>Sprite name of the item.</summary>
    public string Icon = string.Empty;
    /// <summary>The stored <see cref="StoreItemType"/> value.</summary>
    public int Type;
    /// <summary>Derived from <see cref="Type"/>: which counter a grant of this item raises.</summary>
    public StoreItemType ItemType;

    public override uint Key() => ID;

    public override void DeserializeMember() => ItemType = (StoreItemType)Type;

    /// <summary>The name in a language: the Chinese one, the German one, or the English one for any other language.</summary>
    public string NameIn(UI.EAppLanguage language) => language switch
    {
        UI.EAppLanguage.Chinese => NameCN,
        UI.EAppLanguage.DE => NameDE,
        _ => NameEN,
    };

    /// <summary>The description in a language, picked as <see cref="NameIn"/> picks the name.</summary>
    public string DescribeIn(UI.EAppLanguage language) => language switch
    {
        UI.EAppLanguage.Chinese => DescribeCN,
        UI.EAppLanguage.DE => DescribeDE,
        _ => DescribeEN,
    };
}

/// <summary>One step of the online gift, earned after <see cref="Time"/> seconds in the game.</summary>
[Serializable]
public class OnlineGiftData : ConfigDataBase
{
    public uint ID;
    /// <summary>Item cell of the reward.</summary>
    public string ItemID = string.Empty;
    /// <summary>Seconds spent in the game that the step needs.</summary>
    public int Time;
    /// <summary>Derived from <see cref="ItemID"/>: item id to count, in cell order.</summary>
    public Dictionary<uint, int> AllItem = new();

    public override uint Key() => ID;

    public override void DeserializeMember() =>
        AllItem = ConfigParse.ToItemMap(ItemID, ID, "在线奖励 - 道具ID重复", "在线奖励 ");
}

/// <summary>One day of the sign-in calendar, keyed by the day number from 1.</summary>
[Serializable]
public class SignData : ConfigDataBase
{
    public uint ID;
    public string ItemID = string.Empty;
    /// <summary>Derived from <see cref="ItemID"/>; the calendar shows the first pair's count and grants all.</summary>
    public Dictionary<uint, int> AllItem = new();
    public string Icon = string.Empty;

    public override uint Key() => ID;

    public override void DeserializeMember() =>
        AllItem = ConfigParse.ToItemMap(ItemID, ID, "签到 - 道具ID重复", "签到配置错误 ");
}

/// <summary>One coin-store offer or gift pack.</summary>
[Serializable]
public class StoreGoldData : ConfigDataBase
{
    public uint ID;
    public string StoreID = string.Empty;
    public string ItemID = string.Empty;
    /// <summary>Derived from <see cref="ItemID"/>; for a pack that is not free, the count of item 1 is the product's quantity.</summary>
    public Dictionary<uint, int> AllItem = new();
    /// <summary>Price of a pack bought with money.</summary>
    public int Price0;
    public float Price1;
    public string Icon = string.Empty;
    /// <summary>The host's product id; "6" is the next-day gift.</summary>
    public string ProductId = string.Empty;
    /// <summary>The stored <see cref="GoldBuyType"/> value.</summary>
    public int BuyType;
    /// <summary>Derived from <see cref="BuyType"/>.</summary>
    public GoldBuyType buyType;
    public string productName = string.Empty;
    public string productDesc = string.Empty;

    public override uint Key() => ID;

    public override void DeserializeMember()
    {
        buyType = (GoldBuyType)BuyType;
        AllItem = ConfigParse.ToItemMap(ItemID, ID, "商品 - 道具ID重复", "商品配置错误 ");
    }
}

/// <summary>One item-store pack, bought with coins.</summary>
[Serializable]
public class StoreItemData : ConfigDataBase
{
    public uint ID;
    public string ItemID = string.Empty;
    /// <summary>Derived from <see cref="ItemID"/>: item id to count, in cell order.</summary>
    public Dictionary<uint, int> AllItem = new();
    [NonSerialized]
    private List<StoreItemType> _allitemtype = new();
    public string Icon = string.Empty;
    /// <summary>Price in coins.</summary>
    public int Price;
    /// <summary>How many times the pack may be bought; 0 or less means without limit.</summary>
    public int Limit;

    public override uint Key() => ID;

    /// <summary>The distinct item types of the pack, in order of first appearance.</summary>
    public StoreItemType[] AllItemType => _allitemtype.ToArray();

    /// <summary>Whether the pack holds an item of <paramref name="type"/>.</summary>
    public bool ContainType(StoreItemType type) => _allitemtype.Contains(type);

    public override void DeserializeMember()
    {
        _allitemtype = new List<StoreItemType>();
        var items = ConfigManager.Instance.ItemData;
        AllItem = ConfigParse.ToItemMap(ItemID, ID, "商品道具 - 道具ID重复", "商品道具配置错误 ", id =>
        {
            // A pack naming an item the item table lacks would fail later at the grant; leave the
            // pair out here so the rest of the pack (and of the store) still works.
            var item = items?.GetData(id);
            if (item is null)
            {
                Log.Warning($"商品道具配置错误 {ID}: item {id} is not in the item table, pair skipped");
                return false;
            }
            if (!_allitemtype.Contains(item.ItemType)) _allitemtype.Add(item.ItemType);
            return true;
        });
    }
}

[Serializable]
public class ItemDataConfig : ConfigBase<ItemData>
{
}

[Serializable]
public class OnlineGiftDataConfig : ConfigBase<OnlineGiftData>
{
}

[Serializable]
public class SignDataConfig : ConfigBase<SignData>
{
}

/// <summary>The coin-pack table, with a look-up by product id.</summary>
[Serializable]
public class StoreGoldDataConfig : ConfigBase<StoreGoldData>
{
    /// <summary>The first pack in table order whose product id equals <paramref name="productId"/> (ordinal), or null.</summary>
    public StoreGoldData? GetDataByProductId(string productId)
    {
        foreach (var data in GetDataList())
            if (string.Equals(data.ProductId, productId, StringComparison.Ordinal)) return data;
        return null;
    }
}

/// <summary>The item-pack table, with look-ups by item type.</summary>
[Serializable]
public class StoreItemDataConfig : ConfigBase<StoreItemData>
{
    /// <summary>A new list of the packs holding an item of <paramref name="type"/>, in table order.</summary>
    public List<StoreItemData> GetDataListByType(StoreItemType type) =>
        GetDataList().Where(data => data.ContainType(type)).ToList();

    /// <summary>The lowest price among the packs holding <paramref name="type"/>; 0 when none does.</summary>
    public int GetMinPriceByType(StoreItemType type)
    {
        var packs = GetDataListByType(type);
        return packs.Count == 0 ? 0 : packs.Min(data => data.Price);
    }
}
