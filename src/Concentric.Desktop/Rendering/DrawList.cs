using System.Numerics;
using Concentric.Engine.Rendering;

namespace Concentric.Desktop.Rendering;

/// <summary>What one recorded drawing call does.</summary>
internal enum DrawKind : byte
{
    Quad,
    Text,
    Clip,
    TargetClip,
    PopClip,
}

/// <summary>
/// One drawing call of a frame with everything that decides its pixels, so two frames' calls can be
/// compared: equal calls in the same place of the list draw the same pixels.
/// </summary>
internal readonly struct DrawCommand : IEquatable<DrawCommand>
{
    public readonly DrawKind Kind;
    public readonly BlendMode Blend;

    /// <summary>The texture of a quad (null: solid colour) or the font of a text.</summary>
    public readonly object? Source;

    public readonly string? Text;
    public readonly TexelRect Texels;

    /// <summary>Quad: the local minimum corner; text: its top-left corner; clip: the world minimum.</summary>
    public readonly Vector2 A;

    /// <summary>Quad: the local size; text: (font size, 0); clip: the world maximum.</summary>
    public readonly Vector2 B;

    /// <summary>Clip: the softness of its edges.</summary>
    public readonly Vector2 C;

    public readonly Matrix3x2 World;
    public readonly Color Color;

    public DrawCommand(DrawKind kind, object? source, string? text, TexelRect texels, Vector2 a, Vector2 b, Vector2 c, in Matrix3x2 world, Color color, BlendMode blend)
    {
        Kind = kind;
        Source = source;
        Text = text;
        Texels = texels;
        A = a;
        B = b;
        C = c;
        World = world;
        Color = color;
        Blend = blend;
    }

    public bool Equals(DrawCommand other) =>
        Kind == other.Kind && Blend == other.Blend && ReferenceEquals(Source, other.Source) &&
        string.Equals(Text, other.Text, StringComparison.Ordinal) && Texels == other.Texels &&
        A == other.A && B == other.B && C == other.C && World == other.World && Color == other.Color;

    public override bool Equals(object? obj) => obj is DrawCommand other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, Source, A, B, World, Color);
}

/// <summary>
/// Keeps a frame's drawing calls instead of drawing them, and draws them later into another renderer
/// (<see cref="Replay"/>). The list is reused frame after frame, so recording makes no garbage.
/// </summary>
internal sealed class DrawList(IRenderer target) : IRenderer
{
    private DrawCommand[] _items = new DrawCommand[256];

    public int Count { get; private set; }

    public ref readonly DrawCommand this[int index] => ref _items[index];

    /// <summary>Whether a quad drew a picture that can change under the same handle (a render target).</summary>
    public bool UsesLiveTexture { get; private set; }

    public void Reset()
    {
        // Let go of last frame's textures, fonts and texts.
        Array.Clear(_items, 0, Count);
        Count = 0;
        UsesLiveTexture = false;
    }

    private void Add(in DrawCommand command)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = command;
    }

    public (Vector2 Min, Vector2 Max) TargetBounds => target.TargetBounds;

    public void DrawQuad(ITexture? texture, TexelRect source, Vector2 min, Vector2 size, in Matrix3x2 world, Color color) =>
        DrawQuad(texture, source, min, size, world, color, BlendMode.Normal);

    public void DrawQuad(ITexture? texture, TexelRect source, Vector2 min, Vector2 size, in Matrix3x2 world, Color color, BlendMode blend)
    {
        if (texture is MonoTexture { IsRenderTarget: true }) UsesLiveTexture = true;
        Add(new DrawCommand(DrawKind.Quad, texture, null, source, min, size, Vector2.Zero, world, color, blend));
    }

    public void DrawText(IFontFace font, string text, float size, Vector2 topLeft, in Matrix3x2 world, Color color) =>
        Add(new DrawCommand(DrawKind.Text, font, text, default, topLeft, new Vector2(size, 0), Vector2.Zero, world, color, BlendMode.Normal));

    public void PushClip(Vector2 worldMin, Vector2 worldMax) => PushClip(worldMin, worldMax, Vector2.Zero);

    public void PushClip(Vector2 worldMin, Vector2 worldMax, Vector2 softness) =>
        Add(new DrawCommand(DrawKind.Clip, null, null, default, worldMin, worldMax, softness, Matrix3x2.Identity, default, BlendMode.Normal));

    public void PushTargetClip() =>
        Add(new DrawCommand(DrawKind.TargetClip, null, null, default, default, default, default, Matrix3x2.Identity, default, BlendMode.Normal));

    public void PopClip() =>
        Add(new DrawCommand(DrawKind.PopClip, null, null, default, default, default, default, Matrix3x2.Identity, default, BlendMode.Normal));

    // A screen effect's off-screen picture is not recorded: frames with one are drawn straight.
    public bool BeginLayer() => false;

    public ITexture? EndLayer() => null;

    /// <summary>Draws the recorded calls, in order, into <paramref name="renderer"/>.</summary>
    public void Replay(IRenderer renderer)
    {
        for (var i = 0; i < Count; i++)
        {
            ref readonly var c = ref _items[i];
            switch (c.Kind)
            {
                case DrawKind.Quad:
                    renderer.DrawQuad((ITexture?)c.Source, c.Texels, c.A, c.B, c.World, c.Color, c.Blend);
                    break;
                case DrawKind.Text:
                    renderer.DrawText((IFontFace)c.Source!, c.Text!, c.B.X, c.A, c.World, c.Color);
                    break;
                case DrawKind.Clip:
                    renderer.PushClip(c.A, c.B, c.C);
                    break;
                case DrawKind.TargetClip:
                    renderer.PushTargetClip();
                    break;
                case DrawKind.PopClip:
                    renderer.PopClip();
                    break;
            }
        }
    }
}
