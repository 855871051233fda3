using Concentric.Engine.Assets;
using Concentric.Engine.Rendering;

namespace Concentric.Engine.Layouts;

/// <summary>
/// What a layout needs from the rest of the game: the component types it may create and the
/// look-ups of sprite, font and atlas names (the resource layer supplies them).
/// </summary>
public sealed class LayoutContext
{
    public LayoutContext(LayoutTypes types, Func<string, Sprite?>? sprites = null, Func<string, IFontFace?>? fonts = null,
        Func<string, SpriteAtlas?>? atlases = null)
    {
        Types = types;
        Sprites = sprites;
        Fonts = fonts;
        Atlases = atlases;
    }

    public LayoutTypes Types { get; }

    /// <summary>Finds a sprite by name; null when there is none. Called on every instantiation.</summary>
    public Func<string, Sprite?>? Sprites { get; }

    /// <summary>Finds a font by name; null when there is none. Called on every instantiation.</summary>
    public Func<string, IFontFace?>? Fonts { get; }

    /// <summary>Finds a sprite atlas by name; null when there is none. Called on every instantiation.</summary>
    public Func<string, SpriteAtlas?>? Atlases { get; }
}
