using System.Numerics;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;

namespace Concentric.Game.Core;

/// <summary>
/// A plain card over the whole window when the game cannot start: what happened in Chinese and in
/// English, the file at fault and what is wrong with it. Drawn from solid colours and the font
/// alone, since the atlases may be what failed.
/// </summary>
public static class StartupErrorView
{
    public const string ObjectName = "StartupError";

    private const float CardWidth = 624, Inset = 40, Gap = 18;
    private static readonly Color Background = Color.FromHex("#0E1030");
    private static readonly Color Card = Color.FromHex("#1E2150");
    private static readonly Color Stripe = Color.FromHex("#FF6B6B");
    private static readonly Color Title = Color.FromHex("#F7F8FF");
    private static readonly Color Body = Color.FromHex("#C9CCEB");
    private static readonly Color FileColor = Color.FromHex("#FFC83D");
    private static readonly Color Shadow = new(0, 0, 0, 0.5f);

    /// <summary>Shows <paramref name="failure"/> over everything and returns the view's root ("/UIRoot/TopCanvas/StartupError").</summary>
    public static SceneObject Show(FileFailure failure)
    {
        Concentric.Engine.Diagnostics.Log.Error("start-up stopped: " + failure);
        var scene = Scene.Current ?? throw new InvalidOperationException("no scene");
        var parent = scene.Find("/UIRoot/TopCanvas") ?? scene.Find("/UIRoot");
        var panel = new SceneObject(ObjectName, parent, scene);
        panel.Placement.Stretch();
        panel.AddComponent<Image>().Color = Background;
        var card = new SceneObject("Card", panel);
        card.Placement.AnchorMin = card.Placement.AnchorMax = card.Placement.Pivot = new Vector2(0.5f, 0.5f);
        card.AddComponent<Image>().Color = Card;

        // Top to bottom, each block as tall as its text; the card is sized to hold them all.
        var blocks = new List<(SceneObject Block, float Height)>();
        var titleFont = GameFonts.RegisterBold() ? GameFonts.Bold : "";
        blocks.Add(Block(panel, "Title", "游戏无法启动", 46, Title, TextAnchor.MiddleCenter, titleFont));
        blocks.Add(Block(panel, "Message", FileFailure.Summary, 28, Body, TextAnchor.UpperLeft, ""));
        blocks.Add(Block(panel, "File", failure.File, 28, FileColor, TextAnchor.UpperLeft, ""));
        blocks.Add(Block(panel, "Cause", failure.Cause, 26, Body, TextAnchor.UpperLeft, ""));
        var height = Inset * 2 + blocks.Sum(b => b.Height) + Gap * (blocks.Count - 1);
        card.Placement.SizeDelta = new Vector2(CardWidth, height);
        var y = height / 2 - Inset;
        foreach (var (block, h) in blocks)
        {
            block.Placement.AnchoredPosition = new Vector2(0, y - h / 2);
            y -= h + Gap;
        }

        var stripe = new SceneObject("Stripe", card);
        stripe.Placement.AnchorMin = new Vector2(0, 1);
        stripe.Placement.AnchorMax = new Vector2(1, 1);
        stripe.Placement.Pivot = new Vector2(0.5f, 1);
        stripe.Placement.SizeDelta = new Vector2(0, 12);
        stripe.AddComponent<Image>().Color = Stripe;
        return panel;
    }

    private static (SceneObject, float) Block(SceneObject parent, string name, string content, float size, Color color, TextAnchor alignment, string font)
    {
        var block = new SceneObject(name, parent);
        block.Placement.AnchorMin = block.Placement.AnchorMax = block.Placement.Pivot = new Vector2(0.5f, 0.5f);
        block.Placement.SizeDelta = new Vector2(CardWidth - 2 * Inset, 100);
        var text = block.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.LineSpacing = 1.15f;
        text.Color = color;
        text.Alignment = alignment;
        text.Font = font;
        text.ShadowColor = Shadow;
        var height = MathF.Ceiling(text.PreferredHeight) + 4;
        block.Placement.SizeDelta = new Vector2(CardWidth - 2 * Inset, height);
        return (block, height);
    }
}
