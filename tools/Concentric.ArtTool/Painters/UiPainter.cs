/*
 * Draws the interface sprites, one public method per kind of element, each reading its size,
 * colour and options from the recipe and painting straight onto the canvas. The methods stack
 * simple shapes from back to front, usually shadow, body, gradient face, then gloss or rim, so the
 * order of the blocks decides what stays visible. Pill and Round only work out the geometry of
 * their face and body and share ButtonBody for the painting. Margins, rims and lips are fixed
 * units rather than fractions, and nothing is kept between calls.
 */
using SkiaSharp;

namespace Concentric.ArtTool.Painters;

/// <summary>Panels, bars and buttons of the screens.</summary>
internal static class UiPainter
{
    private static readonly SKColor Slate = new(0x2B, 0x2F, 0x4A);

    /// <summary>Height of the darker bottom edge that makes buttons look pressable.</summary>
    private const float Lip = 6;

    public static void Panel(SKCanvas canvas, SpriteRecipe s)
    {
        var c = s.MainColor;
        // Face and lip have the same height, H - 10, but the lip sits 4 lower, so a strip 4 units
        // high shows under the face. These offsets are separate from the Lip constant, which
        // belongs to the buttons.
        var face = new SKRect(4, 2, s.W - 4, s.H - 8);
        var lip = new SKRect(4, 6, s.W - 4, s.H - 4);
        using (var p = Draw.Fill(Tone.Alpha(SKColors.Black, 0.35f)).Blurred(3))
        {
            canvas.DrawRoundRect(SKRect.Inflate(lip, 0, -1), s.Radius, s.Radius, p);
        }
        using (var p = Draw.Fill(new SKColor(0xC4, 0xCA, 0xE6)))
        {
            canvas.DrawRoundRect(lip, s.Radius, s.Radius, p);
        }
        using (var p = Draw.Fill(c))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, face.Top), new SKPoint(0, face.Bottom),
                [c, Tone.Mix(c, new SKColor(0xE6, 0xE9, 0xF8), 0.8f)], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(face, s.Radius, s.Radius, p);
        }
        using (var p = Draw.Stroke(Tone.Alpha(SKColors.White, 0.9f), 1.5f))
        {
            // The radius shrinks by the same 1.5 as the rectangle, which keeps the highlight's
            // corners parallel to those of the face.
            canvas.DrawRoundRect(SKRect.Inflate(face, -1.5f, -1.5f), s.Radius - 1.5f, s.Radius - 1.5f, p);
        }
    }

    public static void Inset(SKCanvas canvas, SpriteRecipe s)
    {
        var c = s.MainColor;
        // One path serves both the fill and the inner shadow, so the shading follows exactly the
        // edge that was filled.
        using var shape = Draw.RoundRect(new SKRect(1, 1, s.W - 1, s.H - 1), s.Radius);
        using (var p = Draw.Fill(c)) canvas.DrawPath(shape, p);
        Draw.InnerShadow(canvas, shape, Tone.Alpha(new SKColor(0x7A, 0x82, 0xB0), 0.5f), 2, 2);
    }

    public static void DarkPanel(SKCanvas canvas, SpriteRecipe s)
    {
        var c = s.MainColor;
        var r = new SKRect(2, 2, s.W - 2, s.H - 2);
        using (var p = Draw.Fill(Tone.Alpha(c, 0.92f)))
        {
            // Skia scales a shader's output by the paint's own alpha, so the 0.92 above still
            // counts: the panel ends up about 0.94 × 0.92 = 0.86 opaque. Change both values
            // together.
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, s.H),
                [Tone.Alpha(Tone.Lighten(c, 0.06f), 0.94f), Tone.Alpha(Tone.Darken(c, 0.15f), 0.94f)], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(r, s.Radius, s.Radius, p);
        }
        using (var p = Draw.Stroke(Tone.Alpha(new SKColor(0x8C, 0x96, 0xFF), 0.35f), 2))
        {
            // A stroke is centred on its outline, so moving a 2-unit line in by 1 puts its outer
            // side on the panel's edge instead of beyond it.
            canvas.DrawRoundRect(SKRect.Inflate(r, -1, -1), s.Radius - 1, s.Radius - 1, p);
        }
    }

    /// <summary>A title ribbon: a band with folded tails, stretched sideways.</summary>
    public static void Ribbon(SKCanvas canvas, SpriteRecipe s)
    {
        var c = s.MainColor;
        var h = s.H;
        // The tails, folds and band are placed at fixed distances from the left and right sides,
        // so a wider sprite lengthens only the plain middle of the band.
        var band = new SKRect(22, 6, s.W - 22, h - 14);
        using (var tails = Draw.Path(b =>
        {
            // The fifth point cuts the swallowtail notch, 12 units deep at the tail's mid-height.
            // The inner side, at x = 30, runs 8 units under the band, which starts at 22, so no
            // gap can show between them.
            b.AddPoly([new(2, 18), new(30, 18), new(30, h - 4), new(2, h - 4), new(14, (18 + h - 4) / 2)], true);
            b.AddPoly([new(s.W - 2, 18), new(s.W - 30, 18), new(s.W - 30, h - 4), new(s.W - 2, h - 4), new(s.W - 14, (18 + h - 4) / 2)], true);
        }))
        {
            using var p = Draw.Fill(Tone.Darken(c, 0.22f));
            canvas.DrawPath(tails, p);
        }
        using (var p = Draw.Fill(Tone.Darken(c, 0.45f)))
        {
            // The folds start right at the band's bottom, h - 14, and lie over the tails. Their
            // darker tone makes the tails seem to pass behind the band, so they must come after
            // the tails.
            canvas.DrawRect(22, h - 14, 10, 8, p);
            canvas.DrawRect(s.W - 32, h - 14, 10, 8, p);
        }
        using (var p = Draw.Fill(c))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, band.Top), new SKPoint(0, band.Bottom),
                [Tone.Lighten(c, 0.2f), c, Tone.Darken(c, 0.1f)], [0, 0.55f, 1], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(band, 6, 6, p);
        }
        using (var p = Draw.Fill(Tone.Alpha(SKColors.White, 0.22f)))
        {
            canvas.DrawRoundRect(new SKRect(band.Left + 4, band.Top + 3, band.Right - 4, band.Top + band.Height * 0.4f), 4, 4, p);
        }
        using (var p = Draw.Stroke(Tone.Darken(c, 0.35f), 2))
        {
            canvas.DrawRoundRect(band, 6, 6, p);
        }
    }

    public static void TopBar(SKCanvas canvas, SpriteRecipe s)
    {
        var c = s.MainColor;
        using (var p = Draw.Fill(c))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, s.H),
                [Tone.Alpha(c, 0.95f), Tone.Alpha(c, 0.6f)], SKShaderTileMode.Clamp);
            // Stops 3 units short of the bottom: the next block fills the first 1.5 of them with a
            // light line, and the last 1.5 stay unpainted.
            canvas.DrawRect(0, 0, s.W, s.H - 3, p);
        }
        using (var p = Draw.Fill(Tone.Alpha(new SKColor(0x8C, 0x96, 0xFF), 0.45f)))
        {
            canvas.DrawRect(0, s.H - 3, s.W, 1.5f, p);
        }
    }

    /// <summary>A dark translucent pill with a faint light rim.</summary>
    public static void Bar(SKCanvas canvas, SpriteRecipe s)
    {
        var c = s.MainColor;
        var r = new SKRect(1, 1, s.W - 1, s.H - 1);
        // Caps the radius at half the height, where the ends become full half circles. With H = 40
        // and Radius = 30 the rectangle is 38 high and the radius becomes 19.
        var rad = Math.Min(s.Radius, r.Height / 2);
        using (var p = Draw.Fill(Tone.Alpha(c, 0.8f)))
        {
            canvas.DrawRoundRect(r, rad, rad, p);
        }
        using (var p = Draw.Stroke(Tone.Alpha(new SKColor(0xA0, 0xA8, 0xFF), 0.3f), 2))
        {
            canvas.DrawRoundRect(SKRect.Inflate(r, -1, -1), rad - 1, rad - 1, p);
        }
        using (var p = Draw.Fill(Tone.Alpha(SKColors.Black, 0.25f)))
        {
            canvas.Save();
            // The rim drawn above covers the outer 2 units, so the clip starts just inside it and
            // the shade leaves the rim untouched.
            using var clip = Draw.RoundRect(SKRect.Inflate(r, -2, -2), rad - 2);
            canvas.ClipPath(clip, SKClipOperation.Intersect, true);
            // Darkens the lower half only. The rectangle runs past the bottom and the sides on
            // purpose of simplicity, and the clip trims it to the rounded shape; Restore then
            // lifts the clip for later drawing.
            canvas.DrawRect(0, r.MidY, s.W, s.H, p);
            canvas.Restore();
        }
    }

    public static void Dot(SKCanvas canvas, SpriteRecipe s)
    {
        using var p = Draw.Fill(s.MainColor);
        canvas.DrawCircle(s.W / 2, s.H / 2, s.W / 2 - 3, p);
        // The glow goes over the disc, not under it. Its radius is 1 larger and it is blurred, so
        // it softens the disc's hard edge.
        using var g = Draw.Fill(Tone.Alpha(s.MainColor, 0.35f)).Blurred(2);
        canvas.DrawCircle(s.W / 2, s.H / 2, s.W / 2 - 2, g);
    }

    public static void Badge(SKCanvas canvas, SpriteRecipe s)
    {
        var c = s.MainColor;
        var cx = s.W / 2;
        var cy = s.H / 2;
        // The white disc is 3 units larger than the coloured one drawn over it, which leaves a
        // white ring of that width. The radius comes from the width alone, while the centre uses
        // both sides.
        var r = s.W / 2 - 2;
        using (var p = Draw.Fill(SKColors.White)) canvas.DrawCircle(cx, cy, r, p);
        using (var p = Draw.Fill(c))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, cy - r), new SKPoint(0, cy + r),
                [Tone.Lighten(c, 0.15f), Tone.Darken(c, 0.12f)], SKShaderTileMode.Clamp);
            canvas.DrawCircle(cx, cy, r - 3, p);
        }
        if (s.Icon is not null)
        {
            // A box reaching 0.62r each way has its corners at about 0.88r from the centre, so it
            // fits inside the coloured disc once r is about 25 or more.
            IconPainter.Icon(canvas, s.Icon, new SKRect(cx - r * 0.62f, cy - r * 0.62f, cx + r * 0.62f, cy + r * 0.62f), outline: false, glyph: true);
        }
    }

    /// <summary>The track of an on/off switch: a sunk capsule of its colour, shaded at the top.</summary>
    public static void SwitchTrack(SKCanvas canvas, SpriteRecipe s)
    {
        var c = s.MainColor;
        var r = new SKRect(2, 2, s.W - 2, s.H - 2);
        var rad = r.Height / 2;
        using var shape = Draw.RoundRect(r, rad);
        using (var p = Draw.Fill(c))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom),
                [Tone.Darken(c, 0.12f), c, Tone.Lighten(c, 0.08f)], [0, 0.45f, 1], SKShaderTileMode.Clamp);
            canvas.DrawPath(shape, p);
        }
        // Has to follow the fill, which would otherwise paint over the shading that makes the
        // track look sunk.
        Draw.InnerShadow(canvas, shape, Tone.Alpha(Tone.Darken(c, 0.55f), 0.55f), 2.5f, 2.5f);
        using (var p = Draw.Stroke(Tone.Alpha(Tone.Darken(c, 0.4f), 0.6f), 1.5f))
        {
            canvas.DrawRoundRect(SKRect.Inflate(r, -0.75f, -0.75f), rad, rad, p);
        }
    }

    /// <summary>The knob of a switch: a white disc with a soft shadow under it and a light top.</summary>
    public static void Knob(SKCanvas canvas, SpriteRecipe s)
    {
        var cx = s.W / 2;
        var cy = s.H / 2;
        // The 4-unit margin leaves room for the shadow, which is moved down by 2 and then blurred.
        var r = s.W / 2 - 4;
        using (var p = Draw.Fill(Tone.Alpha(SKColors.Black, 0.35f)).Blurred(2.5f))
        {
            canvas.DrawCircle(cx, cy + 2, r, p);
        }
        using (var p = Draw.Fill(SKColors.White))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, cy - r), new SKPoint(0, cy + r),
                [SKColors.White, new SKColor(0xDD, 0xE1, 0xF0)], SKShaderTileMode.Clamp);
            canvas.DrawCircle(cx, cy, r, p);
        }
        using (var p = Draw.Stroke(Tone.Alpha(new SKColor(0x7A, 0x82, 0xB0), 0.6f), 1.5f))
        {
            canvas.DrawCircle(cx, cy, r - 0.75f, p);
        }
    }

    /// <summary>A pill button: gradient face, gloss, and a 6-unit darker bottom edge; pressed moves the face down onto it.</summary>
    public static void Pill(SKCanvas canvas, SpriteRecipe s)
    {
        var c = s.Disabled ? new SKColor(0x8C, 0x92, 0xB4) : s.MainColor;
        var top = s.Pressed ? 2 + Lip : 2;
        // Face and body are equally high, H - 4 - Lip. With H = 64 the body spans 8 to 62; the
        // face spans 2 to 56 when released, showing 6 units of edge, and 8 to 62 when pressed,
        // covering the body exactly.
        var face = new SKRect(2, top, s.W - 2, top + s.H - 4 - Lip);
        var rad = face.Height / 2;
        var body = new SKRect(2, 2 + Lip, s.W - 2, s.H - 2);
        ButtonBody(canvas, c, face, body, rad, s.Pressed);
    }

    /// <summary>A round icon button of 96–120 units with the same pressable edge.</summary>
    public static void Round(SKCanvas canvas, SpriteRecipe s)
    {
        var c = s.MainColor;
        var d = s.W - 4;
        var top = s.Pressed ? 2 + Lip : 2;
        var face = new SKRect(2, top, 2 + d, top + d);
        // The height is taken from the width, not from H: the body ends at W + 4, so a sprite 96
        // wide needs a height of more than 100 to hold the button and its shadow.
        var body = new SKRect(2, 2 + Lip, 2 + d, 2 + Lip + d);
        ButtonBody(canvas, c, face, body, d / 2, s.Pressed);
        if (s.Icon is not null)
        {
            var inset = d * 0.2f;
            // The box is derived from the face, so the glyph moves down with it when the button is
            // pressed.
            var box = SKRect.Inflate(face, -inset, -inset);
            IconPainter.Icon(canvas, s.Icon, box, outline: false, glyph: true,
                glyphColor: s.Disabled ? new SKColor(0xE4, 0xE7, 0xF2) : SKColors.White);
        }
    }

    /// <summary>The bright fill of a progress bar: a glossy pill, stretched sideways.</summary>
    public static void Fill(SKCanvas canvas, SpriteRecipe s)
    {
        var c = s.MainColor;
        var r = new SKRect(1, 1, s.W - 1, s.H - 1);
        var rad = r.Height / 2;
        using (var p = Draw.Fill(c))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom),
                [Tone.Lighten(c, 0.3f), c, Tone.Darken(c, 0.18f)], [0, 0.5f, 1], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(r, rad, rad, p);
        }
        using (var p = Draw.Fill(Tone.Alpha(SKColors.White, 0.35f)))
        {
            // The gloss is pulled in by half the end radius on both sides, which keeps its corners
            // away from the round ends of the pill.
            canvas.DrawRoundRect(new SKRect(r.Left + rad * 0.5f, r.Top + 2, r.Right - rad * 0.5f, r.Top + r.Height * 0.42f), rad * 0.4f, rad * 0.4f, p);
        }
    }

    /// <summary>A small label tag (free, double, limit): a rounded face with a white rim, stretched sideways.</summary>
    public static void Tag(SKCanvas canvas, SpriteRecipe s)
    {
        var c = s.MainColor;
        var r = new SKRect(2, 2, s.W - 2, s.H - 2);
        var rad = Math.Min(s.Radius, r.Height / 2);
        using (var p = Draw.Fill(Tone.Alpha(SKColors.Black, 0.3f)).Blurred(1.5f))
        {
            canvas.DrawRoundRect(new SKRect(r.Left, r.Top + 1.5f, r.Right, r.Bottom + 1), rad, rad, p);
        }
        using (var p = Draw.Fill(SKColors.White)) canvas.DrawRoundRect(r, rad, rad, p);
        // Shrinking the face by 2.5 is what leaves the white rim visible; the radius drops by the
        // same amount below, so the rim keeps its width round the corners.
        var face = SKRect.Inflate(r, -2.5f, -2.5f);
        using (var p = Draw.Fill(c))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, face.Top), new SKPoint(0, face.Bottom),
                [Tone.Lighten(c, 0.2f), Tone.Darken(c, 0.1f)], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(face, rad - 2.5f, rad - 2.5f, p);
        }
    }

    /// <summary>
    /// A band round a circle, <c>tube</c> thick: a glossy tube of its colour (the count-down's fill), or,
    /// with the shape "groove", a groove sunk into the panel (its track).
    /// </summary>
    public static void Band(SKCanvas canvas, SpriteRecipe s)
    {
        var c = s.MainColor;
        var cx = s.W / 2;
        var cy = s.H / 2;
        var t = s.Tube;
        // Radius of the band's centre line, chosen so that its outer edge stays 3 units from the
        // sprite's side. With W = 200 and a tube of 20 it is 87, and the band covers 77 to 97.
        var r = s.W / 2 - 3 - t / 2;
        if (s.Shape == "groove")
        {
            using var groove = Draw.Path(b =>
            {
                b.AddCircle(cx, cy, r + t / 2);
                b.AddCircle(cx, cy, r - t / 2);
            });
            // Even-odd filling counts the area inside both circles as outside, which leaves the
            // hole open whichever way the circles are wound.
            groove.FillType = SKPathFillType.EvenOdd;
            using (var p = Draw.Fill(c)) canvas.DrawPath(groove, p);
            // Light falls from above: the walls that face down are in shade.
            Draw.InnerShadow(canvas, groove, Tone.Alpha(Tone.Darken(c, 0.4f), 0.6f), 2, 2.5f);
            return;
        }
        using (var p = Draw.Stroke(c, t))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, cy - r - t / 2), new SKPoint(0, cy + r + t / 2),
                [Tone.Lighten(c, 0.28f), c, Tone.Darken(c, 0.14f)], [0, 0.5f, 1], SKShaderTileMode.Clamp);
            canvas.DrawCircle(cx, cy, r, p);
        }
        using (var p = Draw.Stroke(Tone.Alpha(SKColors.White, 0.45f), t * 0.22f).Blurred(0.8f))
        {
            // The highlight lies outside the centre line, from 0.07t to 0.29t beyond it, so the
            // tube looks rounded rather than flat.
            canvas.DrawCircle(cx, cy, r + t * 0.18f, p);
        }
        using (var p = Draw.Stroke(Tone.Alpha(Tone.Darken(c, 0.45f), 0.6f), 1.5f))
        {
            // Both lines are moved in by half their 1.5 width, so they darken the tube's edges
            // without making the band thicker.
            canvas.DrawCircle(cx, cy, r + t / 2 - 0.75f, p);
            canvas.DrawCircle(cx, cy, r - t / 2 + 0.75f, p);
        }
    }

    /// <summary>
    /// Paints shadow, edge, face, gloss and outline in that order. One radius serves face and body,
    /// so callers must give both the same height; the pressed flag only weakens the light, because
    /// the caller has already moved the face.
    /// </summary>
    private static void ButtonBody(SKCanvas canvas, SKColor c, SKRect face, SKRect body, float rad, bool pressed)
    {
        var edge = Tone.Darken(c, 0.32f);
        using (var p = Draw.Fill(Tone.Alpha(SKColors.Black, 0.3f)).Blurred(1.5f))
        {
            canvas.DrawRoundRect(new SKRect(body.Left, body.Top + 1, body.Right, body.Bottom + 0.5f), rad, rad, p);
        }
        using (var p = Draw.Fill(edge))
        {
            canvas.DrawRoundRect(body, rad, rad, p);
        }
        using (var p = Draw.Fill(c))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, face.Top), new SKPoint(0, face.Bottom),
                [Tone.Lighten(c, pressed ? 0.08f : 0.22f), c, Tone.Darken(c, 0.08f)], [0, 0.55f, 1], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(face, rad, rad, p);
        }
        // Gloss on the upper half of the face.
        var gloss = new SKRect(face.Left + rad * 0.35f, face.Top + face.Height * 0.07f, face.Right - rad * 0.35f, face.Top + face.Height * 0.45f);
        using (var p = Draw.Fill(SKColors.White))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, gloss.Top), new SKPoint(0, gloss.Bottom),
                [Tone.Alpha(SKColors.White, pressed ? 0.2f : 0.38f), Tone.Alpha(SKColors.White, 0.04f)], SKShaderTileMode.Clamp);
            // Half the gloss's own height makes it a capsule; the gloss covers 7% to 45% of the
            // face, so this is 0.19 of the face's height.
            var gr = gloss.Height / 2;
            canvas.DrawRoundRect(gloss, gr, gr, p);
        }
        using (var p = Draw.Stroke(Tone.Alpha(Tone.Darken(c, 0.5f), 0.55f), 1.5f))
        {
            // The union outlines face and visible edge as one shape when released. When pressed
            // the two coincide, so the outline shrinks to the body.
            canvas.DrawRoundRect(SKRect.Union(face, body), rad, rad, p);
        }
    }
}
