/*
 * Fills a classic game's board and blocks with a computed spread of ring colours, then checks the
 * captured picture along with the scene's state. Ring values go into the play screen's data first
 * and RefreshColor then shows them; the highlight and break routine start last, so a short run of
 * frames still catches the break under way.
 */
using Concentric.Engine.Scenes;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Play;

namespace Concentric.Desktop.Tests;

/// <summary>Every ring colour in every size, halos, a highlight and a break effect, in the real window.</summary>
[Collection(WindowFixture.Collection)]
public class BoardArtWindowTests(WindowFixture window) : WindowTest(window)
{
    [Fact]
    public void EveryColourInEverySize_WithHalosHighlightAndABreak()
    {
        PlayerData.Instance.GameMode = GameMode.Classic;
        Main.Instance.ChangeState(GameState.StateName);
        RunFor(1.0f);
        var play = (GamePlayScreen)UIManager.Instance.GetOpenedUI("GameClassicModeUINewUI")!;
        var cells = play.Maps.OrderBy(kv => kv.Key).Select(kv => kv.Value).ToList();
        for (var j = 0; j < cells.Count; j++)
        {
            // The formula stays within 1 to 10 and gives a cell three different colours: cell 8
            // gets 9, 3 and 7. Cells 0 to 8 put 1 to 9 in size 0, and block 0 below carries on
            // with 10, 4 and 8.
            for (var s = 0; s < 3; s++) cells[j].CurrentData.InsertData(s, (byte)((j + 4 * s) % 10 + 1));
            cells[j].DisPlayRingsData.SetRingsData(cells[j].CurrentData.Data);
            cells[j].RefreshColor();
        }
        for (var j = 0; j < play.Blocks.Count; j++)
        {
            var piece = play.Blocks[j];
            piece.Data.SetRingsData(Enumerable.Range(0, 3).Select(s => (byte)((j + 9 + 4 * s) % 10 + 1)).ToArray());
            piece.RefreshColor();
        }
        cells[4].ChangeAnchorsColor(true);
        Main.Instance.StartRoutine(cells[8].PlayBrokenAnimation(cells[8].DisPlayRingsData.Data[2]));
        RunFor(0.22f);

        Save("BoardArt");
        var (w, h, rgba) = Window.Host.Capture();
        int Saturated(System.Numerics.Vector2 centre, int radius)
        {
            var n = 0;
            for (var dy = -radius; dy <= radius; dy += 3)
            for (var dx = -radius; dx <= radius; dx += 3)
            {
                // Placement counts y upwards while the capture's rows run downwards, hence the
                // flip. Positions serve as pixels unscaled, so the capture must match the canvas
                // size.
                int x = (int)centre.X + dx, y = h - 1 - ((int)centre.Y + dy);
                if (x < 0 || y < 0 || x >= w || y >= h) continue;
                var i = (y * w + x) * 4;
                // The gap between strongest and weakest channel leaves out greys, white and
                // near-black, whatever their brightness.
                if (Math.Max(rgba[i], Math.Max(rgba[i + 1], rgba[i + 2])) - Math.Min(rgba[i], Math.Min(rgba[i + 1], rgba[i + 2])) > 80) n++;
            }
            return n;
        }
        // Cell 8 is left out because its rings are breaking.
        foreach (var cell in cells.Take(8)) Assert.True(Saturated(cell.Placement.Position, 95) > 100, $"cell {cell.Name} shows no rings");
        Assert.True(play.Maps.Values.Single(c => c.IsHighlighted) == cells[4]);
        Assert.True(cells[8].SceneObject.Children.Any(c => c.Name == "eff_Boom"), "no break effect in flight");
    }
}
