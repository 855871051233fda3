using System.Numerics;
using Concentric.Desktop.Rendering;
using Concentric.Engine.Assets;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Core.UI;
using Concentric.Game.Frontend;

namespace Concentric.Desktop.Tests;

/// <summary>
/// Drawing that lies wholly outside its clip is left out (the menu's pager draws its pages beside the
/// window): the picture must be the same as with everything drawn, and a picture drawn only out there
/// reaches the device when it comes into view, not before.
/// </summary>
[Collection(WindowFixture.Collection)]
public class OutsideTheClipWindowTests(WindowFixture window) : WindowTest(window)
{
    private static int Worst(byte[] a, byte[] b)
    {
        Assert.Equal(a.Length, b.Length);
        var worst = 0;
        for (var i = 0; i < a.Length; i++) worst = Math.Max(worst, Math.Abs(a[i] - b[i]));
        return worst;
    }

    [Fact]
    public void ThePagersHiddenPages_AreLeftOut_AndTheMenuLooksTheSame_AtRestAndSliding()
    {
        if (!UIManager.Instance.IsTheUIShowing(MenuUINewUI.NAME)) Main.Instance.ChangeState(MenuState.StateName);
        RunFor(1.5f);
        var pager = ((MenuUINewUI)UIManager.Instance.GetOpenedUI(MenuUINewUI.NAME)!).PageView!;
        var scroll = pager.SceneObject.GetComponent<ScrollView>()!;
        var rest = scroll.HorizontalNormalizedPosition;
        var renderer = Window.Host.Renderer!;
        try
        {
            Assert.True(pager.PagePositions.Count > 1);
            var between = (pager.PagePositions[0] + pager.PagePositions[1]) / 2;
            // At rest the other pages lie beside the window; half way two pages share it, cut by the pager's clip.
            foreach (var position in new[] { rest, between, pager.PagePositions[^1] })
            {
                scroll.HorizontalNormalizedPosition = position;
                var culled = renderer.Culled;
                var (w, h, leftOut) = Window.Host.CaptureWindow();
                Assert.True(renderer.Culled > culled, $"at {position:F3} nothing was left out");
                renderer.CullOutsideClip = false;
                var (_, _, everything) = Window.Host.CaptureWindow();
                renderer.CullOutsideClip = true;
                var worst = Worst(leftOut, everything);
                Assert.True(worst == 0, $"at {position:F3} ({w}x{h}): pixels differ by up to {worst}");
            }
        }
        finally
        {
            renderer.CullOutsideClip = true;
            scroll.HorizontalNormalizedPosition = rest;
        }
    }

    [Fact]
    public void APictureDrawnOnlyOutsideItsClip_StaysOffTheDevice_UntilItComesIntoView_AndThenLooksAsDrawnAlways()
    {
        var factory = (DesktopGraphicsFactory)Window.Host.Graphics;
        const string picture = "Image/waikuang";
        // As start-up hands out the menu's showcase frames: kept off the device until something draws them.
        var texture = new MonoTexture(factory.Decode(AssetFiles.ReadBytes(picture, ".png")!));
        factory.MayReread(texture, picture);
        texture.Keep(texture.Waiting!);
        var holder = new SceneObject("OutsideTheClip", Window.Scene.Find("/UIRoot/TopCanvas"));
        holder.Placement.AnchorMin = holder.Placement.AnchorMax = new Vector2(0.5f, 0.5f);
        holder.Placement.SizeDelta = new Vector2(300, 300);
        // Turned a little, so its box is not its rectangle; wholly right of the design area.
        holder.Placement.LocalRotation = 20;
        holder.Placement.AnchoredPosition = new Vector2(700, 0);
        holder.AddComponent<Image>().Sprite = new Sprite("frame_test", texture, new TexelRect(0, 0, texture.Width, texture.Height));
        holder.SetAsLastSibling();
        var renderer = Window.Host.Renderer!;
        try
        {
            Window.RunFrames(2);
            Window.Host.CaptureWindow();
            Assert.False(texture.IsHeld, "a picture drawn only outside the window was sent to the device");

            // Its corner reaches into the window: it is drawn, and it is what drawing everything gives.
            holder.Placement.AnchoredPosition = new Vector2(440, 0);
            Window.RunFrames(1);
            var (w, h, leftOut) = Window.Host.CaptureWindow();
            Assert.True(texture.IsHeld);
            renderer.CullOutsideClip = false;
            var (_, _, everything) = Window.Host.CaptureWindow();
            renderer.CullOutsideClip = true;
            var worst = Worst(leftOut, everything);
            Assert.True(worst == 0, $"{w}x{h}: pixels differ by up to {worst}");
            holder.Destroy();
            Window.RunFrames(1);
            var (_, _, without) = Window.Host.CaptureWindow();
            Assert.True(Worst(leftOut, without) > 0, "the picture's corner did not show in the window");
        }
        finally
        {
            renderer.CullOutsideClip = true;
            if (!holder.IsDestroyed) holder.Destroy();
        }
    }
}
