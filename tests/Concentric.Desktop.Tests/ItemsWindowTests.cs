using Concentric.Engine.Scenes;
using Concentric.Game.Board;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Economy;
using Concentric.Game.Play;

namespace Concentric.Desktop.Tests;

/// <summary>
/// The items in the real window: the item bar open at the right edge, a bomb's blast on a cell and the
/// quick store over the game, also in a wide window. Set CONCENTRIC_SCREENSHOTS to a folder to keep the pictures.
/// </summary>
[Collection(WindowFixture.Collection)]
public sealed class ItemsWindowTests(WindowFixture window) : WindowTest(window)
{
    public override void Dispose()
    {
        PlayerData.Instance.GameState = GamePlayState.Ready;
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
    }

    private Picture Shot(string name)
    {
        var (w, _, rgba) = Window.Shot(name);
        return new Picture(w, rgba);
    }

    /// <summary>The centre of an object in the design picture (y from the top).</summary>
    private static (double X, double Y) At(SceneObject o)
    {
        var p = o.Placement.Position;
        return (p.X, 1280 - p.Y);
    }

    [Theory]
    [InlineData(GameMode.Double, "GameDoubleModeUINewUI")]
    [InlineData(GameMode.OneRing, "GameOneRingModeUINewUI")]
    public void TheBarOpensBesideTheTray_OnTheTwoRingBoards(GameMode mode, string screenName)
    {
        var data = PlayerData.Instance;
        data.GameMode = mode;
        data.GameState = GamePlayState.Ready;
        Main.Instance.ChangeState(GameState.StateName);
        RunFor(1.0f);
        var play = (GamePlayScreen)UIManager.Instance.GetOpenedUI(screenName)!;
        play.BtnEvnt_OpenPropBtn();
        RunFor(0.7f);
        var open = Shot($"items-bar-open-{mode}");
        var (x, y) = At(play.UIRoot!.Find("PropBar/RollBackBtn")!);
        var (r, g, b) = open.At(x, y - 32);
        Assert.True(r > 120 && Math.Abs(r - b) < 40, $"no grey roll-back button at the bar's place: {(r, g, b)}");
    }

    [Fact]
    public void TheBarOpensAtTheRightEdge_TheBombBlazesOnItsCell_AndTheQuickStoreStandsOverTheGame()
    {
        var data = PlayerData.Instance;
        data.GameMode = GameMode.Classic;
        data.GameState = GamePlayState.Ready;
        Main.Instance.ChangeState(GameState.StateName);
        RunFor(1.0f);
        var play = (GamePlayScreen)UIManager.Instance.GetOpenedUI("GameClassicModeUINewUI")!;
        var cells = play.Maps.OrderBy(kv => kv.Key).Select(kv => kv.Value).ToList();
        foreach (var (cell, rings) in new[] { (cells[0], new byte[] { 1, 2, 0 }), (cells[4], new byte[] { 3, 0, 4 }), (cells[8], new byte[] { 0, 5, 0 }) })
        {
            cell.CurrentData.SetRingsData(rings);
            cell.RefreshColor();
        }
        var closed = Shot("items-bar-closed");
        var refresh = play.UIRoot!.Find("PropBar/RefreshBtn")!;

        play.BtnEvnt_OpenPropBtn();
        RunFor(0.7f);
        var open = Shot("items-bar-open");
        // Where the refresh button now stands, the sky-blue button is drawn over the board's dark ground.
        var (x, y) = At(refresh);
        Assert.InRange(x, 430, 720);
        var (r, g, b) = open.At(x, y - 32);
        Assert.True(b > 180 && b > r + 60, $"no sky button at the bar's place: {(r, g, b)}");
        var (cr, cg, cb) = closed.At(x, y - 32);
        Assert.True(cb < 120, $"the bar shows before it is opened: {(cr, cg, cb)}");

        // The bomb item, then a bomb onto the middle cell: the blast burns there for 0.3 s.
        play.BtnEvnt_BombBtn();
        RunFor(0.7f);
        Assert.All(play.Blocks, p => Assert.Contains(RingsData.Bomb, p.Data.Data));
        Shot("items-bombs-in-the-tray");
        play.CanUsedBomb(play.Blocks[1], cells[4]);
        RunFor(0.22f);
        var blast = Shot("items-bomb-blast");
        var (bx, by) = At(cells[4].SceneObject);
        var (br, bg, bb) = blast.At(bx + 30, by);
        Assert.True(br > 200 && bg > 160, $"no light of the blast on the cell: {(br, bg, bb)}");
        RunFor(1.5f);
        Assert.True(cells[4].CurrentData.IsNull());
        Shot("items-after-the-bomb");

        // Out of bombs, the bomb button opens the quick store of bombs over the game.
        data.ChangeBombNum(-data.BombNum);
        play.BtnEvnt_BombBtn();
        RunFor(1.0f);
        Assert.True(UIManager.Instance.IsTheUIShowing(StoreTypeUI.NAME));
        var store = Shot("items-quickstore-bomb");
        var (pr, pg, pb) = store.At(360, 900);
        Assert.True(pr > 200 && pg > 200 && pb > 200, $"no light panel under the rows: {(pr, pg, pb)}");
        // Beside the panel the board shows through the dim layer.
        var (dr, dg, db) = store.At(8, 1100);
        Assert.True(dr + dg + db < 120, $"the backdrop is not dimmed: {(dr, dg, db)}");

        Window.Host.ResizeWindow(1000, 800);
        try
        {
            RunFor(0.1f);
            var (w, h, rgba) = Window.Host.CaptureWindow();
            if (ScreenshotFolder() is { } folder) Window.Host.SavePng(Path.Combine(folder, $"items-quickstore-{w}x{h}.png"), w, h, rgba);
        }
        finally
        {
            Window.Host.ResizeWindow(WindowFixture.Width, WindowFixture.Height);
            RunFor(0.1f);
        }
        UIManager.Instance.CloseGameUI(StoreTypeUI.NAME, null);
        UIManager.Instance.ShowGameUI(StoreTypeUI.NAME, new object[] { Game.Core.Config.StoreItemType.Revive });
        RunFor(1.0f);
        Shot("items-quickstore-revive");
        UIManager.Instance.CloseGameUI(StoreTypeUI.NAME, null);
        RunFor(0.5f);
    }
}
