using System.Numerics;
using Concentric.Engine.Rendering;

namespace Concentric.Engine.Ui;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    Simple,
    Sliced,
    Filled,
}

/// <summary>Which way a filled image grows.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>A sprite (or a solid colour without one) stretched over the object's rectangle.</summary>
public class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0..1: how much of a filled image shows.</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>For horizontal fills: grow from the left (0) or the right (1); vertical: bottom (0) or top (1); radial: clockwise when true.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>
    /// Whether a simple image also covers the letterbox bars of a window whose shape differs from the
    /// design's, by stretching its edge texels out to the window's edges (backgrounds).
    /// </summary>
    public bool FillsLetterbox { get; set; }

    /// <summary>Sizes the rectangle to the sprite's native size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is not null) Placement.Size = Sprite.NativeSize;
    }

    public override void Draw(IRenderer renderer, float alpha)
    {
        var color = Color;
        color = color.WithAlpha(color.A * alpha);
        if (color.A <= 0) return;
        var (min, size) = Placement.LocalRect;
        var world = Placement.World;
        var sprite = Sprite;
        if (sprite is null)
        {
            renderer.DrawQuad(null, default, min, size, world, color, Blend);
            return;
        }
        if (PreserveAspect)
        {
            var native = sprite.NativeSize;
            var k = MathF.Min(size.X / native.X, size.Y / native.Y);
            var fitted = native * k;
            min += (size - fitted) / 2;
            size = fitted;
        }
        switch (Type)
        {
            case ImageType.Sliced when !sprite.Border.IsEmpty:
                DrawSliced(renderer, sprite, min, size, world, color);
                break;
            case ImageType.Filled when FillAmount < 1f:
                DrawFilled(renderer, sprite, min, size, world, color);
                break;
            default:
                renderer.DrawQuad(sprite.Texture, sprite.Rect, min, size, world, color, Blend);
                if (FillsLetterbox) DrawLetterbox(renderer, sprite, min, size, world, color);
                break;
        }
    }

    // Beside the image, up to the target's edges: its edge columns and rows stretched outward, so a
    // gradient runs on without a seam. The image is taken as unrotated.
    private void DrawLetterbox(IRenderer renderer, Sprite sprite, Vector2 min, Vector2 size, in Matrix3x2 world, Color color)
    {
        var a = Vector2.Transform(min, world);
        var b = Vector2.Transform(min + size, world);
        var lo = Vector2.Min(a, b);
        var hi = Vector2.Max(a, b);
        var (targetMin, targetMax) = renderer.TargetBounds;
        if (targetMin.X >= lo.X && targetMin.Y >= lo.Y && targetMax.X <= hi.X && targetMax.Y <= hi.Y) return;
        var r = sprite.Rect;
        Span<float> xs = stackalloc float[] { targetMin.X, lo.X, hi.X, targetMax.X };
        Span<float> ys = stackalloc float[] { targetMin.Y, lo.Y, hi.Y, targetMax.Y }; // bottom to top
        // Texel ranges per column (left edge, whole width, right edge) and per row (bottom edge, whole height, top edge).
        Span<int> u0 = stackalloc int[] { r.X, r.X, r.X + r.Width - 1 };
        Span<int> uw = stackalloc int[] { 1, r.Width, 1 };
        Span<int> v0 = stackalloc int[] { r.Y + r.Height - 1, r.Y, r.Y };
        Span<int> vh = stackalloc int[] { 1, r.Height, 1 };
        renderer.PushTargetClip();
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1) continue;
                var w = xs[col + 1] - xs[col];
                var h = ys[row + 1] - ys[row];
                if (w <= 0 || h <= 0) continue;
                renderer.DrawQuad(sprite.Texture, new TexelRect(u0[col], v0[row], uw[col], vh[row]),
                    new Vector2(xs[col], ys[row]), new Vector2(w, h), Matrix3x2.Identity, color, Blend);
            }
        }
        renderer.PopClip();
    }

    private void DrawSliced(IRenderer renderer, Sprite sprite, Vector2 min, Vector2 size, in Matrix3x2 world, Color color)
    {
        var b = sprite.Border;
        var r = sprite.Rect;
        var ppu = sprite.PixelsPerUnit;
        // Insets in design units, shrunk when the rectangle is smaller than both corners.
        float l = b.Left / ppu, rr = b.Right / ppu, t = b.Top / ppu, bo = b.Bottom / ppu;
        var kx = l + rr > size.X ? size.X / (l + rr) : 1;
        var ky = t + bo > size.Y ? size.Y / (t + bo) : 1;
        l *= kx; rr *= kx; t *= ky; bo *= ky;
        Span<float> xs = stackalloc float[] { min.X, min.X + l, min.X + size.X - rr, min.X + size.X };
        Span<float> ys = stackalloc float[] { min.Y + size.Y, min.Y + size.Y - t, min.Y + bo, min.Y }; // top to bottom
        Span<int> us = stackalloc int[] { r.X, r.X + b.Left, r.X + r.Width - b.Right, r.X + r.Width };
        Span<int> vs = stackalloc int[] { r.Y, r.Y + b.Top, r.Y + r.Height - b.Bottom, r.Y + r.Height };
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var w = xs[col + 1] - xs[col];
                var h = ys[row] - ys[row + 1];
                var tw = us[col + 1] - us[col];
                var th = vs[row + 1] - vs[row];
                if (w <= 0 || h <= 0 || tw <= 0 || th <= 0) continue;
                renderer.DrawQuad(sprite.Texture, new TexelRect(us[col], vs[row], tw, th), new Vector2(xs[col], ys[row + 1]), new Vector2(w, h), world, color, Blend);
            }
        }
    }

    private void DrawFilled(IRenderer renderer, Sprite sprite, Vector2 min, Vector2 size, in Matrix3x2 world, Color color)
    {
        var amount = Math.Clamp(FillAmount, 0, 1);
        if (amount <= 0) return;
        var r = sprite.Rect;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                var w = size.X * amount;
                var tw = Math.Max(1, (int)MathF.Round(r.Width * amount));
                if (FillOrigin == 0)
                    renderer.DrawQuad(sprite.Texture, new TexelRect(r.X, r.Y, tw, r.Height), min, new Vector2(w, size.Y), world, color, Blend);
                else
                    renderer.DrawQuad(sprite.Texture, new TexelRect(r.X + r.Width - tw, r.Y, tw, r.Height), new Vector2(min.X + size.X - w, min.Y), new Vector2(w, size.Y), world, color, Blend);
                break;
            }
            case FillMethod.Vertical:
            {
                var h = size.Y * amount;
                var th = Math.Max(1, (int)MathF.Round(r.Height * amount));
                if (FillOrigin == 0)
                    renderer.DrawQuad(sprite.Texture, new TexelRect(r.X, r.Y + r.Height - th, r.Width, th), min, new Vector2(size.X, h), world, color, Blend);
                else
                    renderer.DrawQuad(sprite.Texture, new TexelRect(r.X, r.Y, r.Width, th), new Vector2(min.X, min.Y + size.Y - h), new Vector2(size.X, h), world, color, Blend);
                break;
            }
            default:
                DrawRadial(renderer, sprite, min, size, world, color, amount);
                break;
        }
    }

    // Quads cannot be cut along a slanted edge, so a radial fill draws the sprite in square pieces:
    // a piece wholly inside the swept angle is drawn whole, one wholly outside is left out, and one
    // the edge runs through is split in four, down to pieces 1/128 of the sprite across, whose centre
    // decides. Big areas cost few quads and the swept edge stays smooth.
    private const int RadialDepth = 7;

    private void DrawRadial(IRenderer renderer, Sprite sprite, Vector2 min, Vector2 size, in Matrix3x2 world, Color color, float amount)
    {
        var sweep = new RadialSweep(min, size, amount * MathF.Tau, FillClockwise);
        DrawRadialPiece(renderer, sprite, in sweep, world, color, 0, 0, 1, RadialDepth);
    }

    private void DrawRadialPiece(IRenderer renderer, Sprite sprite, in RadialSweep sweep, in Matrix3x2 world, Color color,
        float u0, float v0, float extent, int depth)
    {
        var cover = depth == 0 ? sweep.CentreCover(u0, v0, extent) : sweep.Cover(u0, v0, extent);
        if (cover == RadialSweep.Outside) return;
        if (cover == RadialSweep.Edge)
        {
            var half = extent / 2;
            DrawRadialPiece(renderer, sprite, sweep, world, color, u0, v0, half, depth - 1);
            DrawRadialPiece(renderer, sprite, sweep, world, color, u0 + half, v0, half, depth - 1);
            DrawRadialPiece(renderer, sprite, sweep, world, color, u0, v0 + half, half, depth - 1);
            DrawRadialPiece(renderer, sprite, sweep, world, color, u0 + half, v0 + half, half, depth - 1);
            return;
        }
        // u runs right and v down the sprite, as its texels do; the quad's y runs up.
        var r = sprite.Rect;
        var tx0 = r.X + (int)MathF.Round(u0 * r.Width);
        var ty0 = r.Y + (int)MathF.Round(v0 * r.Height);
        var tx1 = r.X + (int)MathF.Round((u0 + extent) * r.Width);
        var ty1 = r.Y + (int)MathF.Round((v0 + extent) * r.Height);
        var local = new Vector2(sweep.Min.X + u0 * sweep.Size.X, sweep.Min.Y + (1 - v0 - extent) * sweep.Size.Y);
        renderer.DrawQuad(sprite.Texture, new TexelRect(tx0, ty0, Math.Max(1, tx1 - tx0), Math.Max(1, ty1 - ty0)),
            local, sweep.Size * extent, world, color, Blend);
    }

    /// <summary>The part of a rectangle swept from the top of its centre by an angle, clockwise or not.</summary>
    private readonly struct RadialSweep(Vector2 min, Vector2 size, float limit, bool clockwise)
    {
        public const int Outside = 0, Inside = 1, Edge = 2;

        public Vector2 Min { get; } = min;
        public Vector2 Size { get; } = size;

        // The angle of a point (u right, v down, 0..1) from the upward ray through the centre, 0..τ.
        private float Angle(float u, float v)
        {
            var a = MathF.Atan2(u - 0.5f, 0.5f - v);
            if (a < 0) a += MathF.Tau;
            return clockwise ? a : (a == 0 ? 0 : MathF.Tau - a);
        }

        /// <summary>Whether the square piece lies inside the swept part, outside it, or across its edge.</summary>
        public int Cover(float u0, float v0, float extent)
        {
            float u1 = u0 + extent, v1 = v0 + extent;
            // A piece around the centre, or across the upward ray where the sweep starts and ends, holds
            // every angle or both ends of the range: split it.
            if (u0 < 0.5f && u1 > 0.5f && v0 < 0.5f) return Edge;
            float lo = float.MaxValue, hi = float.MinValue;
            Span<float> us = stackalloc float[] { u0, u1 };
            Span<float> vs = stackalloc float[] { v0, v1 };
            foreach (var u in us)
            {
                foreach (var v in vs)
                {
                    if (u == 0.5f && v == 0.5f) continue;
                    var a = Angle(u, v);
                    // A corner on the upward ray belongs to the end of the range for the pieces beside it that lie past it.
                    if (a == 0 && (clockwise ? u0 < 0.5f : u1 > 0.5f)) a = MathF.Tau;
                    lo = MathF.Min(lo, a);
                    hi = MathF.Max(hi, a);
                }
            }
            if (hi <= limit) return Inside;
            if (lo >= limit) return Outside;
            return Edge;
        }

        /// <summary>A piece too small to split: its centre decides.</summary>
        public int CentreCover(float u0, float v0, float extent) =>
            Angle(u0 + extent / 2, v0 + extent / 2) <= limit ? Inside : Outside;
    }
}
