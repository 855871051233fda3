using Concentric.Engine.Diagnostics;
using Concentric.Engine.Platform;
using Concentric.Game.Core.Config;
using Concentric.Game.Core.Sound;
using Concentric.Game.Core.States;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Services;

namespace Concentric.Game.Core;

/// <summary>
/// The entry component on the object "Main": boots every manager in a fixed order, enters the
/// initial state, then ticks the scheduler and the state machine once per frame. It also hosts the
/// timed routines of plain objects (screens, the rule library, pop-ups), which run as long as it lives.
/// </summary>
public sealed class Main : MonoSingleton<Main>
{
    /// <summary>The application's state machine; other parts read its current state or change it.</summary>
    public StateMachine StateMachine { get; } = new();

    /// <summary>Seconds of frames since creation.</summary>
    public float time;

    private bool mSDKInitialize;
    private bool isFirstEnterGame = true;
    private static Action? ShareCallBack;

    /// <summary>Receives the name of each start-up step as it begins (tests compare the order).</summary>
    internal static Action<string>? StartupTrace;

    /// <summary>Scaled game time of the running scene.</summary>
    public static float GameTime => Engine.Scenes.Scene.Current?.Clock.Time ?? 0f;

    /// <summary>Whether the start-up sequence has finished.</summary>
    public bool IsInitialized => mSDKInitialize;

    protected override bool HasUpdate => true;

    // Takes the place of the singleton base's hook: the instance is found by searching the scene.
    protected override void OnCreate() => Log.Filter = LogLevel.Assert;

    protected override void OnStart() => Initialize();

    /// <summary>
    /// The start-up sequence, strictly in this order. A file the game cannot do without (its font, a
    /// table, an atlas, the first screens' layouts and pictures) that is missing or damaged ends it on
    /// the start-up error view, which names the file and the cause; no step after the failure runs.
    /// </summary>
    public void Initialize()
    {
        Step("FrameRate");
        Application.TargetFrameRate = 60;
        Application.MultiTouchEnabled = false;
        Step("InitGameState");
        InitGameState();
        if (GameFonts.LoadDefault() is { } fontFailure)
        {
            StartupErrorView.Show(fontFailure);
            return;
        }
        Step("LoadConfig");
        if (!ConfigManager.Instance.LoadConfig())
        {
            // Without its tables the game cannot run: say so in the window instead of failing later.
            StartupErrorView.Show(ConfigManager.Instance.LoadFailure!.AsFileFailure());
            return;
        }
        try
        {
            Step("SoundManager");
            SoundManager.Instance.Initialize();
            Step("MessageCenter");
            MessageCenter.Instance.Initialize();
            Step("UIManager");
            UIManager.Instance.Initialize();
            // A screen of the start-up that cannot be built stops the start-up right there.
            UIManager.Instance.ScreenFailed = failure => throw new FileFailureException(failure);
            GameLayouts.Install();
            Step("GameADManager");
            GameADManager.Instance.Initialize();
            Step("PurchaserManager");
            PurchaserManager.Instance.Initialize();
            Step("AchieveManager");
            AchieveManager.Instance.Initialize();
            Step("InitState");
            ChangeState(InitState.StateName);
            Step("GlobalState");
            StateMachine.SetGlobalStateState(GlobalState.StateName);
        }
        catch (Exception e)
        {
            var failure = FileFailure.From(e);
            if (e is not FileFailureException) Log.Exception(e, "start-up");
            StartupErrorView.Show(failure);
            return;
        }
        // Later, a screen that cannot be built is told in the window, and its opener takes the player back.
        UIManager.Instance.ScreenFailed = SystemNotice.ShowScreenFailure;
        Step("GameTimeClock");
        Scheduler.Instance.AddTimer(1.0f, true, UpdateGameTime);
        mSDKInitialize = true;
        Step("AppOpen");
        PlayerData.Instance.SetNextDayGiftTime();
        PlayerData.Instance.SetAppOpen();
    }

    /// <summary>Names the next step of start-up for the probe (nothing happens without one).</summary>
    internal static void Step(string name) => StartupTrace?.Invoke(name);

    /// <summary>Registers the four states in their fixed order.</summary>
    public void InitGameState()
    {
        StateMachine.AddState<InitState>();
        StateMachine.AddState<MenuState>();
        StateMachine.AddState<GameState>();
        StateMachine.AddState<GlobalState>();
    }

    public void UnInitGmaeState()
    {
        StateMachine.RemoveState<InitState>();
        StateMachine.RemoveState<MenuState>();
        StateMachine.RemoveState<GameState>();
        StateMachine.RemoveState<GlobalState>();
    }

    public void ChangeState(string newStateName) => StateMachine.ChangeState(newStateName);

    /// <summary>Remembers one action to run when the player comes back from the host's share page.</summary>
    public static void SetShareCallBack(Action callback) => ShareCallBack = callback;

    /// <summary>The one-second clock of play time and the online gift.</summary>
    public void UpdateGameTime() => PlayerData.Instance.UpdateGameTime();

    private readonly SystemNotice.SaveWatch _saveWatch = new();

    protected override void OnUpdate()
    {
        // Once the game runs, the player hears of a save that cannot be written or was found damaged.
        if (mSDKInitialize) _saveWatch.Check(Engine.Storage.Preferences.Store);
        Scheduler.Instance.Update();
        StateMachine.Update();
        time += Clock.DeltaTime;
    }

    protected override void OnPause(bool isPause)
    {
        if (isPause) return;
        if (mSDKInitialize && !isFirstEnterGame)
        {
            var action = ShareCallBack;
            ShareCallBack = null;
            action?.Invoke();
        }
        else
        {
            isFirstEnterGame = false;
        }
    }

    public void QuitGame() { }
    public void Uninitialize() { }

    /// <summary>Deletes every stored preference.</summary>
    public void ClearData() => Engine.Storage.Preferences.DeleteAll();

    internal static void ResetStaticsForTests()
    {
        ShareCallBack = null;
        StartupTrace = null;
    }
}
