using Concentric.Engine.Scenes;
using Concentric.Game.Core.Config;
using Concentric.Game.Data;

namespace Concentric.Game.Core;

// The item grants: rewards turned into counter changes and into the entries that the flights show.
public static partial class CommonFunction
{
    /// <summary>The player's count of an item kind; 0 for a value that is no kind.</summary>
    public static int GetItemNum(StoreItemType type)
    {
        var data = PlayerData.Instance;
        return type switch
        {
            StoreItemType.Gold => data.GoldNum,
            StoreItemType.Bomb => data.BombNum,
            StoreItemType.RollBack => data.RollBackNum,
            StoreItemType.Refresh => data.RefreshNum,
            StoreItemType.Revive => data.ReviveItemCount,
            StoreItemType.Magic => data.CanUseItemCount,
            _ => 0,
        };
    }

    /// <summary>Revive items that a revive costs: the revive's number times a factor that grows with the score.</summary>
    public static int GetReviveItmeNeedNum(int reviveCount, int currentScore)
    {
        var factor = currentScore switch
        {
            < 300 => 1,
            < 1000 => 2,
            < 1500 => 3,
            < 2000 => 4,
            _ => 5,
        };
        return reviveCount * factor;
    }

    /// <summary>
    /// Grants a reward (item id to count, each count times <paramref name="doubleNum"/>) in the map's order,
    /// records one purchase of <paramref name="storeitemid"/> unless it is empty, and returns what to fly.
    /// An id without a row in the item table grants nothing and flies nothing (the table logs it).
    /// </summary>
    public static List<StoreItemFlyInfo> AccessStoreItem(Dictionary<uint, int> allitem, string storeitemid = "", int doubleNum = 1)
    {
        var list = new List<StoreItemFlyInfo>();
        var data = PlayerData.Instance;
        foreach (var (id, count) in allitem)
        {
            var row = ConfigManager.Instance.ItemData?.GetData(id);
            if (row is null) continue;
            var n = count * doubleNum;
            list.Add(new StoreItemFlyInfo(row.Icon, row.ItemType, n));
            switch (row.ItemType)
            {
                case StoreItemType.Gold: data.ChangeGold(n, true); break;
                case StoreItemType.Bomb: data.ChangeBombNum(n); break;
                case StoreItemType.RollBack: data.ChangeRollBackNum(n); break;
                case StoreItemType.Refresh: data.ChangeRefreshNum(n); break;
                case StoreItemType.Revive: data.ChangeReviveItemCount(n); break;
                case StoreItemType.Magic: data.ChangeCanUseItemCount(n); break;
            }
        }
        data.SetStoreBuyTimes(storeitemid);
        return list;
    }

    /// <summary>Starts the flights of a granted list: coins to the coin bar, every other entry to the bag.</summary>
    public static void AccessStoreItemFlyAnim(List<StoreItemFlyInfo> list, SceneObject originalTrans, SceneObject bagIcon,
        SceneObject goldIcon, SceneObject? goldBarTrans = null, Component? goldTxt = null)
    {
        foreach (var entry in list)
        {
            if (entry.type == StoreItemType.Gold)
                HintManager.Instance.ShowFlyGold(entry.num, originalTrans, goldIcon, goldBarTrans, goldTxt);
            else
                HintManager.Instance.ShowFlyItem(entry.num, entry.icon, originalTrans, bagIcon);
        }
    }
}
