using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Economy;
using Concentric.Game.Tests.Data;

namespace Concentric.Game.Tests.Economy;

/// <summary>
/// The real game booted headless to the menu state, with its coin bar and, once a flight was asked for,
/// its flight overlay; the toast and bag screens record what they receive.
/// </summary>
internal sealed class EconomyFixture
{
    public HeadlessHost Host { get; }
    public RecordingScreen Toasts { get; } = new("HintUI", MessageID.UI_GAME_SHOW_HINT);
    public RecordingScreen Bag { get; } = new("BagUI");

    public EconomyFixture(int seed = 7)
    {
        SystemRandomSource.Shared = new SystemRandomSource(seed);
        Host = GameTestScene.Boot(null, _ =>
        {
            ScreenRegistry.TestScreens[Toasts.Name] = () => Toasts;
            ScreenRegistry.TestScreens[Bag.Name] = () => Bag;
        });
        // The toast and inventory layouts come with their screens; empty ones stand in for them.
        DataFixture.StandIn(Host, Toasts, Bag);
    }

    public ResBarUI Bar => (ResBarUI)UIManager.Instance.GetOpenedUI(ResBarUI.NAME)!;
    public GoldFlyUI? Fly => UIManager.Instance.GetOpenedUI(GoldFlyUI.NAME) as GoldFlyUI;

    /// <summary>The text the coin bar shows.</summary>
    public string Shown => ResBarUI.GoldText!.Content;

    /// <summary>The icons of the flight overlay that are in the air now.</summary>
    public List<SceneObject> Flying() =>
        Fly?.UIRoot?.Children.Where(c => c.Name.StartsWith("GoldIcon", StringComparison.Ordinal) && c.ActiveSelf).ToList() ?? new();

    /// <summary>Coins fly from the bar's centre point to its coin icon, as the purchase callbacks send them.</summary>
    public void FlyCoins(int count) =>
        HintManager.Instance.ShowFlyGold(count, ResBarUI.CenterTrans!, ResBarUI.GoldIconTrans!, ResBarUI.GoldBarTrans, ResBarUI.GoldText);
}
