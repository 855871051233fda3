using System.Globalization;
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Storage;
using Concentric.Game.Core;
using Concentric.Game.Core.Sound;
using Concentric.Game.Core.Config;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Data;

// Coins and item counters, the store limits and the first-purchase double flags. Every change
// operation stores its key at once and tells its listeners before it returns.
public sealed partial class PlayerData
{
    /// <summary>The key of the store-limit text.</summary>
    public const string StoreLimitKey = "key_StoreLimit";

    /// <summary>The prefix of the first-purchase double flags; the product id follows.</summary>
    public const string DoubleProductKeyPrefix = "key_double_product_";

    private Dictionary<string, int>? _storelimitDic;

    public event Action? ChangeGoldNumEvent;
    public event Action? ChangeBombNumEvent;
    public event Action? ChangeRollBackNumEvent;
    public event Action? ChangeRefreshNumEvent;
    public event Action? ChangeReviveNumEvent;
    public event Action? ChangeCanUseItemCountEvent;

    /// <summary>One callback, set by the play screen; <see cref="ChangeUsedItemCount"/> runs it.</summary>
    public Action? ChangeCurrentUsedItemCountEvent;

    // The setters keep the value in memory only (clamped at 0): no event, no write.
    public int GoldNum { get => _goldNum; set => _goldNum = Math.Max(0, value); }
    public int BombNum { get => _bombNum; set => _bombNum = Math.Max(0, value); }
    public int RollBackNum { get => _rollBackNum; set => _rollBackNum = Math.Max(0, value); }
    public int RefreshNum { get => _refreshNum; set => _refreshNum = Math.Max(0, value); }
    public int ReviveItemCount { get => _reviveItemCount; set => _reviveItemCount = Math.Max(0, value); }

    /// <summary>Items usable per game: the lasting allowance.</summary>
    public int CanUseItemCount { get => _canUseItemCount; set => _canUseItemCount = Math.Max(0, value); }

    /// <summary>Items used in the game in progress; set to 0 when a new game starts.</summary>
    public int CurrentUsedItemCount { get => _currentUsedItemCount; set => _currentUsedItemCount = Math.Max(0, value); }

    /// <summary>
    /// Adds coins (a negative amount spends; no bound either way), stores them, raises
    /// <see cref="ChangeGoldNumEvent"/> and tells the coin bar whether to count up at the next flight.
    /// </summary>
    public void ChangeGold(int num, bool needNumAnim = true)
    {
        if (num < 0)
        {
            SoundManager.Instance?.PlayerSound("buy", 1.0f, 1.0f);
            needNumAnim = false;
        }
        _goldNum += num;
        Preferences.SetInt("GoldNum", _goldNum);
        ChangeGoldNumEvent?.Invoke();
        MessageCenter.Instance.SendNotification(MessageID.UI_RESBAR_CHANGE_GOLD, new object[] { num, needNumAnim });
    }

    public void ChangeBombNum(int num) => Change(ref _bombNum, "BombNum", num, ChangeBombNumEvent);
    public void ChangeRollBackNum(int num) => Change(ref _rollBackNum, "RollBackNum", num, ChangeRollBackNumEvent);
    public void ChangeRefreshNum(int num) => Change(ref _refreshNum, "RefreshNum", num, ChangeRefreshNumEvent);
    public void ChangeReviveItemCount(int num) => Change(ref _reviveItemCount, "ReviveItemCount", num, ChangeReviveNumEvent);

    /// <summary>Raises the per-game item allowance, stores it, tells its listeners and opens the reward pop-up.</summary>
    public void ChangeCanUseItemCount(int num)
    {
        Change(ref _canUseItemCount, "CanUseItemCount", num, ChangeCanUseItemCountEvent);
        var row = ConfigManager.Instance.ItemData?.GetData(6);
        var info = new GetAwardInfo { Icon = row?.Icon ?? "", Num = num, Desc = row?.DescribeCN ?? "" };
        UIManager.Instance.ShowGameUI("GetAwardUI", new object[] { info });
    }

    /// <summary>Counts items used in this game, stores the count and runs <see cref="ChangeCurrentUsedItemCountEvent"/>.</summary>
    public void ChangeUsedItemCount(int num)
    {
        _currentUsedItemCount += num;
        Preferences.SetInt("CurrentUsedItemCount", _currentUsedItemCount);
        ChangeCurrentUsedItemCountEvent?.Invoke();
    }

    private static void Change(ref int field, string key, int num, Action? changed)
    {
        field += num;
        Preferences.SetInt(key, field);
        changed?.Invoke();
    }

    /// <summary>Purchases of each store item id, loaded from the store on first use.</summary>
    public Dictionary<string, int> StorelimitDic => _storelimitDic ??= SetData(GetStoreLimit());

    /// <summary>Purchases recorded for the store item id, 0 when none.</summary>
    public int GetStoreBuyTime(string id) => StorelimitDic.GetValueOrDefault(id, 0);

    /// <summary>Records one purchase of the store item id and stores every count; an empty id is ignored.</summary>
    public void SetStoreBuyTimes(string id)
    {
        if (string.IsNullOrEmpty(id)) return;
        var map = StorelimitDic;
        map[id] = map.GetValueOrDefault(id, 0) + 1;
        SaveStoreLimit();
    }

    /// <summary>True while the product's first purchase has not been paid double.</summary>
    public bool BuyDoubleState(string productId) => !Preferences.HasKey(DoubleProductKeyPrefix + productId);

    /// <summary>Marks the product's first purchase as paid double.</summary>
    public void SetDoubleState(string productId) => Preferences.SetInt(DoubleProductKeyPrefix + productId, 1);

    /// <summary>The stored store-limit text, empty when absent.</summary>
    public string GetStoreLimit() => Preferences.GetString(StoreLimitKey, "");

    /// <summary>Writes the store limits back under their key.</summary>
    public void SaveStoreLimit() => Preferences.SetString(StoreLimitKey, TurnString(StorelimitDic));

    /// <summary>
    /// Parses a store-limit text ("12_2,7_1"; an entry without "_" counts 0). A text with an empty id, a
    /// repeated id or a count that is not a decimal number of 0 or more is unusable: logged, read as no purchases.
    /// </summary>
    public static Dictionary<string, int> SetData(string text)
    {
        var map = new Dictionary<string, int>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(text)) return map;
        foreach (var part in text.Split(','))
        {
            var pieces = part.Split('_');
            var id = pieces[0];
            var count = 0;
            var ok = id.Length > 0 && !map.ContainsKey(id)
                && (pieces.Length < 2 || int.TryParse(pieces[1], NumberStyles.None, CultureInfo.InvariantCulture, out count));
            if (!ok)
            {
                Log.Error($"stored \"{StoreLimitKey}\" = \"{text}\" is unusable: taken as no purchases");
                return new Dictionary<string, int>(StringComparer.Ordinal);
            }
            map.Add(id, count);
        }
        return map;
    }

    /// <summary>Formats store limits as "id_count" entries joined by ",", in the order the ids were first recorded.</summary>
    public static string TurnString(Dictionary<string, int> map) =>
        string.Join(",", map.Select(e => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", e.Key, e.Value)));
}
