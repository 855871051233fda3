using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core.UI;

namespace Concentric.Desktop.Tests;

/// <summary>Every widget kind, fading in, and the letterbox at two window sizes, in the real window.</summary>
[Collection("window")]
public class WidgetWindowTests
{
    private sealed class GalleryScreen : UICommonAnim_Fade
    {
        public override EUICanvas GetUICanvas() => EUICanvas.Top;
    }

    private readonly WindowFixture _window;

    public WidgetWindowTests(WindowFixture window)
    {
        _window = window;
        Scene.Current = window.Scene;
    }

    private void RunFor(float seconds) => _window.RunFor(seconds);

    private static string? Folder()
    {
        var folder = Environment.GetEnvironmentVariable("CONCENTRIC_SCREENSHOTS");
        if (string.IsNullOrEmpty(folder)) return null;
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static (int R, int G, int B) Pixel(byte[] rgba, int width, int x, int y)
    {
        var i = (y * width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    [Fact]
    public void Gallery_FadesIn_ShowsEveryWidget_AndLetterboxesAtTwoWindowSizes()
    {
        _window.Scene.Find("/UIRoot/TopCanvas/Marker")?.SetActive(false);
        ScreenRegistry.TestScreens["UIGallery"] = () => new GalleryScreen();
        try
        {
            var ui = UIManager.Instance;
            ui.ShowGameUI("UIGallery", Array.Empty<object>());
            var root = _window.Scene.Find("/UIRoot/TopCanvas/UIGallery")!;
            root.Find("Panel/Input")!.GetComponent<InputField>()!.Text = "CONCENTRIC";
            RunFor(0.25f);
            var group = root.GetComponent<CanvasGroup>()!;
            Assert.InRange(group.Alpha, 0.05f, 0.95f); // mid-fade
            var folder = Folder();
            if (folder is not null) _window.Host.SaveCapture(Path.Combine(folder, "UIGallery-fading.png"));
            RunFor(0.5f);
            Assert.Equal(1f, group.Alpha, 3);
            if (folder is not null) _window.Host.SaveCapture(Path.Combine(folder, "UIGallery.png"));

            var (w, h, design) = _window.Host.Capture();
            // The light panel at the centre, the dark backdrop at the top-left corner.
            var centre = Pixel(design, w, 360, 640);
            Assert.True(centre.R > 180 && centre.G > 180 && centre.B > 180, $"panel colour {centre}");
            var corner = Pixel(design, w, 8, 8);
            Assert.True(corner.B > corner.R, $"backdrop colour {corner}");

            foreach (var (ww, wh) in new[] { (900, 700), (500, 1000) })
            {
                _window.Host.ResizeWindow(ww, wh);
                RunFor(0.05f);
                var (cw, ch, shot) = _window.Host.CaptureWindow();
                Assert.Equal((ww, wh), (cw, ch));
                if (folder is not null) _window.Host.SavePng(Path.Combine(folder, $"UIGallery-{ww}x{wh}.png"), cw, ch, shot);
                var (scale, offset) = _window.Host.Letterbox(ww, wh);
                // The background runs on into the bars; the design area starts right after them.
                if (offset.X >= 2) Assert.NotEqual((0, 0, 0), Pixel(shot, cw, (int)offset.X / 2, ch / 2));
                if (offset.Y >= 2) Assert.NotEqual((0, 0, 0), Pixel(shot, cw, cw / 2, (int)offset.Y / 2));
                var inside = Pixel(shot, cw, (int)(offset.X + 4), (int)(offset.Y + 4));
                Assert.NotEqual((0, 0, 0), inside);
                Assert.True(scale > 0);
            }
        }
        finally
        {
            // Leave the window as the other tests expect it, also when an assertion failed.
            _window.Host.ResizeWindow(450, 800);
            UIManager.Instance.CloseGameUI("UIGallery", null);
            RunFor(0.5f);
            ScreenRegistry.TestScreens.Remove("UIGallery");
        }
    }
}
