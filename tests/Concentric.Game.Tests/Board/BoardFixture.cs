using Concentric.Game.Core;
using Concentric.Engine.Platform;
using Concentric.Game.Board;

namespace Concentric.Game.Tests.Board;

/// <summary>
/// Boards drawn as text, one token per position of the shape's bounding box, row by row:
/// <c>#</c> no cell, <c>.</c> an empty cell, otherwise up to three characters for the slots from small
/// to big, each a colour letter or <c>-</c> for an empty slot (<c>R</c> red small ring, <c>-B</c> blue
/// middle ring, <c>RRR</c> all red). A leading <c>*</c> marks the placed cell.
/// Colours: R 1, G 2, Y 3, B 4, C 5, P 6; <c>X</c> is the bomb.
/// </summary>
internal sealed class BoardFixture
{
    private const string Letters = "-RGYBCP";

    private BoardFixture(BoardShape shape, Dictionary<int, ChessesCell> maps, int placedKey)
    {
        Shape = shape;
        Maps = maps;
        PlacedKey = placedKey;
    }

    public BoardShape Shape { get; }
    public Dictionary<int, ChessesCell> Maps { get; }
    public int PlacedKey { get; }
    public ChessesCell Placed => Maps[PlacedKey];

    public ChessesCell At(int column, int row) => Maps[Shape.KeyOf(column, row)];

    public static BoardFixture Parse(BoardShape shape, params string[] rows)
    {
        var minX = shape.Cells.Min(p => p.X);
        var minY = shape.Cells.Min(p => p.Y);
        var width = shape.Cells.Max(p => p.X) - minX + 1;
        var height = shape.Cells.Max(p => p.Y) - minY + 1;
        Assert.True(rows.Length == height, $"fixture has {rows.Length} rows, the board {height}");

        var maps = shape.CreateCells();
        var placedKey = int.MinValue;
        for (var r = 0; r < rows.Length; r++)
        {
            var tokens = rows[r].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(tokens.Length == width, $"fixture row {r} has {tokens.Length} tokens, the board {width}");
            for (var c = 0; c < tokens.Length; c++)
            {
                var token = tokens[c];
                var key = shape.KeyOf(c + minX, r + minY);
                var onBoard = maps.TryGetValue(key, out var cell);
                Assert.True(onBoard == (token != "#"), $"fixture token '{token}' at ({c + minX},{r + minY}) does not match the board");
                if (cell is null) continue;
                if (token.StartsWith('*'))
                {
                    placedKey = key;
                    token = token[1..];
                }
                cell.CurrentData.SetRingsData(Stack(token).Data);
            }
        }
        return new BoardFixture(shape, maps, placedKey);
    }

    /// <summary>A ring stack from the slot letters of a token ("" and "." are empty).</summary>
    public static RingsData Stack(string token)
    {
        var stack = new RingsData(RingsData.SlotCount);
        if (token == ".") return stack;
        for (var i = 0; i < token.Length; i++)
        {
            var letter = token[i];
            var value = letter == 'X' ? RingsData.Bomb : Letters.IndexOf(letter);
            Assert.True(value >= 0, $"unknown slot letter '{letter}'");
            stack.Data[i] = (byte)value;
        }
        return stack;
    }

    /// <summary>Writes the piece into the placed cell, as the play screen does before searching.</summary>
    public RingsData Place(string piece)
    {
        var rings = Stack(piece);
        Placed.PutOnDataToItem(rings);
        return rings;
    }

    /// <summary>One line per record: kind, colour letter, then its cells in order.</summary>
    public static string[] Describe(IEnumerable<EliminateData<ChessesCell>> records) =>
        records.Select(Describe).ToArray();

    public static string Describe(EliminateData<ChessesCell> record) =>
        $"{record.Dir} {Letters[record.EliminateColor]} " +
        string.Join(" ", record.ChessesItems.Select(c => $"({c.Column},{c.Row})"));

    /// <summary>The full axial board, X and Y from -2 to 2, for walks that reach the edges of the key range.</summary>
    public static BoardShape FullHex() =>
        new("Hex25", CommonFunction.HexKeyStride, 0, 2, 2, true,
            (from y in Enumerable.Range(-2, 5) from x in Enumerable.Range(-2, 5) select new Point(x, y)).ToArray());
}

/// <summary>A random source that answers from scripts and fails when a draw was not expected.</summary>
internal sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<int> _ints;
    private readonly Queue<float> _floats;

    public ScriptedRandom(int[]? ints = null, float[]? floats = null)
    {
        _ints = new Queue<int>(ints ?? Array.Empty<int>());
        _floats = new Queue<float>(floats ?? Array.Empty<float>());
    }

    public List<(int Min, int Max)> IntCalls { get; } = new();
    public List<(float Min, float Max)> FloatCalls { get; } = new();
    public bool Exhausted => _ints.Count == 0 && _floats.Count == 0;

    public int Range(int minInclusive, int maxExclusive)
    {
        IntCalls.Add((minInclusive, maxExclusive));
        if (_ints.Count == 0) throw new InvalidOperationException("unexpected integer draw");
        var value = _ints.Dequeue();
        Assert.InRange(value, minInclusive, maxExclusive - 1);
        return value;
    }

    public float Range(float minInclusive, float maxInclusive)
    {
        FloatCalls.Add((minInclusive, maxInclusive));
        if (_floats.Count == 0) throw new InvalidOperationException("unexpected float draw");
        var value = _floats.Dequeue();
        Assert.InRange(value, minInclusive, maxInclusive);
        return value;
    }

    public float Value => throw new InvalidOperationException("unexpected draw");
}

/// <summary>
/// Tests that read the shared log or change the shared colour mode run alone, so no other test's
/// log lines or colour mode reach them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedStateCollection
{
    public const string Name = "Shared engine state";
}

/// <summary>Collects the log lines written while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly Engine.Diagnostics.LogListener _listener;

    public LogCapture()
    {
        _listener = (_, _, message) => { lock (Lines) Lines.Add(message); };
        Engine.Diagnostics.Log.Filter = Engine.Diagnostics.LogLevel.Log; // the entry component may have narrowed it earlier
        Engine.Diagnostics.Log.AddListener(_listener);
    }

    public List<string> Lines { get; } = new();

    public void Dispose() => Engine.Diagnostics.Log.RemoveListener(_listener);
}
