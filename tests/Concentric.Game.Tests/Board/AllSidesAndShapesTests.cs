/*
 * Tests line finding and board layout on small boards drawn as text. BoardFixture.Parse turns a
 * drawing into a board and remembers the cell marked with a star; Place then puts the piece there
 * and returns the rings that the search needs. Searches run after that call, and Describe turns
 * their records into strings, so the order of cells in a record is part of what is checked.
 */
using Concentric.Game.Core;
using Concentric.Game.Board;

namespace Concentric.Game.Tests.Board;

/// <summary>
/// The combo is the number of axes completed through the placed cell: a row and a column give 2,
/// and the centre of a full board gives 4 with both diagonals. Cells shared by several axes appear
/// once in the record.
/// </summary>
public class AllSidesRuleTests
{
    // R = red ring in the small slot, . = empty; * = the placed cell.
    public static TheoryData<string[], string, string[], int[]> Cases => new()
    {
        { new[] { "R R *", ". . R", ". . R" }, "R", new[] { "Situ R (2,0) (1,0) (0,0) (2,1) (2,2)" }, new[] { 2 } },
        { new[] { "R R R", "R * R", "R R R" }, "R", new[] { "Situ R (1,1) (0,1) (2,1) (1,0) (1,2) (0,0) (2,2) (2,0) (0,2)" }, new[] { 4 } },
        { new[] { ". R *", ". . -B", ". . -B" }, "RB", new[] { "Situ B (2,0) (2,1) (2,2)" }, new[] { 1 } },
        { new[] { ". R *", "R . .", ". . ." }, "R", Array.Empty<string>(), Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AllSides_GathersEveryAxisIntoOneRecordPerColour(string[] rows, string piece, string[] expected, int[] combos)
    {
        var board = BoardFixture.Parse(BoardShape.Classic, rows);
        var rings = board.Place(piece);
        var found = CommonFunction.CheckEliminateAllSides(3, board.Maps, board.PlacedKey, rings);
        Assert.Equal(expected, BoardFixture.Describe(found));
        Assert.Equal(combos, found.Select(r => r.Combo));
    }
}

public class BoardShapeTests
{
    [Fact]
    public void Shapes_HoldTheAgreedCellsAndKeys()
    {
        Assert.Equal(Enumerable.Range(0, 9), Keys(BoardShape.Classic));
        // Keys are column + 5 * row here, so 2 is the cell (2,0) and 10 to 14 fill row 2: the
        // cells form a diamond.
        Assert.Equal(new[] { 2, 6, 7, 8, 10, 11, 12, 13, 14, 16, 17, 18, 22 }, Keys(BoardShape.Double));
        // Columns and rows run from -1 to 1 around the centre, which makes some keys negative:
        // (1,-1) gives 1 + 5 * -1 = -4.
        Assert.Equal(new[] { -6, -5, -4, -1, 0, 1, 4, 5, 6 }, Keys(BoardShape.OneRing));
        Assert.Equal(
            new[] { (3, 3, 3, 3, false), (5, 5, 2, 2, false), (5, 0, 2, 2, true) },
            BoardShape.All.Select(s => (s.MaxColumn, s.MaxRowCount, s.RingImageCount, s.NeedRingCount, s.IsHexagonal)));
        Assert.All(BoardShape.All, s => Assert.Equal(3, s.TrayCount));
    }

    [Fact]
    public void CreateCells_KeysEachCellByColumnAndRow()
    {
        foreach (var shape in BoardShape.All)
        {
            var maps = shape.CreateCells();
            Assert.Equal(shape.Cells.Count, maps.Count);
            Assert.All(maps, pair =>
            {
                // Code that finds a neighbour by key arithmetic relies on this relation, for
                // negative coordinates too.
                Assert.Equal(pair.Key, pair.Value.Column + shape.MaxColumn * pair.Value.Row);
                Assert.Equal(shape.RingImageCount, pair.Value.MaxCount);
                Assert.True(pair.Value.IsNull());
            });
        }
    }

    [Fact]
    public void FindLines_UsesTheSearchOfTheBoard()
    {
        // The same drawing is a line on the one-ring board's axis but the main diagonal of the square board.
        var hex = BoardFixture.Parse(BoardShape.OneRing, ". . R", ". * .", "R . .");
        Assert.Equal(new[] { "LeftOblique R (1,-1) (-1,1) (0,0)" }, BoardFixture.Describe(hex.Shape.FindLines(hex.Maps, hex.PlacedKey, hex.Place("R"))));
        var square = BoardFixture.Parse(BoardShape.Classic, ". . R", ". * .", "R . .");
        Assert.Equal(new[] { "LeftOblique R (2,0) (0,2) (1,1)" }, BoardFixture.Describe(square.Shape.FindLines(square.Maps, square.PlacedKey, square.Place("R"))));
    }

    /// <summary>
    /// Sorted because a dictionary promises no order for its keys.
    /// </summary>
    private static int[] Keys(BoardShape shape) => shape.CreateCells().Keys.Order().ToArray();
}
