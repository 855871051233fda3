using System.Numerics;
using BenchmarkDotNet.Attributes;
using Concentric.Game.Core;

namespace Concentric.FrameBenchmarks;

/// <summary>
/// Frames of the play screen of each mode on the headless host: scene step plus the draw into the
/// recording renderer, as the window draws every frame.
/// </summary>
[MemoryDiagnoser]
public class PlayFrameBenchmarks
{
    private PlaySession _session = null!;
    private Vector2 _dragAt;
    private float _wiggle = 4f;

    [Params(GameMode.Classic, GameMode.Double, GameMode.OneRing)]
    public GameMode Mode;

    [GlobalSetup(Target = nameof(SteadyFrame))]
    public void SetupSteady() => _session = new PlaySession(Mode, seed: 7);

    /// <summary>One frame with nothing happening: no input, no animation started by the player.</summary>
    [Benchmark]
    public void SteadyFrame() => _session.Host.Step();

    [GlobalSetup(Target = nameof(DragFrame))]
    public void SetupDrag()
    {
        _session = new PlaySession(Mode, seed: 7);
        var (piece, cell) = _session.NextMove();
        var host = _session.Host;
        _dragAt = PlaySession.ToScreen(piece.Placement.Position);
        host.PointerDown(_dragAt);
        host.Step();
        // Past the drag threshold, half way to the cell, then hold there.
        _dragAt = Vector2.Lerp(_dragAt, PlaySession.ToScreen(cell.Placement.Position - new Vector2(0, 120)), 0.5f);
        host.PointerMove(_dragAt);
        host.Step(2);
    }

    /// <summary>One frame of a drag: the pointer moved a little since the last frame (the piece follows, the board hints).</summary>
    [Benchmark]
    public void DragFrame()
    {
        _wiggle = -_wiggle;
        _session.Host.PointerMove(_dragAt + new Vector2(_wiggle, 0));
        _session.Host.Step();
    }
}

/// <summary>
/// Whole scripted moves on the play screen of each mode; each iteration plays one move (a fresh game is
/// dealt, outside the measure, when the last one has ended).
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class PlayMoveBenchmarks
{
    private PlaySession _session = null!;

    [Params(GameMode.Classic, GameMode.Double, GameMode.OneRing)]
    public GameMode Mode;

    [GlobalSetup]
    public void SetupMove()
    {
        _session = new PlaySession(Mode, seed: 7);
        // Warm moves first: the first ones load the break effects, and the placement and clear paths need
        // enough calls to be compiled at full optimisation, as in a game that has run for a while.
        for (var i = 0; i < WarmMoves; i++)
        {
            var (piece, cell) = _session.NextMove();
            _session.PlayMove(piece, cell);
        }
    }

    private const int WarmMoves = 60;

    private (Concentric.Game.Board.DragBlock Piece, Concentric.Game.Board.ChessesItem Cell) _move;

    [IterationSetup]
    public void NextMove() => _move = _session.NextMove();

    /// <summary>
    /// A whole scripted move: press, drag, release, placement, clears and deal, then 1.5 s of frames:
    /// 1 + 10 + 1 + 90 = 102 frames.
    /// </summary>
    [Benchmark]
    public void WholeMove() => _session.PlayMove(_move.Piece, _move.Cell);
}

/// <summary>
/// One two-line clear through the centre of each board, in a fresh game past a stored best of 1, and then
/// the frames until everything the move started has played out (words, points, beams, the new-best show
/// and its fireworks): 1 + 10 + 1 + 240 = 252 frames.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class ClearingMoveBenchmarks
{
    /// <summary>Seconds of frames after the release.</summary>
    public const float FeedbackSeconds = 4f;

    private PlaySession _session = null!;
    private (Concentric.Game.Board.DragBlock Piece, Concentric.Game.Board.ChessesItem Cell) _move;

    [Params(GameMode.Classic, GameMode.Double, GameMode.OneRing)]
    public GameMode Mode;

    [GlobalSetup]
    public void Setup()
    {
        _session = new PlaySession(Mode, seed: 7);
        Concentric.Game.Data.PlayerData.Instance.ClassicMaxScore = 1;
        Concentric.Game.Data.PlayerData.Instance.DoubleMaxScore = 1;
        Concentric.Game.Data.PlayerData.Instance.OneMaxScore = 1;
        for (var i = 0; i < 20; i++)
        {
            var (piece, cell) = _session.StageTwoLineClear();
            _session.PlayMove(piece, cell, _session.Host.Step, FeedbackSeconds);
        }
    }

    [IterationSetup]
    public void Stage() => _move = _session.StageTwoLineClear();

    [Benchmark]
    public void TwoLineClear() => _session.PlayMove(_move.Piece, _move.Cell, _session.Host.Step, FeedbackSeconds);
}
