using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using SkiaSharp;

namespace Concentric.Game.Tests.Art;

/// <summary>The play backgrounds: a faint honeycomb laid on the hexagonal board, kept off the square boards' cells, plain at the sides.</summary>
public class BackgroundArtTests
{
    private const float Scale = 2;

    private static float[] Grid(string image)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ArtAssets.Root, "content", "art", "sprites.json")),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var recipe = doc.RootElement.GetProperty("images").EnumerateArray().Single(e => e.GetProperty("name").GetString() == image);
        return recipe.GetProperty("grid").EnumerateArray().Select(v => v.GetSingle()).ToArray();
    }

    /// <summary>How strongly the pattern lightens a pixel: (pixel − plain) / (255 − plain), red channel, where plain is 6 units to either side.</summary>
    private static float Ink(SKBitmap bg, float x, float yFromTop)
    {
        int px = (int)MathF.Round(x * Scale), py = (int)MathF.Round(yFromTop * Scale);
        var line = bg.GetPixel(px, py).Red;
        var plain = (bg.GetPixel(px - 12, py).Red + bg.GetPixel(px + 12, py).Red) / 2f;
        return (line - plain) / (255 - plain);
    }

    // A vertical edge of the honeycomb: half a column to the right of a cell centre.
    private static (float X, float Y) VerticalEdge(float[] g, int column, int row) =>
        (g[2] + g[0] * (column + (row % 2 == 0 ? 0 : 0.5f)) + g[0] / 2, g[3] + g[1] * row);

    [Fact]
    public void Honeycomb_IsDrawnOnceAtFivePercent()
    {
        using var bg = ArtAssets.Decode(Path.Combine(ArtAssets.Root, "assets", "Image", "bg_game.png"));
        var g = Grid("bg_game");
        foreach (var (column, row) in new[] { (-1, 0), (0, 0), (-1, 2), (0, -2), (0, 3) })
        {
            var (x, y) = VerticalEdge(g, column, row);
            var ink = Ink(bg, x, y);
            Assert.InRange(ink, 0.04f, 0.06f);
        }
    }

    [Fact]
    public void Honeycomb_LiesOnTheHexBoardsCells()
    {
        // The one-ring layout's cells, in design units from the screen's centre.
        var yaml = File.ReadAllText(Path.Combine(ArtAssets.Root, "assets", "Prefabs", "UI", "GameOneRingModeUINewUI.yaml"));
        var board = Regex.Match(yaml, @"- name: Layout\n\s+pos: \[(?<x>[-\d.]+), (?<y>[-\d.]+)\]");
        Assert.True(board.Success);
        var boardAt = new Vector2(float.Parse(board.Groups["x"].Value, CultureInfo.InvariantCulture), float.Parse(board.Groups["y"].Value, CultureInfo.InvariantCulture));
        var cells = Regex.Matches(yaml, @"- name: ChessesObj\d+\n\s+pos: \[(?<x>[-\d.]+), (?<y>[-\d.]+)\]")
            .Select(m => new Vector2(float.Parse(m.Groups["x"].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups["y"].Value, CultureInfo.InvariantCulture)))
            .ToList();
        Assert.Equal(9, cells.Count);
        var g = Grid("bg_game");
        foreach (var cell in cells)
        {
            // The background's image coordinates: from its top-left corner, y down; the screen is 720 × 1280.
            var x = 360 + boardAt.X + cell.X;
            var y = 640 - boardAt.Y - cell.Y;
            var row = (y - g[3]) / g[1];
            Assert.True(MathF.Abs(row - MathF.Round(row)) < 0.01f, $"cell at {cell} is between rows of the honeycomb");
            var column = (x - g[2]) / g[0] - (MathF.Round(row) % 2 == 0 ? 0 : 0.5f);
            Assert.True(MathF.Abs(column - MathF.Round(column)) < 0.01f, $"cell at {cell} is between columns of the honeycomb");
        }
    }

    [Fact]
    public void SquareBoardsBackground_HasNoPatternUnderTheBoard_AndTheSame_Elsewhere()
    {
        using var square = ArtAssets.Decode(Path.Combine(ArtAssets.Root, "assets", "Image", "bg_game_square.png"));
        var g = Grid("bg_game_square");
        // Under the classic board (its cells span 44..676 across, 254..886 down).
        foreach (var (column, row) in new[] { (-1, 0), (0, 0), (-2, 1), (0, -1) })
        {
            var (x, y) = VerticalEdge(g, column, row);
            Assert.InRange(MathF.Abs(Ink(square, x, y)), 0, 0.005f);
        }
        // Above the board, behind the top bar, and below it behind the tray.
        foreach (var (column, row) in new[] { (0, -3), (0, 3) })
        {
            var (x, y) = VerticalEdge(g, column, row);
            Assert.InRange(Ink(square, x, y), 0.04f, 0.06f);
        }
    }

    [Theory]
    [InlineData("bg_game")]
    [InlineData("bg_game_square")]
    [InlineData("bg_menu")]
    public void EdgeRowsAndColumns_ArePlainGradient_ForTheLetterboxBars(string image)
    {
        using var bg = ArtAssets.Decode(Path.Combine(ArtAssets.Root, "assets", "Image", image + ".png"));
        // Along each edge the colour changes smoothly (a level or two where the gradient's
        // quantisation steps): no pattern line, ten levels bright, crosses it.
        void Smooth(int x0, int y0, int x1, int y1, string where)
        {
            var a = bg.GetPixel(x0, y0);
            var b = bg.GetPixel(x1, y1);
            Assert.True(Math.Abs(a.Red - b.Red) <= 3 && Math.Abs(a.Green - b.Green) <= 3 && Math.Abs(a.Blue - b.Blue) <= 3,
                $"{image}: a step {where}");
        }
        foreach (var x in new[] { 0, bg.Width - 1 })
            for (var y = 1; y < bg.Height; y++) Smooth(x, y - 1, x, y, $"at column {x}, row {y}");
        foreach (var y in new[] { 0, bg.Height - 1 })
            for (var x = 1; x < bg.Width; x++) Smooth(x - 1, y, x, y, $"at row {y}, column {x}");
    }
}
