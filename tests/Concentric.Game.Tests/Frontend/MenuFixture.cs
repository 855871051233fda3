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

    /// <summary>The local date and time of the menu's clock.</summary>
    public static readonly DateTime Now = new(2026, 6, 15, 10, 0, 0);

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
            host.Scene.Clock.Now = () => Now;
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

    public void Click(string path)
    {
        Host.Click(ScreenOf(path));
        Host.Step();
    }

    public const string Pages = "FadeObj/MiddleObj/GameModeBg/PageView/Viewport/Content";
    public const string PagerObject = "FadeObj/MiddleObj/GameModeBg/PageView";
}
