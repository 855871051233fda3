namespace Concentric.Game.Board;

/// <summary>
/// What the board rules read and change on a cell. The scene's board cell implements it; so does the
/// plain <see cref="ChessesCell"/> that tests and tools use. The cell operations are in <see cref="ChessesCellRules"/>.
/// </summary>
public interface IChessesCell
{
    /// <summary>Column on the square boards, axial X on the hexagonal board.</summary>
    int Column { get; }

    /// <summary>Row on the square boards, axial Y on the hexagonal board.</summary>
    int Row { get; }

    /// <summary>Number of ring images the cell draws (2 or 3); a slot at or beyond it never holds a ring.</summary>
    int MaxCount { get; }

    /// <summary>The cell's current ring stack: the rules' state.</summary>
    RingsData CurrentData { get; }

    /// <summary>The copy the cell shows while a clear or an explosion plays.</summary>
    RingsData DisPlayRingsData { get; }
}

/// <summary>A board cell without a scene: its place, its ring images and its stacks.</summary>
public sealed class ChessesCell : IChessesCell
{
    public ChessesCell(int column, int row, int maxCount)
    {
        Column = column;
        Row = row;
        MaxCount = maxCount;
    }

    public int Column { get; }
    public int Row { get; }
    public int MaxCount { get; }
    public RingsData CurrentData { get; } = new(RingsData.SlotCount);
    public RingsData DisPlayRingsData { get; } = new(RingsData.SlotCount);

    public override string ToString() => $"({Column},{Row}) {CurrentData}";
}
