/*
 * Boots the game headless on a clock that reads `_now`, so a test moves the date by assigning that
 * field and passes seconds by calling the tick methods of `PlayerData`. The constructor boots once
 * for each test, and tests whose stored values must be there at start-up call `Boot` again, which
 * replaces the store, the host and the two message lists together. Stored text and counters are
 * checked through `Preferences`, toasts and clock messages through the lists. The two kinds of
 * time stay apart: `_now` decides which calendar day it is, while waits for online gifts and video
 * coins shrink only by ticks.
 */
using System.Globalization;
using Concentric.Engine.Storage;
using Concentric.Game.Core;
using Concentric.Game.Core.Config;
using Concentric.Game.Data;

namespace Concentric.Game.Tests.Data;

/// <summary>
/// The reward clocks of the player data on a fake local clock: sign-in, next-day gift, online gift,
/// the store video's coins, the daily share, the rate reward and the counters. The tables are the
/// game's own (sign-in days 100 coins, 1 bomb, 200 coins, 2 refreshes, 1 revive, 500 coins and 2 bombs;
/// online gifts after 60, 180, 300 … 2700 seconds, the first 20 coins).
/// </summary>
public class RewardClockTests : GameDataTest
{
    /// <summary>
    /// Ten in the morning leaves room on both sides, so offsets such as three hours back or five
    /// hours ahead stay on the same date, and only the offsets in days or years change it.
    /// </summary>
    private static readonly DateTime Day0 = new(2026, 3, 10, 10, 0, 0);

    /// <summary>
    /// Assigning this moves the game's date at once, without a new boot. It never advances by
    /// itself, not even while the host runs frames.
    /// </summary>
    private DateTime _now = Day0;
    private Concentric.Engine.Platform.HeadlessHost _host;

    /// <summary>
    /// Both lists are replaced by each `Boot`, so a list kept from before a second boot would no
    /// longer receive anything a test looks at.
    /// </summary>
    private List<object[]> _toasts = new(), _clockMessages = new();

    /// <summary>
    /// xUnit makes a new instance for each test, and field initialisers run before this body, so
    /// every test starts at `Day0` on an empty store.
    /// </summary>
    public RewardClockTests() => _host = Boot();

    /// <summary>A game on a store that <paramref name="fill"/> prepares before start-up (the menu's first show reads the clocks).</summary>
    private Concentric.Engine.Platform.HeadlessHost Boot(Action<MemoryPreferenceStore>? fill = null)
    {
        var store = new MemoryPreferenceStore();
        fill?.Invoke(store);
        // The lambda captures the field and not its present value; passing a copied date here
        // would freeze the game's clock at boot time.
        var host = DataFixture.BootAt(() => _now, store);
        // Listening starts only after the boot, so the lists hold what the test itself causes and
        // no messages from the start-up.
        _toasts = DataFixture.Listen(MessageID.UI_GAME_SHOW_HINT);
        _clockMessages = DataFixture.Listen(MessageID.UPDATE_GAMETIME);
        return host;
    }

    private static PlayerData Data => PlayerData.Instance;

    /// <summary>
    /// Expected toasts are looked up by id in the game's own text table, so rewording a text does
    /// not break the tests, but changing an id does.
    /// </summary>
    private static string Text(uint id) => CommonFunction.GetConstString(id, Concentric.Game.Core.UI.EAppLanguage.Chinese);

    /// <summary>
    /// The first argument of each hint message is its text. The list is built anew on each read, so
    /// it always reflects the messages received so far.
    /// </summary>
    private List<string> Toasts => _toasts.Select(t => (string)t[0]).ToList();

    /// <summary>
    /// The stored form is the date of the last claim, an underscore and the day to claim next, not
    /// the day just claimed: after day 1 the text ends in `_2`.
    /// </summary>
    private static void StoreSignIn(DateTime claimed, int next) =>
        Preferences.SetString(PlayerData.DailyRewardKey, StoredDate.ToText(claimed) + "_" + next.ToString(CultureInfo.InvariantCulture));

    // ================= sign-in =================

    [Fact]
    public void SignIn_OneClaimADay_ThroughTheCalendarWithASkippedDayAndTheWrap()
    {
        var events = 0;
        Data.ChangeDailyRewardEvent += () => events++;
        // (days after the first, hour, doubled, day claimed, coins, bombs, refreshes, revives) after the claim
        var script = new (int Days, int Hour, int Double, int Day, int Gold, int Bombs, int Refresh, int Revive)[]
        {
            (0, 10, 1, 1, 300, 3, 3, 5),
            (1, 0, 1, 2, 300, 4, 3, 5),
            (3, 9, 2, 3, 700, 4, 3, 5),    // a skipped day: the calendar goes on where it stopped
            (4, 23, 1, 4, 700, 4, 5, 5),
            (5, 8, 1, 5, 700, 4, 5, 6),
            (6, 8, 1, 6, 1200, 6, 5, 6),   // the last row: the next claim is day 1 again
            (7, 8, 1, 1, 1300, 6, 5, 6),
        };
        // The expected numbers are running totals, so a wrong grant on one day also fails every
        // later row. The steps depend on each other and must stay in date order.
        foreach (var step in script)
        {
            // The second step is at midnight, only 14 hours after the first claim at 10:00. It
            // passes because a new date is enough; a rule of 24 hours would refuse it.
            _now = Day0.Date.AddDays(step.Days).AddHours(step.Hour);
            Assert.True(Data.CanGetSign(), $"day {step.Days}");
            Assert.Equal(step.Day, Data.GetSignDayIdx());
            Assert.NotNull(Data.ReceiveAward(step.Double));
            // The player starts with 200 coins and 3 bombs, so day 1 gives 200 + 100 = 300. Day 3
            // is doubled: 300 + 2 × 200 = 700.
            Assert.Equal((step.Gold, step.Bombs, step.Refresh, step.Revive), (Data.GoldNum, Data.BombNum, Data.RefreshNum, Data.ReviveItemCount));
            Assert.False(Data.CanGetSign());
            // The last minute of the claim's own date must still refuse, however many hours have
            // gone by since the claim.
            _now = _now.Date.AddHours(23).AddMinutes(59);
            Assert.False(Data.CanGetSign());
        }
        Assert.Equal(script.Length, events);
        // The seventh claim was day 1 of the second round, so the store names day 2 as next, with
        // the moment of that claim and not of the later 23:59 check.
        Assert.Equal(StoredDate.ToText(Day0.Date.AddDays(7).AddHours(8)) + "_2", Preferences.GetString(PlayerData.DailyRewardKey));
        // The host records each call made to it. Of the custom events only the reward names are
        // kept, and they show the calendar day and whether the claim was doubled.
        var rewards = GameTestScene.Host.Calls.Where(c => c.Method == "CustomEvent").Select(c => (string)c.Args[0]!)
            .Where(e => e.StartsWith("Reward_", StringComparison.Ordinal));
        Assert.Equal(["Reward_Sign_1", "Reward_Sign_2", "Reward_SignDouble_3", "Reward_Sign_4", "Reward_Sign_5", "Reward_Sign_6", "Reward_Sign_1"], rewards);
    }

    [Fact]
    public void SignIn_AClaimTheDayAllowsNoneReturnsNullGrantsNothingAndLogs()
    {
        using var log = new LogCapture();
        Assert.NotNull(Data.ReceiveAward(1));
        // Kept as a whole so that the refused claim can be shown to change neither the date nor
        // the next day.
        var stored = Preferences.GetString(PlayerData.DailyRewardKey);
        Assert.Equal(StoredDate.ToText(Day0) + "_2", stored);
        Assert.Null(Data.ReceiveAward(2));
        // 300 is the starting 200 plus the first claim's 100; the refused doubled claim would have
        // added bombs or coins on top.
        Assert.Equal(300, Data.GoldNum);
        Assert.Equal(stored, Preferences.GetString(PlayerData.DailyRewardKey));
        Assert.Contains("领取失败", log.Errors());
    }

    /// <summary>
    /// The year cases rule out a comparison by day of the year alone: 31 December to 1 January
    /// falls from 365 to 1 although a day has passed, and the same day a year back looks like
    /// today. A claim dated later than now blocks the sign-in, while an unreadable date does not.
    /// The date and the day are read separately, so `yesterday_4` still yields day 4.
    /// </summary>
    public static TheoryData<string, string, DateTime, bool, int> StoredSignIns => new()
    {
        // case, stored text ("" none), now, can claim, next day
        { "never claimed", "", Day0, true, 1 },
        { "claimed today", Stored(Day0.AddHours(-2), 3), Day0, false, 3 },
        { "claimed yesterday", Stored(Day0.AddDays(-1), 3), Day0, true, 3 },
        { "31 December, asked on 1 January", Stored(new DateTime(2025, 12, 31, 22, 0, 0), 4), new DateTime(2026, 1, 1, 0, 5, 0), true, 4 },
        { "a year back on the same day of the year", Stored(Day0.AddYears(-1), 2), Day0, true, 2 },
        { "last claim in a later year than now", Stored(Day0.AddYears(1).AddDays(-30), 2), Day0, false, 2 },
        { "last claim tomorrow (clock set back)", Stored(Day0.AddDays(1), 2), Day0, false, 2 },
        { "a day past a shorter calendar reads as day 1", Stored(Day0.AddDays(-1), 7), Day0, true, 1 },
        { "an unreadable day reads as day 1", StoredDate.ToText(Day0.AddDays(-1)) + "_x", Day0, true, 1 },
        { "an unreadable date counts as never claimed", "yesterday_4", Day0, true, 4 },
    };

    /// <summary>
    /// Only builds the text, because theory data is made before the test instance exists; the test
    /// body writes it to the store that the constructor booted on.
    /// </summary>
    private static string Stored(DateTime claimed, int next) => StoredDate.ToText(claimed) + "_" + next;

    [Theory]
    [MemberData(nameof(StoredSignIns))]
    public void SignIn_ReadsTheStoredClaimByWholeDates(string @case, string stored, DateTime now, bool canClaim, int next)
    {
        // An empty text stands for a key that was never written, so nothing is stored rather than
        // an empty string.
        if (stored.Length > 0) Preferences.SetString(PlayerData.DailyRewardKey, stored);
        _now = now;
        // Comparing the pairs inside `Assert.True` lets the failure carry the name of the case,
        // which `Assert.Equal` would not print.
        Assert.True((canClaim, next) == (Data.CanGetSign(), Data.GetSignDayIdx()), @case);
    }

    [Fact]
    public void SignIn_ASeventhRowLengthensTheCalendarInsteadOfLockingIt()
    {
        // The table is rebuilt from the six real rows plus one, then put in place of the game's.
        // The claims after that take their length from it.
        var days = new SignDataConfig();
        foreach (var d in ConfigManager.Instance.SignData!.GetDataList()) days.AddData(d);
        // Item key 1 stands for coins, as the 700 added to `GoldNum` below shows.
        days.AddData(new SignData { ID = 7, AllItem = new() { [1] = 700 }, Icon = "jinb_2" });
        ConfigManager.Instance.SignData = days;

        // Day 6 is the last row of the real table and would wrap to 1. With seven rows the claim
        // must store 7 instead, and only the claim of day 7 wraps.
        StoreSignIn(Day0.AddDays(-1), 6);
        Assert.NotNull(Data.ReceiveAward(1));
        Assert.EndsWith("_7", Preferences.GetString(PlayerData.DailyRewardKey));
        _now = Day0.AddDays(1);
        Assert.True(Data.CanGetSign());
        Assert.Equal(7, Data.GetSignDayIdx());
        // Read after the day 6 claim, so the difference checked below is the seventh row's reward
        // alone.
        var gold = Data.GoldNum;
        Assert.NotNull(Data.ReceiveAward(1));
        Assert.Equal(gold + 700, Data.GoldNum);
        Assert.EndsWith("_1", Preferences.GetString(PlayerData.DailyRewardKey));
    }

    // ================= next-day gift =================

    public static TheoryData<string, DateTime, DateTime, double> NextDayCases => new()
    {
        // case, first start, now, seconds still to wait
        { "23:00:00.5 on the first day", Day0, Day0.Date.AddHours(23).AddMilliseconds(500), 3599.5 },
        { "the first second of the first day", Day0.Date, Day0.Date, 86400 },
        { "just after midnight", Day0, Day0.Date.AddDays(1).AddSeconds(1), 0 },
        { "a week later", Day0, Day0.AddDays(7), 0 },
        { "a year later on the same day of the year", Day0, Day0.AddYears(1), 0 },
        { "the clock set back a day", Day0, Day0.AddDays(-1), 38 * 3600 },
    };

    /// <summary>
    /// The wait ends at the midnight that follows the date of the first start and stops at zero
    /// from then on. It is not capped at a day: with the clock set back to 9 March 10:00, the
    /// midnight that begins 11 March is 14 + 24 = 38 hours away.
    /// </summary>
    [Theory]
    [MemberData(nameof(NextDayCases))]
    public void NextDayGift_CountsDownToTheMidnightAfterTheFirstStart(string @case, DateTime firstStart, DateTime now, double seconds)
    {
        // Takes the place of the first-start date that the boot in the constructor has already
        // stored.
        Preferences.SetString(PlayerData.NextDayGiftTimeKey, StoredDate.ToText(firstStart));
        _now = now;
        // The wait keeps fractions of a second, 3599.5 in the first case, so it is compared within
        // a tolerance.
        Assert.True(Math.Abs(seconds - Data.GetNextDayGiftNeedSeconds()) < 1e-6, $"{@case}: {Data.GetNextDayGiftNeedSeconds()}");
    }

    [Fact]
    public void NextDayGift_FirstStartIsStoredOnce_TakingItIsStoredAndTold()
    {
        Assert.Equal(Day0, Data.GetNextDayGiftTime());
        _now = Day0.AddDays(2);
        // A second call two days later must leave the stored date alone; if it overwrote it, each
        // start of the game would push the gift back by a day.
        Data.SetNextDayGiftTime();
        Assert.Equal(Day0, Data.GetNextDayGiftTime());

        var told = 0;
        PlayerData.eventUpdateNextDayState += () => told++;
        Assert.True(Data.HasNextDayGift());
        Data.GetNextDayGift();
        Assert.False(Data.HasNextDayGift());
        // The claim leaves a stored flag of 1 and raises its event once. `HasNextDayGift` above
        // turned false without any change of the clock.
        Assert.Equal((1, 1), (Preferences.GetInt(PlayerData.NextDayGiftGetKey), told));
    }

    // ================= online gift =================

    [Fact]
    public void OnlineGift_CountsTheTicksThenClaimsOnceAndStartsTheNextGift()
    {
        Assert.Equal((0, 60), (Data.idx_OnlineGift, Data.GetNeedOnlineGiftTime()));
        // Each call counts one second, so 59 calls leave 60 - 59 = 1 second and the gift is still
        // refused.
        for (var i = 0; i < 59; i++) Data.UpdateGameTime();
        Assert.Equal(1, Data.GetNeedOnlineGiftTime());
        Assert.False(Data.IsCanGetOnlineGift());
        Assert.False(Data.GetOnlineGift(1));
        // Comparing the whole list also shows that the 59 ticks and the readiness checks raised no
        // toast of their own.
        Assert.Equal([Text(65)], Toasts);

        Data.UpdateGameTime();
        Assert.Equal(0, Data.GetNeedOnlineGiftTime());
        Assert.Equal(60, Preferences.GetInt(PlayerData.OnlineGiftTimeKey));
        // Two hours pass on the clock without a tick. The claim must stamp this later moment into
        // the store, as checked below, and the gift count must not be affected.
        _now = Day0.AddHours(2);
        // Emptied so that the message found after the claim cannot be one sent by the ticks.
        _clockMessages.Clear();
        Assert.True(Data.GetOnlineGift(2));
        // The first gift is 20 coins, doubled to 40, on top of the starting 200.
        Assert.Equal(240, Data.GoldNum);
        Assert.Equal(Text(64), Toasts[^1]);
        // The next gift's wait starts from zero and needs its full 180 seconds; the 60 already
        // counted are not carried over.
        Assert.Equal((1, 0, 180), (Data.idx_OnlineGift, Data.OnlineGiftTime, Data.GetNeedOnlineGiftTime()));
        Assert.Equal((1, 0), (Preferences.GetInt(PlayerData.OnlineGiftIdxKey), Preferences.GetInt(PlayerData.OnlineGiftTimeKey)));
        Assert.Equal(StoredDate.ToText(_now), Preferences.GetString(PlayerData.GameOnlineTimeKey));
        Assert.NotEmpty(_clockMessages);

        Assert.False(Data.GetOnlineGift(1));
        Assert.Equal(240, Data.GoldNum);
    }

    [Fact]
    public void OnlineGift_TheLastGiftOfTheDayLeavesNoneUntilTheNextDay()
    {
        var last = Data.MaxIdxOnlineGift;
        Assert.Equal(ConfigManager.Instance.OnlineGiftData!.Count - 1, last);
        // Index and count are set directly to reach the last gift without ticking through the day.
        // 5000 is above the longest wait of 2700 seconds, so the gift is ready.
        Data.idx_OnlineGift = last;
        Data.OnlineGiftTime = 5000;
        Assert.True(Data.GetOnlineGift(1));
        // -1 means that no gift is left today, which callers must tell apart from 0, a gift that
        // is ready to take.
        Assert.Equal((-1, false), (Data.GetNeedOnlineGiftTime(), Data.CanGetOnlineGift()));
        Assert.Null(Data.OnlineGiftRow);
        Assert.False(Data.GetOnlineGift(1));
        Assert.Equal(Text(65), Toasts[^1]);
        // Once the gifts are used up the ticks no longer count, so the next day cannot start with
        // time saved up.
        for (var i = 0; i < 10; i++) Data.UpdateGameTime();
        Assert.Equal(0, Data.OnlineGiftTime);

        _now = Day0.AddDays(1);
        Data.UpdateGameTime();
        // The first tick on the new date both resets the gifts and counts itself, hence 1 second
        // counted and 59 left, not 0 and 60.
        Assert.Equal((0, 1, 59), (Data.idx_OnlineGift, Data.OnlineGiftTime, Data.GetNeedOnlineGiftTime()));
    }

    public static TheoryData<string, DateTime, bool> StoredOnlineDays => new()
    {
        // case, stored date of the last reset or claim, the day's gifts start again
        { "earlier today", Day0.AddHours(-3), false },
        { "yesterday", Day0.AddDays(-1), true },
        { "a year back on the same day of the year", Day0.AddYears(-1), true },
        { "the last day of the year before", new DateTime(2025, 12, 31, 23, 59, 0), true },
    };

    [Theory]
    [MemberData(nameof(StoredOnlineDays))]
    public void OnlineGift_ANewCalendarDateStartsTheGiftsAgain(string @case, DateTime stored, bool reset)
    {
        // A second boot is needed because the values must be in the store before the game starts;
        // the constructor's boot began on an empty one.
        _host = Boot(store =>
        {
            store.SetText(PlayerData.GameOnlineTimeKey, StoredDate.ToText(stored));
            store.SetInt(PlayerData.OnlineGiftIdxKey, 3);
            store.SetInt(PlayerData.OnlineGiftTimeKey, 100);
        });
        Data.UpdateGameTime();
        // One tick is counted in both outcomes: 0 + 1 after a reset, 100 + 1 without.
        var expected = reset ? (0, 1) : (3, 101);
        Assert.True(expected == (Data.idx_OnlineGift, Data.OnlineGiftTime), $"{@case}: {(Data.idx_OnlineGift, Data.OnlineGiftTime)}");
        // True although the wait has barely begun: this says that a gift is left today, not that
        // it can be claimed now.
        Assert.True(Data.CanGetOnlineGift(), @case);
    }

    [Fact]
    public void OnlineGift_AClockSetBackFreezesTheCountAndLogsEveryTick()
    {
        // Opened before the second boot, so it also hears the start-up. Exactly three lines in the
        // end means one for each tick and none from the boot.
        using var log = new LogCapture();
        _host = Boot(store =>
        {
            store.SetText(PlayerData.GameOnlineTimeKey, StoredDate.ToText(Day0.AddDays(1)));
            store.SetInt(PlayerData.OnlineGiftIdxKey, 2);
            store.SetInt(PlayerData.OnlineGiftTimeKey, 50);
        });
        for (var i = 0; i < 3; i++) Data.UpdateGameTime();
        Assert.Equal((2, 50), (Data.idx_OnlineGift, Data.OnlineGiftTime));
        Assert.Equal(3, log.Errors().Count(e => e == "时间有问题"));
        // The frozen count still gives a wait: the third gift needs 300 seconds and 50 are
        // counted.
        Assert.Equal(250, Data.GetNeedOnlineGiftTime());

        // When the clock reaches the stored date the count goes on from 50. The dates are now
        // equal, so the gifts are not reset.
        _now = Day0.AddDays(1).AddHours(1);
        Data.UpdateGameTime();
        Assert.Equal((2, 51), (Data.idx_OnlineGift, Data.OnlineGiftTime));
    }

    [Fact]
    public void OnlineGift_ThroughTheGamesOwnOneSecondTimer()
    {
        Assert.Equal(60, Data.GetNeedOnlineGiftTime());
        // The extra half second keeps the tenth tick clear of rounding in the frame steps without
        // reaching the eleventh. `_now` stands still meanwhile, so the count comes from the game's
        // timer alone.
        _host.Run(10.5f);
        Assert.Equal(50, Data.GetNeedOnlineGiftTime());
        Assert.Equal(10, Preferences.GetInt(PlayerData.OnlineGiftTimeKey));
    }

    // ================= the coins of the store's video =================

    [Fact]
    public void AdCoins_FourVideosADay_PayAndWaitByStep_ThenTheNextDayStartsAgain()
    {
        Assert.Equal((0, 0, 40), (Data.idx_AdCount, Data.GetCoinAdNeedTime, Data.GetCurCoinAdNum()));
        var paid = new List<(int Coins, int Wait, int Next)>();
        // The tuple is evaluated from left to right: the gift is paid first, then the wait it set
        // and the coins now on offer are read.
        for (var i = 0; i < 5; i++) paid.Add((Data.GetAdGift(), Data.GetCoinAdNeedTime, Data.GetCurCoinAdNum()));
        // The payment moves the step on until the last one, which then repeats: the fifth call
        // pays 120 and waits 60 like the fourth. No tick passes between the calls, so `GetAdGift`
        // pays whatever wait is left, and keeping to the wait is up to its caller.
        Assert.Equal([(40, 15, 80), (80, 30, 120), (120, 60, 120), (120, 60, 120), (120, 60, 120)], paid);
        Assert.Equal((3, 60), (Preferences.GetInt(PlayerData.AdCountKey), Preferences.GetInt(PlayerData.CoinAdNeedTimeKey)));

        _now = Day0.AddDays(1).Date.AddHours(7);
        // Asking is enough to start the new day; neither a tick nor a payment is needed before the
        // step and the wait read as fresh.
        Assert.Equal((40, 0), (Data.GetCurCoinAdNum(), Data.GetCoinAdNeedTime));
        Assert.Equal((40, 15), (Data.GetAdGift(), Data.GetCoinAdNeedTime));
    }

    [Fact]
    public void AdCoins_TheWaitCountsDownAndStops_AndMidnightEndsIt()
    {
        Data.GetAdGift();
        Data.GetAdGift();
        // The second gift set the wait to 30, replacing the 15 of the first and not adding to it,
        // so 29 ticks leave 1.
        for (var i = 0; i < 29; i++) Data.UpdateNeedTime();
        Assert.Equal((1, 1), (Data.GetCoinAdNeedTime, Preferences.GetInt(PlayerData.CoinAdNeedTimeKey)));
        Data.UpdateNeedTime();
        // One tick more than the wait holds, to show that it stops at zero.
        Data.UpdateNeedTime();
        Assert.Equal(0, Data.GetCoinAdNeedTime);

        Data.GetAdGift();
        _now = Day0.Date.AddHours(23).AddMinutes(59).AddSeconds(59);
        Data.UpdateNeedTime();
        // One second before midnight the tick is an ordinary one, 60 - 1 = 59. Two seconds later
        // on the clock, a single tick drops the other 59 and the step with them.
        Assert.Equal((3, 59), (Data.idx_AdCount, Data.GetCoinAdNeedTime));
        _now = Day0.Date.AddDays(1).AddSeconds(1);
        Data.UpdateNeedTime();
        Assert.Equal((0, 0, 40), (Data.idx_AdCount, Data.GetCoinAdNeedTime, Data.GetCurCoinAdNum()));
    }

    /// <summary>
    /// Only an earlier date starts the steps again; a stored date in the future keeps both step and
    /// wait. A step beyond the table reads as the last, so 9 becomes 3.
    /// </summary>
    public static TheoryData<string, DateTime, int, int, int, int> StoredAdSteps => new()
    {
        // case, stored date, stored step, stored wait, step read, wait read
        { "today", Day0.AddHours(-1), 2, 20, 2, 20 },
        { "yesterday", Day0.AddDays(-1), 2, 20, 0, 0 },
        { "a year back on the same day of the year", Day0.AddYears(-1), 3, 60, 0, 0 },
        { "tomorrow (clock set back)", Day0.AddDays(1), 2, 20, 2, 20 },
        { "a step past the last", Day0, 9, 60, 3, 60 },
    };

    [Theory]
    [MemberData(nameof(StoredAdSteps))]
    public void AdCoins_ReadTheStoredStepOnce(string @case, DateTime stored, int step, int wait, int stepRead, int waitRead)
    {
        // The game is already running here, so the three values count only because step and wait
        // look in the store when they are asked for. All three must be written before the first
        // read below.
        Preferences.SetString(PlayerData.AdTimeKey, StoredDate.ToText(stored));
        Preferences.SetInt(PlayerData.AdCountKey, step);
        Preferences.SetInt(PlayerData.CoinAdNeedTimeKey, wait);
        Assert.True((stepRead, waitRead) == (Data.idx_AdCount, Data.GetCoinAdNeedTime), @case);
    }

    // ================= share, rate, counters =================

    [Fact]
    public void Share_OneRewardADay_AndNoneWhileTheClockStandsBeforeTheLastShare()
    {
        var told = 0;
        PlayerData.eventUpdateShareCount += () => told++;
        Assert.True(Data.CanGetShareGift());
        Assert.True(Data.GetShareGift());
        Assert.False(Data.CanGetShareGift());
        Assert.False(Data.GetShareGift());
        Assert.Equal(1, told);

        // Moving the clock to a day before the last share gives no new reward and leaves the
        // stored count at 1, so a share cannot be repeated by setting the date back and forth.
        _now = Day0.AddDays(-1);
        Assert.False(Data.CanGetShareGift());
        Assert.Equal(1, Preferences.GetInt(PlayerData.ShareCountKey));
        _now = Day0.AddHours(5);
        Assert.False(Data.CanGetShareGift());
        _now = Day0.AddDays(1);
        Assert.True(Data.GetShareGift());
        Assert.Equal(2, told);
    }

    [Fact]
    public void Rate_OnOfferOnlyWhileTheHostOffersTheStorePageAndThePlayerHasNotGone()
    {
        var market = false;
        // The delegate reads the local variable at each call, so changing `market` later changes
        // the host's answer without setting it up again.
        PlayerData.ShowMarket = () => market;
        var told = 0;
        PlayerData.eventUpdateRate += () => told++;
        Assert.False(Data.GetGotoMarket());
        market = true;
        Assert.True(Data.GetGotoMarket());
        Data.SetGotoMarket();
        // The host still offers the page here; it is the stored visit alone that ends the offer.
        Assert.Equal((false, 1, 1), (Data.GetGotoMarket(), told, Preferences.GetInt(PlayerData.GotoMarketKey)));
    }

    [Fact]
    public void Counters_CountStartsPackOpeningsAndLegacyGameOvers()
    {
        Assert.Equal(1, Data.GetAppOpen());
        Data.SetAppOpen();
        Data.SetClickPackTime("Sign");
        Data.SetClickPackTime("Sign");
        Data.SetClickPackTime("Online");
        Data.SetGameOverCount();
        // Openings are counted for each name separately, and a name never counted reads 0. The
        // start count was already 1 before the call made here.
        Assert.Equal((2, 2, 1, 0, 1), (Data.GetAppOpen(), Data.GetClickPackTime("Sign"), Data.GetClickPackTime("Online"),
            Data.GetClickPackTime("Share"), Data.GetGameOverCount()));
        Assert.Equal(2, Preferences.GetInt("key_clickPackTime_Sign"));
    }
}
