using System.Numerics;
using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Engine.Storage;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;
using Concentric.Game.Economy;
using Concentric.Game.Frontend;
using Concentric.Game.Tests.Data;

namespace Concentric.Game.Tests.Economy;

/// <summary>
/// The real game booted headless to its menu over a recording host (a phone with ads loaded and every
/// switch on, unless the test changes them before the store is first shown), with the toasts recorded.
/// Everything is pressed through the pointer, at the centre of the object pressed.
/// </summary>
internal sealed class StoreFixture
{
    public HeadlessHost Host { get; }
    public MemoryPreferenceStore Store { get; }
    public RecordingScreen Toasts { get; } = new("HintUI", MessageID.UI_GAME_SHOW_HINT);

    public StoreFixture(MemoryPreferenceStore? store = null, Action<RecordingHost>? phone = null)
    {
        Store = store ?? new MemoryPreferenceStore();
        Host = GameTestScene.Boot(Store, _ =>
        {
            phone?.Invoke(GameTestScene.Host);
            ScreenRegistry.TestScreens[Toasts.Name] = () => Toasts;
        });
        var layouts = UIManager.Instance.LayoutSource;
        UIManager.Instance.LayoutSource = path => path.EndsWith("/HintUI") ? new SceneObject("HintUI", null, Host.Scene) : layouts(path);
        Host.Run(0.5f);
    }

    public RecordingHost Phone => GameTestScene.Host;

    public StoreUI? Screen => UIManager.Instance.GetOpenedUI(StoreUI.NAME) as StoreUI;

    public bool Showing(string name) => UIManager.Instance.IsTheUIShowing(name);

    /// <summary>The toasts' texts, in order.</summary>
    public List<string> ToastTexts => Toasts.Messages.Select(m => (string)m.Content[0]).ToList();

    public SceneObject StoreRoot => UIManager.Instance.MiddleCanvas!.Find(StoreUI.NAME)!;

    public SceneObject Find(string screen, string path)
    {
        var canvas = screen == BagUI.NAME ? UIManager.Instance.TopCanvas : screen == MenuUINewUI.NAME ? UIManager.Instance.BottomCanvas : UIManager.Instance.MiddleCanvas;
        return canvas!.Find(screen)?.Find(path) ?? throw new InvalidOperationException($"no {screen}/{path}");
    }

    /// <summary>Presses the centre of an object, as the player's pointer would, then lets the screens settle.</summary>
    public void Press(SceneObject target, float settle = 0.5f)
    {
        Host.Click(CentreOf(target));
        Host.Run(settle);
    }

    public void Press(string screen, string path, float settle = 0.5f) => Press(Find(screen, path), settle);

    /// <summary>The window point (design units, y down) of an object's centre.</summary>
    public static Vector2 CentreOf(SceneObject target)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        target.Placement.GetWorldCorners(corners);
        var c = (corners[0] + corners[2]) / 2;
        return new Vector2(c.X, Scene.DesignSize.Y - c.Y);
    }

    /// <summary>Opens the store from the menu: the coin counter's "+" (coin tab) or the store button (item tab).</summary>
    public StoreUI OpenFromMenu(bool coinTab)
    {
        // Settled past the half second at which the native ad shows and the lists give it room.
        Press(MenuUINewUI.NAME, coinTab ? "FadeObj/ResBar/OpenStoreBtn" : "FadeObj/ControlObj/StoreBtn", 1f);
        return Screen ?? throw new InvalidOperationException("the store did not open");
    }

    public SceneObject GoldRowButton(int row) => Screen!.GoldRows[row].Btn_btn_buy!.SceneObject;
    public SceneObject ItemRowButton(int row) => Screen!.ItemRows[row].Btn_btn_buy!.SceneObject;

    /// <summary>The item row of an item pack.</summary>
    public StoreItemItem ItemRowOf(uint packId) => Screen!.ItemRows.Single(r => r.itemdata!.ID == packId);

    /// <summary>Scrolls a list so that a row's button lies inside its view.</summary>
    public void ScrollTo(SceneObject row)
    {
        var view = row.Parent!.Parent!;          // Content → Viewport
        var content = row.Parent!.Placement;
        Span<Vector2> v = stackalloc Vector2[4];
        Span<Vector2> r = stackalloc Vector2[4];
        for (var i = 0; i < 40; i++)
        {
            view.Placement.GetWorldCorners(v);
            row.Placement.GetWorldCorners(r);
            if (r[0].Y >= v[0].Y && r[1].Y <= v[1].Y) return;
            var step = r[0].Y < v[0].Y ? 60 : -60;
            content.AnchoredPosition += new Vector2(0, step);
            Host.Step();
        }
    }
}
