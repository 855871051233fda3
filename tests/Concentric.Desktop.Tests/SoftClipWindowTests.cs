using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Core.UI;
using Concentric.Game.Frontend;

namespace Concentric.Desktop.Tests;

/// <summary>The menu's pager fades its sides; its layer is drawn only while a page reaches the fade.</summary>
[Collection(WindowFixture.Collection)]
public class SoftClipWindowTests(WindowFixture window) : WindowTest(window)
{
    private static int WorstDifference(byte[] a, byte[] b)
    {
        var worst = 0;
        for (var i = 0; i < a.Length; i++) worst = Math.Max(worst, Math.Abs(a[i] - b[i]));
        return worst;
    }

    [Fact]
    public void ThePagerAtRest_DrawsNoLayer_WhileASlidingPageDoes_AndEitherWayLooksAsWithTheLayerAlways()
    {
        if (!UIManager.Instance.IsTheUIShowing(MenuUINewUI.NAME)) Main.Instance.ChangeState(MenuState.StateName);
        RunFor(1.5f);
        var pager = ((MenuUINewUI)UIManager.Instance.GetOpenedUI(MenuUINewUI.NAME)!).PageView!;
        var scroll = pager.SceneObject.GetComponent<ScrollView>()!;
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
                var worst = WorstDifference(deferred, always);
                Assert.True(worst <= 2, $"at {position:F3} ({w}x{h}): pixels differ by up to {worst}");
            }
        }
        finally
        {
            renderer.DeferSoftClipLayers = true;
            scroll.HorizontalNormalizedPosition = rest;
        }
    }
}
