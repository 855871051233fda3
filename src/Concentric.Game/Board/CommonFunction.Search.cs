using Concentric.Game.Board;
namespace Concentric.Game.Core;

public static partial class CommonFunction
{
    /// <summary>The six neighbour directions of the hexagonal board, each the index of its step in <see cref="Directions"/>.</summary>
    public enum SerchDir
    {
        DirLeft = 0,
        DirRight = 1,
        LeftObliqueUp = 2,
        LeftObliqueDown = 3,
        RightObliqueUp = 4,
        RightObliqueDown = 5,
    }

    /// <summary>An axial hexagon coordinate.</summary>
    public sealed record HexPoint(int q, int r);

    /// <summary>Key stride of the hexagonal board: a cell's key is X + 5 × Y.</summary>
    public const int HexKeyStride = 5;

    /// <summary>The step of each <see cref="SerchDir"/>, by its value.</summary>
    public static readonly IReadOnlyList<Point> Directions = new Point[]
    {
        new(-1, 0),
        new(1, 0),
        new(0, -1),
        new(0, 1),
        new(1, -1),
        new(-1, 1),
    };

    /// <summary>The step of a hexagonal direction.</summary>
    public static Point GetHexByDir(SerchDir dir) => Directions[(int)dir];

    /// <summary>The neighbour of <paramref name="point"/> in that direction.</summary>
    public static Point GetNeighborHexPoint(Point point, SerchDir dir)
    {
        var step = GetHexByDir(dir);
        return new Point(point.X + step.X, point.Y + step.Y);
    }

    /// <summary>The in-cell clear: a record when all slots of the cell hold one colour, else null.</summary>
    public static EliminateData<TCell>? CheckEliminateSitu<TCell>(TCell item) where TCell : class, IChessesCell
    {
        var slots = item.CurrentData.Data;
        var color = slots[0];
        for (var i = 1; i < slots.Length; i++)
        {
            if (slots[i] == 0 || slots[i] != color) return null;
        }
        var data = new EliminateData<TCell> { Combo = slots.Length, Dir = EliminateDir.Situ, EliminateColor = color };
        data.ChessesItems.Add(item);
        return data;
    }

    /// <summary>
    /// The lines of three or more cells through the placed cell <paramref name="key"/> on a square board of
    /// size <paramref name="MaxMapSize"/>, for each colour of the placed piece. Never null.
    /// </summary>
    public static List<EliminateData<TCell>> CheckEliminateAllDir<TCell>(
        int MaxMapSize, IReadOnlyDictionary<int, TCell> maps, int key, RingsData matchColor)
        where TCell : class, IChessesCell
    {
        var answer = new List<EliminateData<TCell>>();
        var start = new Point(key % MaxMapSize, key / MaxMapSize);
        var placed = maps[key];
        var pieceSlots = matchColor.Data;
        for (var slot = 0; slot < pieceSlots.Length; slot++)
        {
            if (!IsFirstOfColor(pieceSlots, slot)) continue;
            var color = pieceSlots[slot];
            var marked = false;
            for (var axis = 0; axis < 4; axis++)
            {
                var record = new EliminateData<TCell>();
                WalkSquareAxis(axis, start, MaxMapSize, maps, color, record.ChessesItems);
                if (record.ChessesItems.Count < 2) continue;
                AddLine(answer, record, placed, ref marked, SquareAxisDirs[axis], color);
            }
        }
        return answer;
    }

    /// <summary>
    /// The lines of three or more cells through the placed cell <paramref name="key"/> on the hexagonal board,
    /// along its three axes, for each colour of the placed piece. Never null.
    /// </summary>
    public static List<EliminateData<TCell>> CheckHexEliminateAllDir<TCell>(
        IReadOnlyDictionary<int, TCell> maps, int key, RingsData matchColor)
        where TCell : class, IChessesCell
    {
        var answer = new List<EliminateData<TCell>>();
        var placed = maps[key];
        var start = new Point(placed.Column, placed.Row);
        var pieceSlots = matchColor.Data;
        for (var slot = 0; slot < pieceSlots.Length; slot++)
        {
            if (!IsFirstOfColor(pieceSlots, slot)) continue;
            var color = pieceSlots[slot];
            var marked = false;
            for (var axis = 0; axis < 3; axis++)
            {
                var record = new EliminateData<TCell>();
                var cells = record.ChessesItems;
                switch (axis)
                {
                    case 0:
                        SerchHexDirLeft(start, maps, color, cells);
                        SerchHexDirRight(start, maps, color, cells);
                        break;
                    case 1:
                        SerchHexDirRightObliqueUp(start, maps, color, cells);
                        SerchHexDirRightObliqueDown(start, maps, color, cells);
                        break;
                    default:
                        SerchHexDirLeftObliqueUp(start, maps, color, cells);
                        SerchHexDirLeftObliqueDown(start, maps, color, cells);
                        break;
                }
                if (cells.Count < 2) continue;
                AddLine(answer, record, placed, ref marked, HexAxisDirs[axis], color);
            }
        }
        return answer;
    }

    /// <summary>
    /// The older rule: per colour of the piece, one record holding the placed cell and every axis of two or
    /// more cells of that colour around it, with <c>Combo</c> the number of such axes.
    /// </summary>
    public static List<EliminateData<TCell>> CheckEliminateAllSides<TCell>(
        int MaxMapSize, IReadOnlyDictionary<int, TCell> maps, int key, RingsData matchColor)
        where TCell : class, IChessesCell
    {
        var answer = new List<EliminateData<TCell>>();
        var start = new Point(key % MaxMapSize, key / MaxMapSize);
        var placed = maps[key];
        var axisCells = new List<TCell>();
        var pieceSlots = matchColor.Data;
        for (var slot = 0; slot < pieceSlots.Length; slot++)
        {
            if (!IsFirstOfColor(pieceSlots, slot)) continue;
            var color = pieceSlots[slot];
            var record = new EliminateData<TCell> { EliminateColor = color };
            record.ChessesItems.Add(placed);
            for (var axis = 0; axis < 4; axis++)
            {
                axisCells.Clear();
                WalkSquareAxis(axis, start, MaxMapSize, maps, color, axisCells);
                if (axisCells.Count < 2) continue;
                record.ChessesItems.AddRange(axisCells);
                record.Combo++;
            }
            if (record.ChessesItems.Count > 1) answer.Add(record);
        }
        return answer;
    }

    // Square walks: step, stop past the board edge on a changed coordinate, stop at the first cell
    // without the colour. Nearest cells come first; a walk never wraps into the next row.

    /// <summary>Appends the run of cells of <paramref name="color"/> to the left of <paramref name="pos"/>.</summary>
    public static void SerchDirLeft<TCell>(Point pos, int MaxMapSize, IReadOnlyDictionary<int, TCell> maps, byte color, List<TCell> indexs)
        where TCell : class, IChessesCell => WalkSquare(pos, -1, 0, MaxMapSize, maps, color, indexs);

    /// <summary>Appends the run of cells of <paramref name="color"/> to the right of <paramref name="pos"/>.</summary>
    public static void SerchDirRight<TCell>(Point pos, int MaxMapSize, IReadOnlyDictionary<int, TCell> maps, byte color, List<TCell> indexs)
        where TCell : class, IChessesCell => WalkSquare(pos, 1, 0, MaxMapSize, maps, color, indexs);

    /// <summary>Appends the run of cells of <paramref name="color"/> above <paramref name="pos"/>.</summary>
    public static void SerchDirUp<TCell>(Point pos, int MaxMapSize, IReadOnlyDictionary<int, TCell> maps, byte color, List<TCell> indexs)
        where TCell : class, IChessesCell => WalkSquare(pos, 0, -1, MaxMapSize, maps, color, indexs);

    /// <summary>Appends the run of cells of <paramref name="color"/> below <paramref name="pos"/>.</summary>
    public static void SerchDirDown<TCell>(Point pos, int MaxMapSize, IReadOnlyDictionary<int, TCell> maps, byte color, List<TCell> indexs)
        where TCell : class, IChessesCell => WalkSquare(pos, 0, 1, MaxMapSize, maps, color, indexs);

    /// <summary>Appends the run of cells of <paramref name="color"/> up and to the left of <paramref name="pos"/>.</summary>
    public static void SerchDirRightObliqueUp<TCell>(Point pos, int MaxMapSize, IReadOnlyDictionary<int, TCell> maps, byte color, List<TCell> indexs)
        where TCell : class, IChessesCell => WalkSquare(pos, -1, -1, MaxMapSize, maps, color, indexs);

    /// <summary>Appends the run of cells of <paramref name="color"/> down and to the right of <paramref name="pos"/>.</summary>
    public static void SerchDirRightObliqueDown<TCell>(Point pos, int MaxMapSize, IReadOnlyDictionary<int, TCell> maps, byte color, List<TCell> indexs)
        where TCell : class, IChessesCell => WalkSquare(pos, 1, 1, MaxMapSize, maps, color, indexs);

    /// <summary>Appends the run of cells of <paramref name="color"/> up and to the right of <paramref name="pos"/>.</summary>
    public static void SerchDirLeftObliqueUp<TCell>(Point pos, int MaxMapSize, IReadOnlyDictionary<int, TCell> maps, byte color, List<TCell> indexs)
        where TCell : class, IChessesCell => WalkSquare(pos, 1, -1, MaxMapSize, maps, color, indexs);

    /// <summary>Appends the run of cells of <paramref name="color"/> down and to the left of <paramref name="pos"/>.</summary>
    public static void SerchDirLeftObliqueDown1<TCell>(Point pos, int MaxMapSize, IReadOnlyDictionary<int, TCell> maps, byte color, List<TCell> indexs)
        where TCell : class, IChessesCell => WalkSquare(pos, -1, 1, MaxMapSize, maps, color, indexs);

    // Hexagonal walks: before each step, stop when the position is at the edge for the direction (so no
    // coordinate the step changes leaves -2..2 and keys never alias) or is off the board.

    /// <summary>Appends the run of cells of <paramref name="color"/> in the direction <see cref="SerchDir.DirLeft"/>.</summary>
    public static void SerchHexDirLeft<TCell>(Point pos, IReadOnlyDictionary<int, TCell> maps, byte color, List<TCell> indexs)
        where TCell : class, IChessesCell => WalkHex(pos, SerchDir.DirLeft, maps, color, indexs);

    /// <summary>Appends the run of cells of <paramref name="color"/> in the direction <see cref="SerchDir.DirRight"/>.</summary>
    public static void SerchHexDirRight<TCell>(Point pos, IReadOnlyDictionary<int, TCell> maps, byte color, List<TCell> indexs)
        where TCell : class, IChessesCell => WalkHex(pos, SerchDir.DirRight, maps, color, indexs);

    /// <summary>Appends the run of cells of <paramref name="color"/> in the direction <see cref="SerchDir.RightObliqueUp"/>.</summary>
    public static void SerchHexDirRightObliqueUp<TCell>(Point pos, IReadOnlyDictionary<int, TCell> maps, byte color, List<TCell> indexs)
        where TCell : class, IChessesCell => WalkHex(pos, SerchDir.RightObliqueUp, maps, color, indexs);

    /// <summary>Appends the run of cells of <paramref name="color"/> in the direction <see cref="SerchDir.RightObliqueDown"/>.</summary>
    public static void SerchHexDirRightObliqueDown<TCell>(Point pos, IReadOnlyDictionary<int, TCell> maps, byte color, List<TCell> indexs)
        where TCell : class, IChessesCell => WalkHex(pos, SerchDir.RightObliqueDown, maps, color, indexs);

    /// <summary>Appends the run of cells of <paramref name="color"/> in the direction <see cref="SerchDir.LeftObliqueUp"/>.</summary>
    public static void SerchHexDirLeftObliqueUp<TCell>(Point pos, IReadOnlyDictionary<int, TCell> maps, byte color, List<TCell> indexs)
        where TCell : class, IChessesCell => WalkHex(pos, SerchDir.LeftObliqueUp, maps, color, indexs);

    /// <summary>Appends the run of cells of <paramref name="color"/> in the direction <see cref="SerchDir.LeftObliqueDown"/>.</summary>
    public static void SerchHexDirLeftObliqueDown<TCell>(Point pos, IReadOnlyDictionary<int, TCell> maps, byte color, List<TCell> indexs)
        where TCell : class, IChessesCell => WalkHex(pos, SerchDir.LeftObliqueDown, maps, color, indexs);

    /// <summary>How many cells of the board are entirely empty.</summary>
    public static int GetNullNumInMpas<TCell>(IReadOnlyDictionary<int, TCell> maps) where TCell : class, IChessesCell
    {
        var count = 0;
        foreach (var cell in maps.Values)
        {
            if (cell.IsNull()) count++;
        }
        return count;
    }

    /// <summary>True when every listed cell is empty (also for an empty list).</summary>
    public static bool GetMapIsNull<TCell>(IEnumerable<TCell> cells) where TCell : class, IChessesCell
    {
        foreach (var cell in cells)
        {
            if (!cell.IsNull()) return false;
        }
        return true;
    }

    private static readonly EliminateDir[] SquareAxisDirs =
        { EliminateDir.Horizontal, EliminateDir.Vertical, EliminateDir.RightOblique, EliminateDir.LeftOblique };

    // The hexagonal oblique axes report the swapped kinds: the one-ring screen turns its beam by them.
    private static readonly EliminateDir[] HexAxisDirs =
        { EliminateDir.Horizontal, EliminateDir.LeftOblique, EliminateDir.RightOblique };

    private static void AddLine<TCell>(List<EliminateData<TCell>> answer, EliminateData<TCell> record, TCell placed,
        ref bool marked, EliminateDir dir, byte color)
        where TCell : class, IChessesCell
    {
        // The placed cell stands only in the first line of each colour, so it is cleared once.
        if (!marked)
        {
            record.ChessesItems.Add(placed);
            marked = true;
        }
        record.Dir = dir;
        record.EliminateColor = color;
        answer.Add(record);
    }

    private static void WalkSquareAxis<TCell>(int axis, Point start, int size, IReadOnlyDictionary<int, TCell> maps, byte color, List<TCell> cells)
        where TCell : class, IChessesCell
    {
        switch (axis)
        {
            case 0:
                SerchDirLeft(start, size, maps, color, cells);
                SerchDirRight(start, size, maps, color, cells);
                break;
            case 1:
                SerchDirUp(start, size, maps, color, cells);
                SerchDirDown(start, size, maps, color, cells);
                break;
            case 2:
                SerchDirRightObliqueUp(start, size, maps, color, cells);
                SerchDirRightObliqueDown(start, size, maps, color, cells);
                break;
            default:
                SerchDirLeftObliqueUp(start, size, maps, color, cells);
                SerchDirLeftObliqueDown1(start, size, maps, color, cells);
                break;
        }
    }

    private static void WalkSquare<TCell>(Point pos, int dx, int dy, int size, IReadOnlyDictionary<int, TCell> maps, byte color, List<TCell> indexs)
        where TCell : class, IChessesCell
    {
        var x = pos.X;
        var y = pos.Y;
        while (true)
        {
            x += dx;
            y += dy;
            if ((dx < 0 && x < 0) || (dx > 0 && x >= size) || (dy < 0 && y < 0) || (dy > 0 && y >= size)) return;
            if (!maps.TryGetValue(x + size * y, out var cell) || !cell.CheckIsHaveColor(color)) return;
            indexs.Add(cell);
        }
    }

    private static void WalkHex<TCell>(Point pos, SerchDir dir, IReadOnlyDictionary<int, TCell> maps, byte color, List<TCell> indexs)
        where TCell : class, IChessesCell
    {
        var current = pos;
        while (true)
        {
            if (IsAtHexEdge(current, dir) || !maps.ContainsKey(current.X + HexKeyStride * current.Y)) return;
            current = GetNeighborHexPoint(current, dir);
            if (!maps.TryGetValue(current.X + HexKeyStride * current.Y, out var cell) || !cell.CheckIsHaveColor(color)) return;
            indexs.Add(cell);
        }
    }

    private static bool IsAtHexEdge(Point p, SerchDir dir) => dir switch
    {
        SerchDir.DirLeft => p.X < -1,
        SerchDir.DirRight => p.X > 1,
        SerchDir.RightObliqueUp => p.X > 1 || p.Y < -1,
        SerchDir.RightObliqueDown => p.X < -1 || p.Y > 1,
        SerchDir.LeftObliqueUp => p.X < -2 || p.Y < -1,
        _ => p.X > 2 || p.Y > 1,
    };

    // The searches take the piece's distinct colours in slot order: a piece of two rings of one
    // colour is searched once for it.
    private static bool IsFirstOfColor(byte[] slots, int index)
    {
        var color = slots[index];
        return color != 0 && Array.IndexOf(slots, color, 0, index) < 0;
    }
}
