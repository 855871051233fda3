/*
 * Builds named icons as ordered lists of filled paths on an 80-unit grid and paints them, scaled
 * and centred, into a box. Icon gets fresh paths from Layers, then either paints flat glyphs over
 * a dropped shadow or coloured shapes with a highlight and an optional outline. Layers composes
 * the shapes with the small path helpers, and list order is paint order, later over earlier.
 * Ownership moves along the same route: Thick, Union and Minus dispose the paths they are given,
 * and Icon disposes the finished layers.
 */
using SkiaSharp;

namespace Concentric.ArtTool.Painters;

/// <summary>
/// Flat icons with one highlight, drawn on an 80-unit grid. Stand-alone icons carry their own
/// colours and a 2-unit dark outline; on buttons the same shapes are drawn as white glyphs.
/// </summary>
internal static class IconPainter
{
    /// <summary>
    /// Also serves as the outline, the tint of the glyph shadow and the pupil of the open eye.
    /// </summary>
    private static readonly SKColor Slate = new(0x2B, 0x2F, 0x4A);
    private static readonly SKColor Gold = new(0xFF, 0xC8, 0x3D);
    private static readonly SKColor GoldRim = new(0xF0, 0x8A, 0x1C);
    private static readonly SKColor Mint = new(0x3D, 0xDC, 0x97);
    private static readonly SKColor Coral = new(0xFF, 0x6B, 0x6B);
    private static readonly SKColor Sky = new(0x4F, 0xA3, 0xFF);
    private static readonly SKColor Paper = new(0xF7, 0xF8, 0xFF);

    /// <summary>Draws icon <paramref name="name"/> into <paramref name="box"/>.</summary>
    public static void Icon(SKCanvas canvas, string name, SKRect box, bool outline, bool glyph = false, SKColor? glyphColor = null)
    {
        // Runs before Save and outside the try, so an unknown name throws with the canvas state
        // untouched.
        var layers = Layers(name);
        canvas.Save();
        var side = Math.Min(box.Width, box.Height);
        // Centres the square grid in the box: a 100 by 60 box at the origin gives side 60, an
        // offset of (20, 0) and a scale of 0.75.
        canvas.Translate(box.MidX - side / 2, box.MidY - side / 2);
        canvas.Scale(side / 80f);
        try
        {
            // Glyph mode returns early, so the outline flag has no effect here and no highlight is
            // drawn.
            if (glyph)
            {
                var ink = glyphColor ?? SKColors.White;
                using var shadow = Draw.Fill(Tone.Alpha(Slate, 0.35f));
                // Shadows for the whole icon go down before any ink; in a single pass a later
                // layer's shadow would fall on an earlier layer.
                foreach (var (path, _, _) in layers)
                {
                    canvas.Save();
                    // The offset is in grid units, so it scales with the icon: in a 40-unit box
                    // the shadow drops 1.25.
                    canvas.Translate(0, 2.5f);
                    canvas.DrawPath(path, shadow);
                    canvas.Restore();
                }
                foreach (var (path, fill, keep) in layers)
                {
                    // Layers marked to keep their colour stay as they are, and the others take the
                    // ink. The heart turns white by default, while a coin keeps its golds.
                    using var p = Draw.Fill(keep ? fill : ink);
                    canvas.DrawPath(path, p);
                }
                return;
            }
            if (outline)
            {
                using var o = Draw.Stroke(Slate, 4.5f);
                // Every stroke is drawn before any fill, so the fills hide the lines where layers
                // overlap and the dark edge remains round the icon as a whole. Half the stroke's
                // width, 2.25 units, shows outside a shape.
                foreach (var (path, _, _) in layers) canvas.DrawPath(path, o);
            }
            foreach (var (path, fill, _) in layers)
            {
                using var p = Draw.Fill(fill);
                canvas.DrawPath(path, p);
                // One highlight: the upper part of every shape a little lighter.
                canvas.Save();
                // The highlight oval is wider than the shape, so the clip cuts it to the shape's
                // edge. It must be undone before the next layer, which has its own clip.
                canvas.ClipPath(path, SKClipOperation.Intersect, true);
                using var h = Draw.Fill(Tone.Alpha(SKColors.White, 0.22f));
                var b = path.Bounds;
                // Sized from the path's bounds. The coin's rim spans 7 to 73, so the oval is
                // centred at (33.4, 10.3) with radii 36.3 and 23.1 and ends at y 33.4, leaving the
                // lower part plain.
                canvas.DrawOval(b.MidX - b.Width * 0.1f, b.Top + b.Height * 0.05f, b.Width * 0.55f, b.Height * 0.35f, h);
                canvas.Restore();
            }
        }
        finally
        {
            // Reached from the glyph return, the normal end and an exception alike, so the canvas
            // stack stays balanced and the layers' paths are released.
            canvas.Restore();
            foreach (var (path, _, _) in layers) path.Dispose();
        }
    }

    private static SKPath Circle(float x, float y, float r) => Draw.Path(b => b.AddCircle(x, y, r, SKPathDirection.Clockwise));

    private static SKPath RRect(float l, float t, float r, float b, float rad) => Draw.RoundRect(new SKRect(l, t, r, b), rad);

    /// <summary>
    /// Takes x, y pairs and closes the shape. It needs at least one pair and an even count, since
    /// an odd count makes the index run past the end.
    /// </summary>
    private static SKPath Poly(params float[] xy)
    {
        using var p = new SKPathBuilder();
        p.MoveTo(xy[0], xy[1]);
        for (var i = 2; i < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        p.Close();
        return p.Detach();
    }

    /// <summary>A stroked path turned into an outline shape.</summary>
    private static SKPath Thick(SKPath centre, float width, SKStrokeCap cap = SKStrokeCap.Round)
    {
        // Turning the stroke into a fillable area lets a line be united, cut, outlined and
        // highlighted like other layers. The centre path is disposed here, so callers must not use
        // it again.
        using var paint = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = cap, StrokeJoin = SKStrokeJoin.Round };
        var result = paint.GetFillPath(centre);
        centre.Dispose();
        return result;
    }

    private static SKPath Line(float x0, float y0, float x1, float y1, float width)
    {
        using var p = new SKPathBuilder();
        p.MoveTo(x0, y0);
        p.LineTo(x1, y1);
        // The round caps add half the width beyond both ends: a 12-wide line from (20, 20) reaches
        // 6 units past that point.
        return Thick(p.Detach(), width);
    }

    /// <summary>The union of shapes; the parts are disposed.</summary>
    internal static SKPath Union(params SKPath[] parts)
    {
        // Starts from a copy, so the result outlives the disposal of the parts. At least one part
        // is required.
        var result = new SKPath(parts[0]);
        foreach (var part in parts.Skip(1))
        {
            // Op gives null when it fails; the shape built so far is then carried on without this
            // part.
            var next = result.Op(part, SKPathOp.Union) ?? new SKPath(result);
            result.Dispose();
            result = next;
        }
        foreach (var part in parts) part.Dispose();
        return result;
    }

    /// <summary>A shape less another; both are disposed.</summary>
    internal static SKPath Minus(SKPath a, SKPath b)
    {
        // If the cut fails, the result is an uncut copy of the first shape.
        var r = a.Op(b, SKPathOp.Difference) ?? new SKPath(a);
        a.Dispose();
        b.Dispose();
        return r;
    }

    /// <summary>A circular arrow: arc of radius r from start sweeping sweep degrees, with a head at its end.</summary>
    private static SKPath CurvedArrow(float cx, float cy, float r, float start, float sweep, float width)
    {
        // A butt cap ends the arc flat at the head's base; a round one would bulge into the head.
        var arc = Thick(Draw.Arc(cx, cy, r, start, sweep), width, SKStrokeCap.Butt);
        // Angles grow clockwise because y points down. With centre (40, 40), radius 23, start 200
        // and sweep 130, the end lies at 330 degrees, about (59.9, 28.5).
        var end = (start + sweep) * MathF.PI / 180;
        var ex = cx + r * MathF.Cos(end);
        var ey = cy + r * MathF.Sin(end);
        // Tangent in the direction of travel.
        var dir = MathF.Sign(sweep);
        var tx = -MathF.Sin(end) * dir;
        var ty = MathF.Cos(end) * dir;
        var nx = MathF.Cos(end);
        var ny = MathF.Sin(end);
        var hw = width * 1.15f;
        // The base corners lie on the radius through the arc's end and the tip lies ahead along
        // the tangent. For width 9 the base is 20.7 wide and the tip 13.5 ahead, near (66.7,
        // 40.2).
        var head = Poly(
            ex + nx * hw, ey + ny * hw,
            ex + tx * width * 1.5f, ey + ty * width * 1.5f,
            ex - nx * hw, ey - ny * hw);
        return Union(arc, head);
    }

    /// <summary>
    /// Returns new paths at each call, back layer first, and the caller must dispose them. The flag
    /// marks layers that glyph ink must not recolour.
    /// </summary>
    private static List<(SKPath Path, SKColor Fill, bool KeepColour)> Layers(string name)
    {
        var l = new List<(SKPath, SKColor, bool)>();
        void Add(SKPath p, SKColor c, bool keep = false) => l.Add((p, c, keep));
        switch (name)
        {
            case "coin":
                Add(Circle(40, 40, 33), GoldRim, true);
                // The face sits 2 units higher than the rim, so 3 units of rim show above it and 7
                // below, which gives the coin thickness.
                Add(Circle(40, 38, 28), Gold, true);
                Add(BoardPainter.Star(40, 39, 5, 15, 6.5f), new SKColor(0xF5, 0xA6, 0x23), true);
                break;
            case "bomb":
                // The fuse goes first so that the body and the gold collar cover its lower end.
                Add(Line(44, 20, 56, 10, 5), new SKColor(0xE9, 0xD7, 0xB0));
                Add(Circle(36, 47, 25), new SKColor(0x4A, 0x50, 0x80));
                Add(RRect(30, 18, 46, 26, 2), Gold, true);
                Add(BoardPainter.Star(59, 9, 8, 9, 3), new SKColor(0xFF, 0xD8, 0x4A), true);
                break;
            case "refresh":
                // The second arrow is the first turned by 180 degrees. Each sweep of 130 leaves a
                // 50-degree gap before the other arrow starts, and the head needs that room.
                Add(CurvedArrow(40, 40, 23, 200, 130, 9), Mint);
                Add(CurvedArrow(40, 40, 23, 20, 130, 9), Mint);
                break;
            case "rollback":
            {
                using var body = new SKPathBuilder();
                body.MoveTo(24, 30);
                body.LineTo(48, 30);
                body.CubicTo(66, 30, 66, 62, 48, 62);
                body.LineTo(32, 62);
                // The path is left open, so thickening it gives a hook. The arrowhead's base at x
                // 28 overlaps the hook's start at x 24, and the union joins them.
                var bodyShape = Thick(body.Detach(), 10);
                Add(Union(bodyShape, Poly(10, 30, 28, 14, 28, 46)), Sky);
                break;
            }
            case "heart":
            {
                using var p = new SKPathBuilder();
                // The right half mirrors the left about x 40, so a point moved on one side needs
                // its partner at 80 - x moved too.
                p.MoveTo(40, 68);
                p.CubicTo(10, 48, 6, 30, 14, 20);
                p.CubicTo(22, 10, 36, 12, 40, 24);
                p.CubicTo(44, 12, 58, 10, 66, 20);
                p.CubicTo(74, 30, 70, 48, 40, 68);
                p.Close();
                Add(p.Detach(), Coral);
                break;
            }
            case "magic":
                Add(Line(18, 64, 46, 36, 9), new SKColor(0x8A, 0x5C, 0xF6));
                Add(BoardPainter.Star(52, 28, 5, 20, 8.5f), Gold, true);
                Add(BoardPainter.Star(22, 22, 4, 7, 2.5f), Paper, true);
                Add(BoardPainter.Star(66, 58, 4, 6, 2.2f), Paper, true);
                break;
            case "bag":
            {
                // The upper half circle ends at y 28, and its round caps reach 31. The bag starts
                // at 26 and is painted later, so it hides both ends.
                var handle = Thick(Draw.Arc(40, 28, 12, 180, 180), 6);
                Add(handle, new SKColor(0xC9, 0x7A, 0x3A));
                Add(RRect(14, 26, 66, 70, 12), new SKColor(0xF0, 0x9A, 0x4A));
                Add(RRect(30, 40, 50, 50, 4), Gold, true);
                break;
            }
            case "gift":
                Add(RRect(16, 38, 64, 70, 5), Coral);
                Add(RRect(11, 26, 69, 40, 5), new SKColor(0xFF, 0x8A, 0x8A));
                Add(RRect(35, 26, 45, 70, 1), Gold, true);
                // The left loop runs clockwise from its lowest point round to its right side; the
                // next one mirrors it about x 40, and both open towards the ribbon.
                Add(Thick(Draw.Arc(31, 20, 8, 90, 270), 5), Gold, true);
                Add(Thick(Draw.Arc(49, 20, 8, -180, 270), 5), Gold, true);
                break;
            case "calendar":
                Add(RRect(12, 16, 68, 70, 9), Paper);
                // Cutting away everything from y 30 down leaves a header with rounded top corners
                // and a straight lower edge.
                Add(Minus(RRect(12, 16, 68, 34, 9), RRect(8, 30, 72, 40, 0)), Coral, true);
                Add(RRect(24, 9, 31, 24, 3.5f), new SKColor(0x9A, 0xA0, 0xBF), true);
                Add(RRect(49, 9, 56, 24, 3.5f), new SKColor(0x9A, 0xA0, 0xBF), true);
                Add(Line(27, 52, 36, 60, 6), Mint, true);
                Add(Line(36, 60, 54, 42, 6), Mint, true);
                break;
            case "trophy":
            {
                using var cup = new SKPathBuilder();
                cup.MoveTo(20, 14);
                cup.LineTo(60, 14);
                cup.CubicTo(60, 40, 52, 50, 40, 50);
                cup.CubicTo(28, 50, 20, 40, 20, 14);
                cup.Close();
                // Cup, handles, stem and foot form one layer, so they share a single highlight.
                // The sweeps from 90 and from -90 give the left and right half circles.
                Add(Union(cup.Detach(), Thick(Draw.Arc(20, 28, 9, 90, 180), 5), Thick(Draw.Arc(60, 28, 9, -90, 180), 5),
                    RRect(35, 46, 45, 60, 1), RRect(24, 58, 56, 68, 3)), Gold);
                Add(BoardPainter.Star(40, 29, 5, 9, 4), new SKColor(0xFF, 0xF0, 0xB0), true);
                break;
            }
            case "gear":
            {
                var teeth = new List<SKPath> { Circle(40, 40, 23) };
                for (var i = 0; i < 8; i++)
                {
                    // The same top tooth is turned about the centre: i = 2 turns it by 90 degrees
                    // to the right side. It reaches in to 16 units from the centre, well inside
                    // the 23-unit disc, so the union leaves no gap.
                    var t = RRect(35, 8, 45, 24, 2.5f);
                    t.Transform(SKMatrix.CreateRotationDegrees(45 * i, 40, 40));
                    teeth.Add(t);
                }
                // The hole is cut from the finished union, so the background shows through it.
                Add(Minus(Union([.. teeth]), Circle(40, 40, 10)), new SKColor(0xAE, 0xB6, 0xD8));
                break;
            }
            case "speaker_on":
            case "speaker_off":
            {
                Add(Union(RRect(10, 30, 26, 50, 3), Poly(22, 30, 40, 14, 40, 66, 22, 50)), Paper);
                if (name == "speaker_on")
                {
                    // Sweeping 100 degrees from -50 centres the sound waves on the speaker's
                    // right-hand direction.
                    Add(Thick(Draw.Arc(40, 40, 13, -50, 100), 5.5f), Paper);
                    Add(Thick(Draw.Arc(40, 40, 25, -50, 100), 5.5f), Paper);
                }
                else
                {
                    Add(Line(50, 30, 68, 50, 6), Coral, true);
                    Add(Line(68, 30, 50, 50, 6), Coral, true);
                }
                break;
            }
            case "eye_on":
            {
                using var eye = new SKPathBuilder();
                eye.MoveTo(6, 40);
                // The curve goes half way to its control point, so the lid peaks at y 23 and the
                // iris, whose top is at 26, fits inside.
                eye.QuadTo(40, 6, 74, 40);
                eye.QuadTo(40, 74, 6, 40);
                eye.Close();
                Add(eye.Detach(), Paper);
                Add(Circle(40, 40, 14), Sky, true);
                Add(Circle(40, 40, 6.5f), Slate, true);
                Add(Circle(45, 35, 3.5f), SKColors.White, true);
                break;
            }
            case "eye_off":
            {
                using var lid = new SKPathBuilder();
                lid.MoveTo(8, 34);
                lid.QuadTo(40, 62, 72, 34);
                Add(Thick(lid.Detach(), 6), Paper);
                Add(Line(22, 46, 16, 56, 5), Paper);
                // The closed lid's lowest point is at y 48 and its stroke reaches 51, so a lash
                // starting at 50 touches it.
                Add(Line(40, 50, 40, 61, 5), Paper);
                Add(Line(58, 46, 64, 56, 5), Paper);
                break;
            }
            case "arrow_left":
                // This and the right arrow mirror each other with x replaced by 80 - x, as do the
                // back and next chevrons; change them in pairs.
                Add(Poly(14, 40, 44, 12, 44, 28, 66, 28, 66, 52, 44, 52, 44, 68), Paper);
                break;
            case "arrow_right":
                Add(Poly(66, 40, 36, 12, 36, 28, 14, 28, 14, 52, 36, 52, 36, 68), Paper);
                break;
            case "back":
            {
                using var chevron = new SKPathBuilder();
                chevron.MoveTo(50, 14);
                chevron.LineTo(24, 40);
                chevron.LineTo(50, 66);
                Add(Thick(chevron.Detach(), 12), Paper);
                break;
            }
            case "close":
                // One united layer is filled once, so the translucent glyph shadow does not darken
                // where the bars cross.
                Add(Union(Line(20, 20, 60, 60, 12), Line(60, 20, 20, 60, 12)), Paper);
                break;
            case "home":
                // The chimney's foot at y 32 lies below the roof's slope, so it merges into the
                // house without a gap.
                Add(Union(Poly(40, 10, 72, 38, 64, 38, 64, 68, 16, 68, 16, 38, 8, 38), RRect(52, 14, 60, 32, 1)), Paper);
                Add(RRect(33, 46, 47, 68, 3), Sky, true);
                break;
            case "play":
                // Round disposes the sharp polygon it receives and returns a new path.
                Add(Draw.Round(Poly(24, 12, 68, 40, 24, 68), 6), Paper);
                break;
            case "star":
                Add(Draw.Round(BoardPainter.Star(40, 42, 5, 34, 15), 3), Gold);
                break;
            case "chest":
            {
                var wood = new SKColor(0xB8, 0x6B, 0x32);
                Add(RRect(10, 34, 70, 70, 7), wood);
                // The second rectangle squares off the lid's lower corners, where the 9-unit
                // rounding would otherwise show above the body.
                Add(Union(RRect(8, 20, 72, 38, 9), RRect(8, 30, 72, 38, 2)), Tone.Lighten(wood, 0.12f));
                Add(RRect(10, 36, 70, 41, 1), Gold, true);
                Add(RRect(18, 20, 24, 70, 1), Gold, true);
                Add(RRect(56, 20, 62, 70, 1), Gold, true);
                Add(RRect(34, 36, 46, 50, 3), new SKColor(0xFF, 0xE0, 0x7A), true);
                Add(Circle(40, 44, 2.5f), new SKColor(0x6B, 0x3A, 0x16), true);
                break;
            }
            case "ticket":
            {
                // The circles are centred on the ticket's two side edges, so half of each bites in
                // and leaves a 7-unit notch.
                var body = Minus(Minus(RRect(8, 22, 72, 58, 6), Circle(8, 40, 7)), Circle(72, 40, 7));
                Add(body, Sky);
                Add(BoardPainter.Star(40, 40, 5, 12, 5), Gold, true);
                break;
            }
            case "check":
                Add(Union(Line(18, 42, 34, 58, 12), Line(34, 58, 62, 24, 12)), Paper);
                break;
            case "plus":
                Add(Union(Line(40, 18, 40, 62, 12), Line(18, 40, 62, 40, 12)), Paper);
                break;
            case "share":
                // Three nodes joined: the one on the left passes to the two on the right.
                Add(Union(Line(24, 40, 56, 20, 6), Line(24, 40, 56, 60, 6)), Paper);
                Add(Circle(22, 40, 11), Mint, true);
                Add(Circle(58, 19, 11), Mint, true);
                Add(Circle(58, 61, 11), Mint, true);
                break;
            case "video":
                // A screen with a play mark: watch a video.
                Add(RRect(8, 18, 72, 62, 10), Coral);
                Add(Draw.Round(Poly(33, 29, 53, 40, 33, 51), 3), Paper, true);
                break;
            case "noad":
                // A screen crossed out: no more ads.
                Add(RRect(10, 20, 70, 60, 9), Paper);
                Add(Draw.Round(Poly(33, 30, 51, 40, 33, 50), 3), new SKColor(0x9A, 0xA0, 0xBF), true);
                // Added last, since the bar must cross both the screen and the play mark.
                Add(Line(14, 66, 66, 14, 7), Coral, true);
                break;
            case "bolt":
                Add(Draw.Round(Poly(46, 6, 16, 46, 36, 46, 30, 74, 64, 30, 43, 30, 52, 6), 2), Gold);
                break;
            case "lines":
                // Three rows swept by a clear.
                Add(RRect(10, 14, 70, 26, 6), Sky);
                Add(RRect(10, 34, 70, 46, 6), Mint);
                Add(RRect(10, 54, 70, 66, 6), Coral);
                break;
            case "next":
            {
                using var chevron = new SKPathBuilder();
                chevron.MoveTo(30, 14);
                chevron.LineTo(56, 40);
                chevron.LineTo(30, 66);
                Add(Thick(chevron.Detach(), 12), Paper);
                break;
            }
            case "rules":
            {
                // An open book: two pages meeting at the spine, a few lines on each.
                Add(Union(Poly(8, 18, 38, 24, 38, 68, 8, 62), Poly(72, 18, 42, 24, 42, 68, 72, 62)), Paper);
                Add(RRect(37, 22, 43, 70, 2), Sky, true);
                foreach (var y in new[] { 34f, 44f, 54f })
                {
                    // Each line climbs 3 units over 16 towards the outer edge, close to the slope
                    // of the page's top, which climbs 6 over 30.
                    Add(Line(15, y - 4, 31, y - 1, 3.5f), new SKColor(0x9A, 0xA0, 0xBF), true);
                    Add(Line(49, y - 1, 65, y - 4, 3.5f), new SKColor(0x9A, 0xA0, 0xBF), true);
                }
                break;
            }
            case "info":
                Add(Circle(40, 40, 32), Sky);
                Add(Circle(40, 22, 6), Paper, true);
                Add(RRect(34, 33, 46, 62, 5), Paper, true);
                break;
            case "chat":
            {
                using var bubble = new SKPathBuilder();
                bubble.AddRoundRect(new SKRoundRect(new SKRect(8, 12, 72, 56), 16), SKPathDirection.Clockwise);
                // The tail's upper corners lie inside the bubble, so the union has no seam between
                // them.
                var tail = Poly(20, 50, 36, 54, 16, 70);
                Add(Union(bubble.Detach(), tail), Sky);
                foreach (var x in new[] { 26f, 40f, 54f }) Add(Circle(x, 34, 5), Paper, true);
                break;
            }
            case "mail":
            {
                Add(RRect(8, 18, 72, 62, 7), Paper);
                using var flap = new SKPathBuilder();
                // Left open, the flap thickens into a V; closing it would add a bar across the
                // top.
                flap.MoveTo(12, 23);
                flap.LineTo(40, 44);
                flap.LineTo(68, 23);
                Add(Thick(flap.Detach(), 5), Coral, true);
                break;
            }
            case "phone":
                Add(RRect(22, 6, 58, 74, 8), new SKColor(0x4A, 0x50, 0x80));
                Add(RRect(26, 14, 54, 60, 3), Sky, true);
                Add(Circle(40, 67, 3.5f), Paper, true);
                break;
            default:
                // Names match exactly, case included, so a new icon needs its own case above.
                throw new InvalidDataException($"unknown icon '{name}'");
        }
        return l;
    }
}
