/*
 * Completes achievements through the manager and watches the toast that announces them, sampling
 * it at chosen moments of the host's simulated time. The first completion opens the toast and
 * shows at once, later ones wait in `ShowIconList`, and each showing hands on to the next or
 * closes the toast after 2.8 seconds. The order of triggering and running matters, since tweens
 * move only while the host runs.
 */
using Concentric.Engine.Ui;
using Concentric.Game.Core.Config;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Economy;
using Concentric.Game.Tests.Data;
using static Concentric.Game.Tests.Data.AchieveFixture;

namespace Concentric.Game.Tests.Economy;

/// <summary>The completion toast on the real game: its queue, its 2.8 s showings and its closing.</summary>
public class AchieveTipTests : GameDataTest
{
    private readonly AchievementScreenFixture _fixture = new();

    /// <summary>
    /// Usable only while the toast is open; test `Showing` first where it may have closed.
    /// </summary>
    private AchieveTipUI Tip => (AchieveTipUI)UIManager.Instance.GetOpenedUI(AchieveTipUI.NAME)!;

    private static bool Showing => UIManager.Instance.IsTheUIShowing(AchieveTipUI.NAME);

    private Image Icon => UIManager.Instance.MiddleCanvas!.Find(AchieveTipUI.NAME + "/Icon")!.GetComponent<Image>()!;

    /// <summary>The achievement on show at each of the given seconds after now (one frame steps).</summary>
    private List<uint?> ShownAt(params float[] seconds)
    {
        // The times count from the call and must not decrease, because the host is run only by the
        // difference to the one before. A closed toast gives null.
        var shown = new List<uint?>();
        var elapsed = 0f;
        foreach (var at in seconds)
        {
            _fixture.Host.Run(at - elapsed);
            elapsed = at;
            shown.Add(Showing ? Tip.Current?.ID : null);
        }
        return shown;
    }

    [Fact]
    public void ThreeCompletionsOfOneMove_FollowOneAnother_2point8SecondsApart_ThenTheToastCloses()
    {
        // One score of 5000 completes three achievements in the same call. The highest id is shown
        // first and the others wait in falling order.
        Manager.TriggerEnter(EAchievementType.DiamondScore, 5000);

        Assert.Equal(AchieveTipUI.NAME, UIManager.Instance.GetOpenedUI(AchieveTipUI.NAME)!.UIName);
        Assert.Equal(2.8f, Tip.ShowingSeconds, 4);
        Assert.Equal(703u, Tip.Current!.ID);
        Assert.Equal([702u, 701], Tip.ShowIconList.Select(d => d.ID));
        // The samples lie 0.05 seconds on either side of each change at 2.8, 5.6 and 8.4 seconds.
        Assert.Equal([703u, 703, 702, 702, 701, 701, null], ShownAt(0.1f, 2.75f, 2.85f, 5.55f, 5.65f, 8.35f, 8.45f));
        Assert.False(Tip.showing);
    }

    [Fact]
    public void AShowing_SlidesIn_FillsItsRing_HoldsAndSlidesOut()
    {
        Manager.TriggerEnter(EAchievementType.RecoverCount);
        var icon = Icon.Placement;
        var ring = UIManager.Instance.MiddleCanvas!.Find(AchieveTipUI.NAME + "/Icon/Completed")!.GetComponent<Image>()!;
        Assert.Equal(AchieveTipUI.OutPosition, icon.AnchoredPosition);

        // The checks fall at 0.3 (arrived, ring empty), 0.5 (ring full), 2.5 (still at rest) and
        // 2.8 seconds (back outside).
        _fixture.Host.Run(0.3f);
        Assert.Equal(AchieveTipUI.RestX, icon.AnchoredPosition.X, 2);
        Assert.Equal(-72f, icon.AnchoredPosition.Y);
        Assert.Equal(0f, ring.FillAmount, 3);
        _fixture.Host.Run(0.2f);
        Assert.Equal(1f, ring.FillAmount, 3);
        _fixture.Host.Run(2.0f);
        Assert.Equal(AchieveTipUI.RestX, icon.AnchoredPosition.X, 2);
        _fixture.Host.Run(0.3f);
        Assert.Equal(AchieveTipUI.OutPosition.X, icon.AnchoredPosition.X, 2);
    }

    [Fact]
    public void ACompletionArrivingDuringAShowing_FollowsWhenThatOneHasSlidOut()
    {
        Manager.TriggerEnter(EAchievementType.RecoverCount);
        _fixture.Host.Run(1.0f);
        Manager.TriggerEnter(EAchievementType.TripleBreakCount);

        // One second of the first showing is gone, so the change comes 1.8 seconds from here.
        Assert.Equal([1001u, 1001, 301], ShownAt(0.1f, 1.75f, 1.85f));
    }

    [Fact]
    public void AfterTheToastClosed_TheNextCompletionOpensItAgainAndStartsAtOnce()
    {
        Manager.TriggerEnter(EAchievementType.RecoverCount);
        _fixture.Host.Run(2.9f);
        Assert.False(Showing);

        Manager.TriggerEnter(EAchievementType.QuadraBreakCount);

        Assert.True(Showing);
        Assert.Equal(401u, Tip.Current!.ID);
        Assert.Equal(AchieveTipUI.OutPosition, Icon.Placement.AnchoredPosition);
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(2, "CJLV_2")]
    public void TheLevelBadge_ShowsOnlyForALevel(int level, string? badge)
    {
        // The second row stays uncompleted, so the toast has just the one achievement to show.
        AchieveFixture.UseTables([Row(1, EAchievementType.RecoverCount, 1, level: level), Row(2, EAchievementType.Combo, 50)], null);

        Manager.TriggerEnter(EAchievementType.RecoverCount);

        var lv = UIManager.Instance.MiddleCanvas!.Find(AchieveTipUI.NAME + "/Icon/Lv")!.GetComponent<Image>()!;
        Assert.Equal(badge is not null, lv.Enabled);
        if (badge is not null) Assert.Equal(badge, lv.Sprite!.Name);
        Assert.Equal("ach_combo", Icon.Sprite!.Name);
    }

    [Fact]
    public void AShowingWhoseTweensWereKilled_DoesNotHoldUpTheNextCompletion()
    {
        Manager.TriggerEnter(EAchievementType.RecoverCount);
        _fixture.Host.Run(0.4f);
        // Something stops the icon's tweens (a screen reset, say) before the showing hands on.
        _fixture.Host.Scene.Tweens.KillAll();
        _fixture.Host.Run(3f);
        // With its tweens gone nothing ends the showing, so the flag is still set long after 2.8
        // seconds. The next completion must not wait for it.
        Assert.True(Tip.showing);

        Manager.TriggerEnter(EAchievementType.TripleBreakCount);

        Assert.Equal(301u, Tip.Current!.ID);
        // The new showing gets its full 2.8 seconds, counted from its own start.
        Assert.Equal([301u, null], ShownAt(2.75f, 2.85f));
    }
}
