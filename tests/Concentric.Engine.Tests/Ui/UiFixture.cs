using System.Numerics;
using Concentric.Engine.Platform;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;

namespace Concentric.Engine.Tests.Ui;

/// <summary>A headless scene with a full-screen canvas whose world units are canvas units (origin lower-left).</summary>
internal sealed class UiFixture
{
    public UiFixture(float frameSeconds = 1f / 60f)
    {
        Host = new HeadlessHost(new Scene(), frameSeconds);
        EventSystem.For(Host.Scene);
        Canvas = new SceneObject("Canvas", null, Host.Scene);
        Canvas.Placement.Pivot = Vector2.Zero;
        Canvas.Placement.SizeDelta = Scene.DesignSize;
    }

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public SceneObject Canvas { get; }

    /// <summary>A child with a rectangle of <paramref name="size"/> whose pivot sits at canvas point <paramref name="center"/> (parent is the canvas).</summary>
    public SceneObject Rect(string name, Vector2 center, Vector2 size, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent ?? Canvas);
        o.Placement.SetAnchors(Vector2.Zero, Vector2.Zero);
        o.Placement.SizeDelta = size;
        o.Placement.AnchoredPosition = center;
        return o;
    }

    /// <summary>The window position (y down) of a canvas point (y up).</summary>
    public static Vector2 Screen(Vector2 canvas) => new(canvas.X, Scene.DesignSize.Y - canvas.Y);

    /// <summary>World rectangle of an object as (min, max).</summary>
    public static (Vector2 Min, Vector2 Max) WorldRect(SceneObject o)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        o.Placement.GetWorldCorners(c);
        return (Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3])), Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3])));
    }
}

/// <summary>A texture of a given size that draws nothing.</summary>
internal sealed class FakeTexture(int width, int height) : ITexture
{
    public int Width { get; } = width;
    public int Height { get; } = height;
}

/// <summary>A font whose every character is 10 units wide.</summary>
internal sealed class FixedWidthFont : IFontFace
{
    public string Name => "fixed";
    public Vector2 Measure(string text, float size) => new(text.Length * 10f, size);
    public float LineHeight(float size) => size;
}

/// <summary>A text stand-in that shows what it is given, left-aligned, measured with <see cref="FixedWidthFont"/>.</summary>
internal sealed class FakeText : Graphic, ITextTarget, ITextMetrics
{
    public string Text { get; set; } = "";
    public IFontFace Face { get; } = new FixedWidthFont();
    public float FontSize { get; set; } = 20;
    public float HorizontalAlignment { get; set; }
    public override void Draw(IRenderer renderer, float alpha) { }
}
