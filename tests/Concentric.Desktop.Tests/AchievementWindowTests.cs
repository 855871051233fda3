/*
 * Drives the achievement toast, screen and reward claims in the shared game window with real
 * pointer input. The single test triggers achievements through the manager, checks the toast and
 * the menu badge, then claims one reward and one milestone. ClickUntil turns an object's design
 * position into desktop pixels through OnScreen, clicks there and runs frames until a condition
 * holds. The steps depend on each other: coins, allowance and claimable count are read before the
 * clicks that change them. The finally blocks close the screen and restore the window size,
 * because the window outlives the test.
 */
using System.Numerics;
using Concentric.Engine.Scenes;
using Concentric.Game.Core.Config;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Data.Achievement;
using Concentric.Game.Economy;
using Concentric.Game.Frontend;

namespace Concentric.Desktop.Tests;

/// <summary>
/// The achievements in the real window: the completion toast over the menu, then the screen opened,
/// a reward and a milestone taken with the real mouse. Set CONCENTRIC_SCREENSHOTS to a folder to keep
/// the pictures.
/// </summary>
[Collection(WindowFixture.Collection)]
public class AchievementWindowTests(WindowFixture window) : WindowTest(window)
{
    private const float Scale = 0.625f; // the 450×800 window shows the 720×1280 design area

    private static AchieveManager Manager => AchieveManager.Instance;

    /// <summary>
    /// The design area has its y axis pointing up and the desktop has it pointing down, so y is
    /// flipped before scaling. With the window at (100, 50), a position of (360, 1000) becomes (100
    /// + 225, 50 + 175) = (325, 225).
    /// </summary>
    private static (int X, int Y) OnScreen((int X, int Y) origin, SceneObject target)
    {
        var p = target.Placement.Position;
        return (origin.X + (int)MathF.Round(p.X * Scale), origin.Y + (int)MathF.Round((1280 - p.Y) * Scale));
    }

    /// <summary>Clicks an object with the real mouse and runs frames until <paramref name="done"/> holds.</summary>
    private void ClickUntil(SceneObject target, Func<bool> done, string what)
    {
        var origin = RealInput.WindowOrigin();
        var at = OnScreen(origin, target);
        RealInput.MoveTo(at.X, at.Y);
        // The move reaches the window as an event some frames later, so the click waits until the
        // game itself sees the pointer there, in window coordinates.
        Window.RunUntilPointerAt(at.X - origin.X, at.Y - origin.Y, "the pointer over " + target.Name);
        RealInput.Xdo("click", "1");
        Window.RunUntil(done, what);
    }

    private static SceneObject Menu => UIManager.Instance.BottomCanvas!.Find(MenuUINewUI.NAME)!;

    private static SceneObject Screen => UIManager.Instance.MiddleCanvas!.Find(AchievementUI.NAME)!;

    [SkippableFact]
    public void TheToast_ThenTheScreen_ClaimsWithTheRealMouse()
    {
        Skip.IfNot(RealInput.Available, RealInput.SkipReason);
        // The window is shared with other tests, which may have left it in another state.
        if (!UIManager.Instance.IsTheUIShowing(MenuUINewUI.NAME)) Concentric.Game.Core.Main.Instance.ChangeState(Concentric.Game.Core.States.MenuState.StateName);
        RunFor(0.6f);
        // Two combo achievements, a revive and five items: four completions, the first milestone (3) reached.
        Manager.TriggerEnter(EAchievementType.Combo, 5);
        Manager.TriggerEnter(EAchievementType.RecoverCount);
        for (var i = 0; i < 5; i++) Manager.TriggerEnter(EAchievementType.UseItemCount);
        RunFor(0.7f);
        Assert.True(UIManager.Instance.IsTheUIShowing(AchieveTipUI.NAME));
        Save("achievement-toast");
        var claimable = Manager.CanGetRewardCount;
        // Four completions and one milestone make five. The bound is a minimum because progress
        // made earlier in the same process may have left more to claim.
        Assert.True(claimable >= 5, $"claimable {claimable}");
        // 11.2 seconds, 2.8 for each of the four completions, after which no toast may be left.
        RunFor(4 * 2.8f);
        Assert.False(UIManager.Instance.IsTheUIShowing(AchieveTipUI.NAME));
        Assert.True(Menu.Find("AchievementBtn/AchievementTip")!.ActiveSelf);
        Save("achievement-menu-badge");

        try
        {
            ClickUntil(Menu.Find("AchievementBtn")!, () => UIManager.Instance.IsTheUIShowing(AchievementUI.NAME), "the achievements screen");
            RunFor(2.3f);
            Save("achievements-screen");
            var screen = (AchievementUI)UIManager.Instance.GetOpenedUI(AchievementUI.NAME)!;
            var first = screen.AchieveList[0];
            Assert.Equal(EAchievementState.Completed, first.IsCompleted);
            // The row is matched by the identity of its Info, so the button clicked belongs to the
            // achievement whose state and gold are checked below.
            var row = Screen.Find("Scroll View/Viewport/Content")!.Children
                .Select(c => c.GetComponent<AchievementItem>()).First(r => r is { Info: not null } && r.Info == first)!;
            var coins = PlayerData.Instance.GoldNum;

            // Waits for any change in the coins; the exact sum is checked only after the further
            // 1.6 seconds.
            ClickUntil(row.SceneObject.Find("GetReward")!, () => PlayerData.Instance.GoldNum != coins, "the coins paid");
            RunFor(1.6f);
            Assert.Equal(coins + first.Data.RewardGold, PlayerData.Instance.GoldNum);
            Assert.Equal(EAchievementState.GotReward, first.IsCompleted);
            Assert.True(row.SceneObject.Find("Completed")!.GetComponent<Concentric.Engine.Ui.Image>()!.Enabled);

            var marker = screen.RewardItemList[0];
            var allowance = PlayerData.Instance.CanUseItemCount;
            ClickUntil(marker.SceneObject.Find("Icon")!, () => PlayerData.Instance.CanUseItemCount != allowance, "the milestone claimed");
            RunFor(0.5f);
            Assert.True(marker.ShowsClaimed);
            // Two claims were made, the reward and the milestone, so a count of 5 is now 3.
            Assert.Equal(claimable - 2, Manager.CanGetRewardCount);
            // An award window left open would cover the achievements screen in the pictures that
            // follow.
            if (UIManager.Instance.IsTheUIShowing("GetAwardUI")) UIManager.Instance.CloseGameUI("GetAwardUI", null);
            RunFor(0.5f);
            Save("achievements-claimed");
            LargeWindowPicture();
        }
        finally
        {
            // Runs after a failed assertion too, so the next test in this window doesn't start
            // under an open screen.
            if (UIManager.Instance.IsTheUIShowing(AchievementUI.NAME))
                ((AchievementUI)UIManager.Instance.GetOpenedUI(AchievementUI.NAME)!).BtnEvnt_Close();
            RunFor(0.6f);
        }
        Assert.True(UIManager.Instance.IsTheUIShowing(MenuUINewUI.NAME));
        // The badge must have followed both claims, not kept the number from when the menu was
        // first shown.
        Assert.Equal((claimable - 2).ToString(), Menu.Find("AchievementBtn/AchievementTip/Text_num")!.GetComponent<Concentric.Engine.Ui.Text>()!.Content);
    }

    /// <summary>The screen in a wide window, letterboxed, kept beside the other pictures.</summary>
    private void LargeWindowPicture()
    {
        var folder = ScreenshotFolder();
        if (folder is null) return;
        try
        {
            Window.Host.ResizeWindow(1200, 700);
            RunFor(0.1f);
            var (w, h, rgba) = Window.Host.CaptureWindow();
            Window.Host.SavePng(Path.Combine(folder, $"achievements-screen-{w}x{h}.png"), w, h, rgba);
        }
        finally
        {
            // Later tests compute click positions and captures from the fixture's size, so it is
            // restored even when the capture throws.
            Window.Host.ResizeWindow(WindowFixture.Width, WindowFixture.Height);
            RunFor(0.1f);
        }
    }
}
