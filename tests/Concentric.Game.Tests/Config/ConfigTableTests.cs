/*
 * Checks the tables in memory and the reading of a single table from a stream. It covers lookup,
 * order and refusal of records in a table, how a store pack resolves its items, the queries by
 * type and product id, and streams written by the platform formatter. Store packs look up their
 * items in the manager's item table while they deserialize, so UseItems must run before Pack.
 */
using Concentric.Engine.Diagnostics;
using Concentric.Game.Core.Config;
using Concentric.TableWriter;

namespace Concentric.Game.Tests.Config;

[Collection(ConfigCollection.Name)]
public sealed class ConfigTableTests : IDisposable
{
    /// <summary>
    /// UseItems replaces the manager's item table, so the one found before the test is held and put
    /// back in Dispose.
    /// </summary>
    private readonly ItemDataConfig? _heldItems = ConfigManager.Instance.ItemData;

    public void Dispose() => ConfigManager.Instance.ItemData = _heldItems;

    /// <summary>
    /// Deserializing here fills AllItem and AllItemType from the cell, and looks up each item id in
    /// the manager's current item table.
    /// </summary>
    private static StoreItemData Pack(uint id, string cell, int price = 100)
    {
        var pack = new StoreItemData { ID = id, ItemID = cell, Price = price };
        pack.DeserializeMember();
        return pack;
    }

    [Fact]
    public void GetData_MissingKey_ReturnsNullAndLogsTableAndKey()
    {
        var items = new ItemDataConfig();
        items.AddData(ConfigFixtures.Item(1, StoreItemType.Gold));
        using var log = new LogCapture();

        Assert.Null(items.GetData(99));
        Assert.Contains((LogLevel.Error, "can't find ItemDataConfig data by key = 99"), log.Lines);
        Assert.Equal(1u, items.GetData(1)!.ID);
    }

    [Fact]
    public void GetDataList_IsOneCachedListInStoredOrder()
    {
        var days = new SignDataConfig();
        // The ids are out of order on purpose: the list must keep the order of adding, not sort by
        // ID.
        foreach (var id in new uint[] { 3, 1, 2 }) days.AddData(new SignData { ID = id });

        var first = days.GetDataList();
        Assert.Same(first, days.GetDataList());
        Assert.Equal(new uint[] { 3, 1, 2 }, first.Select(d => d.ID));

        // Of these three only ID 4 is taken, so the count goes from 3 to 4. ID 1 is already there,
        // and an ItemData does not belong in a table of sign-in days.
        days.AddData(new SignData { ID = 4 });
        days.AddData(new SignData { ID = 1, Icon = "again" });
        days.AddData(new ItemData { ID = 5 });
        Assert.Equal(3, first.Count); // a list handed out is not updated
        Assert.Equal(4, days.Count); // the repeated key and the foreign record were refused
    }

    [Fact]
    public void StorePack_CollectsItsItemTypesInOrderOfFirstAppearance()
    {
        // Items 2 and 5 are both bombs, so the pack below names three items but has only two
        // types.
        ConfigFixtures.UseItems(ConfigFixtures.Item(2, StoreItemType.Bomb), ConfigFixtures.Item(3, StoreItemType.Refresh),
            ConfigFixtures.Item(5, StoreItemType.Bomb));

        var pack = Pack(1, "2:1,3:1,5:2");

        Assert.Equal(new[] { StoreItemType.Bomb, StoreItemType.Refresh }, pack.AllItemType);
        Assert.True(pack.ContainType(StoreItemType.Refresh));
        Assert.False(pack.ContainType(StoreItemType.Revive));
        // Each read gives a new list, so a caller that changes its list does not change the pack.
        Assert.NotSame(pack.AllItemType, pack.AllItemType);
    }

    [Fact]
    public void StorePack_NamingAnItemTwice_CountsItOnceAndLogs()
    {
        ConfigFixtures.UseItems(ConfigFixtures.Item(2, StoreItemType.Bomb));
        using var log = new LogCapture();

        var pack = Pack(1, "2:1,2:4");

        Assert.Equal(new[] { StoreItemType.Bomb }, pack.AllItemType);
        // The first count stays: "2:1,2:4" gives 1, neither 4 nor the sum 5.
        Assert.Equal(1, pack.AllItem[2]);
        Assert.Contains((LogLevel.Error, "商品道具 - 道具ID重复2"), log.Lines);
    }

    [Fact]
    public void StorePack_NamingAnUnknownItem_SkipsThatPairAndLogs()
    {
        ConfigFixtures.UseItems(ConfigFixtures.Item(2, StoreItemType.Bomb));
        using var log = new LogCapture();

        var pack = Pack(7, "9:1,2:3");

        Assert.Equal(new uint[] { 2 }, pack.AllItem.Keys);
        Assert.Equal(new[] { StoreItemType.Bomb }, pack.AllItemType);
        // Two lines are expected: the item table's error for key 9, and a warning that also names
        // pack 7, without which the faulty row could not be found.
        Assert.Contains((LogLevel.Error, "can't find ItemDataConfig data by key = 9"), log.Lines);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("7") && l.Message.Contains("item 9"));
    }

    [Fact]
    public void ItemStore_ListsAndPricesPacksByType()
    {
        ConfigFixtures.UseItems(ConfigFixtures.Item(2, StoreItemType.Bomb), ConfigFixtures.Item(3, StoreItemType.Refresh));
        var store = new StoreItemDataConfig();
        store.AddData(Pack(1, "2:1", 60));
        store.AddData(Pack(2, "3:5", 180));
        // Holds both types, so it appears in both lists. It is also the cheapest Refresh pack, 90
        // against 180, while the 60 of pack 1 must not count for that type.
        store.AddData(Pack(3, "3:1,2:1", 90));

        Assert.Equal(new uint[] { 1, 3 }, store.GetDataListByType(StoreItemType.Bomb).Select(p => p.ID));
        Assert.Equal(new uint[] { 2, 3 }, store.GetDataListByType(StoreItemType.Refresh).Select(p => p.ID));
        Assert.NotSame(store.GetDataListByType(StoreItemType.Bomb), store.GetDataListByType(StoreItemType.Bomb));
        Assert.Equal(90, store.GetMinPriceByType(StoreItemType.Refresh));
        Assert.Empty(store.GetDataListByType(StoreItemType.Revive));
        // With no pack of the type the price is 0, not an exception, so a 0 alone does not tell a
        // caller that such a pack exists.
        Assert.Equal(0, store.GetMinPriceByType(StoreItemType.Revive));
    }

    [Fact]
    public void GetDataByProductId_ReturnsTheFirstMatchInTableOrder()
    {
        var packs = new StoreGoldDataConfig();
        // Both packs share the product id. ID 9 was added first and must win over the lower ID 2.
        packs.AddData(new StoreGoldData { ID = 9, ProductId = "6" });
        packs.AddData(new StoreGoldData { ID = 2, ProductId = "6" });
        packs.AddData(new StoreGoldData { ID = 3, ProductId = "gold" });

        Assert.Equal(9u, packs.GetDataByProductId("6")!.ID);
        Assert.Equal(3u, packs.GetDataByProductId("gold")!.ID);
        // The comparison is case-sensitive, so "GOLD" does not find "gold".
        Assert.Null(packs.GetDataByProductId("GOLD"));
        Assert.Null(packs.GetDataByProductId("7"));
    }

    [Fact]
    public void TableWrittenByThePlatformFormatter_LoadsWithItsValuesAndOrder()
    {
        var source = new StoreGoldDataConfig();
        // No DeserializeMember is called on these records here; the checks below expect buyType
        // and AllItem to be filled once the load is done.
        source.AddData(new StoreGoldData { ID = 5, ItemID = "\"1:600\",", Price0 = 6, Price1 = 0.99f, ProductId = "1", BuyType = 1, productName = "600金币" });
        source.AddData(new StoreGoldData { ID = 2, ItemID = "1:300,2:1", ProductId = "6", BuyType = 2, Icon = "gift", StoreID = null! });

        var loaded = ConfigManager.Instance.LoadConfig<StoreGoldDataConfig, StoreGoldData>(new MemoryStream(TableAssets.Serialize(source)))!;

        Assert.Equal(new uint[] { 5, 2 }, loaded.GetDataList().Select(p => p.ID));
        var paid = loaded.GetData(5)!;
        Assert.Equal((6, 0.99f, "1", GoldBuyType.Money, "600金币"), (paid.Price0, paid.Price1, paid.ProductId, paid.buyType, paid.productName));
        Assert.Equal(new Dictionary<uint, int> { [1] = 600 }, paid.AllItem);
        var gift = loaded.GetDataByProductId("6")!;
        Assert.Equal((GoldBuyType.CDKey, "gift", string.Empty), (gift.buyType, gift.Icon, gift.StoreID)); // a null text reads as empty
        Assert.Equal(new uint[] { 1, 2 }, gift.AllItem.Keys);
    }

    [Fact]
    public void EmptyTable_AndThePlainMemberName_Load()
    {
        // An empty table is accepted when read from a stream like this, whereas the full load
        // refuses tables such as ItemData when they hold no records.
        var empty = ConfigManager.Instance.LoadConfig<SignDataConfig, SignData>(new MemoryStream(TableAssets.Serialize(new SignDataConfig())))!;
        Assert.Empty(empty.GetDataList());

        var days = new SignDataConfig();
        days.AddData(new SignData { ID = 1, ItemID = "1:100", Icon = "jinb_2" });
        // The formatter puts the base class name in front of a private inherited field. The
        // surrogate writes the bare name "m_Datas" instead, and the reader must accept that too.
        // Only the table is rewritten; its map and records keep their usual form.
        var plain = ConfigFixtures.WriteWithFormatter(days,
            (typeof(SignDataConfig), new MembersSurrogate(t => [("m_Datas", ConfigFixtures.MapOf(t))])));
        var loaded = ConfigManager.Instance.LoadConfig<SignDataConfig, SignData>(new MemoryStream(plain))!;
        Assert.Equal(100, loaded.GetData(1)!.AllItem[1]);
    }

    /// <summary>
    /// A missing stream gives null and no exception, so callers of this overload have to check the
    /// result.
    /// </summary>
    [Fact]
    public void StreamLoad_OfNoStream_IsNull() =>
        Assert.Null(ConfigManager.Instance.LoadConfig<ItemDataConfig, ItemData>((Stream?)null));
}
