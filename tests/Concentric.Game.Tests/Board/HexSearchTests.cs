/*
 * Checks the line search on hexagonal boards, which use axial coordinates where X is the column
 * and Y the row. The first test places a piece on a one-ring board and compares all records that
 * CheckHexEliminateAllDir returns. The others take the search apart: the six walks that collect
 * neighbours of one colour, their behaviour at the board's edges, and the single step each
 * direction stands for. Results are compared as text or in sequence, so the order of records and
 * cells is part of what is fixed.
 */
using Concentric.Game.Core;
using Concentric.Game.Board;

namespace Concentric.Game.Tests.Board;

public class HexSearchTests
{
    // One-ring board, rows Y = -1, 0, 1 and columns X = -1, 0, 1 (axial coordinates).
    // R = red ring in the small slot, . = empty; * = the placed cell.
    public static TheoryData<string, string[], string, string[]> OneRingCases => new()
    {
        {
            "horizontal axis",
            new[] { ". . .", "R * R", ". . ." }, "R",
            new[] { "Horizontal R (-1,0) (1,0) (0,0)" }
        },
        {
            "right-oblique walks report LeftOblique",
            new[] { ". . R", ". * .", "R . ." }, "R",
            new[] { "LeftOblique R (1,-1) (-1,1) (0,0)" }
        },
        {
            "left-oblique walks report RightOblique",
            new[] { ". R .", ". * .", ". R ." }, "R",
            new[] { "RightOblique R (0,-1) (0,1) (0,0)" }
        },
        {
            "the square main diagonal is no hexagonal axis",
            new[] { "R . .", ". * .", ". . R" }, "R",
            Array.Empty<string>()
        },
        {
            "three axes, the placed cell once",
            new[] { ". R R", "R * R", "R R ." }, "R",
            new[]
            {
                "Horizontal R (-1,0) (1,0) (0,0)", "LeftOblique R (1,-1) (-1,1)", "RightOblique R (0,-1) (0,1)",
            }
        },
        {
            "line from a corner along the board's edge",
            new[] { "* R R", ". . .", ". . ." }, "-R",
            new[] { "Horizontal R (0,-1) (1,-1) (-1,-1)" }
        },
        {
            "two-colour piece",
            new[] { ". -B .", "R * R", ". -B ." }, "RB",
            new[] { "Horizontal R (-1,0) (1,0) (0,0)", "RightOblique B (0,-1) (0,1) (0,0)" }
        },
    };

    /// <summary>
    /// Lines go by colour, not by slot: in the corner case a red middle ring joins two red small
    /// ones. The placed cell comes last and is listed once per colour, so with three red axes only
    /// the first record has (0,0), while the two-colour piece lists it once for red and once for
    /// blue.
    /// </summary>
    [Theory]
    [MemberData(nameof(OneRingCases))]
    public void OneRingBoard_FindsLinesAlongThreeAxes(string name, string[] rows, string piece, string[] expected)
    {
        var board = BoardFixture.Parse(BoardShape.OneRing, rows);
        // The piece is written into the placed cell before the search, which then receives the
        // same rings to know which colours to look for.
        var rings = board.Place(piece);
        var found = CommonFunction.CheckHexEliminateAllDir(board.Maps, board.PlacedKey, rings);
        Assert.True(expected.SequenceEqual(BoardFixture.Describe(found)),
            $"{name}: got [{string.Join(" | ", BoardFixture.Describe(found))}]");
    }

    /// <summary>
    /// Each row is a walk, its start and the cells it should collect, nearest first and without the
    /// start itself. Right-oblique walks change both coordinates, so they are tried at two edges.
    /// From (2,0) a step up leads to (3,-1), whose key 3 - 5 = -2 is also that of (-2,0); looking
    /// up the key alone would carry on across the board.
    /// </summary>
    public static TheoryData<string, int, int, string[]> EdgeWalks => new()
    {
        // On the full axial board X + 5 × Y aliases just past an edge: (3,0) has the key of (-2,1).
        { nameof(CommonFunction.SerchHexDirRight), 2, 0, Array.Empty<string>() },
        { nameof(CommonFunction.SerchHexDirLeft), -2, 0, Array.Empty<string>() },
        { nameof(CommonFunction.SerchHexDirLeftObliqueDown), 0, 2, Array.Empty<string>() },
        { nameof(CommonFunction.SerchHexDirLeftObliqueUp), 0, -2, Array.Empty<string>() },
        { nameof(CommonFunction.SerchHexDirRightObliqueUp), 2, 0, Array.Empty<string>() },
        { nameof(CommonFunction.SerchHexDirRightObliqueUp), 0, -2, Array.Empty<string>() },
        { nameof(CommonFunction.SerchHexDirRightObliqueDown), -2, 0, Array.Empty<string>() },
        { nameof(CommonFunction.SerchHexDirRightObliqueDown), 0, 2, Array.Empty<string>() },
        // Walks that do step run to the edge and stop there.
        { nameof(CommonFunction.SerchHexDirRight), -2, 0, new[] { "(-1,0)", "(0,0)", "(1,0)", "(2,0)" } },
        { nameof(CommonFunction.SerchHexDirLeftObliqueDown), 0, -2, new[] { "(0,-1)", "(0,0)", "(0,1)", "(0,2)" } },
        { nameof(CommonFunction.SerchHexDirRightObliqueUp), -2, 2, new[] { "(-1,1)", "(0,0)", "(1,-1)", "(2,-2)" } },
        { nameof(CommonFunction.SerchHexDirRightObliqueDown), 2, -2, new[] { "(1,-1)", "(0,0)", "(-1,1)", "(-2,2)" } },
    };

    [Theory]
    [MemberData(nameof(EdgeWalks))]
    public void HexWalks_StopAtTheEdgeWithoutAliasing(string walk, int x, int y, string[] expected)
    {
        // Every cell of the full axial board is red, so only the edge rules stop a walk.
        var maps = BoardFixture.FullHex().CreateCells();
        // Red in the small slot of every cell means a step that wrongly wraps round lands on a
        // match and shows up in the result.
        foreach (var cell in maps.Values) cell.CurrentData.InsertData(0, 1);
        var found = new List<ChessesCell>();
        var start = new Point(x, y);
        switch (walk)
        {
            case nameof(CommonFunction.SerchHexDirLeft): CommonFunction.SerchHexDirLeft(start, maps, 1, found); break;
            case nameof(CommonFunction.SerchHexDirRight): CommonFunction.SerchHexDirRight(start, maps, 1, found); break;
            case nameof(CommonFunction.SerchHexDirLeftObliqueUp): CommonFunction.SerchHexDirLeftObliqueUp(start, maps, 1, found); break;
            case nameof(CommonFunction.SerchHexDirLeftObliqueDown): CommonFunction.SerchHexDirLeftObliqueDown(start, maps, 1, found); break;
            case nameof(CommonFunction.SerchHexDirRightObliqueUp): CommonFunction.SerchHexDirRightObliqueUp(start, maps, 1, found); break;
            case nameof(CommonFunction.SerchHexDirRightObliqueDown): CommonFunction.SerchHexDirRightObliqueDown(start, maps, 1, found); break;
            // A row naming a walk without a case must fail here; otherwise the list would stay
            // empty and an empty expectation would pass.
            default: throw new ArgumentException(walk);
        }
        // The cells are compared in the order they were added, so a walk that jumps or turns back
        // fails too.
        Assert.Equal(expected, found.Select(c => $"({c.Column},{c.Row})"));
    }

    /// <summary>
    /// A walk has to check its starting point as well as each step, since a valid neighbour is not
    /// enough to begin from.
    /// </summary>
    [Fact]
    public void HexWalk_FromAPositionOffTheBoard_FindsNothing()
    {
        var board = BoardFixture.Parse(BoardShape.OneRing, "R R R", "R R R", "R R R");
        var found = new List<ChessesCell>();
        // (2,0) lies beside the one-ring board; its left neighbour (1,0) is red but the walk must not start.
        CommonFunction.SerchHexDirLeft(new Point(2, 0), board.Maps, 1, found);
        Assert.Empty(found);
    }

    /// <summary>
    /// The directions form three opposite pairs, such as (1,-1) and (-1,1), so two walks from the
    /// placed cell cover one axis.
    /// </summary>
    [Theory]
    [InlineData(CommonFunction.SerchDir.DirLeft, -1, 0)]
    [InlineData(CommonFunction.SerchDir.DirRight, 1, 0)]
    [InlineData(CommonFunction.SerchDir.LeftObliqueUp, 0, -1)]
    [InlineData(CommonFunction.SerchDir.LeftObliqueDown, 0, 1)]
    [InlineData(CommonFunction.SerchDir.RightObliqueUp, 1, -1)]
    [InlineData(CommonFunction.SerchDir.RightObliqueDown, -1, 1)]
    public void HexSteps_FollowTheDirectionTable(CommonFunction.SerchDir dir, int dx, int dy)
    {
        Assert.Equal(new Point(dx, dy), CommonFunction.GetHexByDir(dir));
        // The neighbour is plain addition with no board check: (3,-2) going right-oblique up gives
        // (4,-3), beyond even the full board. Staying on the board is up to the walks.
        Assert.Equal(new Point(3 + dx, -2 + dy), CommonFunction.GetNeighborHexPoint(new Point(3, -2), dir));
    }
}
