using System.Numerics;
using Concentric.Engine.Scenes;
using Concentric.Engine.Storage;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Frontend;
using Concentric.Game.Play;
using static Concentric.Desktop.Tests.GameProcess;

namespace Concentric.Desktop.Tests;

/// <summary>The real game on a desktop that works against it: a full disk, a read-only folder, a second copy, a kill.</summary>
[Collection(WindowFixture.Collection)]
public class HostileDesktopTests(WindowFixture window) : WindowTest(window)
{
    private const string WindowSize = "450x800";
    private const float Scale = 0.625f; // that window shows the 720×1280 design area

    /// <summary>Where the menu's board and the classic cells and tray pieces are (canvas units), read off the same layouts in this process's game.</summary>
    private sealed record Places(Vector2 MenuBoard, Dictionary<(int Column, int Row), Vector2> Cells, Dictionary<int, Vector2> Tray);

    private Places ReadPlaces()
    {
        var menu = UIManager.Instance.BottomCanvas!.Find(MenuUINewUI.NAME)!;
        var board = menu.Find("FadeObj/MiddleObj/GameModeBg/PageView")!.Placement.Position;
        PlayerData.Instance.GameMode = GameMode.Classic;
        Main.Instance.ChangeState(GameState.StateName);
        RunFor(0.6f);
        var name = GameState.PlayScreenName(GameMode.Classic);
        var play = (GamePlayScreen)UIManager.Instance.GetOpenedUI(name)!;
        var places = new Places(board,
            play.Maps.Values.ToDictionary(c => (c.Column, c.Row), c => c.Placement.Position),
            play.Blocks.ToDictionary(b => b.index, b => b.Placement.Position));
        UIManager.Instance.CloseGameUI(name, null);
        Main.Instance.ChangeState(MenuState.StateName);
        RunFor(0.5f);
        return places;
    }

    private static (int X, int Y) OnScreen((int X, int Y) origin, Vector2 canvas) =>
        (origin.X + (int)MathF.Round(canvas.X * Scale), origin.Y + (int)MathF.Round((1280 - canvas.Y) * Scale));

    /// <summary>
    /// A classic game in progress, as a save leaves it: two small rings of colour 1 in the top row's
    /// first two cells, and a tray of a small ring of colour 1, a middle ring of 2 and a big ring of 3.
    /// </summary>
    private static void SeedClassicGame(string folder)
    {
        using var store = new PreferenceStore(folder);
        store.SetInt("GameMode", (int)GameMode.Classic);
        store.SetInt(PlayerData.SavedGameModeKey, (int)GameMode.Classic);
        store.SetInt("GamePlayerState", (int)GamePlayState.Playing);
        // Past the first-run tutorial, which would start a new game instead of resuming this one.
        store.SetInt("isClassicTutorialing", 0);
        // The day's sign-in claimed on a date the test never reaches: its pop-up, which opens by itself a few
        // seconds after the menu, would cover the board and take every later click when the first one
        // comes before the menu takes input on a busy machine.
        store.SetText(PlayerData.DailyRewardKey, StoredDate.ToText(new DateTime(2099, 1, 1)) + "_1");
        store.SetInt("CurrentScore", 0);
        store.SetInt("CurrentCombo", 1);
        for (var row = 0; row < 3; row++)
        for (var column = 0; column < 3; column++)
        for (var slot = 0; slot < 3; slot++)
            store.SetInt($"Classic_ChessesItem_{row}_{column}_Rings{slot}", row == 0 && column < 2 && slot == 0 ? 1 : 0);
        var tray = new[] { new[] { 1, 0, 0 }, new[] { 0, 2, 0 }, new[] { 0, 0, 3 } };
        store.SetInt("Classic_SpawnBlock_Count", 3);
        for (var i = 0; i < 3; i++)
        {
            store.SetInt($"Classic_DragBlock_{i}_used", 0);
            store.SetInt($"Classic_SpawnBlock_{i}_index{i}", i);
            for (var slot = 0; slot < 3; slot++)
            {
                store.SetInt($"Classic_DragBlock_{i}_Rings{slot}", tray[i][slot]);
                store.SetInt($"Classic_SpawnBlock_{i}_Rings{slot}", tray[i][slot]);
            }
        }
    }

    private static int[] Cell(IReadOnlyDictionary<string, object?> store, int column, int row) =>
        Enumerable.Range(0, 3).Select(slot => Int(store, $"Classic_ChessesItem_{row}_{column}_Rings{slot}")).ToArray();

    /// <summary>Starts the game, shows its window, and opens the classic board from the menu.</summary>
    private static (int X, int Y) StartAndShow(KillableChild game, string folder, int starts)
    {
        Assert.True(game.WaitUntil(() => Int(ReadStore(folder), "key_AppOpenTime") >= starts, Bound), "the game did not start");
        Assert.True(game.WaitUntil(() => RealInput.WindowOf(game.Id) is not null, Bound), "the game shows no window");
        return RealInput.WindowOrigin(game.Id);
    }

    /// <summary>
    /// Sends the real input again and again until the game in the other process shows it took it: a
    /// busy machine may run that game's first frames, or its next one, after the input went by. The
    /// input is one the game ignores once it took it (a press on a board that is open, a used piece).
    /// </summary>
    private static bool Until(KillableChild game, Action input, Func<bool> taken)
    {
        for (var attempt = 0; attempt < 6; attempt++)
        {
            input();
            if (game.WaitUntil(taken, TimeSpan.FromSeconds(15))) return true;
        }
        return false;
    }

    [SkippableFact]
    public void AKillOneFrameAfterAMove_LosesNothing_TheNextStartPlaysOnFromIt()
    {
        Skip.IfNot(RealInput.Available, RealInput.SkipReason);
        var places = ReadPlaces();
        using var folder = new TempFolder("concentric-killmove");
        SeedClassicGame(folder.Path);

        using (var game = Start(folder.Path, windowSize: WindowSize))
        {
            var origin = StartAndShow(game, folder.Path, starts: 1);
            // The play screen saves its game as it opens: the block of player keys appears.
            Assert.True(Until(game, () => RealInput.Click(OnScreen(origin, places.MenuBoard)), () => ReadStore(folder.Path).ContainsKey("BombNum")),
                "the play screen did not open");
            // The small ring of colour 1 into the top row's third cell clears the row: 3 rings at combo 1.
            Assert.True(Until(game, () => RealInput.Drag(OnScreen(origin, places.Tray[0]), OnScreen(origin, places.Cells[(2, 0)] - new Vector2(0, 120))),
                () => Int(ReadStore(folder.Path), "CurrentScore") == 3), "the move did not reach the store");
            game.Kill(); // a frame or so after the move's write: no pause, no quit
        }

        var after = ReadStore(folder.Path);
        Assert.Equal((3, 2, (int)GamePlayState.Playing), (Int(after, "CurrentScore"), Int(after, "CurrentCombo"), Int(after, "GamePlayerState")));
        Assert.All(new[] { 0, 1, 2 }, column => Assert.Equal(new[] { 0, 0, 0 }, Cell(after, column, 0)));
        Assert.Equal((1, 0, 0), (Int(after, "Classic_DragBlock_0_used"), Int(after, "Classic_DragBlock_1_used"), Int(after, "Classic_DragBlock_2_used")));

        // The next start resumes that game: the middle ring of colour 2 goes to the centre on the same
        // board, the score stays, the combo falls back to 1, and no new pieces were dealt.
        using (var game = Start(folder.Path, windowSize: WindowSize))
        {
            var origin = StartAndShow(game, folder.Path, starts: 2);
            // The board is opened and the piece dragged until the move reaches the store (a tap on a cell
            // of the open board does nothing).
            Assert.True(Until(game, () =>
            {
                RealInput.Click(OnScreen(origin, places.MenuBoard));
                RealInput.Drag(OnScreen(origin, places.Tray[1]), OnScreen(origin, places.Cells[(1, 1)] - new Vector2(0, 120)));
            }, () => Int(ReadStore(folder.Path), "Classic_DragBlock_1_used") == 1), "the second move did not reach the store");
            var resumed = ReadStore(folder.Path);
            Assert.Equal((3, 1), (Int(resumed, "CurrentScore"), Int(resumed, "CurrentCombo")));
            Assert.Equal(new[] { 0, 2, 0 }, Cell(resumed, 1, 1));
            Assert.Equal((1, 1, 0), (Int(resumed, "Classic_DragBlock_0_used"), Int(resumed, "Classic_DragBlock_1_used"), Int(resumed, "Classic_DragBlock_2_used")));
            Assert.Equal(3, Int(resumed, "Classic_SpawnBlock_Count"));
            game.Terminate();
            Assert.True(game.WaitForExit(Bound));
            Assert.Equal(0, game.ExitCode);
        }
    }

    [Fact]
    public void ASecondCopyOnTheSameDataFolder_SaysTheGameIsRunning_AndLeavesTheFirstAlone()
    {
        using var folder = new TempFolder("concentric-twice");
        using var first = Start(folder.Path);
        Assert.True(WaitForStart(first, folder.Path), "the first copy did not start");
        using (var second = Start(folder.Path))
        {
            Assert.True(second.WaitForExit(Bound), "the second copy kept running");
            Assert.Equal(3, second.ExitCode);
            var line = Assert.Single(second.ErrorLines);
            Assert.Contains("already running", line);
        }
        Assert.False(first.HasExited);
        Assert.Equal(1, Int(ReadStore(folder.Path), "key_AppOpenTime")); // the second copy did not start a session
        first.Terminate();
        Assert.True(first.WaitForExit(Bound));
        Assert.Equal(0, first.ExitCode);

        // Once the first has ended, the folder is free again.
        using var third = Start(folder.Path);
        Assert.True(third.WaitUntil(() => Int(ReadStore(folder.Path), "key_AppOpenTime") == 2, Bound), "a later copy could not start");
    }

    /// <summary>Fills a disk: one file grows until the disk refuses more.</summary>
    private static void Fill(TempFolder disk)
    {
        using var filler = new FileStream(disk.File("filler"), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.WriteThrough);
        var block = new byte[4096];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
            // "No space left on device": full
        }
    }

    /// <summary>
    /// Whether the window shows a notice card at its top: its coral stripe runs down the card's left
    /// edge (perhaps dimmed by a sheet of the phone host over the game).
    /// </summary>
    private static bool ShowsNotice(KillableChild game)
    {
        var window = RealInput.WindowOf(game.Id);
        if (window is null) return false;
        var shot = Screenshot(window);
        return Share(shot, (r, g, b) => r > 60 && r > 1.8 * g && r > 1.8 * b, 0.058f, 0.025f, 0.067f, 0.06f) > 0.5;
    }

    /// <summary>Whether a sheet of the phone host (a light panel) covers the middle of the window.</summary>
    private static bool ShowsHostSheet(KillableChild game) =>
        Share(Screenshot(RealInput.WindowOf(game.Id)!), (r, g, b) => r > 235 && g > 235 && b > 235, 0.2f, 0.4f, 0.8f, 0.45f) > 0.6;

    /// <summary>How different two cells of the board look: the summed difference of their mean colours (0–765).</summary>
    private static double CellDifference(KillableChild game, (int X, int Y) origin, Vector2 a, Vector2 b)
    {
        using var shot = Screenshot(RealInput.WindowOf(game.Id)!);
        double Mean(Vector2 canvas, int channel)
        {
            var (sx, sy) = OnScreen((0, 0), canvas);
            long sum = 0, n = 0;
            for (var y = sy - 20; y < sy + 20; y++)
            for (var x = sx - 20; x < sx + 20; x++)
            {
                sum += shot.Pixels[(y * shot.Width + x) * 4 + channel];
                n++;
            }
            return sum / (double)n;
        }
        return Enumerable.Range(0, 3).Sum(c => Math.Abs(Mean(a, c) - Mean(b, c)));
    }

    [SkippableFact]
    public void OnAReadOnlyDataFolder_TheSavedGameIsShown_AndThePlayerIsToldProgressCannotBeSaved()
    {
        Skip.IfNot(RealInput.Available && CanLookAtWindows, SkipWithoutDisplay);
        var places = ReadPlaces();
        using var folder = new TempFolder("concentric-readonly");
        SeedClassicGame(folder.Path);
        // A folder the game ran in before holds the phone host's ledger too.
        Concentric.Host.HostLedger.Open(folder.Path, () => new DateTime(2026, 1, 1), out _).Dispose();
        folder.MakeReadOnly();
        using var config = new TempFolder("concentric-readonly-config"); // the folder under test is the data folder alone
        try
        {
            using var game = Start(folder.Path, new Dictionary<string, string?> { ["CONCENTRIC_CONFIG_DIR"] = config.Path }, WindowSize);
            Assert.True(game.WaitForErrorLine("read ", Bound), "the store did not say it read the saved game");
            Assert.Contains(game.ErrorLines, l => l.Contains("could not open") && l.Contains("for writing"));
            Assert.True(game.WaitUntil(() => ShowsNotice(game), Bound), "no notice that progress cannot be saved");
            // The phone host cannot open its ledger there either and says so in a sheet over the game; Escape closes it.
            if (game.ErrorLines.Any(l => l.Contains("could not open the ledger")))
            {
                Assert.True(game.WaitUntil(() => ShowsHostSheet(game), Bound), "the host's sheet did not come");
                RealInput.Xdo("windowfocus", "--sync", RealInput.WindowOf(game.Id)!);
                // Escape only while the sheet is up: in the menu it would ask whether to quit.
                Assert.True(Until(game, () => { if (ShowsHostSheet(game)) RealInput.Xdo("key", "Escape"); }, () => !ShowsHostSheet(game)),
                    "the host's sheet did not close");
            }

            // The board of the saved game: the top row's first cell holds its ring, the third is empty.
            var origin = RealInput.WindowOrigin(game.Id);
            Assert.True(Until(game, () => RealInput.Click(OnScreen(origin, places.MenuBoard)),
                () => CellDifference(game, origin, places.Cells[(0, 0)], places.Cells[(2, 0)]) > 30), "the saved board is not shown");
            // Against the board's own shading, which two empty cells differ by.
            var empty = CellDifference(game, origin, places.Cells[(2, 0)], places.Cells[(2, 2)]);
            var ring = CellDifference(game, origin, places.Cells[(0, 0)], places.Cells[(2, 0)]);
            Assert.True(ring > 4 * empty, $"a cell with a ring differs by {ring} from an empty one, two empty ones by {empty}");
            game.Terminate();
            Assert.True(game.WaitForExit(Bound), "the game did not end");
            Assert.Equal(0, game.ExitCode);
        }
        finally
        {
            folder.Release();
        }
    }

    [Fact]
    public void AZeroLengthStore_IsKeptAside_AndThePlayerIsToldWhere()
    {
        using var folder = new TempFolder("concentric-emptystore");
        File.WriteAllBytes(folder.File("prefs.db"), []); // what a crash or a full disk can leave
        using var game = Start(folder.Path);
        Assert.True(WaitForStart(game, folder.Path), "the game did not start on a fresh store");
        var line = Assert.Single(game.ErrorLines, l => l.Contains("could not be read (the file is empty)"));
        var kept = Assert.Single(Directory.GetFiles(folder.Path, "prefs.db.corrupt-*"));
        Assert.Contains("kept it as " + kept, line);
        Assert.Equal(0, new FileInfo(kept).Length);
        if (CanLookAtWindows) Assert.True(game.WaitUntil(() => ShowsNotice(game), Bound), "no notice that the save was damaged");
        game.Terminate();
        Assert.True(game.WaitForExit(Bound), "the game did not end");
        Assert.Equal(0, game.ExitCode);
    }

    [SkippableFact]
    public void OnAFullDisk_ThePlayerIsTold_AndQuittingWritesWhatItCan_AndEndsCleanly()
    {
        Skip.IfNot(TempFolder.CanMount, "a full disk is a small RAM disk, which only root can mount");
        var places = RealInput.Available ? ReadPlaces() : null;
        using var disk = new TempFolder("concentric-fulldisk");
        disk.MountSmallDisk(2048);
        using var game = Start(disk.Path, windowSize: WindowSize);
        Assert.True(WaitForStart(game, disk.Path), "the game did not start");
        Fill(disk);
        if (places is not null && CanLookAtWindows)
        {
            // Opening a board saves the game in progress: that write fails, and the player hears of it.
            var origin = RealInput.WindowOrigin(game.Id);
            Assert.True(Until(game, () => RealInput.Click(OnScreen(origin, places.MenuBoard)),
                () => game.ErrorLines.Any(l => l.Contains("preference store: could not write"))), "the failed write was not logged");
            Assert.True(game.WaitUntil(() => ShowsNotice(game), Bound), "no notice that progress cannot be saved");
            Assert.False(game.HasExited);
        }
        game.Terminate(); // the quit hooks save the player data: the store's write fails, and so does the log's
        Assert.True(game.WaitForExit(Bound), "the game did not end");
        Assert.Equal(0, game.ExitCode);
        var errors = game.ErrorLines;
        Assert.Contains(errors, l => l.Contains("preference store: could not write"));
        Assert.DoesNotContain(errors, l => l.Contains("Unhandled exception"));
    }
}
