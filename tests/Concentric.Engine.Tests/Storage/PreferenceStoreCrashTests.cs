using Concentric.Engine.Storage;

namespace Concentric.Engine.Tests.Storage;

/// <summary>
/// The game process is killed (SIGKILL, no clean-up) while it plays; the next start must open the
/// store and find every change older than the frame it died in.
/// </summary>
public class PreferenceStoreCrashTests
{
    [Fact]
    public void KilledOneFrameAfterChanges_TheStoreHoldsEveryChange()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture(folder.Path);
        using (var before = new PreferenceStore(folder.Path))
        {
            before.SetInt("GoldNum", 200);
            before.SetInt("RateUsKey", 1);
            before.SetFloat("LOCAL_KEY_MUSIC", 1f);
        }

        using (var child = KillableChild.Start("Concentric.StoreChild", "once", folder.Path))
        {
            Assert.True(child.WaitForLines(1), "the child never reported its first frame");
            child.Kill();       // idle frames are under way
            Assert.Equal(["changed"], child.Lines);
        }

        using var after = new PreferenceStore(folder.Path);
        Assert.Equal(321, after.GetInt("GoldNum"));
        Assert.Equal(0.25f, after.GetFloat("LOCAL_KEY_MUSIC"));
        Assert.Equal("2026/12/27 12:00:00_3", after.GetText("key_DailyReward"));
        Assert.Equal("环环相扣 🎯", after.GetText("nickname"));
        Assert.False(after.HasKey("RateUsKey"));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void HundredKillsAtRandomMoments_NeverBreakTheStoreNorLoseAWrittenFrame()
    {
        // Four sessions side by side, 25 kills each, each lane in its own folder with its own seed.
        const int lanes = 4, killsPerLane = 25;
        var failures = new List<string>();
        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
        {
            var failure = RunLane(seed: 20261227 + lane, killsPerLane);
            if (failure is not null) lock (failures) failures.Add($"lane {lane}: {failure}");
        });
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>Kills one session after another in one folder; returns the first broken rule, or null.</summary>
    private static string? RunLane(int seed, int kills)
    {
        using var folder = new TempFolder();
        using var log = new LogCapture(folder.Path);
        var random = new Random(seed);
        var stored = 0;
        var killedAfterWrites = 0;

        for (var kill = 0; kill < kills; kill++)
        {
            // One kill in five counts from process start, landing while the runtime starts or the
            // store opens (and folds in the -wal of the last kill); the others count from the
            // session's first written frame, landing among the frames.
            var fromStart = random.Next(5) == 0;
            var delay = TimeSpan.FromMilliseconds(fromStart ? random.Next(0, 300) : random.Next(0, 150));
            int lastPrinted;
            using (var child = KillableChild.Start("Concentric.StoreChild", "session", folder.Path))
            {
                if (!fromStart && !child.WaitForLines(1))
                    return $"kill {kill}: the session never wrote a frame";
                child.KillAfter(delay);
                lastPrinted = child.Lines.Count == 0 ? stored : int.Parse(child.Lines[^1]);
                if (child.Lines.Count > 0) killedAfterWrites++;
            }

            using var store = new PreferenceStore(folder.Path);
            if (Directory.GetFiles(folder.Path, "*.corrupt-*").Length > 0 || log.Errors.Count > 0)
                return $"kill {kill}: the store did not open cleanly: {string.Join(" | ", log.Errors)}";
            var frame = store.GetInt("frame");
            if (frame < lastPrinted)
                return $"kill {kill} after {delay.TotalMilliseconds} ms: frame {lastPrinted} was written but the store holds {frame}";
            if (frame > lastPrinted + 1)
                return $"kill {kill}: the store holds frame {frame}, beyond the frame in progress {lastPrinted + 1}";
            var broken = CheckFrame(store, frame);
            if (broken is not null) return $"kill {kill}, frame {frame}: {broken}";
            stored = frame;
        }

        // Most kills must hit a running session, or the test would only prove that start-up survives.
        return killedAfterWrites < kills / 2 ? $"only {killedAfterWrites} of {kills} kills came after a write" : null;
    }

    /// <summary>Every value of the last written frame and of the frames before it, all from one transaction.</summary>
    private static string? CheckFrame(PreferenceStore store, int frame)
    {
        if (frame == 0) return store.HasKey("frame_f") ? "values without a frame counter" : null;
        if (store.GetFloat("frame_f") != frame * 0.5f) return $"frame_f is {store.GetFloat("frame_f")}";
        if (store.GetText("frame_t") != SessionFrame.Text(frame)) return $"frame_t is \"{store.GetText("frame_t")}\"";
        for (var slot = 0; slot < SessionFrame.Slots; slot++)
        {
            var latest = frame - ((frame - slot) % SessionFrame.Slots + SessionFrame.Slots) % SessionFrame.Slots;
            var expected = latest >= 1 ? latest : 0;
            if (store.GetInt("slot" + slot) != expected) return $"slot{slot} is {store.GetInt("slot" + slot)}, expected {expected}";
        }
        var odd = frame % 2 == 1;
        if (odd == store.HasKey("odd_gone")) return $"odd_gone is {(odd ? "still there" : "missing")}";
        return null;
    }

}
