using System.Numerics;
using Concentric.Engine.Scenes;
using Concentric.Game.Core.States;

namespace Concentric.Desktop.Tests;

[Collection(WindowFixture.Collection)]
public class WindowTests(WindowFixture window) : WindowTest(window)
{
    [Fact]
    public void TheFirstFrame_IsFollowedByExactlyOneResume_AsOnAPhone()
    {
        // The entry component takes the first resume as the start; a later one (after a share) runs the share's action.
        Assert.Equal(1, Window.ResumesAfterFirstFrame);
    }

    [Fact]
    public void GameStarts_InTheMenuState_AndRendersFrames()
    {
        Assert.True(Window.Host.FramesDrawn >= 5);
        // As start-up left it, whatever the tests that ran before this one did.
        Assert.Equal((typeof(MenuState), typeof(InitState), typeof(GlobalState)), Window.StartStates);
    }

    [SkippableFact]
    public void AWindowNobodyCanSee_IsNotDrawn_AndIsDrawnAgainOnceShown()
    {
        Skip.IfNot(RealInput.Available, "the window is unmapped with xdotool under an X display");
        var id = RealInput.WindowOf();
        Skip.If(id is null, "no window of this process found");
        var drawn = Window.Host.FramesDrawn;
        try
        {
            RealInput.Xdo("windowunmap", "--sync", id!);
            Window.PumpEvents();
            for (var i = 0; i < 3; i++) Window.Host.RunOneFrame();
            Assert.Equal(drawn, Window.Host.FramesDrawn);
        }
        finally
        {
            RealInput.Xdo("windowmap", "--sync", id!);
            Window.PumpEvents();
        }
        Window.Host.RunOneFrame();
        Assert.Equal(drawn + 1, Window.Host.FramesDrawn);
    }

    [Fact]
    public void TheBackgroundDrawnFromItsScaledCopy_LooksAsDrawnStraight()
    {
        // Every screen of the game (the menu, the play screens) has a full-window background.
        var renderer = Window.Host.Renderer!;
        try
        {
            // The window's size and a capture's: each has its own copy.
            foreach (var capture in new Func<(int, int, byte[])>[] { Window.Host.CaptureWindow, () => Window.Host.Capture() })
            {
                renderer.UseBackdropCopies = true;
                var (w, h, copied) = capture();
                renderer.UseBackdropCopies = false;
                var (_, _, straight) = capture();
                var worst = 0;
                for (var i = 0; i < copied.Length; i++) worst = Math.Max(worst, Math.Abs(copied[i] - straight[i]));
                Assert.True(worst <= 1, $"{w}x{h}: pixels differ by up to {worst}");
            }
        }
        finally
        {
            renderer.UseBackdropCopies = true;
        }
    }

    [Fact]
    public void Capture_ShowsWhatWasDrawn()
    {
        var marker = Window.Scene.Find("/UIRoot/TopCanvas/Marker")!;
        marker.SetActive(true);
        marker.SetAsLastSibling(); // drawn over whatever earlier tests left on the top canvas
        Window.RunFrames(1);
        var (w, h, rgba) = Window.Host.Capture();
        Assert.Equal((720, 1280), (w, h));
        (byte R, byte G, byte B) At(int x, int yFromBottom)
        {
            var y = h - 1 - yFromBottom;
            var i = (y * w + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }
        // Inside the marker: red; just outside it: not red.
        Assert.Equal((255, 0, 0), At(180, 260));
        Assert.Equal((255, 0, 0), At(101, 201));
        Assert.Equal((255, 0, 0), At(258, 318));
        Assert.NotEqual((255, 0, 0), At(98, 260));
        Assert.NotEqual((255, 0, 0), At(180, 322));
    }

    [Theory]
    [InlineData(450, 800, 0.625f, 0f, 0f)]     // exactly portrait 9:16
    [InlineData(1000, 800, 0.625f, 275f, 0f)]  // wide: bars left and right
    [InlineData(450, 1000, 0.625f, 0f, 100f)]  // tall: bars above and below
    public void Letterbox_KeepsTheDesignAspect(int width, int height, float scale, float ox, float oy)
    {
        var (s, offset) = Window.Host.Letterbox(width, height);
        Assert.Equal(scale, s, 3);
        Assert.Equal(new Vector2(ox, oy), offset);
    }

    [Fact]
    public void Window_IsPortraitAndResizable()
    {
        var bounds = Window.Host.Window.ClientBounds;
        Assert.True(bounds.Height > bounds.Width);
        Assert.True(Window.Host.Window.AllowUserResizing);
    }
}
