using System.Numerics;
using Concentric.Engine.Platform;
using Concentric.Engine.Storage;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Economy;
using Concentric.Game.Play;
using Concentric.Game.Tests.Data;
using Concentric.Host;

namespace Concentric.Game.Tests.Play;

/// <summary>
/// A play screen of the real game with its reward chest and online-gift button, on the recording host or
/// on the simulated phone; the toasts, the coin flights and the gift pop-up record what reaches them.
/// </summary>
internal sealed class RewardFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public TestPhone? Phone { get; }
    public MemoryPreferenceStore Store { get; }
    public RecordingScreen Toasts { get; } = new("HintUI", MessageID.UI_GAME_SHOW_HINT);
    public RecordingScreen Flights { get; } = new("GoldFlyUI", MessageID.UI_FLYGOLD_GOLD);
    public RecordingScreen Gift { get; } = new(GiftUI.NAME);
    public GamePlayScreen Screen { get; private set; } = null!;

    private static readonly (string Name, Func<UIBase> Make)[] PlayScreens =
    {
        ("GameClassicModeUINewUI", () => new GameClassicModeUINewUI()),
        ("GameDoubleModeUINewUI", () => new GameDoubleModeUINewUI()),
        ("GameOneRingModeUINewUI", () => new GameOneRingModeUINewUI()),
    };

    /// <summary>
    /// On the recording host (a phone with a video always ready), over <paramref name="store"/> (the next run of
    /// an earlier game) or a new store that <paramref name="fill"/> writes first.
    /// </summary>
    public RewardFixture(GameMode mode, Action<MemoryPreferenceStore>? fill = null, bool realGiftScreen = false, MemoryPreferenceStore? store = null)
    {
        Store = store ?? new MemoryPreferenceStore();
        fill?.Invoke(Store);
        Host = GameTestScene.Boot(Store, seed: 3);
        GameTestScene.SkipTutorials();
        StandIn(realGiftScreen);
        Open(mode);
    }

    /// <summary>On the simulated phone, a fresh profile: ads load a second after start, videos last two seconds.</summary>
    public RewardFixture(GameMode mode, Action<HostSettings>? configure)
    {
        Store = new MemoryPreferenceStore();
        Host = GameTestScene.BootWithPhone(out var phone, configure, Store);
        Phone = phone;
        GameTestScene.SkipTutorials();
        // The phone's boot stands plain screens in for the play screens; these tests play on the real ones.
        foreach (var (name, make) in PlayScreens) ScreenRegistry.TestScreens[name] = make;
        StandIn(realGiftScreen: false);
        Open(mode);
    }

    private void StandIn(bool realGiftScreen)
    {
        if (realGiftScreen) DataFixture.StandIn(Host, Toasts, Flights);
        else DataFixture.StandIn(Host, Toasts, Flights, Gift);
    }

    public void Open(GameMode mode)
    {
        PlayerData.Instance.GameMode = mode;
        Main.Instance.ChangeState(GameState.StateName);
        Host.Run(0.5f);
        Screen = (GamePlayScreen)UIManager.Instance.GetOpenedUI(GameState.PlayScreenName(mode))!;
    }

    /// <summary>Back to the menu with the screen's back button, as the player leaves.</summary>
    public void Leave()
    {
        Screen.BtnEvnt_BackBtn();
        Host.Run(0.5f);
    }

    public RewardChest Chest => Screen.Chest!;
    public OnlineGiftButton GiftButton => Screen.OnlineGift!;
    public static PlayerData Data => PlayerData.Instance;

    /// <summary>The score becomes <paramref name="score"/> and the score text shows it, as after a move.</summary>
    public void Score(int score)
    {
        Screen.ChangeScore(score - Screen.CurrentScore);
        Screen.RefreshScore();
    }

    /// <summary>Brings the chest with a score and lets it slide in.</summary>
    public void BringChest(int score = 120)
    {
        Score(score);
        Host.Run(RewardChest.SlideSeconds + 0.05f);
        Assert.True(Chest.isCanWatchAd, "the chest did not come");
    }

    /// <summary>Taps a widget of the screen with the pointer.</summary>
    public void Tap(string path)
    {
        var p = Screen.UIRoot!.Find(path)!.Placement.Position;
        Host.Click(new Vector2(p.X, 1280 - p.Y));
        Host.Step();
    }

    public void TapChest() => Tap("TreasureBoxCountDown/TreasureBoxBtn");

    /// <summary>Taps a widget of a pop-up on the top canvas with the pointer.</summary>
    public void TapTop(string path)
    {
        var p = UIManager.Instance.TopCanvas!.Find(path)!.Placement.Position;
        Host.Click(new Vector2(p.X, 1280 - p.Y));
        Host.Step();
    }

    /// <summary>Steps until <paramref name="condition"/> holds, at most <paramref name="frames"/> frames (the phone's sheets stop the game's clock).</summary>
    public void StepUntil(Func<bool> condition, string what, int frames = 2000)
    {
        for (var i = 0; i < frames && !condition(); i++) Host.Step();
        Assert.True(condition(), what);
    }

    /// <summary>The texts the toast layer was asked to show.</summary>
    public List<string> ToastTexts() =>
        Toasts.Messages.Where(m => m.Id == MessageID.UI_GAME_SHOW_HINT).Select(m => (string)m.Content[0]).ToList();

    /// <summary>The coin flights asked for: how many coins, from where.</summary>
    public List<(int Count, string From)> FlightsAsked() =>
        Flights.Messages.Where(m => m.Id == MessageID.UI_FLYGOLD_GOLD)
            .Select(m => ((int)m.Content[0], ((Concentric.Engine.Scenes.SceneObject)m.Content[1]).Path)).ToList();

    public void Dispose() => Phone?.Dispose();
}
