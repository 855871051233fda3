/*
 * Paints the board's cells and pieces and the hint hand, each from a SpriteRecipe onto the canvas
 * it is handed, in layers from back to front. Cell and Highlight both take their outline from
 * CellShape at different insets, so with equal recipe sizes the highlight lies just inside the
 * cell's edge. Star builds the bomb's spark and also serves other painters. Nothing is kept
 * between calls, so the methods can run in any order. Sizes in Bomb and Finger scale with the
 * sprite, while Cell and Highlight use fixed stroke widths.
 */
using SkiaSharp;

namespace Concentric.ArtTool.Painters;

/// <summary>Board art: cells, their highlight, the bomb piece, the hint finger and the stack shadow.</summary>
internal static class BoardPainter
{
    private static readonly SKColor Slate = new(0x2B, 0x2F, 0x4A);

    /// <summary>
    /// Returns a new path that the caller disposes. The inset moves the outline in from the
    /// sprite's bounds on all sides. A hexagon keeps its Radius, while a square loses half the
    /// inset: Radius 16 gives 15 at inset 2 and 12.5 at inset 7. Any Shape but "hex", null
    /// included, gives the rounded square.
    /// </summary>
    public static SKPath CellShape(SpriteRecipe s, float inset) =>
        s.Shape == "hex"
            ? Draw.Hexagon(s.W / 2, s.H / 2, s.W - 2 * inset, s.H - 2 * inset, s.Radius)
            : RoundRect(new SKRect(inset, inset, s.W - inset, s.H - inset), s.Radius - inset / 2);

    private static SKPath RoundRect(SKRect r, float radius)
    {
        return Draw.RoundRect(r, radius);
    }

    public static void Cell(SKCanvas canvas, SpriteRecipe s)
    {
        var c = s.MainColor;
        using var shape = CellShape(s, 2);
        // The paint's alpha multiplies the shader's, so both decide how far the background shows
        // through: for an opaque colour about 0.78 * 0.8 = 0.62 at the top and 0.78 * 0.76 = 0.59
        // at the bottom.
        using (var p = Draw.Fill(Tone.Alpha(c, 0.78f)))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, s.H),
                [Tone.Alpha(Tone.Lighten(c, 0.04f), 0.8f), Tone.Alpha(Tone.Darken(c, 0.06f), 0.76f)], SKShaderTileMode.Clamp);
            canvas.DrawPath(shape, p);
        }
        // Sunk into the board: shade under the top edge, a faint light along the bottom edge.
        Draw.InnerShadow(canvas, shape, new SKColor(6, 7, 30, 150), 5, 5);
        using (var p = Draw.Stroke(SKColors.White, 1.5f))
        {
            // The light fades in down the sides, so it has no visible start.
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, s.H * 0.4f), new SKPoint(0, s.H * 0.75f),
                [Tone.Alpha(SKColors.White, 0), Tone.Alpha(SKColors.White, 0.09f)], SKShaderTileMode.Clamp);
            // Inset 2.75 with a stroke of 1.5 covers 2 to 3.5, so the line's outer edge meets the
            // cell's edge at 2. The dark line below does the same with 2.5 and 1.
            using var edge = CellShape(s, 2.75f);
            canvas.DrawPath(edge, p);
        }
        using (var p = Draw.Stroke(Tone.Alpha(SKColors.Black, 0.25f), 1f))
        {
            using var edge = CellShape(s, 2.5f);
            canvas.DrawPath(edge, p);
        }
    }

    public static void Highlight(SKCanvas canvas, SpriteRecipe s)
    {
        var c = s.MainColor;
        using var shape = CellShape(s, 7);
        // Glow inward and outward, then the bright line itself.
        using (var p = Draw.Stroke(Tone.Alpha(c, 0.55f), 6).Blurred(2.5f))
        {
            canvas.DrawPath(shape, p);
        }
        canvas.Save();
        // The clip keeps only the inner half of this wide stroke, so the glow fills the cell
        // without spreading outwards. It must be lifted before the bright lines, or they would
        // lose their outer half.
        canvas.ClipPath(shape, SKClipOperation.Intersect, true);
        using (var p = Draw.Stroke(Tone.Alpha(c, 0.35f), 26).Blurred(9))
        {
            canvas.DrawPath(shape, p);
        }
        canvas.Restore();
        using (var p = Draw.Stroke(c, 4.5f))
        {
            canvas.DrawPath(shape, p);
        }
        using (var p = Draw.Stroke(Tone.Alpha(SKColors.White, 0.9f), 1.6f))
        {
            canvas.DrawPath(shape, p);
        }
    }

    /// <summary>
    /// The place of a tray piece: a shallow dish with a faint guide on the middle line of each ring
    /// size, so a lone ring shows which size it is by the guides inside and outside it.
    /// </summary>
    public static void Socket(SKCanvas canvas, SpriteRecipe s)
    {
        var cx = s.W / 2;
        var cy = s.H / 2;
        var r = Math.Min(s.W, s.H) / 2;
        using (var p = Draw.Fill(SKColors.Black))
        {
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r,
                [new SKColor(6, 7, 30, 70), new SKColor(6, 7, 30, 45), new SKColor(6, 7, 30, 0)], [0f, 0.75f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawCircle(cx, cy, r, p);
        }
        // Missing diameters throw once the dish is already painted; an empty list leaves just the
        // dish.
        var rings = s.Rings ?? throw new InvalidDataException($"sprite '{s.Name}': a socket needs its ring diameters");
        foreach (var d in rings)
        {
            using var p = Draw.Stroke(Tone.Alpha(SKColors.White, 0.16f), 2.5f);
            // Each d is a ring's outer diameter, so taking off one Tube gives the middle line: d =
            // 100 and Tube 12 give radius 44, for a ring from 38 to 50.
            canvas.DrawCircle(cx, cy, (d - s.Tube) / 2, p);
        }
    }

    public static void Shadow(SKCanvas canvas, SpriteRecipe s)
    {
        using var p = Draw.Fill(SKColors.Black);
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(s.W / 2, s.H / 2), s.W / 2,
            [Tone.Alpha(SKColors.Black, 0.45f), Tone.Alpha(SKColors.Black, 0.3f), Tone.Alpha(SKColors.Black, 0)],
            [0f, 0.6f, 1f], SKShaderTileMode.Clamp);
        canvas.DrawCircle(s.W / 2, s.H / 2, s.W / 2, p);
    }

    /// <summary>The bomb piece: a glossy dark sphere with a gold band, a fuse and a lit spark, sized like the ring it replaces.</summary>
    public static void Bomb(SKCanvas canvas, SpriteRecipe s)
    {
        var d = Math.Min(s.W, s.H);
        var cx = s.W / 2;
        // The sphere sits below the middle to make room for the fuse and spark. In a 100 by 100
        // sprite cy is 57 and r is 30, so the sphere's top is at 27 and the spark's glow ends near
        // 2.6.
        var cy = s.H / 2 + d * 0.07f;
        var r = d * 0.3f;
        using (var p = Draw.Fill(Tone.Alpha(SKColors.Black, 0.5f)).Blurred(d * 0.03f))
        {
            canvas.DrawOval(cx, cy + r * 0.92f, r * 0.8f, r * 0.16f, p);
        }
        // Red warning glow behind the sphere.
        using (var p = Draw.Fill(SKColors.Red))
        {
            // The fade starts at 0.6 * 1.3 = 0.78 of r, hidden by the sphere painted over it. At
            // the sphere's edge the alpha has dropped from 120 to about 69, and it reaches 0 at
            // 1.3 r.
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r * 1.3f,
                [new SKColor(255, 107, 107, 120), new SKColor(255, 107, 107, 0)], [0.6f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawCircle(cx, cy, r * 1.3f, p);
        }
        using (var p = Draw.Fill(SKColors.Black))
        {
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - r * 0.35f, cy - r * 0.4f), r * 1.5f,
                [new SKColor(0x5A, 0x60, 0x8A), new SKColor(0x22, 0x25, 0x40), new SKColor(0x0B, 0x0C, 0x18)],
                [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawCircle(cx, cy, r, p);
        }
        using (var p = Draw.Stroke(new SKColor(0x06, 0x07, 0x10), d * 0.018f))
        {
            canvas.DrawCircle(cx, cy, r, p);
        }
        // Gold collar on top.
        var collar = new SKRect(cx - r * 0.34f, cy - r * 1.12f, cx + r * 0.34f, cy - r * 0.8f);
        using (var p = Draw.Fill(SKColors.Gold))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(collar.Left, 0), new SKPoint(collar.Right, 0),
                [new SKColor(0xFF, 0xE4, 0x8A), new SKColor(0xFF, 0xC8, 0x3D), new SKColor(0xC9, 0x7A, 0x10)], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(collar, d * 0.02f, d * 0.02f, p);
        }
        using (var p = Draw.Stroke(new SKColor(0x7A, 0x45, 0x05), d * 0.012f))
        {
            canvas.DrawRoundRect(collar, d * 0.02f, d * 0.02f, p);
        }
        // Fuse.
        using (var fuse = Draw.Path(b => { b.MoveTo(cx, collar.Top + d * 0.01f); b.CubicTo(cx + r * 0.1f, cy - r * 1.4f, cx + r * 0.55f, cy - r * 1.25f, cx + r * 0.62f, cy - r * 1.45f); }))
        {
            using var p = Draw.Stroke(new SKColor(0xE9, 0xD7, 0xB0), d * 0.035f);
            canvas.DrawPath(fuse, p);
            using var p2 = Draw.Stroke(new SKColor(0x8C, 0x6E, 0x45), d * 0.012f);
            p2.PathEffect = SKPathEffect.CreateDash([d * 0.02f, d * 0.025f], 0);
            canvas.DrawPath(fuse, p2);
        }
        // Spark.
        var sx = cx + r * 0.64f;
        // The spark's centre lies just past the fuse's end at 0.62 r and 1.45 r, so the two must
        // move together.
        var sy = cy - r * 1.48f;
        using (var p = Draw.Fill(SKColors.Orange))
        {
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(sx, sy), d * 0.1f,
                [new SKColor(255, 250, 220, 255), new SKColor(255, 200, 61, 200), new SKColor(255, 120, 40, 0)],
                [0f, 0.35f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawCircle(sx, sy, d * 0.1f, p);
        }
        using (var star = Star(sx, sy, 8, d * 0.09f, d * 0.025f))
        using (var p = Draw.Fill(new SKColor(255, 246, 200)))
        {
            canvas.DrawPath(star, p);
        }
        // Gloss.
        using (var p = Draw.Fill(Tone.Alpha(SKColors.White, 0.5f)).Blurred(d * 0.012f))
        {
            canvas.Save();
            // Turning about the oval's own centre tilts it along the sphere's upper left curve
            // without moving it. Restore must come before the arc, which is placed in unturned
            // coordinates.
            canvas.RotateDegrees(-35, cx - r * 0.42f, cy - r * 0.42f);
            canvas.DrawOval(cx - r * 0.42f, cy - r * 0.42f, r * 0.3f, r * 0.16f, p);
            canvas.Restore();
        }
        using (var p = Draw.Stroke(Tone.Alpha(SKColors.White, 0.18f), d * 0.02f).Blurred(d * 0.01f))
        {
            using var arc = Draw.Arc(cx, cy, r * 0.86f, 20, 100);
            canvas.DrawPath(arc, p);
        }
    }

    /// <summary>The hint finger: a white hand pointing up, its tip at the top centre.</summary>
    public static void Finger(SKCanvas canvas, SpriteRecipe s)
    {
        // The hand is laid out on a width of 96 units and u follows the width alone. The palm ends
        // at 106 units, so the sprite must be taller than it is wide.
        var u = s.W / 96f;
        using var hand = Draw.Path(b =>
        {
            // Index finger.
            b.AddRoundRect(new SKRoundRect(new SKRect(30 * u, 6 * u, 52 * u, 70 * u), 11 * u), SKPathDirection.Clockwise);
            // Folded fingers and palm.
            b.AddRoundRect(new SKRoundRect(new SKRect(30 * u, 48 * u, 86 * u, 106 * u), 20 * u), SKPathDirection.Clockwise);
            b.AddRoundRect(new SKRoundRect(new SKRect(50 * u, 42 * u, 68 * u, 66 * u), 9 * u), SKPathDirection.Clockwise);
            b.AddRoundRect(new SKRoundRect(new SKRect(66 * u, 46 * u, 84 * u, 70 * u), 9 * u), SKPathDirection.Clockwise);
        });
        // Thumb.
        using var thumb = Draw.RoundRect(new SKRect(10 * u, 56 * u, 44 * u, 76 * u), 10 * u);
        var m = SKMatrix.CreateRotationDegrees(38, 27 * u, 66 * u);
        thumb.Transform(m);
        // Merging the parts lets the outline follow the silhouette instead of crossing the hand
        // where they overlap. Op and Simplify can return null; the fallback is then a copy,
        // because each variable is disposed on its own.
        using var all = hand.Op(thumb, SKPathOp.Union) ?? new SKPath(hand);
        using var simple = all.Simplify() ?? new SKPath(all);
        using (var p = Draw.Fill(Tone.Alpha(SKColors.Black, 0.45f)).Blurred(3 * u))
        {
            canvas.Save();
            canvas.Translate(0, 3 * u);
            canvas.DrawPath(simple, p);
            canvas.Restore();
        }
        using (var p = Draw.Fill(SKColors.White))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, s.H),
                [SKColors.White, new SKColor(0xDD, 0xE2, 0xF5)], SKShaderTileMode.Clamp);
            canvas.DrawPath(simple, p);
        }
        using (var p = Draw.Stroke(Slate, 3.2f * u))
        {
            canvas.DrawPath(simple, p);
        }
        using (var p = Draw.Stroke(Tone.Alpha(Slate, 0.5f), 2f * u))
        {
            // Merging removed the edges between the fingers, so these two short lines mark them
            // again at x = 52 and x = 68.
            canvas.DrawLine(52 * u, 50 * u, 52 * u, 60 * u, p);
            canvas.DrawLine(68 * u, 52 * u, 68 * u, 62 * u, p);
        }
        using (var p = Draw.Fill(new SKColor(0xFF, 0xE9, 0xEE)))
        {
            canvas.DrawOval(41 * u, 16 * u, 5 * u, 6 * u, p);
        }
    }

    /// <summary>A star polygon with <paramref name="points"/> points.</summary>
    public static SKPath Star(float cx, float cy, int points, float outer, float inner)
    {
        using var path = new SKPathBuilder();
        for (var i = 0; i < points * 2; i++)
        {
            // Starts straight up and goes clockwise in half steps, with even corners on the outer
            // radius and odd ones on the inner. Five points make ten corners, 36 degrees apart.
            var a = -MathF.PI / 2 + i * MathF.PI / points;
            var r = i % 2 == 0 ? outer : inner;
            if (i == 0) path.MoveTo(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            else path.LineTo(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        path.Close();
        // Detach hands the finished path to the caller, who must dispose it.
        return path.Detach();
    }
}
