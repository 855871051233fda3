/*
 * Pins the rules of a single cell without any scene: which pieces fit, what a drop would do, when
 * a cell clears by itself, and how rings are removed or added. Stacks are written as slot letters
 * and turned into bytes by BoardFixture.Stack, and the Cell helper wraps them in a cell with a
 * given number of drawable slots. CheckCanPutOn answers whether a piece fits, and CheckCanPutOn2
 * answers what kind of drop it is. The log test sits in a class of its own because it listens to
 * shared engine state.
 */
using Concentric.Game.Core;
using Concentric.Game.Board;

namespace Concentric.Game.Tests.Board;

public class CellRulesTests
{
    // Cell and piece stacks as slot letters from small to big (R red, B blue, - empty, X bomb).
    public static TheoryData<string, int, string, bool, EliminationType> FitCases => new()
    {
        { ".", 3, "R", true, EliminationType.Ring },
        { ".", 3, ".", true, EliminationType.Ring },
        { "R", 3, "-B", true, EliminationType.Ring },
        { "R", 3, "R", false, EliminationType.None },
        { "R", 3, "RB", false, EliminationType.None },       // other slot free: still refused
        { "-R", 3, "BB", false, EliminationType.None },
        { "RR-", 3, "--B", true, EliminationType.Ring },
        { "RRR", 3, "--B", false, EliminationType.None },
        // Classic bomb: big slot.
        { ".", 3, "--X", true, EliminationType.None },        // fits, but a bomb on an empty cell does nothing
        { "R", 3, "--X", true, EliminationType.Bomb },
        { "--R", 3, "--X", false, EliminationType.Bomb },
        // Two-size boards: bomb in the middle slot.
        { ".", 2, "-X", true, EliminationType.None },
        { "R", 2, "-X", true, EliminationType.Bomb },
        { "RB", 2, "-X", false, EliminationType.Bomb },
        { "-B", 2, "R", true, EliminationType.Ring },
        // A slot the cell cannot draw refuses the piece in both tests.
        { ".", 2, "--R", false, EliminationType.None },
        { ".", 2, "R-B", false, EliminationType.None },
        { "R", 2, "--X", false, EliminationType.None },
    };

    /// <summary>
    /// The two answers part ways for bombs. Fitting needs the bomb's own slot to be free, while the
    /// drop kind needs something in the cell to blow up. So "--X" on an empty cell fits but gives
    /// None, and on "--R" it does not fit but still gives Bomb.
    /// </summary>
    [Theory]
    [MemberData(nameof(FitCases))]
    public void FitAndDropTests_AnswerPerSlot(string cellSlots, int maxCount, string piece, bool fits, EliminationType drop)
    {
        var cell = Cell(cellSlots, maxCount);
        var rings = BoardFixture.Stack(piece);
        Assert.Equal(fits, cell.CheckCanPutOn(rings));
        Assert.Equal(drop, cell.CheckCanPutOn2(rings));
        // Both calls are pure questions; the cell must hold the same rings afterwards.
        Assert.Equal(BoardFixture.Stack(cellSlots).Data, cell.CurrentData.Data);
    }

    /// <summary>
    /// Runs 2 × 8 × 8 = 128 combinations. Bombs stay out because the two tests answer differently
    /// for them, and only agreement is checked here; the fit cases above say which answer is right.
    /// </summary>
    [Fact]
    public void FitAndDropTests_AgreeOnEveryRingPiece()
    {
        // Every cell state and every ring piece of one colour, on both kinds of cell.
        for (var maxCount = 2; maxCount <= 3; maxCount++)
        for (var cellBits = 0; cellBits < 8; cellBits++)
        for (var pieceBits = 0; pieceBits < 8; pieceBits++)
        {
            var cell = new ChessesCell(0, 0, maxCount);
            var piece = new RingsData(3);
            for (var slot = 0; slot < 3; slot++)
            {
                // Bit 0 is the small slot, bit 1 the middle and bit 2 the big one, so cellBits 5
                // is "R-R" and takes only a middle ring or an empty piece. The piece has another
                // colour than the cell because only occupied slots count.
                if ((cellBits & (1 << slot)) != 0) cell.CurrentData.InsertData(slot, 1);
                if ((pieceBits & (1 << slot)) != 0) piece.InsertData(slot, 2);
            }
            var fits = cell.CheckCanPutOn(piece);
            Assert.True(fits == (cell.CheckCanPutOn2(piece) == EliminationType.Ring),
                $"cell {cell.CurrentData} ({maxCount} images), piece {piece}: fit {fits}");
        }
    }

    [Theory]
    [InlineData("YYY", true)]
    [InlineData("YY-", false)]
    [InlineData("-YY", false)]
    [InlineData("YBY", false)]
    [InlineData(".", false)]
    public void InCellClear_NeedsThreeSlotsOfOneColour(string slots, bool clears)
    {
        var cell = Cell(slots, 3);
        // Null means no clear. The "." case matters: its three slots are equal too, but 0 is no
        // colour and must not count as a match.
        var found = CommonFunction.CheckEliminateSitu(cell);
        if (!clears)
        {
            Assert.Null(found);
            return;
        }
        Assert.NotNull(found);
        Assert.Equal((3, EliminateDir.Situ, (byte)3), (found.Combo, found.Dir, found.EliminateColor));
        Assert.Same(cell, Assert.Single(found.ChessesItems));
    }

    [Fact]
    public void ClearFromColor_EmptiesThatColourAndKeepsTheOldRingsOnShow()
    {
        var cell = Cell("YBY", 3);
        // The return value is the number of slots emptied, here the small and the big one.
        Assert.Equal(2, cell.ClearFromColor(3));
        Assert.Equal(new byte[] { 0, 4, 0 }, cell.CurrentData.Data);
        Assert.Equal(new byte[] { 3, 4, 3 }, cell.DisPlayRingsData.Data);
        // The yellow rings are gone, so a repeat finds nothing.
        Assert.Equal(0, cell.ClearFromColor(3));
        // Two slots hold 0 by now, yet 0 must not be treated as a colour to clear.
        Assert.Equal(0, cell.ClearFromColor(0));
        Assert.Equal(new byte[] { 0, 4, 0 }, cell.CurrentData.Data);
    }

    [Fact]
    public void SelfExplosion_EmptiesEverySlot()
    {
        var cell = Cell("RB-", 3);
        cell.SelfExplosion();
        Assert.True(cell.IsNull());
        // The stack on show keeps the rings from before the blast, as it does after
        // ClearFromColor.
        Assert.Equal(new byte[] { 1, 4, 0 }, cell.DisPlayRingsData.Data);
    }

    [Fact]
    public void PutOnDataToItem_WritesOnlyTheRingsOfThePiece()
    {
        var cell = Cell("R-B", 3);
        // The piece is 0,3,0. Its zeros are skipped rather than copied, or they would wipe the red
        // and blue rings already there.
        cell.PutOnDataToItem(BoardFixture.Stack("-Y"));
        Assert.Equal(new byte[] { 1, 3, 4 }, cell.CurrentData.Data);
        Assert.Equal(3, cell.GetAllColorCount());
    }

    /// <summary>
    /// Valid slots are 0 to 2. Index 3 is tried on an empty cell, so the answer true can only come
    /// from the index being out of range.
    /// </summary>
    [Theory]
    [InlineData("R-B", 0, true)]
    [InlineData("R-B", 1, false)]
    [InlineData("R-B", 2, true)]
    [InlineData(".", 3, true)]
    public void GetIndexIsUsed_CountsSlotsBeyondTheStackAsUsed(string slots, int index, bool used) =>
        Assert.Equal(used, Cell(slots, 3).GetIndexIsUsed(index));

    /// <summary>
    /// Colour 0 is never found, although every slot of the empty cell holds 0.
    /// </summary>
    [Theory]
    [InlineData("R-B", 1, true)]
    [InlineData("R-B", 4, true)]
    [InlineData("R-B", 3, false)]
    [InlineData(".", 0, false)]
    public void CheckIsHaveColor_FindsTheColourInAnySlot(string slots, byte color, bool has) =>
        Assert.Equal(has, Cell(slots, 3).CheckIsHaveColor(color));

    [Fact]
    public void BoardCounters_CountEmptyCells()
    {
        var board = BoardFixture.Parse(BoardShape.Classic, "R . .", ". -B .", ". . .");
        // Nine cells less the two that hold a ring.
        Assert.Equal(7, CommonFunction.GetNullNumInMpas(board.Maps));
        Assert.False(CommonFunction.GetMapIsNull(board.Maps.Values));
        // With no cells at all there is no ring to find, so the answer is true.
        Assert.True(CommonFunction.GetMapIsNull(new List<ChessesCell>()));
        Assert.True(CommonFunction.GetMapIsNull(BoardShape.Double.CreateCells().Values));
        // Despite their names these count free slots of each size, not rings: one small and one
        // middle slot are taken, giving 8, 8 and 9.
        Assert.Equal((8, 8, 9), (
            CommonFunction.GetSmallRingsNumInMaps(board.Maps),
            CommonFunction.GetMiddleRingsNumInMaps(board.Maps),
            CommonFunction.GetBigRingsNumInMaps(board.Maps)));
    }

    private static ChessesCell Cell(string slots, int maxCount)
    {
        var cell = new ChessesCell(0, 0, maxCount);
        // The stack has all its slots even when maxCount is 2, so a test can put a ring in a slot
        // the cell cannot draw.
        cell.CurrentData.SetRingsData(BoardFixture.Stack(slots).Data);
        return cell;
    }
}

/// <summary>
/// Kept apart from CellRulesTests, whose fit cases trigger the same log line and could add to a
/// capture running at the same time.
/// </summary>
[Collection(SharedStateCollection.Name)]
public class CellRulesLogTests
{
    [Fact]
    public void BigRingOnTwoImageCell_IsLoggedByBothTests()
    {
        var cell = new ChessesCell(0, 0, 2);
        var bigRing = BoardFixture.Stack("--R");
        using var log = new LogCapture();
        Assert.False(cell.CheckCanPutOn(bigRing));
        Assert.Equal([ChessesCellRules.SlotOutOfRangeError], log.Lines);
        Assert.Equal(EliminationType.None, cell.CheckCanPutOn2(bigRing));
        // Lines accumulate, so a second entry shows that each check logs exactly once.
        Assert.Equal([ChessesCellRules.SlotOutOfRangeError, ChessesCellRules.SlotOutOfRangeError], log.Lines);
        Assert.Equal("圈的数量超出了范围需要查看", ChessesCellRules.SlotOutOfRangeError);
    }
}
