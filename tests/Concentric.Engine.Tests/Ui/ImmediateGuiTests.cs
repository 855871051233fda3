using System.Numerics;
using Concentric.Engine.Platform;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Engine.Ui.Immediate;

namespace Concentric.Engine.Tests.Ui;

/// <summary>A component that draws whatever the test gives it.</summary>
internal sealed class ImmediateProbe : Component, IImmediateDrawer
{
    public Action<ImmediateGui>? Body { get; set; }
    public void DrawImmediate(ImmediateGui gui) => Body?.Invoke(gui);
}

/// <summary>The immediate-mode layer: where boxes, labels, scroll views and windows land, and how the pointer moves them.</summary>
public class ImmediateGuiTests
{
    // The headless font: a line is 1.3 × the size; the skin's labels are 14 pixels with 3 of padding.
    private const float Line = 14 * 1.3f;
    private const float Pad = 3;

    private static (HeadlessHost Host, ImmediateProbe Probe) NewProbe(Action<ImmediateGui> body)
    {
        var host = new HeadlessHost(new Scene());
        var probe = new SceneObject("Probe", null, host.Scene).AddComponent<ImmediateProbe>();
        probe.Body = body;
        return (host, probe);
    }

    /// <summary>A text's top-left corner in pixels (y down) at pixel scale 1.</summary>
    private static Vector2 At(RecordingRenderer.TextRun run) => new(run.WorldTopLeft.X, Scene.DesignSize.Y - run.WorldTopLeft.Y);

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, drawn at {actual}");

    private static RecordingRenderer.TextRun Text(HeadlessHost host, string text) =>
        host.Renderer.Texts.Last(t => t.Text == text && t.Color.R + t.Color.G + t.Color.B > 0);

    [Fact]
    public void LabelsWithoutARectangle_StackDownTheScreen_AndInsideAWindowRectanglesAreTheWindows()
    {
        var (host, _) = NewProbe(gui =>
        {
            gui.Label("one");
            gui.Label("two\nthree");
            gui.Label("four");
            gui.Window(7, new GuiRect(100, 500, 200, 100), _ => gui.Label(new GuiRect(10, 20, 150, 40), "inside"), "title");
        });
        host.Step();

        Near(new Vector2(Pad, Pad), At(Text(host, "one")));
        Near(new Vector2(Pad, Line + 3 * Pad), At(Text(host, "two")));
        Near(new Vector2(Pad, 2 * Line + 3 * Pad), At(Text(host, "three")));
        Near(new Vector2(Pad, 3 * Line + 5 * Pad), At(Text(host, "four")));
        Near(new Vector2(110 + Pad, 520 + Pad), At(Text(host, "inside")));
        // The window's title sits centred at its top; its background fills its rectangle.
        var title = Text(host, "title");
        Assert.Equal(500 + Pad, At(title).Y);
        Assert.Contains(host.Renderer.Quads, q => q.WorldMin == new Vector2(100, 1280 - 600) && q.WorldMax == new Vector2(300, 1280 - 500));
    }

    [Fact]
    public void AScrollView_ScrollsByDragging_WithinItsContent()
    {
        var scroll = Vector2.Zero;
        var (host, _) = NewProbe(gui =>
        {
            scroll = gui.BeginScrollView(scroll, 200, 100);
            for (var i = 0; i < 20; i++) gui.Label("row " + i);
            gui.EndScrollView();
        });
        host.Step(2);
        var rowHeight = Line + 2 * Pad;
        Assert.Equal(Vector2.Zero, scroll);
        Assert.Equal(1 * rowHeight + Pad, At(Text(host, "row 1")).Y, 3);

        host.Drag(new Vector2(50, 90), new Vector2(50, 40), steps: 5);
        Assert.Equal(new Vector2(0, 50), scroll);
        Assert.Equal(rowHeight + Pad - 50, At(Text(host, "row 1")).Y, 3);

        // Far past the end it stops where the last row shows at the bottom.
        host.Drag(new Vector2(50, 90), new Vector2(50, -2000), steps: 5);
        Assert.Equal(20 * rowHeight - 100, scroll.Y, 3);
        // A drag that starts outside the view moves nothing.
        host.Drag(new Vector2(400, 90), new Vector2(400, 500), steps: 5);
        Assert.Equal(20 * rowHeight - 100, scroll.Y, 3);
        // Every clip the view pushed was popped.
        Assert.Equal(0, host.Renderer.ClipDepth);
    }

    [Fact]
    public void AWindow_FollowsThePointerWhileDraggedByItsHandle_AndTakesPressesFromWhatLiesUnderIt()
    {
        var rect = new GuiRect(10, 10, 80, 40);
        var scroll = Vector2.Zero;
        var (host, _) = NewProbe(gui =>
        {
            // A tall list under the window: a press on the window must not scroll it.
            scroll = gui.BeginScrollView(scroll, 300, 200);
            for (var i = 0; i < 40; i++) gui.Label("row " + i);
            gui.EndScrollView();
            rect = gui.Window(0, rect, _ => gui.DragWindow(new GuiRect(0, 0, 80, 20)), "");
        });
        host.Step();
        host.Drag(new Vector2(20, 15), new Vector2(220, 315), steps: 4);
        Assert.Equal(new GuiRect(210, 310, 80, 40), rect);
        // A press below the handle leaves it where it is.
        host.Drag(new Vector2(220, 345), new Vector2(400, 400), steps: 4);
        Assert.Equal(new GuiRect(210, 310, 80, 40), rect);
        Assert.Equal(Vector2.Zero, scroll);
        // Below the window the list takes the press.
        host.Drag(new Vector2(20, 150), new Vector2(20, 100), steps: 4);
        Assert.Equal(new Vector2(0, 50), scroll);
    }

    [Fact]
    public void Colours_TintBackgroundsAndText_AndStartWhiteForEveryDrawer()
    {
        var red = new Color(1, 0, 0);
        var (host, _) = NewProbe(gui =>
        {
            gui.DrawColor = new Color(0.5f, 0.5f, 0.5f);
            gui.ContentColor = red;
            gui.Box(new GuiRect(0, 0, 50, 50), "tinted");
        });
        var second = new SceneObject("Second", null, host.Scene).AddComponent<ImmediateProbe>();
        second.Body = gui => gui.Label("plain");
        host.Step();

        Assert.Equal(new Color(0.5f, 0, 0), Text(host, "tinted").Color);
        Assert.Equal(Color.White, Text(host, "plain").Color);
        Assert.Contains(host.Renderer.Quads, q => q.Color == new GuiSkin().Box.Background * new Color(0.5f, 0.5f, 0.5f));
    }

    [Fact]
    public void Drawers_DrawOverEverything_AlsoUnderAFadedGroup_ButNotWhenInactiveOrDisabled()
    {
        var (host, probe) = NewProbe(gui => gui.Label("overlay"));
        var faded = new SceneObject("Faded", null, host.Scene);
        faded.AddComponent<CanvasGroup>().Alpha = 0;
        var under = new SceneObject("Under", faded).AddComponent<ImmediateProbe>();
        under.Body = gui => gui.Label("under a faded group");
        var image = new SceneObject("Image", null, host.Scene).AddComponent<Image>();
        image.Color = new Color(0, 0, 1);
        host.Step();
        Assert.Contains(host.Renderer.Texts, t => t.Text == "overlay");
        Assert.Contains(host.Renderer.Texts, t => t.Text == "under a faded group");
        // The scene's image comes first: the overlay is drawn over it.
        Assert.Equal(new Color(0, 0, 1), host.Renderer.Quads[0].Color);

        probe.Enabled = false;
        under.SceneObject.SetActive(false);
        host.Step();
        Assert.Empty(host.Renderer.Texts);
    }

    [Fact]
    public void Rectangles_ArePixels_AtThePicturesScale()
    {
        var host = new HeadlessHost(new Scene()) { DrawFrames = false };
        var probe = new SceneObject("Probe", null, host.Scene).AddComponent<ImmediateProbe>();
        var width = 0f;
        probe.Body = gui =>
        {
            width = gui.ScreenWidth;
            gui.Label(new GuiRect(100, 200, 50, 50), "scaled");
        };
        host.Step();
        var renderer = new RecordingRenderer();
        new SceneRenderer().Draw(host.Scene, renderer, pixelScale: 2);

        Assert.Equal(1440, width);
        var run = renderer.Texts.Last();
        // 14 pixels of text at two pixels a unit is 7 units; the corner (103, 203) px is (51.5, 101.5) units down from the top.
        Assert.Equal(7, run.Size);
        Assert.Equal(new Vector2(51.5f, 1280 - 101.5f), run.WorldTopLeft);
    }

    [Fact]
    public void DebugLines_ShowForTheFrameTheyWereAskedIn()
    {
        var host = new HeadlessHost(new Scene());
        host.Step();
        host.Scene.DebugLines.Add(new Vector3(10, 10, 0), new Vector3(110, 10, 5), new Color(1, 0, 0));
        // Drawing follows the frame: a line asked for between frames is gone when the next one starts.
        var renderer = new RecordingRenderer();
        new SceneRenderer().Draw(host.Scene, renderer);
        var quad = Assert.Single(renderer.Quads);
        Assert.Equal(new Color(1, 0, 0), quad.Color);
        Assert.Equal(10, quad.WorldMin.X, 3);
        Assert.Equal(110, quad.WorldMax.X, 3);
        host.Step();
        Assert.Empty(host.Renderer.Quads);
    }
}
