using Concentric.Game.Core;
namespace Concentric.Game.Board;

/// <summary>
/// The cells of one play board and the numbers its screen gives the rules: key stride, size of the
/// square search, ring images per cell, ring sizes dealt and tray size.
/// </summary>
public sealed class BoardShape
{
    /// <summary>Pieces in the tray on every board.</summary>
    public const int DefaultTrayCount = 3;

    /// <summary>Classic: the full 3 × 3 grid, keys 0 to 8, all three ring sizes.</summary>
    public static readonly BoardShape Classic = new(
        "Classic", maxColumn: 3, maxRowCount: 3, ringImageCount: 3, needRingCount: 3, isHexagonal: false,
        Grid(0, 2, 0, 2, (_, _) => true));

    /// <summary>Double: the 13-cell diamond of the five-wide grid (rows of 1, 3, 5, 3, 1 cells around column 2).</summary>
    public static readonly BoardShape Double = new(
        "Double", maxColumn: 5, maxRowCount: 5, ringImageCount: 2, needRingCount: 2, isHexagonal: false,
        Grid(0, 4, 0, 4, (column, row) => Math.Abs(column - 2) + Math.Abs(row - 2) <= 2));

    /// <summary>One-ring: the 9-cell rhombus of axial coordinates X and Y from −1 to 1, keys X + 5 × Y.</summary>
    public static readonly BoardShape OneRing = new(
        "OneRing", maxColumn: CommonFunction.HexKeyStride, maxRowCount: 0, ringImageCount: 2, needRingCount: 2, isHexagonal: true,
        Grid(-1, 1, -1, 1, (_, _) => true));

    /// <summary>The three play boards.</summary>
    public static readonly IReadOnlyList<BoardShape> All = new[] { Classic, Double, OneRing };

    public BoardShape(string name, int maxColumn, int maxRowCount, int ringImageCount, int needRingCount, bool isHexagonal,
        IReadOnlyList<Point> cells, int trayCount = DefaultTrayCount)
    {
        Name = name;
        MaxColumn = maxColumn;
        MaxRowCount = maxRowCount;
        RingImageCount = ringImageCount;
        NeedRingCount = needRingCount;
        IsHexagonal = isHexagonal;
        Cells = cells;
        TrayCount = trayCount;
    }

    /// <summary>The board's name as the saved-game keys spell it.</summary>
    public string Name { get; }

    /// <summary>Key stride: a cell's key is Column + MaxColumn × Row.</summary>
    public int MaxColumn { get; }

    /// <summary>Size given to the square search; 0 on the hexagonal board, which does not use it.</summary>
    public int MaxRowCount { get; }

    /// <summary>Ring images of every cell (the cell's <see cref="IChessesCell.MaxCount"/>).</summary>
    public int RingImageCount { get; }

    /// <summary>Ring sizes dealt by the piece generator.</summary>
    public int NeedRingCount { get; }

    /// <summary>Whether the board is searched along the three hexagonal axes.</summary>
    public bool IsHexagonal { get; }

    /// <summary>Every cell as (Column, Row), row by row.</summary>
    public IReadOnlyList<Point> Cells { get; }

    /// <summary>Pieces in the tray.</summary>
    public int TrayCount { get; }

    /// <summary>The key of the cell at (column, row).</summary>
    public int KeyOf(int column, int row) => column + MaxColumn * row;

    /// <summary>A fresh board of empty plain cells, by key.</summary>
    public Dictionary<int, ChessesCell> CreateCells()
    {
        var maps = new Dictionary<int, ChessesCell>(Cells.Count);
        foreach (var cell in Cells)
            maps.Add(KeyOf(cell.X, cell.Y), new ChessesCell(cell.X, cell.Y, RingImageCount));
        return maps;
    }

    /// <summary>The line search of this board for a piece placed on the cell <paramref name="key"/>.</summary>
    public List<EliminateData<TCell>> FindLines<TCell>(IReadOnlyDictionary<int, TCell> maps, int key, RingsData piece)
        where TCell : class, IChessesCell =>
        IsHexagonal
            ? CommonFunction.CheckHexEliminateAllDir(maps, key, piece)
            : CommonFunction.CheckEliminateAllDir(MaxRowCount, maps, key, piece);

    public override string ToString() => Name;

    private static Point[] Grid(int minColumn, int maxColumn, int minRow, int maxRow, Func<int, int, bool> onBoard)
    {
        var cells = new List<Point>();
        for (var row = minRow; row <= maxRow; row++)
            for (var column = minColumn; column <= maxColumn; column++)
                if (onBoard(column, row)) cells.Add(new Point(column, row));
        return cells.ToArray();
    }
}
