using System.Numerics;
using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Engine.Storage;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Economy;
using Concentric.Game.Tests.Data;

namespace Concentric.Game.Tests.Economy;

/// <summary>
/// The real game booted headless to its menu, on a fake local clock, for the reward pop-ups: with the
/// recording host (videos answered by the test) or with the simulated phone (videos played on its sheet).
/// Presses go through the pointer at the widgets' places.
/// </summary>
internal sealed class RewardFixture : IDisposable
{
    public static readonly DateTime Day0 = new(2026, 6, 15, 10, 0, 0);

    public DateTime Now = Day0;

    public HeadlessHost Host { get; }
    public TestPhone? Phone { get; }
    public List<object[]> Toasts { get; }
    public List<object[]> Flights { get; }

    /// <param name="signedIn">Today's sign-in is already claimed, so that the sign-in pop-up does not open by itself over the pop-up a test looks at.</param>
    public RewardFixture(bool phone = false, Action<Concentric.Host.HostSettings>? settings = null, IPreferenceStore? store = null, bool signedIn = true)
    {
        store ??= new MemoryPreferenceStore();
        if (signedIn) store.SetText(PlayerData.DailyRewardKey, StoredDate.ToText(Day0) + "_2");
        if (phone)
        {
            Host = GameTestScene.BootWithPhone(out var p, settings, store);
            Phone = p;
        }
        else
        {
            Host = GameTestScene.Boot(store, h => h.Scene.Clock.Now = () => Now);
        }
        Host.Scene.Clock.Now = () => Now;
        // The first start as the clock now reads it (start-up stored the machine's own date).
        Preferences.SetString(PlayerData.NextDayGiftTimeKey, StoredDate.ToText(Day0));
        Toasts = DataFixture.Listen(MessageID.UI_GAME_SHOW_HINT);
        Flights = DataFixture.Listen(MessageID.UI_FLYGOLD_GOLD);
        Host.Run(0.5f);
    }

    public static PlayerData Data => PlayerData.Instance;

    public static SceneObject Screen(string name) => UIManager.Instance.TopCanvas!.Find(name) ?? throw new InvalidOperationException("no " + name);

    public static bool Showing(string name) => UIManager.Instance.IsTheUIShowing(name);

    /// <summary>Opens a pop-up and lets its box pop in.</summary>
    public void Open(string name, params object[] args)
    {
        UIManager.Instance.ShowGameUI(name, args);
        Host.Run(0.4f);
    }

    /// <summary>A press and release on the object's centre, through the pointer, then one frame.</summary>
    public void Tap(SceneObject target)
    {
        var p = target.Placement.Position;
        Host.Click(new Vector2(p.X, 1280 - p.Y));
        Host.Step();
    }

    /// <summary>A press and release at a canvas point (design units, y up), then one frame.</summary>
    public void TapAt(Vector2 canvas)
    {
        Host.Click(new Vector2(canvas.X, 1280 - canvas.Y));
        Host.Step();
    }

    /// <summary>A press on the dim backdrop beside the box, near the bottom of the screen.</summary>
    public void TapBeside() => TapAt(new Vector2(360, 120));

    public void Tap(string screen, string path) => Tap(Screen(screen).Find(path) ?? throw new InvalidOperationException("no " + path));

    /// <summary>Moves the clock and game time on together, one frame at a time.</summary>
    public void Advance(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / Host.FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            Now = Now.AddSeconds(Host.FrameSeconds);
            Host.Step();
        }
    }

    /// <summary>The toasts shown, by their text.</summary>
    public List<string> ToastTexts => Toasts.Select(t => (string)t[0]).ToList();

    /// <summary>The names of the pack events sent, in order.</summary>
    public List<string> PackEvents =>
        Phone is not null
            ? Phone.Host.Analytics.Events.Where(e => e.Method == "CustomEventObject").Select(e => e.Args[0]).ToList()
            : GameTestScene.Host.Calls.Where(c => c.Method == "CustomEventObject").Select(c => (string)c.Args[0]!).ToList();

    /// <summary>The plain analytics events sent ("Reward_Sign_1", ...), in order.</summary>
    public List<string> Events =>
        Phone is not null
            ? Phone.Host.Analytics.Events.Where(e => e.Method == "CustomEvent").Select(e => e.Args[0]).ToList()
            : GameTestScene.Host.Calls.Where(c => c.Method == "CustomEvent").Select(c => (string)c.Args[0]!).ToList();

    /// <summary>Steps frames until the phone's sheet (a video) is gone, within a generous bound.</summary>
    public void UntilNoSheet()
    {
        for (var i = 0; i < 3000 && Phone!.Host.Sheet is not null; i++) Host.Step();
        Assert.Null(Phone!.Host.Sheet);
        Host.Step(3);
    }

    public void Dispose() => Phone?.Dispose();
}
