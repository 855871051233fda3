using BenchmarkDotNet.Attributes;
using Concentric.Engine.Platform;
using Concentric.Game.Board;

namespace Concentric.Benchmarks;

/// <summary>
/// The rules a move runs on each board: the line search after a placement, and the game-over scan
/// that asks every cell whether any tray piece still fits.
/// </summary>
[MemoryDiagnoser]
public class BoardRulesBenchmarks
{
    private BoardShape _shape = null!;
    private Dictionary<int, ChessesCell> _maps = null!;
    private int _placedKey;
    private RingsData _placedPiece = null!;
    private List<RingsData> _tray = null!;

    [Params("Classic", "Double", "OneRing")]
    public string Board { get; set; } = "Classic";

    [GlobalSetup]
    public void Setup()
    {
        var shape = _shape = BoardShape.All.Single(s => s.Name == Board);
        _maps = shape.CreateCells();
        var random = new SystemRandomSource(42);

        // A board in mid-game: every cell red in the small slot, so every axis through the placed
        // cell is a line and the search walks as far as the board allows.
        foreach (var cell in _maps.Values) cell.CurrentData.InsertData(0, 1);
        var centre = shape.IsHexagonal ? new Point(0, 0) : new Point(shape.MaxColumn / 2, shape.MaxColumn / 2);
        _placedKey = shape.KeyOf(centre.X, centre.Y);
        _placedPiece = new RingsData(new byte[] { 1, 2, 0 });
        _maps[_placedKey].CurrentData.SetRingsData(_placedPiece.Data);

        // The game-over scan's worst case: no piece fits, so every piece is tried on every cell.
        _tray = new List<RingsData>();
        for (var i = 0; i < shape.TrayCount; i++)
            _tray.Add(new RingsData(new byte[] { (byte)random.Range(1, 5), 0, 0 }));
    }

    [Benchmark]
    public int LineSearch() => _shape.FindLines(_maps, _placedKey, _placedPiece).Count;

    [Benchmark]
    public bool GameOverFitScan()
    {
        foreach (var piece in _tray)
        {
            foreach (var cell in _maps.Values)
            {
                if (cell.CheckCanPutOn(piece)) return false;
            }
        }
        return true;
    }
}
