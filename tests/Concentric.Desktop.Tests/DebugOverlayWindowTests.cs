using Concentric.Engine.Scenes;
using Concentric.Engine.Ui.Immediate;
using Concentric.Game.Core;
using Concentric.Game.Legacy;

namespace Concentric.Desktop.Tests;

/// <summary>The development overlays in the real window: drawn over the menu, the frame-rate window dragged by the real mouse.</summary>
[Collection("window")]
public class DebugOverlayWindowTests
{
    private readonly WindowFixture _window;

    public DebugOverlayWindowTests(WindowFixture window)
    {
        _window = window;
        Scene.Current = window.Scene;
    }

    private static string? Folder()
    {
        var folder = Environment.GetEnvironmentVariable("CONCENTRIC_SCREENSHOTS");
        if (string.IsNullOrEmpty(folder)) return null;
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>Whether a part of the window's picture holds a pixel near the colour.</summary>
    private static bool Holds(byte[] rgba, int width, GuiRect area, Func<byte, byte, byte, bool> colour)
    {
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
        Skip.IfNot(RealInput.Available, RealInput.SkipReason);
        _window.Scene.Find("/UIRoot/TopCanvas/Marker")?.SetActive(false);
        var holder = new SceneObject("DebugOverlays", null, _window.Scene);
        var box = holder.AddComponent<FPS>();
        var heap = holder.AddComponent<AllocationStats>();
        heap._RectSB = new GuiRect(0, 320, 300, 100);
        var hud = holder.AddComponent<SampleHUDFPS>();
        try
        {
            _window.RunFor(1.2f);
            var folder = Folder();
            var (w, _, before) = _window.Host.CaptureWindow();
            if (folder is not null) _window.Host.SavePng(Path.Combine(folder, "DebugOverlays-before.png"), w, before.Length / 4 / w, before);
            // The figures are there: the heap box's text, the frame-rate window's tint.
            Assert.StartsWith("当前内存占用 : ", heap.Text);
            Assert.Matches(@"^\d+\.\d$", hud.Figure);
            Assert.True(Holds(before, w, hud.startRect, (r, g, b) => g > 150 && r < 100 && b < 100 || r > 150 && g < 100 || r > 150 && g > 150 && b < 80),
                "the frame-rate window is tinted by its grade");

            var start = hud.startRect;
            RealInput.WhileRunning(_window, () =>
            {
                var origin = RealInput.WindowOrigin();
                RealInput.MoveTo(origin.X + (int)(start.X + 30), origin.Y + (int)(start.Y + 25));
                Thread.Sleep(150);
                RealInput.Xdo("mousedown", "1");
                Thread.Sleep(150);
                for (var i = 0; i < 10; i++)
                {
                    RealInput.MoveBy(12, 25);
                    Thread.Sleep(40);
                }
                Thread.Sleep(150);
                RealInput.Xdo("mouseup", "1");
                Thread.Sleep(300);
            });
            var moved = hud.startRect;
            Assert.InRange(moved.X - start.X, 110, 130);
            Assert.InRange(moved.Y - start.Y, 240, 260);

            var (w2, _, after) = _window.Host.CaptureWindow();
            if (folder is not null) _window.Host.SavePng(Path.Combine(folder, "DebugOverlays-dragged.png"), w2, after.Length / 4 / w2, after);
        }
        finally
        {
            holder.Destroy();
            _window.RunFor(0.05f);
        }
    }

    [Fact]
    public void TheConsole_ShowsTheLoggersErrorsInRed_AtTheTopLeftCorner()
    {
        _window.Scene.Find("/UIRoot/TopCanvas/Marker")?.SetActive(false);
        MDebug.SetScreenDebug(true);
        try
        {
            MDebug.Error("控制台：这是一条错误");
            MDebug.Error("second error line");
            _window.RunFor(0.1f);
            var console = MonoSingleton<ScreenDebug>.Instance;
            Assert.Equal("Main", console.SceneObject.Parent!.Name);
            Assert.Equal(2, console.mLines.Count);
            var (w, h, shot) = _window.Host.CaptureWindow();
            var folder = Folder();
            if (folder is not null) _window.Host.SavePng(Path.Combine(folder, "DebugConsole.png"), w, h, shot);
            Assert.True(Holds(shot, w, new GuiRect(0, 0, 200, 40), (r, g, b) => r > 200 && g < 60 && b < 60), "red text at the top-left corner");
        }
        finally
        {
            MonoSingleton<ScreenDebug>.Instance.SceneObject.Destroy();
            MonoSingleton<ScreenDebug>.ResetForTests();
            MDebug.ResetForTests();
            _window.RunFor(0.05f);
        }
    }
}
