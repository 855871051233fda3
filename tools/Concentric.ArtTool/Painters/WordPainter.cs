using SkiaSharp;

namespace Concentric.ArtTool.Painters;

/// <summary>
/// The lettering of the move feedback: the combo and multi-line words and the new-best banner. Bold
/// capitals that bounce a little letter by letter, leaning forward, filled with a two-colour gradient
/// and a gloss, inside a white rim and a dark outline, on a soft shadow: a sticker that reads on the board.
/// </summary>
internal static class WordPainter
{
    private static readonly Dictionary<string, SKTypeface> Faces = new();

    private static readonly SKColor Ink = new(0x16, 0x12, 0x3A);

    internal static SKTypeface Face(SpriteRecipe s)
    {
        var path = s.Font ?? throw new InvalidDataException($"sprite '{s.Name}' needs a font");
        lock (Faces)
        {
            if (!Faces.TryGetValue(path, out var face))
            {
                face = SKTypeface.FromFile(path) ?? throw new InvalidDataException($"sprite '{s.Name}': cannot read the font {path}");
                Faces[path] = face;
            }
            return face;
        }
    }

    /// <summary>A word across the whole sprite.</summary>
    public static void Word(SKCanvas canvas, SpriteRecipe s)
    {
        var text = s.Text ?? throw new InvalidDataException($"sprite '{s.Name}' needs a text");
        using var glyphs = Letters(s, text, new SKRect(0, 0, s.W, s.H), s.H * 0.78f, bounce: 0.06f, tilt: 4f);
        Sticker(canvas, glyphs, s.MainColor, s.SecondColor, s.H);
        Sparkles(canvas, glyphs.Bounds, s.H, s.Radius);
    }

    /// <summary>The new-best banner: a gold ribbon with folded tails and stars, the words on it.</summary>
    public static void Banner(SKCanvas canvas, SpriteRecipe s)
    {
        var gold = s.MainColor;
        var deep = s.SecondColor;
        var band = new SKRect(s.W * 0.1f, s.H * 0.22f, s.W * 0.9f, s.H * 0.86f);
        var tail = band.Height * 0.8f;
        // Tails behind the band, folded under at each end.
        foreach (var side in new[] { -1, 1 })
        {
            var x0 = side < 0 ? band.Left + tail * 0.5f : band.Right - tail * 0.5f;
            var x1 = side < 0 ? 4 : s.W - 4;
            using var back = Draw.Path(b =>
            {
                b.MoveTo(x0, band.Top + band.Height * 0.25f);
                b.LineTo(x1, band.Top + band.Height * 0.25f);
                b.LineTo(x1 - side * tail * 0.35f, band.MidY + band.Height * 0.22f);
                b.LineTo(x1, band.Bottom + band.Height * 0.2f);
                b.LineTo(x0, band.Bottom + band.Height * 0.2f);
                b.Close();
            });
            using (var p = Draw.Fill(Tone.Alpha(Ink, 0.45f)).Blurred(3)) canvas.DrawPath(back, p);
            using (var p = Draw.Fill(Tone.Darken(deep, 0.08f))) canvas.DrawPath(back, p);
            using (var p = Draw.Stroke(Ink, 3)) canvas.DrawPath(back, p);
        }
        using var face = Draw.RoundRect(band, band.Height * 0.22f);
        using (var p = Draw.Fill(Tone.Alpha(Ink, 0.5f)).Blurred(4))
        {
            canvas.Save();
            canvas.Translate(0, 5);
            canvas.DrawPath(face, p);
            canvas.Restore();
        }
        using (var p = Draw.Fill(gold))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, band.Top), new SKPoint(0, band.Bottom),
                [Tone.Lighten(gold, 0.35f), gold, deep], [0, 0.45f, 1], SKShaderTileMode.Clamp);
            canvas.DrawPath(face, p);
        }
        using (var p = Draw.Stroke(Tone.Alpha(SKColors.White, 0.8f), 3)) canvas.DrawRoundRect(SKRect.Inflate(band, -5, -5), band.Height * 0.18f, band.Height * 0.18f, p);
        using (var p = Draw.Stroke(Ink, 4)) canvas.DrawPath(face, p);

        // A star standing on the top edge, and two small ones beside it.
        foreach (var (x, r) in new[] { (s.W / 2, s.H * 0.2f), (s.W / 2 - s.H * 0.42f, s.H * 0.11f), (s.W / 2 + s.H * 0.42f, s.H * 0.11f) })
        {
            using var star = BoardPainter.Star(x, band.Top - r * 0.05f, 5, r, r * 0.45f);
            using (var p = Draw.Fill(Tone.Lighten(gold, 0.55f))) canvas.DrawPath(star, p);
            using (var p = Draw.Stroke(Ink, 3)) canvas.DrawPath(star, p);
        }

        var text = s.Text ?? throw new InvalidDataException($"sprite '{s.Name}' needs a text");
        var area = SKRect.Inflate(band, -band.Height * 0.35f, -band.Height * 0.12f);
        using var glyphs = Letters(s, text, area, area.Height * 0.8f, bounce: 0.03f, tilt: 2f);
        Sticker(canvas, glyphs, SKColors.White, new SKColor(0xFF, 0xE9, 0xA8), area.Height);
    }

    // The text as one path: each letter nudged up or down and turned a little, the whole leaning forward,
    // scaled down if needed and centred in the area.
    private static SKPath Letters(SpriteRecipe s, string text, SKRect area, float size, float bounce, float tilt)
    {
        using var font = new SKFont(Face(s), size) { Embolden = true, Subpixel = true, Edging = SKFontEdging.Antialias };
        using var builder = new SKPathBuilder();
        var x = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var letter = text[i].ToString();
            var advance = font.MeasureText(letter);
            if (letter != " ")
            {
                using var glyph = font.GetTextPath(letter, new SKPoint(x, 0));
                var wave = MathF.Sin(i * 1.7f + 0.6f);
                var centre = new SKPoint(x + advance / 2, -size * 0.35f);
                var turn = SKMatrix.CreateRotationDegrees(wave * tilt, centre.X, centre.Y);
                glyph.Transform(SKMatrix.Concat(SKMatrix.CreateTranslation(0, wave * size * bounce), turn));
                builder.AddPath(glyph);
            }
            // Letters sit a touch closer than the font sets them, as lettering does.
            x += advance - size * 0.02f;
        }
        var path = builder.Detach();
        path.Transform(SKMatrix.CreateSkew(-0.14f, 0));
        var bounds = path.Bounds;
        var room = SKRect.Inflate(area, -area.Height * 0.12f, -area.Height * 0.1f);
        var k = MathF.Min(1f, MathF.Min(room.Width / bounds.Width, room.Height / bounds.Height));
        path.Transform(SKMatrix.Concat(
            SKMatrix.CreateTranslation(room.MidX, room.MidY),
            SKMatrix.Concat(SKMatrix.CreateScale(k, k), SKMatrix.CreateTranslation(-bounds.MidX, -bounds.MidY))));
        return path;
    }

    // Shadow, dark outline, white rim, gradient fill and a gloss over the upper half.
    private static void Sticker(SKCanvas canvas, SKPath glyphs, SKColor top, SKColor bottom, float height)
    {
        var outline = height * 0.13f;
        var rim = height * 0.075f;
        using (var p = Draw.Stroke(Tone.Alpha(Ink, 0.55f), outline).Blurred(height * 0.03f))
        {
            canvas.Save();
            canvas.Translate(0, height * 0.05f);
            canvas.DrawPath(glyphs, p);
            canvas.Restore();
        }
        using (var p = Draw.Stroke(Ink, outline)) canvas.DrawPath(glyphs, p);
        using (var p = Draw.Stroke(SKColors.White, rim)) canvas.DrawPath(glyphs, p);
        var b = glyphs.Bounds;
        using (var p = Draw.Fill(top))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, b.Top), new SKPoint(0, b.Bottom),
                [Tone.Lighten(top, 0.25f), top, bottom], [0, 0.4f, 1], SKShaderTileMode.Clamp);
            canvas.DrawPath(glyphs, p);
        }
        canvas.Save();
        canvas.ClipPath(glyphs, SKClipOperation.Intersect, true);
        using (var p = Draw.Fill(Tone.Alpha(SKColors.White, 0.38f)))
        {
            canvas.DrawOval(new SKRect(b.Left - b.Width * 0.1f, b.Top - b.Height * 0.55f, b.Right + b.Width * 0.1f, b.MidY - b.Height * 0.02f), p);
        }
        canvas.Restore();
    }

    // Twinkles around the higher words: their number is the recipe's radius.
    private static void Sparkles(SKCanvas canvas, SKRect around, float height, float count)
    {
        var n = (int)count;
        for (var i = 0; i < n; i++)
        {
            var t = (i + 0.5f) / n;
            var x = around.Left + around.Width * (0.08f + 0.84f * t);
            var y = (i & 1) == 0 ? around.Top + height * 0.04f : around.Bottom - height * 0.04f;
            var r = height * (0.1f + 0.05f * ((i * 7) % 3));
            using var star = BoardPainter.Star(x, y, 4, r, r * 0.22f);
            using (var p = Draw.Fill(Tone.Alpha(SKColors.White, 0.55f)).Blurred(r * 0.35f)) canvas.DrawCircle(x, y, r * 0.6f, p);
            using (var p = Draw.Fill(SKColors.White)) canvas.DrawPath(star, p);
        }
    }
}
