using System.Numerics;
using Concentric.Engine.Scenes;

namespace Concentric.Game.Core;

/// <summary>Builds the first scene: the object "Main" with the entry component, and the UI root with its canvases and camera.</summary>
public static class GameBootstrap
{
    /// <summary>
    /// The textures the first frames show (the menu's atlases, its background and the pictures of its
    /// showcase frames): decoded ahead on worker threads while the window opens, so that building the
    /// menu does not wait for PNG decoding (the three frames alone took about 37 ms there).
    /// </summary>
    public static IEnumerable<string> StartupTextures =>
        PreloadedResManager.AtlasPaths.Concat(new[] { "bg_menu", "liu_waikuang", "waikuang", "demondlight" }.Select(n => GlobalConst.PATH_IMAGE + n));

    /// <summary>
    /// The big textures of a mode's play screen: its background, and the words and banner of the first
    /// clearing moves. They are decoded ahead as the play screen opens, not at start-up, so that a player
    /// on the menu does not hold their pictures in memory. The time trial has no play screen: nothing.
    /// </summary>
    public static IEnumerable<string> PlayTextures(GameMode mode) => mode == GameMode.Time
        ? Array.Empty<string>()
        : new[]
        {
            GlobalConst.PATH_IMAGE + (mode == GameMode.OneRing ? "bg_game" : "bg_game_square"),
            GlobalConst.PATH_ATLAS + "ComboAtlas", GlobalConst.PATH_IMAGE + "newrecord_banner",
        };

    public static Main Build(Scene scene)
    {
        Scene.Current = scene;
        var uiRoot = new SceneObject("UIRoot", null, scene) { Layer = Layers.UI };
        uiRoot.Placement.Pivot = Vector2.Zero;
        uiRoot.Placement.AnchoredPosition = Vector2.Zero;
        uiRoot.Placement.SizeDelta = Scene.DesignSize;
        foreach (var name in new[] { "BottomCanvas", "MiddleCanvas", "TopCanvas" })
        {
            var canvas = new SceneObject(name, uiRoot) { Layer = Layers.UI };
            canvas.Placement.Stretch();
        }
        var uiCamera = new SceneObject("UICamera", uiRoot) { Layer = Layers.UI };
        uiCamera.Placement.Stretch();
        // The screen wave waits switched off until the screen manager plays it.
        uiCamera.AddComponent(new Effects.ScreenWave { Enabled = false });

        var mainObject = new SceneObject("Main", null, scene);
        return mainObject.AddComponent<Main>();
    }
}
