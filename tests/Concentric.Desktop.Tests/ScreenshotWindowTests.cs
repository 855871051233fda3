using System.Numerics;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Legacy;
using StbImageSharp;

namespace Concentric.Desktop.Tests;

/// <summary>The screenshot tool in the real window, and its picture through the JPEG encoder and another decoder.</summary>
[Collection(WindowFixture.Collection)]
public class ScreenshotWindowTests(WindowFixture window) : WindowTest(window)
{
    /// <summary>Turns its image from blue to red in the late hook of the next frame.</summary>
    private sealed class TurnRed : Component
    {
        public bool Armed;
        protected override bool HasLateUpdate => true;
        protected override void OnLateUpdate()
        {
            if (!Armed) return;
            SceneObject.GetComponent<Image>()!.Color = new Color(0.95f, 0.05f, 0.05f);
            Armed = false;
        }
    }

    /// <summary>A square at the design area's top-left corner, blue until its late hook turns it red.</summary>
    private SceneObject TopLeftMarker()
    {
        var marker = new SceneObject("ShotMarker", Window.Scene.Find("/UIRoot/TopCanvas"));
        marker.Placement.AnchorMin = marker.Placement.AnchorMax = new Vector2(0, 1);
        marker.Placement.Pivot = new Vector2(0, 1);
        marker.Placement.AnchoredPosition = Vector2.Zero;
        marker.Placement.SizeDelta = new Vector2(144, 96);
        marker.AddComponent<Image>().Color = new Color(0.05f, 0.05f, 0.95f);
        marker.AddComponent<TurnRed>();
        return marker;
    }

    private static double Psnr(byte[] rgbTopDown, byte[] rgbaTopDown)
    {
        double sum = 0;
        var n = 0;
        for (int i = 0, j = 0; i < rgbTopDown.Length; i += 3, j += 4)
        for (var c = 0; c < 3; c++, n++)
        {
            double d = rgbTopDown[i + c] - rgbaTopDown[j + c];
            sum += d * d;
        }
        return sum == 0 ? double.PositiveInfinity : 10 * Math.Log10(255.0 * 255.0 / (sum / n));
    }

    [Fact]
    public void ScreenShot_IsTheFinishedFrame_HandedOverAFrameLater_AndSurvivesTheJpegRoundTrip()
    {
        var marker = TopLeftMarker();
        try
        {
            RunFor(0.1f);
            var tool = ScreenShotTool.Instance;
            RgbImage? picture = null;
            int? handedAt = null;
            var clock = Window.Scene.Clock;
            tool.TakeScreenShot(p => (picture, handedAt) = (p, clock.FrameCount));
            var asked = clock.FrameCount;

            // The window's own top-down picture of the same frame, drawn again right after it.
            (int W, int H, byte[] Rgba)? independent = null;
            void Grab(DesktopHost host) => independent ??= host.CaptureWindow();
            Window.Host.FrameDrawn += Grab;
            marker.GetComponent<TurnRed>()!.Armed = true;
            Window.Host.RunOneFrame();
            Window.Host.FrameDrawn -= Grab;
            Assert.Equal(EScreenShotState.ShowTex, tool.State);
            Assert.Null(picture);
            Window.Host.RunOneFrame();
            // Read at the end of the next frame, handed over in the frame after it.
            Assert.Equal(asked + 2, handedAt);
            Assert.Equal(EScreenShotState.None, tool.State);

            var (w, h, rgba) = independent!.Value;
            Assert.Equal((w, h), (picture!.Width, picture.Height));
            // Before encoding the capture is the window's picture pixel for pixel, turned upright once.
            var differing = 0;
            for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var p = picture.Pixels.AsSpan(((h - 1 - y) * w + x) * 3, 3);
                var q = rgba.AsSpan((y * w + x) * 4, 3);
                if (!p.SequenceEqual(q)) differing++;
            }
            Assert.Equal(0, differing);

            var encoder = new JPGEncoder(picture, 75);
            encoder.doEncoding();
            var file = encoder.GetBytes();
            var folder = Environment.GetEnvironmentVariable("CONCENTRIC_SCREENSHOTS");
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
                File.WriteAllBytes(Path.Combine(folder, "screenshot_q75.jpg"), file);
            }
            var decoded = ImageResult.FromMemory(file, ColorComponents.RedGreenBlue);
            Assert.Equal((w, h), (decoded.Width, decoded.Height));
            var psnr = Psnr(decoded.Data, rgba);
            // Seen here: 35.7 dB for the menu at 450 × 800.
            Assert.True(psnr >= 30, $"PSNR {psnr:F1} dB");

            // The marker turned red late in the captured frame, and it is still at the top-left.
            (int R, int G, int B) At(int x, int y) => (decoded.Data[(y * w + x) * 3], decoded.Data[(y * w + x) * 3 + 1], decoded.Data[(y * w + x) * 3 + 2]);
            var (scale, offset) = Window.Host.Letterbox(w, h);
            var inside = ((int)(offset.X + 20 * scale), (int)(offset.Y + 20 * scale));
            Assert.True(At(inside.Item1, inside.Item2) is { R: > 200, B: < 60 }, $"top-left is {At(inside.Item1, inside.Item2)}");
            Assert.False(At(w - 1 - inside.Item1, inside.Item2) is { R: > 200, G: < 60, B: < 60 }, "the top-right corner is red too");
            Assert.False(At(inside.Item1, h - 1 - inside.Item2) is { R: > 200, G: < 60, B: < 60 }, "the bottom-left corner is red too");
        }
        finally
        {
            marker.Destroy();
            RunFor(0.05f);
        }
    }

    [Fact]
    public void TakeRT_ReadsTheRenderTarget_NotTheWindow()
    {
        var marker = TopLeftMarker();
        marker.GetComponent<Image>()!.Color = new Color(0.95f, 0.05f, 0.05f);
        using var target = Window.Host.CreateRenderTarget(180, 320);
        try
        {
            RunFor(0.05f);
            Window.Host.DrawSceneInto(target);
            var tool = ScreenShotTool.Instance;
            RgbImage? picture = null;
            tool.TakeRT(target, p => picture = p);
            Window.Host.RunOneFrame();
            Window.Host.RunOneFrame();
            Assert.Equal(EScreenShotState.WriteToLocal, tool.State);
            Assert.Equal((180, 320), (picture!.Width, picture.Height));
            // A quarter-size picture of the design area: the marker covers its top-left 36 × 24.
            var corner = picture.GetPixel(10, 319 - 10);
            Assert.True(corner.R > 0.8f && corner.B < 0.2f, $"top-left of the target is {corner}");
            var outside = picture.GetPixel(10, 319 - 40);
            Assert.False(outside.R > 0.8f && outside.G < 0.2f && outside.B < 0.2f, $"below the marker is {outside}");
        }
        finally
        {
            marker.Destroy();
            RunFor(0.05f);
        }
    }
}
