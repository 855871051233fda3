using System.Numerics;
using Concentric.Engine.Platform;
using Concentric.Engine.Storage;
using Concentric.Game.Board;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Play;

namespace Concentric.Game.Tests.Play;

/// <summary>The real game on the headless host, with a play screen open and a seeded random source.</summary>
internal sealed class PlayFixture
{
    public HeadlessHost Host { get; }
    public GamePlayScreen Screen { get; private set; } = null!;

    /// <summary>Opens the mode's screen; its first-run tutorial is taken as done unless <paramref name="tutorial"/> asks for it.</summary>
    public PlayFixture(GameMode mode, int seed, IPreferenceStore? store = null, Action<HeadlessHost>? beforeStart = null, bool tutorial = false,
        Action? beforeOpen = null)
    {
        Host = GameTestScene.Boot(store, beforeStart, seed);
        if (!tutorial) GameTestScene.SkipTutorials();
        beforeOpen?.Invoke();
        Open(mode);
    }

    public void Open(GameMode mode)
    {
        PlayerData.Instance.GameMode = mode;
        Main.Instance.ChangeState(GameState.StateName);
        Host.Run(0.5f);
        Screen = (GamePlayScreen)UIManager.Instance.GetOpenedUI(GameState.PlayScreenName(mode))!;
    }

    /// <summary>Window position (design units, y down) of a canvas point.</summary>
    public static Vector2 ToScreen(Vector2 canvas) => new(canvas.X, 1280 - canvas.Y);

    public void Drag(DragBlock piece, ChessesItem cell) => Drag(Host, piece, cell);

    public IEnumerable<(DragBlock Piece, ChessesItem Cell)> Moves() => Moves(Screen);

    /// <summary>Drags a tray piece with the pointer so that it lands over a cell, and waits for the placement to settle.</summary>
    public static void Drag(HeadlessHost host, DragBlock piece, ChessesItem cell)
    {
        var from = ToScreen(piece.Placement.Position);
        // The piece rides 120 units above the finger.
        var to = ToScreen(cell.Placement.Position - new Vector2(0, 120));
        host.Drag(from, to, steps: 10);
        host.Run(0.3f);
    }

    public ChessesItem Cell(int column, int row) => Screen.Maps.Values.Single(c => c.Column == column && c.Row == row);

    /// <summary>Empties the board and puts <paramref name="cells"/> on it, each drawn at once.</summary>
    public void StageBoard(IEnumerable<((int Column, int Row) Cell, byte[] Rings)> cells)
    {
        foreach (var c in Screen.Maps.Values)
        {
            c.CurrentData.SetRingsData(new byte[c.CurrentData.Data.Length]);
            c.RefreshColor();
        }
        foreach (var ((column, row), rings) in cells)
        {
            var c = Cell(column, row);
            c.CurrentData.SetRingsData(rings);
            c.RefreshColor();
        }
    }

    /// <summary>Every placement the tray of a play screen allows now, piece by piece, cells in key order.</summary>
    public static IEnumerable<(DragBlock Piece, ChessesItem Cell)> Moves(GamePlayScreen screen)
    {
        foreach (var piece in screen.Blocks)
        {
            if (piece.Used) continue;
            foreach (var cell in screen.Maps.OrderBy(kv => kv.Key).Select(kv => kv.Value))
                if (cell.CheckCanPutOn(piece.Data)) yield return (piece, cell);
        }
    }
}
