using System.Numerics;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Board;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Frontend;
using Concentric.Game.Play;

namespace Concentric.Desktop.Tests;

/// <summary>
/// What a player notices first, held by pixels of the real window at the sizes players use: sharp
/// small text, pages that fade out at the pager's sides, bursts that add light, and a background that
/// runs into the letterbox bars. Set CONCENTRIC_SCREENSHOTS to a folder to keep the pictures.
/// </summary>
[Collection(WindowFixture.Collection)]
public class LookWindowTests(WindowFixture window) : WindowTest(window)
{
    public static TheoryData<int, int> Sizes => new() { { 489, 870 }, { 300, 500 }, { 1200, 700 } };

    /// <summary>A picture of the whole window with the letterbox that placed the design area in it.</summary>
    private sealed record Shot(int W, int H, byte[] Rgba, float Scale, Vector2 Offset)
    {
        public (int R, int G, int B) At(int x, int y)
        {
            var i = (y * W + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
        }

        public float Luminance(int x, int y)
        {
            var (r, g, b) = At(x, y);
            return 0.2126f * r + 0.7152f * g + 0.0722f * b;
        }

        /// <summary>The window pixel of a design point (y up).</summary>
        public (int X, int Y) Pixel(Vector2 design) =>
            ((int)MathF.Floor(Offset.X + design.X * Scale), (int)MathF.Floor(Offset.Y + (1280 - design.Y) * Scale));
    }

    private Shot Picture(string? name = null)
    {
        var (w, h, rgba) = Window.Host.CaptureWindow();
        var (scale, offset) = Window.Host.Letterbox(w, h);
        var folder = Environment.GetEnvironmentVariable("CONCENTRIC_SCREENSHOTS");
        if (name is not null && !string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
            Window.Host.SavePng(Path.Combine(folder, $"{name}-{w}x{h}.png"), w, h, rgba);
        }
        return new Shot(w, h, rgba, scale, offset);
    }

    private MenuUINewUI OpenMenu(GameMode mode)
    {
        if (!UIManager.Instance.IsTheUIShowing(MenuUINewUI.NAME))
        {
            foreach (var screen in new[] { "GameClassicModeUINewUI", "GameDoubleModeUINewUI", "GameOneRingModeUINewUI" })
                if (UIManager.Instance.IsTheUIShowing(screen)) UIManager.Instance.CloseGameUI(screen, null);
            Main.Instance.ChangeState(MenuState.StateName);
            RunFor(0.8f);
        }
        var menu = (MenuUINewUI)UIManager.Instance.GetOpenedUI(MenuUINewUI.NAME)!;
        menu.PageView!.GoToPageBySmooting(MenuUINewUI.GetPageIndexByGameMode(mode));
        RunFor(1.6f);
        return menu;
    }

    private static SceneObject MenuRoot => UIManager.Instance.BottomCanvas!.Find(MenuUINewUI.NAME)!;

    /// <summary>The design-unit rectangle (min, max) of an object.</summary>
    private static (Vector2 Min, Vector2 Max) Rect(SceneObject o)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        o.Placement.GetWorldCorners(corners);
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        return (min, max);
    }

    /// <summary>
    /// How sharp the glyph edges in a box are: the steepest step in luminance between two
    /// neighbouring pixels, as a share of the box's whole range of luminance. Text whose texels are
    /// smeared over two pixels by the filter cannot pass about a half.
    /// </summary>
    private static float EdgeContrast(Shot shot, (Vector2 Min, Vector2 Max) box)
    {
        var (x0, y1) = shot.Pixel(box.Min);
        var (x1, y0) = shot.Pixel(box.Max);
        float lo = 255, hi = 0, step = 0;
        for (var y = Math.Max(0, y0); y <= Math.Min(shot.H - 2, y1); y++)
        for (var x = Math.Max(0, x0); x <= Math.Min(shot.W - 2, x1); x++)
        {
            var l = shot.Luminance(x, y);
            lo = MathF.Min(lo, l);
            hi = MathF.Max(hi, l);
            step = MathF.Max(step, MathF.Max(MathF.Abs(l - shot.Luminance(x + 1, y)), MathF.Abs(l - shot.Luminance(x, y + 1))));
        }
        return hi - lo < 1 ? 0 : step / (hi - lo);
    }

    /// <summary>The smallest rectangle around a text's drawn glyphs, from the text's own measure.</summary>
    private static (Vector2 Min, Vector2 Max) GlyphBox(Text text)
    {
        var (min, max) = Rect(text.SceneObject);
        var size = text.Face.Measure(text.Content, text.FontSize);
        var centre = (min + max) / 2;
        return (centre - size / 2, centre + size / 2);
    }

    [Fact]
    public void SmallTextAt300x500_KeepsSharpGlyphEdges()
    {
        AtSize(300, 500, () =>
        {
            OpenMenu(GameMode.Classic);
            var shot = Picture("menu-text");
            // The best score's label (about 12 px here), the play button's label and the mode title.
            var blurred = new List<string>();
            foreach (var path in new[] { "RankBtn/Label", MenuFixturePaths.Page("Classic") + "/Play/Text", "FadeObj/GameModeText" })
            {
                var text = MenuRoot.Find(path)!.GetComponent<Text>()!;
                Assert.NotEqual("", text.Content);
                var contrast = EdgeContrast(shot, GlyphBox(text));
                if (contrast < TextEdgeContrast) blurred.Add($"\"{text.Content}\" {contrast:0.00}");
            }
            Assert.True(blurred.Count == 0, $"edge contrast below {TextEdgeContrast}: {string.Join(", ", blurred)}");
        });
    }

    /// <summary>
    /// Measured at 300×500 on the three labels: 0.82 to 0.97 with the glyphs on whole pixels, 0.55
    /// to 0.59 with the same glyphs half a pixel off. The bar sits between.
    /// </summary>
    private const float TextEdgeContrast = 0.7f;

    [Theory]
    [MemberData(nameof(Sizes))]
    public void MenuMidDrag_NoPageContentShowsPastTheViewsFade(int width, int height)
    {
        AtSize(width, height, () =>
        {
            var menu = OpenMenu(GameMode.OneRing);
            Picture("menu");
            var pager = menu.PageView!;
            var scroll = pager.SceneObject.GetComponent<ScrollView>()!;
            var viewport = MenuRoot.Find(MenuFixturePaths.Viewport)!;
            var mask = viewport.GetComponent<RectMask>()!;
            // A finger holding the pages half-way between one-ring and classic.
            var drag = new PointerEventData();
            pager.OnBeginDrag(drag);
            scroll.HorizontalNormalizedPosition = (pager.PagePositions[0] + pager.PagePositions[1]) / 2;
            RunFor(0.1f);
            try
            {
                Assert.False(MenuRoot.Find("FadeObj/MiddleObj/GameModeBg/GameModeFGObj")!.ActiveSelf);
                var shot = Picture("menu-drag");
                var content = MenuRoot.Find(MenuFixturePaths.Pages)!;
                content.SetActive(false);
                RunFor(0.02f);
                var bare = Picture();
                content.SetActive(true);

                var (min, max) = Rect(viewport);
                var fade = mask.Softness.X;
                int Diff(int x, int y)
                {
                    var (r, g, b) = shot.At(x, y);
                    var (r2, g2, b2) = bare.At(x, y);
                    return Math.Max(Math.Abs(r - r2), Math.Max(Math.Abs(g - g2), Math.Abs(b - b2)));
                }
                // Page content changes a pixel by at most this much in a band of the view's sides.
                int MostIn(float fromX, float toX)
                {
                    var most = 0;
                    var (xa, ya) = shot.Pixel(new Vector2(fromX, max.Y - 40));
                    var (xb, yb) = shot.Pixel(new Vector2(toX, min.Y + 40));
                    for (var y = ya; y <= yb; y += 2)
                    for (var x = Math.Max(0, xa); x <= Math.Min(shot.W - 1, xb); x++)
                        most = Math.Max(most, Diff(x, y));
                    return most;
                }
                // The outermost twentieth of the fade and everything beyond the view: nothing of the pages.
                Assert.InRange(MostIn(min.X, min.X + fade / 20), 0, 4);
                Assert.InRange(MostIn(max.X - fade / 20, max.X), 0, 4);
                Assert.InRange(MostIn(min.X - 60, min.X - 2), 0, 1);
                Assert.InRange(MostIn(max.X + 2, max.X + 60), 0, 1);
                // And the pages do reach the sides there: they show, fading, in the inner half of the fade.
                Assert.True(MostIn(min.X + fade / 2, min.X + fade) > 20, "no page content near the left side");
                Assert.True(MostIn(max.X - fade, max.X - fade / 2) > 20, "no page content near the right side");
            }
            finally
            {
                pager.OnEndDrag(drag);
                RunFor(1.2f);
            }
        });
    }

    public static TheoryData<GameMode, string, int, int> ModesAndSizes
    {
        get
        {
            var data = new TheoryData<GameMode, string, int, int>();
            foreach (var (mode, screen) in new[] { (GameMode.Classic, "GameClassicModeUINewUI"), (GameMode.Double, "GameDoubleModeUINewUI"), (GameMode.OneRing, "GameOneRingModeUINewUI") })
            foreach (var (w, h) in new[] { (489, 870), (300, 500), (1200, 700) })
                data.Add(mode, screen, w, h);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(ModesAndSizes))]
    public void ALineClearInFlight_AddsLightToTheBoard(GameMode mode, string screen, int width, int height)
    {
        AtSize(width, height, () =>
        {
            PlayerData.Instance.GameMode = mode;
            Main.Instance.ChangeState(GameState.StateName);
            RunFor(1.0f);
            var play = (GamePlayScreen)UIManager.Instance.GetOpenedUI(screen)!;
            try
            {
                play.ResetGame();
                RunFor(0.6f);
                Picture($"tray-{mode}");
                // The middle row holds yellow in one slot of each cell but the middle one, and the
                // piece that brings yellow to the middle cell clears the row.
                var cells = play.Maps.Values.OrderBy(c => c.Row).ThenBy(c => c.Column).ToList();
                var row = cells.Where(c => c.Row == cells[cells.Count / 2].Row).OrderBy(c => c.Column).ToList();
                const byte yellow = 3;
                foreach (var cell in row.Where(c => c != row[row.Count / 2]))
                {
                    cell.CurrentData.InsertData(0, yellow);
                    cell.DisPlayRingsData.SetRingsData(cell.CurrentData.Data);
                    cell.RefreshColor();
                }
                var middle = row[row.Count / 2];
                RunFor(0.1f);
                var piece = new RingsData(new byte[] { yellow, 0, 0 });
                middle.PutOnDataToItem(piece);
                middle.RefreshColor();
                var key = play.Maps.Single(kv => kv.Value == middle).Key;
                var wait = play.CheckMatchNew(key, piece);
                Assert.True(wait > 0, "the row did not clear");
                // The first break's glow is at its brightest just after the rings go.
                RunFor(0.14f);
                var shot = Picture($"clear-{mode}");
                RunFor(wait + 1.0f);
                var after = Picture();

                // Over the first cell, whose rings are gone and whose burst flies, no channel of any
                // pixel is darker than the emptied board (light adds), and the burst's yellow shows
                // as added red and green.
                var (min, max) = Rect(row[0].SceneObject);
                var (x0, y1) = shot.Pixel(min);
                var (x1, y0) = shot.Pixel(max);
                var darker = 0;
                var lit = 0;
                for (var y = Math.Max(0, y0); y <= Math.Min(shot.H - 1, y1); y++)
                for (var x = Math.Max(0, x0); x <= Math.Min(shot.W - 1, x1); x++)
                {
                    var (r, g, b) = shot.At(x, y);
                    var (r0, g0, b0) = after.At(x, y);
                    if (r < r0 - 3 || g < g0 - 3 || b < b0 - 3) darker++;
                    if (r - r0 > 40 && g - g0 > 30) lit++;
                }
                Assert.True(darker == 0, $"{darker} pixels darker than the background under the burst");
                Assert.True(lit > 20, $"the burst adds little light ({lit} lit pixels)");
            }
            finally
            {
                UIManager.Instance.CloseGameUI(screen, null);
                Main.Instance.ChangeState(MenuState.StateName);
                RunFor(0.8f);
            }
        });
    }

    public static TheoryData<int, int, bool> LetterboxedSizes => new()
    {
        { 1200, 700, true },
        { 1200, 700, false },
        { 500, 1000, true },
        { 500, 1000, false },
    };

    [Theory]
    [MemberData(nameof(LetterboxedSizes))]
    public void LetterboxBars_ContinueTheBackground(int width, int height, bool inMenu)
    {
        AtSize(width, height, () =>
        {
            if (inMenu) OpenMenu(GameMode.Classic);
            else
            {
                PlayerData.Instance.GameMode = GameMode.OneRing;
                Main.Instance.ChangeState(GameState.StateName);
                RunFor(1.0f);
            }
            try
            {
                var shot = Picture(inMenu ? "menu-letterbox" : "play-letterbox");
                var sideBars = shot.Offset.X >= 2;
                Assert.True(sideBars || shot.Offset.Y >= 2, "no bars at this size");
                // Across the bars: 0 at the window's edge; the design area begins at `bar` and ends at `span - bar`.
                var bar = (int)MathF.Round(sideBars ? shot.Offset.X : shot.Offset.Y);
                var span = sideBars ? shot.W : shot.H;
                var length = sideBars ? shot.H : shot.W;
                (int R, int G, int B) P(int across, int along) => sideBars ? shot.At(across, along) : shot.At(along, across);
                for (var k = 1; k < 16; k++)
                {
                    var along = length * k / 16;
                    // Each bar: its middle, and its last pixel against the design area's first.
                    foreach (var (middle, outside, inside) in new[] { (bar / 2, bar - 2, bar + 1), (span - bar / 2 - 1, span - bar + 1, span - bar - 2) })
                    {
                        var far = P(middle, along);
                        Assert.True(far.R + far.G + far.B > 30, $"bar pixel {far} at {middle}, {along} is black");
                        var (a, b) = (P(outside, along), P(inside, along));
                        Assert.True(Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) <= 12, $"the seam at {along}: {a} in the bar, {b} inside");
                    }
                }
            }
            finally
            {
                if (!inMenu)
                {
                    UIManager.Instance.CloseGameUI("GameOneRingModeUINewUI", null);
                    Main.Instance.ChangeState(MenuState.StateName);
                    RunFor(0.8f);
                }
            }
        });
    }
}
