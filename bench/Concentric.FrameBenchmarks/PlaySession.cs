using System.Numerics;
using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Engine.Storage;
using Concentric.Game.Board;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Play;

namespace Concentric.FrameBenchmarks;

/// <summary>
/// The real game booted on the headless host with a play screen open and a seeded random source.
/// One per process: the game keeps its managers in statics, and each benchmark case runs in its own process.
/// </summary>
internal sealed class PlaySession
{
    /// <summary>Frames of one scripted move: press, ten drag steps, release, then 1.5 s for the placement, clears and deal.</summary>
    public const int DragSteps = 10;
    public const float SettleSeconds = 1.5f;

    public HeadlessHost Host { get; }
    public GamePlayScreen Screen { get; }

    public PlaySession(GameMode mode, int seed)
    {
        SystemRandomSource.Shared = new SystemRandomSource(seed);
        Preferences.Store = new MemoryPreferenceStore();
        Host = new HeadlessHost(new Scene()) { DrawFrames = true };
        Scene.Current = Host.Scene;
        Application.Services = Host;
        GameBootstrap.Build(Host.Scene);
        Host.Step();

        PlayerData.Instance.GameMode = mode;
        Main.Instance.ChangeState(GameState.StateName);
        Host.Run(0.5f);
        Screen = (GamePlayScreen)UIManager.Instance.GetOpenedUI(GameState.PlayScreenName(mode))!;
        // Let the opening fade and the first deal finish.
        Host.Run(2f);
    }

    /// <summary>Window position (design units, y down) of a canvas point.</summary>
    public static Vector2 ToScreen(Vector2 canvas) => new(canvas.X, 1280 - canvas.Y);

    /// <summary>The first piece and cell, in board order, where the piece fits; null when none does.</summary>
    public (DragBlock Piece, ChessesItem Cell)? FirstMove()
    {
        foreach (var piece in Screen.Blocks)
        {
            if (piece.Used) continue;
            ChessesItem? best = null;
            var bestKey = int.MaxValue;
            foreach (var (key, cell) in Screen.Maps)
                if (key < bestKey && cell.CheckCanPutOn(piece.Data)) { best = cell; bestKey = key; }
            if (best is not null) return (piece, best);
        }
        return null;
    }

    /// <summary>A fresh game on the open screen when the current one has no move left.</summary>
    public (DragBlock Piece, ChessesItem Cell) NextMove()
    {
        if (PlayerData.Instance.GameState != GamePlayState.GameOver && FirstMove() is { } move) return move;
        Screen.ResetGame();
        Host.Run(SettleSeconds);
        return FirstMove() ?? throw new InvalidOperationException("a new game has no move");
    }

    /// <summary>
    /// A fresh game whose board holds a row and a column (an axis, on the hexagonal board) that the first tray
    /// piece completes through the centre cell: a two-line clear with its beams, words, points and, past a
    /// stored best of 1, the new-best show.
    /// </summary>
    public (DragBlock Piece, ChessesItem Cell) StageTwoLineClear()
    {
        Screen.ResetGame();
        Host.Run(0.6f);
        var (lines, centre) = Screen.Settings.Mode switch
        {
            GameMode.Double => (new[] { (1, 2), (3, 2), (2, 1), (2, 3) }, (2, 2)),
            GameMode.OneRing => (new[] { (-1, 0), (1, 0), (-1, 1), (1, -1) }, (0, 0)),
            _ => (new[] { (0, 1), (2, 1), (1, 0), (1, 2) }, (1, 1)),
        };
        var ring = new byte[Screen.Settings.Shape.RingImageCount];
        ring[0] = 4;
        ChessesItem Cell((int Column, int Row) at) => Screen.Maps.Values.First(c => c.Column == at.Column && c.Row == at.Row);
        foreach (var cell in Screen.Maps.Values)
        {
            cell.CurrentData.SetRingsData(new byte[cell.CurrentData.Data.Length]);
            cell.RefreshColor();
        }
        foreach (var at in lines)
        {
            Cell(at).CurrentData.SetRingsData(ring);
            Cell(at).RefreshColor();
        }
        var other = new byte[ring.Length];
        other[1] = 9;
        for (var i = 0; i < Screen.Blocks.Count; i++) Screen.Blocks[i].SetData(i == 0 ? ring : other);
        Host.Run(0.6f);
        return (Screen.Blocks[0], Cell(centre));
    }

    /// <summary>Drags a tray piece so that it lands over a cell and lets the placement, clears and deal run.</summary>
    public void PlayMove(DragBlock piece, ChessesItem cell) => PlayMove(piece, cell, Host.Step);

    /// <summary>The same move, with each frame run through <paramref name="frame"/> (the probe times them one by one).</summary>
    public void PlayMove(DragBlock piece, ChessesItem cell, Action<int> frame) => PlayMove(piece, cell, frame, SettleSeconds);

    /// <summary>The same move, with <paramref name="settleSeconds"/> of frames after the release.</summary>
    public void PlayMove(DragBlock piece, ChessesItem cell, Action<int> frame, float settleSeconds)
    {
        var from = ToScreen(piece.Placement.Position);
        // The piece rides 120 units above the finger.
        var to = ToScreen(cell.Placement.Position - new Vector2(0, 120));
        Host.PointerDown(from);
        frame(1);
        for (var i = 1; i <= DragSteps; i++)
        {
            Host.PointerMove(Vector2.Lerp(from, to, i / (float)DragSteps));
            frame(1);
        }
        Host.PointerUp(to);
        frame(1);
        frame(Math.Max(1, (int)MathF.Ceiling(settleSeconds / Host.FrameSeconds - 1e-4f)));
    }
}
