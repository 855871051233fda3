/*
 * Starts a child process that changes player data in a temporary folder, kills it, then opens the
 * same folder in this process and compares what survived. The child reports progress by printing
 * lines, and a printed line is a promise: what it reports must be found in the store. Two tests
 * kill a child after one known set of changes; the third runs parallel lanes of repeated kills
 * through RunLane. The child is always disposed before the store is opened here.
 */
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Storage;
using Concentric.Game.Data;

namespace Concentric.Game.Tests.Data;

/// <summary>
/// The game is killed (SIGKILL, no pause, no quit) while it plays; the next start must open the store and
/// find every change of the player data older than the frame it died in.
/// </summary>
public class PlayerDataCrashTests : GameDataTest
{
    [Fact]
    public void KilledOneFrameAfterChangingCoinsItemsAndABest_TheNextStartFindsEveryChange()
    {
        using var folder = new TempFolder();
        using (var child = KillableChild.Start("Concentric.PlayerDataChild", "once", folder.Path))
        {
            // Killing before this line arrives would prove nothing, since the changes might not
            // have been made yet.
            Assert.True(child.WaitForLines(1), "the child never reported its changes");
            child.Kill();       // idle frames are under way
            Assert.Equal(["changed"], child.Lines);
        }

        using var store = new PreferenceStore(folder.Path);
        // Checked after the store has been opened: a file of this pattern counts as a store that
        // did not open cleanly, in RunLane too.
        Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
        DataFixture.Boot(store);
        var data = PlayerData.Instance;
        Assert.Equal((323, 5, 2, 7, 8), (data.GoldNum, data.BombNum, data.RefreshNum, data.RollBackNum, data.ReviveItemCount));
        Assert.Equal((1, 5), (data.CurrentUsedItemCount, data.CanUseItemCount));
        Assert.Equal((4567, 890, 12), (data.ClassicMaxScore, data.OneMaxScore, data.MaxCombo));
        Assert.Equal(1, data.GetStoreBuyTime("12"));
        Assert.False(data.BuyDoubleState("6"));
    }

    [Fact]
    public void KilledOneFrameAfterClaimingTheRewardPopUps_TheNextStartFindsEveryClaim()
    {
        using var folder = new TempFolder();
        using (var child = KillableChild.Start("Concentric.PlayerDataChild", "rewards", folder.Path))
        {
            Assert.True(child.WaitForLine(TimeSpan.FromSeconds(60)), "the child never reported its claims");
            child.Kill();
            Assert.Equal(["claimed"], child.Lines);
        }

        using var store = new PreferenceStore(folder.Path);
        // The clock is fixed to RewardSession.Now, so the answers about signing in and the
        // next-day gift do not depend on the day the test runs.
        DataFixture.BootAt(() => RewardSession.Now, store);
        var data = PlayerData.Instance;
        Assert.Equal(RewardSession.Expected, (data.GoldNum, data.BombNum, data.RefreshNum));
        Assert.False(data.CanGetSign());
        Assert.Equal(2, data.GetSignDayIdx());
        Assert.False(data.HasNextDayGift());
        Assert.Equal(1, data.idx_OnlineGift);
    }

    [Fact]
    public void HundredKillsAtRandomMoments_NeverBreakTheStoreNorLoseAWrittenFrame()
    {
        // Four lanes of 25 kills make the hundred. Each lane has its own folder and its own seed,
        // 1227 to 1230, so the chosen delays repeat from run to run.
        const int lanes = 4, killsPerLane = 25;
        var failures = new List<string>();
        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
        {
            var failure = RunLane(seed: 1227 + lane, killsPerLane);
            if (failure is not null) lock (failures) failures.Add($"lane {lane}: {failure}");
        });
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>Kills one session after another in one folder; returns the first broken rule, or null.</summary>
    private static string? RunLane(int seed, int kills)
    {
        using var folder = new TempFolder();
        var errors = new List<string>();
        // The log is shared by all lanes, so only errors that name this lane's folder count;
        // otherwise one lane would fail for another's error.
        LogListener listener = (level, _, message) =>
        {
            if (level >= LogLevel.Error && message.Contains(folder.Path, StringComparison.Ordinal)) lock (errors) errors.Add(message);
        };
        Log.AddListener(listener);
        try
        {
            var random = new Random(seed);
            // The step found after the previous kill. The folder is kept between kills, so each
            // session carries on from there.
            var stored = 0;
            var killedAfterWrites = 0;
            for (var kill = 0; kill < kills; kill++)
            {
                // One kill in five counts from process start (runtime start, store open, game boot);
                // the others from the session's first written step, landing among the frames.
                var fromStart = random.Next(5) == 0;
                var delay = TimeSpan.FromMilliseconds(fromStart ? random.Next(0, 400) : random.Next(0, 100));
                int lastPrinted;
                using (var child = KillableChild.Start("Concentric.PlayerDataChild", "session", folder.Path))
                {
                    if (!fromStart && !child.WaitForLines(1))
                        return $"kill {kill}: the session never wrote a step";
                    child.KillAfter(delay);
                    // A child killed before it printed anything must at least have kept what the
                    // earlier sessions left.
                    lastPrinted = child.Lines.Count == 0 ? stored : int.Parse(child.Lines[^1]);
                    if (child.Lines.Count > 0) killedAfterWrites++;
                }

                using var store = new PreferenceStore(folder.Path);
                lock (errors)
                {
                    if (Directory.GetFiles(folder.Path, "*.corrupt-*").Length > 0 || errors.Count > 0)
                        return $"kill {kill}: the store did not open cleanly: {string.Join(" | ", errors)}";
                }
                // Each step adds one coin to the starting 200, so the coins tell the step: 207
                // means step 7, and a missing key means step 0.
                var step = store.GetInt("GoldNum", 200) - 200;
                if (step < lastPrinted)
                    return $"kill {kill} after {delay.TotalMilliseconds} ms: step {lastPrinted} was written but the store holds {step}";
                // A step is written before it is printed, so a kill between the two leaves the
                // store one ahead. After a printed 7 the store may hold 7 or 8, nothing else.
                if (step > lastPrinted + 1)
                    return $"kill {kill}: the store holds step {step}, beyond the step in progress {lastPrinted + 1}";
                var expected = SessionStep.Expected(step);
                // The other keys must belong to the same step as the coins, which catches a frame
                // that was only partly written. The fallbacks are a new player's values, for keys
                // not stored yet.
                var actual = (store.GetInt("GoldNum", 200), store.GetInt("BombNum", 3), store.GetInt("ReviveItemCount", 5),
                    store.GetInt("ClassicMaxScore"), store.GetInt("MaxCombo"), store.GetText(PlayerData.StoreLimitKey));
                if (actual != expected) return $"kill {kill}, step {step}: the store holds {actual}, expected {expected}";
                stored = step;
            }
            // Guards against a run that passes without testing much: with 25 kills, at least 12
            // must come after a printed step.
            return killedAfterWrites < kills / 2 ? $"only {killedAfterWrites} of {kills} kills came after a write" : null;
        }
        finally
        {
            // In a finally block because the loop returns early on a broken rule, and the listener
            // would otherwise outlive the lane.
            Log.RemoveListener(listener);
        }
    }
}
