/*
 * Checks what a board cell and a tray piece draw, save, restore and animate, using a whole classic
 * play screen built by PlayFixture. A test usually changes ring data, calls RefreshColor, and then
 * reads the sprite name or alpha of a named child object through SpriteOf and AlphaOf. Fades,
 * lifts and break effects only progress while _play.Host is run or stepped, so those tests act,
 * advance time and then assert. Pointer tests convert a layout position to screen coordinates
 * before pressing.
 */
using System.Numerics;
using Concentric.Engine.Storage;
using Concentric.Engine.Ui;
using Concentric.Game.Board;
using Concentric.Game.Core;
using Concentric.Game.Data;
using Concentric.Game.Tests.Play;

namespace Concentric.Game.Tests.Board;

/// <summary>The board cell and the tray piece as the classic play screen's layout builds them.</summary>
public class CellAndPieceSceneTests
{
    /// <summary>
    /// xUnit constructs the class again for each test case, so each case gets its own screen and
    /// preference store.
    /// </summary>
    private readonly PlayFixture _play = new(GameMode.Classic, 7, new MemoryPreferenceStore());
    private ChessesItem Cell(int key) => _play.Screen.Maps[key];

    /// <summary>
    /// The child must exist and carry an Image, or the lookup fails the test; an Image without a
    /// sprite gives null.
    /// </summary>
    private static string? SpriteOf(ChessesItem cell, string child) => cell.SceneObject.Find(child)!.GetComponent<Image>()!.Sprite?.Name;
    private static float AlphaOf(ChessesItem cell, string child) => cell.SceneObject.Find(child)!.GetComponent<Image>()!.Color.A;

    public static TheoryData<byte, int> PaletteAndSlot()
    {
        // Ten palette values times three slots give 30 cases; 0 is left out because it means an
        // empty slot.
        var data = new TheoryData<byte, int>();
        for (byte v = 1; v <= 10; v++)
            for (var slot = 0; slot < 3; slot++) data.Add(v, slot);
        return data;
    }

    [Theory]
    [MemberData(nameof(PaletteAndSlot))]
    public void EverySlotAndColour_DrawsItsRingAndHalo(byte value, int slot)
    {
        // Clearing first leaves the inserted ring as the only one, which the alpha check on the
        // other two slots depends on.
        var cell = Cell(4);
        cell.ClearChesses();
        cell.CurrentData.InsertData(slot, value);
        cell.RefreshColor();
        var colour = CommonFunction.GetColorByIndex(value);
        // Slots count from 0 but child objects from 1, and the sprite takes the mapped colour, not
        // the palette index. Value 5 maps to 8 in the palette list, so in slot 2 it must draw
        // color_8_2 on Index3.
        Assert.Equal($"color_{colour}_{slot}", SpriteOf(cell, $"Index{slot + 1}"));
        Assert.Equal($"color_{colour}_{slot}_0", SpriteOf(cell, $"Halo_Index{slot + 1}"));
        Assert.Equal(1f, AlphaOf(cell, $"Index{slot + 1}"));
        for (var other = 0; other < 3; other++)
            if (other != slot) Assert.Equal(0f, AlphaOf(cell, $"Index{other + 1}"));
    }

    [Fact]
    public void EyeProtection_HidesTheHalos_AndTheBombHasNone()
    {
        var cell = Cell(0);
        PlayerData.Instance.ProtectionEye = 1;
        cell.CurrentData.SetRingsData(new byte[] { 1, 2, 3 });
        cell.RefreshColor();
        Assert.All(new[] { "Halo_Index1", "Halo_Index2", "Halo_Index3" }, h => Assert.Equal(0f, AlphaOf(cell, h)));
        // Protection goes off again before the bomb is drawn; otherwise the hidden halo below
        // would prove nothing about the bomb.
        PlayerData.Instance.ProtectionEye = 0;
        cell.CurrentData.SetRingsData(new byte[] { 0, 0, 100 });
        cell.RefreshColor();
        Assert.Equal("color_100_2", SpriteOf(cell, "Index3"));
        Assert.Equal(0f, AlphaOf(cell, "Halo_Index3"));
    }

    [Fact]
    public void CellAndPiece_SaveAndLoadUnderTheirKeys_AndOutOfPaletteValuesReadEmpty()
    {
        var cell = Cell(2); // row 0, column 2
        cell.CurrentData.SetRingsData(new byte[] { 3, 0, 7 });
        cell.Save();
        // The key holds the mode, row, column and slot in that order, so changing the format would
        // lose boards already saved.
        Assert.Equal((3, 0, 7), (Preferences.GetInt("Classic_ChessesItem_0_2_Rings0"), Preferences.GetInt("Classic_ChessesItem_0_2_Rings1"), Preferences.GetInt("Classic_ChessesItem_0_2_Rings2")));
        var piece = _play.Screen.Blocks[2];
        piece.SetUsed(true);
        piece.Save();
        Assert.Equal(1, Preferences.GetInt("Classic_DragBlock_2_used"));

        // 55 is no palette value, so Load must turn that slot into 0 while still reading 3 and 7
        // from its neighbours.
        Preferences.SetInt("Classic_ChessesItem_0_2_Rings1", 55);
        // The cell still holds the expected rings here, so without this clear a Load that did
        // nothing would pass.
        cell.ClearChesses();
        cell.Load();
        Assert.Equal(new byte[] { 3, 0, 7 }, cell.CurrentData.Data);
    }

    [Fact]
    public void UndoCopies_AreKeptAndRestored_WithAFade()
    {
        var cell = Cell(1);
        cell.ClearChesses();
        cell.CurrentData.SetRingsData(new byte[] { 1, 0, 0 });
        cell.RefreshColor();
        // The snapshot holds 1,0,0; the middle ring added next is what the restore has to take
        // away.
        cell.SaveBeforeRingData();
        cell.CurrentData.SetRingsData(new byte[] { 1, 2, 0 });
        cell.RefreshColor();
        cell.LoadBeforeRingData();
        // The data is back at once, before any time passes; only the drawing lags behind, with
        // Recoverying set until the fade ends.
        Assert.Equal(new byte[] { 1, 0, 0 }, cell.CurrentData.Data);
        Assert.True(cell.Com!.Recoverying);
        _play.Host.Run(0.8f);
        Assert.False(cell.Com.Recoverying);
        Assert.Equal(1f, AlphaOf(cell, "Index1"), 2);
        Assert.Equal(0f, AlphaOf(cell, "Index2"));
    }

    [Fact]
    public void APressLiftsThePiece120UnitsAboveTheFinger_AndARefusalSendsItHome()
    {
        var piece = _play.Screen.Blocks[0];
        var home = piece.Placement.Position;
        // Placement is in layout units while the pointer works in screen coordinates, hence the
        // conversion.
        var finger = PlayFixture.ToScreen(home);
        _play.Host.PointerDown(finger);
        _play.Host.Run(0.2f);
        Assert.Equal(home.Y + 120, piece.Placement.Position.Y, 1);
        // The finger has not moved off the tray, so the release lands on no cell and the piece
        // must return exactly to its start.
        _play.Host.PointerUp(finger);
        _play.Host.Run(0.2f);
        Assert.Equal(home, piece.Placement.Position);
    }

    public static TheoryData<string> Guards => new() { "used", "game over", "fading", "tutorial" };

    /// <summary>
    /// Each name sets up one state that must block dragging. A new name needs its own case in the
    /// switch, since an unmatched one would leave the piece unguarded.
    /// </summary>
    [Theory]
    [MemberData(nameof(Guards))]
    public void AGuardedPiece_IgnoresThePress(string guard)
    {
        var piece = _play.Screen.Blocks[0];
        var home = piece.Placement.Position;
        switch (guard)
        {
            case "used": piece.SetUsed(true); break;
            case "game over": PlayerData.Instance.GameState = GamePlayState.GameOver; break;
            case "fading":
                // The order matters: the snapshot is taken first, then different rings are drawn,
                // so that loading the snapshot has something to fade.
                piece.SaveBeforeRingData();
                piece.Data.SetRingsData(new byte[] { 9, 9, 0 });
                piece.RefreshColor();
                piece.LoadBeforeRingData(); // the old rings fade out before the restored ones show
                Assert.True(piece.Com!.Recoverying);
                break;
            case "tutorial": piece.EventPlayAnimation = () => true; break;
        }
        _play.Host.PointerDown(PlayFixture.ToScreen(home));
        // An unguarded press lifts the piece within this same time, so an unchanged position shows
        // that the press was ignored.
        _play.Host.Run(0.2f);
        Assert.Equal(home, piece.Placement.Position);
    }

    [Fact]
    public void AThousandBreaks_LeaveNoObjectsBehind()
    {
        var board = _play.Screen.Maps[4].SceneObject.Parent!;
        int Count() => CountBelow(board);
        var before = Count();
        var cell = Cell(4);
        for (var i = 0; i < 1000; i++)
        {
            // The rings are refilled on each pass, in both the current and the shown stack, so
            // that every break starts from a full cell of colour 2.
            cell.CurrentData.SetRingsData(new byte[] { 2, 2, 2 });
            cell.DisPlayRingsData.SetRingsData(new byte[] { 2, 2, 2 });
            Main.Instance.StartRoutine(cell.PlayBrokenAnimation(2));
            _play.Host.Step(3);
        }
        // Without this check the final comparison would also pass if no effect had ever been
        // created.
        Assert.True(Count() > before); // effects are in flight
        _play.Host.Run(1.5f);
        Assert.Equal(before, Count());
    }

    private static int CountBelow(Concentric.Engine.Scenes.SceneObject o)
    {
        // Counts all descendants but not the object itself: two children, one with a child of its
        // own, give 3.
        var n = 0;
        foreach (var child in o.Children) n += 1 + CountBelow(child);
        return n;
    }

    [Fact]
    public void TheFingerHint_PulsesTheBiggestFilledSlot()
    {
        var cell = Cell(3);
        // The big slot is empty, so the middle ring is the biggest one present and only its hint
        // may show.
        cell.CurrentData.SetRingsData(new byte[] { 1, 2, 0 });
        cell.TipsAnimation();
        var tips = cell.SceneObject.Find("TipsEffectItem")!;
        Assert.True(tips.ActiveSelf);
        Assert.True(tips.Find("TipsMiddleObj")!.ActiveSelf);
        Assert.False(tips.Find("TipsSmallObj")!.ActiveSelf);
        Assert.False(tips.Find("TipsBigObj")!.ActiveSelf);
        _play.Host.Run(0.5f);
        // The range excludes both fully hidden and fully opaque, so the finger has to be caught
        // partway through its pulse.
        Assert.InRange(tips.Find("TipsMiddleObj/Middlefinger")!.GetComponent<Image>()!.Color.A, 0.25f, 0.99f);
        cell.RecoveryTipsAnimation();
        Assert.False(tips.ActiveSelf);
    }
}
