using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core.UI;

namespace Concentric.Desktop.Tests;

/// <summary>Every widget kind, fading in, and the letterbox at two window sizes, in the real window.</summary>
[Collection(WindowFixture.Collection)]
public class WidgetWindowTests(WindowFixture window) : WindowTest(window)
{
    private sealed class GalleryScreen : UICommonAnim_Fade
    {
        public override EUICanvas GetUICanvas() => EUICanvas.Top;
    }

    private static (int R, int G, int B) Pixel(byte[] rgba, int width, int x, int y)
    {
        var i = (y * width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    [Fact]
    public void Gallery_FadesIn_ShowsEveryWidget_AndLetterboxesAtTwoWindowSizes()
    {
        ScreenRegistry.TestScreens["UIGallery"] = () => new GalleryScreen();
        try
        {
            var ui = UIManager.Instance;
            ui.ShowGameUI("UIGallery", Array.Empty<object>());
            var root = Window.Scene.Find("/UIRoot/TopCanvas/UIGallery")!;
            root.Find("Panel/Input")!.GetComponent<InputField>()!.Text = "CONCENTRIC";
            RunFor(0.25f);
            var group = root.GetComponent<CanvasGroup>()!;
            Assert.InRange(group.Alpha, 0.05f, 0.95f); // mid-fade
            Save("UIGallery-fading");
            RunFor(0.5f);
            Assert.Equal(1f, group.Alpha, 3);
            Save("UIGallery");

            var (w, h, design) = Window.Host.Capture();
            // The light panel at the centre, the dark backdrop at the top-left corner.
            var centre = Pixel(design, w, 360, 640);
            Assert.True(centre.R > 180 && centre.G > 180 && centre.B > 180, $"panel colour {centre}");
            var corner = Pixel(design, w, 8, 8);
            Assert.True(corner.B > corner.R, $"backdrop colour {corner}");

            foreach (var (ww, wh) in new[] { (900, 700), (500, 1000) })
            {
                Window.Host.ResizeWindow(ww, wh);
                RunFor(0.05f);
                var (cw, ch, shot) = Window.Host.CaptureWindow();
                Assert.Equal((ww, wh), (cw, ch));
                if (ScreenshotFolder() is { } folder) Window.Host.SavePng(Path.Combine(folder, $"UIGallery-{ww}x{wh}.png"), cw, ch, shot);
                var (scale, offset) = Window.Host.Letterbox(ww, wh);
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
            // The window size and the screen are put back as the test ends; the registration goes now.
            UIManager.Instance.CloseGameUI("UIGallery", null);
            RunFor(0.5f);
            ScreenRegistry.TestScreens.Remove("UIGallery");
        }
    }
}
