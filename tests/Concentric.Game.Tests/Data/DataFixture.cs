using Concentric.Engine.Diagnostics;
using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Engine.Storage;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Tests.Data;

/// <summary>A screen that records what it was shown with and the messages it received.</summary>
internal sealed class RecordingScreen(string name, params uint[] ids) : UIBase
{
    public string Name => name;

    public int Shows { get; private set; }
    public List<object[]> ShowArgs { get; } = new();
    public List<(uint Id, object[] Content)> Messages { get; } = new();

    /// <summary>Runs at every show, with the show's arguments (tests read player data there).</summary>
    public Action<object[]>? OnShown;

    public override EUICanvas GetUICanvas() => EUICanvas.Top;
    public override List<uint>? NotificationRegister() => ids.Length == 0 ? null : ids.ToList();
    public override void NotificationHandle(uint msgID, object[] content) => Messages.Add((msgID, content));

    public override void OnShow(object[] args)
    {
        Shows++;
        ShowArgs.Add(args);
        OnShown?.Invoke(args);
    }
}

/// <summary>Builds booted games with screens that exist only for the test.</summary>
internal static class DataFixture
{
    /// <summary>
    /// A booted game over <paramref name="store"/> (a memory store when none) in which the given screens
    /// exist, each with an empty layout. Every other screen is unknown to the screen manager.
    /// </summary>
    public static HeadlessHost Boot(IPreferenceStore? store = null, params RecordingScreen[] screens) =>
        BootAt(null, store, screens);

    /// <summary>As <see cref="Boot"/>, with the local clock reading <paramref name="now"/> from before start-up on.</summary>
    public static HeadlessHost BootAt(Func<DateTime>? now, IPreferenceStore? store = null, params RecordingScreen[] screens) =>
        GameTestScene.Boot(store, host =>
        {
            GameTestScene.StubPlayScreens();
            foreach (var screen in screens) ScreenRegistry.TestScreens[screen.Name] = () => screen;
            UIManager.Instance.LayoutSource = path => new SceneObject(path[(path.LastIndexOf('/') + 1)..], null, host.Scene);
            if (now is not null) host.Scene.Clock.Now = now;
        });

    /// <summary>
    /// Puts recording screens in place of real ones in a booted game, each with an empty layout; every
    /// other screen keeps its own class and layout.
    /// </summary>
    public static void StandIn(HeadlessHost host, params RecordingScreen[] screens)
    {
        foreach (var screen in screens) ScreenRegistry.TestScreens[screen.Name] = () => screen;
        var layouts = UIManager.Instance.LayoutSource;
        UIManager.Instance.LayoutSource = path =>
            screens.Any(s => path.EndsWith("/" + s.Name, StringComparison.Ordinal))
                ? new SceneObject(path[(path.LastIndexOf('/') + 1)..], null, host.Scene)
                : layouts(path);
    }

    /// <summary>Collects the messages of one id sent through the message center while it lives.</summary>
    public static List<object[]> Listen(uint id)
    {
        var received = new List<object[]>();
        MessageCenter.Instance.RegisterObserver(new Listener(id, received));
        return received;
    }

    public static IEnumerable<string> Errors(this LogCapture log) =>
        log.Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message);

    private sealed class Listener(uint id, List<object[]> received) : IObserver
    {
        public void OnRegister() { }
        public void OnRemove() { }
        public List<uint> NotificationRegister() => [id];
        public void NotificationHandle(uint msgID, object[] content) => received.Add(content);
    }
}

/// <summary>A random source that returns the integers it is given, in turn, and counts the draws.</summary>
internal sealed class ScriptedRandom(params int[] values) : IRandomSource
{
    private int _next;
    public int Draws => _next;
    public int Range(int minInclusive, int maxExclusive) => values[_next++ % values.Length];
    public float Range(float minInclusive, float maxInclusive) => minInclusive;
    public float Value => 0f;
}

/// <summary>
/// Base of the player-data tests: a booted game leaves its statics behind (the log filter that start-up
/// sets, the colour-mode source, the singletons), so each test puts them back for the tests after it.
/// </summary>
public abstract class GameDataTest : IDisposable
{
    public void Dispose() => GameTestScene.ResetStatics();
}
