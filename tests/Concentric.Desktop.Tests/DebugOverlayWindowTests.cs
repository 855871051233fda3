/*
 * Puts the development overlays into the running window's scene and checks them by their own state
 * and by the pixels of a window capture. One test adds three overlay components to a temporary
 * object and drags the frame-rate window with real mouse input, waiting after each input until the
 * scene has seen it. The other sends errors through the logger and looks for red text from the
 * on-screen console. Both tests share the fixture's window, so each removes what it added in a
 * finally block.
 */
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui.Immediate;
using Concentric.Game.Core;
using Concentric.Game.Legacy;

namespace Concentric.Desktop.Tests;

/// <summary>The development overlays in the real window: drawn over the menu, the frame-rate window dragged by the real mouse.</summary>
[Collection(WindowFixture.Collection)]
public class DebugOverlayWindowTests(WindowFixture window) : WindowTest(window)
{
    /// <summary>Whether a part of the window's picture holds a pixel near the colour.</summary>
    private static bool Holds(byte[] rgba, int width, GuiRect area, Func<byte, byte, byte, bool> colour)
    {
        // The area is read in pixels from the top-left corner with no flip and no clamping, so it
        // must lie inside the picture. The right and bottom edges are exclusive.
        for (var y = (int)area.Y; y < (int)area.YMax; y++)
        for (var x = (int)area.X; x < (int)area.XMax; x++)
        {
            var i = (y * width + x) * 4;
            if (colour(rgba[i], rgba[i + 1], rgba[i + 2])) return true;
        }
        return false;
    }

    [SkippableFact]
    public void Overlays_DrawTheirFiguresOverTheGame_AndTheFrameRateWindowFollowsTheRealMouse()
    {
        // Skipping comes before anything is added to the scene, so a machine without real input
        // leaves nothing to clean up.
        Skip.IfNot(RealInput.Available, RealInput.SkipReason);
        var holder = new SceneObject("DebugOverlays", null, Window.Scene);
        var box = holder.AddComponent<FPS>();
        var heap = holder.AddComponent<AllocationStats>();
        heap._RectSB = new GuiRect(0, 320, 300, 100);
        var hud = holder.AddComponent<SampleHUDFPS>();
        try
        {
            RunFor(1.2f);
            var folder = ScreenshotFolder();
            var (w, _, before) = Window.Host.CaptureWindow();
            if (folder is not null) Window.Host.SavePng(Path.Combine(folder, "DebugOverlays-before.png"), w, before.Length / 4 / w, before);
            // The figures are there: the heap box's text, the frame-rate window's tint.
            Assert.StartsWith("当前内存占用 : ", heap.Text);
            Assert.Matches(@"^\d+\.\d$", hud.Figure);
            // Any of three tints passes: green, red or yellow. && binds tighter than ||, so each
            // group of channel limits stands alone.
            Assert.True(Holds(before, w, hud.startRect, (r, g, b) => g > 150 && r < 100 && b < 100 || r > 150 && g < 100 || r > 150 && g > 150 && b < 80),
                "the frame-rate window is tinted by its grade");

            var start = hud.startRect;
            // Each mouse step is sent, then frames run until the game has seen it.
            var origin = RealInput.WindowOrigin();
            // The grab point lies 30 right of and 25 below the window's corner. x and y are
            // relative to the game window, so the origin is added for the screen-wide move.
            var (x, y) = ((int)(start.X + 30), (int)(start.Y + 25));
            RealInput.MoveTo(origin.X + x, origin.Y + y);
            Window.RunUntilPointerAt(x, y, "the pointer over the frame-rate window");
            RealInput.Xdo("mousedown", "1");
            Window.RunUntil(() => Window.Scene.Input.PointerHeld, "the button held");
            RunFor(0.15f);
            // Ten steps of (12, 25) add up to (120, 250), and the ranges below allow 10 pixels
            // either way. Waiting for the pointer at each step keeps moves from piling up unseen.
            for (var i = 0; i < 10; i++)
            {
                RealInput.MoveBy(12, 25);
                (x, y) = (x + 12, y + 25);
                Window.RunUntilPointerAt(x, y, $"drag step {i}");
                RunFor(0.04f);
            }
            RealInput.Xdo("mouseup", "1");
            Window.RunUntil(() => !Window.Scene.Input.PointerHeld, "the button released");
            RunFor(0.3f);
            var moved = hud.startRect;
            Assert.InRange(moved.X - start.X, 110, 130);
            Assert.InRange(moved.Y - start.Y, 240, 260);

            var (w2, _, after) = Window.Host.CaptureWindow();
            if (folder is not null) Window.Host.SavePng(Path.Combine(folder, "DebugOverlays-dragged.png"), w2, after.Length / 4 / w2, after);
        }
        finally
        {
            // The scene outlives this test, so the overlays must go even after a failed assertion,
            // or they would be drawn over later captures.
            holder.Destroy();
            RunFor(0.05f);
        }
    }

    [Fact]
    public void TheConsole_ShowsTheLoggersErrorsInRed_AtTheTopLeftCorner()
    {
        MDebug.SetScreenDebug(true);
        try
        {
            MDebug.Error("控制台：这是一条错误");
            MDebug.Error("second error line");
            RunFor(0.1f);
            var console = MonoSingleton<ScreenDebug>.Instance;
            Assert.Equal("Main", console.SceneObject.Parent!.Name);
            // The exact count holds only if the console starts empty, which is why the finally
            // block destroys it and resets both the singleton and the logger.
            Assert.Equal(2, console.mLines.Count);
            var (w, h, shot) = Window.Host.CaptureWindow();
            var folder = ScreenshotFolder();
            if (folder is not null) Window.Host.SavePng(Path.Combine(folder, "DebugConsole.png"), w, h, shot);
            Assert.True(Holds(shot, w, new GuiRect(0, 0, 200, 40), (r, g, b) => r > 200 && g < 60 && b < 60), "red text at the top-left corner");
        }
        finally
        {
            MonoSingleton<ScreenDebug>.Instance.SceneObject.Destroy();
            MonoSingleton<ScreenDebug>.ResetForTests();
            MDebug.ResetForTests();
            RunFor(0.05f);
        }
    }
}
