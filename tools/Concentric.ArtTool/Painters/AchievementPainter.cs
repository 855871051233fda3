/*
 * Paints the achievement sprites, one per public method, onto the canvas it is handed, using the
 * size, colours and options of a SpriteRecipe. Layers go down back to front, so the order of the
 * draw calls puts shadows under bodies and highlights over them. Medal gets its symbol as a path
 * from Glyph, which looks it up by icon name and uses Ring for the ringed one. The methods share
 * only the constant Ink and can run in any order. A missing icon or text throws
 * InvalidDataException when earlier layers are already painted.
 */
using SkiaSharp;

namespace Concentric.ArtTool.Painters;

/// <summary>
/// The achievements' art: the medals (drawn in light greys, since the game tints each medal with its
/// achievement's colour), the level badges, the list rows, the milestone discs and marks, and the
/// progress bar with its groove.
/// </summary>
internal static class AchievementPainter
{
    /// <summary>
    /// Tints the shadows and the line around a medal's face; each use goes through Tone.Alpha, so
    /// it is never painted at full strength.
    /// </summary>
    private static readonly SKColor Ink = new(0x16, 0x12, 0x3A);

    /// <summary>A round medal with a raised rim and a glyph of its statistic; light so that a tint colours it.</summary>
    public static void Medal(SKCanvas canvas, SpriteRecipe s)
    {
        var cx = s.W / 2;
        var cy = s.H / 2;
        // The 4 units of margin leave room for the shadow. Shade uses the same formula, so its
        // disc covers a medal of equal sprite size exactly.
        var r = Math.Min(s.W, s.H) / 2 - 4;
        using (var p = Draw.Fill(Tone.Alpha(Ink, 0.45f)).Blurred(3)) canvas.DrawCircle(cx, cy + 3, r, p);
        // Rim: a bright bevel over a darker edge.
        using (var p = Draw.Fill(new SKColor(0x8E, 0x94, 0xB0))) canvas.DrawCircle(cx, cy, r, p);
        // With a shader set, only the alpha of a paint's own colour still counts, so white here
        // just means opaque.
        using (var p = Draw.Fill(SKColors.White))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, cy - r), new SKPoint(0, cy + r),
                [SKColors.White, new SKColor(0xC8, 0xCC, 0xDC)], SKShaderTileMode.Clamp);
            canvas.DrawCircle(cx, cy, r - 3, p);
        }
        // Face: a shallow dish, darker at the top as if lit from above onto a sunken face.
        var face = r * 0.78f;
        using (var p = Draw.Fill(s.MainColor))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, cy - face), new SKPoint(0, cy + face),
                [Tone.Darken(s.MainColor, 0.22f), s.MainColor], SKShaderTileMode.Clamp);
            canvas.DrawCircle(cx, cy, face, p);
        }
        using (var p = Draw.Stroke(Tone.Alpha(Ink, 0.25f), 1.5f)) canvas.DrawCircle(cx, cy, face, p);
        // Rays around the rim, like a minted coin.
        using (var p = Draw.Fill(Tone.Alpha(SKColors.White, 0.55f)))
        {
            for (var i = 0; i < 24; i++)
            {
                var a = i * MathF.PI * 2 / 24;
                // The fixed offset puts the dots between the face and the bevel's edge: for r = 60
                // they sit at 53.5, with the face ending at 46.8 and the bevel at 57. Below an r
                // of about 35 they would run onto the face.
                canvas.DrawCircle(cx + MathF.Cos(a) * (r - 6.5f), cy + MathF.Sin(a) * (r - 6.5f), 1.3f, p);
            }
        }
        // This method owns the returned path and disposes it. With r = 60 the face is 46.8 and the
        // size passed is about 29.
        using var glyph = Glyph(s.Icon ?? throw new InvalidDataException($"sprite '{s.Name}' needs an icon"), cx, cy, face * 0.62f);
        using (var p = Draw.Fill(Tone.Alpha(Ink, 0.45f)))
        {
            canvas.Save();
            canvas.Translate(0, 2.5f);
            canvas.DrawPath(glyph, p);
            canvas.Restore();
        }
        using (var p = Draw.Fill(SKColors.White))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, cy - face), new SKPoint(0, cy + face),
                [SKColors.White, new SKColor(0xDD, 0xE1, 0xEE)], SKShaderTileMode.Clamp);
            canvas.DrawPath(glyph, p);
        }
        // One highlight across the upper left of the rim.
        using (var p = Draw.Stroke(Tone.Alpha(SKColors.White, 0.7f), 2.5f))
        {
            using var arc = Draw.Arc(cx, cy, r - 1.5f, 200, 70);
            canvas.DrawPath(arc, p);
        }
    }

    /// <summary>The statistic's glyph, centred on (cx, cy), about <paramref name="size"/> from the centre to its edge.</summary>
    private static SKPath Glyph(string name, float cx, float cy, float size)
    {
        // With size 29, u is 2.9 and X(-10) lies 29 left of cx. X and Y convert positions; plain
        // lengths such as radii must be multiplied by u where they are used.
        var u = size / 10f; // the glyphs are drawn on a 20-unit square centred on the medal
        float X(float x) => cx + x * u;
        float Y(float y) => cy + y * u;
        // Here w and h are half sizes, and the radius h * u rounds the ends fully. Bar(-3.2f,
        // 8.5f, 2.2f) covers x from -8.5 to 8.5 and y from -5.4 to -1.
        SKPath Bar(float y, float w, float h) => Draw.RoundRect(new SKRect(X(-w), Y(y - h), X(w), Y(y + h)), h * u);
        switch (name)
        {
            case "combo":
                return Draw.Round(Draw.Path(b => b.AddPoly(
                    [new(X(2), Y(-10)), new(X(-6), Y(1)), new(X(-0.5f), Y(1)), new(X(-2.5f), Y(10)), new(X(6), Y(-2)), new(X(0.5f), Y(-2))], true)), u);
            case "double":
                return IconPainter.Union(Bar(-3.2f, 8.5f, 2.2f), Bar(3.2f, 8.5f, 2.2f));
            case "triple":
                return IconPainter.Union(Bar(-5.6f, 8.5f, 1.8f), Bar(0, 8.5f, 1.8f), Bar(5.6f, 8.5f, 1.8f));
            case "quadra":
            {
                var arms = new List<SKPath>();
                // Each bar runs through the centre and sticks out on both sides, so four of them,
                // turned by 0, 45, 90 and 135 degrees, make eight arms.
                for (var i = 0; i < 4; i++)
                {
                    var arm = Draw.RoundRect(new SKRect(X(-2), Y(-10), X(2), Y(10)), 2 * u);
                    arm.Transform(SKMatrix.CreateRotationDegrees(45 * i, cx, cy));
                    arms.Add(arm);
                }
                return IconPainter.Union([.. arms]);
            }
            case "situ":
            {
                var rings = new List<SKPath>();
                // The radius is a ring's middle line, so the rings cover 7.5 to 9.7 and 3.5 to 5.7
                // units; with the 1.7 dot both gaps come to 1.8.
                foreach (var (radius, width) in new[] { (8.6f, 2.2f), (4.6f, 2.2f) })
                    rings.Add(Ring(cx, cy, radius * u, width * u));
                rings.Add(Draw.Path(b => b.AddCircle(cx, cy, 1.7f * u, SKPathDirection.Clockwise)));
                return IconPainter.Union([.. rings]);
            }
            case "classic":
            {
                var cells = new List<SKPath>();
                for (var row = -1; row <= 1; row++)
                    for (var col = -1; col <= 1; col++)
                        cells.Add(Draw.RoundRect(new SKRect(X(col * 6.6f - 2.7f), Y(row * 6.6f - 2.7f), X(col * 6.6f + 2.7f), Y(row * 6.6f + 2.7f)), 1.2f * u));
                return IconPainter.Union([.. cells]);
            }
            case "diamond":
                // Diamond and Hexagon take full widths and heights, unlike Bar, so 20 * u reaches
                // 10 units from the centre. The smaller shape becomes a hole.
                return IconPainter.Minus(Draw.Diamond(cx, cy, 19 * u, 20 * u, 1.5f * u), Draw.Diamond(cx, cy, 8 * u, 8.5f * u, 0.5f * u));
            case "onering":
                return IconPainter.Minus(Draw.Hexagon(cx, cy, 18 * u, 20 * u, 1.5f * u), Draw.Path(b => b.AddCircle(cx, cy, 4.2f * u, SKPathDirection.Clockwise)));
            case "revive":
                return Draw.Path(b =>
                {
                    // Runs from the lower tip up the left lobe to the notch at (0, -5) and down
                    // the right. The halves mirror each other, so control points must change in
                    // pairs.
                    b.MoveTo(X(0), Y(9));
                    b.CubicTo(X(-8), Y(3.5f), X(-10), Y(-1), X(-8), Y(-5.5f));
                    b.CubicTo(X(-6), Y(-9.5f), X(-1.5f), Y(-9), X(0), Y(-5));
                    b.CubicTo(X(1.5f), Y(-9), X(6), Y(-9.5f), X(8), Y(-5.5f));
                    b.CubicTo(X(10), Y(-1), X(8), Y(3.5f), X(0), Y(9));
                    b.Close();
                });
            case "item":
            {
                var wand = Draw.RoundRect(new SKRect(X(-1.6f), Y(-2), X(1.6f), Y(11)), 1.6f * u);
                wand.Transform(SKMatrix.CreateRotationDegrees(-40, X(0), Y(4)));
                return IconPainter.Union(wand, Draw.Round(BoardPainter.Star(X(2.8f), Y(-3.8f), 5, 6.8f * u, 2.9f * u), 0.6f * u));
            }
            default:
                // Names must match exactly, case included. An unlisted icon stops with an error
                // instead of a blank medal, so a new glyph needs a case above.
                throw new InvalidDataException($"unknown medal glyph '{name}'");
        }
    }

    private static SKPath Ring(float cx, float cy, float radius, float width)
    {
        // The rings are combined as filled areas, so the stroked circle must become an outline
        // first. GetFillPath turns the stroke, half its width on each side of the radius, into
        // such a path.
        using var paint = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = width };
        using var circle = Draw.Path(b => b.AddCircle(cx, cy, radius, SKPathDirection.Clockwise));
        return paint.GetFillPath(circle);
    }

    /// <summary>A level badge: a shield of its tier's colour with the level's numeral.</summary>
    public static void Level(SKCanvas canvas, SpriteRecipe s)
    {
        var c = s.MainColor;
        var w = s.W;
        var h = s.H;
        using var shield = Draw.Path(b =>
        {
            b.MoveTo(w * 0.5f, 2);
            b.LineTo(w - 3, h * 0.16f);
            b.CubicTo(w - 3, h * 0.58f, w * 0.78f, h * 0.82f, w * 0.5f, h - 2);
            b.CubicTo(w * 0.22f, h * 0.82f, 3, h * 0.58f, 3, h * 0.16f);
            b.Close();
        });
        using (var p = Draw.Fill(Tone.Alpha(Ink, 0.5f)).Blurred(1.5f))
        {
            canvas.Save();
            canvas.Translate(0, 1.5f);
            canvas.DrawPath(shield, p);
            canvas.Restore();
        }
        using (var p = Draw.Fill(c))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                [Tone.Lighten(c, 0.35f), c, Tone.Darken(c, 0.25f)], [0, 0.5f, 1], SKShaderTileMode.Clamp);
            canvas.DrawPath(shield, p);
        }
        using (var p = Draw.Stroke(Tone.Alpha(SKColors.White, 0.85f), 1.5f))
        {
            // Scales a copy, because shield itself is stroked again below at full size. With h =
            // 100 the top edge moves from y = 2 to about 9.7.
            using var inner = new SKPath(shield);
            inner.Transform(SKMatrix.CreateScale(0.84f, 0.84f, w / 2, h / 2));
            canvas.DrawPath(inner, p);
        }
        using (var p = Draw.Stroke(Tone.Darken(c, 0.5f), 1.5f)) canvas.DrawPath(shield, p);
        var text = s.Text ?? throw new InvalidDataException($"sprite '{s.Name}' needs a text");
        using var font = new SKFont(WordPainter.Face(s), h * 0.46f);
        using var ink = Draw.Fill(SKColors.White);
        using var shadow = Draw.Fill(Tone.Alpha(Ink, 0.6f));
        var metrics = font.Metrics;
        // Ascent is negative and Descent positive, so this centres the font's line on h * 0.46.
        // With h = 100, an Ascent of -40 and a Descent of 10 the baseline is 46 + 15 = 61, and the
        // line spans 21 to 71.
        var baseline = h * 0.46f - (metrics.Ascent + metrics.Descent) / 2;
        canvas.DrawText(text, w / 2, baseline + 1.2f, SKTextAlign.Center, font, shadow);
        canvas.DrawText(text, w / 2, baseline, SKTextAlign.Center, font, ink);
    }

    /// <summary>A list row: a dark rounded card with a light rim; the special rows glow with their second colour.</summary>
    public static void Row(SKCanvas canvas, SpriteRecipe s)
    {
        var c = s.MainColor;
        var rim = s.SecondColor;
        // The bottom margin is 2 units larger because the shadow is the same card moved down by 2,
        // which still leaves 3 units below for its blur.
        var r = new SKRect(3, 3, s.W - 3, s.H - 5);
        using (var p = Draw.Fill(Tone.Alpha(Ink, 0.45f)).Blurred(2.5f))
            canvas.DrawRoundRect(new SKRect(r.Left, r.Top + 2, r.Right, r.Bottom + 2), s.Radius, s.Radius, p);
        using (var p = Draw.Fill(c))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom),
                [Tone.Lighten(c, 0.08f), Tone.Darken(c, 0.12f)], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(r, s.Radius, s.Radius, p);
        }
        // Each row gets this glow and the rim; only the colours set a special row apart. Taking
        // the inset off the radius too keeps the corners concentric with the card's.
        using (var p = Draw.Stroke(Tone.Alpha(rim, 0.25f), 5).Blurred(2))
            canvas.DrawRoundRect(SKRect.Inflate(r, -3, -3), s.Radius - 3, s.Radius - 3, p);
        using (var p = Draw.Stroke(Tone.Alpha(rim, 0.75f), 2))
            canvas.DrawRoundRect(SKRect.Inflate(r, -1, -1), s.Radius - 1, s.Radius - 1, p);
    }

    /// <summary>A milestone disc: flat and dim, or (with <c>pressed</c> as "lit") bright with a soft glow around it.</summary>
    public static void Disc(SKCanvas canvas, SpriteRecipe s)
    {
        var c = s.MainColor;
        var cx = s.W / 2;
        var cy = s.H / 2;
        var r = s.Diameter / 2;
        if (s.Pressed)
        {
            // The blur grows with the free space around the disc: W = 80 and r = 28 leave 12,
            // which gives 5.4. A disc as wide as the sprite gets no blur.
            using var glow = Draw.Fill(Tone.Alpha(c, 0.7f)).Blurred((s.W / 2 - r) * 0.45f);
            canvas.DrawCircle(cx, cy, r + 2, glow);
        }
        using (var p = Draw.Fill(c))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, cy - r), new SKPoint(0, cy + r),
                [Tone.Lighten(c, 0.25f), Tone.Darken(c, 0.18f)], SKShaderTileMode.Clamp);
            canvas.DrawCircle(cx, cy, r, p);
        }
        using (var p = Draw.Stroke(Tone.Alpha(SKColors.White, s.Pressed ? 0.9f : 0.35f), 2)) canvas.DrawCircle(cx, cy, r - 2, p);
    }

    /// <summary>A round mark with a check: the claimed and completed marks, the toggle's tick.</summary>
    public static void Check(SKCanvas canvas, SpriteRecipe s)
    {
        var c = s.MainColor;
        var cx = s.W / 2;
        var cy = s.H / 2;
        var r = Math.Min(s.W, s.H) / 2 - 2;
        if (s.Shape != "bare")
        {
            using (var p = Draw.Fill(SKColors.White)) canvas.DrawCircle(cx, cy, r, p);
            using var p2 = Draw.Fill(c);
            p2.Shader = SKShader.CreateLinearGradient(new SKPoint(0, cy - r), new SKPoint(0, cy + r),
                [Tone.Lighten(c, 0.18f), Tone.Darken(c, 0.15f)], SKShaderTileMode.Clamp);
            // The uncovered part of the white disc is the rim, a tenth of r but at least 2: for r
            // = 14 it is 2, for r = 40 it is 4.
            canvas.DrawCircle(cx, cy, r - Math.Max(2, r * 0.1f), p2);
        }
        // The tick is laid out for a radius of 10; k scales its points, strokes and shadow shift
        // together.
        var k = r / 10f;
        using var tick = Draw.Path(b =>
        {
            b.MoveTo(cx - 5 * k, cy + 0.2f * k);
            b.LineTo(cx - 1.4f * k, cy + 3.8f * k);
            b.LineTo(cx + 5.4f * k, cy - 3.6f * k);
        });
        var ink = s.Shape == "bare" ? c : SKColors.White;
        using (var p = Draw.Stroke(Tone.Alpha(Ink, 0.35f), 3.2f * k)) { canvas.Save(); canvas.Translate(0, k); canvas.DrawPath(tick, p); canvas.Restore(); }
        using (var p = Draw.Stroke(ink, 2.6f * k)) canvas.DrawPath(tick, p);
    }

    /// <summary>A ring around a medal, drawn whole; the game fills it round as the achievement completes.</summary>
    public static void Halo(SKCanvas canvas, SpriteRecipe s)
    {
        var c = s.MainColor;
        var cx = s.W / 2;
        var cy = s.H / 2;
        var r = s.Diameter / 2;
        // Diameter measures the middle line of the tube. With Diameter 100 and Tube 10 the ring
        // covers radii 45 to 55 and the glow, before its blur, 41 to 59, so the sprite must be
        // larger than Diameter.
        using (var p = Draw.Stroke(Tone.Alpha(c, 0.55f), s.Tube * 1.8f).Blurred(s.Tube * 0.6f)) canvas.DrawCircle(cx, cy, r, p);
        using (var p = Draw.Stroke(c, s.Tube))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, cy - r), new SKPoint(0, cy + r),
                [Tone.Lighten(c, 0.4f), Tone.Darken(c, 0.1f)], SKShaderTileMode.Clamp);
            canvas.DrawCircle(cx, cy, r, p);
        }
    }

    /// <summary>The groove a progress bar's fill runs in: dark, sunk, with a faint light rim.</summary>
    public static void Groove(SKCanvas canvas, SpriteRecipe s)
    {
        var r = new SKRect(1, 1, s.W - 1, s.H - 1);
        var rad = r.Height / 2;
        using var shape = Draw.RoundRect(r, rad);
        using (var p = Draw.Fill(Tone.Alpha(s.MainColor, 0.85f))) canvas.DrawPath(shape, p);
        Draw.InnerShadow(canvas, shape, Tone.Alpha(SKColors.Black, 0.55f), 1.5f, 1.5f);
        using var rim = Draw.Stroke(Tone.Alpha(new SKColor(0xA0, 0xA8, 0xFF), 0.3f), 1.5f);
        // The shrunken rectangle is less than 2 * rad high; Skia scales down radii that do not
        // fit, so the ends stay fully round.
        canvas.DrawRoundRect(SKRect.Inflate(r, -0.5f, -0.5f), rad, rad, rim);
    }

    /// <summary>A dark disc over a medal: the part of the achievement still to do.</summary>
    public static void Shade(SKCanvas canvas, SpriteRecipe s)
    {
        // Must stay the same as the radius in Medal, or the shade would miss the medal's edge.
        var r = Math.Min(s.W, s.H) / 2 - 4;
        using var p = Draw.Fill(Tone.Alpha(s.MainColor, 0.62f));
        canvas.DrawCircle(s.W / 2, s.H / 2, r, p);
    }
}
