using Concentric.Engine.Diagnostics;

namespace Concentric.Game.Board;

/// <summary>The fit tests and ring operations of a board cell.</summary>
public static class ChessesCellRules
{
    /// <summary>Logged when a piece has a ring in a slot the cell cannot draw.</summary>
    public const string SlotOutOfRangeError = "圈的数量超出了范围需要查看";

    /// <summary>Whether the piece fits: every ring of it lands in a free slot that the cell can draw.</summary>
    public static bool CheckCanPutOn(this IChessesCell cell, RingsData piece)
    {
        var slots = piece.Data;
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i] == 0) continue;
            if (i >= cell.MaxCount)
            {
                Log.Error(SlotOutOfRangeError);
                return false;
            }
            if (cell.GetIndexIsUsed(i)) return false;
        }
        return true;
    }

    /// <summary>
    /// The drop test on release: Ring for a normal placement, Bomb for the bomb onto a cell with rings,
    /// None when the piece cannot go there. Among mixed slots the last bomb slot or collision decides.
    /// </summary>
    public static EliminationType CheckCanPutOn2(this IChessesCell cell, RingsData piece)
    {
        var result = EliminationType.Ring;
        var slots = piece.Data;
        for (var i = 0; i < slots.Length; i++)
        {
            var value = slots[i];
            if (value == 0) continue;
            // Same refusal as the fit test, so that a piece the game-over scan calls unplayable
            // can never be dropped.
            if (i >= cell.MaxCount)
            {
                Log.Error(SlotOutOfRangeError);
                return EliminationType.None;
            }
            if (value == RingsData.Bomb)
                result = cell.CurrentData.IsNull() ? EliminationType.None : EliminationType.Bomb;
            else if (cell.GetIndexIsUsed(i))
                result = EliminationType.None;
        }
        return result;
    }

    /// <summary>Writes every ring of the piece into the same slot of the cell, without any test.</summary>
    public static void PutOnDataToItem(this IChessesCell cell, RingsData piece)
    {
        var slots = piece.Data;
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i] != 0) cell.CurrentData.InsertData(i, slots[i]);
        }
    }

    /// <summary>True when <paramref name="color"/> is a colour and some slot of the cell holds it.</summary>
    public static bool CheckIsHaveColor(this IChessesCell cell, byte color)
    {
        if (color == 0) return false;
        foreach (var value in cell.CurrentData.Data)
        {
            if (value == color) return true;
        }
        return false;
    }

    /// <summary>Keeps the rings on show, then empties every slot of that colour; answers how many it emptied.</summary>
    public static int ClearFromColor(this IChessesCell cell, byte color)
    {
        cell.DisPlayRingsData.SetRingsData(cell.CurrentData.Data);
        var slots = cell.CurrentData.Data;
        var emptied = 0;
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i] == 0 || slots[i] != color) continue;
            slots[i] = 0;
            emptied++;
        }
        return emptied;
    }

    /// <summary>Keeps the rings on show, then empties every slot (bomb item and revive explosion).</summary>
    public static void SelfExplosion(this IChessesCell cell)
    {
        cell.DisPlayRingsData.SetRingsData(cell.CurrentData.Data);
        cell.CurrentData.Clear();
    }

    /// <summary>The number of slots that hold a ring.</summary>
    public static int GetAllColorCount(this IChessesCell cell)
    {
        var count = 0;
        foreach (var value in cell.CurrentData.Data)
        {
            if (value != 0) count++;
        }
        return count;
    }

    /// <summary>True when every slot of the cell is empty.</summary>
    public static bool IsNull(this IChessesCell cell) => cell.CurrentData.IsNull();

    /// <summary>True when that slot holds a ring; a slot beyond the stack counts as used.</summary>
    public static bool GetIndexIsUsed(this IChessesCell cell, int index)
    {
        var slots = cell.CurrentData.Data;
        return index >= slots.Length || slots[index] != 0;
    }
}
