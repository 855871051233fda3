/*
 * Paints a pack sprite in layers from back to front: Pack lays down the radial glow, lets the
 * recipe's shape choose a layout, then adds the mark its pattern asks for, if any. The layouts
 * work out centres and sizes as fractions of the sprite; Icon turns each into a square box and
 * hands the drawing to IconPainter with an outline. No state is kept between calls.
 */
using SkiaSharp;

namespace Concentric.ArtTool.Painters;

/// <summary>
/// The pictures of the store's packs: a soft glow of the pack's colour behind its items, drawn with
/// the item icons: one icon, three of one, a fan of several, or a pile of coins.
/// </summary>
internal static class PackPainter
{
    public static void Pack(SKCanvas canvas, SpriteRecipe s)
    {
        var w = s.W;
        var h = s.H;
        Glow(canvas, s.MainColor, w, h);
        // Only a null Icons falls back to Icon; an empty list stays empty. The single and trio
        // layouts read entry 0 and so need at least one icon, while a fan of none draws nothing
        // and coins ignores the list.
        var icons = s.Icons ?? (s.Icon is null ? [] : [s.Icon]);
        switch (s.Shape ?? "single")
        {
            case "single":
                Icon(canvas, icons[0], w * 0.5f, h * 0.52f, w * 0.74f);
                break;
            case "trio":
                Icon(canvas, icons[0], w * 0.3f, h * 0.4f, w * 0.5f);
                Icon(canvas, icons[0], w * 0.7f, h * 0.4f, w * 0.5f);
                Icon(canvas, icons[0], w * 0.5f, h * 0.6f, w * 0.62f);
                break;
            case "fan":
                Fan(canvas, icons, w, h);
                break;
            case "coins":
                Coins(canvas, s.Count, w, h);
                break;
            default:
                throw new InvalidDataException($"sprite '{s.Name}': unknown pack shape '{s.Shape}'");
        }
        if (s.Pattern == "video") VideoBadge(canvas, w * 0.76f, h * 0.76f, w * 0.17f);
        if (s.Pattern == "sparkle") Sparkles(canvas, w, h);
    }

    private static void Glow(SKCanvas canvas, SKColor c, float w, float h)
    {
        using var p = Draw.Fill(c);
        // The last stop is fully transparent at the radius of the circle drawn below, so the glow
        // has no hard rim.
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2, h / 2), w * 0.5f,
            [Tone.Alpha(Tone.Lighten(c, 0.2f), 0.55f), Tone.Alpha(c, 0.25f), Tone.Alpha(c, 0f)], [0, 0.6f, 1], SKShaderTileMode.Clamp);
        canvas.DrawCircle(w / 2, h / 2, w * 0.5f, p);
    }

    private static void Icon(SKCanvas canvas, string name, float cx, float cy, float size) =>
        IconPainter.Icon(canvas, name, new SKRect(cx - size / 2, cy - size / 2, cx + size / 2, cy + size / 2), outline: true);

    /// <summary>Several icons on a low arc, the middle ones in front.</summary>
    private static void Fan(SKCanvas canvas, IReadOnlyList<string> icons, float w, float h)
    {
        var n = icons.Count;
        var size = w * (n <= 2 ? 0.56f : n == 3 ? 0.5f : 0.44f);
        // Puts the outermost centres 0.45 of an icon in from the sides: three icons have size 0.5w
        // and span 0.55w, so their centres fall at 0.225w, 0.5w and 0.775w.
        var span = w - size * 0.9f;
        // Later icons cover earlier ones, so those farthest from the middle go first. The sort is
        // stable: four icons are drawn as 0, 3, 1, 2.
        var order = Enumerable.Range(0, n).OrderByDescending(i => MathF.Abs(i - (n - 1) / 2f)).ToList();
        foreach (var i in order)
        {
            // A lone icon would give 0 / 0, which is NaN in float, so it is put in the middle.
            var t = n == 1 ? 0.5f : i / (float)(n - 1);
            var x = w / 2 - span / 2 + span * t;
            var lift = MathF.Abs(t - 0.5f) * h * 0.16f;
            Icon(canvas, icons[i], x, h * 0.54f + lift, size);
        }
    }

    /// <summary>A pyramid of coins: rows of 2, 3, 4… under one on top, drawn from the back row to the front.</summary>
    private static void Coins(SKCanvas canvas, int count, float w, float h)
    {
        var rows = new List<int>();
        // Each row holds one coin more than the last, and the final row takes what is left: 7
        // gives 1, 2, 3, 1. A count of zero or less gives no rows and draws nothing.
        for (var row = 1; count > 0; row++)
        {
            var n = Math.Min(row, count);
            rows.Add(n);
            count -= n;
        }
        var size = w * (rows.Count <= 2 ? 0.46f : rows.Count == 3 ? 0.38f : 0.32f);
        var stepX = size * 0.78f;
        var stepY = size * 0.52f;
        var top = h * 0.5f - (rows.Count - 1) * stepY / 2;
        for (var r = 0; r < rows.Count; r++)
        {
            var n = rows[r];
            var y = top + r * stepY;
            for (var i = 0; i < n; i++)
            {
                var x = w / 2 + (i - (n - 1) / 2f) * stepX;
                Icon(canvas, "coin", x, y, size);
            }
        }
    }

    /// <summary>The video mark of the free pack: a sky disc with a white play glyph.</summary>
    private static void VideoBadge(SKCanvas canvas, float cx, float cy, float r)
    {
        // The dark disc is 2.5 larger and 1 lower than the blue one, so it shows as a rim 1.5
        // thick at the top and 3.5 at the bottom.
        using (var p = Draw.Fill(new SKColor(0x2B, 0x2F, 0x4A))) canvas.DrawCircle(cx, cy + 1, r + 2.5f, p);
        using (var p = Draw.Fill(new SKColor(0x4F, 0xA3, 0xFF))) canvas.DrawCircle(cx, cy, r, p);
        IconPainter.Icon(canvas, "play", new SKRect(cx - r * 0.62f, cy - r * 0.62f, cx + r * 0.62f, cy + r * 0.62f), outline: false, glyph: true);
    }

    private static void Sparkles(SKCanvas canvas, float w, float h)
    {
        using var p = Draw.Fill(Tone.Alpha(SKColors.White, 0.9f));
        foreach (var (x, y, r) in new[] { (0.18f, 0.2f, 6f), (0.84f, 0.24f, 4.5f), (0.2f, 0.82f, 3.5f) })
        {
            using var star = BoardPainter.Star(w * x, h * y, 4, r, r * 0.3f);
            canvas.DrawPath(star, p);
        }
    }
}
