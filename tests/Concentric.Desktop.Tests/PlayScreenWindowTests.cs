/*
 * Opens the play screen of each game mode in the shared window and checks it twice: first the
 * game's own state, that the screen shows and its tray blocks hold data, then the captured pixels
 * around the middle piece. The mode is stored in the player data before the state change, since
 * the screen expected to open depends on it.
 */
using Concentric.Engine.Scenes;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Play;

namespace Concentric.Desktop.Tests;

/// <summary>The play screens in the real window. Set CONCENTRIC_SCREENSHOTS to a folder to keep the pictures.</summary>
[Collection(WindowFixture.Collection)]
public class PlayScreenWindowTests(WindowFixture window) : WindowTest(window)
{
    public static TheoryData<GameMode, string> Modes => new()
    {
        { GameMode.Classic, "GameClassicModeUINewUI" },
        { GameMode.Double, "GameDoubleModeUINewUI" },
        { GameMode.OneRing, "GameOneRingModeUINewUI" },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void PlayScreen_DrawsItsBoardAndADealtTray(GameMode mode, string screen)
    {
        PlayerData.Instance.GameMode = mode;
        Main.Instance.ChangeState(GameState.StateName);
        RunFor(1.0f);
        Assert.True(UIManager.Instance.IsTheUIShowing(screen));
        var play = (GamePlayScreen)UIManager.Instance.GetOpenedUI(screen)!;
        Assert.All(play.Blocks, b => Assert.False(b.Data.IsNull()));

        var (w, h, rgba) = Window.Host.Capture();
        Save(screen);
        // A tray piece shows a saturated ring colour where the background is dark blue.
        var piece = play.Blocks[1];
        var centre = piece.Placement.Position;
        var saturated = 0;
        for (var dy = -100; dy <= 100; dy += 4)
        for (var dx = -100; dx <= 100; dx += 4)
        {
            var x = (int)centre.X + dx;
            // Positions count upwards and picture rows downwards, so the height is flipped: in a
            // picture 1280 high, 200 becomes row 1079.
            var y = h - 1 - ((int)centre.Y + dy);
            if (x < 0 || y < 0 || x >= w || y >= h) continue;
            var i = (y * w + x) * 4;
            int r = rgba[i], g = rgba[i + 1], b = rgba[i + 2];
            // Grey or white has a spread of 0 whatever its brightness; (200, 60, 60) has 140 and
            // counts.
            if (Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 90) saturated++;
        }
        // Out of at most 51 × 51 = 2601 samples.
        Assert.True(saturated > 20, $"no ring colour around the middle tray piece ({saturated})");
    }
}
