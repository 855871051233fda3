/*
 * Boots the menu headless and drives its age badge, once by a pointer click and once by calling
 * the badge's handler directly. The notice is then looked up by AgeTipUI.NAME both in UIManager
 * and on the middle canvas, so the manager's view is checked against the scene. xUnit builds the
 * class anew for each test, which gives each one a freshly booted menu.
 */
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;
using Concentric.Game.Frontend;

namespace Concentric.Game.Tests.Frontend;

/// <summary>The age notice, opened from the menu's age badge.</summary>
public class AgeNoticeTests
{
    private readonly MenuFixture _menu = new();

    private static Concentric.Engine.Scenes.SceneObject Notice => UIManager.Instance.MiddleCanvas!.Find(AgeTipUI.NAME)!;

    [Fact]
    public void TheMenusAgeBadge_OpensTheNotice_WhoseButtonClosesIt()
    {
        Assert.NotNull(_menu.Find("FadeObj/AgeTip").GetComponent<AgeTip>());
        _menu.Click("FadeObj/AgeTip");
        Assert.True(UIManager.Instance.IsTheUIShowing(AgeTipUI.NAME));
        Assert.Equal(CommonFunction.GetConstString(140), Notice.Find("content/TitleBG/Title")!.GetComponent<Text>()!.Content);
        Assert.Equal(CommonFunction.GetConstString(141), Notice.Find("content/Body/Text")!.GetComponent<Text>()!.Content);
        Assert.Equal(1f, Notice.Find("content")!.Placement.LocalScale.X); // shown at once, no animation

        var close = Notice.Find("content/BtnClose")!.Placement.Position;
        // Placement counts y upwards and the pointer counts it downwards in a 1280-high window, so
        // y 300 is clicked at 980.
        _menu.Host.Click(new System.Numerics.Vector2(close.X, 1280 - close.Y));
        _menu.Host.Step();
        Assert.False(UIManager.Instance.IsTheUIShowing(AgeTipUI.NAME));
        // Still found by name after the close: the object is deactivated, not removed.
        Assert.False(Notice.ActiveSelf);
    }

    [Fact]
    public void TheBadgePressedAgainWhileOpen_LeavesOneNoticeOpen()
    {
        var badge = _menu.Find("FadeObj/AgeTip").GetComponent<AgeTip>()!;
        badge.OnClick_AgeTip();
        var notice = UIManager.Instance.GetOpenedUI(AgeTipUI.NAME);
        badge.OnClick_AgeTip();
        Assert.Same(notice, UIManager.Instance.GetOpenedUI(AgeTipUI.NAME));
        Assert.Single(UIManager.Instance.ShowingView, n => n == AgeTipUI.NAME);
        Assert.Single(UIManager.Instance.MiddleCanvas!.Children, c => c.Name == AgeTipUI.NAME);
        Assert.Equal(EUICanvas.Middle, notice!.GetUICanvas());
    }
}
