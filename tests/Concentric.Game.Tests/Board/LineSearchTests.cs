/*
 * Draws small boards as text, places a piece on the starred cell and checks which lines the search
 * reports through that cell. A case flows from BoardFixture.Parse through Place to
 * CommonFunction.CheckEliminateAllDir, and BoardFixture.Describe turns the result back into text.
 * The comparison covers the order of the lines and of the cells inside them, not just their
 * content, so a change in walking order fails here. One theory uses the 3 by 3 board; the other
 * uses the diamond inside a 5 by 5 grid, where a walk also meets positions without a cell.
 */
using Concentric.Game.Core;
using Concentric.Game.Board;

namespace Concentric.Game.Tests.Board;

public class LineSearchTests
{
    // R = red ring in the small slot, -B = blue ring in the middle slot, . = empty, # = no cell;
    // * = the placed cell. Expected lines: kind, colour, cells in the order found.
    public static TheoryData<string, string[], string, string[]> ClassicCases => new()
    {
        {
            "row completed from the right end",
            new[] { "R R *", ". . .", ". . ." }, "R",
            new[] { "Horizontal R (1,0) (0,0) (2,0)" }
        },
        {
            "placed cell between both sides",
            new[] { ". . .", "R * R", ". . ." }, "R",
            new[] { "Horizontal R (0,1) (2,1) (1,1)" }
        },
        {
            "row and column: the placed cell only in the first line",
            new[] { "R R *", ". . R", ". . R" }, "R",
            new[] { "Horizontal R (1,0) (0,0) (2,0)", "Vertical R (2,1) (2,2)" }
        },
        {
            "column completed from the top",
            new[] { "* . .", "R . .", "R . ." }, "R",
            new[] { "Vertical R (0,1) (0,2) (0,0)" }
        },
        {
            "main diagonal",
            new[] { "R . .", ". * .", ". . R" }, "R",
            new[] { "RightOblique R (0,0) (2,2) (1,1)" }
        },
        {
            "anti-diagonal",
            new[] { ". . R", ". * .", "R . ." }, "R",
            new[] { "LeftOblique R (2,0) (0,2) (1,1)" }
        },
        {
            "all four axes through the centre",
            new[] { "R R R", "R * R", "R R R" }, "R",
            new[]
            {
                "Horizontal R (0,1) (2,1) (1,1)", "Vertical R (1,0) (1,2)",
                "RightOblique R (0,0) (2,2)", "LeftOblique R (2,0) (0,2)",
            }
        },
        {
            "colour found in any slot of a cell",
            new[] { "R -R *", ". . --R", ". . R--" }, "R",
            new[] { "Horizontal R (1,0) (0,0) (2,0)", "Vertical R (2,1) (2,2)" }
        },
        {
            "two-colour piece: each colour's first line ends with the placed cell",
            new[] { "R R *", ". . -B", ". . -B" }, "RB",
            new[] { "Horizontal R (1,0) (0,0) (2,0)", "Vertical B (2,1) (2,2) (2,0)" }
        },
        {
            "two rings of one colour search that colour once",
            new[] { "R R *", ". . .", ". . ." }, "RR",
            new[] { "Horizontal R (1,0) (0,0) (2,0)" }
        },
        {
            "the colour already in the cell is not searched",
            new[] { "B B *B", ". . .", ". . ." }, "-R",
            Array.Empty<string>()
        },
        {
            "one cell of the colour is no line",
            new[] { ". R *", "R . .", ". . ." }, "R",
            Array.Empty<string>()
        },
        {
            "walk stops at the first cell without the colour",
            new[] { "R B *", ". . .", ". . ." }, "R",
            Array.Empty<string>()
        },
        {
            "a row never wraps into the next row",
            new[] { ". . .", ". R *", "R R ." }, "R",
            Array.Empty<string>()
        },
    };

    /// <summary>
    /// The name does not affect the search; it labels the failure message, together with the lines
    /// that were actually found. SequenceEqual makes the order count: the same cells listed from
    /// the far end inwards would fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClassicCases))]
    public void ClassicBoard_FindsLinesThroughPlacedCell(string name, string[] rows, string piece, string[] expected)
    {
        var board = BoardFixture.Parse(BoardShape.Classic, rows);
        // The colours to search come from the rings that Place returns, not from what the cell
        // held before. That is why a red piece dropped on a cell with a blue ring finds no blue
        // line.
        var rings = board.Place(piece);
        // With "R R *" the walk goes left from (2,0), meeting (1,0) and then (0,0), and the placed
        // cell is added last. Two matching cells besides the placed one are needed: ". R *" gives
        // nothing. When a colour has a second line, that line omits the placed cell, so the cell
        // is listed once per colour.
        var found = CommonFunction.CheckEliminateAllDir(3, board.Maps, board.PlacedKey, rings);
        Assert.True(expected.SequenceEqual(BoardFixture.Describe(found)),
            $"{name}: got [{string.Join(" | ", BoardFixture.Describe(found))}]");
        // Searching does no scoring: combo, score list and current score are still at zero in the
        // lines it hands back.
        Assert.All(found, r => Assert.Equal((0, 0, 0), (r.Combo, r.Score.Count, r.CurrentScore)));
    }

    /// <summary>
    /// The rows have 1, 3, 5, 3 and 1 cells, with # filling the corners. In the case of the walk
    /// from the right end, the piece lands on (3,1) and the walk left finds (2,1) and (1,1). To its
    /// right (4,1) is no cell, so the walk ends there and must not run on to the red rings at (0,2)
    /// and (1,2).
    /// </summary>
    public static TheoryData<string, string[], string, string[]> DoubleCases => new()
    {
        {
            "five in the middle row",
            new[] { "# # . # #", "# . . . #", "R R * R R", "# . . . #", "# # . # #" }, "R",
            new[] { "Horizontal R (1,2) (0,2) (3,2) (4,2) (2,2)" }
        },
        {
            "column from the top tip",
            new[] { "# # * # #", "# . R . #", ". . R . .", "# . . . #", "# # . # #" }, "-R",
            new[] { "Vertical R (2,1) (2,2) (2,0)" }
        },
        {
            "diagonals cross the diamond's sides",
            new[] { "# # . # #", "# R . R #", ". . * . .", "# R . R #", "# # . # #" }, "R",
            new[] { "RightOblique R (1,1) (3,3) (2,2)", "LeftOblique R (3,1) (1,3)" }
        },
        {
            "a walk from the right end does not wrap to the next row's left end",
            new[] { "# # . # #", "# R R * #", "R R . . .", "# . . . #", "# # . # #" }, "R",
            new[] { "Horizontal R (2,1) (1,1) (3,1)" }
        },
        {
            "a diagonal beside a missing corner cell",
            new[] { "# # . # #", "# * . . #", ". . R . .", "# . . R #", "# # . # #" }, "R",
            new[] { "RightOblique R (2,2) (3,3) (1,1)" }
        },
    };

    [Theory]
    [MemberData(nameof(DoubleCases))]
    public void DoubleBoard_FindsLinesThroughPlacedCell(string name, string[] rows, string piece, string[] expected)
    {
        var board = BoardFixture.Parse(BoardShape.Double, rows);
        var rings = board.Place(piece);
        // The size is 5 because the drawn rows are five positions wide, with the missing ones
        // counted, although the top and bottom rows hold a single cell.
        var found = CommonFunction.CheckEliminateAllDir(5, board.Maps, board.PlacedKey, rings);
        Assert.True(expected.SequenceEqual(BoardFixture.Describe(found)),
            $"{name}: got [{string.Join(" | ", BoardFixture.Describe(found))}]");
    }
}
