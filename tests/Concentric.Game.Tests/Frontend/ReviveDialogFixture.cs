using System.Numerics;
using Concentric.Engine.Audio;
using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;
using Concentric.Game.Frontend;
using Concentric.Game.Tests.Data;

namespace Concentric.Game.Tests.Frontend;

/// <summary>
/// The real game booted headless to its menu, the revive dialog opened over it with two counting
/// actions; the quick store, the result screen and the toasts record what reaches them.
/// </summary>
internal sealed class ReviveDialogFixture
{
    public HeadlessHost Host { get; }
    public RecordingAudioDevice Audio { get; } = new(() => Scene.Current?.Clock.RealTime ?? 0);
    public RecordingScreen Store { get; } = new("StoreTypeUI");
    public RecordingScreen FullStore { get; } = new("StoreUI");
    public RecordingScreen Toasts { get; } = new("HintUI", MessageID.UI_GAME_SHOW_HINT);
    public int Revived, Ended;

    /// <summary>A game on the recording host, or on <paramref name="phoneHost"/> when given (booted by the caller).</summary>
    public ReviveDialogFixture(HeadlessHost? phoneHost = null)
    {
        Host = phoneHost ?? GameTestScene.Boot(null, _ => AudioDevices.Current = Audio);
        DataFixture.StandIn(Host, Store, FullStore, Toasts);
        Host.Run(0.3f);
    }

    public MessageBoxUI Dialog => (MessageBoxUI)UIManager.Instance.GetOpenedUI(MessageBoxUI.NAME)!;

    public bool Showing => UIManager.Instance.IsTheUIShowing(MessageBoxUI.NAME);

    /// <summary>Opens the dialog as a play screen does, and lets its box pop in (that is game time off the count-down).</summary>
    public void Open(int best, int score, int revives, bool letItPop = false)
    {
        UIManager.Instance.ShowGameUI(MessageBoxUI.NAME,
            new object[] { (Action)(() => Revived++), (Action)(() => Ended++), best, score, revives });
        if (letItPop) Host.Run(0.35f);
    }

    public SceneObject Find(string path) =>
        UIManager.Instance.MiddleCanvas!.Find(MessageBoxUI.NAME)!.Find(path) ?? throw new InvalidOperationException("no " + path);

    public string TextOf(string path) => Find(path).GetComponent<Text>()!.Content;

    public bool Active(string path) => Find(path).ActiveInHierarchy;

    /// <summary>Taps a widget of the dialog with the pointer.</summary>
    public void Tap(string path)
    {
        var p = Find(path).Placement.Position;
        Host.Click(new Vector2(p.X, 1280 - p.Y));
        Host.Step();
    }

    public float Fill => Find("Root/PlayAdsObj/PlayAds/CountDown").GetComponent<Image>()!.FillAmount;

    public List<string> Sounds() => Audio.Plays.Select(p => p.Clip!).ToList();

    /// <summary>The texts the toast layer was asked to show.</summary>
    public List<string> ToastTexts() =>
        Toasts.Messages.Where(m => m.Id == MessageID.UI_GAME_SHOW_HINT).Select(m => (string)m.Content[0]).ToList();
}
