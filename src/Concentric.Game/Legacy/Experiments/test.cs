using System.Globalization;
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Scenes;
using Concentric.Game.Board;

namespace Concentric.Game.Legacy;

/// <summary>
/// An experiment with the line search on a 5 × 5 grid (colour 0 on the border, 1 inside): as it
/// starts it searches the four lines through the centre for colour 3 and logs how many cells each holds.
/// </summary>
#pragma warning disable CS8981 // the experiment keeps its own lower-case name
public sealed class test : Component
#pragma warning restore CS8981
{
    private const int Size = 5;

    /// <summary>The colours of the grid by rows: cell (X, Y) at 5Y + X.</summary>
    public int[] map { get; } =
    {
        0, 0, 0, 0, 0,
        0, 1, 1, 1, 0,
        0, 1, 1, 1, 0,
        0, 1, 1, 1, 0,
        0, 0, 0, 0, 0,
    };

    protected override void OnStart() => Check(new Point(2, 2), 3);

    /// <summary>Searches the four lines through a cell and logs the count of each, the cell included.</summary>
    public void Check(Point point, int color)
    {
        var across = Line(point, color, SerchDirLeft, SerchDirRight);
        var down = Line(point, color, SerchDirUp, SerchDirDown);
        var left = Line(point, color, SerchDirRightObliqueUp, SerchDirRightObliqueDown);
        var right = Line(point, color, SerchDirLeftObliqueUp, SerchDirLeftObliqueDown);
        Log.Error(string.Format(CultureInfo.InvariantCulture, "横{0}竖{1}左斜{2}右斜{3}", across.Count, down.Count, left.Count, right.Count));
    }

    private static List<Point> Line(Point point, int color, Action<Point, int, List<Point>> one, Action<Point, int, List<Point>> other)
    {
        var found = new List<Point>();
        one(point, color, found);
        other(point, color, found);
        found.Add(point);
        return found;
    }

    public void SerchDirLeft(Point point, int color, List<Point> found) => Search(point, color, found, -1, 0);
    public void SerchDirRight(Point point, int color, List<Point> found) => Search(point, color, found, 1, 0);
    public void SerchDirUp(Point point, int color, List<Point> found) => Search(point, color, found, 0, -1);
    public void SerchDirDown(Point point, int color, List<Point> found) => Search(point, color, found, 0, 1);
    public void SerchDirRightObliqueUp(Point point, int color, List<Point> found) => Search(point, color, found, -1, -1);
    public void SerchDirRightObliqueDown(Point point, int color, List<Point> found) => Search(point, color, found, 1, 1);
    public void SerchDirLeftObliqueUp(Point point, int color, List<Point> found) => Search(point, color, found, 1, -1);
    public void SerchDirLeftObliqueDown(Point point, int color, List<Point> found) => Search(point, color, found, -1, 1);

    /// <summary>Walks from a cell by one step while the next cell is inside the grid and of the colour; the start cell is not added.</summary>
    private void Search(Point start, int color, List<Point> found, int dx, int dy)
    {
        var current = new Point(start);
        while (true)
        {
            int x = current.X + dx, y = current.Y + dy;
            if (x < 0 || x >= Size || y < 0 || y >= Size) return;
            var next = new Point(x, y);
            if (map[Size * y + x] != color) return;
            found.Add(next);
            current = next;
        }
    }
}
