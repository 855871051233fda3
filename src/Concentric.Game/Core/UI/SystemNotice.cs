using System.Numerics;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using Concentric.Engine.Storage;
using Concentric.Engine.Tweens;
using Concentric.Engine.Ui;
using Concentric.Engine.Platform;

namespace Concentric.Game.Core.UI;

/// <summary>
/// A short card at the top of the window for what the player must know and no screen shows: progress
/// that cannot be saved, a damaged save kept aside, a screen that could not be opened. It fades in,
/// stays a few seconds (tapping it closes it at once) and fades out; several stack downwards. They
/// live in their own layer over the three canvases.
/// </summary>
public sealed class SystemNotice : Component
{
    public const string ObjectName = "SystemNotice";

    /// <summary>Text ids: progress cannot be saved ({0} the data folder), a damaged save kept aside ({0} where), a screen that could not be opened ({0} the file and cause).</summary>
    public const uint CannotSaveText = 130, SetAsideText = 131, ScreenFailedText = 132;

    private const float Width = 640, Padding = 22, Gap = 12, Top = 24, FadeSeconds = 0.3f;
    private static readonly Color CardColor = Color.FromHex("#1E2150").WithAlpha(0.96f);
    private static readonly Color StripeColor = Color.FromHex("#FF6B6B");
    private static readonly Color TextColor = Color.FromHex("#F7F8FF");

    private CanvasGroup? _group;
    private bool _closing;

    /// <summary>Seconds the notice stays before it fades out.</summary>
    public float Seconds { get; private set; }

    /// <summary>The text shown.</summary>
    public string Content { get; private set; } = "";

    /// <summary>Shows a notice over everything; it closes itself after <paramref name="seconds"/> of real time.</summary>
    public static SystemNotice Show(string text, float seconds = 8f)
    {
        var scene = Scene.Current ?? throw new InvalidOperationException("no scene");
        var parent = Layer(scene);
        var card = new SceneObject(ObjectName, parent, scene);
        card.Placement.AnchorMin = card.Placement.AnchorMax = new Vector2(0.5f, 1f);
        card.Placement.Pivot = new Vector2(0.5f, 1f);
        card.AddComponent<Image>().Color = CardColor;

        var stripe = new SceneObject("Stripe", card);
        stripe.Placement.AnchorMin = Vector2.Zero;
        stripe.Placement.AnchorMax = new Vector2(0, 1);
        stripe.Placement.Pivot = new Vector2(0, 0.5f);
        stripe.Placement.SizeDelta = new Vector2(10, 0);
        stripe.AddComponent<Image>().Color = StripeColor;

        var label = new SceneObject("Text", card);
        label.Placement.Stretch();
        label.Placement.SizeDelta = new Vector2(-2 * Padding - 10, -2 * Padding);
        label.Placement.AnchoredPosition = new Vector2(5, 0);
        var words = label.AddComponent<Text>();
        words.Content = text;
        words.FontSize = 28;
        words.LineSpacing = 1.1f;
        words.Color = TextColor;
        words.Alignment = TextAnchor.UpperLeft;

        // The card is as tall as its text, and sits below the notices already shown.
        card.Placement.SizeDelta = new Vector2(Width, 400);
        card.Placement.SizeDelta = new Vector2(Width, MathF.Ceiling(words.PreferredHeight) + 2 * Padding);
        var below = 0f;
        foreach (var other in parent.Children)
            if (other != card && other.Name == ObjectName && other.ActiveInHierarchy) below += other.Placement.SizeDelta.Y + Gap;
        card.Placement.AnchoredPosition = new Vector2(0, -Top - below);

        var notice = card.AddComponent<SystemNotice>();
        notice.Content = text;
        notice.Seconds = seconds;
        card.AddComponent<Button>().OnClick.AddListener(notice.Close);
        return notice;
    }

    /// <summary>
    /// "/UIRoot/Notices", after the three canvases: drawn over every screen and hit first, whatever
    /// screen is shown or brought forward later.
    /// </summary>
    public static SceneObject Layer(Scene scene)
    {
        var root = scene.Find("/UIRoot") ?? throw new InvalidOperationException("no UI root");
        var layer = root.Find(LayerName);
        if (layer is null)
        {
            layer = new SceneObject(LayerName, root) { Layer = Layers.UI };
            layer.Placement.Stretch();
        }
        layer.SetAsLastSibling();
        return layer;
    }

    public const string LayerName = "Notices";

    /// <summary>A screen that could not be built, told to the player (the screen's opener takes them back).</summary>
    public static void ShowScreenFailure(FileFailure failure) => Show(Format(ScreenFailedText, failure.ToString()));

    protected override void OnStart()
    {
        _group = SceneObject.GetOrAddComponent<CanvasGroup>();
        _group.Alpha = 0;
        var group = _group;
        Scene.Tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, FadeSeconds).SetUpdate(realTime: true).SetTarget(this);
        Scene.Tweens.To(() => 0f, _ => { }, 1f, Seconds).SetUpdate(realTime: true).SetTarget(this).OnComplete(Close);
    }

    /// <summary>Fades the notice out and removes it.</summary>
    public void Close()
    {
        if (_closing || _group is null) return;
        _closing = true;
        Scene.Tweens.Kill(this);
        var group = _group;
        group.BlocksRaycasts = false;
        Scene.Tweens.To(() => group.Alpha, a => group.Alpha = a, 0f, FadeSeconds).SetUpdate(realTime: true).SetTarget(this)
            .OnComplete(() => SceneObject.Destroy());
    }

    /// <summary>A notice's text from the text tables, with its one placeholder filled.</summary>
    private static string Format(uint id, string value) => string.Format(System.Globalization.CultureInfo.InvariantCulture, CommonFunction.GetConstString(id), value);

    /// <summary>
    /// Tells the player, once each per run, when the store cannot write their progress (it keeps
    /// trying) and when it found the save damaged and kept it aside to start afresh.
    /// </summary>
    public sealed class SaveWatch
    {
        private bool _toldSetAside, _toldCannotSave;

        public void Check(IPreferenceStore store)
        {
            if (!_toldSetAside && store.SetAsidePath is { } aside)
            {
                _toldSetAside = true;
                Show(Format(SetAsideText, aside));
            }
            if (!_toldCannotSave && store.IsWriteFailing)
            {
                _toldCannotSave = true;
                Show(Format(CannotSaveText, AppPaths.DataFolder));
            }
        }
    }
}
