/*
 * Checks how cell texts become values: first the ConfigParse helpers on plain strings, then
 * DeserializeMember on single records, which fills item maps, enums and texts from the stored
 * fields. The records are built in memory and no table is loaded. Tests that expect log lines open
 * a LogCapture before calling DeserializeMember.
 */
using Concentric.Game.Core.Config;

namespace Concentric.Game.Tests.Config;

/// <summary>
/// The log is shared by the process, so lines from a test running at the same time could end up in
/// a capture here.
/// </summary>
[Collection(ConfigCollection.Name)]
public class ConfigParseTests
{
    [Theory]
    [InlineData("a/nb", "a\nb")]
    [InlineData("a\\nb", "a\nb")]
    [InlineData("one\\ntwo/nthree", "one\ntwo\nthree")]
    [InlineData("no symbol", "no symbol")]
    [InlineData("", "")]
    public void ReplaceNewLineSymbol_TurnsBothSymbolsIntoNewlines(string text, string expected) =>
        Assert.Equal(expected, ConfigParse.ReplaceNewLineSymbol(text));

    /// <summary>
    /// Null, empty and "0" all mean no list and give null. Otherwise a single empty part at the end
    /// is dropped: "a,b,," splits into a, b and two empty parts, and one of those stays.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("0", null)]
    [InlineData("1:100,", new[] { "1:100" })]
    [InlineData("1:100,,3:2", new[] { "1:100", "", "3:2" })]
    [InlineData(",", new[] { "" })]
    [InlineData("a,b,,", new[] { "a", "b", "" })]
    [InlineData("7", new[] { "7" })]
    public void ToStringList_DropsOnlyOneTrailingEmptyPart(string? text, string[]? expected) =>
        Assert.Equal(expected, ConfigParse.ToStringList(text, ','));

    /// <summary>
    /// Here the missing list becomes an empty array, and empty parts in the middle are skipped too,
    /// so "3,-4,,5," gives three numbers.
    /// </summary>
    [Theory]
    [InlineData(null, new int[0])]
    [InlineData("0", new int[0])]
    [InlineData("3,-4,,5,", new[] { 3, -4, 5 })]
    public void ToIntList_ParsesNonEmptyParts(string? text, int[] expected) =>
        Assert.Equal(expected, ConfigParse.ToIntList(text, ','));

    [Fact]
    public void ToUintList_FailsOnAPartThatIsNotANumber()
    {
        Assert.Equal(new uint[] { 1, 2 }, ConfigParse.ToUintList("1;2;", ';'));
        Assert.Throws<FormatException>(() => ConfigParse.ToUintList("1;x", ';'));
    }

    /// <summary>
    /// A repeated id keeps its first count, so "1:100,1:50" gives 100. A pair without exactly two
    /// pieces, even an empty one, is logged and skipped while the rest is still read. The 3 in the
    /// texts is the record's ID.
    /// </summary>
    public static TheoryData<string?, uint[], int[], string[]> ItemCells => new()
    {
        // cell, ids, counts, log lines (level:text)
        { "\"1:100\",\"3:2\",", [1, 3], [100, 2], [] },
        { "0", [], [], [] },
        { "", [], [], [] },
        { null, [], [], [] },
        { "1:100,1:50", [1], [100], ["Error:签到 - 道具ID重复1"] },
        { "7,1:5", [1], [5], ["Log:签到配置错误 3"] },
        { "1:5,,2:1", [1, 2], [5, 1], ["Log:签到配置错误 3"] },
        { "1:2:3", [], [], ["Log:签到配置错误 3"] },
    };

    [Theory]
    [MemberData(nameof(ItemCells))]
    public void SignInItemCell_BuildsTheOrderedMapAndLogsBadPairs(string? cell, uint[] ids, int[] counts, string[] logged)
    {
        var day = new SignData { ID = 3, ItemID = cell! };
        using var log = new LogCapture();
        day.DeserializeMember();

        Assert.Equal(ids, day.AllItem.Keys.ToArray());
        Assert.Equal(counts, day.AllItem.Values.ToArray());
        // Keeps only the lines that begin with this record's own text, so other log lines do not
        // disturb the exact comparison.
        var lines = log.Lines.Where(l => l.Message.StartsWith("签到", StringComparison.Ordinal)).Select(l => $"{l.Level}:{l.Message}");
        Assert.Equal(logged, lines.ToArray());
    }

    [Fact]
    public void ItemCells_UseTheirOwnRecordTexts()
    {
        using var log = new LogCapture();
        // The two messages carry different numbers: the repeated one ends in the item id 2, the
        // malformed one in the record's ID 4.
        new OnlineGiftData { ID = 4, ItemID = "2:1,2:1,x" }.DeserializeMember();
        new StoreGoldData { ID = 5, ItemID = "1:1,1:1,x" }.DeserializeMember();

        var messages = log.Lines.Select(l => l.Message).ToList();
        Assert.Contains("在线奖励 - 道具ID重复2", messages);
        Assert.Contains("在线奖励 4", messages);
        Assert.Contains("商品 - 道具ID重复1", messages);
        Assert.Contains("商品配置错误 5", messages);
    }

    /// <summary>
    /// Two pieces that do not parse are not skipped like a malformed pair; the exception leaves
    /// DeserializeMember. "-1:1" fails because ids are unsigned. ThrowsAny accepts any exception
    /// type.
    /// </summary>
    [Theory]
    [InlineData("x:1")]
    [InlineData("1:many")]
    [InlineData("-1:1")]
    public void ItemCell_WithAPieceThatIsNotANumber_Throws(string cell) =>
        Assert.ThrowsAny<Exception>(() => new SignData { ID = 1, ItemID = cell }.DeserializeMember());

    [Fact]
    public void DerivedEnums_CopyTheirStoredNumbers()
    {
        var item = new ItemData { ID = 2, Type = (int)StoreItemType.Refresh };
        var pack = new StoreGoldData { ID = 1, BuyType = (int)GoldBuyType.CDKey, ItemID = "1:10" };
        item.DeserializeMember();
        pack.DeserializeMember();
        Assert.Equal(StoreItemType.Refresh, item.ItemType);
        Assert.Equal(GoldBuyType.CDKey, pack.buyType);
        Assert.Equal(10, pack.AllItem[1]);
    }

    [Fact]
    public void TextRecords_ReplaceTheirNewlineSymbols()
    {
        var texts = new ConfigDataBase[]
        {
            new ConstStringData { ID = 1, Content = "a/nb" },
            new ConstStringDataCN { ID = 1, Content = "a\\nb" },
            new ConstStringDataDE { ID = 1, Content = "a/nb" },
        };
        foreach (var text in texts) text.DeserializeMember();
        // Content is read by reflection because the loop sees the records only as ConfigDataBase.
        Assert.All(texts, t => Assert.Equal("a\nb", (string)t.GetType().GetField("Content")!.GetValue(t)!));
    }
}
