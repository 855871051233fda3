/*
 * Checks the achievement manager from reported events through to stored progress, completions,
 * coin rewards and milestone rewards. AchieveFixture boots the game on a memory store, with the
 * real tables or rows given by the test, and replaces the manager when tables are given. Tests
 * then call TriggerEnter and the claim methods on that shared manager, and compare its counts and
 * lists with the store, the announced ids and the recorded screens. A second fixture on the same
 * store plays the part of a restart. The crash tests do the same with a real process and a folder
 * on disk.
 */
using Concentric.Engine.Storage;
using Concentric.Game.Core;
using Concentric.Game.Core.Config;
using Concentric.Game.Data;
using Concentric.Game.Data.Achievement;
using static Concentric.Game.Tests.Data.AchieveFixture;

namespace Concentric.Game.Tests.Data;

/// <summary>The statistics, the completion scan, the stored keys and the two rewards of the achievements.</summary>
public class AchieveManagerTests : GameDataTest
{
    /// <summary>
    /// Where one event completes several achievements, the higher id is announced first: the Combo
    /// value 5 gives 102, then 101. ClassicScore reaches its two with separate events, 600 and
    /// 2500, so they come in rising order, and the later 2400 leaves the progress at 2500.
    /// </summary>
    public static readonly TheoryData<EAchievementType, int[], int, uint[]> Feeds = new()
    {
        // statistic, the events (a count of events for the counting types, the reported values for the others),
        // the progress after them, the achievements of the real table announced, in order
        { EAchievementType.Combo, [2, 5, 3], 5, [102, 101] },
        { EAchievementType.ClassicScore, [600, 2500, 2400], 2500, [601, 602] },
        { EAchievementType.DiamondScore, [5000], 5000, [703, 702, 701] },
        { EAchievementType.OneRingScore, [499], 499, [] },
        { EAchievementType.DoubleBreakCount, [20], 20, [201, 202] },
        { EAchievementType.TripleBreakCount, [1], 1, [301] },
        { EAchievementType.QuadraBreakCount, [10], 10, [401, 402] },
        { EAchievementType.SituBreakCount, [9], 9, [] },
        { EAchievementType.RecoverCount, [1], 1, [1001] },
        { EAchievementType.UseItemCount, [50], 50, [1101, 1102] },
    };

    /// <summary>
    /// The types whose progress is the highest value reported so far; the other types in Feeds add
    /// one for each event.
    /// </summary>
    private static readonly EAchievementType[] Raised =
        [EAchievementType.Combo, EAchievementType.ClassicScore, EAchievementType.DiamondScore, EAchievementType.OneRingScore];

    private static void Feed(EAchievementType type, int[] events)
    {
        // For a counting type the array holds one number, how many times to raise the event: [20]
        // means twenty calls without a value.
        if (Raised.Contains(type))
            foreach (var value in events) Manager.TriggerEnter(type, value);
        else
            for (var i = 0; i < events[0]; i++) Manager.TriggerEnter(type);
    }

    [Theory]
    [MemberData(nameof(Feeds))]
    public void EachStatistic_AddsOrRaisesByItsType_CompletesWhatItReaches_AndStoresAtOnce(
        EAchievementType type, int[] events, int progress, uint[] announced)
    {
        var fixture = new AchieveFixture();

        Feed(type, events);

        Assert.Equal(progress, Manager.GetAchieveProgress((int)type + 1000));
        // Read from the store with no save call in between, which shows that the event itself
        // writes the progress.
        Assert.Equal(progress, fixture.Store.GetInt(ProgressKey(type)));
        Assert.Equal(announced, fixture.Announced);
        Assert.Equal(announced.Length, Manager.CompletedCount);
        foreach (var id in announced)
        {
            Assert.Equal(EAchievementState.Completed, State(id));
            Assert.Equal(1, fixture.Store.GetInt(StateKey(id)));
        }
        // Every achievement's state is written by every event.
        Assert.All(ConfigManager.Instance.AchievementData!.GetDataList(), row => Assert.True(fixture.Store.HasKey(StateKey(row.ID))));
        // One toast screen takes every completion; opening it again only brings it to the front.
        Assert.Equal(announced.Length == 0 ? 0 : 1, fixture.Tip.Shows);
    }

    /// <summary>
    /// No row of the real table uses these types, so the manager has no progress entry to add to.
    /// Each call logs one error, and the missing key shows that no progress was stored.
    /// </summary>
    [Theory]
    [InlineData(EAchievementType.SignDay)]
    [InlineData(EAchievementType.WatchADCount)]
    public void StatisticsNoAchievementWatches_LogAndChangeNothing(EAchievementType type)
    {
        var fixture = new AchieveFixture();
        using var log = new LogCapture();

        Manager.TriggerEnter(type);
        Manager.TriggerEnter(type);

        Assert.Equal(Enumerable.Repeat($"AddAchieveProgress ERROR : {(int)type + 1000}", 2), log.Errors());
        Assert.False(fixture.Store.HasKey(ProgressKey(type)));
        Assert.Equal(0, Manager.CompletedCount);
    }

    [Fact]
    public void ARaiseOfAStatisticNoAchievementWatches_LogsAndChangesNothing()
    {
        // The table holds only DoubleBreakCount, so a Combo value finds no entry. Raising a value
        // logs a different text from adding to a count, and the event after it shows that the
        // manager still works.
        var fixture = new AchieveFixture(rows: [Row(1, EAchievementType.DoubleBreakCount, 2)], milestones: [Milestone(1, 1)]);
        using var log = new LogCapture();

        Manager.TriggerEnter(EAchievementType.Combo, 9);
        Manager.TriggerEnter(EAchievementType.DoubleBreakCount);

        Assert.Equal(["SetAchieveProgress ERROR : 1001"], log.Errors());
        Assert.False(fixture.Store.HasKey(ProgressKey(EAchievementType.Combo)));
        Assert.Equal(1, Manager.GetAchieveProgress(1002));
    }

    [Fact]
    public void AStoredProgressPastItsTarget_CompletesOnlyAtTheFirstEventOfItsOwnType()
    {
        var store = new MemoryPreferenceStore();
        // 60 is past the targets of 1101 and 1102, yet loading completes nothing, and an event of
        // another type leaves them alone. The first UseItemCount event makes it 61 and completes
        // both, while 1103 stays open.
        store.SetInt(ProgressKey(EAchievementType.UseItemCount), 60);
        var fixture = new AchieveFixture(store);

        Assert.Equal((0, 0), (Manager.CompletedCount, Manager.CanGetRewardCount));
        Manager.TriggerEnter(EAchievementType.RecoverCount);
        Assert.Equal([1001u], fixture.Announced);

        Manager.TriggerEnter(EAchievementType.UseItemCount);

        Assert.Equal([1001u, 1102, 1101], fixture.Announced);
        Assert.Equal(61, Manager.GetAchieveProgress(1011));
        Assert.Equal(EAchievementState.Uncompleted, State(1103));
    }

    /// <summary>
    /// Only a stored 2 or a missing key leaves an achievement uncompleted. Any other value listed
    /// here puts it in the completed list, even 0, which is kept as read; only 1 has coins waiting.
    /// </summary>
    public static readonly TheoryData<int?, EAchievementState, bool, int> StoredStates = new()
    {
        // stored state (null: none), state at start, in the completed list, claimable count
        { null, EAchievementState.Uncompleted, false, 0 },
        { 2, EAchievementState.Uncompleted, false, 0 },
        { 1, EAchievementState.Completed, true, 1 },
        { 3, EAchievementState.GotReward, true, 0 },
        { 0, (EAchievementState)0, true, 0 },
    };

    [Theory]
    [MemberData(nameof(StoredStates))]
    public void TheStartReadsEachStoredState(int? stored, EAchievementState state, bool completed, int claimable)
    {
        var store = new MemoryPreferenceStore();
        if (stored is { } value) store.SetInt(StateKey(2), value);
        // Achievement 1 stays uncompleted, so at most one of the two is completed and the
        // milestone at two is never reached. The claimable count therefore reflects achievement 2
        // alone.
        new AchieveFixture(store, rows: [Row(1, EAchievementType.Combo, 3), Row(2, EAchievementType.Combo, 5)], milestones: [Milestone(1, 2)]);

        Assert.Equal(state, State(2));
        Assert.Equal(completed, Manager.CompletedList.Contains(Info(2)));
        Assert.Equal(!completed, Manager.UncompletedList.Contains(Info(2)));
        Assert.Equal(claimable, Manager.CanGetRewardCount);
        Assert.Equal([1u, 2], Manager.AchieveList.Select(i => i.ID));
    }

    [Fact]
    public void AfterARestart_ProgressStatesClaimsAndCountsAreAsTheyWere()
    {
        var store = new MemoryPreferenceStore();
        var rows = new[] { Row(1, EAchievementType.Combo, 3, gold: 40), Row(2, EAchievementType.Combo, 6), Row(3, EAchievementType.RecoverCount, 1) };
        var milestones = new[] { Milestone(1, 1, reward: 2), Milestone(2, 2) };
        new AchieveFixture(store, rows, milestones);
        // A combo of 4 completes achievement 1, whose target is 3, but not 2, which needs 6. With
        // achievement 3 completed by the next event the count is two, so both milestones are
        // reached and one of each kind of reward is claimed.
        Manager.TriggerEnter(EAchievementType.Combo, 4);
        Manager.TriggerEnter(EAchievementType.RecoverCount);
        Manager.GetAchieveReward(Info(1), null);
        Manager.GetAchieveCountReward(milestones[0]);
        var before = (Manager.CanGetRewardCount, Manager.CompletedCount, PlayerData.Instance.GoldNum, PlayerData.Instance.CanUseItemCount);

        // Booting again on the same store acts as a restart: whatever matches afterwards must have
        // been read from the stored keys.
        var again = new AchieveFixture(store, rows, milestones);

        Assert.Equal(before, (Manager.CanGetRewardCount, Manager.CompletedCount, PlayerData.Instance.GoldNum, PlayerData.Instance.CanUseItemCount));
        Assert.Equal((EAchievementState.GotReward, EAchievementState.Uncompleted, EAchievementState.Completed), (State(1), State(2), State(3)));
        Assert.Equal((4, 1), (Manager.GetAchieveProgress(1001), Manager.GetAchieveProgress(1010)));
        Assert.True(Manager.IsGotAchieveCountReward(1));
        Assert.False(Manager.IsGotAchieveCountReward(2));
        // The claimable count: achievement 3's coins and milestone 2.
        Assert.Equal(2, Manager.CanGetRewardCount);
        Assert.Equal((3, 2, 1), (store.GetInt(StateKey(1)), store.GetInt(StateKey(2)), store.GetInt(StateKey(3))));
        Assert.Equal((4, 1), (store.GetInt(ProgressKey(EAchievementType.Combo)), store.GetInt(ProgressKey(EAchievementType.RecoverCount))));
        Assert.Equal(1, store.GetInt(string.Format(AchieveManager.CountRewardKey, 1)));
        // Loading completed achievements must not show their toasts a second time.
        Assert.Empty(again.Announced);
    }

    [Fact]
    public void TakingTheCoins_PaysACompletedAchievementOnce_StoresItsStateAndLowersTheCount()
    {
        // The milestone needs five completions and there are only two rows, so it never adds to
        // the claimable count.
        var fixture = new AchieveFixture(rows: [Row(1, EAchievementType.RecoverCount, 1, gold: 150), Row(2, EAchievementType.Combo, 9)], milestones: [Milestone(1, 5)]);
        var notified = DataFixture.Listen(MessageID.ACHIEVE_REWARD_COUNT_NOTIFY);
        Manager.TriggerEnter(EAchievementType.RecoverCount);
        var gold = PlayerData.Instance.GoldNum;
        var callbacks = 0;

        // A claim pays only in the Completed state: achievement 2 is not there yet, and
        // achievement 1 has left it after its first payment. The callback runs only for the claim
        // that pays, so it is counted once in three tries.
        Assert.False(Manager.GetAchieveReward(Info(2), () => callbacks++));
        Assert.True(Manager.GetAchieveReward(Info(1), () => callbacks++));
        Assert.False(Manager.GetAchieveReward(Info(1), () => callbacks++));

        Assert.Equal(gold + 150, PlayerData.Instance.GoldNum);
        Assert.Equal(gold + 150, fixture.Store.GetInt("GoldNum"));
        Assert.Equal(1, callbacks);
        Assert.Equal(EAchievementState.GotReward, State(1));
        Assert.Equal(3, fixture.Store.GetInt(StateKey(1)));
        // Taking the coins lowers the claimable count, but the achievement still counts as
        // completed, so milestones do not lose ground.
        Assert.Equal((0, 1), (Manager.CanGetRewardCount, Manager.CompletedCount));
        Assert.Equal(2, notified.Count); // the completion and the payment
        // A later event's save keeps the paid state.
        Manager.TriggerEnter(EAchievementType.Combo, 2);
        Assert.Equal(3, fixture.Store.GetInt(StateKey(1)));
    }

    [Fact]
    public void AMilestone_PaysOnceWhenReached_OpensTheRewardPopUp_AndTellsTheScreen()
    {
        var milestone = Milestone(7, 2, reward: 3);
        var fixture = new AchieveFixture(rows: [Row(1, EAchievementType.RecoverCount, 1), Row(2, EAchievementType.RecoverCount, 2)], milestones: [milestone]);
        var refreshed = DataFixture.Listen(MessageID.UI_ACHIEVE_REFRESH_PROGRESS_AWARD);
        var allowance = PlayerData.Instance.CanUseItemCount;

        Manager.TriggerEnter(EAchievementType.RecoverCount);
        // One completion of the two needed: the claim is refused without a pop-up, and the
        // claimable count of 1 is the first achievement's coins.
        Manager.GetAchieveCountReward(milestone);
        Assert.Equal((allowance, 0), (PlayerData.Instance.CanUseItemCount, fixture.Award.Shows));
        Assert.Equal(1, Manager.CanGetRewardCount);

        Manager.TriggerEnter(EAchievementType.RecoverCount);
        Assert.Equal(3, Manager.CanGetRewardCount); // two achievements' coins and the milestone
        Manager.GetAchieveCountReward(milestone);
        // The repeated claim must do nothing. The single payment, pop-up, message and analytics
        // event checked below would each be doubled otherwise.
        Manager.GetAchieveCountReward(milestone);

        Assert.Equal(allowance + 3, PlayerData.Instance.CanUseItemCount);
        Assert.Equal(1, fixture.Award.Shows);
        Assert.Equal(3, Assert.IsType<GetAwardInfo>(fixture.Award.ShowArgs[0][0]).Num);
        Assert.Equal(1, fixture.Store.GetInt(string.Format(AchieveManager.CountRewardKey, 7)));
        Assert.True(Manager.IsGotAchieveCountReward(7));
        // The milestone has left the count of 3, and the two achievements' coins are still
        // waiting.
        Assert.Equal(2, Manager.CanGetRewardCount);
        Assert.Single(refreshed);
        Assert.Equal(["Reward_AchieveReward_7"], Events.Where(e => e.StartsWith("Reward_")));
    }

    [Fact]
    public void AStoredClaimOtherThanOne_ReadsAsNotClaimed()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(string.Format(AchieveManager.CountRewardKey, 1), 2);
        // State 3 makes the achievement completed with its coins already paid. The milestone is
        // reached, and the claimable count of 1 can only be the milestone, whose stored 2 is not
        // the 1 that marks a claim.
        store.SetInt(StateKey(1), 3);
        new AchieveFixture(store, rows: [Row(1, EAchievementType.Combo, 3)], milestones: [Milestone(1, 1)]);

        Assert.False(Manager.IsGotAchieveCountReward(1));
        Assert.Equal(1, Manager.CanGetRewardCount);
    }

    [Fact]
    public void TheLastCompletion_RaisesTheAllCompleteStatisticOncePerEvent()
    {
        var fixture = new AchieveFixture(rows: [Row(1, EAchievementType.RecoverCount, 1), Row(2, EAchievementType.Combo, 2)], milestones: [Milestone(1, 1)]);
        using var log = new LogCapture();

        // Completes achievement 2 while 1 is still open, so the all-complete statistic is not
        // raised yet.
        Manager.TriggerEnter(EAchievementType.Combo, 2);
        Assert.Empty(log.Errors());
        Manager.TriggerEnter(EAchievementType.RecoverCount);
        // This table has no row for statistic 1013, so raising it logs an error, which the test
        // uses as the sign that it was raised.
        Assert.Equal(["AddAchieveProgress ERROR : 1013"], log.Errors());
        // This event completes nothing new, but nothing is left uncompleted, so the statistic is
        // raised again.
        Manager.TriggerEnter(EAchievementType.RecoverCount);

        Assert.Equal(["AddAchieveProgress ERROR : 1013", "AddAchieveProgress ERROR : 1013"], log.Errors());
        Assert.Equal([2u, 1], fixture.Announced);
        Assert.Empty(Manager.UncompletedList);
    }

    /// <summary>
    /// Only numbers 1 to 4 have a tint; 0 and the values outside that range, on either side, give
    /// white.
    /// </summary>
    [Theory]
    [InlineData(0, 255, 255, 255)]
    [InlineData(1, 180, 255, 180)]
    [InlineData(2, 182, 208, 255)]
    [InlineData(3, 211, 187, 255)]
    [InlineData(4, 255, 173, 112)]
    [InlineData(5, 255, 255, 255)]
    [InlineData(-1, 255, 255, 255)]
    public void IconColours_ByTheirNumber(int number, byte r, byte g, byte b) =>
        Assert.Equal(Concentric.Engine.Rendering.Color.FromBytes(r, g, b), AchieveManager.GetAchieveIconColor(number));

    [Fact]
    public void TheScreenOrder_PutsCompletedFirstThenById()
    {
        // After the events below, 3 and 7 are completed with coins waiting, 1 is paid and 2 is
        // still open at progress 1 of 9. The first two lead the list, in id order although 7 was
        // completed before 3, and then come 1 and 2.
        new AchieveFixture(rows: [Row(1, EAchievementType.Combo, 1), Row(2, EAchievementType.Combo, 9), Row(3, EAchievementType.RecoverCount, 1),
            Row(7, EAchievementType.UseItemCount, 1)], milestones: [Milestone(1, 4)]);
        Manager.TriggerEnter(EAchievementType.Combo, 1);
        Manager.GetAchieveReward(Info(1), null);
        Manager.TriggerEnter(EAchievementType.UseItemCount);
        Manager.TriggerEnter(EAchievementType.RecoverCount);

        // Sorts the manager's own list in place, so the order is read back from the same property.
        Manager.AchieveList.Sort(AchievementTool.SortAchievement);

        Assert.Equal([3u, 7, 1, 2], Manager.AchieveList.Select(i => i.ID));
    }
}

/// <summary>The game is killed (SIGKILL) right after an achievement completes, and right after its coins are taken.</summary>
public class AchieveCrashTests : GameDataTest
{
    [Theory]
    [InlineData("complete", EAchievementState.Completed, 0)]
    [InlineData("claim", EAchievementState.GotReward, 30)]
    public void KilledRightAfter_TheNextStartFindsTheAchievementAsItWas(string step, EAchievementState state, int coins)
    {
        const int startingCoins = 200;
        using var folder = new TempFolder();
        // The steps run in a separate process, because killing it gives no chance to save on exit:
        // only what was already written to the folder can survive.
        using (var child = KillableChild.Start("Concentric.PlayerDataChild", "achieve", folder.Path, step))
        {
            // The kill has to wait until the step is reported, or it could land before the step is
            // done. A claim run is awaited for two lines, a completion for one.
            var lines = step == "claim" ? 2 : 1;
            Assert.True(child.WaitForLines(lines), "the child never reported its step");
            child.Kill();
        }

        // Opened only after the child is dead, on the folder it wrote to, so the state below comes
        // from disk and not from memory.
        using var reopened = new PreferenceStore(folder.Path);
        DataFixture.Boot(reopened);
        var info = AchieveFixture.Info(1001);
        Assert.Equal(state, info.IsCompleted);
        Assert.Equal(1, info.Progress);
        Assert.Equal(state == EAchievementState.Completed ? 1 : 0, AchieveManager.Instance.CanGetRewardCount);
        // The coins must agree with the state: 200 if only completed, 230 once claimed. A mismatch
        // would mean that one was stored without the other.
        Assert.Equal(startingCoins + coins, PlayerData.Instance.GoldNum);
        // A paid achievement cannot be paid again after the restart.
        Assert.Equal(state == EAchievementState.Completed, AchieveManager.Instance.GetAchieveReward(info, null));
    }
}
