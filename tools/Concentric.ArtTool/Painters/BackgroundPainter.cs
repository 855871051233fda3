using SkiaSharp;

namespace Concentric.ArtTool.Painters;

/// <summary>Full-screen backgrounds and the menu's mode frames.</summary>
internal static class BackgroundPainter
{
    public static void Background(SKCanvas canvas, SpriteRecipe s)
    {
        var top = s.MainColor;
        var bottom = s.SecondColor;
        using (var p = Draw.Fill(top))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, s.H), [top, bottom], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, s.W, s.H, p);
        }
        // A soft light from above the middle of the screen.
        using (var p = Draw.Fill(SKColors.White))
        {
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(s.W / 2, s.H * 0.3f), s.W * 0.9f,
                [new SKColor(0x5A, 0x60, 0xC8, 40), new SKColor(0x5A, 0x60, 0xC8, 0)], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, s.W, s.H, p);
        }
        // The pattern lies in a layer whose edges fade out, so the edge rows and columns that the game
        // stretches into a window's letterbox bars are plain gradient.
        canvas.SaveLayer();
        var ink = Tone.Alpha(SKColors.White, 0.05f);
        if (s.Pattern == "hex")
        {
            // A honeycomb laid on the hexagonal board: one cell around each board cell, its lines in
            // the gaps between them, every edge drawn once so the lines keep the ink's strength.
            var g = s.Grid is { Length: 4 } grid ? grid : throw new InvalidDataException($"sprite '{s.Name}': a hex pattern needs grid [pitch, rowStep, x, y]");
            float a = g[0], step = g[1], cx = g[2], cy = g[3];
            var peak = step / 2 + a * a / (8 * step);
            var side = step - peak;
            using var honeycomb = Draw.Path(b =>
            {
                var rows = (int)MathF.Ceiling(Math.Max(cy, s.H - cy) / step) + 1;
                for (var j = -rows; j <= rows; j++)
                {
                    var y = cy + j * step;
                    var shift = cx + (j % 2 == 0 ? 0 : a / 2);
                    var cols = (int)MathF.Ceiling(s.W / a) + 2;
                    for (var i = -cols; i <= cols; i++)
                    {
                        var x = shift + i * a;
                        if (x < -a || x > s.W + a) continue;
                        b.MoveTo(x, y - peak);
                        b.LineTo(x + a / 2, y - side);
                        b.LineTo(x + a / 2, y + side);
                        b.LineTo(x, y + peak);
                    }
                }
            });
            using var p = Draw.Stroke(ink, 1.5f);
            canvas.DrawPath(honeycomb, p);
        }
        else if (s.Pattern == "circles")
        {
            // Wide soft rings, an echo of the game's pieces.
            (float X, float Y, float R)[] rings = [(120, 220, 150), (610, 420, 210), (180, 900, 260), (640, 1160, 170), (360, 640, 380)];
            foreach (var (x, y, r) in rings)
            {
                for (var k = 0; k < 3; k++)
                {
                    using var p = Draw.Stroke(Tone.Alpha(SKColors.White, 0.045f - k * 0.01f), 14 - k * 3);
                    canvas.DrawCircle(x, y, r - k * r * 0.28f, p);
                }
            }
        }
        if (s.Clear is { Length: 4 } clear)
        {
            // No pattern where a board of square cells lies: its lines would cross the cells.
            using var p = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.DstOut, Color = SKColors.White }.Blurred(10);
            canvas.DrawRoundRect(new SKRect(clear[0], clear[1], clear[2], clear[3]), 40, 40, p);
        }
        // Fade the pattern out towards all four edges.
        const float fade = 48;
        foreach (var (end, length) in new[] { (new SKPoint(s.W, 0), s.W), (new SKPoint(0, s.H), s.H) })
        {
            using var p = new SKPaint { BlendMode = SKBlendMode.DstIn };
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), end,
                [SKColors.Transparent, SKColors.White, SKColors.White, SKColors.Transparent],
                [0, fade / length, 1 - fade / length, 1], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, s.W, s.H, p);
        }
        canvas.Restore();
        // Vignette.
        using (var p = Draw.Fill(SKColors.Black))
        {
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(s.W / 2, s.H / 2), s.H * 0.75f,
                [new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 0), new SKColor(0, 0, 10, 90)], [0, 0.55f, 1], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, s.W, s.H, p);
        }
    }

    /// <summary>A glowing frame around a mode's showcase on the main menu.</summary>
    public static void ModeFrame(SKCanvas canvas, SpriteRecipe s)
    {
        var c = s.MainColor;
        var cx = s.W / 2;
        var cy = s.H / 2;
        var inset = 22f;
        using var shape = s.Shape switch
        {
            "diamond" => Draw.Diamond(cx, cy, s.W - 2 * inset, s.H - 2 * inset, 36),
            "hex" => Draw.Hexagon(cx, cy, (s.H - 2 * inset) * MathF.Sqrt(3) / 2, s.H - 2 * inset, 30),
            _ => RoundRect(new SKRect(inset, inset, s.W - inset, s.H - inset), 48),
        };
        using (var p = Draw.Stroke(Tone.Alpha(c, 0.5f), 18).Blurred(10)) canvas.DrawPath(shape, p);
        using (var p = Draw.Stroke(Tone.Darken(c, 0.35f), 10)) canvas.DrawPath(shape, p);
        using (var p = Draw.Stroke(c, 7))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(s.W, s.H),
                [Tone.Lighten(c, 0.45f), c, Tone.Darken(c, 0.15f)], SKShaderTileMode.Clamp);
            canvas.DrawPath(shape, p);
        }
        using (var p = Draw.Stroke(Tone.Alpha(SKColors.White, 0.7f), 2)) canvas.DrawPath(shape, p);
        // Sparkles at the corners of the frame.
        using var sp = Draw.Fill(SKColors.White);
        foreach (var (x, y) in Corners(s.Shape, cx, cy, s.W / 2 - inset, s.H / 2 - inset))
        {
            using var star = BoardPainter.Star(x, y, 4, 14, 3);
            canvas.DrawPath(star, sp);
        }
    }

    private static SKPath RoundRect(SKRect r, float rad)
    {
        return Draw.RoundRect(r, rad);
    }

    private static IEnumerable<(float, float)> Corners(string? shape, float cx, float cy, float rx, float ry) => shape switch
    {
        "diamond" => [(cx, cy - ry), (cx + rx, cy)],
        "hex" => [(cx, cy - ry), (cx + ry * MathF.Sqrt(3) / 2, cy + ry / 2)],
        _ => [(cx - rx + 14, cy - ry + 14), (cx + rx - 14, cy + ry - 14)],
    };
}
