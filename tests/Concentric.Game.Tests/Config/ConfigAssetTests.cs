/*
 * Loads the real tables into the game's ConfigManager and tests them from several sides: the order
 * in which assets are read, look-ups the game can make, a byte-for-byte match with a fresh build,
 * and the balance of prices and rewards. Most tests go through LoadCommitted, which fills the
 * shared ConfigManager.Instance, so the class belongs to a collection whose tests do not run side
 * by side. Changing a table source means rebuilding the assets, or the comparison fails.
 */
using Concentric.Game.Core.Config;
using Concentric.TableWriter;

namespace Concentric.Game.Tests.Config;

/// <summary>The committed assets: how they load, what they hold, and that they are what the sources give.</summary>
[Collection(ConfigCollection.Name)]
public class ConfigAssetTests
{
    /// <summary>
    /// Asserts that loading worked and puts the stored failure into the message, so a broken asset
    /// shows its cause instead of a null table later on.
    /// </summary>
    private static ConfigManager LoadCommitted()
    {
        Assert.True(ConfigFixtures.LoadFrom(ConfigFixtures.CommittedAssets()), ConfigManager.Instance.LoadFailure?.Message);
        return ConfigManager.Instance;
    }

    [Fact]
    public void LoadConfig_ReadsTheTenAssetsInOrderFromTheAssetFolder()
    {
        var read = new List<string>();
        var config = ConfigManager.Instance;
        // The instance outlives this test, so its reader is kept and put back in the finally
        // block. Otherwise later loads would still go through the recording one.
        var fileReader = config.ReadAsset;
        try
        {
            config.ReadAsset = path =>
            {
                read.Add(path);
                // The manager asks for a path without root or extension, such as
                // "Config/ItemData"; the reader adds both.
                return File.ReadAllBytes(Path.Combine(ConfigFixtures.RepoRoot, "assets", path + ConfigManager.AssetExtension));
            };
            Assert.True(config.LoadConfig());
        }
        finally
        {
            config.ReadAsset = fileReader;
        }

        Assert.Equal(
        [
            "Config/ConstStringData", "Config/ConstStringDataCN", "Config/ConstStringDataDE", "Config/AchievementData",
            "Config/AchieveRewardData", "Config/ItemData", "Config/StoreItemData", "Config/StoreGoldData", "Config/SignData",
            "Config/OnlineGiftData",
        ], read);
        Assert.Null(config.LoadFailure);
    }

    [Fact]
    public void TheDefaultReader_FindsTheAssetsUnderTheAssetRoot()
    {
        // A separate instance still has its default reader and leaves the shared tables untouched.
        var config = new ConfigManager();
        var items = config.LoadConfig<ItemDataConfig, ItemData>()!;
        Assert.Equal(StoreItemType.Gold, items.GetData(1)!.ItemType);
    }

    [Fact]
    public void LookUps_WorkOnTheRealTables()
    {
        var config = LoadCommitted();

        Assert.Equal(StoreItemType.Gold, config.ItemData!.GetData(1)!.ItemType);
        Assert.Equal(StoreItemType.Magic, config.ItemData.GetData(6)!.ItemType);
        Assert.NotEmpty(config.ItemData.GetData(6)!.DescribeCN);

        var nextDay = config.StoreGoldData!.GetDataByProductId("6")!;
        Assert.Equal(GoldBuyType.CDKey, nextDay.buyType);
        Assert.True(nextDay.AllItem[1] > 0);

        foreach (var type in new[] { StoreItemType.Bomb, StoreItemType.RollBack, StoreItemType.Refresh, StoreItemType.Revive, StoreItemType.Magic })
            Assert.NotEmpty(config.StoreItemData!.GetDataListByType(type));
        // Gold is not sold in the item store, and a type without packs gives an empty list, not
        // null.
        Assert.Empty(config.StoreItemData!.GetDataListByType(StoreItemType.Gold));

        // Sign-in days must run 1, 2, 3 and so on in list order, with no gap.
        Assert.Equal(Enumerable.Range(1, config.SignData!.Count).Select(i => (uint)i), config.SignData.GetDataList().Select(d => d.ID));
        Assert.All(config.OnlineGiftData!.GetDataList(), g => Assert.NotEmpty(g.AllItem));

        // The text must hold a real line break, not a backslash followed by n.
        Assert.Contains('\n', config.ConstStringDataCN!.GetData(29)!.Content);
        Assert.Equal("第3天", string.Format(config.ConstStringDataCN.GetData(59)!.Content, 3));
        Assert.Equal("Day 3", string.Format(config.ConstStringData!.GetData(59)!.Content, 3));
        Assert.Equal("Tag 3", string.Format(config.ConstStringDataDE!.GetData(59)!.Content, 3));
    }

    [Fact]
    public void CommittedAssets_AreExactlyWhatTheSourcesBuild()
    {
        var built = TableAssets.BuildAll(ConfigFixtures.ContentTables);
        var committed = ConfigFixtures.CommittedAssets();
        // The count is compared first because the loop visits what was built and would not notice
        // a table that is missing there.
        Assert.Equal(TableKind.All.Count, built.Count);
        foreach (var (kind, bytes) in built)
            Assert.True(committed["Config/" + kind.Name].AsSpan().SequenceEqual(bytes),
                $"{kind.AssetFile} is stale: run `dotnet run --project tools/Concentric.TableWriter`");
    }

    [Fact]
    public void TheSources_PassTheValidator() =>
        Assert.Empty(Concentric.TableWriter.Program.LoadAndValidate(TableAssets.BuildAll(ConfigFixtures.ContentTables)));

    [Fact]
    public void Economy_PaysItemsAtASensiblePace()
    {
        var config = LoadCommitted();
        // Item 1 is gold, so this reads the coins in a bundle; a bundle without coins counts as 0.
        int Coins(Dictionary<uint, int> items) => items.GetValueOrDefault(1u);

        // A week of signing in buys at least a few bombs; a day of online gifts buys at least one.
        var cheapestBomb = config.StoreItemData!.GetDataListByType(StoreItemType.Bomb).Min(p => p.Price / (double)p.AllItem[2]);
        var signCoins = config.SignData!.GetDataList().Sum(d => Coins(d.AllItem));
        var onlineCoins = config.OnlineGiftData!.GetDataList().Sum(g => Coins(g.AllItem));
        // The quotient is a number of bombs. At 100 coins per bomb, for example, the sign-in
        // rewards would have to total between 300 and 4000 coins.
        Assert.InRange(signCoins / cheapestBomb, 3, 40);
        Assert.InRange(onlineCoins / cheapestBomb, 1, 20);

        // Bigger coin packs never give fewer coins per yuan.
        var paid = config.StoreGoldData!.GetDataList().Where(p => p.buyType == GoldBuyType.Money).OrderBy(p => p.Price0).ToList();
        for (var i = 1; i < paid.Count; i++)
            Assert.True(Coins(paid[i].AllItem) / (double)paid[i].Price0 >= Coins(paid[i - 1].AllItem) / (double)paid[i - 1].Price0);

        // Bulk item packs are cheaper per item than single ones.
        foreach (var type in new[] { StoreItemType.Bomb, StoreItemType.RollBack, StoreItemType.Refresh, StoreItemType.Revive })
        {
            // Keeps packs with one kind of item and sorts them by quantity, so First is the
            // smallest pack and Last the largest.
            var single = config.StoreItemData.GetDataListByType(type).Where(p => p.AllItem.Count == 1).OrderBy(p => p.AllItem.Values.Single()).ToList();
            // The comparison is strict, so a type with one such pack would be compared with itself
            // and fail: each type needs at least two.
            Assert.True(single.Last().Price / (double)single.Last().AllItem.Values.Single() < single.First().Price / (double)single.First().AllItem.Values.Single());
        }
    }
}
