namespace Concentric.Engine.Rendering;

/// <summary>
/// A whole-screen effect. While one is active the scene is first drawn into an off-screen picture of the
/// design area (<see cref="IRenderer.BeginLayer"/>), and the effect then draws that picture to the target
/// as it likes (in strips, shifted, by colour channel). The scene keeps the active effects
/// (<see cref="Scenes.Scene.ScreenEffects"/>); the last one added draws.
/// </summary>
public interface IScreenEffect
{
    /// <summary>
    /// Draws the frame: <paramref name="frame"/> holds the design area (texels top row first, as many per
    /// design unit as the target has pixels). World units are design units, as for every other draw.
    /// </summary>
    void Compose(IRenderer renderer, ITexture frame);
}

/// <summary>
/// Something that draws a graphic in its place, seeing what the graphic would draw first (a gradient that
/// recolours it, for example). The renderer walk asks the first enabled one on the graphic's object.
/// </summary>
public interface IGraphicEffect
{
    void Draw(Graphic graphic, IRenderer renderer, float alpha);
}
