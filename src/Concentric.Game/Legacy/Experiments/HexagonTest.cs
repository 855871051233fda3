using System.Globalization;
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Scenes;
using Concentric.Game.Core;
using SerchDir = Concentric.Game.Core.CommonFunction.SerchDir;

namespace Concentric.Game.Legacy;

/// <summary>
/// An experiment with the line search on a hexagonal board of radius 2 in axial coordinates: as it
/// starts it searches the three lines through (−1, 1) for colour 1 and logs how many cells each holds.
/// </summary>
public sealed class HexagonTest : Component
{
    /// <summary>Axial hexagon coordinates.</summary>
    public struct HexPoint
    {
        public int q;
        public int r;

        public HexPoint(int q, int r)
        {
            this.q = q;
            this.r = r;
        }

        public override readonly string ToString() => $"({q}, {r})";
    }

    /// <summary>Cube coordinates of a hexagon.</summary>
    public readonly record struct CubePoint(int x, int y, int z);

    /// <summary>The step each direction adds to (q, r), by direction: the hexagonal board's own steps.</summary>
    public static readonly HexPoint[] Directions = CommonFunction.Directions.Select(step => new HexPoint(step.X, step.Y)).ToArray();

    /// <summary>Colour by cell key (q + 5r).</summary>
    public Dictionary<int, int> maps { get; } = new();

    protected override void OnStart()
    {
        InitMap();
        Check(new HexPoint(-1, 1), 1);
    }

    private static int Key(HexPoint p) => p.q + 5 * p.r;

    /// <summary>Fills the 19 cells of the board.</summary>
    public void InitMap()
    {
        maps.Clear();
        (int Key, int Color)[] cells =
        {
            (-10, 0), (-9, 1), (-8, 1),
            (-6, 1), (-5, 0), (-4, 1), (-3, 1),
            (-2, 1), (-1, 1), (0, 1), (1, 0), (2, 1),
            (3, 1), (4, 1), (5, 0), (6, 1),
            (8, 1), (9, 1), (10, 0),
        };
        foreach (var (key, color) in cells) maps[key] = color;
    }

    /// <summary>Searches the three lines through a cell and logs the count of each, the cell included.</summary>
    public void Check(HexPoint point, int color)
    {
        var across = new List<HexPoint>();
        SerchDirLeft(point, color, across);
        SerchDirRight(point, color, across);
        across.Add(point);
        var second = new List<HexPoint>();
        SerchDirRightObliqueUp(point, color, second);
        SerchDirRightObliqueDown(point, color, second);
        second.Add(point);
        var third = new List<HexPoint>();
        SerchDirLeftObliqueUp(point, color, third);
        SerchDirLeftObliqueDown(point, color, third);
        third.Add(point);
        Log.Error(string.Format(CultureInfo.InvariantCulture, "横{0}左斜{1}右斜{2}", across.Count, second.Count, third.Count));
    }

    public void SerchDirLeft(HexPoint point, int color, List<HexPoint> found) =>
        Search(point, color, found, SerchDir.DirLeft, p => p.q < -1);

    public void SerchDirRight(HexPoint point, int color, List<HexPoint> found) =>
        Search(point, color, found, SerchDir.DirRight, p => p.q > 1);

    public void SerchDirRightObliqueUp(HexPoint point, int color, List<HexPoint> found) =>
        Search(point, color, found, SerchDir.RightObliqueUp, p => p.q > 1 || p.r < -1);

    public void SerchDirRightObliqueDown(HexPoint point, int color, List<HexPoint> found) =>
        Search(point, color, found, SerchDir.RightObliqueDown, p => p.q < -1 || p.r > 1);

    public void SerchDirLeftObliqueUp(HexPoint point, int color, List<HexPoint> found) =>
        Search(point, color, found, SerchDir.LeftObliqueUp, p => p.q < -1 || p.r < -1);

    public void SerchDirLeftObliqueDown(HexPoint point, int color, List<HexPoint> found) =>
        Search(point, color, found, SerchDir.LeftObliqueDown, p => p.q > 1 || p.r > 1);

    /// <summary>
    /// Walks from a cell in one direction while the next cell is on the board and of the colour,
    /// adding each such cell. It stops at the bound of the direction, which keeps the walk from
    /// wrapping onto a cell whose key another cell also has. The start cell is never added.
    /// </summary>
    private void Search(HexPoint start, int color, List<HexPoint> found, SerchDir dir, Func<HexPoint, bool> atBound)
    {
        var current = start;
        while (true)
        {
            if (atBound(current) || !maps.ContainsKey(Key(current))) return;
            var next = GetNeighborHexPoint(current, dir);
            if (!maps.TryGetValue(Key(next), out var c) || c != color) return;
            found.Add(next);
            current = next;
        }
    }

    public HexPoint GetHexByDir(SerchDir dir) => Directions[(int)dir];

    public HexPoint GetNeighborHexPoint(HexPoint point, SerchDir dir)
    {
        var step = GetHexByDir(dir);
        return new HexPoint(point.q + step.q, point.r + step.r);
    }

    public CubePoint HexToCube(HexPoint point) => new(point.q, -point.q - point.r, point.r);

    public HexPoint CubeToHex(CubePoint point) => new(point.x, point.z);
}
