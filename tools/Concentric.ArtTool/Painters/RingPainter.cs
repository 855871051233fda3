using SkiaSharp;

namespace Concentric.ArtTool.Painters;

/// <summary>
/// Draws a ring as a glossy tube: the exact display colour along the tube's middle, a darker
/// inner and outer edge, light from the top left, a white highlight arc, a darker lower rim and
/// a soft drop shadow; halos are a blurred glow of the same colour around the tube.
/// </summary>
internal static class RingPainter
{
    public static void Ring(SKCanvas canvas, SpriteRecipe r)
    {
        var c = r.MainColor;
        var cx = r.W / 2;
        var cy = r.H / 2;
        var t = r.Tube;
        var mid = r.Diameter / 2 - t / 2;
        var inner = mid - t / 2;
        var outer = mid + t / 2;
        var dark = Tone.Luma(c) < 0.2f;

        // Drop shadow, a little below the tube.
        using (var p = Draw.Stroke(new SKColor(4, 5, 20, 170), t * 1.05f).Blurred(t * 0.18f))
        {
            canvas.DrawCircle(cx, cy + t * 0.2f, mid, p);
        }

        // Body: the cross-section of the tube, dark at both edges, the display colour in the middle.
        using (var p = Draw.Stroke(c, t))
        {
            p.StrokeCap = SKStrokeCap.Butt;
            var f0 = inner / outer;
            float At(float k) => f0 + (1 - f0) * k;
            p.Shader = SKShader.CreateRadialGradient(
                new SKPoint(cx, cy), outer,
                [Tone.Darken(c, 0.45f), Tone.Darken(c, 0.12f), c, c, Tone.Darken(c, 0.18f), Tone.Darken(c, 0.5f)],
                [f0, At(0.22f), At(0.4f), At(0.62f), At(0.85f), 1f],
                SKShaderTileMode.Clamp);
            canvas.DrawCircle(cx, cy, mid, p);
        }

        // Light from the top left, shade toward the bottom right.
        using (var p = Draw.Stroke(SKColors.White, t))
        {
            p.StrokeCap = SKStrokeCap.Butt;
            var d = outer * 0.75f;
            p.Shader = SKShader.CreateLinearGradient(
                new SKPoint(cx - d, cy - d), new SKPoint(cx + d, cy + d),
                [Tone.Alpha(SKColors.White, dark ? 0.34f : 0.26f), Tone.Alpha(SKColors.White, 0), Tone.Alpha(SKColors.Black, 0), Tone.Alpha(SKColors.Black, 0.32f)],
                [0f, 0.42f, 0.58f, 1f],
                SKShaderTileMode.Clamp);
            canvas.DrawCircle(cx, cy, mid, p);
        }

        Motif(canvas, r.Motif ?? "none", c, cx, cy, mid, t);

        // Darker lower rim on the outside of the tube.
        using (var p = Draw.Stroke(Tone.Alpha(Tone.Darken(c, 0.65f), 0.75f), t * 0.2f).Blurred(t * 0.05f))
        {
            using var arc = Draw.Arc(cx, cy, outer - t * 0.12f, 15, 150);
            canvas.DrawPath(arc, p);
        }

        // Reflected light on the inner lower edge.
        using (var p = Draw.Stroke(Tone.Alpha(Tone.Lighten(c, 0.5f), 0.45f), t * 0.12f).Blurred(t * 0.04f))
        {
            using var arc = Draw.Arc(cx, cy, inner + t * 0.16f, 10, 90);
            canvas.DrawPath(arc, p);
        }

        // Broad sheen on the upper half.
        using (var p = Draw.Stroke(SKColors.White, t * 0.55f).Blurred(t * 0.12f))
        {
            p.Shader = Sweep(cx, cy, [(150, 0f), (215, 0.22f), (250, 0.22f), (320, 0f)]);
            using var arc = Draw.Arc(cx, cy, mid + t * 0.05f, 150, 170);
            canvas.DrawPath(arc, p);
        }

        // The glossy highlight arc, fading at both ends, and a bright glint in its middle.
        using (var p = Draw.Stroke(SKColors.White, t * 0.26f).Blurred(t * 0.035f))
        {
            p.Shader = Sweep(cx, cy, [(188, 0f), (212, 0.92f), (238, 0.92f), (268, 0f)]);
            using var arc = Draw.Arc(cx, cy, mid + t * 0.16f, 188, 80);
            canvas.DrawPath(arc, p);
        }
        using (var p = Draw.Fill(Tone.Alpha(SKColors.White, 0.95f)).Blurred(t * 0.03f))
        {
            var a = 223 * MathF.PI / 180;
            var rr = mid + t * 0.16f;
            canvas.DrawOval(cx + rr * MathF.Cos(a), cy + rr * MathF.Sin(a), t * 0.2f, t * 0.13f, p);
        }

        // Crisp silhouette: a thin dark line on both edges, and a faint light rim at the top.
        using (var p = Draw.Stroke(Tone.Alpha(Tone.Darken(c, 0.7f), 0.8f), Math.Max(0.8f, t * 0.05f)))
        {
            canvas.DrawCircle(cx, cy, outer - p.StrokeWidth / 2, p);
            canvas.DrawCircle(cx, cy, inner + p.StrokeWidth / 2, p);
        }
        using (var p = Draw.Stroke(SKColors.White, Math.Max(0.8f, t * 0.05f)))
        {
            p.Shader = Sweep(cx, cy, [(160, 0f), (230, dark ? 0.55f : 0.35f), (300, 0f)]);
            canvas.DrawCircle(cx, cy, outer - t * 0.09f, p);
        }

        // Let the shadow fade out before the sprite's edge.
        using (var fade = new SKPaint { BlendMode = SKBlendMode.DstIn })
        {
            var edge = Math.Min(r.W, r.H) / 2;
            fade.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), edge,
                [SKColors.White, SKColors.White, Tone.Alpha(SKColors.White, 0)], [0, (outer + 0.5f) / edge, 1], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, r.W, r.H, fade);
        }
    }

    public static void Halo(SKCanvas canvas, SpriteRecipe r)
    {
        var glow = Tone.Brighten(Tone.Lighten(r.MainColor, 0.15f), 0.8f);
        var cx = r.W / 2;
        var cy = r.H / 2;
        var t = r.Tube;
        var outer = r.Diameter / 2;
        var inner = outer - t;
        // Outward only, bright near the tube and fading fast, so that the dark gaps between
        // nested rings stay readable; a wide faint glow carries it further out.
        using (var p = Draw.Stroke(Tone.Alpha(glow, 0.2f), t * 0.9f).Blurred(t * 0.45f))
        {
            canvas.DrawCircle(cx, cy, outer + t * 0.2f, p);
        }
        using (var p = Draw.Stroke(Tone.Alpha(glow, 0.55f), t * 0.45f).Blurred(t * 0.16f))
        {
            canvas.DrawCircle(cx, cy, outer, p);
        }
        using (var p = Draw.Stroke(Tone.Alpha(glow, 0.18f), t * 0.3f).Blurred(t * 0.12f))
        {
            canvas.DrawCircle(cx, cy, inner, p);
        }
        // Fade the glow out before the sprite's edge so that it never ends in a visible cut.
        using (var fade = new SKPaint { BlendMode = SKBlendMode.DstIn })
        {
            var edge = Math.Min(r.W, r.H) / 2;
            fade.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), edge,
                [SKColors.White, SKColors.White, Tone.Alpha(SKColors.White, 0)], [0, outer / edge, 1], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, r.W, r.H, fade);
        }
    }

    /// <summary>A faint pattern along the tube, one per colour, so that colours stay apart without hue.</summary>
    private static void Motif(SKCanvas canvas, string motif, SKColor c, float cx, float cy, float mid, float t)
    {
        if (motif == "none") return;
        var light = Tone.Luma(c) < 0.55f;
        var ink = light ? Tone.Alpha(Tone.Lighten(c, 0.65f), 0.5f) : Tone.Alpha(Tone.Darken(c, 0.6f), 0.42f);
        var circumference = 2 * MathF.PI * mid;
        var count = Math.Max(6, (int)MathF.Round(circumference / (t * 1.5f)));
        using var p = Draw.Fill(ink);
        for (var i = 0; i < count; i++)
        {
            var a = 360f * i / count;
            canvas.Save();
            canvas.Translate(cx, cy);
            canvas.RotateDegrees(a);
            canvas.Translate(mid, 0);
            switch (motif)
            {
                case "dots":
                    canvas.DrawCircle(0, 0, t * 0.14f, p);
                    break;
                case "pairs":
                    canvas.DrawCircle(0, -t * 0.17f, t * 0.09f, p);
                    canvas.DrawCircle(0, t * 0.17f, t * 0.09f, p);
                    break;
                case "dashes":
                    canvas.DrawRoundRect(-t * 0.26f, -t * 0.085f, t * 0.52f, t * 0.17f, t * 0.085f, t * 0.085f, p);
                    break;
                case "twist":
                    // Slanted marks, like the lay of a rope; a little fainter than the rest.
                    p.Color = Tone.Alpha(ink, ink.Alpha / 255f * 0.75f);
                    canvas.RotateDegrees(40);
                    canvas.DrawRoundRect(-t * 0.3f, -t * 0.075f, t * 0.6f, t * 0.15f, t * 0.075f, t * 0.075f, p);
                    break;
                default:
                    throw new InvalidDataException($"unknown ring motif '{motif}'");
            }
            canvas.Restore();
        }
    }

    /// <summary>A white sweep gradient with the given (angle in degrees, opacity) stops.</summary>
    private static SKShader Sweep(float cx, float cy, (float Deg, float A)[] stops) =>
        SKShader.CreateSweepGradient(
            new SKPoint(cx, cy),
            stops.Select(s => Tone.Alpha(SKColors.White, s.A)).ToArray(),
            stops.Select(s => s.Deg / 360f).ToArray());
}
