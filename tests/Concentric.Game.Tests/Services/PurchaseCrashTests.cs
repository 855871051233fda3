using Concentric.Host;

namespace Concentric.Game.Tests.Services;

/// <summary>
/// A purchase of the real game (on-disk store, the phone's on-disk ledger) killed with SIGKILL at each
/// of its steps; the next start must hold the paid pack. The one step that may grant it twice is the
/// instant between the stored grant and the order's report.
/// </summary>
public class PurchaseCrashTests
{
    // Pack "3": 3500 coins and 2 bombs, 30 paid, granted double on its first purchase. The player starts with 200 coins and 3 bombs.
    [Fact]
    public void KilledAtEachStepOfAPurchase_TheNextStartNeverLosesThePaidPack()
    {
        var expected = new Dictionary<string, string>
        {
            ["asked"] = "gold 200 bombs 3 pending 0 paid 0",        // nothing paid yet: nothing owed
            ["paid"] = "gold 7200 bombs 7 pending 0 paid 30",       // delivered again at the next start
            ["granted"] = "gold 7200 bombs 7 pending 0 paid 30",    // the grant was only in memory: delivered again
            ["stored"] = "gold 10700 bombs 9 pending 0 paid 30",    // stored and not reported: granted again (single, the double is used)
            ["reported"] = "gold 7200 bombs 7 pending 0 paid 30",   // done: nothing comes again
        };
        var results = new Dictionary<string, string>();
        Parallel.ForEach(expected.Keys, new ParallelOptions { MaxDegreeOfParallelism = 5 }, stop =>
        {
            var outcome = KillAt(stop);
            lock (results) results[stop] = outcome;
        });
        foreach (var (stop, outcome) in expected)
            Assert.Equal($"{stop}: {outcome}", $"{stop}: {results[stop]}");
    }

    private static string KillAt(string stop)
    {
        using var folder = new TempFolder("concentric-purchase");
        File.WriteAllText(Path.Combine(folder.Folder("config"), HostSettings.FileName), new HostSettings { Pay = PayOutcome.Succeed }.ToJson());
        using (var child = KillableChild.Start("Concentric.PlayerDataChild", "buy", folder.Path, stop))
        {
            if (!child.WaitForLine(TimeSpan.FromSeconds(60)))
                return "never stopped: " + string.Join(" / ", child.ErrorLines.TakeLast(5));
            child.Kill();
            if (!child.Lines.SequenceEqual(new[] { stop })) return "printed " + string.Join(",", child.Lines);
        }
        using var next = KillableChild.Start("Concentric.PlayerDataChild", "check", folder.Path);
        if (!next.WaitForExit(TimeSpan.FromSeconds(60))) return "the next start never ended";
        if (next.ExitCode != 0) return $"the next start ended with {next.ExitCode}: " + string.Join(" / ", next.ErrorLines.TakeLast(5));
        return next.Lines.LastOrDefault() ?? "the next start printed nothing";
    }
}
