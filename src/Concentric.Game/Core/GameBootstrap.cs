using System.Numerics;
using Concentric.Engine.Scenes;

namespace Concentric.Game.Core;

/// <summary>Builds the first scene: the object "Main" with the entry component, and the UI root with its canvases and camera.</summary>
public static class GameBootstrap
{
    /// <summary>
    /// The big textures the first frames show, and the words and banner of the first clearing moves:
    /// decoded ahead on worker threads while the window opens, so that neither waits for PNG decoding.
    /// </summary>
    public static IEnumerable<string> StartupTextures =>
        PreloadedResManager.AtlasPaths.Concat(new[]
        {
            GlobalConst.PATH_IMAGE + "bg_menu", GlobalConst.PATH_IMAGE + "bg_game", GlobalConst.PATH_IMAGE + "bg_game_square",
            GlobalConst.PATH_ATLAS + "ComboAtlas", GlobalConst.PATH_IMAGE + "newrecord_banner",
        });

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
