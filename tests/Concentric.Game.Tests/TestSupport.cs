using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Engine.Storage;
using Concentric.Game.Core;
using Concentric.Game.Core.Sound;
using Concentric.Game.Core.Config;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Services;
using Concentric.TestSupport;

// The game keeps its managers in statics, as singletons: tests of it run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Concentric.Game.Tests;

/// <summary>A fresh headless game: statics reset, memory store, a seeded random source, optional bootstrap.</summary>
internal static class GameTestScene
{
    /// <summary>The recording host the bridge of the current test talks to (see <see cref="RecordingHost"/>).</summary>
    public static RecordingHost Host { get; private set; } = new();

    /// <summary>The seed of the shared random source when a test names none: every run deals the same game.</summary>
    public const int DefaultSeed = 1;

    public static HeadlessHost NewHost(IPreferenceStore? store = null, float frameSeconds = 1f / 60f, int seed = DefaultSeed)
    {
        ResetStatics(seed);
        Preferences.Store = store ?? new MemoryPreferenceStore();
        var host = new HeadlessHost(new Scene(), frameSeconds) { DrawFrames = false };
        Scene.Current = host.Scene;
        Application.Services = host;
        Host = new RecordingHost();
        DovaroSdkTools.Host = Host;
        return host;
    }

    /// <summary>A headless game booted to its first frame (start-up has run), its random source seeded with <paramref name="seed"/>.</summary>
    public static HeadlessHost Boot(IPreferenceStore? store = null, Action<HeadlessHost>? beforeStart = null, int seed = DefaultSeed)
    {
        var host = NewHost(store, seed: seed);
        GameBootstrap.Build(host.Scene);
        beforeStart?.Invoke(host);
        host.Step();
        // The entry component limits the log to errors; tests read every line.
        Concentric.Engine.Diagnostics.Log.Filter = Concentric.Engine.Diagnostics.LogLevel.Log;
        return host;
    }

    /// <summary>The three modes' first-run tutorials taken as done, so a play screen deals an ordinary game.</summary>
    public static void SkipTutorials()
    {
        var data = PlayerData.Instance;
        data.isClassicTutorialing = data.isDoubleTutorialing = data.isOneTutorialing = false;
    }

    /// <summary>
    /// A headless game booted with the simulated phone host above it (on temporary folders, settings
    /// as <paramref name="configure"/> sets them), bound to the bridge. Dispose the phone at the end.
    /// </summary>
    public static HeadlessHost BootWithPhone(out TestPhone phone, Action<Concentric.Host.HostSettings>? configure = null,
        IPreferenceStore? store = null, Action<HeadlessHost>? beforeStart = null)
    {
        var host = NewHost(store);
        StubPlayScreens();
        phone = new TestPhone(host.Scene, configure, PurchaserManager.IsCodeOnlyPack);
        DovaroSdkTools.Host = phone.Host;
        host.Overlay = phone.Host;
        GameBootstrap.Build(host.Scene);
        beforeStart?.Invoke(host);
        host.Step();
        Concentric.Engine.Diagnostics.Log.Filter = Concentric.Engine.Diagnostics.LogLevel.Log;
        return host;
    }

    /// <summary>Plain screens in place of the three play screens, for tests of the states alone.</summary>
    public static void StubPlayScreens()
    {
        foreach (var name in new[] { "GameClassicModeUINewUI", "GameDoubleModeUINewUI", "GameOneRingModeUINewUI" })
            ScreenRegistry.TestScreens[name] = () => new StubScreen();
    }

    private sealed class StubScreen : UIBase { }

    public static void ResetStatics(int seed = DefaultSeed)
    {
        Application.ResetForTests();
        Scheduler.ResetForTests();
        Singleton<MessageCenter>.ResetForTests();
        Singleton<UIManager>.ResetForTests();
        Singleton<ConfigManager>.ResetForTests();
        MonoSingleton<GameADManager>.ResetForTests();
        MonoSingleton<GameAnalyticsManager>.ResetForTests();
        GameADManager.ResetStaticsForTests();
        Singleton<PurchaserManager>.ResetForTests();
        PurchaserManager.ResetStaticsForTests();
        Concentric.Game.Economy.StoreItemItem.ResetStaticsForTests();
        DovaroSdkTools.ResetForTests();
        Singleton<AchieveManager>.ResetForTests();
        Singleton<HintManager>.ResetForTests();
        Singleton<RateUsManager>.ResetForTests();
        Singleton<Concentric.Game.Legacy.ShareManager>.ResetForTests();
        MonoSingleton<Concentric.Game.Legacy.ScreenShotTool>.ResetForTests();
        PlayerData.ResetStaticsForTests();
        RateUsManager.OpenAPPinMarket = () => { };
        CommonFunction.ColorModeSource = () => 0;
        SystemRandomSource.Shared = new SystemRandomSource(seed);
        MonoSingleton<Main>.ResetForTests();
        MonoSingleton<PlayerData>.ResetForTests();
        MonoSingleton<SoundManager>.ResetForTests();
        MonoSingleton<ResourceManager>.ResetForTests();
        MonoSingleton<PreloadedResManager>.ResetForTests();
        MonoSingleton<Concentric.Game.Legacy.ScreenDebug>.ResetForTests();
        Concentric.Game.Legacy.MDebug.ResetForTests();
        Main.ResetStaticsForTests();
        Concentric.Game.Frontend.GameOverUINewUI.ResetStaticsForTests();
        ScreenRegistry.TestScreens.Clear();
        Concentric.Engine.Diagnostics.Log.Filter = Concentric.Engine.Diagnostics.LogLevel.Log;
    }
}

/// <summary>Collects log lines of a level while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly Concentric.Engine.Diagnostics.LogListener _listener;
    public List<(Concentric.Engine.Diagnostics.LogLevel Level, string Message)> Lines { get; } = new();

    public LogCapture()
    {
        _listener = (level, _, message) => { lock (Lines) Lines.Add((level, message)); };
        Concentric.Engine.Diagnostics.Log.Filter = Concentric.Engine.Diagnostics.LogLevel.Log;
        Concentric.Engine.Diagnostics.Log.AddListener(_listener);
    }

    public IEnumerable<string> Messages => Lines.Select(l => l.Message);

    public void Dispose() => Concentric.Engine.Diagnostics.Log.RemoveListener(_listener);
}
