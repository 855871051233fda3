/*
 * Draws the reward chest back to front, so each layer hides the parts of earlier ones that should
 * not show. Chest fits the 128-unit grid to the sprite, then Paint lays down ground shadow,
 * outline, body, lid, bands, lock, gloss and twinkles. Fill, Band and Twinkle do the repeated work
 * on the same canvas, and reordering their calls changes what covers what.
 */
using SkiaSharp;

namespace Concentric.ArtTool.Painters;

/// <summary>
/// The play screens' reward chest: a domed wooden chest with gold bands and a gold lock, a dark
/// outline so it reads over the board, a gloss on the lid and two twinkles. Drawn on a 128-unit grid.
/// </summary>
internal static class ChestPainter
{
    private static readonly SKColor Outline = new(0x2B, 0x2F, 0x4A);
    private static readonly SKColor Wood = new(0xC2, 0x72, 0x38);
    private static readonly SKColor Gold = new(0xFF, 0xC8, 0x3D);
    private static readonly SKColor GoldRim = new(0xF0, 0x8A, 0x1C);

    public static void Chest(SKCanvas canvas, SpriteRecipe s)
    {
        canvas.Save();
        // The shorter side sets the size and the rest is split evenly: a 256 by 128 sprite gives
        // side 128, an offset of 64 across and a scale of 1.
        var side = Math.Min(s.W, s.H);
        canvas.Translate((s.W - side) / 2, (s.H - side) / 2);
        canvas.Scale(side / 128f);
        try
        {
            Paint(canvas);
        }
        finally
        {
            canvas.Restore();
        }
    }

    private static void Paint(SKCanvas canvas)
    {
        // A soft shadow on the ground.
        using (var shadow = Draw.Fill(Tone.Alpha(SKColors.Black, 0.35f)).Blurred(4))
            canvas.DrawOval(64, 114, 50, 7, shadow);

        var bodyRect = new SKRect(16, 62, 112, 112);
        using var body = Draw.RoundRect(bodyRect, 8);
        using var lid = Draw.Path(b =>
        {
            b.MoveTo(14, 64);
            b.LineTo(14, 48);
            b.CubicTo(14, 18, 114, 18, 114, 48);
            b.LineTo(114, 64);
            b.Close();
        });
        // Body and lid overlap from y 62 to 64; stroking their union leaves no outline across the
        // seam.
        using var whole = body.Op(lid, SKPathOp.Union)!;
        // Half of the 7-unit stroke falls inside the shape and is covered by the fills below, so
        // 3.5 units show.
        using (var o = Draw.Stroke(Outline, 7))
            canvas.DrawPath(whole, o);

        Fill(canvas, body, Tone.Darken(Wood, 0.05f), Tone.Darken(Wood, 0.35f), bodyRect.Top, bodyRect.Bottom);
        // The lid's curve peaks at y 25.5, not at its control points' 18, so a gradient from 22
        // begins just above the wood.
        Fill(canvas, lid, Tone.Lighten(Wood, 0.18f), Wood, 22, 64);

        // Planks: faint dark lines across the body.
        using (var plank = Draw.Stroke(Tone.Alpha(Tone.Darken(Wood, 0.5f), 0.35f), 1.5f))
        {
            canvas.DrawLine(20, 80, 108, 80, plank);
            canvas.DrawLine(20, 96, 108, 96, plank);
        }

        // The gold bands: two up over lid and body, one along the seam.
        canvas.Save();
        // The upright bands run from y 10 to 114, past the chest at both ends; this clip trims
        // them to the dome and the base.
        canvas.ClipPath(whole, SKClipOperation.Intersect, true);
        foreach (var x in new[] { 30f, 88f })
            Band(canvas, new SKRect(x, 10, x + 11, 114));
        canvas.Restore();
        // Drawn after the clip is lifted, so the seam band can stick out 2 units beyond the lid on
        // each side.
        Band(canvas, new SKRect(12, 58, 116, 68));

        // The lock: a gold plate with a keyhole, over the seam.
        using (var plate = Draw.RoundRect(new SKRect(52, 54, 76, 82), 6))
        {
            using (var o = Draw.Stroke(Outline, 4))
                canvas.DrawPath(plate, o);
            Fill(canvas, plate, Tone.Lighten(Gold, 0.25f), GoldRim, 54, 82);
        }
        using (var keyhole = Draw.Fill(new SKColor(0x5A, 0x2E, 0x12)))
        {
            canvas.DrawCircle(64, 65, 3.6f, keyhole);
            using var slot = Draw.RoundRect(new SKRect(62.2f, 66, 65.8f, 75), 1.5f);
            canvas.DrawPath(slot, keyhole);
        }

        // Gloss along the lid's top left.
        canvas.Save();
        // The gloss oval starts at x 16, near the lid's curved shoulder, and would spill over the
        // edge without the clip.
        canvas.ClipPath(lid, SKClipOperation.Intersect, true);
        using (var gloss = Draw.Fill(Tone.Alpha(SKColors.White, 0.3f)).Blurred(1.5f))
            canvas.DrawOval(46, 34, 30, 8, gloss);
        canvas.Restore();

        Twinkle(canvas, 108, 22, 10);
        Twinkle(canvas, 20, 30, 6);
    }

    private static void Fill(SKCanvas canvas, SKPath path, SKColor top, SKColor bottom, float y0, float y1)
    {
        using var p = Draw.Fill(top);
        // The shader replaces the flat colour; Clamp holds the end colours above y0 and below y1.
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1), [top, bottom], SKShaderTileMode.Clamp);
        canvas.DrawPath(path, p);
    }

    private static void Band(SKCanvas canvas, SKRect r)
    {
        using var band = Draw.RoundRect(r, 2.5f);
        using (var o = Draw.Stroke(Tone.Alpha(Outline, 0.8f), 2.5f))
            canvas.DrawPath(band, o);
        Fill(canvas, band, Tone.Lighten(Gold, 0.2f), GoldRim, r.Top, r.Bottom);
        using var shine = Draw.Fill(Tone.Alpha(SKColors.White, 0.35f));
        // The shine follows the longer side: an 11 by 104 band gets an upright strip, a 104 by 10
        // band a level one.
        var horizontal = r.Width > r.Height;
        if (horizontal) canvas.DrawRect(r.Left + 2, r.Top + 1.5f, r.Width - 4, 2, shine);
        else canvas.DrawRect(r.Left + 2, r.Top + 2, 2.5f, r.Height - 4, shine);
    }

    private static void Twinkle(SKCanvas canvas, float cx, float cy, float r)
    {
        using var glow = Draw.Fill(Tone.Alpha(SKColors.White, 0.35f)).Blurred(r * 0.3f);
        canvas.DrawCircle(cx, cy, r * 0.45f, glow);
        using var star = BoardPainter.Star(cx, cy, 4, r, r * 0.22f);
        using var p = Draw.Fill(SKColors.White);
        canvas.DrawPath(star, p);
    }
}
