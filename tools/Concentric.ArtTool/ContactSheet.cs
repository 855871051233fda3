/*
 * Draws the finished sprites of one art build onto a single tall picture and returns it as two
 * PNGs, writing nothing to disk. Render decodes the built atlases and images into a SpriteBook,
 * lets Compose paint the layout, then encodes the result. Compose places everything at fixed
 * design coordinates and paints back to front, so the order of its calls decides what covers what.
 * Sprites are looked up by name, ring stacks go through Stack, and each name must exist in the
 * build or the whole render stops with an exception.
 */
using SkiaSharp;

namespace Concentric.ArtTool;

/// <summary>
/// A picture of the art in use, for looking at: a mock classic board on the game background,
/// every ring colour in every size, the same seen with weak red-green vision, and the screen parts.
/// </summary>
public static class ContactSheet
{
    /// <summary>
    /// The layout's numbers are absolute in this 720-unit width. They don't follow a change of it,
    /// apart from the expressions that name Width.
    /// </summary>
    private const float Width = 720;
    /// <summary>
    /// The lowest piece, the panel, ends at 2210, so anything added below it needs a greater
    /// height.
    /// </summary>
    private const float Height = 2240;

    /// <summary>The sheet at design size, and a smaller preview of it.</summary>
    public sealed record Sheet(byte[] Full, byte[] Small);

    /// <summary>
    /// The sprites come from the encoded PNGs and slots in the output, not from painting the recipe
    /// again, so a misplaced slot shows up on the sheet. The recipe supplies only the scale and the
    /// ring colours, and must be the one the output was built from.
    /// </summary>
    public static Sheet Render(ArtRecipe recipe, ArtOutput output)
    {
        using var sprites = new SpriteBook(recipe, output);
        using var bitmap = new SKBitmap(new SKImageInfo((int)Width, (int)Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            Compose(canvas, sprites, recipe);
        }
        var full = AtlasBuilder.EncodePng(bitmap);
        // Half of each side, 360 by 1120, scaled down from the finished bitmap, so both pictures
        // show the same drawing.
        using var small = bitmap.Resize(new SKImageInfo(bitmap.Width / 2, bitmap.Height / 2, SKColorType.Rgba8888, SKAlphaType.Premul),
            new SKSamplingOptions(SKCubicResampler.Mitchell));
        return new Sheet(full, AtlasBuilder.EncodePng(small));
    }

    /// <summary>
    /// Later calls cover earlier ones, so backgrounds come before the parts on them, and a cell
    /// before its rings.
    /// </summary>
    private static void Compose(SKCanvas canvas, SpriteBook book, ArtRecipe recipe)
    {
        book.Draw(canvas, "bg_game", new SKRect(0, 0, Width, 1280));
        // Keeps the full 1280 height so the background isn't squashed. It runs to 2560, and the
        // sheet's edge at 2240 cuts off the rest.
        book.Draw(canvas, "bg_menu", new SKRect(0, 1280, Width, 1280 + 1280));

        // Top bar with coins and the eye and roll-back buttons.
        book.Draw(canvas, "topbar_bg", new SKRect(0, 0, Width, 110));
        book.Draw(canvas, "coinbar_bg", new SKRect(24, 28, 224, 84));
        book.DrawNative(canvas, "icon_coin", 16, 16, 0.9f);
        book.DrawNative(canvas, "badge_add", 180, 34);
        book.DrawNative(canvas, "yanjing_1", 470, 4, 0.85f);
        book.DrawNative(canvas, "yanjing_2", 570, 4, 0.85f);

        // The classic board: nine cells, a highlighted one, halos and a finger hint.
        int[][] stacks =
        [
            [1, 1, 1], [2, 4, 0], [0, 3, 8],
            [6, 0, 7], [9, 9, 12], [0, 0, 0],
            [5, 2, 1], [4, 0, 0], [7, 8, 6],
        ];
        // x0 centres the board: (720 - 600 - 24) / 2 = 48. The column is i % 3 and the row i / 3,
        // so cell 5 starts at x = 48 + 2 * 212 = 472, y = 150 + 212 = 362.
        const float cell = 200, gap = 12, x0 = (Width - 3 * cell - 2 * gap) / 2, y0 = 150;
        for (var i = 0; i < 9; i++)
        {
            var x = x0 + (i % 3) * (cell + gap);
            var y = y0 + (i / 3) * (cell + gap);
            book.Draw(canvas, "cell_square", new SKRect(x, y, x + cell, y + cell));
            Stack(canvas, book, stacks[i], x + cell / 2, y + cell / 2, 1, halos: true);
            // Cell 5 has an empty stack, so the highlight and the finger cover no rings.
            if (i == 5)
            {
                book.Draw(canvas, "ItemFG", new SKRect(x, y, x + cell, y + cell));
                book.DrawCentred(canvas, "finger", x + cell / 2 + 10, y + cell / 2 + 40, 0.8f);
            }
        }

        // The tray: a two-ring piece, the bomb and a single ring, each on its socket.
        var trayY = y0 + 3 * cell + 2 * gap + 130;
        foreach (var x in new[] { 140, 360, 580 }) book.DrawCentred(canvas, "tray_socket_3", x, trayY, 0.8f);
        Stack(canvas, book, [3, 0, 6], 140, trayY, 0.8f, halos: true);
        book.DrawCentred(canvas, "color_100_2", 360, trayY, 0.8f);
        Stack(canvas, book, [0, 2, 0], 580, trayY, 0.8f, halos: true);

        // Two bars: the item bar.
        book.Draw(canvas, "itembar_bg", new SKRect(110, 1050, 610, 1162));
        book.DrawNative(canvas, "btn_round_mint", 140, 1053, 0.85f);
        book.DrawCentred(canvas, "icon_refresh", 188, 1100, 0.7f);
        book.DrawNative(canvas, "btn_round_coral", 250, 1053, 0.85f);
        book.DrawCentred(canvas, "icon_bomb", 298, 1100, 0.7f);
        book.DrawNative(canvas, "chehuibtn", 360, 1053, 0.85f);
        book.DrawNative(canvas, "chehuibtn_hui", 470, 1053, 0.85f);
        book.DrawNative(canvas, "badge_count", 440, 1050, 0.8f);
        book.DrawNative(canvas, "page_dot_on", 330, 1000);
        book.DrawNative(canvas, "page_dot_off", 366, 1000);

        // Every colour, every size, with halos.
        var colors = recipe.Rings.Colors;
        for (var k = 0; k < colors.Count; k++)
        {
            var c = colors[k];
            // Five columns of 144 fill the width. Colour index 7 lands in column 2 of the second
            // row, at (360, 1400).
            var cx = 72 + (k % 5) * 144;
            var cy = 1250 + (k / 5) * 150;
            Stack(canvas, book, [c, c, c], cx, cy, 0.7f, halos: true);
        }
        // Without halos (eye protection), singles by size, and the same seen without red-green.
        for (var pass = 0; pass < 2; pass++)
        {
            using var layer = new SKPaint();
            // The filter acts on the layer as a whole when Restore merges it, so only the sprites
            // drawn in this pass change, not the background below. Each colour row of the matrix
            // sums to 1, which leaves greys as they are, while pure red (255, 0, 0) becomes about
            // (94, 71, 0).
            if (pass == 1) layer.ColorFilter = SKColorFilter.CreateColorMatrix(Deuteranopia);
            canvas.SaveLayer(layer);
            var y = 1505 + pass * 110;
            for (var k = 0; k < colors.Count; k++)
            {
                var c = colors[k];
                // Ten colours fit in the row, the tenth centred at 677. An eleventh would be
                // centred at 748, past the right edge.
                var cx = 38 + k * 71;
                // Mixes the sizes in a cycle of six: index 0 gives small and middle, 1 small and
                // large, 2 all three, 3 small alone, 4 all three, 5 small and large.
                Stack(canvas, book, [c, (k % 2 == 0) ? c : 0, (k % 3 == 0) ? 0 : c], cx, y, 0.38f, halos: false);
                book.DrawCentred(canvas, $"color_{c}_0", cx, y + 48, 0.45f);
            }
            canvas.Restore();
        }

        // Hexagonal cells for the one-ring board.
        for (var i = 0; i < 3; i++)
        {
            var x = 120 + i * 104f;
            var y = 1865f;
            book.DrawCentred(canvas, "cell_hex", x, y, 0.5f);
            if (i == 1) book.DrawCentred(canvas, "ItemFG_hex", x, y, 0.5f);
            Stack(canvas, book, i == 0 ? [7, 0, 3] : i == 1 ? [0, 0, 0] : [12, 1, 0], x, y, 0.5f, halos: true);
        }
        book.DrawCentred(canvas, "color_100_1", 450, 1865, 0.7f);

        // Panel, ribbon and buttons on the menu background.
        book.Draw(canvas, "panel", new SKRect(40, 1950, 680, 2210));
        book.Draw(canvas, "ribbon_sky", new SKRect(160, 1925, 560, 2001));
        var names = new[] { "btn_pill_gold", "btn_pill_mint", "btn_pill_coral", "btn_pill_sky", "btn_pill_sky_pressed", "hui" };
        for (var i = 0; i < names.Length; i++)
        {
            var x = 65 + (i % 3) * 200f;
            var y = 1995 + (i / 3) * 104f;
            book.Draw(canvas, names[i], new SKRect(x, y, x + 190, y + 100));
        }
        string[] icons = ["icon_coin", "icon_bomb", "icon_refresh", "icon_rollback", "icon_heart", "icon_magic", "icon_bag", "icon_gift",
            "icon_calendar", "icon_trophy", "icon_gear", "icon_speaker_on", "icon_speaker_off", "icon_eye_on", "icon_eye_off",
            "icon_arrow_left", "icon_arrow_right", "icon_back", "icon_close", "icon_home", "icon_play", "icon_star"];
        for (var i = 0; i < icons.Length; i++)
        {
            // Eleven icons to a row: index 13 goes to column 2 of the second row, at (166, 1776).
            book.DrawCentred(canvas, icons[i], 36 + (i % 11) * 65, 1720 + (i / 11) * 56, 0.62f);
        }
        // Effects tinted in ring colours.
        string[] fx = ["fx_dot", "fx_spark", "fx_star", "fx_ring", "fx_shard", "fx_glow"];
        for (var i = 0; i < fx.Length; i++)
        {
            // Takes one ring colour per effect, so the recipe must list at least six.
            var colour = SKColor.Parse(recipe.RingColor(colors[i]).Rgb);
            book.DrawCentred(canvas, fx[i], 560 + (i % 3) * 55, 1835 + (i / 3) * 55, 0.6f, colour);
        }
        // Runs across the middle of the top row of cells, from y 230 to 270. It comes last so that
        // it lies over the rings there.
        book.Draw(canvas, "fx_beam", new SKRect(x0, y0 + cell / 2 - 20, Width - x0, y0 + cell / 2 + 20), SKColor.Parse(recipe.RingColor(1).Rgb));
    }

    /// <summary>Deuteranopia simulation (red-green blindness) as a colour matrix.</summary>
    private static readonly float[] Deuteranopia =
    [
        0.367f, 0.861f, -0.228f, 0, 0,
        0.280f, 0.673f, 0.047f, 0, 0,
        -0.012f, 0.043f, 0.969f, 0, 0,
        0, 0, 0, 1, 0,
    ];

    /// <summary>Draws a ring stack as a cell does: halos behind, then the rings, small ring last.</summary>
    private static void Stack(SKCanvas canvas, SpriteBook book, int[] slots, float cx, float cy, float scale, bool halos)
    {
        // Slot 0 is the small ring, slot 2 the large one, and 0 means no ring. [0, 3, 8] draws
        // color_8_2_0, color_8_2, color_3_1_0, color_3_1. Each halo comes just before its own
        // ring, so a smaller ring's halo falls on the larger ring already drawn.
        for (var s = 2; s >= 0; s--)
        {
            if (slots[s] == 0) continue;
            if (halos) book.DrawCentred(canvas, $"color_{slots[s]}_{s}_0", cx, cy, scale);
            book.DrawCentred(canvas, $"color_{slots[s]}_{s}", cx, cy, scale);
        }
    }

    /// <summary>Every sprite of the built output, by name, drawn in design units.</summary>
    private sealed class SpriteBook : IDisposable
    {
        /// <summary>
        /// Many sprites share one page image. The entries only borrow it, and _pages is the list
        /// that owns it.
        /// </summary>
        private readonly Dictionary<string, (SKImage Page, SKRectI Src, int[]? Border)> _sprites = [];
        private readonly List<SKImage> _pages = [];
        /// <summary>
        /// Pixels per design unit. Source rectangles and borders are in pixels, destinations in
        /// design units.
        /// </summary>
        private readonly float _scale;

        public SpriteBook(ArtRecipe recipe, ArtOutput output)
        {
            _scale = recipe.Scale;
            foreach (var a in output.Atlases)
            {
                var page = SKImage.FromEncodedData(a.Png);
                _pages.Add(page);
                // Names share one dictionary across atlases and images. A repeated name replaces
                // the earlier entry, and images are added last.
                foreach (var s in a.Slots) _sprites[s.Name] = (page, SKRectI.Create(s.X, s.Y, s.W, s.H), s.Border);
            }
            foreach (var i in output.Images)
            {
                var page = SKImage.FromEncodedData(i.Png);
                _pages.Add(page);
                // The null border makes Draw stretch a single image in one piece, even when its
                // Json carries a border.
                _sprites[i.Name] = (page, SKRectI.Create(0, 0, page.Width, page.Height), null);
            }
        }

        private static readonly SKSamplingOptions Sampling = new(SKFilterMode.Linear, SKMipmapMode.Linear);

        private (SKImage Page, SKRectI Src, int[]? Border) Get(string name) =>
            _sprites.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"sprite '{name}' is not in the art");

        /// <summary>Draws a sprite stretched to a rectangle, 9-sliced when it has a border.</summary>
        public void Draw(SKCanvas canvas, string name, SKRect dst, SKColor? tint = null)
        {
            var (page, src, border) = Get(name);
            using var paint = Paint(tint);
            if (border is null)
            {
                canvas.DrawImage(page, src, dst, Sampling, paint);
                return;
            }
            // The subset starts at the sprite's own top-left corner, so the cuts below count from
            // 0 and not from its place on the page.
            using var sub = page.Subset(src);
            var (l, t, r, b) = (border[0], border[1], border[2], border[3]);
            float[] sx = [0, l, src.Width - r, src.Width];
            float[] sy = [0, t, src.Height - b, src.Height];
            // Corners keep their design size and only the middle stretches: at scale 2, a left
            // border of 40 pixels takes 20 units, whatever the width of dst.
            float[] dx = [dst.Left, dst.Left + l / _scale, dst.Right - r / _scale, dst.Right];
            float[] dy = [dst.Top, dst.Top + t / _scale, dst.Bottom - b / _scale, dst.Bottom];
            for (var i = 0; i < 3; i++)
            {
                for (var j = 0; j < 3; j++)
                {
                    var s = new SKRect(sx[i], sy[j], sx[i + 1], sy[j + 1]);
                    var d = new SKRect(dx[i], dy[j], dx[i + 1], dy[j + 1]);
                    // Skips slices with no area: a border side of 0 gives an empty source, and a
                    // dst narrower than its two borders gives the middle a negative width.
                    if (s.Width > 0 && s.Height > 0 && d.Width > 0 && d.Height > 0) canvas.DrawImage(sub, s, d, Sampling, paint);
                }
            }
        }

        /// <summary>Draws a sprite at its design size times <paramref name="k"/>, top-left at (x, y).</summary>
        public void DrawNative(SKCanvas canvas, string name, float x, float y, float k = 1)
        {
            var (_, src, _) = Get(name);
            // At scale 2, a sprite 200 pixels wide with k 0.85 gets 85 units. For a sprite with a
            // border, k shrinks the rectangle but not the corners, since Draw sizes those by the
            // scale alone.
            Draw(canvas, name, SKRect.Create(x, y, src.Width / _scale * k, src.Height / _scale * k));
        }

        /// <summary>Draws a sprite at its design size times <paramref name="k"/>, centred on (cx, cy).</summary>
        public void DrawCentred(SKCanvas canvas, string name, float cx, float cy, float k = 1, SKColor? tint = null)
        {
            var (_, src, _) = Get(name);
            var w = src.Width / _scale * k;
            var h = src.Height / _scale * k;
            Draw(canvas, name, SKRect.Create(cx - w / 2, cy - h / 2, w, h), tint);
        }

        private static SKPaint Paint(SKColor? tint)
        {
            var p = new SKPaint { IsAntialias = true };
            // Modulate multiplies each channel by the tint, so white takes the tint's colour and
            // black stays black. Without a tint the sprite keeps its own colours.
            if (tint is { } t) p.ColorFilter = SKColorFilter.CreateBlendMode(t, SKBlendMode.Modulate);
            return p;
        }

        public void Dispose()
        {
            // Frees each page once, however many sprites refer to it. No sprite can be drawn after
            // this.
            foreach (var p in _pages) p.Dispose();
        }
    }
}
