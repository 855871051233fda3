/*
 * Feeds the shared config manager broken table assets and checks that the load returns false,
 * keeps a failure with table, file and cause, and logs it once. BrokenAssets lists the cases,
 * Broken turns a case into bytes, and BrokenAssetsEitherWay doubles the list to cover loading with
 * and without prefetching. Other tests compare both ways on sound assets, check that a good load
 * clears an old failure, and load randomly damaged bytes. Each test replaces the manager's reader,
 * so it is held at construction and put back in Dispose.
 */
using Concentric.Engine.Diagnostics;
using Concentric.Game.Core.Config;
using Concentric.TableWriter;

namespace Concentric.Game.Tests.Config;

/// <summary>A broken asset stops the start-up with one clear, logged failure naming the table; never a crash.</summary>
[Collection(ConfigCollection.Name)]
public sealed class ConfigLoadFailureTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before the test body swaps the
    /// reader.
    /// </summary>
    private readonly Func<string, byte[]?> _heldReader = ConfigManager.Instance.ReadAsset;

    public void Dispose()
    {
        ConfigManager.Instance.ReadAsset = _heldReader;
        // MutatedAssets_EitherLoadOrFailCleanly turns this off. It is set to true here, not to a
        // held value, and also runs when that test fails halfway.
        Log.ToStandardError = true;
    }

    /// <summary>
    /// Only the record class gets the surrogate. The table and its map are written the usual way,
    /// so the load reaches the record and fails on the members chosen here.
    /// </summary>
    private static byte[] ItemTableWith(Func<ItemData, IEnumerable<(string, object?)>> members)
    {
        var items = new ItemDataConfig();
        items.AddData(ConfigFixtures.Item(1, StoreItemType.Gold));
        return ConfigFixtures.WriteWithFormatter(items, (typeof(ItemData), new MembersSurrogate(o => members((ItemData)o))));
    }

    /// <summary>
    /// Swaps the key of the map entry but leaves the record alone: with key 6 the stream says 6
    /// while the record inside still has ID 1.
    /// </summary>
    private static byte[] ItemTableUnderKey(uint key)
    {
        var items = new ItemDataConfig();
        items.AddData(ConfigFixtures.Item(1, StoreItemType.Gold));
        return ConfigFixtures.WriteWithFormatter(items, (typeof(KeyValuePair<uint, ItemData>),
            new MembersSurrogate(o => [("key", key), ("value", ((KeyValuePair<uint, ItemData>)o).Value)])));
    }

    /// <summary>
    /// The cell is written unparsed, so a bad one such as "1:lots" first shows when the load parses
    /// it into items.
    /// </summary>
    private static byte[] SignTableWithCell(string cell)
    {
        var days = new SignDataConfig();
        days.AddData(new SignData { ID = 1, ItemID = cell });
        return TableAssets.Serialize(days);
    }

    /// <summary>
    /// The first two texts choose the arm in Broken, so a new row needs a matching arm there. The
    /// third only has to be contained in the failure's cause.
    /// </summary>
    public static TheoryData<string, string, string> BrokenAssets => new()
    {
        // table, how its asset is broken, expected cause
        { "ItemData", "missing", "the file is missing" },
        { "ItemData", "empty", "the file is empty" },
        { "ItemData", "truncated", "the file ends too early: it is cut short or damaged" },
        { "ItemData", "random", "the file is not a table of the game" },
        { "ItemData", "no records", "the table ItemData holds no records" },
        { "ConstStringDataCN", "no records", "the table ConstStringDataCN holds no records" },
        { "ItemData", "wrong root", "the root is a record of Concentric.Game.Core.Config.SignDataConfig, not ItemDataConfig" },
        { "ItemData", "unknown member", "ItemData has no member \"Colour\"" },
        { "ItemData", "unstored member", "ItemData has no member \"ItemTypeName\"" },
        { "ItemData", "text for a number", "ItemData 1: member \"Type\" holds a String (bomb), not Int32" },
        { "ItemData", "wrong key", "the record stored under key 6 has the id 1" },
        { "SignData", "cell", "record 1: a cell does not parse" },
        { "AchievementData", "unstored member", "AchievementData has no member \"mType\"" },
        // The achievements screen divides by the number of achievements, by each target, and builds
        // its milestone markers from a first one.
        { "AchievementData", "no records", "the table AchievementData holds no records" },
        { "AchieveRewardData", "no records", "the table AchieveRewardData holds no records" },
        { "AchievementData", "zero target", "AchievementData 2: the target (Param) is 0; it must be above 0" },
        { "AchievementData", "negative target", "AchievementData 2: the target (Param) is -5; it must be above 0" },
    };

    /// <summary>
    /// Null means the asset is left out altogether, while an empty array is a file that exists with
    /// no bytes. The arms for any table come first; a pair without an arm throws, so a mistyped row
    /// cannot pass as a broken asset.
    /// </summary>
    private static byte[]? Broken(string table, string how, Dictionary<string, byte[]> assets) => (table, how) switch
    {
        (_, "missing") => null,
        (_, "empty") => [],
        (_, "truncated") => assets["Config/" + table][..(assets["Config/" + table].Length / 2)],
        (_, "random") => RandomBytes(4096, 7),
        ("ItemData", "no records") => TableAssets.Serialize(new ItemDataConfig()),
        ("ConstStringDataCN", "no records") => TableAssets.Serialize(new ConstStringDataCNConfig()),
        ("ItemData", "wrong root") => assets["Config/SignData"],
        ("ItemData", "unknown member") => ItemTableWith(i => [("ID", i.ID), ("Colour", 3)]),
        ("ItemData", "unstored member") => ItemTableWith(i => [("ID", i.ID), ("ItemTypeName", "Gold")]),
        ("ItemData", "text for a number") => ItemTableWith(i => [("ID", i.ID), ("Type", "bomb")]),
        ("ItemData", "wrong key") => ItemTableUnderKey(6),
        ("SignData", "cell") => SignTableWithCell("1:lots"),
        ("AchievementData", "no records") => TableAssets.Serialize(new AchievementDataConfig()),
        ("AchieveRewardData", "no records") => TableAssets.Serialize(new AchieveRewardDataConfig()),
        ("AchievementData", "zero target") => TableAssets.Serialize(AchievementsWithTarget(0)),
        ("AchievementData", "negative target") => TableAssets.Serialize(AchievementsWithTarget(-5)),
        ("AchievementData", "unstored member") => ConfigFixtures.WriteWithFormatter(OneAchievement(),
            (typeof(AchievementData), new MembersSurrogate(o => [("ID", ((AchievementData)o).ID), ("mType", 1)]))),
        _ => throw new ArgumentException(how),
    };

    /// <summary>
    /// Param is 3, above 0, so this record passes the target check and a failure must come from
    /// what a caller adds or rewrites.
    /// </summary>
    private static AchievementDataConfig OneAchievement()
    {
        var table = new AchievementDataConfig();
        table.AddData(new AchievementData { ID = 1, Type = 1, Param = 3 });
        return table;
    }

    /// <summary>A fit achievement, then one whose target is <paramref name="target"/>.</summary>
    private static AchievementDataConfig AchievementsWithTarget(int target)
    {
        // The bad record comes second, so the expected text "AchievementData 2" shows that the
        // cause names the offending record and not just the first.
        var table = OneAchievement();
        table.AddData(new AchievementData { ID = 2, Type = 2, Param = target });
        return table;
    }

    /// <summary>
    /// The fixed seed yields the same bytes on each run, which keeps a failing case repeatable.
    /// </summary>
    private static byte[] RandomBytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Turns each row into two, with false for reading at the step and true for prefetching, so
    /// both ways are held to the same expected cause.
    /// </summary>
    public static TheoryData<string, string, string, bool> BrokenAssetsEitherWay()
    {
        var data = new TheoryData<string, string, string, bool>();
        foreach (var row in BrokenAssets)
        {
            var (table, how, cause) = ((string)row[0], (string)row[1], (string)row[2]);
            data.Add(table, how, cause, false);
            data.Add(table, how, cause, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(BrokenAssetsEitherWay))]
    public void BrokenAsset_FailsTheStartUpOnceNamingTableAndCause(string table, string how, string cause, bool decodedAhead)
    {
        var assets = ConfigFixtures.CommittedAssets();
        // Removed first so that a null from Broken leaves no entry; the reader then returns null
        // for that path, which is the missing file case.
        assets.Remove("Config/" + table);
        if (Broken(table, how, ConfigFixtures.CommittedAssets()) is { } bytes) assets["Config/" + table] = bytes;
        var config = ConfigManager.Instance;
        // Listening must start before the load, since only lines written while the capture lives
        // are collected.
        using var log = new LogCapture();

        // Decoded ahead on workers (as the program does) or read at the step itself: the same failure either way.
        Assert.False(decodedAhead ? ConfigFixtures.LoadAheadFrom(assets) : ConfigFixtures.LoadFrom(assets));

        var failure = Assert.IsType<ConfigLoadFailure>(config.LoadFailure);
        Assert.Equal(table, failure.Table);
        Assert.Contains(cause, failure.Cause);
        // The player's text names the file and says what is wrong with it.
        Assert.Equal($"Config/{table}.bytes", failure.File);
        Assert.Contains($"Config/{table}.bytes\n{failure.Cause}", failure.Message);
        // The capture holds other log lines too, so it is narrowed to table errors. Assert.Single
        // then fails on a second report as well as on none.
        var errors = log.Lines.Where(l => l.Level >= LogLevel.Error && l.Message.StartsWith("Config table")).ToList();
        Assert.Equal($"Config table \"{table}\" could not be loaded: {failure.Cause}", Assert.Single(errors).Message);
        // The manager outlives each test, so these nulls also show that a failed load does not
        // leave tables from an earlier good one in place.
        if (table == "ItemData")
        {
            // The tables after it are not read; the start-up must stop rather than go on with them empty.
            Assert.Null(config.StoreItemData);
            Assert.Null(config.OnlineGiftData);
        }
    }

    [Fact]
    public void TablesDecodedAhead_AreTheTablesReadAtTheStep()
    {
        var assets = ConfigFixtures.CommittedAssets();
        Assert.True(ConfigFixtures.LoadFrom(assets));
        // This is the same object as ConfigManager.Instance below, so the values to compare are
        // copied into lists before the second load.
        var now = ConfigManager.Instance;
        var texts = now.ConstStringData!.GetDataList().Select(r => (r.ID, r.Content)).ToList();
        var packs = now.StoreItemData!.GetDataList().Select(r => (r.ID, string.Join(",", r.AllItem))).ToList();

        Assert.True(ConfigFixtures.LoadAheadFrom(assets));
        Assert.Equal(texts, ConfigManager.Instance.ConstStringData!.GetDataList().Select(r => (r.ID, r.Content)));
        // The item-store table's post-load step found its items in the item table loaded before it.
        Assert.Equal(packs, ConfigManager.Instance.StoreItemData!.GetDataList().Select(r => (r.ID, string.Join(",", r.AllItem))));
        // Two empty lists would compare as equal, so this makes sure the comparison above had
        // packs to look at.
        Assert.NotEmpty(packs);
    }

    [Fact]
    public void ASuccessfulLoad_ClearsAnEarlierFailure()
    {
        // The first load must fail for the second to have something to clear. Only OnlineGiftData
        // is taken out, and the last assertion checks that it is there again.
        var assets = ConfigFixtures.CommittedAssets();
        assets.Remove("Config/OnlineGiftData");
        Assert.False(ConfigFixtures.LoadFrom(assets));
        Assert.True(ConfigFixtures.LoadFrom(ConfigFixtures.CommittedAssets()));
        Assert.Null(ConfigManager.Instance.LoadFailure);
        Assert.NotNull(ConfigManager.Instance.OnlineGiftData);
    }

    [Fact]
    public void MutatedAssets_EitherLoadOrFailCleanly()
    {
        // One Random runs through all tables and rounds, so the damage repeats from run to run,
        // but changing the table order, the rounds or Mutate changes what later rounds receive.
        var committed = ConfigFixtures.CommittedAssets();
        var random = new Random(20261227);
        var failures = 0;
        Log.ToStandardError = false;
        foreach (var kind in TableKind.All)
        {
            var path = "Config/" + kind.Name;
            for (var round = 0; round < 60; round++)
            {
                // A fresh dictionary per round keeps damage from adding up, and with only one
                // table damaged the failure must name that table.
                var assets = new Dictionary<string, byte[]>(committed) { [path] = Mutate(committed[path], random) };
                var loaded = ConfigFixtures.LoadFrom(assets);
                var failure = ConfigManager.Instance.LoadFailure;
                // Damage may still leave a readable table, so a load that succeeds is accepted as
                // long as it reports no failure. An exception escaping the load fails the test.
                if (loaded)
                {
                    Assert.Null(failure);
                    continue;
                }
                failures++;
                Assert.NotNull(failure);
                Assert.Equal(kind.Name, failure.Table);
                Assert.False(string.IsNullOrWhiteSpace(failure.Cause));
            }
        }
        // Without a lower bound the test would also pass if nearly all the damage went unnoticed.
        // Bound and message are fixed numbers, so look at both when the rounds or tables change.
        Assert.True(failures > 300, $"only {failures} of 600 mutations failed; the mutations are too gentle");
    }

    /// <summary>
    /// Works on a copy, because the committed bytes are used again in later rounds.
    /// </summary>
    private static byte[] Mutate(byte[] source, Random random)
    {
        var bytes = source.ToList();
        switch (random.Next(4))
        {
            case 0: // flip a few bytes
                // One to eight flips. The XOR value is never 0, so each flip changes its byte,
                // though two flips may hit the same one.
                for (var i = random.Next(1, 9); i > 0; i--) bytes[random.Next(bytes.Count)] ^= (byte)random.Next(1, 256);
                break;
            case 1: // cut the end off
                // The new length is 0 to Count - 1, so at least one byte goes and the result may
                // be empty.
                bytes = bytes.Take(random.Next(bytes.Count)).ToList();
                break;
            case 2: // insert junk
                var at = random.Next(bytes.Count);
                // Adds 1 to 15 bytes in front of an existing byte, shifting all that follows.
                bytes.InsertRange(at, Enumerable.Range(0, random.Next(1, 16)).Select(_ => (byte)random.Next(256)));
                break;
            default: // overwrite a 32-bit number, as a length or an id would be
                // Needs a source of more than four bytes; the start is at most Count - 5, so the
                // four writes stay inside the list.
                var start = random.Next(bytes.Count - 4);
                // The largest int and -1 test lengths that are far too big or negative; the third
                // choice is any other non-negative number.
                var value = random.Next(3) switch { 0 => int.MaxValue, 1 => -1, _ => random.Next() };
                var number = BitConverter.GetBytes(value);
                for (var i = 0; i < 4; i++) bytes[start + i] = number[i];
                break;
        }
        return bytes.ToArray();
    }
}
