using System.Numerics;
using Concentric.Engine.Scenes;
using Concentric.Engine.Storage;
using Concentric.Game.Board;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Frontend;
using Concentric.Game.Play;
using Concentric.Game.Tests.Data;

namespace Concentric.Game.Tests.Play;

/// <summary>
/// A play screen of the real game on the recording host, with the real revive dialog; the result
/// screen, the quick store and the toasts record what reaches them.
/// </summary>
internal sealed class GameOverFixture
{
    public PlayFixture Play { get; }
    public MemoryPreferenceStore Store { get; } = new();
    public RecordingScreen Result { get; } = new(GameOverUINewUI.NAME);
    public RecordingScreen QuickStore { get; } = new("StoreTypeUI");
    public RecordingScreen Toasts { get; } = new("HintUI", MessageID.UI_GAME_SHOW_HINT);

    public GameOverFixture(GameMode mode, int seed, Action<MemoryPreferenceStore>? fill = null)
    {
        fill?.Invoke(Store);
        Play = new PlayFixture(mode, seed, Store);
        DataFixture.StandIn(Play.Host, Result, QuickStore, Toasts);
    }

    public GamePlayScreen Screen => Play.Screen;
    public static PlayerData Data => PlayerData.Instance;
    public float Now => Play.Host.Scene.Clock.Time;

    public bool DialogShowing => UIManager.Instance.IsTheUIShowing(MessageBoxUI.NAME);
    public MessageBoxUI Dialog => (MessageBoxUI)UIManager.Instance.GetOpenedUI(MessageBoxUI.NAME)!;

    public void Step(int frames = 1) => Play.Host.Step(frames);

    /// <summary>Steps until the condition holds (at most <paramref name="seconds"/> of game time).</summary>
    public void RunUntil(Func<bool> condition, float seconds = 5)
    {
        var until = Now + seconds;
        while (!condition() && Now < until) Step();
        Assert.True(condition(), "it never happened");
    }

    /// <summary>Plays the first move that fits, with the pointer, until no piece fits; then waits for the end of the game to show.</summary>
    public void PlayUntilTheGameEnds()
    {
        var results = Result.Shows;
        for (var moves = 0; Data.GameState != GamePlayState.GameOver; moves++)
        {
            Assert.True(moves < 500, "the game did not end");
            var (piece, cell) = Play.Moves().First();
            Play.Drag(piece, cell);
            if (Data.GameState != GamePlayState.GameOver) Play.Host.Run(1.2f);
        }
        RunUntil(() => DialogShowing || Result.Shows > results);
    }

    /// <summary>Taps a widget of the revive dialog with the pointer, once its box has popped in.</summary>
    public void TapDialog(string path)
    {
        RunUntil(() => Dialog.UIRoot!.Find("Root")!.Placement.LocalScale.X >= 1f, 1);
        var p = Dialog.UIRoot!.Find(path)!.Placement.Position;
        Play.Host.Click(PlayFixture.ToScreen(p));
        Step();
    }

    public void TapScreen(string path)
    {
        var p = Screen.UIRoot!.Find(path)!.Placement.Position;
        Play.Host.Click(PlayFixture.ToScreen(p));
        Step();
    }

    public ChessesItem Cell(int column, int row) => Play.Cell(column, row);

    /// <summary>The rings of every cell, by key.</summary>
    public Dictionary<int, byte[]> Board() => Screen.Maps.ToDictionary(kv => kv.Key, kv => kv.Value.CurrentData.Data.ToArray());

    /// <summary>Puts rings on the cells (the rest emptied) and pieces in the tray, one per slot.</summary>
    public void Stage(IEnumerable<((int Column, int Row) Cell, byte[] Rings)> cells, params byte[][] pieces)
    {
        Play.StageBoard(cells);
        for (var i = 0; i < Screen.Blocks.Count; i++) Screen.Blocks[i].SetData(pieces[i % pieces.Length]);
        Step();
    }

    /// <summary>A board on which every slot of every cell holds a ring: nothing fits.</summary>
    public void StageFullBoard()
    {
        var slots = Screen.Settings.Shape.RingImageCount;
        var staged = new List<((int, int), byte[])>();
        var i = 0;
        foreach (var c in Screen.Maps.Values)
        {
            staged.Add(((c.Column, c.Row), Enumerable.Range(0, slots).Select(s => (byte)(1 + (i + s) % 4)).ToArray()));
            i++;
        }
        Stage(staged, Piece(0, 2));
    }

    /// <summary>One ring of a palette colour in a slot, for the board's number of slots.</summary>
    public byte[] Piece(int slot, byte color)
    {
        var rings = new byte[Screen.Settings.Shape.RingImageCount];
        rings[slot] = color;
        return rings;
    }

    /// <summary>Drags the first tray piece onto a cell and lets it go; returns once the release was handled.</summary>
    public void Drop(DragBlock piece, ChessesItem cell)
    {
        var from = PlayFixture.ToScreen(piece.Placement.Position);
        var to = PlayFixture.ToScreen(cell.Placement.Position - new Vector2(0, 120));
        Play.Host.Drag(from, to, steps: 6);
    }
}
