/*
 * Exercises PlayerData's counters and the CommonFunction grants built on them, checking both the
 * value in memory and the one in the preference store. A test fills the store before booting,
 * because the booted game takes its counters from there; keys left out give starting values of 200
 * coins, 5 revives and 3 of the other items granted here. Grants look up item ids in the loaded
 * table, raise the matching counter and return the entries for the fly animation. Screens and
 * message listeners from DataFixture record the side effects.
 */
using Concentric.Engine.Storage;
using Concentric.Game.Core;
using Concentric.Game.Core.Config;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;

namespace Concentric.Game.Tests.Data;

/// <summary>Coins, item counters, grants and store limits (the real item table is loaded at boot).</summary>
public class GrantTests : GameDataTest
{
    /// <summary>
    /// The first row ends at -10: ChangeGold does not clamp at zero, unlike the GoldNum setter.
    /// </summary>
    [Theory]
    // coins before, amount, animation flag passed (null: default), coins after, flag sent
    [InlineData(20, -30, true, -10, false)]
    [InlineData(20, 50, false, 70, false)]
    [InlineData(20, 50, null, 70, true)]
    [InlineData(20, 0, null, 20, true)]
    public void ChangeGold_StoresTellsAndSendsTheFlag(int before, int amount, bool? flag, int after, bool sent)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("GoldNum", before);
        DataFixture.Boot(store);
        var messages = DataFixture.Listen(MessageID.UI_RESBAR_CHANGE_GOLD);
        var data = PlayerData.Instance;
        var events = 0;
        data.ChangeGoldNumEvent += () => events++;

        // The short call leaves the flag to the parameter's own default, which the message then
        // shows as true.
        if (flag is null) data.ChangeGold(amount);
        else data.ChangeGold(amount, flag.Value);

        Assert.Equal((after, after), (data.GoldNum, store.GetInt("GoldNum")));
        Assert.Equal(1, events);
        Assert.Equal([new object[] { amount, sent }], messages);
    }

    /// <summary>
    /// Pairs a method with its preference key. The two names don't always match
    /// (ChangeUsedItemCount writes CurrentUsedItemCount), and a new row also needs an arm in
    /// CounterOf, whose default arm would otherwise read the wrong counter.
    /// </summary>
    public static readonly TheoryData<string, string> Counters = new()
    {
        { nameof(PlayerData.ChangeBombNum), "BombNum" },
        { nameof(PlayerData.ChangeRollBackNum), "RollBackNum" },
        { nameof(PlayerData.ChangeRefreshNum), "RefreshNum" },
        { nameof(PlayerData.ChangeReviveItemCount), "ReviveItemCount" },
        { nameof(PlayerData.ChangeCanUseItemCount), "CanUseItemCount" },
        { nameof(PlayerData.ChangeUsedItemCount), "CurrentUsedItemCount" },
    };

    [Theory]
    [MemberData(nameof(Counters))]
    public void CounterChanges_AddTheSignedAmount_StoreAtOnce_AndTellOnce(string operation, string key)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(key, 1);
        DataFixture.Boot(store, new RecordingScreen("GetAwardUI"));
        var data = PlayerData.Instance;
        var told = 0;
        // The expected event adds 1 and any other adds 100, so a total of 1 proves that the right
        // event fired once and the others stayed silent.
        data.ChangeBombNumEvent += () => told += operation == nameof(PlayerData.ChangeBombNum) ? 1 : 100;
        data.ChangeRollBackNumEvent += () => told += operation == nameof(PlayerData.ChangeRollBackNum) ? 1 : 100;
        data.ChangeRefreshNumEvent += () => told += operation == nameof(PlayerData.ChangeRefreshNum) ? 1 : 100;
        data.ChangeReviveNumEvent += () => told += operation == nameof(PlayerData.ChangeReviveItemCount) ? 1 : 100;
        data.ChangeCanUseItemCountEvent += () => told += operation == nameof(PlayerData.ChangeCanUseItemCount) ? 1 : 100;
        // This member is a plain delegate rather than an event, so the assignment replaces
        // whatever handler it held.
        data.ChangeCurrentUsedItemCountEvent = () => told += operation == nameof(PlayerData.ChangeUsedItemCount) ? 1 : 100;

        // Reflection lets one test body cover the whole table. It needs methods that have no
        // overloads and take exactly one argument.
        typeof(PlayerData).GetMethod(operation)!.Invoke(data, [-3]);

        // 1 - 3 = -2: the change methods let a counter go below zero.
        Assert.Equal(-2, store.GetInt(key));
        Assert.Equal(-2, CounterOf(data, key));
        Assert.Equal(1, told);
    }

    private static int CounterOf(PlayerData data, string key) => key switch
    {
        "BombNum" => data.BombNum,
        "RollBackNum" => data.RollBackNum,
        "RefreshNum" => data.RefreshNum,
        "ReviveItemCount" => data.ReviveItemCount,
        "CanUseItemCount" => data.CanUseItemCount,
        _ => data.CurrentUsedItemCount,
    };

    /// <summary>
    /// Assigning a property only alters memory. Code that wants the value saved and listeners told
    /// has to go through the change methods.
    /// </summary>
    [Fact]
    public void CounterSetters_ClampAtZero_InMemoryOnly()
    {
        var store = new MemoryPreferenceStore();
        DataFixture.Boot(store);
        var data = PlayerData.Instance;
        var told = 0;
        data.ChangeGoldNumEvent += () => told++;
        data.GoldNum = -5;
        data.CurrentUsedItemCount = -1;
        data.BombNum = 9;
        Assert.Equal((0, 0, 9), (data.GoldNum, data.CurrentUsedItemCount, data.BombNum));
        Assert.False(store.HasKey("GoldNum") || store.HasKey("BombNum"));
        Assert.Equal(0, told);
    }

    /// <summary>
    /// The price is the revive number times a factor set by the score: 1 below 300, 2 from 300, 3
    /// from 1000, 4 from 1500 and 5 from 2000 on. The rows sit on both sides of these bounds; for
    /// example, a third revive at 100000 costs 3 * 5 = 15.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(2, 299, 2)]
    [InlineData(2, 300, 4)]
    [InlineData(1, 999, 2)]
    [InlineData(1, 1000, 3)]
    [InlineData(1, 1499, 3)]
    [InlineData(1, 1500, 4)]
    [InlineData(1, 1999, 4)]
    [InlineData(1, 2000, 5)]
    [InlineData(3, 100000, 15)]
    [InlineData(0, 5000, 0)]
    public void ReviveItemPrice_GrowsWithTheReviveAndTheScore(int revive, int score, int price) =>
        Assert.Equal(price, CommonFunction.GetReviveItmeNeedNum(revive, score));

    /// <summary>
    /// Gold and Revive are not stored by the test, so they show the starting values. The distinct
    /// numbers 31 to 34 would expose a kind that reads another's counter, and the casts 6 and -1
    /// name no kind and give 0.
    /// </summary>
    [Theory]
    [InlineData(StoreItemType.Gold, 200)]
    [InlineData(StoreItemType.Bomb, 31)]
    [InlineData(StoreItemType.RollBack, 32)]
    [InlineData(StoreItemType.Refresh, 33)]
    [InlineData(StoreItemType.Revive, 5)]
    [InlineData(StoreItemType.Magic, 34)]
    [InlineData((StoreItemType)6, 0)]
    [InlineData((StoreItemType)(-1), 0)]
    public void GetItemNum_ReadsTheCounterOfAKind(StoreItemType type, int expected)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("BombNum", 31);
        store.SetInt("RollBackNum", 32);
        store.SetInt("RefreshNum", 33);
        store.SetInt("CanUseItemCount", 34);
        DataFixture.Boot(store);
        Assert.Equal(expected, CommonFunction.GetItemNum(type));
    }

    [Fact]
    public void DoubledGrant_AddsTwiceEachCount_AndListsTheEntriesInMapOrder()
    {
        var store = new MemoryPreferenceStore();
        DataFixture.Boot(store);
        var gold = DataFixture.Listen(MessageID.UI_RESBAR_CHANGE_GOLD);

        // The multiplier applies to the count of an entry: 100 * 2 = 200 coins on top of 200 gives
        // 400, and 2 * 2 = 4 bombs on top of 3 gives 7.
        var list = CommonFunction.AccessStoreItem(new Dictionary<uint, int> { [1] = 100, [2] = 2 }, doubleNum: 2);

        Assert.Equal([new StoreItemFlyInfo("jinb_2", StoreItemType.Gold, 200), new StoreItemFlyInfo("item_bomb", StoreItemType.Bomb, 4)], list);
        Assert.Equal((400, 7), (PlayerData.Instance.GoldNum, PlayerData.Instance.BombNum));
        Assert.Equal((400, 7), (store.GetInt("GoldNum"), store.GetInt("BombNum")));
        Assert.Equal([new object[] { 200, true }], gold);
        // Without a store row id the grant is not counted as a purchase.
        Assert.False(store.HasKey(PlayerData.StoreLimitKey));
    }

    [Fact]
    public void GrantOfEveryKind_RaisesItsCounter_AndCountsAgainstTheStoreRow()
    {
        var store = new MemoryPreferenceStore();
        DataFixture.Boot(store, new RecordingScreen("GetAwardUI"));
        // Id 99 has no row in the item table, so it is skipped and adds nothing to the list. The
        // "12" counts one purchase for the whole grant, not one per entry, hence "12_1" below.
        var list = CommonFunction.AccessStoreItem(new Dictionary<uint, int> { [3] = 1, [4] = 2, [5] = 3, [6] = 4, [99] = 5 }, "12");
        var data = PlayerData.Instance;
        Assert.Equal((4, 5, 8, 7), (data.RollBackNum, data.RefreshNum, data.ReviveItemCount, data.CanUseItemCount));
        Assert.Equal([StoreItemType.RollBack, StoreItemType.Refresh, StoreItemType.Revive, StoreItemType.Magic], list.Select(e => e.type));
        Assert.Equal("12_1", store.GetText(PlayerData.StoreLimitKey));
    }

    [Fact]
    public void MagicGrant_OpensTheRewardPopUpOncePerEntry_AfterTheAllowanceGrew()
    {
        var popUp = new RecordingScreen("GetAwardUI");
        DataFixture.Boot(null, popUp);
        var allowanceAtShow = new List<int>();
        // Reads the allowance at the moment the pop-up is shown. Seeing 3 + 2 = 5 there proves the
        // counter was raised first, so the screen can rely on the new value.
        popUp.OnShown = _ => allowanceAtShow.Add(PlayerData.Instance.CanUseItemCount);

        CommonFunction.AccessStoreItem(new Dictionary<uint, int> { [6] = 2 });

        // The inner Single proves there was one show, the outer one that it received a single
        // argument.
        var info = Assert.IsType<GetAwardInfo>(Assert.Single(Assert.Single(popUp.ShowArgs)));
        var row = ConfigManager.Instance.ItemData!.GetData(6)!;
        Assert.Equal((row.Icon, 2, row.DescribeCN), (info.Icon, info.Num, info.Desc));
        Assert.Equal([5], allowanceAtShow);
    }

    [Fact]
    public void MagicGrant_RaisesTheAllowance_AndOpensTheRewardPopUp()
    {
        DataFixture.Boot();
        // Called directly, without a grant: the counter method itself opens the pop-up when the
        // allowance grows.
        PlayerData.Instance.ChangeCanUseItemCount(1);
        Assert.Equal(4, PlayerData.Instance.CanUseItemCount);
        Assert.True(UIManager.Instance.IsTheUIShowing("GetAwardUI"));
    }

    [Fact]
    public void EveryMagicEntry_RaisesTheAllowance_AndAsksForTheRewardPopUp()
    {
        var popUp = new RecordingScreen("GetAwardUI");
        DataFixture.Boot(null, popUp);
        // A second row of the Magic kind lets one grant carry two such entries, raising the
        // allowance by 1 + 2 from 3 to 6.
        ConfigManager.Instance.ItemData!.AddData(Config.ConfigFixtures.Item(51, StoreItemType.Magic));
        CommonFunction.AccessStoreItem(new Dictionary<uint, int> { [6] = 1, [51] = 2 });
        Assert.Equal(6, PlayerData.Instance.CanUseItemCount);
        // The second request finds the pop-up showing: it keeps the first request.
        var info = Assert.IsType<GetAwardInfo>(Assert.Single(Assert.Single(popUp.ShowArgs)));
        Assert.Equal(1, info.Num);
    }

    [Fact]
    public void EntryOfAnUnknownKind_GrantsNothing_ButStillFliesAsAnItem()
    {
        // Listening for both flight messages makes the Single check below also prove that no coin
        // flight was sent.
        var flights = new RecordingScreen("GoldFlyUI", MessageID.UI_FLYGOLD_GOLD, MessageID.UI_FLYGOLD_ITEM);
        var host = DataFixture.Boot(null, flights);
        ConfigManager.Instance.ItemData!.AddData(Config.ConfigFixtures.Item(50, (StoreItemType)6));
        // ToList matters here: a deferred query would read the counters after the grant and
        // compare them with themselves.
        var before = Enum.GetValues<StoreItemType>().Select(CommonFunction.GetItemNum).ToList();

        var list = CommonFunction.AccessStoreItem(new Dictionary<uint, int> { [50] = 3 });
        var from = new Concentric.Engine.Scenes.SceneObject("from", null, host.Scene);
        CommonFunction.AccessStoreItemFlyAnim(list, from, from, from);

        Assert.Equal([new StoreItemFlyInfo("item_50", (StoreItemType)6, 3)], list);
        Assert.Equal(before, Enum.GetValues<StoreItemType>().Select(CommonFunction.GetItemNum));
        Assert.Equal(MessageID.UI_FLYGOLD_ITEM, flights.Messages.Single().Id);
    }

    /// <summary>
    /// A count is kept as id_count, with commas between ids. An empty id writes nothing, a repeated
    /// id is raised in place, and an id never recorded reads as 0.
    /// </summary>
    [Fact]
    public void StoreLimits_CountEachIdInTheOrderFirstRecorded()
    {
        var store = new MemoryPreferenceStore();
        DataFixture.Boot(store);
        var data = PlayerData.Instance;
        data.SetStoreBuyTimes("");
        Assert.False(store.HasKey(PlayerData.StoreLimitKey));
        data.SetStoreBuyTimes("12");
        Assert.Equal("12_1", store.GetText(PlayerData.StoreLimitKey));
        data.SetStoreBuyTimes("12");
        Assert.Equal("12_2", store.GetText(PlayerData.StoreLimitKey));
        data.SetStoreBuyTimes("7");
        Assert.Equal("12_2,7_1", store.GetText(PlayerData.StoreLimitKey));
        Assert.Equal((2, 1, 0), (data.GetStoreBuyTime("12"), data.GetStoreBuyTime("7"), data.GetStoreBuyTime("3")));
    }

    /// <summary>
    /// A missing count loads as 0 and a third part is ignored, but one bad entry discards the whole
    /// map. Bad means a count that is not a number, is negative or overflows an int, a repeated id,
    /// an empty id or an empty entry such as the one after a trailing comma.
    /// </summary>
    [Theory]
    // stored text, the map it loads as ("" for none), whether it is logged as unusable
    [InlineData("", "", false)]
    [InlineData("12_2,7_1", "12=2 7=1", false)]
    [InlineData("12", "12=0", false)]
    [InlineData("12_3_9", "12=3", false)]
    [InlineData("12_x", "", true)]
    [InlineData("12_-1", "", true)]
    [InlineData("12_1,12_2", "", true)]
    [InlineData("12_1,", "", true)]
    [InlineData("_4", "", true)]
    [InlineData("12_99999999999", "", true)]
    public void StoreLimitText_Loads_OrIsTakenAsAbsent(string text, string expected, bool logged)
    {
        var store = new MemoryPreferenceStore();
        store.SetText(PlayerData.StoreLimitKey, text);
        DataFixture.Boot(store);
        // Capture starts after boot, so the error it sees comes from reading StorelimitDic on the
        // next line.
        using var log = new LogCapture();
        var map = PlayerData.Instance.StorelimitDic;
        Assert.Equal(expected, string.Join(" ", map.Select(e => $"{e.Key}={e.Value}")));
        Assert.Equal(logged, log.Errors().Any(m => m.Contains("key_StoreLimit")));
    }

    [Fact]
    public void UnusableStoreLimitText_IsReplacedByTheNextPurchase()
    {
        var store = new MemoryPreferenceStore();
        store.SetText(PlayerData.StoreLimitKey, "12_x,7_1");
        DataFixture.Boot(store);
        // The valid "7_1" was discarded along with the bad entry, so this purchase counts from
        // zero and stores 7_1 rather than 7_2.
        PlayerData.Instance.SetStoreBuyTimes("7");
        Assert.Equal("7_1", store.GetText(PlayerData.StoreLimitKey));
    }

    [Fact]
    public void StoreLimitText_RoundTrips()
    {
        // The zero count checks that such an entry is written out and not dropped.
        var map = new Dictionary<string, int> { ["31"] = 4, ["2"] = 0, ["105"] = 12 };
        Assert.Equal("31_4,2_0,105_12", PlayerData.TurnString(map));
        Assert.Equal(map, PlayerData.SetData(PlayerData.TurnString(map)));
    }

    [Fact]
    public void DoublePurchaseFlag_IsOnePerProduct()
    {
        var store = new MemoryPreferenceStore();
        DataFixture.Boot(store);
        var data = PlayerData.Instance;
        // True means the double offer is still open. SetDoubleState closes it by storing 1 under a
        // key ending in the product id, which is why product 4 stays open.
        Assert.True(data.BuyDoubleState("3"));
        data.SetDoubleState("3");
        Assert.False(data.BuyDoubleState("3"));
        Assert.True(data.BuyDoubleState("4"));
        Assert.Equal(1, store.GetInt("key_double_product_3"));
    }
}
