using System.Numerics;

namespace Concentric.Engine.Rendering;

/// <summary>A texture the backend has loaded.</summary>
public interface ITexture
{
    int Width { get; }
    int Height { get; }
}

/// <summary>A font face the backend has loaded; sizes are chosen per draw.</summary>
public interface IFontFace
{
    string Name { get; }

    /// <summary>Width and height of one line of text at a size, in design units.</summary>
    Vector2 Measure(string text, float size);

    /// <summary>Distance between baselines at a size.</summary>
    float LineHeight(float size);
}

/// <summary>How a quad's colour combines with what is already drawn.</summary>
public enum BlendMode
{
    /// <summary>Covers what lies below by its alpha.</summary>
    Normal,

    /// <summary>Adds its light (colour times alpha) to what lies below, so glows brighten the dark background instead of greying it.</summary>
    Additive,
}

/// <summary>A rectangle of texels, origin top-left.</summary>
public readonly record struct TexelRect(int X, int Y, int Width, int Height);

/// <summary>
/// What the scene draws through. World units are design units with y up; the backend maps them
/// onto its target (window letterbox, render target, or a record for tests).
/// </summary>
public interface IRenderer
{
    /// <summary>
    /// Draws the part <paramref name="source"/> of a texture (or a solid colour when texture is null)
    /// stretched over the local rectangle (min, size), placed in the world by <paramref name="world"/>.
    /// </summary>
    void DrawQuad(ITexture? texture, TexelRect source, Vector2 min, Vector2 size, in Matrix3x2 world, Color color);

    /// <summary>As <see cref="DrawQuad(ITexture?, TexelRect, Vector2, Vector2, in Matrix3x2, Color)"/> with a blend mode; a renderer without blend modes draws it normally.</summary>
    void DrawQuad(ITexture? texture, TexelRect source, Vector2 min, Vector2 size, in Matrix3x2 world, Color color, BlendMode blend) =>
        DrawQuad(texture, source, min, size, world, color);

    /// <summary>Draws one line of text whose baseline-left... top-left corner is at local <paramref name="topLeft"/>.</summary>
    void DrawText(IFontFace font, string text, float size, Vector2 topLeft, in Matrix3x2 world, Color color);

    /// <summary>Restricts drawing to a world-space axis-aligned rectangle (intersected with the current one).</summary>
    void PushClip(Vector2 worldMin, Vector2 worldMax);

    /// <summary>
    /// As <see cref="PushClip(Vector2, Vector2)"/>, with edges that fade out over <paramref name="softness"/>
    /// world units (x: left and right, y: top and bottom) instead of cutting; a renderer without soft
    /// edges cuts.
    /// </summary>
    void PushClip(Vector2 worldMin, Vector2 worldMax, Vector2 softness) => PushClip(worldMin, worldMax);

    /// <summary>
    /// Lets the following draws reach the whole target, letterbox bars included, until the matching
    /// <see cref="PopClip"/> (backgrounds that run into the bars).
    /// </summary>
    void PushTargetClip() => PushClip(TargetBounds.Min, TargetBounds.Max);

    void PopClip();

    /// <summary>The world rectangle the whole target shows: the design area and any letterbox bars beside it.</summary>
    (Vector2 Min, Vector2 Max) TargetBounds => (Vector2.Zero, new Vector2(720, 1280));

    /// <summary>
    /// Starts drawing the frame into an off-screen picture of the whole design area, for a screen effect.
    /// False when this renderer cannot; then everything goes on to the target as usual.
    /// </summary>
    bool BeginLayer() => false;

    /// <summary>
    /// Ends the off-screen picture and returns it (kept by the renderer, good until the next
    /// <see cref="BeginLayer"/>). Drawing goes to the target again, which starts cleared.
    /// </summary>
    ITexture? EndLayer() => null;
}

/// <summary>Loads textures and fonts from bytes; each backend has one.</summary>
public interface IGraphicsFactory
{
    ITexture LoadTexture(byte[] encoded);
    IFontFace LoadFont(string name, byte[] fontFile);
}
