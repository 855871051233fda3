/*
 * Boots the game in a scripted scene and checks what start-up leaves behind, how focus, the back
 * key and idle time lead to host calls, and which play state a game entry gives. A test boots
 * through GameTestScene first and then reads static instances such as Main.Instance and
 * PlayerData.Instance, which depend on that boot. Tests about saved values pass in a
 * MemoryPreferenceStore; giving one store to two boots imitates two launches. Requests to the
 * platform are recorded by GameTestScene.Host and compared by method name.
 */
using Concentric.Engine.Storage;
using Concentric.Game.Core;
using Concentric.Game.Core.Sound;
using Concentric.Game.Core.States;
using Concentric.Game.Data;
using Concentric.Game.Services;

namespace Concentric.Game.Tests.Core;

public class MainTests
{
    [Fact]
    public void StartUp_RunsItsStepsInOrder()
    {
        var trace = new List<string>();
        // The trace hook has to be set in beforeStart; once Boot has returned, the steps have
        // already run and the list would stay empty.
        GameTestScene.Boot(beforeStart: _ => Main.StartupTrace = trace.Add);
        Assert.Equal(new[]
        {
            "FrameRate", "InitGameState", "LoadConfig", "SoundManager", "MessageCenter", "UIManager",
            "GameADManager", "PurchaserManager", "AchieveManager", "InitState",
            // the initial state's entry: the player data, the atlases, then the menu with its coin bar, music and banner
            "LoadGameData", "PreloadAtlas", "MenuState", "ResBarUI", "Music", "Banner",
            "GlobalState",
            "GameTimeClock", "AppOpen",
        }, trace);
    }

    [Fact]
    public void AfterStartUp_MenuIsCurrent_InitIsPrevious_GlobalIsGlobal()
    {
        var host = GameTestScene.Boot();
        var machine = Main.Instance.StateMachine;
        Assert.IsType<MenuState>(machine.CurrentState());
        Assert.IsType<InitState>(machine.PreviousState());
        Assert.IsType<GlobalState>(machine.GlobalState());
        Assert.True(Main.Instance.IsInitialized);
        Assert.Equal("GameBgm", SoundManager.Instance.CurrentMusic);
        // The menu asked for the banner; the first request after start only arms it.
        Assert.True(GameADManager.Instance.bannerstate);
        Assert.Equal(0, GameTestScene.Host.Count("openBannerADBottom"));
        Assert.True(PreloadedResManager.Instance.IsPreloaded);
        Assert.True(Scheduler.Instance.IsAddTimer(1.0f, true, Main.Instance.UpdateGameTime));
        Assert.NotNull(host.Scene.Find("/Main/PlayerData"));
    }

    [Fact]
    public void FirstStartDate_IsStoredOnce_AndTheStartCounterGrows()
    {
        var store = new MemoryPreferenceStore();
        GameTestScene.Boot(store);
        var first = store.GetText("key_NextDayGift_Time");
        Assert.NotEqual("", first);
        // The second boot reuses the store, so it sees the date and counter left by the first. The
        // counter reaching 2 below shows that start-up really ran again and still left the date
        // alone.
        GameTestScene.Boot(store);
        Assert.Equal(first, store.GetText("key_NextDayGift_Time"));
        Assert.Equal(2, store.GetInt("key_AppOpenTime"));
    }

    [Fact]
    public void ShareAction_RunsOnlyOnAResumeThatIsNotTheFirst_AndOnce()
    {
        var host = GameTestScene.Boot();
        var runs = new List<string>();
        Main.SetShareCallBack(() => runs.Add("early"));
        // An action is already set here, so the empty list shows that the first resume is skipped,
        // not that there was nothing to run.
        host.SetFocusLost(false); // the resume right after start
        Assert.Empty(runs);

        Main.SetShareCallBack(() => runs.Add("first"));
        // Setting an action replaces the waiting one, so "first" is lost. Two full pause and
        // resume rounds follow, yet one entry is expected, because the action is dropped once it
        // has run.
        Main.SetShareCallBack(() => runs.Add("second"));
        host.SetFocusLost(true);
        host.SetFocusLost(false);
        host.SetFocusLost(true);
        host.SetFocusLost(false);
        Assert.Equal(new[] { "second" }, runs);
    }

    [Fact]
    public void BackKeyInTheMenu_SavesThenHandsTheExitToTheHost()
    {
        var store = new MemoryPreferenceStore();
        var host = GameTestScene.Boot(store);
        PlayerData.Instance.GameMode = GameMode.Double;
        var savedAtExit = -1;
        // Reads the store at the very moment the host is told to exit, so a save made after that
        // call would not be seen. The starting value -1 cannot be mistaken for the expected 2 if
        // the hook never runs.
        GameTestScene.Host.OnCall = (method, _) => { if (method == "exit") savedAtExit = store.GetInt("GameMode"); };
        GameTestScene.Host.Calls.Clear();
        host.PressBack();
        host.Step();
        Assert.Equal(new[] { "exit" }, GameTestScene.Host.Methods);
        Assert.Equal(2, savedAtExit);
        // Quitting is the host's decision (after its confirmation), not the menu's.
        Assert.False(host.QuitWasRequested);
    }

    [Fact]
    public void IdleMenu_RequestsAnInterstitialEvery45Seconds_ATouchRestartsTheCount()
    {
        // Half a second has an exact binary form, so 90 frames add up to 45 without rounding and
        // the check at the boundary is reliable.
        var host = GameTestScene.NewHost(frameSeconds: 0.5f);
        GameBootstrap.Build(host.Scene);
        host.Step();
        int Interstitials() => GameTestScene.Host.Calls.Count(c => c is { Method: "loadAndShowInterstitialAD", Args: ["noaction"] });
        host.Run(45.0f);
        Assert.Equal(0, Interstitials()); // at exactly 45 s nothing yet
        host.Step();
        Assert.Equal(1, Interstitials());
        host.Run(20);
        host.PointerDown(new System.Numerics.Vector2(100, 100));
        host.Step();
        host.PointerUp(new System.Numerics.Vector2(100, 100));
        // About 60 s have now passed since the first request but only about 40 since the touch, so
        // the count stays at 1. The 6 s below carry it past 45 again.
        host.Run(40);
        Assert.Equal(1, Interstitials());
        host.Run(6);
        Assert.Equal(2, Interstitials());
    }

    /// <summary>
    /// GameMode.None and the raw value 5 both fall back to the classic screen instead of failing.
    /// </summary>
    [Theory]
    [InlineData(GameMode.None, "GameClassicModeUINewUI")]
    [InlineData(GameMode.Classic, "GameClassicModeUINewUI")]
    [InlineData(GameMode.Double, "GameDoubleModeUINewUI")]
    [InlineData(GameMode.OneRing, "GameOneRingModeUINewUI")]
    [InlineData(GameMode.Time, "GameTimeModeUI")]
    [InlineData((GameMode)5, "GameClassicModeUINewUI")]
    public void PlayScreenOfAMode(GameMode mode, string screen) => Assert.Equal(screen, GameState.PlayScreenName(mode));

    [Theory]
    // stored mode, stored play state, mode chosen in the menu, expected play state on entry
    [InlineData(1, 3, 1, GamePlayState.Playing)]   // same mode: the saved game resumes
    [InlineData(1, 4, 1, GamePlayState.Ready)]     // finished game starts again
    [InlineData(1, 3, 2, GamePlayState.Ready)]     // another mode than the stored one: not resumed
    public void GameStateEntry_KeepsOrResetsThePlayState(int storedMode, int storedState, int chosen, GamePlayState expected)
    {
        var store = new MemoryPreferenceStore();
        // Stored values must be in place before the boot, because start-up loads the player data.
        // The chosen mode is set afterwards, which is how it can differ from the stored one:
        // stored 1 and chosen 2 gives Ready although state 3 was saved.
        store.SetInt("GameMode", storedMode);
        store.SetInt("GamePlayerState", storedState);
        GameTestScene.Boot(store, _ => GameTestScene.StubPlayScreens());
        PlayerData.Instance.GameMode = (GameMode)chosen;
        Main.Instance.ChangeState(GameState.StateName);
        Assert.Equal(expected, PlayerData.Instance.GameState);
    }

    /// <summary>
    /// Covers a change of mode within one run. The first entry uses stored mode 1 and play is then
    /// set to Playing; coming back through the menu with OneRing must give Ready, not resume that
    /// play.
    /// </summary>
    [Fact]
    public void SecondGameEntry_WithAnotherMode_SetsReady()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("GameMode", 1);
        GameTestScene.Boot(store, _ => GameTestScene.StubPlayScreens());
        Main.Instance.ChangeState(GameState.StateName);
        PlayerData.Instance.GameState = GamePlayState.Playing;
        Main.Instance.ChangeState(MenuState.StateName);
        PlayerData.Instance.GameMode = GameMode.OneRing;
        Main.Instance.ChangeState(GameState.StateName);
        Assert.Equal(GamePlayState.Ready, PlayerData.Instance.GameState);
    }
}
