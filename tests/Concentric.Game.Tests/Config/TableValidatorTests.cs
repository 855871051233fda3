/*
 * Checks the two stages at which the table build can refuse its sources. xUnit constructs the
 * class anew for each case, so each one edits its own temporary copy of the tables, deleted again
 * through Dispose. Edit swaps a piece of text in that copy. Sources that still parse pass through
 * BuildAll into LoadAndValidate, which returns its complaints as a list; sources that do not parse
 * make BuildAll throw before any validation.
 */
using Concentric.TableWriter;

namespace Concentric.Game.Tests.Config;

/// <summary>Breaks one rule in a copy of the real sources and checks that the build refuses it, saying why.</summary>
[Collection(ConfigCollection.Name)]
public sealed class TableValidatorTests : IDisposable
{
    private readonly TempFolder _temp = new("concentric-tables");
    private string Folder => _temp.Path;

    public TableValidatorTests()
    {
        foreach (var file in Directory.GetFiles(ConfigFixtures.ContentTables))
            File.Copy(file, Path.Combine(Folder, Path.GetFileName(file)));
    }

    public void Dispose() => _temp.Dispose();

    private void Edit(string table, string find, string replace)
    {
        var path = Path.Combine(Folder, table + ".tsv");
        var text = File.ReadAllText(path);
        // Replace does nothing when the text is absent, so without this check a changed source
        // table would leave the copy unbroken and the later failure would point at the validator.
        Assert.Contains(find, text);
        // Replace changes each occurrence, so the search texts carry neighbouring cells, tabs or
        // line breaks to pin down the intended row.
        File.WriteAllText(path, text.Replace(find, replace));
    }

    /// <summary>
    /// Each edit must leave a table that still parses, or BuildAll throws before the rule is
    /// reached. In the long SignData case, Range(7, 4) appends days 7 to 10 after day 6, which
    /// gives the 10 days named in the message.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenRules => new()
    {
        // table, text to find, its replacement, expected error
        { "StoreItemData", "1\t2:1\tstore_bomb_1", "1\t9:1\tstore_bomb_1", "StoreItemData 1: item 9 is not in the item table" },
        { "ItemData", "\n6\t道具次数", "\n16\t道具次数", "item 6 (the per-game allowance) is missing" },
        { "ItemData", "jinb_2\t0", "jinb_2\t1", "item 1 must be coins" },
        { "StoreGoldData", "store_gift_nextday\t6\t2", "store_gift_nextday\t60\t2", "no pack has the next-day gift's product id \"6\"" },
        { "SignData", "\n3\t1:200", "\n7\t1:200", "SignData: row 3 has the day 7" },
        { "SignData", "6\t1:500,2:2\tsign_gift\n", "6\t1:500,2:2\tsign_gift\n" + string.Concat(Enumerable.Range(7, 4).Select(d => $"{d}\t1:100\tjinb_2\n")), "SignData: 10 days" },
        { "OnlineGiftData", "3\t3:1\t300", "3\t3:1,3\t300", "OnlineGiftData 3: \"3\" is not an item:count pair" },
        { "OnlineGiftData", "5\t2:1\t900", "5\t2:1,2:2\t900", "OnlineGiftData 5: item 2 is named twice" },
        { "ConstStringDataCN", "71\t视频还没有准备好，请稍后再试\n", "", "ConstStringDataCN: the text 71 is missing" },
        { "ConstStringDataDE", "Tag {0}", "Tag", "ConstStringDataDE 59: the text must use exactly the placeholders" },
        { "ConstStringData", "Ready in {0} min {1} s", "Ready in {0} min", "ConstStringData 66" },
        { "StoreGoldData", "\t1:600\t", "\t2:1\t", "StoreGoldData 2: a pack that is not free must hold coins" },
        { "AchievementData", "ach_combo\t1\t1\t0\t1\t3\t50", "ach_combo\t99\t1\t0\t1\t3\t50", "AchievementData 101: Type 99 is not a statistic" },
        { "AchieveRewardData", "5\t28\t2", "5\t40\t2", "AchieveRewardData 5: CompletedCount 40 is out of 1..28" },
    };

    [Theory]
    [MemberData(nameof(BrokenRules))]
    public void Build_RefusesTablesThatBreakARule(string table, string find, string replace, string expected)
    {
        Edit(table, find, replace);
        var errors = Concentric.TableWriter.Program.LoadAndValidate(TableAssets.BuildAll(Folder));
        // One matching message is enough, as a single edit may break further rules too.
        Assert.Contains(errors, e => e.Contains(expected, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("ItemData", "ID\tNameCN", "ID\tName", "\"Name\" is not a stored field of ItemData")]
    [InlineData("ItemData", "\tjinb_2\t0", "\tjinb_2\tzero", "ItemData.tsv:5: Type \"zero\" is not a Int32")]
    [InlineData("SignData", "\n2\t2:1\titem_bomb", "\n1\t2:1\titem_bomb", "the id 1 is used twice")]
    public void Build_RefusesSourcesThatDoNotParse(string table, string find, string replace, string expected)
    {
        Edit(table, find, replace);
        var error = Assert.Throws<TableSourceException>(() => TableAssets.BuildAll(Folder));
        Assert.Contains(expected, error.Message);
    }
}
