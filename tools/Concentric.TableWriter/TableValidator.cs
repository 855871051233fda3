using System.Globalization;
using System.Text.RegularExpressions;
using Concentric.Game.Core.Config;

namespace Concentric.TableWriter;

/// <summary>
/// Checks the loaded tables against what the rest of the game relies on. Each broken rule gives one
/// message naming the table and the row; no messages means the tables are fit to ship.
/// </summary>
public static partial class TableValidator
{
    /// <summary>The id of the coin item; every coin reward and paid pack counts it.</summary>
    public const uint CoinItemId = 1;

    /// <summary>The id of the item row that describes the per-game item allowance.</summary>
    public const uint AllowanceItemId = 6;

    /// <summary>The product id of the next-day gift's coin pack.</summary>
    public const string NextDayGiftProductId = "6";

    /// <summary>The longest sign-in calendar: the sign-in pop-up lays its days out three to a row, three rows at most.</summary>
    public const int MaxSignDays = 9;

    /// <summary>
    /// Every text id that code or layouts look up, with the number of placeholders ({0}, {1}…) that its
    /// users fill in. Each must exist in all three languages with exactly those placeholders.
    /// </summary>
    public static readonly IReadOnlyDictionary<uint, int> RequiredTexts = new Dictionary<uint, int>
    {
        [6] = 0, [12] = 0, [14] = 0, [15] = 0, [16] = 0, [17] = 0, [18] = 0, [19] = 0, [20] = 0,
        [27] = 0, [28] = 0, [29] = 0, [33] = 0, [35] = 1, [36] = 1, [37] = 1, [38] = 1,
        [40] = 0, [41] = 0, [42] = 0, [43] = 0, [44] = 0, [45] = 0, [46] = 0, [49] = 0, [50] = 0,
        [55] = 0, [58] = 0, [59] = 1, [61] = 0, [62] = 0, [63] = 0, [64] = 0, [65] = 0, [66] = 2,
        [67] = 0, [68] = 0, [69] = 0, [70] = 0, [71] = 0, [72] = 2, [74] = 0, [76] = 0, [77] = 0,
        [78] = 0, [79] = 0, [90] = 1, [96] = 0, [97] = 0, [104] = 1, [105] = 1, [106] = 0,
        [110] = 0, [111] = 0, [112] = 3, [113] = 0,
        // A purchase asked for while a payment still waits for its answer.
        [114] = 0,
        // The main menu's title and best-score label.
        [120] = 0, [121] = 0,
        // The notices of a save that cannot be written, a damaged save kept aside, a screen that failed.
        [130] = 1, [131] = 1, [132] = 1,
        // The age notice; the result screen's labels, badge and buttons.
        [140] = 0, [141] = 0, [142] = 0, [144] = 0, [145] = 0, [146] = 0, [147] = 0, [148] = 0,
        [149] = 0, [150] = 0, [151] = 0, [152] = 0,
        // The store and the bag: titles, tabs, marks, the free coins' wait ({0} the time left).
        [210] = 0, [211] = 0, [212] = 0, [213] = 0, [214] = 0, [215] = 1, [216] = 0, [217] = 0, [218] = 0,
        [219] = 0,
        // The revive dialog's title, distance-to-best label and buttons (with 142 and 144 of the result screen).
        [170] = 0, [171] = 0, [172] = 0, [173] = 0, [174] = 0,
        // Settings, the rule pages, the contacts, the code, share and rate dialogs.
        [250] = 0, [252] = 0, [253] = 0, [254] = 0, [255] = 0, [256] = 0, [257] = 0, [258] = 0, [259] = 0,
        [260] = 0, [261] = 0, [262] = 0, [263] = 0, [264] = 0, [265] = 0, [266] = 0, [268] = 0, [269] = 0,
        [270] = 0, [271] = 0, [272] = 0, [273] = 0,
        // The titles of the reward pop-up and of the next-day gift pop-up.
        [230] = 0, [231] = 0,
        // The achievements screen's title and its toggle.
        [240] = 0, [241] = 0,
        // The first-run tutorial's hints (the play layouts' scripts).
        [300] = 0, [301] = 0, [302] = 0, [303] = 0, [304] = 0, [305] = 0, [306] = 0, [307] = 0, [308] = 0,
    };

    /// <summary>All broken rules of the tables held by <paramref name="config"/>.</summary>
    public static List<string> Validate(ConfigManager config)
    {
        var errors = new List<string>();
        var items = config.ItemData;
        if (items is null || config.ConstStringDataCN is null || config.ConstStringData is null || config.ConstStringDataDE is null
            || config.StoreItemData is null || config.StoreGoldData is null || config.SignData is null
            || config.OnlineGiftData is null || config.AchievementData is null || config.AchieveRewardData is null)
        {
            errors.Add("not every table is loaded");
            return errors;
        }

        CheckItems(items, errors);
        CheckTexts(config, errors);

        foreach (var pack in config.StoreItemData.GetDataList())
        {
            CheckCell("StoreItemData", pack.ID, pack.ItemID, items, errors);
            if (pack.Price <= 0) errors.Add($"StoreItemData {pack.ID}: the price must be above 0");
        }

        foreach (var pack in config.StoreGoldData.GetDataList())
        {
            var cell = CheckCell("StoreGoldData", pack.ID, pack.ItemID, items, errors);
            if (!Enum.IsDefined((GoldBuyType)pack.BuyType))
                errors.Add($"StoreGoldData {pack.ID}: BuyType {pack.BuyType} is not a buy type");
            // The purchase service turns every pack that is not free into a product whose quantity is its coins.
            if (pack.buyType != GoldBuyType.Free && !cell.ContainsKey(CoinItemId))
                errors.Add($"StoreGoldData {pack.ID}: a pack that is not free must hold coins (item {CoinItemId})");
            if (pack.buyType == GoldBuyType.Money && pack.Price0 <= 0)
                errors.Add($"StoreGoldData {pack.ID}: a paid pack needs a price above 0");
        }
        if (config.StoreGoldData.GetDataByProductId(NextDayGiftProductId) is null)
            errors.Add($"StoreGoldData: no pack has the next-day gift's product id \"{NextDayGiftProductId}\"");

        var days = config.SignData.GetDataList();
        for (var i = 0; i < days.Count; i++)
            if (days[i].ID != i + 1) errors.Add($"SignData: row {i + 1} has the day {days[i].ID}; days must run 1, 2, 3…");
        if (days.Count is 0 or > MaxSignDays) errors.Add($"SignData: {days.Count} days; the calendar holds 1 to {MaxSignDays}");
        foreach (var day in days)
            if (CheckCell("SignData", day.ID, day.ItemID, items, errors).Count == 0) errors.Add($"SignData {day.ID}: no reward");

        var gifts = config.OnlineGiftData.GetDataList();
        if (gifts.Count == 0) errors.Add("OnlineGiftData: no steps");
        foreach (var gift in gifts)
        {
            if (CheckCell("OnlineGiftData", gift.ID, gift.ItemID, items, errors).Count == 0) errors.Add($"OnlineGiftData {gift.ID}: no reward");
            if (gift.Time <= 0) errors.Add($"OnlineGiftData {gift.ID}: the time must be above 0");
        }

        foreach (var achievement in config.AchievementData.GetDataList())
        {
            if (!Enum.IsDefined((EAchievementType)achievement.Type))
                errors.Add($"AchievementData {achievement.ID}: Type {achievement.Type} is not a statistic");
            if (achievement.TargetProblem() is { } problem) errors.Add(problem);
        }
        var achievementCount = config.AchievementData.Count;
        foreach (var milestone in config.AchieveRewardData.GetDataList())
            if (milestone.CompletedCount <= 0 || milestone.CompletedCount > achievementCount)
                errors.Add($"AchieveRewardData {milestone.ID}: CompletedCount {milestone.CompletedCount} is out of 1..{achievementCount}");
        return errors;
    }

    private static void CheckItems(ItemDataConfig items, List<string> errors)
    {
        foreach (var item in items.GetDataList())
            if (!Enum.IsDefined(item.ItemType)) errors.Add($"ItemData {item.ID}: Type {item.Type} is not an item type");
        if (!items.ContainsKey(CoinItemId)) errors.Add($"ItemData: item {CoinItemId} (coins) is missing");
        else if (items.GetDataList().First(i => i.ID == CoinItemId).ItemType != StoreItemType.Gold)
            errors.Add($"ItemData: item {CoinItemId} must be coins (Type {(int)StoreItemType.Gold})");
        if (!items.ContainsKey(AllowanceItemId)) errors.Add($"ItemData: item {AllowanceItemId} (the per-game allowance) is missing");
    }

    /// <summary>Parses an item cell strictly: every part one "id:count" pair, ids known and not repeated, counts above 0.</summary>
    private static Dictionary<uint, int> CheckCell(string table, uint id, string cell, ItemDataConfig items, List<string> errors)
    {
        var result = new Dictionary<uint, int>();
        foreach (var part in ConfigParse.ToStringList(cell.Replace("\"", ""), ',') ?? [])
        {
            var pieces = part.Split(':');
            if (pieces.Length != 2
                || !uint.TryParse(pieces[0], NumberStyles.None, CultureInfo.InvariantCulture, out var item)
                || !int.TryParse(pieces[1], NumberStyles.None, CultureInfo.InvariantCulture, out var count))
            {
                errors.Add($"{table} {id}: \"{part}\" is not an item:count pair");
                continue;
            }
            if (!items.ContainsKey(item)) errors.Add($"{table} {id}: item {item} is not in the item table");
            if (count <= 0) errors.Add($"{table} {id}: item {item} has the count {count}");
            if (!result.TryAdd(item, count)) errors.Add($"{table} {id}: item {item} is named twice");
        }
        return result;
    }

    private static void CheckTexts(ConfigManager config, List<string> errors)
    {
        var languages = new (string Table, Dictionary<uint, string> Texts)[]
        {
            ("ConstStringDataCN", config.ConstStringDataCN!.GetDataList().ToDictionary(t => t.ID, t => t.Content)),
            ("ConstStringData", config.ConstStringData!.GetDataList().ToDictionary(t => t.ID, t => t.Content)),
            ("ConstStringDataDE", config.ConstStringDataDE!.GetDataList().ToDictionary(t => t.ID, t => t.Content)),
        };
        foreach (var (id, placeholders) in RequiredTexts)
            if (!languages[0].Texts.ContainsKey(id)) errors.Add($"ConstStringDataCN: the text {id} is missing");

        var chinese = languages[0].Texts;
        foreach (var (table, texts) in languages)
        {
            foreach (var id in chinese.Keys.Where(k => !texts.ContainsKey(k)))
                errors.Add($"{table}: the text {id} is missing (the Chinese table has it)");
            foreach (var (id, text) in texts)
            {
                if (!chinese.ContainsKey(id)) errors.Add($"{table}: the text {id} is not in the Chinese table");
                if (text.Length == 0) errors.Add($"{table} {id}: empty text");
                var expected = RequiredTexts.TryGetValue(id, out var n) ? n : Placeholders(chinese.GetValueOrDefault(id, ""));
                if (!FormatsWith(text, expected))
                    errors.Add($"{table} {id}: the text must use exactly the placeholders {{0}}..{{{expected - 1}}} ({expected}): \"{text}\"");
            }
        }
    }

    /// <summary>Whether <paramref name="text"/> formats with <paramref name="count"/> arguments and uses each of them.</summary>
    private static bool FormatsWith(string text, int count)
    {
        try
        {
            var marks = Enumerable.Range(0, count).Select(i => (object)$"\u0001{i}\u0001").ToArray();
            var formatted = string.Format(CultureInfo.InvariantCulture, text, marks);
            return Enumerable.Range(0, count).All(i => formatted.Contains($"\u0001{i}\u0001"));
        }
        catch (FormatException)
        {
            return false;
        }
    }

    private static int Placeholders(string text)
    {
        var max = -1;
        foreach (Match m in PlaceholderPattern().Matches(text)) max = Math.Max(max, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        return max + 1;
    }

    [GeneratedRegex(@"\{(\d+)[^}]*\}")]
    private static partial Regex PlaceholderPattern();
}
