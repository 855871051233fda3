using Concentric.Engine.Assets;
using Concentric.Engine.Layouts;
using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Core;

/// <summary>The layouts of the game: the engine's widgets and the game's components, with sprites and fonts from the resource cache.</summary>
public static class GameLayouts
{
    // Made once, by whichever thread asks first (start-up asks on a worker).
    private static readonly Lazy<LayoutTypes> _types = new(() => LayoutTypes.ForEngine().RegisterAssembly(typeof(GameLayouts).Assembly));
    private static readonly Lazy<LayoutLibrary> _library = new(() => new LayoutLibrary(AppPaths.AssetRoot, NewContext()));

    /// <summary>Every component type a layout of the game may name.</summary>
    public static LayoutTypes Types => _types.Value;

    /// <summary>The screen layouts, parsed once each.</summary>
    public static LayoutLibrary Library => _library.Value;

    /// <summary>
    /// The layouts the first frames show, parsed on worker threads while the window opens; the
    /// component types are gathered on a worker too (they are looked up by reflection).
    /// </summary>
    public static void PrefetchStartupLayouts() =>
        Task.Run(() => Library.Prefetch(new[] { GlobalConst.PATH_UI + "MenuUINewUI", GlobalConst.PATH_UI + "ResBarUI" }));

    /// <summary>A context that finds sprites, fonts and atlases through the game's resource cache.</summary>
    public static LayoutContext NewContext() => new(
        Types,
        sprites: name => ResourceManager.Instance.LoadSprite(name),
        fonts: name => ResourceManager.Instance.LoadFont(name),
        atlases: name => ResourceManager.Instance.LoadAtlas(name));

    /// <summary>
    /// Lets the resource cache load layouts ("Prefabs/UI/", "Effect/") and the screen manager copy
    /// screen layouts straight from the resource folders.
    /// </summary>
    public static void Install()
    {
        // Pressed, a button of our art shows its "_pressed" twin, the face sunk onto its bottom edge.
        Engine.Ui.Selectable.PressedLooks = sprite =>
            ResourceManager.Instance.LoadSpriteForAtlas(sprite.Name + "_pressed") is { } pressed
                ? new Engine.Ui.PressedLook(pressed, UIButton.EdgeHeight)
                : null;
        var context = NewContext();
        AssetLoaders.Register<ISceneTemplate>(path =>
            AssetFiles.ReadText(path, ".yaml") is { } text ? LayoutAsset.Parse(path + ".yaml", text, context) : null);
        var library = Library;
        // A test that brought layouts of its own keeps them.
        if (UIManager.Instance.LayoutSource != UIManager.NoLayouts) return;
        UIManager.Instance.LayoutSource = path =>
        {
            if (!AssetFiles.IsSafe(path)) return null;
            var scene = Scene.Current ?? throw new InvalidOperationException("no scene");
            return library.Load(path)?.Instantiate(scene, null);
        };
    }
}
