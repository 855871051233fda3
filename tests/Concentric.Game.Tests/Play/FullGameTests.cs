using Concentric.Engine.Storage;
using Concentric.Game.Board;
using Concentric.Game.Core;
using Concentric.Game.Data;
using Concentric.Game.Play;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Tests.Play;

public class FullGameTests
{
    /// <summary>
    /// Per mode, a seed whose game (the first fitting move, every time) reaches a clear of two lines or
    /// more, ends with a tray that is partly used, and on the classic board makes an in-cell clear right
    /// after a line clear. The two-size modes deal no big ring, so no in-cell clear happens there.
    /// </summary>
    public static TheoryData<GameMode, int> Games => new()
    {
        { GameMode.Classic, 18 },
        { GameMode.Double, 9 },
        { GameMode.OneRing, 5 },
    };

    /// <summary>What the rules say a placement does, worked out on a copy of the board.</summary>
    private static (int Rings, int Lines, bool Situ) Expect(GamePlayScreenView view, int key, RingsData piece)
    {
        var copy = view.Cells.ToDictionary(kv => kv.Key, kv =>
        {
            var c = new ChessesCell(kv.Value.Column, kv.Value.Row, kv.Value.MaxCount);
            c.CurrentData.SetRingsData(kv.Value.CurrentData.Data);
            return c;
        });
        var cell = copy[key];
        cell.PutOnDataToItem(piece);
        var situ = CommonFunction.CheckEliminateSitu(cell);
        if (situ is not null) return (cell.ClearFromColor(situ.EliminateColor), 0, true);
        var lines = view.Shape.FindLines(copy, key, piece);
        var rings = 0;
        foreach (var line in lines)
            foreach (var c in line.ChessesItems) rings += c.ClearFromColor(line.EliminateColor);
        return (rings, lines.Count, false);
    }

    private sealed record GamePlayScreenView(IReadOnlyDictionary<int, ChessesItem> Cells, BoardShape Shape);

    [Theory]
    [MemberData(nameof(Games))]
    public void AWholeGame_PlayedWithThePointer_FollowsTheRulesMoveByMove(GameMode mode, int seed)
    {
        var play = new PlayFixture(mode, seed);
        var screen = play.Screen;
        var view = new GamePlayScreenView(screen.Maps, screen.Settings.Shape);
        int moves = 0, clears = 0, multiLine = 0, inCellAfterLine = 0;
        var lastClearedLines = false;
        while (PlayerData.Instance.GameState != GamePlayState.GameOver)
        {
            Assert.True(moves < 400, "the game did not end");
            var (piece, cell) = play.Moves().First();
            var key = cell.Column + screen.Settings.MaxColumn * cell.Row;
            var pieceRings = new RingsData(piece.Data.Data);
            var (rings, lines, situ) = Expect(view, key, pieceRings);
            var combo = screen.CurrentCombo;
            var score = screen.CurrentScore;
            var unused = screen.Blocks.Count(b => !b.Used);
            var dealt = Dealt(screen);
            var others = Tray(screen, except: piece);

            play.Drag(piece, cell);
            moves++;

            var placed = screen.DealtList.Count > dealt.Count || screen.Blocks.Count(b => !b.Used) == unused - 1;
            Assert.True(placed, $"move {moves}: the piece was not placed");
            // Every point of a move counts at the combo from before it, an in-cell clear as much as lines.
            Assert.Equal(score + combo * rings, screen.CurrentScore);
            var expectedCombo = rings == 0 ? 1 : situ ? combo + 1 : combo + lines;
            Assert.Equal(expectedCombo, screen.CurrentCombo);
            Assert.Equal(screen.CurrentScore, PlayerData.Instance.CurrentScore);
            Assert.Equal(screen.CurrentCombo, PlayerData.Instance.CurrentCombo);
            if (unused > 1)
            {
                // Not the tray's last piece: no deal, and the other pieces are as they were.
                Assert.Equal(dealt, Dealt(screen));
                Assert.Equal(others, Tray(screen, except: piece));
            }
            if (rings > 0) clears++;
            if (lines >= 2) multiLine++;
            if (situ && lastClearedLines) inCellAfterLine++;
            lastClearedLines = lines > 0;
            play.Host.Run(1.5f); // let the breaks and the deal finish
        }
        Assert.True(moves >= 3);
        Assert.True(screen.CheckGameOver());
        Assert.Empty(play.Moves());
        Assert.Equal(screen.CurrentScore > 0, clears > 0);
        // What the seed was chosen for; when the game deals differently, choose another (docs/testing.md).
        Assert.True(multiLine > 0, $"seed {seed}: no clear of two lines or more");
        Assert.InRange(screen.Blocks.Count(b => b.Used), 1, screen.Blocks.Count - 1);
        if (mode == GameMode.Classic) Assert.True(inCellAfterLine > 0, $"seed {seed}: no in-cell clear right after a line clear");
    }

    [Fact]
    public void ADropOutsideTheBoard_SendsThePieceBack_AndChangesNothing()
    {
        var play = new PlayFixture(GameMode.Classic, 5);
        var piece = play.Screen.Blocks[0];
        var home = piece.Placement.Position;
        var data = piece.Data.Data.ToArray();
        play.Host.Drag(PlayFixture.ToScreen(home), new System.Numerics.Vector2(700, 100), steps: 6);
        play.Host.Run(0.3f);
        Assert.False(piece.Used);
        Assert.Equal(data, piece.Data.Data);
        Assert.Equal(home, piece.Placement.Position);
        Assert.Equal(0, play.Screen.CurrentScore);
        Assert.Equal(1, play.Screen.CurrentCombo);
    }

    /// <summary>Each mode, ended by a pause (the application goes to the background) or by a kill (no pause, no quit).</summary>
    public static TheoryData<GameMode, bool> Endings => new()
    {
        { GameMode.Classic, false }, { GameMode.Double, false }, { GameMode.OneRing, false },
        { GameMode.Classic, true }, { GameMode.Double, true }, { GameMode.OneRing, true },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void AGameInProgress_SurvivesARestart_BoardTrayDealtListAndScore(GameMode mode, bool killed)
    {
        using var folder = new TempFolder("concentric-move");
        using var store = new PreferenceStore(folder.Path);
        var play = new PlayFixture(mode, 21, store);
        Preferences.Install(play.Host.Scene, store); // the frame loop writes each frame's changes at its end
        // A few moves, then on until a move has raised the combo: a resumed game must keep it.
        for (var moves = 0; moves < 4 || play.Screen.CurrentCombo == 1; moves++)
        {
            Assert.True(moves < 100, "no move raised the combo");
            var (piece, cell) = play.Moves().First();
            play.Drag(piece, cell);
            play.Host.Run(1.5f);
        }
        var cells = play.Screen.Maps.ToDictionary(kv => kv.Key, kv => kv.Value.CurrentData.Data.ToArray());
        var tray = Tray(play.Screen);
        var dealt = Dealt(play.Screen);
        var (score, combo) = (play.Screen.CurrentScore, play.Screen.CurrentCombo);
        // Killed, the process dies right here; paused, everything is written first. Either way every
        // move has already reached the file, and the next start reads it as it is.
        if (!killed) play.Host.SetFocusLost(true);

        using var reader = new PreferenceStore(folder.Path);
        var again = new PlayFixture(mode, 99, reader);
        Assert.Equal(GamePlayState.Playing, PlayerData.Instance.GameState);
        Assert.Equal(cells, again.Screen.Maps.ToDictionary(kv => kv.Key, kv => kv.Value.CurrentData.Data.ToArray()));
        Assert.Equal(tray, Tray(again.Screen));
        Assert.Equal(dealt, Dealt(again.Screen));
        Assert.Equal((score, combo), (again.Screen.CurrentScore, again.Screen.CurrentCombo));
    }

    private static List<string> Tray(GamePlayScreen s, DragBlock? except = null) =>
        s.Blocks.Where(b => b != except).Select(b => $"{b.Used}:{string.Join(",", b.Data.Data)}").ToList();
    private static List<string> Dealt(GamePlayScreen s) => s.DealtList.Select(d => $"{d.mIndex}:{string.Join(",", d.mData.Data)}").ToList();

    [Fact]
    public void AFinishedGame_StaysFinished_AndTheNextVisitDealsANewOne()
    {
        var store = new MemoryPreferenceStore();
        var play = new PlayFixture(GameMode.Classic, 11, store);
        var guard = 0;
        while (PlayerData.Instance.GameState != GamePlayState.GameOver && guard++ < 400)
        {
            var (piece, cell) = play.Moves().First();
            play.Drag(piece, cell);
            play.Host.Run(1.5f);
        }
        Assert.Equal(GamePlayState.GameOver, PlayerData.Instance.GameState);
        play.Host.SetFocusLost(true);
        Assert.Equal((int)GamePlayState.GameOver, store.GetInt("GamePlayerState"));

        var again = new PlayFixture(GameMode.Classic, 3, store);
        Assert.Equal(0, again.Screen.CurrentScore);
        Assert.All(again.Screen.Maps.Values, c => Assert.True(c.CurrentData.IsNull()));
        Assert.NotEmpty(again.Moves());
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void AWholeGame_EndsOnTheResultScreen_WhichStoresTheBestAndTheRecords_AndHomeShowsTheBest(GameMode mode, int seed)
    {
        var store = new MemoryPreferenceStore();
        var play = new PlayFixture(mode, seed, store);
        var screen = play.Screen;
        var gold = PlayerData.Instance.GoldNum;
        for (var guard = 0; PlayerData.Instance.GameState != GamePlayState.GameOver && guard < 400; guard++)
        {
            var (piece, cell) = play.Moves().First();
            play.Drag(piece, cell);
        }
        var (score, merges, combo, multi) = (screen.CurrentScore, screen.MergeCount, screen.CurrentMaxCombo, screen.MultiLineCount);
        Assert.True(score > 0, "the game scored nothing");
        // The last clear's animations, then the revive dialog: the player gives up, and the result screen opens.
        play.Host.Run(2.0f);
        Assert.True(UIManager.Instance.IsTheUIShowing(Concentric.Game.Frontend.MessageBoxUI.NAME));
        UIManager.Instance.MiddleCanvas!.Find(Concentric.Game.Frontend.MessageBoxUI.NAME + "/Root/NextBtn1")!.GetComponent<UIButton>()!.Press();
        play.Host.Step();
        Assert.True(UIManager.Instance.IsTheUIShowing(Concentric.Game.Frontend.GameOverUINewUI.NAME));
        var result = UIManager.Instance.MiddleCanvas!.Find(Concentric.Game.Frontend.GameOverUINewUI.NAME)!;
        string Text(string path) => result.Find(path)!.GetComponent<Concentric.Engine.Ui.Text>()!.Content;

        // Stored the moment the screen showed: the best and the three records, and the coins.
        Assert.Equal(score, store.GetInt(mode switch { GameMode.Double => "DoubleMaxScore", GameMode.OneRing => "OneMaxScore", _ => "ClassicMaxScore" }));
        Assert.Equal((merges, combo, multi), (store.GetInt("MaxMergeCount"), store.GetInt("MaxCombo"), store.GetInt("MaxMultiLine")));
        var total = Concentric.Game.Frontend.GameOverUINewUI.MergeCoins(merges) + combo * 5 + multi * 2;
        Assert.Equal(gold + total, store.GetInt("GoldNum"));

        for (var i = 0; i < 600 && Concentric.Game.Frontend.GameOverUINewUI.isAni; i++) play.Host.Step();
        Assert.Equal((score.ToString(), "0"), (Text("Root/TopObj/ScoreText"), Text("Root/TopObj/MaxScoreText")));
        Assert.Equal($"{Concentric.Game.Frontend.GameOverUINewUI.Percent(score)}%", Text("Root/Center/Des"));
        Assert.Equal((merges.ToString(), combo.ToString(), multi.ToString()),
            (Text("Root/Center/MergeItem/Num"), Text("Root/Center/MaxCombo/Num"), Text("Root/Center/MultiLine/Num")));
        // A first game beats every record of 0 that it moved at all.
        Assert.Equal((merges > 0, combo > 0, multi > 0), (result.Find("Root/Center/MergeItem/New")!.ActiveSelf,
            result.Find("Root/Center/MaxCombo/New")!.ActiveSelf, result.Find("Root/Center/MultiLine/New")!.ActiveSelf));
        Assert.True(result.Find("Root/newRecord")!.ActiveSelf);
        Assert.Equal($"+{total}", Text("Root/Center/Balance/TotalGlodNum"));

        result.Find("Root/ToolsBtn/HomeBtn")!.GetComponent<Concentric.Game.Core.UI.UIButton>()!.Press();
        play.Host.Run(0.5f);
        var menu = (Concentric.Game.Frontend.MenuUINewUI)UIManager.Instance.GetOpenedUI(Concentric.Game.Frontend.MenuUINewUI.NAME)!;
        Assert.True(UIManager.Instance.IsTheUIShowing(Concentric.Game.Frontend.MenuUINewUI.NAME));
        Assert.Equal(score.ToString(), menu.ShownBestScore);
    }
}
