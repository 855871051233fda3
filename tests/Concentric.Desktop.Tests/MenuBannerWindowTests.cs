/*
 * Checks that a banner strip shown over the menu covers no active button, and that a low button
 * still takes a press just above its own edge. The constructor turns the shared phone host's ad
 * setting on and Dispose puts the saved value back, so the two surround each size's run. Within a
 * run the window is resized, the banner shown, the buttons measured in design units (y up) and a
 * mouse press sent in window pixels (y down).
 */
using System.Numerics;
using Concentric.Engine.Scenes;
using Concentric.Game.Core.UI;
using Concentric.Game.Economy;
using Concentric.Game.Frontend;
using Concentric.Game.Services;

namespace Concentric.Desktop.Tests;

/// <summary>The menu with the phone's banner strip over its lower edge, in the real window at two sizes.</summary>
[Collection(WindowFixture.Collection)]
public sealed class MenuBannerWindowTests : WindowTest
{
    /// <summary>The banner's height in design units.</summary>
    private const float BannerHeight = 88;

    private readonly bool _savedIncludeAd;

    public MenuBannerWindowTests(WindowFixture window) : base(window)
    {
        _savedIncludeAd = Window.Phone.Host.Settings.IncludeAD;
        Window.Phone.Host.Settings.IncludeAD = true;
    }

    public override void Dispose()
    {
        // Undone here and not in the test body, so a failed assertion still leaves the shared
        // window without a banner.
        GameADManager.Instance.HideBannerAd();
        Window.Phone.Host.Settings.IncludeAD = _savedIncludeAd;
        RunFor(0.1f);
        base.Dispose();
    }

    public static TheoryData<int, int> Sizes() => new() { { 450, 800 }, { 600, 900 } };

    /// <summary>
    /// Takes the least y of the four world corners, so the result does not depend on their order.
    /// </summary>
    private static float Bottom(SceneObject o)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        o.Placement.GetWorldCorners(corners);
        return MathF.Min(MathF.Min(corners[0].Y, corners[1].Y), MathF.Min(corners[2].Y, corners[3].Y));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void NoButtonOfTheMenu_LiesUnderTheBanner_AndTheLowestTakeAPressJustAboveIt(int width, int height)
    {
        Window.Host.ResizeWindow(width, height);
        try
        {
            RunFor(0.8f);
            Window.Shot($"menu-no-banner-{width}");
            var ads = GameADManager.Instance;
            ads.HideBannerAd();
            ads.ShowBannerAd("main", true);
            ads.ShowBannerAd("main", true);
            RunFor(0.2f);
            Assert.NotNull(Window.Phone.Host.Banner);
            Window.Shot($"menu-banner-{width}");

            var menu = UIManager.Instance.BottomCanvas!.Find(MenuUINewUI.NAME)!;
            var buttons = menu.GetComponentsInChildren<UIButton>().Where(b => b.SceneObject.ActiveInHierarchy).ToList();
            // Proves the search found real menu buttons; with an empty list the check below would
            // pass without testing anything.
            Assert.Contains(buttons, b => b.SceneObject.Name == "DailyRewardBtn");
            // A button whose lower edge is exactly at 88 passes, one at 87 is listed.
            var covered = buttons.Where(b => Bottom(b.SceneObject) < BannerHeight).Select(b => $"{b.SceneObject.Name} {Bottom(b.SceneObject):0}").ToList();
            Assert.True(covered.Count == 0, "under the banner: " + string.Join(", ", covered));

            // The rate button, pressed 4 units above its lower edge, opens the rate-us dialog.
            var rate = menu.Find("FadeObj/ControlObj/RateBtn")!;
            var (scale, offset) = Window.Host.Letterbox(width, height);
            // Flips y within the 1280-unit design height, then scales and adds the letterbox
            // offset; at 450×800 the scale is 0.625, so 4 units are 2.5 pixels.
            var at = new Vector2(rate.Placement.Position.X, 1280 - (Bottom(rate) + 4)) * scale + offset;
            Window.Host.OnMouseButton(true, (int)at.X, (int)at.Y);
            Window.Host.OnMouseButton(false, (int)at.X, (int)at.Y);
            RunFor(0.5f);
            Assert.True(UIManager.Instance.IsTheUIShowing(EvaluationUI.NAME));
        }
        finally
        {
            Window.Host.ResizeWindow(WindowFixture.Width, WindowFixture.Height);
            RunFor(0.05f);
        }
    }
}
