using System.Numerics;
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

    private static Vector2 At(SceneObject o) => o.Placement.Position;

    [Theory]
    [InlineData(GameMode.Double)]
    [InlineData(GameMode.OneRing)]
    public void TheBarOpensBesideTheTray_OnTheTwoRingBoards(GameMode mode)
    {
        var play = StartGame(mode);
        play.BtnEvnt_OpenPropBtn();
        RunFor(0.7f);
        var open = Window.Shot($"items-bar-open-{mode}");
        var (r, g, b) = Captures.Pixel(open, At(play.UIRoot!.Find("PropBar/RollBackBtn")!) + new Vector2(0, 30));
        Assert.True(r > 120 && Math.Abs(r - b) < 40, $"no grey roll-back button at the bar's place: {(r, g, b)}");
    }

    [Fact]
    public void TheBarOpensAtTheRightEdge_TheBombBlazesOnItsCell_AndTheQuickStoreStandsOverTheGame()
    {
        var data = PlayerData.Instance;
        var play = StartGame(GameMode.Classic);
        var cells = play.Maps.OrderBy(kv => kv.Key).Select(kv => kv.Value).ToList();
        foreach (var (cell, rings) in new[] { (cells[0], new byte[] { 1, 2, 0 }), (cells[4], new byte[] { 3, 0, 4 }), (cells[8], new byte[] { 0, 5, 0 }) })
        {
            cell.CurrentData.SetRingsData(rings);
            cell.RefreshColor();
        }
        var closed = Window.Shot("items-bar-closed");
        var refresh = play.UIRoot!.Find("PropBar/RefreshBtn")!;

        play.BtnEvnt_OpenPropBtn();
        RunFor(0.7f);
        var open = Window.Shot("items-bar-open");
        // Where the refresh button now stands, the sky-blue button is drawn over the board's dark ground.
        var face = At(refresh) + new Vector2(0, 30);
        Assert.InRange(face.X, 430, 720);
        var (r, g, b) = Captures.Pixel(open, face);
        Assert.True(b > 180 && b > r + 60, $"no sky button at the bar's place: {(r, g, b)}");
        var (cr, cg, cb) = Captures.Pixel(closed, face);
        Assert.True(cb < 120, $"the bar shows before it is opened: {(cr, cg, cb)}");

        // The bomb item, then a bomb onto the middle cell: the blast burns there for 0.3 s.
        play.BtnEvnt_BombBtn();
        RunFor(0.7f);
        Assert.All(play.Blocks, p => Assert.Contains(RingsData.Bomb, p.Data.Data));
        Window.Shot("items-bombs-in-the-tray");
        play.CanUsedBomb(play.Blocks[1], cells[4]);
        RunFor(0.22f);
        var blast = Window.Shot("items-bomb-blast");
        var (br, bg, bb) = Captures.Pixel(blast, At(cells[4].SceneObject) + new Vector2(30, 0));
        Assert.True(br > 200 && bg > 160, $"no light of the blast on the cell: {(br, bg, bb)}");
        RunFor(1.5f);
        Assert.True(cells[4].CurrentData.IsNull());
        Window.Shot("items-after-the-bomb");

        // Out of bombs, the bomb button opens the quick store of bombs over the game.
        data.ChangeBombNum(-data.BombNum);
        play.BtnEvnt_BombBtn();
        RunFor(1.0f);
        Assert.True(UIManager.Instance.IsTheUIShowing(StoreTypeUI.NAME));
        var store = Window.Shot("items-quickstore-bomb");
        var (pr, pg, pb) = Captures.Pixel(store, new Vector2(360, 380));
        Assert.True(pr > 200 && pg > 200 && pb > 200, $"no light panel under the rows: {(pr, pg, pb)}");
        // Beside the panel the board shows through the dim layer.
        var (dr, dg, db) = Captures.Pixel(store, new Vector2(8, 180));
        Assert.True(dr + dg + db < 120, $"the backdrop is not dimmed: {(dr, dg, db)}");

        AtSize(1000, 800, () =>
        {
            RunFor(0.1f);
            var (w, h, rgba) = Window.Host.CaptureWindow();
            if (ScreenshotFolder() is { } folder) Window.Host.SavePng(Path.Combine(folder, $"items-quickstore-{w}x{h}.png"), w, h, rgba);
        });
        UIManager.Instance.CloseGameUI(StoreTypeUI.NAME, null);
        UIManager.Instance.ShowGameUI(StoreTypeUI.NAME, new object[] { Game.Core.Config.StoreItemType.Revive });
        RunFor(1.0f);
        Window.Shot("items-quickstore-revive");
        UIManager.Instance.CloseGameUI(StoreTypeUI.NAME, null);
        RunFor(0.5f);
    }
}
