using Concentric.Engine.Scenes;
using Concentric.Game.Board;
using Concentric.Game.Legacy;
using LogKind = Concentric.Engine.Diagnostics.LogLevel;

namespace Concentric.Game.Tests.Legacy;

/// <summary>The two line-search experiments and what they log as they start.</summary>
public sealed class BoardExperimentTests
{
    [Fact]
    public void Experiments_LogTheirCountsAsErrorsAsTheyStart_AndOnlyThen()
    {
        var host = GameTestScene.NewHost();
        using var log = new LogCapture();
        new SceneObject("Hex", null, host.Scene).AddComponent<HexagonTest>();
        new SceneObject("Grid", null, host.Scene).AddComponent<test>();
        host.Step(3);

        var lines = log.Lines.Where(l => l.Message.StartsWith('横')).ToList();
        Assert.Equal(new[] { (LogKind.Error, "横2左斜5右斜4"), (LogKind.Error, "横1竖1左斜1右斜1") }, lines);
    }

    /// <summary>
    /// Hex cells by (q, r); a search from a start cell with a colour and what it adds, in order.
    /// The board's colours: 0 at (0,−2), (0,−1), (1,0), (0,1), (0,2); 1 elsewhere.
    /// </summary>
    [Theory]
    [InlineData("left", -1, 1, 1, "(-2, 1)")]
    [InlineData("right", -1, 1, 1, "")]                                 // (0, 1) holds 0
    [InlineData("rightUp", -1, 1, 1, "(0, 0) (1, -1) (2, -2)")]
    [InlineData("rightDown", -1, 1, 1, "(-2, 2)")]
    [InlineData("leftUp", -1, 1, 1, "(-1, 0) (-1, -1)")]                // (−1, −2) is off the board
    [InlineData("leftDown", -1, 1, 1, "(-1, 2)")]
    [InlineData("right", 2, -1, 1, "")]                                 // at the bound: (3, −1) would read key −2
    [InlineData("left", 2, 1, 1, "")]                                   // a start off the board (key 7) adds nothing
    [InlineData("left", 1, -1, 0, "(0, -1)")]                           // the start's own colour is not tested
    public void HexSearches_WalkTheirDirectionWithinTheBoard(string search, int q, int r, int colour, string found)
    {
        var host = GameTestScene.NewHost();
        var hex = new SceneObject("Hex", null, host.Scene).AddComponent<HexagonTest>();
        hex.InitMap();
        var into = new List<HexagonTest.HexPoint>();
        var start = new HexagonTest.HexPoint(q, r);
        Action<HexagonTest.HexPoint, int, List<HexagonTest.HexPoint>> run = search switch
        {
            "left" => hex.SerchDirLeft,
            "right" => hex.SerchDirRight,
            "rightUp" => hex.SerchDirRightObliqueUp,
            "rightDown" => hex.SerchDirRightObliqueDown,
            "leftUp" => hex.SerchDirLeftObliqueUp,
            _ => hex.SerchDirLeftObliqueDown,
        };
        run(start, colour, into);
        Assert.Equal(found, string.Join(' ', into));
    }

    [Fact]
    public void HexBoard_Has19CellsOfRadius2_AndCubeCoordinatesGoBothWays()
    {
        var host = GameTestScene.NewHost();
        var hex = new SceneObject("Hex", null, host.Scene).AddComponent<HexagonTest>();
        hex.InitMap();
        Assert.Equal(19, hex.maps.Count);
        Assert.DoesNotContain(-7, hex.maps.Keys);
        Assert.DoesNotContain(7, hex.maps.Keys);
        var p = new HexagonTest.HexPoint(2, -1);
        Assert.Equal(new HexagonTest.CubePoint(2, -1, -1), hex.HexToCube(p));
        Assert.Equal(p, hex.CubeToHex(hex.HexToCube(p)));
        Assert.Equal(new HexagonTest.HexPoint(1, 0), hex.GetNeighborHexPoint(p, Concentric.Game.Core.CommonFunction.SerchDir.RightObliqueDown));
    }

    /// <summary>
    /// The grid as rows (0 on the border, 1 inside); a search from a cell with a colour and what it adds.
    /// <code>
    /// 0 0 0 0 0
    /// 0 1 1 1 0
    /// 0 1 * 1 0
    /// 0 1 1 1 0
    /// 0 0 0 0 0
    /// </code>
    /// </summary>
    [Theory]
    [InlineData("right", 0, 4, 0, "(1, 4) (2, 4) (3, 4) (4, 4)")]      // along the bottom row, never into another row
    [InlineData("left", 4, 0, 0, "(3, 0) (2, 0) (1, 0) (0, 0)")]
    [InlineData("down", 2, 2, 1, "(2, 3)")]
    [InlineData("up", 2, 2, 1, "(2, 1)")]
    [InlineData("rightUp", 3, 3, 1, "(2, 2) (1, 1)")]                   // the step (−1, −1)
    [InlineData("leftUp", 1, 3, 1, "(2, 2) (3, 1)")]                    // the step (1, −1)
    [InlineData("leftDown", 0, 0, 0, "")]                               // the step (−1, 1) leaves the grid at once
    [InlineData("right", 2, 2, 3, "")]
    public void GridSearches_StopAtTheEdgeOrAnotherColour(string search, int x, int y, int colour, string found)
    {
        var host = GameTestScene.NewHost();
        var grid = new SceneObject("Grid", null, host.Scene).AddComponent<test>();
        var into = new List<Point>();
        Action<Point, int, List<Point>> run = search switch
        {
            "right" => grid.SerchDirRight,
            "left" => grid.SerchDirLeft,
            "down" => grid.SerchDirDown,
            "up" => grid.SerchDirUp,
            "rightUp" => grid.SerchDirRightObliqueUp,
            "leftUp" => grid.SerchDirLeftObliqueUp,
            _ => grid.SerchDirLeftObliqueDown,
        };
        run(new Point(x, y), colour, into);
        Assert.Equal(found, string.Join(' ', into.Select(p => $"({p.X}, {p.Y})")));
    }
}
