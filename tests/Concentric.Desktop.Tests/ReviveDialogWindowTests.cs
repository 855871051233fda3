using Concentric.Engine.Scenes;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Frontend;
using Concentric.Game.Play;
using Concentric.Game.Services;
using Concentric.Host;

namespace Concentric.Desktop.Tests;

/// <summary>The revive dialog over a finished game in the real window. Set CONCENTRIC_SCREENSHOTS to a folder to keep the pictures.</summary>
[Collection(WindowFixture.Collection)]
public sealed class ReviveDialogWindowTests : WindowTest
{
    private readonly HostSettings _saved;

    public ReviveDialogWindowTests(WindowFixture window) : base(window) =>
        _saved = HostSettings.Parse(Host.Settings.ToJson(), out _);

    private SimulatedHost Host => Window.Phone.Host;

    public override void Dispose()
    {
        PlayerData.Instance.GameState = GamePlayState.Ready;
        Host.Settings.IncludeAD = _saved.IncludeAD;
        base.Dispose();
    }

    // The design picture (720×1280, y from the top).
    private sealed record Picture(int W, byte[] Rgba)
    {
        public (int R, int G, int B) At(double x, double y)
        {
            var i = ((int)y * W + (int)x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
        }

        public float Luminance(double x, double y)
        {
            var (r, g, b) = At(x, y);
            return 0.2126f * r + 0.7152f * g + 0.0722f * b;
        }
    }

    private Picture Shot(string name)
    {
        var (w, _, rgba) = Window.Shot(name);
        return new Picture(w, rgba);
    }

    /// <summary>A finished classic game: every slot of every cell holds a ring, so no piece fits.</summary>
    private GamePlayScreen FinishedGame()
    {
        var play = (GamePlayScreen)UIManager.Instance.GetOpenedUI("GameClassicModeUINewUI")!;
        var i = 0;
        foreach (var cell in play.Maps.Values)
        {
            cell.CurrentData.SetRingsData(new byte[] { (byte)(1 + i % 4), (byte)(1 + (i + 1) % 4), (byte)(1 + (i + 2) % 4) });
            cell.RefreshColor();
            i++;
        }
        Assert.True(play.CheckGameOver());
        PlayerData.Instance.GameState = GamePlayState.GameOver;
        return play;
    }

    // The dialog's box stands 10 units above the middle; the disc 40 above the box's middle.
    private const double DiscX = 360, DiscY = 1280 - 700;
    private const double RingRadius = 109;

    private static (double X, double Y) OnRing(double turn) =>
        (DiscX + RingRadius * Math.Sin(turn * Math.Tau), DiscY - RingRadius * Math.Cos(turn * Math.Tau));

    [Fact]
    public void TheReviveDialog_DimsTheBoard_AndPopsItsBoxWithTheCountDown_ForRevivalItemsAndForTheVideo()
    {
        var data = PlayerData.Instance;
        data.GameMode = GameMode.Classic;
        data.GameState = GamePlayState.Ready;
        Main.Instance.ChangeState(GameState.StateName);
        RunFor(1.0f);
        var play = FinishedGame();
        RunFor(0.1f);
        var board = Shot("MessageBoxUI-board");

        // Item mode: the ads of the window tests are off.
        data.ReviveItemCount = 5;
        play.SetGameOverInfo();
        RunFor(0.1f);
        Assert.True(UIManager.Instance.IsTheUIShowing(MessageBoxUI.NAME));
        var dialog = (MessageBoxUI)UIManager.Instance.GetOpenedUI(MessageBoxUI.NAME)!;
        Assert.False(dialog.IsAds);
        RunFor(0.5f);
        var shot = Shot("MessageBoxUI-items");
        // Beside the box the board shows through the dim layer, at about half its light.
        var before = board.Luminance(30, 1000);
        var after = shot.Luminance(30, 1000);
        Assert.InRange(after, before * 0.3f, before * 0.6f);
        // The box is the light panel.
        Assert.True(shot.Luminance(360, 1280 - 650 - 140) > 200, "no light panel in the middle");
        // About an eighth of the time has gone: the ring has emptied from twelve o'clock clockwise
        // to about half past one, and is still full from there round to twelve.
        var (gapX, gapY) = OnRing(0.05);
        var gap = shot.At(gapX, gapY);
        Assert.True(gap.G - gap.R < 40, $"the emptied part of the ring is coloured {gap}");
        foreach (var turn in new[] { 0.3, 0.5, 0.75, 0.95 })
        {
            var (x, y) = OnRing(turn);
            var (r, g, b) = shot.At(x, y);
            Assert.True(g > r + 60 && g > b, $"the ring at {turn} of a turn is {(r, g, b)}, not mint");
        }
        dialog.BtnEvnt_NextBtn();
        RunFor(1.5f);
        Assert.False(UIManager.Instance.IsTheUIShowing(MessageBoxUI.NAME));
        Assert.Equal(GamePlayState.Playing, data.GameState);

        // Video mode, once the host has a video loaded.
        Host.Settings.IncludeAD = true;
        Window.RunUntil(() => GameADManager.Instance.HasAwardVideoAD(MessageBoxUI.VideoScene), "a video loaded by the host");
        FinishedGame();
        play.SetGameOverInfo();
        RunFor(0.6f);
        dialog = (MessageBoxUI)UIManager.Instance.GetOpenedUI(MessageBoxUI.NAME)!;
        Assert.True(dialog.IsAds);
        shot = Shot("MessageBoxUI-video");
        // The gold video button where the item button and the hints were.
        var (vr, vg, vb) = shot.At(360 + 170, 1280 - 436);
        Assert.True(vr > 200 && vg > 140 && vb < 130, $"the video button is {(vr, vg, vb)}, not gold");
        // In a window wider than the design, the dim layer runs on into the letterbox bars.
        Window.Host.ResizeWindow(1200, 700);
        try
        {
            RunFor(0.1f);
            var (w, h, rgba) = Window.Host.CaptureWindow();
            if (ScreenshotFolder() is { } folder) Window.Host.SavePng(Path.Combine(folder, $"MessageBoxUI-video-{w}x{h}.png"), w, h, rgba);
            var (scale, offset) = Window.Host.Letterbox(w, h);
            Assert.True(offset.X > 20, "the window is not letterboxed");
            var bar = new Picture(w, rgba);
            // Undimmed, the bar would be about twice as light as the dimmed design area beside it.
            var inBar = bar.Luminance(offset.X / 2, h / 2);
            var inside = bar.Luminance(offset.X + 6 * scale, h / 2);
            Assert.True(inBar < inside * 1.3f + 2, $"the letterbox bar ({inBar}) is lighter than the dimmed board beside it ({inside})");
        }
        finally
        {
            Window.Host.ResizeWindow(WindowFixture.Width, WindowFixture.Height);
            RunFor(0.1f);
        }
        dialog.BtnEvnt_NextBtn1();
        RunFor(0.5f);
        Assert.False(UIManager.Instance.IsTheUIShowing(MessageBoxUI.NAME));
    }
}
