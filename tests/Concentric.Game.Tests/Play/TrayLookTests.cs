using System.Numerics;
using Concentric.Engine.Storage;
using Concentric.Engine.Ui;
using Concentric.Game.Board;
using Concentric.Game.Core;
using Concentric.Game.Data;

namespace Concentric.Game.Tests.Play;

/// <summary>Each mode's tray: pieces that read well at rest, clear of the window's edges, at the board's size once lifted.</summary>
public class TrayLookTests
{
    public static TheoryData<GameMode> Modes => new() { GameMode.Classic, GameMode.Double, GameMode.OneRing };

    /// <summary>The widest ring a piece's layout can show, in design units at rest (the halo's glow aside).</summary>
    private static float BiggestRing(DragBlock piece) =>
        piece.SceneObject.Children.Where(c => c.Name.StartsWith("Index", StringComparison.Ordinal))
            .Max(c => c.Placement.Size.X * c.Placement.LocalScale.X);

    [Theory]
    [MemberData(nameof(Modes))]
    public void RestingPieces_AreLargeEnough_AndClearOfTheEdgesAndEachOther(GameMode mode)
    {
        var play = new PlayFixture(mode, 3, new MemoryPreferenceStore());
        var pieces = play.Screen.Blocks.OrderBy(b => b.Placement.Position.X).ToList();
        Assert.Equal(3, pieces.Count);
        var extents = pieces.Select(p => (X: p.Placement.Position.X, Half: BiggestRing(p) / 2)).ToList();
        // Rings of about 120 units or more, however small the board's cells are.
        Assert.All(extents, e => Assert.InRange(e.Half * 2, 115, 180));
        // At least 60 units from the window's sides, and a clear gap between neighbours.
        Assert.True(extents[0].X - extents[0].Half >= 60, $"{mode}: the left piece reaches {extents[0].X - extents[0].Half:0} units from the edge");
        Assert.True(720 - (extents[2].X + extents[2].Half) >= 60, $"{mode}: the right piece reaches {720 - extents[2].X - extents[2].Half:0} units from the edge");
        for (var i = 0; i < 2; i++)
            Assert.True(extents[i + 1].X - extents[i + 1].Half - (extents[i].X + extents[i].Half) >= 20, $"{mode}: pieces {i} and {i + 1} crowd each other");
        // Each rests on a socket of its size that marks the ring sizes the mode deals.
        var sockets = play.Screen.Blocks[0].SceneObject.Parent!.Children.Where(c => c.Name.StartsWith("Socket", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, sockets.Count);
        Assert.All(sockets, s => Assert.Equal(mode == GameMode.Classic ? "tray_socket_3" : "tray_socket_2", s.GetComponent<Image>()!.Sprite!.Name));
        foreach (var piece in pieces)
            Assert.Contains(sockets, s => Vector2.Distance(s.Placement.Position, piece.Placement.Position) < 0.5f);
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void ALiftedPiece_TakesTheBoardsSize_StillRides120UnitsAboveTheFinger_AndRestsAgainAtHome(GameMode mode)
    {
        var play = new PlayFixture(mode, 5, new MemoryPreferenceStore());
        var piece = play.Screen.Blocks[1];
        Assert.NotEqual(1f, piece.TrayScale);
        Assert.Equal(piece.TrayScale, piece.RingScale);
        var home = piece.Placement.Position;
        var finger = PlayFixture.ToScreen(home);

        play.Host.PointerDown(finger);
        play.Host.Run(DragBlock.RingScaleTime + 0.05f);
        Assert.Equal(1f, piece.RingScale);
        var ring = piece.SceneObject.Find("Index1")!;
        Assert.Equal(Vector2.One, ring.Placement.LocalScale);
        Assert.Equal(home.Y + 120, piece.Placement.Position.Y, 1);

        // Dragged across the screen the rings keep the board's size and the piece its lift.
        var to = finger + new Vector2(-80, -200);
        for (var i = 1; i <= 5; i++)
        {
            play.Host.PointerMove(Vector2.Lerp(finger, to, i / 5f));
            play.Host.Step();
        }
        Assert.Equal(1f, piece.RingScale);
        Assert.Equal(1280 - to.Y + 120, piece.Placement.Position.Y, 1);

        // Let go off the board: home again, at the tray's size.
        play.Host.PointerUp(to);
        play.Host.Run(0.3f);
        Assert.Equal(home, piece.Placement.Position);
        Assert.Equal(piece.TrayScale, piece.RingScale);
    }

    [Fact]
    public void APlacedPiece_IsBackAtTheTraysSizeForItsNextDeal()
    {
        var play = new PlayFixture(GameMode.Double, 9, new MemoryPreferenceStore());
        var (piece, cell) = play.Moves().First();
        play.Drag(piece, cell);
        Assert.Equal(piece.TrayScale, piece.RingScale);
        Assert.Equal(piece.TrayScale, piece.SceneObject.Find("Index2")!.Placement.LocalScale.X, 3);
        // The cell holds the piece at the board's own size.
        Assert.Equal(Vector2.One, cell.SceneObject.Find("Index2")!.Placement.LocalScale);
    }
}
