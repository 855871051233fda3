using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Core.UI;
using Concentric.Game.Frontend;

namespace Concentric.Desktop.Tests;

/// <summary>
/// The menu's pager fades its sides; its layer is drawn only while a page reaches the fade. Its pages
/// beside the window are left out of the drawing.
/// </summary>
[Collection(WindowFixture.Collection)]
public class SoftClipWindowTests(WindowFixture window) : WindowTest(window)
{
    /// <summary>The menu shown, its pages at rest: its pager and the pager's scroll.</summary>
    private (UIExtensions_PageView Pager, ScrollView Scroll) MenuPager()
    {
        if (!UIManager.Instance.IsTheUIShowing(MenuUINewUI.NAME)) Main.Instance.ChangeState(MenuState.StateName);
        RunFor(1.5f);
        var pager = ((MenuUINewUI)UIManager.Instance.GetOpenedUI(MenuUINewUI.NAME)!).PageView!;
        return (pager, pager.SceneObject.GetComponent<ScrollView>()!);
    }

    [Fact]
    public void ThePagerAtRest_DrawsNoLayer_WhileASlidingPageDoes_AndEitherWayLooksAsWithTheLayerAlways()
    {
        var (pager, scroll) = MenuPager();
        Assert.True(pager.IsIdle);
        var rest = scroll.HorizontalNormalizedPosition;
        var renderer = Window.Host.Renderer!;
        try
        {
            // At rest, then half way to the next page (as a slide shows it), each drawn both ways.
            var between = pager.PagePositions.Count > 1 ? (pager.PagePositions[0] + pager.PagePositions[1]) / 2 : rest;
            foreach (var (position, layerNeeded) in new[] { (rest, false), (between, true) })
            {
                scroll.HorizontalNormalizedPosition = position;
                var opened = renderer.SoftLayersOpened;
                var (w, h, deferred) = Window.Host.CaptureWindow();
                Assert.Equal(layerNeeded, renderer.SoftLayersOpened > opened);
                renderer.DeferSoftClipLayers = false;
                var (_, _, always) = Window.Host.CaptureWindow();
                renderer.DeferSoftClipLayers = true;
                // The layer holds what it is given in eight bits, so soft light laid over it rounds twice.
                var worst = Captures.Worst(deferred, always);
                Assert.True(worst <= 2, $"at {position:F3} ({w}x{h}): pixels differ by up to {worst}");
            }
        }
        finally
        {
            renderer.DeferSoftClipLayers = true;
            scroll.HorizontalNormalizedPosition = rest;
        }
    }

    [Fact]
    public void ThePagersHiddenPages_AreLeftOut_AndTheMenuLooksTheSame_AtRestAndSliding()
    {
        var (pager, scroll) = MenuPager();
        var rest = scroll.HorizontalNormalizedPosition;
        var renderer = Window.Host.Renderer!;
        try
        {
            Assert.True(pager.PagePositions.Count > 1);
            var between = (pager.PagePositions[0] + pager.PagePositions[1]) / 2;
            // At rest the other pages lie beside the window; half way two pages share it, cut by the pager's clip.
            foreach (var position in new[] { rest, between })
            {
                scroll.HorizontalNormalizedPosition = position;
                var culled = renderer.Culled;
                var (w, h, leftOut) = Window.Host.CaptureWindow();
                Assert.True(renderer.Culled > culled, $"at {position:F3} nothing was left out");
                renderer.CullOutsideClip = false;
                var (_, _, everything) = Window.Host.CaptureWindow();
                renderer.CullOutsideClip = true;
                var worst = Captures.Worst(leftOut, everything);
                Assert.True(worst == 0, $"at {position:F3} ({w}x{h}): pixels differ by up to {worst}");
            }
        }
        finally
        {
            renderer.CullOutsideClip = true;
            scroll.HorizontalNormalizedPosition = rest;
        }
    }
}
