using System.Numerics;
using Concentric.Engine.Platform;
using Concentric.Engine.Storage;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Frontend;

namespace Concentric.Game.Tests.Frontend;

/// <summary>The real game booted headless to its menu, with a stored mode.</summary>
internal sealed class MenuFixture
{
    public HeadlessHost Host { get; }

    /// <summary>The local date and time of the menu's clock at start.</summary>
    public static readonly DateTime Now = new(2026, 6, 15, 10, 0, 0);

    /// <summary>The local date and time the game reads now; <see cref="Advance"/> moves it with the frames.</summary>
    public DateTime Time = Now;

    /// <summary>
    /// The menu, with today's sign-in already claimed so that the sign-in pop-up does not open by itself
    /// over what a test looks at (a fill may take the claim back).
    /// </summary>
    public MenuFixture(GameMode? storedMode = null, Action<MemoryPreferenceStore>? fill = null, Action? beforeStart = null)
    {
        var store = new MemoryPreferenceStore();
        if (storedMode is { } mode) store.SetInt("GameMode", (int)mode);
        store.SetText(PlayerData.DailyRewardKey, StoredDate.ToText(Now) + "_2");
        fill?.Invoke(store);
        Host = GameTestScene.Boot(store, host =>
        {
            host.Scene.Clock.Now = () => Time;
            beforeStart?.Invoke();
        });
        Host.Run(0.5f);
    }

    public MenuUINewUI Menu => (MenuUINewUI)UIManager.Instance.GetOpenedUI(MenuUINewUI.NAME)!;

    public UIExtensions_PageView Pager => Menu.PageView!;

    /// <summary>The menu layout's copy in the scene.</summary>
    public Concentric.Engine.Scenes.SceneObject Root => UIManager.Instance.BottomCanvas!.Find(MenuUINewUI.NAME)!;

    public Concentric.Engine.Scenes.SceneObject Find(string path) => Root.Find(path) ?? throw new InvalidOperationException("no " + path);

    /// <summary>Window position (y down) of an object's centre.</summary>
    public Vector2 ScreenOf(string path)
    {
        var p = Find(path).Placement.Position;
        return new Vector2(p.X, 1280 - p.Y);
    }

    /// <summary>Moves the clock and game time on together, one frame at a time.</summary>
    public void Advance(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / Host.FrameSeconds - 1e-4f);
        for (var i = 0; i < frames; i++)
        {
            Time = Time.AddSeconds(Host.FrameSeconds);
            Host.Step();
        }
    }

    /// <summary>A click on an object of a pop-up on the Top canvas ("SignUI/boxbg/OK"), then one frame.</summary>
    public void ClickTop(string path)
    {
        var p = UIManager.Instance.TopCanvas!.Find(path)?.Placement.Position ?? throw new InvalidOperationException("no " + path);
        Host.Click(new Vector2(p.X, 1280 - p.Y));
        Host.Step();
    }

    public void Click(string path)
    {
        Host.Click(ScreenOf(path));
        Host.Step();
    }

    public const string Pages = "FadeObj/MiddleObj/GameModeBg/PageView/Viewport/Content";
    public const string PagerObject = "FadeObj/MiddleObj/GameModeBg/PageView";
}
