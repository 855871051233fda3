using System.Numerics;
using Concentric.Desktop.Rendering;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Core.UI;
using Concentric.Game.Frontend;
using Concentric.Game.Play;

namespace Concentric.Desktop.Tests;

/// <summary>
/// The window keeps its picture between frames and draws again only what changed: what it shows must
/// always be what a whole drawing of the same frame shows, whatever changed and wherever.
/// </summary>
[Collection(WindowFixture.Collection)]
public class RetainedFrameWindowTests(WindowFixture window) : WindowTest(window)
{
    private RetainedFrame Retained => Window.Host.Retained!;

    /// <summary>What the window shows now: the kept picture (RGBA, top row first).</summary>
    private (int W, int H, byte[] Rgba) Shown()
    {
        var picture = Retained.Picture!;
        var rgba = new byte[picture.Width * picture.Height * 4];
        picture.GetData(rgba);
        return (picture.Width, picture.Height, rgba);
    }

    /// <summary>Fails unless the window shows what a whole drawing of this frame gives, within two levels.</summary>
    private void AssertShowsTheWholeDrawing(string what)
    {
        var shown = Shown();
        var whole = Window.Host.CaptureWindow();
        Assert.Equal((whole.Width, whole.Height), (shown.W, shown.H));
        int worst = 0, at = 0;
        for (var i = 0; i < whole.Rgba.Length; i++)
        {
            if ((i & 3) == 3) continue; // the window shows no alpha
            var d = Math.Abs(whole.Rgba[i] - shown.Rgba[i]);
            if (d > worst) { worst = d; at = i / 4; }
        }
        if (worst > 2)
        {
            var folder = Environment.GetEnvironmentVariable("CONCENTRIC_SCREENSHOTS");
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
                Window.Host.SavePng(Path.Combine(folder, $"retained-{what}-shown.png"), shown.W, shown.H, shown.Rgba);
                Window.Host.SavePng(Path.Combine(folder, $"retained-{what}-whole.png"), whole.Width, whole.Height, whole.Rgba);
            }
        }
        Assert.True(worst <= 2,
            $"{what}: the window shows pixels up to {worst} off the whole drawing, at ({at % shown.W}, {at / shown.W}); " +
            $"the frame was {Retained.LastDrawing}, damage {Retained.LastDamage}");
    }

    private void ToMenu()
    {
        if (!UIManager.Instance.IsTheUIShowing(MenuUINewUI.NAME)) Main.Instance.ChangeState(MenuState.StateName);
        RunFor(1.0f);
    }

    public static TheoryData<string> Screens => new() { "menu", nameof(GameMode.Classic), nameof(GameMode.Double), nameof(GameMode.OneRing) };

    [Theory]
    [MemberData(nameof(Screens))]
    public void AnIdleScreen_ShowsAsDrawnWhole_FrameAfterFrame_AndMostFramesDrawLittleOrNothing(string screen)
    {
        if (screen == "menu") ToMenu();
        else StartGame(Enum.Parse<GameMode>(screen));
        // Settled: the pages at rest, the screen's opening played.
        RunFor(2.0f);
        var seen = new int[4];
        var compared = 0;
        // Four seconds: the menu's count-downs tick, its badges wobble, its glows and showcase play.
        for (var frame = 0; frame < 240; frame++)
        {
            Window.RunFrames(1);
            var drawing = Retained.LastDrawing;
            seen[(int)drawing]++;
            if (drawing == FrameDrawing.Damaged && compared < 40 || frame % 30 == 0)
            {
                AssertShowsTheWholeDrawing($"{screen}-{frame}");
                compared++;
            }
        }
        Assert.Equal(0, seen[(int)FrameDrawing.Straight]);
        // An idle screen draws nearly nothing again: a few whole frames at most (openings settling).
        Assert.True(seen[(int)FrameDrawing.Unchanged] + seen[(int)FrameDrawing.Damaged] >= 200,
            $"{screen}: {string.Join(", ", Enum.GetValues<FrameDrawing>().Select(d => $"{d} {seen[(int)d]}"))}");
    }

    public static TheoryData<string> Changes => new() { "marker", "label", "dialog", "screen", "page" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeAnywhere_ShowsInTheVeryNextFrame(string change)
    {
        ToMenu();
        var marker = Window.Scene.Find("/UIRoot/TopCanvas/Marker")!;
        var menu = (MenuUINewUI)UIManager.Instance.GetOpenedUI(MenuUINewUI.NAME)!;
        Action apply = change switch
        {
            // Calls that come (the marker shows), then move.
            "marker" => () => marker.SetActive(true),
            // One text of the coin bar becomes another: the same calls, one of them different.
            "label" => () => Window.Scene.Roots.SelectMany(Descendants).Select(o => o.GetComponent<Text>())
                .First(t => t is { IsActiveAndEnabled: true } && !string.IsNullOrEmpty(t.Content) && char.IsDigit(t.Content[0]))!.Content = "98765",
            "dialog" => () => Concentric.Game.Data.HintManager.Instance.ResetTheGame(() => { }),
            "screen" => () => { Concentric.Game.Data.PlayerData.Instance.GameMode = GameMode.Classic; Main.Instance.ChangeState(GameState.StateName); },
            "page" => () => menu.PageView!.SceneObject.GetComponent<ScrollView>()!.HorizontalNormalizedPosition = 0.25f,
            _ => throw new ArgumentOutOfRangeException(nameof(change)),
        };
        apply();
        Window.RunFrames(1);
        AssertShowsTheWholeDrawing($"{change}-first");
        if (change == "marker")
        {
            // The red square is on screen at once, and where it moves to next, gone from where it was.
            AssertMarker(new Vector2(180, 260), red: true);
            marker.Placement.AnchoredPosition = new Vector2(400, 700);
            Window.RunFrames(1);
            Assert.Equal(FrameDrawing.Damaged, Retained.LastDrawing);
            AssertMarker(new Vector2(180, 260), red: false);
            AssertMarker(new Vector2(480, 760), red: true);
            AssertShowsTheWholeDrawing("marker-moved");
            marker.SetActive(false);
            Window.RunFrames(1);
            AssertMarker(new Vector2(480, 760), red: false);
            marker.Placement.AnchoredPosition = new Vector2(100, 200);
        }
        if (change == "label") Assert.Equal(FrameDrawing.Damaged, Retained.LastDrawing);
        // And every frame of what follows (a dialog popping, a screen opening, a page sliding back).
        for (var frame = 0; frame < 60; frame++)
        {
            Window.RunFrames(1);
            if (frame % 3 == 0) AssertShowsTheWholeDrawing($"{change}-{frame}");
        }
    }

    private static IEnumerable<SceneObject> Descendants(SceneObject o) => new[] { o }.Concat(o.Children.SelectMany(Descendants));

    private void AssertMarker(Vector2 design, bool red)
    {
        var shown = Shown();
        var pp = Window.Host.GraphicsDevice.PresentationParameters;
        var (scale, offset) = Window.Host.Letterbox(pp.BackBufferWidth, pp.BackBufferHeight);
        var x = (int)(offset.X + design.X * scale);
        var y = (int)(offset.Y + (1280 - design.Y) * scale);
        var i = (y * shown.W + x) * 4;
        var isRed = shown.Rgba[i] > 200 && shown.Rgba[i + 1] < 40 && shown.Rgba[i + 2] < 40;
        Assert.True(isRed == red, $"at design {design}: ({shown.Rgba[i]}, {shown.Rgba[i + 1]}, {shown.Rgba[i + 2]}), expected {(red ? "" : "not ")}red");
    }

    [Fact]
    public void ADraggedPiece_ShowsWhereItIs_EveryFrame_DrawingOnlyAroundIt()
    {
        var play = StartGame(GameMode.Classic);
        RunFor(0.5f);
        var piece = play.Blocks[0].SceneObject;
        var start = piece.Placement.AnchoredPosition;
        try
        {
            for (var step = 1; step <= 20; step++)
            {
                piece.Placement.AnchoredPosition = start + new Vector2(step * 7, step * 23);
                Window.RunFrames(1);
                Assert.Equal(FrameDrawing.Damaged, Retained.LastDrawing);
                var damage = Retained.LastDamage;
                Assert.True(damage.Width * damage.Height < Window.Host.GraphicsDevice.PresentationParameters.BackBufferWidth * 200,
                    $"step {step}: {damage} drawn again for a piece");
                AssertShowsTheWholeDrawing($"drag-{step}");
            }
        }
        finally
        {
            piece.Placement.AnchoredPosition = start;
        }
    }

    [Fact]
    public void WhereTheDamageCannotBeKnown_TheFrameIsDrawnWhole_OrStraight()
    {
        ToMenu();
        // A new window size: the picture is made again, whole.
        try
        {
            Window.Host.ResizeWindow(540, 900);
            Window.RunFrames(1);
            Assert.Equal(FrameDrawing.Whole, Retained.LastDrawing);
            Assert.Equal((540, 900), (Retained.Picture!.Width, Retained.Picture.Height));
            AssertShowsTheWholeDrawing("resized");
            Window.RunFrames(1);
            Assert.NotEqual(FrameDrawing.Whole, Retained.LastDrawing);
        }
        finally
        {
            Window.Host.ResizeWindow(WindowFixture.Width, WindowFixture.Height);
        }
        Window.RunFrames(1);
        Assert.Equal(FrameDrawing.Whole, Retained.LastDrawing);
        AssertShowsTheWholeDrawing("resized-back");

        // The screen wave draws the frame off-screen itself: straight onto the window, then whole again.
        UIManager.Instance.PlayScreenEffect();
        Window.RunFrames(1);
        Assert.Equal(FrameDrawing.Straight, Retained.LastDrawing);
        var wave = UIManager.Instance.ScreenWave!;
        for (var frame = 0; wave.Enabled && frame < 300; frame++) Window.RunFrames(1);
        Assert.False(wave.Enabled);
        // The frame the wave ended in was drawn without it, whole.
        Assert.Equal(FrameDrawing.Whole, Retained.LastDrawing);
        AssertShowsTheWholeDrawing("after-wave");

        // A frame read back at its end is drawn straight into the frame that is read; the next is whole.
        var host = Window.Scene.Find("Main")!.GetComponent<Main>()!;
        var read = 0;
        host.StartRoutine(ReadAtEndOfFrame());
        System.Collections.IEnumerator ReadAtEndOfFrame()
        {
            yield return Concentric.Engine.Timing.WaitForEndOfFrame.Instance;
            read++;
        }
        Window.RunFrames(1);
        Assert.Equal(1, read);
        Assert.Equal(FrameDrawing.Straight, Retained.LastDrawing);
        Window.RunFrames(1);
        Assert.Equal(FrameDrawing.Whole, Retained.LastDrawing);
        AssertShowsTheWholeDrawing("after-read-back");
    }

    [Fact]
    public void TheFirstFrame_IsDrawnStraight_AndTheNextKeepsThePictureOfTheWholeDrawing()
    {
        ToMenu();
        var host = Window.Host;
        var scenes = new Concentric.Engine.Rendering.SceneRenderer();
        Action<Concentric.Engine.Rendering.IRenderer> draw = r => scenes.Draw(Window.Scene, r, host.Renderer!.PixelScale);
        var pp = host.GraphicsDevice.PresentationParameters;
        var (scale, offset) = host.Letterbox(pp.BackBufferWidth, pp.BackBufferHeight);
        using var retained = new RetainedFrame(host.GraphicsDevice, host.Renderer!);
        // A window's first frame makes no window-sized copy of itself.
        retained.Draw(scale, offset, Scene.DesignSize.Y, draw);
        Assert.Equal(FrameDrawing.Straight, retained.LastDrawing);
        Assert.Null(retained.Picture);
        // The second makes it, whole, and it holds what a whole drawing of the frame gives.
        retained.Draw(scale, offset, Scene.DesignSize.Y, draw);
        Assert.Equal(FrameDrawing.Whole, retained.LastDrawing);
        var picture = retained.Picture!;
        var kept = new byte[picture.Width * picture.Height * 4];
        picture.GetData(kept);
        host.GraphicsDevice.SetRenderTarget(null);
        var whole = host.CaptureWindow();
        Assert.Equal((whole.Width, whole.Height), (picture.Width, picture.Height));
        var worst = 0;
        for (var i = 0; i < kept.Length; i++)
            if ((i & 3) != 3) worst = Math.Max(worst, Math.Abs(kept[i] - whole.Rgba[i]));
        Assert.True(worst <= 2, $"the kept picture is up to {worst} off the whole drawing");
        retained.Draw(scale, offset, Scene.DesignSize.Y, draw);
        Assert.Equal(FrameDrawing.Unchanged, retained.LastDrawing);
    }
}
