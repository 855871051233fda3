using System.Numerics;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;

namespace Concentric.Game.Core;

/// <summary>A plain message over the whole window when the game cannot start.</summary>
public static class StartupErrorView
{
    public const string ObjectName = "StartupError";

    public static SceneObject Show(string message)
    {
        var scene = Scene.Current ?? throw new InvalidOperationException("no scene");
        var parent = scene.Find("/UIRoot/TopCanvas") ?? scene.Find("/UIRoot");
        var panel = new SceneObject(ObjectName, parent, scene);
        panel.Placement.Stretch();
        panel.AddComponent<Image>().Color = Color.FromHex("#0E1030");
        var label = new SceneObject("Message", panel);
        label.Placement.Stretch();
        label.Placement.SizeDelta = new Vector2(-96, -96);
        var text = label.AddComponent<Text>();
        text.Content = message;
        text.FontSize = 32;
        text.Color = Color.FromHex("#F7F8FF");
        text.Alignment = TextAnchor.MiddleCenter;
        return panel;
    }
}
