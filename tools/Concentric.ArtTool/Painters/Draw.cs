using SkiaSharp;

namespace Concentric.ArtTool.Painters;

/// <summary>Small drawing helpers in design units.</summary>
internal static class Draw
{
    /// <summary>A path drawn with a builder.</summary>
    public static SKPath Path(Action<SKPathBuilder> build)
    {
        using var b = new SKPathBuilder();
        build(b);
        return b.Detach();
    }

    /// <summary>A rounded rectangle path.</summary>
    public static SKPath RoundRect(SKRect r, float radius) => Path(b => b.AddRoundRect(new SKRoundRect(r, radius), SKPathDirection.Clockwise));

    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = c };

    public static SKPaint Stroke(SKColor c, float width) =>
        new() { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = c, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    public static SKPaint Blurred(this SKPaint p, float sigma)
    {
        if (sigma > 0)
        {
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        }
        return p;
    }

    /// <summary>An arc of a circle from <paramref name="startDeg"/> sweeping <paramref name="sweepDeg"/> (0° = right, clockwise).</summary>
    public static SKPath Arc(float cx, float cy, float r, float startDeg, float sweepDeg)
    {
        using var path = new SKPathBuilder();
        path.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), startDeg, sweepDeg);
        return path.Detach();
    }

    /// <summary>A regular hexagon with a point at the top, fitting w×h centred on (cx, cy).</summary>
    public static SKPath Hexagon(float cx, float cy, float w, float h, float cornerRadius)
    {
        using var path = new SKPathBuilder();
        var rx = w / 2;
        var ry = h / 2;
        for (var i = 0; i < 6; i++)
        {
            var a = (-90 + 60 * i) * MathF.PI / 180;
            var x = cx + rx * MathF.Cos(a) / MathF.Cos(MathF.PI / 6);
            var y = cy + ry * MathF.Sin(a);
            if (i == 0) path.MoveTo(x, y); else path.LineTo(x, y);
        }
        path.Close();
        return Round(path.Detach(), cornerRadius);
    }

    /// <summary>A diamond (square turned 45°) fitting w×h.</summary>
    public static SKPath Diamond(float cx, float cy, float w, float h, float cornerRadius)
    {
        using var path = new SKPathBuilder();
        path.MoveTo(cx, cy - h / 2);
        path.LineTo(cx + w / 2, cy);
        path.LineTo(cx, cy + h / 2);
        path.LineTo(cx - w / 2, cy);
        path.Close();
        return Round(path.Detach(), cornerRadius);
    }

    /// <summary>Rounds the corners of a polygon.</summary>
    public static SKPath Round(SKPath path, float radius)
    {
        if (radius <= 0) return path;
        using var effect = SKPathEffect.CreateCorner(radius);
        using var paint = new SKPaint { PathEffect = effect, Style = SKPaintStyle.Fill };
        var rounded = paint.GetFillPath(path);
        path.Dispose();
        return rounded;
    }

    /// <summary>Fills <paramref name="shape"/> and darkens its inside near the top edge, as if sunk into the board.</summary>
    public static void InnerShadow(SKCanvas canvas, SKPath shape, SKColor shadow, float blur, float dy)
    {
        canvas.Save();
        canvas.ClipPath(shape, SKClipOperation.Intersect, true);
        using var ring = new SKPathBuilder();
        var b = shape.Bounds;
        ring.AddRect(SKRect.Inflate(b, blur * 4 + Math.Abs(dy), blur * 4 + Math.Abs(dy)));
        using var moved = new SKPath(shape);
        moved.Transform(SKMatrix.CreateTranslation(0, dy));
        ring.AddPath(moved);
        ring.FillType = SKPathFillType.EvenOdd;
        using var ringPath = ring.Detach();
        using var p = Fill(shadow).Blurred(blur);
        canvas.DrawPath(ringPath, p);
        canvas.Restore();
    }
}
