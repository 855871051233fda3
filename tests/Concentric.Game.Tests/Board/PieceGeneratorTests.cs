/*
 * Checks how CommonFunction deals a tray of pieces and draws slots and cells, using two kinds of
 * random source. SystemRandomSource with a fixed seed gives repeatable runs for properties and for
 * shares measured over thousands of deals. ScriptedRandom feeds chosen numbers and records the
 * requested ranges, which pins the exact order of draws. The main rule under test is that a roll
 * against the share of empty cells decides between a two-ring piece and a single ring, and that
 * the free slots then weigh the size of a single ring. The last tests cover picking random cells
 * that hold rings.
 */
using Concentric.Game.Core;
using Concentric.Engine.Platform;
using Concentric.Game.Board;

namespace Concentric.Game.Tests.Board;

public class PieceGeneratorTests
{
    /// <summary>
    /// Enough trays to make a rare wrong piece show up, since these tests check each deal instead
    /// of an average.
    /// </summary>
    private const int Trays = 4000;

    /// <summary>
    /// Shapes are passed by name because attribute arguments must be compile-time constants; the
    /// test looks the shape up again.
    /// </summary>
    [Theory]
    [InlineData("Classic")]
    [InlineData("Double")]
    [InlineData("OneRing")]
    public void EmptyBoard_AlwaysDealsATwoRingPieceFirst(string shapeName)
    {
        var shape = BoardShape.All.Single(s => s.Name == shapeName);
        var maps = shape.CreateCells();
        var random = new SystemRandomSource(11);
        for (var i = 0; i < Trays; i++)
        {
            var tray = CommonFunction.RandomRingsData(maps, 0, shape.TrayCount, shape.NeedRingCount, random);
            Assert.Equal(shape.TrayCount, tray.Count);
            // With no ring on the board the empty share is 100 and the roll stops at 99, so the
            // first piece has two rings whatever the seed. Later pieces in the tray carry no such
            // promise.
            Assert.Equal(2, RingCount(tray[0]));
        }
    }

    [Fact]
    public void BoardWithoutEmptyCell_DealsOnlySingleRings()
    {
        var board = BoardFixture.Parse(BoardShape.Classic, "R -R --R", "-B RB Y", "Y YYY P");
        // Confirms the precondition: all nine cells hold at least one ring. The empty share is
        // then 0, and as the roll starts at 1 it cannot reach a two-ring piece.
        Assert.Equal(0, CommonFunction.GetNullNumInMpas(board.Maps));
        var random = new SystemRandomSource(12);
        for (var i = 0; i < Trays; i++)
        {
            foreach (var piece in CommonFunction.RandomRingsData(board.Maps, 500, 3, 3, random))
                Assert.Equal(1, RingCount(piece));
        }
    }

    [Theory]
    [InlineData("Double")]
    [InlineData("OneRing")]
    public void TwoSizes_NeverDealABigRing(string shapeName)
    {
        var shape = BoardShape.All.Single(s => s.Name == shapeName);
        var maps = shape.CreateCells();
        // Half the board holds a small ring, so both kinds of piece are dealt.
        foreach (var cell in maps.Values.Where((_, i) => i % 2 == 0)) cell.CurrentData.InsertData(0, 1);
        var random = new SystemRandomSource(13);
        int pairs = 0, singles = 0;
        for (var i = 0; i < Trays; i++)
        {
            foreach (var piece in CommonFunction.RandomRingsData(maps, 400, 3, 2, random))
            {
                // Slot 2 is the big ring. It must stay empty when two sizes are asked for, in
                // pairs and in singles alike.
                Assert.Equal(0, piece.Data[2]);
                if (RingCount(piece) == 2) pairs++;
                else singles++;
                // The two placement checks must agree on every cell: CheckCanPutOn2 answers
                // EliminationType.Ring exactly when CheckCanPutOn answers true.
                Assert.All(maps.Values, cell => Assert.Equal(EliminationType.Ring == cell.CheckCanPutOn2(piece), cell.CheckCanPutOn(piece)));
            }
        }
        // Without this, the loop could pass having seen just one kind of piece.
        Assert.True(pairs > 0 && singles > 0);
    }

    [Fact]
    public void TwoRingPieces_TakeTwoDistinctSizes_EachPairEquallyLikely()
    {
        var maps = BoardShape.Classic.CreateCells();
        var random = new SystemRandomSource(14);
        var pairs = new Dictionary<(int, int), int>();
        const int deals = 30000;
        for (var i = 0; i < deals; i++)
        {
            var piece = CommonFunction.RandomRingsData(maps, 0, 1, 3, random)[0];
            var used = Enumerable.Range(0, 3).Where(s => piece.Data[s] != 0).ToArray();
            // Two used slots out of three also proves that the sizes differ, since two rings of
            // one size would share a slot.
            Assert.Equal(2, used.Length);
            Assert.All(used, s => Assert.InRange(piece.Data[s], 1, 4));
            pairs[(used[0], used[1])] = pairs.GetValueOrDefault((used[0], used[1])) + 1;
        }
        // The possible pairs are slots 0 and 1, 0 and 2, and 1 and 2. Each should take a third of
        // the 30000 deals, about 10000, and the range leaves far more room than chance needs.
        Assert.Equal(3, pairs.Count);
        Assert.All(pairs.Values, n => Assert.InRange(n / (double)deals, 0.31, 0.36));
    }

    [Fact]
    public void TwoRingPiece_MayRepeatAColour()
    {
        var maps = BoardShape.Classic.CreateCells();
        var random = new SystemRandomSource(15);
        var same = 0;
        for (var i = 0; i < 4000; i++)
        {
            var piece = CommonFunction.RandomRingsData(maps, 0, 1, 3, random)[0];
            // The board is empty, so the piece has two rings and both indexes below exist.
            var colors = piece.Data.Where(v => v != 0).ToArray();
            if (colors[0] == colors[1]) same++;
        }
        // One redraw on a match: 1/4 × 1/4 of pieces keep a repeated colour with four colours in play.
        Assert.InRange(same / 4000.0, 0.04, 0.09);
    }

    [Fact]
    public void SingleRings_FollowTheFreeSlots()
    {
        // No empty cell; small slot free on 6 cells, middle on 3, big on none.
        var board = BoardFixture.Parse(BoardShape.Classic,
            "-RR -RR -RR", "-RR -RR -RR", "R-R R-R R-R");
        var random = new SystemRandomSource(16);
        var sizes = new int[3];
        for (var i = 0; i < 20000; i++)
            sizes[SingleSlot(CommonFunction.RandomRingsData(board.Maps, 0, 1, 3, random)[0])]++;
        // A size without a free slot has weight 0 and is not dealt. The small ring has 6 of the 9
        // free slots, so its share should be near 6/9, or 0.667.
        Assert.Equal(0, sizes[2]);
        Assert.InRange(sizes[0] / 20000.0, 0.64, 0.69);
    }

    [Fact]
    public void SingleRing_LowersItsSizeForTheRestOfTheTray()
    {
        // Every cell holds a big ring; small and middle are each free on two cells.
        var board = BoardFixture.Parse(BoardShape.Classic,
            "--R R-R -RR", "RRR RRR RRR", "RRR RRR RRR");
        // Weights start small 2, middle 2. Draws 2 and 1 take the small ring twice; 0.5 then lands in
        // the middle only because the small weight has fallen to 0.
        var random = new ScriptedRandom(ints: new[] { 99, 1, 99, 2, 99, 3 }, floats: new[] { 2f, 1f, 0.5f });
        var tray = CommonFunction.RandomRingsData(board.Maps, 0, 3, 3, random);
        Assert.Equal(new[] { "[1, 0, 0]", "[2, 0, 0]", "[0, 3, 0]" }, tray.Select(p => p.ToString()));
        // The upper end of each draw is the sum of the weights left: 2 + 2, then 1 + 2, then 0 +
        // 2. A single ring therefore takes one from its own size and leaves the other alone.
        Assert.Equal(new[] { (0f, 4f), (0f, 3f), (0f, 2f) }, random.FloatCalls);
        Assert.Equal((1, 100), random.IntCalls[0]);
        // Exhausted shows that the script was used up, so a draw that the code stopped making
        // would be noticed.
        Assert.True(random.Exhausted);
    }

    [Fact]
    public void TwoRingPiece_RedrawsOneEqualColourOnceAndAnEqualSlotUntilItDiffers()
    {
        var maps = BoardShape.Classic.CreateCells();
        // roll 1, slot draws small and small, colours 2 and 2, colour redraw 2 (kept), slot redraws
        // small again, then big.
        var random = new ScriptedRandom(ints: new[] { 1, 2, 2, 2 }, floats: new[] { 0.5f, 0.5f, 1f, 2.5f });
        var piece = CommonFunction.RandomRingsData(maps, 0, 1, 3, random)[0];
        // The draws 0.5 and 1 both fall to the small slot and 2.5 to the big one, so the slots
        // used are 0 and 2. Both rings have colour 2, because an equal colour is redrawn once and
        // then kept, while an equal slot is redrawn until it differs.
        Assert.Equal(new byte[] { 2, 0, 2 }, piece.Data);
        Assert.True(random.Exhausted);
    }

    [Theory]
    [InlineData(3, 0.333)]
    [InlineData(6, 0.667)]
    [InlineData(8, 0.889)]
    [InlineData(1, 0.111)]
    public void TwoRingShare_FollowsTheBoardsEmptiness(int emptyCells, double expectedShare)
    {
        var maps = BoardShape.Classic.CreateCells();
        // The first cells stay empty and the rest get one big ring, which is enough for a cell to
        // stop counting as empty.
        foreach (var cell in maps.Values.Skip(emptyCells)) cell.CurrentData.InsertData(2, 1);
        var random = new SystemRandomSource(17);
        const int deals = 20000;
        var pairs = 0;
        for (var i = 0; i < deals; i++)
        {
            if (RingCount(CommonFunction.RandomRingsData(maps, 0, 1, 3, random)[0]) == 2) pairs++;
        }
        // A roll from 1 to 99 at most the empty share of 100: floor(100 E / N) of 99.
        Assert.InRange(pairs / (double)deals, expectedShare - 0.015, expectedShare + 0.015);
    }

    /// <summary>
    /// The first piece on the empty board has two rings and uses up one empty cell in the count.
    /// The second is then rolled against 8 of 9 cells: floor(800 / 9) is 88, so 88 of the 99
    /// possible rolls give a pair.
    /// </summary>
    [Fact]
    public void TwoRingShare_DropsAsTheTrayUsesEmptyCells()
    {
        var maps = BoardShape.Classic.CreateCells();
        var random = new SystemRandomSource(18);
        const int deals = 20000;
        var secondPairs = 0;
        for (var i = 0; i < deals; i++)
        {
            if (RingCount(CommonFunction.RandomRingsData(maps, 0, 2, 3, random)[1]) == 2) secondPairs++;
        }
        Assert.InRange(secondPairs / (double)deals, 88 / 99.0 - 0.015, 88 / 99.0 + 0.015);
    }

    /// <summary>
    /// Both neighbours of the valid range are covered, plus zero. The script holds no numbers, as
    /// the refusal must not depend on a draw.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    public void SizeCountOtherThanTwoOrThree_IsRefused(int needRingCount)
    {
        var maps = BoardShape.Classic.CreateCells();
        var error = Assert.Throws<ArgumentOutOfRangeException>(
            () => CommonFunction.RandomRingsData(maps, 0, 3, needRingCount, new ScriptedRandom()));
        Assert.Equal("needRingCount", error.ParamName);
    }

    [Fact]
    public void BoardWithoutCells_IsRefused()
    {
        // Assert.Throws wants this exact type, so a derived exception such as
        // ArgumentOutOfRangeException would fail.
        var error = Assert.Throws<ArgumentException>(
            () => CommonFunction.RandomRingsData(new Dictionary<int, ChessesCell>(), 0, 3, 3, new ScriptedRandom()));
        Assert.Equal("_maps", error.ParamName);
    }

    /// <summary>
    /// Weights come in the order big, middle, small, but the answer counts from small (0) to big
    /// (2). For weights 1, 2, 0 a draw of 0.5 is above the small weight of 0 and within the
    /// middle's 2, so it gives 1; a draw of exactly 0 still gives 0. A null draw marks the row
    /// whose weights are all zero, where slot 0 is expected without drawing. Rows with a negative
    /// total do use their draw, and also give 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, null, 0)]
    [InlineData(1f, 1f, 1f, 0f, 0)]
    [InlineData(1f, 1f, 1f, 1f, 0)]
    [InlineData(1f, 1f, 1f, 1.5f, 1)]
    [InlineData(1f, 1f, 1f, 2f, 1)]
    [InlineData(1f, 1f, 1f, 3f, 2)]
    [InlineData(1f, 2f, 0f, 0f, 0)]
    [InlineData(1f, 2f, 0f, 0.5f, 1)]
    [InlineData(0f, 1f, 1f, 2f, 1)]
    [InlineData(0f, 0f, -1f, -0.5f, 0)]
    [InlineData(0f, 1f, -2f, -0.5f, 0)]
    public void SlotDraw_TiesGoToTheSmallerRing(float big, float middle, float small, float? draw, int slot)
    {
        var random = new ScriptedRandom(floats: draw is null ? null : new[] { draw.Value });
        Assert.Equal(slot, CommonFunction.GetRandomIndex(big, middle, small, random));
        Assert.True(random.Exhausted);
    }

    [Fact]
    public void RandomCells_NullWhenTooFewCellsHoldRings()
    {
        var cells = CellsWithRings(new[] { true, false, true, false, true });
        // Three cells hold rings, so a drawn count of 4 or 5 cannot be met. The answer is null,
        // not a shorter list, and no index is drawn.
        Assert.Null(CommonFunction.GetRandomIndexs(cells, 2, 6, new ScriptedRandom(ints: new[] { 4 })));
        Assert.Null(CommonFunction.GetRandomIndexs(cells, 2, 6, new ScriptedRandom(ints: new[] { 5 })));
    }

    [Fact]
    public void RandomCells_PickDistinctCellsInPickOrder()
    {
        var cells = CellsWithRings(new[] { true, false, true, false, true });
        // Count 3, then indices into the three filled cells; repeats are drawn again.
        var random = new ScriptedRandom(ints: new[] { 3, 2, 2, 0, 2, 0, 1 });
        var picked = CommonFunction.GetRandomIndexs(cells, 2, 6, random);
        Assert.NotNull(picked);
        // The indexes refer to the filled cells alone: 0, 1 and 2 stand for cells[0], cells[2] and
        // cells[4]. The picks 2, 0 and 1 therefore give cells 4, 0 and 2.
        Assert.Equal(new[] { cells[4], cells[0], cells[2] }, picked);
        Assert.Equal((2, 6), random.IntCalls[0]);
        // The range stays 0 to 3 after a pick, which shows that picked cells remain in the draw
        // and repeats are rejected.
        Assert.All(random.IntCalls.Skip(1), call => Assert.Equal((0, 3), call));
    }

    [Fact]
    public void RandomCells_SeededRevive_IsNullOrDistinctFilledCells()
    {
        var cells = CellsWithRings(new[] { true, false, true, false, true, false, false });
        var random = new SystemRandomSource(19);
        int nulls = 0, lists = 0;
        for (var i = 0; i < 2000; i++)
        {
            var picked = CommonFunction.GetRandomIndexs(cells, 2, 6, random);
            if (picked is null)
            {
                nulls++;
                continue;
            }
            lists++;
            // The drawn count runs from 2 to 5 and three cells are filled, so a list that comes
            // back has two or three entries.
            Assert.InRange(picked.Count, 2, 3);
            Assert.Equal(picked.Count, picked.Distinct().Count());
            Assert.All(picked, c => Assert.False(c.IsNull()));
        }
        // Counts 4 and 5 of the four possible: about half the draws.
        Assert.InRange(nulls / 2000.0, 0.45, 0.55);
        Assert.True(lists > 0);
    }

    /// <summary>
    /// Builds one cell per flag: true puts a ring of colour 3 in the middle slot, false leaves the
    /// cell empty so that IsNull holds.
    /// </summary>
    private static List<ChessesCell> CellsWithRings(bool[] filled)
    {
        var cells = new List<ChessesCell>();
        for (var i = 0; i < filled.Length; i++)
        {
            var cell = new ChessesCell(i, 0, 3);
            if (filled[i]) cell.CurrentData.InsertData(1, 3);
            cells.Add(cell);
        }
        return cells;
    }

    /// <summary>
    /// Zero marks an empty slot, so the non-zero entries are the rings.
    /// </summary>
    private static int RingCount(RingsData piece) => piece.Data.Count(v => v != 0);

    /// <summary>
    /// Finds the first filled slot. A piece without rings would give -1 and make the caller's array
    /// index throw, so it suits boards that deal single rings.
    /// </summary>
    private static int SingleSlot(RingsData piece) => Array.FindIndex(piece.Data, v => v != 0);
}
