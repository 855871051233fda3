using System.Numerics;
using Concentric.Engine.Scenes;
using Concentric.Game.Board;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Play;

namespace Concentric.Desktop.Tests;

/// <summary>
/// The move feedback in the real window: a two-line clear with its beams and word, then the combo word and
/// the new-best show. Set CONCENTRIC_SCREENSHOTS to a folder to keep the pictures.
/// </summary>
[Collection(WindowFixture.Collection)]
public class MoveFeedbackWindowTests(WindowFixture window) : WindowTest(window)
{
    public static TheoryData<GameMode, string, int[]> Moves => new()
    {
        // mode, screen, a row and a column (or axis) through the centre cell as column, row pairs; the centre last
        { GameMode.Classic, "GameClassicModeUINewUI", new[] { 0, 1, 2, 1, 1, 0, 1, 2, 1, 1 } },
        { GameMode.Double, "GameDoubleModeUINewUI", new[] { 1, 2, 3, 2, 2, 1, 2, 3, 2, 2 } },
        { GameMode.OneRing, "GameOneRingModeUINewUI", new[] { -1, 0, 1, 0, -1, 1, 1, -1, 0, 0 } },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void ATwoLineClear_ShowsItsBeamsAndWords_AndTheNewBest_InTheWindow(GameMode mode, string screenName, int[] cells)
    {
        var data = PlayerData.Instance;
        switch (mode)
        {
            case GameMode.Double: data.DoubleMaxScore = 4; break;
            case GameMode.OneRing: data.OneMaxScore = 4; break;
            default: data.ClassicMaxScore = 4; break;
        }
        data.GameMode = mode;
        Main.Instance.ChangeState(GameState.StateName);
        RunFor(1.0f);
        var screen = (GamePlayScreen)UIManager.Instance.GetOpenedUI(screenName)!;
        screen.ResetGame();
        RunFor(0.6f);
        var slots = screen.Settings.Shape.RingImageCount;
        ChessesItem Cell(int i) => screen.Maps.Values.Single(c => c.Column == cells[2 * i] && c.Row == cells[2 * i + 1]);
        byte[] Ring(byte color) { var r = new byte[slots]; r[0] = color; return r; }
        int Key(ChessesItem c) => c.Column + screen.Settings.MaxColumn * c.Row;

        // A first line raises the combo to 2 (and scores 3, under the best of 4).
        foreach (var i in new[] { 0, 1, 4 })
        {
            Cell(i).CurrentData.SetRingsData(Ring(2));
            Cell(i).RefreshColor();
        }
        screen.CheckMatchNew(Key(Cell(4)), new RingsData(Ring(2)));
        RunFor(3.2f);
        Assert.Equal(2, screen.CurrentCombo);

        // Then two lines at once: two beams and "doublemeger" at once, "nice" (combo 3) and the new best later.
        for (var i = 0; i < 5; i++)
        {
            Cell(i).CurrentData.SetRingsData(Ring(4));
            Cell(i).RefreshColor();
        }
        screen.CheckMatchNew(Key(Cell(4)), new RingsData(Ring(4)));
        var t0 = Window.Scene.Clock.Time;
        RunFor(0.3f);
        var beams = screen.UIRoot!.Children.Count(o => o.GetComponent<EffectXiaoChuLine>() is { IsDestroyed: false });
        Assert.Equal(2, beams);
        Save(screenName + "_beams");
        var (w, h, rgba) = Window.Host.Capture();
        // The word stands over the board's upper half: bright, coloured lettering there.
        Assert.True(Colourful(w, h, rgba, screen.UIRoot.Find("ComboObj")!.Placement.Position, 150, 50) > 40, "no word in the window");

        RunFor(1.3f + 0.35f - (Window.Scene.Clock.Time - t0));
        Assert.Equal("nice", screen.ComboPopUp!.Img_ComboImage!.Sprite!.Name);
        Assert.NotNull(screen.HighScoreBanner);
        Save(screenName + "_newbest");
        (w, h, rgba) = Window.Host.Capture();
        Assert.True(Colourful(w, h, rgba, screen.HighScoreBanner!.Placement.Position, 200, 50) > 40, "no banner in the window");

        RunFor(2.5f);
        Assert.DoesNotContain(screen.UIRoot!.Children, o => o.GetComponent<EffectXiaoChuLine>() is not null);
        UIManager.Instance.CloseGameUI(screenName, null);
        Main.Instance.ChangeState(MenuState.StateName);
        RunFor(0.05f);
    }

    [Theory]
    [InlineData(450, 800)]   // 9:16
    [InlineData(450, 1000)]  // taller: bars above and below
    [InlineData(1000, 600)]  // landscape: bars left and right
    public void ARowsBeam_ReachesTheBoardsFarEdge_AtEveryWindowShape(int width, int height)
    {
        Window.Host.ResizeWindow(width, height);
        try
        {
            PlayerData.Instance.GameMode = GameMode.Classic;
            Main.Instance.ChangeState(GameState.StateName);
            RunFor(1.0f);
            var screen = (GamePlayScreen)UIManager.Instance.GetOpenedUI("GameClassicModeUINewUI")!;
            screen.ResetGame();
            RunFor(0.6f);
            ChessesItem Cell(int column, int row) => screen.Maps.Values.Single(c => c.Column == column && c.Row == row);
            var before = Window.Host.CaptureWindow();
            foreach (var column in new[] { 0, 1, 2 })
            {
                Cell(column, 2).CurrentData.SetRingsData(new byte[] { 5, 0, 0 });
                Cell(column, 2).RefreshColor();
            }
            screen.CheckMatchNew(2 + 3 * 2, new RingsData(new byte[] { 5, 0, 0 }));
            RunFor(0.5f);
            var beam = screen.UIRoot!.Children.Select(o => o.GetComponent<EffectXiaoChuLine>()).Single(b => b is { IsDestroyed: false })!;
            // The same beam whatever the window: from the left border, 676 long, flat.
            Assert.Equal(0, beam.Placement.LocalRotation);
            Assert.Equal(576 + 100, beam.LineRects[0].Placement.SizeDelta.X, 0);
            var start = beam.Placement.Position;
            var right = screen.UIRoot.Find("Right")!.Placement.Position.X;
            Assert.True(start.X + 50 + 676 >= right, "the beam stops short of the right border");
            var shot = Window.Host.CaptureWindow();
            var folder = Environment.GetEnvironmentVariable("CONCENTRIC_SCREENSHOTS");
            if (!string.IsNullOrEmpty(folder)) Window.Host.SavePng(Path.Combine(folder, $"beam_{width}x{height}.png"), shot.Width, shot.Height, shot.Rgba);
            // Where the board's right edge meets the beam, the window is brighter than before the clear.
            var (scale, offset) = Window.Host.Letterbox(width, height);
            var x = (int)(offset.X + (right - 12) * scale);
            var y = (int)(offset.Y + (1280 - start.Y) * scale);
            int Light((int W, int H, byte[] Rgba) s, int px, int py)
            {
                var i = (py * s.W + px) * 4;
                return s.Rgba[i] + s.Rgba[i + 1] + s.Rgba[i + 2];
            }
            Assert.True(Light(shot, x, y) > Light(before, x, y) + 120, $"no beam at the board's edge ({Light(before, x, y)} → {Light(shot, x, y)})");
            UIManager.Instance.CloseGameUI("GameClassicModeUINewUI", null);
            Main.Instance.ChangeState(MenuState.StateName);
            RunFor(2.0f);
        }
        finally
        {
            Window.Host.ResizeWindow(450, 800);
            RunFor(0.1f);
        }
    }

    // Saturated pixels in a box around a design point (every 4th pixel).
    private static int Colourful(int w, int h, byte[] rgba, Vector2 centre, int halfWidth, int halfHeight)
    {
        var n = 0;
        for (var dy = -halfHeight; dy <= halfHeight; dy += 4)
        for (var dx = -halfWidth; dx <= halfWidth; dx += 4)
        {
            var x = (int)centre.X + dx;
            var y = h - 1 - ((int)centre.Y + dy);
            if (x < 0 || y < 0 || x >= w || y >= h) continue;
            var i = (y * w + x) * 4;
            int r = rgba[i], g = rgba[i + 1], b = rgba[i + 2];
            if (Math.Max(r, Math.Max(g, b)) > 180 && Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 80) n++;
        }
        return n;
    }
}
