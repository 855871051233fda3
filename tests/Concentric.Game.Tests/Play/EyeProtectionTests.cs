/*
 * Checks the eye button of the play screen, which hides the halo drawn with each ring, on the
 * board and in the tray, without touching the rings. The tests change the setting by a real tap,
 * by a stored value or directly on PlayerData, then compare three things that must agree:
 * PlayerData.ProtectionEye, the button's sprite and the alpha of the images. EyeSprite and Drawn
 * read the screen afresh at each call, so they must be called again after a change.
 * PlayerData.Instance is shared, so it reflects the fixture built last.
 */
using Concentric.Engine.Storage;
using Concentric.Engine.Ui;
using Concentric.Game.Board;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Play;
using Concentric.TestSupport;

namespace Concentric.Game.Tests.Play;

public class EyeProtectionTests
{
    public static TheoryData<GameMode> Modes => new() { GameMode.Classic, GameMode.Double, GameMode.OneRing };

    private static string EyeSprite(GamePlayScreen screen) =>
        screen.UIRoot!.Find("TopObj/EyeBtn")!.GetComponent<Image>()!.Sprite!.Name;

    /// <summary>
    /// Goes through pointer input rather than calling the handler, so it also proves that the
    /// button can be reached. The extra step lets the click be handled before the caller looks.
    /// </summary>
    private static void TapEye(PlayFixture play)
    {
        var p = play.Screen.UIRoot!.Find("TopObj/EyeBtn")!.Placement.Position;
        play.Host.Click(PlayFixture.ToScreen(p));
        play.Host.Step();
    }

    /// <summary>The ring and halo images of every cell and tray piece that hold a ring: whether each ring and each halo shows.</summary>
    private static List<(bool Ring, bool Halo)> Drawn(GamePlayScreen screen)
    {
        var drawn = new List<(bool, bool)>();
        var stacks = screen.Maps.Values.Select(c => (c.CurrentData, c.Com)).Concat(screen.Blocks.Select(b => (b.Data, b.Com)));
        foreach (var (data, com) in stacks)
        {
            var rings = new[] { com!.Img_Index1, com.Img_Index2, com.Img_Index3 };
            var halos = new[] { com.Img_Halo_Index1, com.Img_Halo_Index2, com.Img_Halo_Index3 };
            // MaxCount bounds the loop because a stack may use fewer slots than the three images
            // listed above.
            for (var i = 0; i < com.MaxCount; i++)
            {
                // An empty slot has no ring to show, so counting it would make the checks on ring
                // visibility fail.
                if (data.Data[i] == 0) continue;
                // Only a nearly opaque image counts as showing; one caught halfway through a fade
                // reads as hidden. Callers therefore let animations finish before they look.
                drawn.Add((rings[i]!.Color.A > 0.99f, halos[i]!.Color.A > 0.99f));
            }
        }
        return drawn;
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void TheEyeButton_HidesEveryHaloOnTheBoardAndInTheTray_AndATapMoreBringsThemBack(GameMode mode)
    {
        var play = new PlayFixture(mode, 8);
        for (var i = 0; i < 3; i++)
        {
            var (piece, cell) = play.Moves().First();
            play.Drag(piece, cell);
            play.Host.Run(1.5f);
        }
        var screen = play.Screen;
        Assert.Equal("yanjing_1", EyeSprite(screen));
        var drawn = Drawn(screen);
        // Assert.All passes on an empty list, so without this check the halo assertions could
        // succeed without looking at anything.
        Assert.True(drawn.Count >= 4, "too few rings to look at");
        Assert.All(drawn, d => Assert.Equal((true, true), d));

        TapEye(play);
        Assert.Equal(1, PlayerData.Instance.ProtectionEye);
        Assert.Equal("yanjing_2", EyeSprite(screen));
        Assert.All(Drawn(screen), d => Assert.Equal((true, false), d));

        TapEye(play);
        Assert.Equal(0, PlayerData.Instance.ProtectionEye);
        Assert.Equal("yanjing_1", EyeSprite(screen));
        Assert.All(Drawn(screen), d => Assert.Equal((true, true), d));
    }

    [Fact]
    public void AStoredTwo_ShowsTheClosedEye_AndOneTapTurnsItOff()
    {
        var store = new MemoryPreferenceStore();
        // Any value but 0 has to read as "on": 2 hides the halos just as 1 does, and the tap below
        // must lead to 0, not to 1 or 3.
        store.SetInt("ProtectionEye", 2);
        var play = new PlayFixture(GameMode.Classic, 8, store);
        Assert.Equal("yanjing_2", EyeSprite(play.Screen));
        Assert.All(Drawn(play.Screen), d => Assert.False(d.Halo));
        TapEye(play);
        Assert.Equal(0, PlayerData.Instance.ProtectionEye);
        Assert.Equal("yanjing_1", EyeSprite(play.Screen));
        Assert.All(Drawn(play.Screen), d => Assert.True(d.Halo));
    }

    [Fact]
    public void AChangeMadeWhileTheScreenWasHidden_IsDrawnWhenItShowsAgain()
    {
        var play = new PlayFixture(GameMode.Classic, 8);
        var (piece, cell) = play.Moves().First();
        play.Drag(piece, cell);
        play.Host.Run(1.5f);
        // The screen is closed and the menu entered first, so the change below cannot be drawn by
        // a tap on the button; only showing the screen again can bring it up to date.
        UIManager.Instance.CloseGameUI(play.Screen.Settings.ScreenName, null);
        Main.Instance.ChangeState(MenuState.StateName);
        play.Host.Run(0.3f);
        // The settings screen's switch sets the same value.
        PlayerData.Instance.ChangProtectionEyeMode();
        play.Open(GameMode.Classic);
        Assert.Equal(GamePlayState.Playing, PlayerData.Instance.GameState);
        Assert.Equal("yanjing_2", EyeSprite(play.Screen));
        Assert.All(Drawn(play.Screen), d => Assert.Equal((true, false), d));
    }

    [Fact]
    public void TheChoice_SurvivesANormalQuitAndTheNextStart()
    {
        using var folder = new TempFolder("concentric-eye");
        // The inner block disposes the first store before the second one opens the same folder, so
        // the value can only come from what was written there.
        using (var store = new PreferenceStore(folder.Path))
        {
            var play = new PlayFixture(GameMode.Double, 8, store);
            TapEye(play);
            play.Host.Scene.Quit();
        }
        using var reader = new PreferenceStore(folder.Path);
        var again = new PlayFixture(GameMode.Double, 9, reader);
        Assert.Equal(1, PlayerData.Instance.ProtectionEye);
        Assert.Equal("yanjing_2", EyeSprite(again.Screen));
        Assert.All(Drawn(again.Screen), d => Assert.Equal((true, false), d));
    }
}
