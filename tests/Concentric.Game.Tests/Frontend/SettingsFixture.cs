using System.Numerics;
using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Engine.Storage;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;
using Concentric.Game.Frontend;
using Concentric.Game.Tests.Data;
using Concentric.Host;
using Concentric.TestSupport;

namespace Concentric.Game.Tests.Frontend;

/// <summary>
/// The real game booted headless to its menu, with the recording host or the simulated phone
/// above it; every press goes through the pointer, at the centre of the widget.
/// </summary>
internal sealed class SettingsFixture : IDisposable
{
    /// <summary>The local time at the first frame; the clock then runs on with the host's real time.</summary>
    public static readonly DateTime Start = new(2026, 3, 14, 15, 0, 0);

    private SettingsFixture(HeadlessHost host, TestPhone? phone)
    {
        Host = host;
        Phone = phone;
        // The resume that follows the first frame on a phone and in the window.
        Host.SetFocusLost(false);
        Toasts = DataFixture.Listen(MessageID.UI_GAME_SHOW_HINT);
        Host.Run(0.5f);
    }

    /// <summary>The game with the recording host (<see cref="GameTestScene.Host"/>), over <paramref name="store"/>.</summary>
    public static SettingsFixture Recording(IPreferenceStore? store = null, Action<RecordingHost>? host = null, bool playScreens = false)
    {
        var game = GameTestScene.Boot(store, h =>
        {
            SetClock(h);
            if (!playScreens) GameTestScene.StubPlayScreens();
            host?.Invoke(GameTestScene.Host);
        });
        return new SettingsFixture(game, null);
    }

    /// <summary>The game with the simulated phone above it (<see cref="Phone"/>).</summary>
    public static SettingsFixture WithPhone(Action<HostSettings>? configure = null, IPreferenceStore? store = null)
    {
        var game = GameTestScene.BootWithPhone(out var phone, configure, store, SetClock);
        return new SettingsFixture(game, phone);
    }

    /// <summary>From before start-up on (the menu's first show reads the reward clocks), the local time runs from <see cref="Start"/> with the host's real time.</summary>
    private static void SetClock(HeadlessHost host) => host.Scene.Clock.Now = () => Start.AddSeconds(host.Scene.Clock.RealTime);

    public HeadlessHost Host { get; }
    public TestPhone? Phone { get; }

    /// <summary>Every toast text shown since the fixture was made.</summary>
    public List<object[]> Toasts { get; }

    public IEnumerable<string> ToastTexts => Toasts.Select(t => t is [string text, ..] ? text : "");

    public static SceneObject Screen(string name)
    {
        var ui = UIManager.Instance;
        return ui.TopCanvas!.Find(name) ?? ui.MiddleCanvas!.Find(name) ?? ui.BottomCanvas!.Find(name)
            ?? throw new InvalidOperationException($"no screen {name}");
    }

    public static T Ui<T>(string name) where T : UIBase => (T)UIManager.Instance.GetOpenedUI(name)!;

    public static bool Showing(string name) => UIManager.Instance.IsTheUIShowing(name);

    public static SceneObject Find(string screen, string path) =>
        Screen(screen).Find(path) ?? throw new InvalidOperationException($"no {path} in {screen}");

    /// <summary>A press and release through the pointer at the centre of a widget, then a frame.</summary>
    public void Click(string screen, string path)
    {
        var p = Find(screen, path).Placement.Position;
        Host.Click(new Vector2(p.X, Concentric.Engine.Scenes.Scene.DesignSize.Y - p.Y));
        Host.Step();
    }

    /// <summary>A click on a dialog's dim backdrop, low on the screen, beside its box; then the close animation.</summary>
    public void ClickBeside()
    {
        Host.Click(new Vector2(360, Concentric.Engine.Scenes.Scene.DesignSize.Y - 120));
        Host.Run(0.6f);
    }

    /// <summary>Clicks, then lets a screen's open or close animation run out.</summary>
    public void ClickAndSettle(string screen, string path)
    {
        Click(screen, path);
        Host.Run(0.6f);
    }

    /// <summary>The settings screen, opened from the menu's button.</summary>
    public void OpenSettings() => ClickAndSettle(MenuUINewUI.NAME, "FadeObj/ControlObj/Settings");

    /// <summary>
    /// Frames until the host's screen has closed, on the host's clock (the game's stands still while
    /// the host covers it), then a few more for the game's resume.
    /// </summary>
    public void UntilTheHostSheetCloses()
    {
        for (var i = 0; i < 3000 && Phone!.Host.Sheet is not null; i++) Host.Step();
        Assert.Null(Phone!.Host.Sheet);
        Host.Step(3);
    }

    /// <summary>The pack events the host received: event name and payload.</summary>
    public IEnumerable<(string Event, string Payload)> PackEvents() => Phone is null
        ? GameTestScene.Host.Calls.Where(c => c.Method == "CustomEventObject").Select(c => ((string)c.Args[0]!, (string)c.Args[1]!))
        : Phone.Host.Analytics.Events.Where(e => e.Method == "CustomEventObject").Select(e => (e.Args[0], e.Args[1]));

    public void Dispose()
    {
        Phone?.Dispose();
        GameTestScene.ResetStatics();
    }
}
