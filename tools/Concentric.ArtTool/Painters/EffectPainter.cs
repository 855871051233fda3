using SkiaSharp;

namespace Concentric.ArtTool.Painters;

/// <summary>White particle and beam sprites; the game tints them with the ring colours.</summary>
internal static class EffectPainter
{
    private static SKShader Radial(float cx, float cy, float r, (float At, float A)[] stops) =>
        SKShader.CreateRadialGradient(new SKPoint(cx, cy), r,
            stops.Select(s => Tone.Alpha(SKColors.White, s.A)).ToArray(), stops.Select(s => s.At).ToArray(), SKShaderTileMode.Clamp);

    public static void Dot(SKCanvas canvas, SpriteRecipe s)
    {
        using var p = Draw.Fill(SKColors.White);
        p.Shader = Radial(s.W / 2, s.H / 2, s.W / 2, [(0, 1), (0.35f, 0.9f), (1, 0)]);
        canvas.DrawRect(0, 0, s.W, s.H, p);
    }

    public static void Glow(SKCanvas canvas, SpriteRecipe s)
    {
        using var p = Draw.Fill(SKColors.White);
        p.Shader = Radial(s.W / 2, s.H / 2, s.W / 2, [(0, 0.85f), (0.25f, 0.45f), (0.6f, 0.12f), (1, 0)]);
        canvas.DrawRect(0, 0, s.W, s.H, p);
    }

    /// <summary>A streak: bright head on the right, fading tail to the left.</summary>
    public static void Spark(SKCanvas canvas, SpriteRecipe s)
    {
        var cy = s.H / 2;
        using var streak = Draw.Path(b =>
        {
            b.MoveTo(2, cy);
            b.QuadTo(s.W * 0.6f, cy - s.H * 0.32f, s.W - 3, cy);
            b.QuadTo(s.W * 0.6f, cy + s.H * 0.32f, 2, cy);
            b.Close();
        });
        using var p = Draw.Fill(SKColors.White).Blurred(0.8f);
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(s.W, 0),
            [Tone.Alpha(SKColors.White, 0), Tone.Alpha(SKColors.White, 0.7f), SKColors.White], [0, 0.6f, 1], SKShaderTileMode.Clamp);
        canvas.DrawPath(streak, p);
    }

    public static void Star(SKCanvas canvas, SpriteRecipe s)
    {
        var cx = s.W / 2;
        var cy = s.H / 2;
        using (var p = Draw.Fill(SKColors.White))
        {
            p.Shader = Radial(cx, cy, s.W / 2, [(0, 0.7f), (0.4f, 0.2f), (1, 0)]);
            canvas.DrawCircle(cx, cy, s.W / 2, p);
        }
        using var star = BoardPainter.Star(cx, cy, 4, s.W * 0.46f, s.W * 0.09f);
        using var sp = Draw.Fill(SKColors.White).Blurred(0.5f);
        canvas.DrawPath(star, sp);
    }

    /// <summary>
    /// A blast: a white-hot centre and sixteen rays of uneven length (a fixed pattern, so every build draws
    /// the same), soft at their tips; the bomb item's flash.
    /// </summary>
    public static void Blast(SKCanvas canvas, SpriteRecipe s)
    {
        var cx = s.W / 2;
        var cy = s.H / 2;
        var outer = s.W / 2 - 2;
        using (var p = Draw.Fill(SKColors.White))
        {
            p.Shader = Radial(cx, cy, outer, [(0, 0.9f), (0.3f, 0.45f), (0.7f, 0.08f), (1, 0)]);
            canvas.DrawCircle(cx, cy, outer, p);
        }
        const int rays = 16;
        using var burst = Draw.Path(b =>
        {
            for (var i = 0; i < rays; i++)
            {
                // Long and short rays alternate, and every fourth is longer still.
                var length = i % 4 == 0 ? 1f : i % 2 == 0 ? 0.78f : 0.56f;
                var a = (i + (i % 3) * 0.12f) / rays * MathF.PI * 2;
                var half = MathF.PI / rays * 0.55f;
                var r = outer * length;
                var inner = outer * 0.22f;
                b.MoveTo(cx + MathF.Cos(a - half) * inner, cy + MathF.Sin(a - half) * inner);
                b.LineTo(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
                b.LineTo(cx + MathF.Cos(a + half) * inner, cy + MathF.Sin(a + half) * inner);
                b.Close();
            }
        });
        using (var p = Draw.Fill(SKColors.White).Blurred(1.2f))
        {
            p.Shader = Radial(cx, cy, outer, [(0, 1), (0.45f, 0.85f), (1, 0.1f)]);
            canvas.DrawPath(burst, p);
        }
        using (var core = Draw.Fill(SKColors.White).Blurred(3))
        {
            canvas.DrawCircle(cx, cy, outer * 0.2f, core);
        }
    }

    public static void Ring(SKCanvas canvas, SpriteRecipe s)
    {
        var r = s.W / 2 - 6;
        using (var p = Draw.Stroke(Tone.Alpha(SKColors.White, 0.5f), 8).Blurred(3))
        {
            canvas.DrawCircle(s.W / 2, s.H / 2, r, p);
        }
        using (var p = Draw.Stroke(SKColors.White, 3))
        {
            canvas.DrawCircle(s.W / 2, s.H / 2, r, p);
        }
    }

    /// <summary>A broken piece of a ring: a short thick arc.</summary>
    public static void Shard(SKCanvas canvas, SpriteRecipe s)
    {
        var r = s.W * 1.1f;
        using var arc = Draw.Arc(s.W / 2, s.H - 4 + r - s.H * 0.55f, r, 248, 44);
        using var p = Draw.Stroke(SKColors.White, s.H * 0.42f);
        p.StrokeCap = SKStrokeCap.Round;
        canvas.DrawPath(arc, p);
        using var h = Draw.Stroke(Tone.Alpha(SKColors.Black, 0.18f), s.H * 0.12f);
        using var low = Draw.Arc(s.W / 2, s.H - 4 + r - s.H * 0.55f + s.H * 0.1f, r, 252, 36);
        canvas.DrawPath(low, h);
    }

    /// <summary>The line-clear beam: a white-hot core in a soft glow, made to be stretched along the line.</summary>
    public static void Beam(SKCanvas canvas, SpriteRecipe s)
    {
        var cy = s.H / 2;
        var capL = s.Border?[0] ?? s.H / 2;
        using var fade = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(s.W, 0),
            [Tone.Alpha(SKColors.White, 0), SKColors.White, SKColors.White, Tone.Alpha(SKColors.White, 0)],
            [0, capL / s.W, 1 - capL / s.W, 1], SKShaderTileMode.Clamp);
        using var glow = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, s.H),
            [Tone.Alpha(SKColors.White, 0), Tone.Alpha(SKColors.White, 0.35f), SKColors.White, Tone.Alpha(SKColors.White, 0.35f), Tone.Alpha(SKColors.White, 0)],
            [0, 0.3f, 0.5f, 0.7f, 1], SKShaderTileMode.Clamp);
        using var p = Draw.Fill(SKColors.White);
        p.Shader = SKShader.CreateCompose(glow, fade, SKBlendMode.DstIn);
        canvas.DrawRect(0, 0, s.W, s.H, p);
        using var core = Draw.Fill(SKColors.White);
        core.Shader = fade;
        canvas.DrawRoundRect(capL * 0.5f, cy - 2.5f, s.W - capL, 5, 2.5f, 2.5f, core);
    }

    /// <summary>
    /// The spotlight's hole: opaque white all round a clear disc that touches the edges, with a soft rim.
    /// Drawn stretched over the hole and tinted with the dimming colour, with plain rectangles around it.
    /// </summary>
    public static void Hole(SKCanvas canvas, SpriteRecipe s)
    {
        var r = s.W / 2;
        using var p = Draw.Fill(SKColors.White);
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(r, s.H / 2), r,
            [Tone.Alpha(SKColors.White, 0), Tone.Alpha(SKColors.White, 0), SKColors.White], [0, 0.9f, 1], SKShaderTileMode.Clamp);
        canvas.DrawRect(0, 0, s.W, s.H, p);
    }

    /// <summary>Light rays around a reward: narrow soft wedges from the centre, fading out; drawn additively, turning slowly.</summary>
    public static void Rays(SKCanvas canvas, SpriteRecipe s)
    {
        var cx = s.W / 2;
        var cy = s.H / 2;
        var r = s.W / 2;
        const int count = 12;
        using var rays = Draw.Path(b =>
        {
            for (var i = 0; i < count; i++)
            {
                var a = i * MathF.Tau / count;
                // Long and short rays in turn, so the turning reads as a shimmer.
                var length = i % 2 == 0 ? r : r * 0.78f;
                var half = MathF.Tau / count * 0.16f;
                b.MoveTo(cx, cy);
                b.LineTo(cx + length * MathF.Cos(a - half), cy + length * MathF.Sin(a - half));
                b.LineTo(cx + length * MathF.Cos(a + half), cy + length * MathF.Sin(a + half));
                b.Close();
            }
        });
        using var p = Draw.Fill(SKColors.White).Blurred(2.5f);
        p.Shader = Radial(cx, cy, r, [(0, 0.9f), (0.3f, 0.55f), (0.75f, 0.12f), (1, 0)]);
        canvas.DrawPath(rays, p);
    }
}
