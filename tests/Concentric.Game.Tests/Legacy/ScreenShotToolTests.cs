/*
 * Steps a headless host frame by frame and checks ScreenShotTool's state, callbacks and pixels. A
 * request puts the tool in CreateTex, the next step reads the picture and leaves ShowTex, and the
 * step after that runs the callback. A screen capture then ends in None, a render target capture
 * in WriteToLocal. NewGame supplies the host with a red corner on its screen, and LatePainter
 * changes that screen late in a chosen frame, so the colour of a picture tells when it was read.
 */
using Concentric.Engine.Platform;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using Concentric.Game.Legacy;

namespace Concentric.Game.Tests.Legacy;

public class ScreenShotToolTests
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Green = new(0, 1, 0);

    /// <summary>Paints the headless screen in its late hook, as drawing late in a frame would.</summary>
    internal sealed class LatePainter : Component
    {
        public Color? Paint;
        protected override bool HasLateUpdate => true;
        protected override void OnLateUpdate()
        {
            // Null means nothing to paint, so the hook leaves the screen alone in frames where no
            // test asked for a colour.
            if (Paint is not { } color) return;
            var screen = ((HeadlessDisplay)Scene.Display!).Screen;
            screen.Fill(new TexelRect(0, 0, screen.Width, screen.Height), color);
            // Cleared so that one request paints one frame only.
            Paint = null;
        }
    }

    internal static (HeadlessHost Host, LatePainter Painter) NewGame()
    {
        var host = GameTestScene.NewHost();
        var main = new SceneObject("Main", null, host.Scene);
        var painter = main.AddComponent<LatePainter>();
        // A red corner at the top-left of the screen, as a window reads back (top row first).
        host.Display.Screen.Fill(new TexelRect(0, 0, 40, 30), Red);
        return (host, painter);
    }

    /// <summary>
    /// Pictures store their bottom row first, so the top row is Height - 1, while the screen's
    /// rectangles count y from the top.
    /// </summary>
    internal static Color TopLeft(RgbImage picture) => picture.GetPixel(0, picture.Height - 1);

    [Fact]
    public void TakeScreenShot_ReadsThePictureUpright()
    {
        var (host, _) = NewGame();
        RgbImage? got = null;
        ScreenShotTool.Instance.TakeScreenShot(p => got = p);
        host.Step(2);
        Assert.NotNull(got);
        Assert.Equal(Red, TopLeft(got!));
        // The corner is 40 wide and 30 high, so in the 1280-high picture it fills columns 0 to 39
        // and rows 1250 to 1279. This is its innermost pixel; the next assertion looks one column
        // past it.
        Assert.Equal(Red, got!.GetPixel(39, 1280 - 30));
        Assert.Equal(Color.Black, got.GetPixel(40, 1279));
        Assert.Equal(Color.Black, got.GetPixel(0, 0));
    }

    [Fact]
    public void TwoCaptures_InOneFrame_OrOverlapping_EachGetTheirOwnCallbackAndPicture()
    {
        var (host, painter) = NewGame();
        var tool = ScreenShotTool.Instance;
        var calls = new List<(string Who, RgbImage Picture)>();
        tool.TakeScreenShot(p => calls.Add(("first", p)));
        tool.TakeScreenShot(p => calls.Add(("second", p)));
        host.Step();
        // A third asked for after those two read, before their callbacks: it sees the repaint.
        tool.TakeScreenShot(p => calls.Add(("third", p)));
        painter.Paint = Green;
        // This step does two things: it delivers the first two pictures, and it reads the third
        // after the painter's late hook has turned the screen green.
        host.Step();
        Assert.Equal(new[] { "first", "second" }, calls.Select(c => c.Who));
        // One step is enough for the third callback; the others would expose a callback that ran
        // twice.
        host.Step(3);
        Assert.Equal(new[] { "first", "second", "third" }, calls.Select(c => c.Who));
        Assert.NotSame(calls[0].Picture, calls[1].Picture);
        Assert.Equal(Red, TopLeft(calls[0].Picture));
        Assert.Equal(Red, TopLeft(calls[1].Picture));
        Assert.Equal(Green, TopLeft(calls[2].Picture));
        // ScreenShotPic holds the latest picture, while the earlier ones live on through what
        // their callbacks received.
        Assert.Same(calls[2].Picture, tool.ScreenShotPic);
        Assert.Equal(EScreenShotState.None, tool.State);
    }

    [Fact]
    public void TakeRT_WithoutATarget_OnlySetsThePathOnFirstUse()
    {
        var (host, _) = NewGame();
        var tool = ScreenShotTool.Instance;
        Assert.Null(tool.TexPath);
        // The number of running routines is compared before and after, to show that a null target
        // starts no capture.
        var routines = host.Scene.Routines.Count;
        tool.TakeRT(null, _ => Assert.Fail("no capture was asked for"));
        Assert.Equal(AppPaths.DataFolder + "/screenShot.png", tool.TexPath);
        Assert.Equal(routines, host.Scene.Routines.Count);
        Assert.Equal(EScreenShotState.None, tool.State);
        Assert.Null(tool.LastCallbacks.Target);

        // Nor does it touch a screen capture under way.
        tool.TakeScreenShot(null);
        host.Step();
        tool.TakeRT(null, _ => { });
        // Still ShowTex, as the step before left it: the null call neither restarts nor cancels
        // the pending screen capture.
        Assert.Equal(EScreenShotState.ShowTex, tool.State);
        Assert.Null(tool.LastCallbacks.Target);
        host.Step(2);
        Assert.Equal(EScreenShotState.None, tool.State);
    }

    [Fact]
    public void TakeRT_ReadsTheTargetAtTheEndOfTheFrame_AndEndsInWriteToLocal()
    {
        var (host, _) = NewGame();
        var tool = ScreenShotTool.Instance;
        var target = new HeadlessSurface(64, 32);
        target.Fill(new TexelRect(48, 0, 16, 8), Green); // top-right
        RgbImage? got = null;
        tool.TakeRT(target, p => got = p);
        Assert.Equal(EScreenShotState.CreateTex, tool.State);
        host.Step();
        Assert.Equal(EScreenShotState.ShowTex, tool.State);
        // The picture has been read by now, but the callback is due one step later.
        Assert.Null(got);
        host.Step();
        Assert.Equal(EScreenShotState.WriteToLocal, tool.State);
        Assert.Same(tool.ScreenShotPic, got);
        Assert.Equal((64, 32), (got!.Width, got.Height));
        // The green patch covers columns 48 to 63 and the top 8 rows, so in the bottom-up picture
        // the top-right pixel is (63, 31). The black pixel at (0, 31) rules out a mirrored read.
        Assert.Equal(Green, got.GetPixel(63, 31));
        Assert.Equal(Color.Black, got.GetPixel(0, 31));
        // The screen was not read.
        Assert.Equal(1, host.Display.Reads);
    }
}
