/*
 * Checks three small components, each built from a few YAML lines on a freshly booted headless
 * game. Make instantiates the layout and steps one frame, so the component has started before a
 * test looks at it; the tests then advance the host's clock and read the result.
 */
using Concentric.Engine.Layouts;
using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.Tweens;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Tests.Core.Widgets;

public class SmallWidgetTests
{
    private readonly HeadlessHost _host = GameTestScene.Boot();

    private SceneObject Make(string components)
    {
        var yaml = $"name: W\nsize: [100, 100]\ncomponents:\n{components}\n";
        var root = LayoutAsset.Parse("W.yaml", yaml, GameLayouts.NewContext()).Instantiate(_host.Scene, UIManager.Instance.TopCanvas);
        _host.Step();
        return root;
    }

    [Fact]
    public void AutoDestory_RemovesItsObjectAfterItsDelay()
    {
        var o = Make("  - AutoDestory: {delayTime: 0.5}");
        // 0.4 s is short of the 0.5 s delay, and the next 0.2 s passes it.
        _host.Run(0.4f);
        Assert.False(o.IsDestroyed);
        _host.Run(0.2f);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void VersionNumItem_ShowsTheApplicationsVersion()
    {
        var o = Make("  - Text\n  - VersionNumItem");
        Assert.Equal("Version: " + Application.Version, o.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void TweenBG_ScrollsItsTextureOncePerSecondAtSpeedOne_AndResetsWhenDisabled()
    {
        var o = Make("  - RawImage\n  - TweenBG: {speed: 0.5}");
        var image = o.GetComponent<RawImage>()!;
        // The offset follows the scene clock, not the time since creation: at 3.2 s and speed 0.5
        // it is 1.6 % 1 = 0.6.
        var expected = _host.Scene.Clock.Time * 0.5f % 1f;
        Assert.Equal(expected, image.UvRect.X, 3);
        _host.Run(1.0f);
        Assert.Equal(_host.Scene.Clock.Time * 0.5f % 1f, image.UvRect.X, 3);
        o.GetComponent<TweenBG>()!.Enabled = false;
        Assert.Equal(UvRect.Full, image.UvRect);
    }
}
