using System.Numerics;
using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Engine.Storage;
using Concentric.Game.Core;
using Concentric.Game.Core.Config;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Economy;
using Concentric.Game.Frontend;
using Concentric.Game.Tests.Data;

namespace Concentric.Game.Tests.Economy;

/// <summary>
/// The real game booted headless to its menu, the achievement manager on the real tables or on rows
/// the test gives, and a recording screen in place of the reward pop-up. Presses go through the
/// pointer at the widgets' places.
/// </summary>
internal sealed class AchievementScreenFixture
{
    public HeadlessHost Host { get; }
    public MemoryPreferenceStore Store { get; } = new();
    public RecordingScreen Award { get; } = new("GetAwardUI");

    public AchievementScreenFixture(AchievementData[]? rows = null, AchieveRewardData[]? milestones = null)
    {
        Host = GameTestScene.Boot(Store);
        DataFixture.StandIn(Host, Award);
        AchieveFixture.UseTables(rows, milestones);
        Host.Run(0.5f);
    }

    public AchievementUI Screen => (AchievementUI)UIManager.Instance.GetOpenedUI(AchievementUI.NAME)!;

    public SceneObject Root => UIManager.Instance.MiddleCanvas!.Find(AchievementUI.NAME)!;

    public SceneObject Find(string path) => Root.Find(path) ?? throw new InvalidOperationException("no " + path);

    /// <summary>Presses the middle of an object through the pointer and runs one frame.</summary>
    public void Click(SceneObject target)
    {
        var p = target.Placement.Position;
        Host.Click(new Vector2(p.X, 1280 - p.Y));
        Host.Step();
    }

    public void ClickMenu(string path) => Click(UIManager.Instance.BottomCanvas!.Find(MenuUINewUI.NAME)!.Find(path)!);

    /// <summary>Opens the screen with the menu's trophy button and lets it settle past its light-up.</summary>
    public void OpenFromMenu(float settle = 2.2f)
    {
        ClickMenu("AchievementBtn");
        Host.Run(settle);
    }

    /// <summary>The rows in use, top first.</summary>
    public List<AchievementItem> Rows => Find("Scroll View/Viewport/Content").Children
        .Where(c => c.ActiveSelf && c.GetComponent<UIDynamicItem>() is { Index: >= 0 })
        .OrderBy(c => c.GetComponent<UIDynamicItem>()!.Index)
        .Select(c => c.GetComponent<AchievementItem>()!).ToList();

    public AchievementItem RowOf(uint id) => Rows.Single(r => r.Info!.ID == id);

    public static T Part<T>(Component owner, string path) where T : class =>
        owner.SceneObject.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException("no " + path);

    public static bool Shows(Component owner, string path) => owner.SceneObject.Find(path)!.ActiveInHierarchy;

    /// <summary>The state the menu's trophy badge plays.</summary>
    public string TrophyState => UIManager.Instance.BottomCanvas!.Find(MenuUINewUI.NAME)!.Find("AchievementBtn/jiangbei")!.GetComponent<AwardTipAnimator>()!.State;

    /// <summary>What the menu's achievement button shows: its badge (null when hidden) and the completed share.</summary>
    public (string? Badge, string Progress) MenuBadge
    {
        get
        {
            var button = UIManager.Instance.BottomCanvas!.Find(MenuUINewUI.NAME)!.Find("AchievementBtn")!;
            var tip = button.Find("AchievementTip")!;
            return (tip.ActiveSelf ? tip.Find("Text_num")!.GetComponent<Concentric.Engine.Ui.Text>()!.Content : null,
                button.Find("AchievementProgress")!.GetComponent<Concentric.Engine.Ui.Text>()!.Content);
        }
    }
}
