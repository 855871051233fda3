using Concentric.Engine.Storage;
using Concentric.TestSupport;

namespace Concentric.Game.Tests.Play;

/// <summary>
/// Scripted classic games (the player data child's "play" session: the real game on a headless host
/// over the on-disk store) are killed with SIGKILL at random moments. Every move is saved at its end,
/// so the next start may lose at most the move that was in flight.
/// </summary>
public class PlayCrashTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int PlayState_Ready = 1, PlayState_GameOver = 4;

    [Fact]
    public void HundredKillsAtRandomMoments_NeverLoseMoreThanTheMoveInFlight()
    {
        const int lanes = 4, killsPerLane = 25;
        var failures = new List<string>();
        var tallies = new int[3];
        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
        {
            var (failure, tally) = RunLane(seed: 4711 + lane, killsPerLane);
            lock (failures)
            {
                if (failure is not null) failures.Add($"lane {lane}: {failure}");
                for (var i = 0; i < tally.Length; i++) tallies[i] += tally[i];
            }
        });
        output.WriteLine($"{lanes * killsPerLane} kills: the last reported move kept {tallies[0]}, the move in flight landed too {tallies[1]}, killed before play was reported {tallies[2]}");
        Assert.Empty(failures);
        // Most kills land in the middle of a game (the rest before the first move was reported).
        Assert.True(tallies[0] + tallies[1] >= lanes * killsPerLane / 2, $"kept {tallies[0]}, in flight landed {tallies[1]}, before play {tallies[2]}");
    }

    [Fact]
    public void ItemsTakenFromTheBar_AreInTheFileTheMomentTheyAreUsed_AKillFindsThem()
    {
        using var folder = new TempFolder("concentric-items");
        List<string> lines;
        using (var child = KillableChild.Start("Concentric.PlayerDataChild", "items", folder.Path))
        {
            Assert.True(child.WaitForLines(3), "the item session stopped before its third item");
            child.Kill();
            lines = child.Lines.ToList();
        }
        // Three of each to begin with; each use spends one of its item and one of the game's allowance.
        Assert.Equal(new[] { "used Refresh 2 3 3 1", "used RollBacking 2 3 2 2", "used Bomb 2 2 2 3" }, lines);
        var rows = StoreFile.ReadRows(Path.Combine(folder.Path, PreferenceStore.FileName));
        int Int(string key) => Convert.ToInt32(rows[key], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal((2, 2, 2, 3), (Int("RefreshNum"), Int("BombNum"), Int("RollBackNum"), Int("CurrentUsedItemCount")));
    }

    [Fact]
    public void AKillRightAfterTheTutorialsLastStep_FindsItsFlagStored()
    {
        using var folder = new TempFolder("concentric-tutorial");
        using (var child = KillableChild.Start("Concentric.PlayerDataChild", "tutorial", folder.Path))
        {
            Assert.True(child.WaitForLines(1), "the tutorial session ended without a word");
            child.Kill();
            Assert.Equal("tutorial over", child.Lines.Single());
        }
        var rows = StoreFile.ReadRows(Path.Combine(folder.Path, PreferenceStore.FileName));
        Assert.Equal(0, Convert.ToInt32(rows["isClassicTutorialing"], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Kills one session after another in one folder; the first broken rule (or null) and the tally of outcomes.</summary>
    private static (string? Failure, int[] Tally) RunLane(int seed, int kills)
    {
        using var folder = new TempFolder("concentric-playcrash");
        var random = new Random(seed);
        var tally = new int[3]; // the last reported move kept; the move in flight landed too; killed before any report
        SavedGame? stored = null;
        for (var kill = 0; kill < kills; kill++)
        {
            // Lines come fast (a tick per frame, a state per move): a count of them is a random moment.
            var lines = random.Next(0, 4) == 0 ? 0 : random.Next(1, 3000);
            SavedGame? last;
            using (var child = KillableChild.Start("Concentric.PlayerDataChild", "play", folder.Path))
            {
                if (lines > 0 && !child.WaitUntil(() => child.Lines.Count >= lines, TimeSpan.FromSeconds(60)))
                    return ($"kill {kill}: the session stopped after {child.Lines.Count} lines", tally);
                child.Kill();
                var reports = child.Lines.Where(l => l.StartsWith("state ", StringComparison.Ordinal)).ToList();
                last = reports.Count > 0 ? Parse(reports[^1]) : stored;
                if (reports.Count == 0) tally[2]++;
            }

            using (new PreferenceStore(folder.Path)) { } // the next start opens it, folding in its write-ahead log
            if (Directory.GetFiles(folder.Path, "*.corrupt-*").Length > 0) return ($"kill {kill}: the store was set aside as damaged", tally);
            var now = SavedGame.Read(folder.Path);
            if (last is not null && now.Digest == last.Digest)
            {
                if (lines > 0 && stored != last) tally[0]++;
            }
            else if (last is not null && now.Moves == last.Moves + 1 && last.PlayState != PlayState_GameOver)
            {
                tally[1]++; // the move in flight had reached the file: nothing lost
            }
            else if (now.Moves == 0 && now.PlayState == PlayState_Ready && (last is null || last.PlayState == PlayState_GameOver))
            {
                tally[1]++; // the new game in flight
            }
            else
            {
                return ($"kill {kill} after {lines} lines: the file holds move {now.Moves} (state {now.PlayState}), the session had reported move {last?.Moves} (state {last?.PlayState})", tally);
            }
            stored = now;
        }
        return (null, tally);
    }

    private static SavedGame Parse(string line)
    {
        var parts = line.Split(' ');
        return new SavedGame(int.Parse(parts[1]), int.Parse(parts[2]), parts[3]);
    }
}
