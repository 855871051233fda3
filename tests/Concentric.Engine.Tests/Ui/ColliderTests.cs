/*
 * Checks 2D physics queries against box colliders in a UI test scene. Two private fixtures build
 * the geometry: Board for casts at a point, where draw order decides the winner, and Walls for
 * directed rays, where distance does. Both run one frame after building, and each test case makes
 * its own, so a test may move or switch off boxes freely. The theory tables hold world coordinates
 * worked out from the fixture sizes, so a changed position or size there means recalculating the
 * rows.
 */
using System.Numerics;
using Concentric.Engine.Physics;
using Concentric.Engine.Scenes;

namespace Concentric.Engine.Tests.Ui;

public class ColliderTests
{
    // Board (layer UI) holds two cells; CellB is drawn over CellA where they overlap, and the board's
    // own box lies under both. A later root, Tray (layer Default), sits over part of the board.
    private sealed class Board
    {
        public readonly UiFixture Ui = new();
        /// <summary>
        /// World extents the expected values rely on: BoardBox 100..500 on both axes; CellA x
        /// 200..300 and CellB x 270..370, both y 250..350; Tray x 100..500, y 100..200.
        /// </summary>
        public readonly BoxCollider2D BoardBox, CellA, CellB, Tray;

        public Board()
        {
            var board = Ui.Rect("Board", new Vector2(300, 300), new Vector2(400, 400));
            board.Layer = Layers.UI;
            BoardBox = Box(board, new Vector2(400, 400));
            CellA = Box(Cell(board, "CellA", new Vector2(-50, 0)), new Vector2(100, 100));
            CellB = Box(Cell(board, "CellB", new Vector2(20, 0)), new Vector2(100, 100));

            var tray = new SceneObject("Tray", null, Ui.Scene);
            tray.Placement.AnchoredPosition = new Vector2(300, 150);
            Tray = Box(tray, new Vector2(400, 100));
            Ui.Host.Step();
        }

        private static SceneObject Cell(SceneObject board, string name, Vector2 at)
        {
            var cell = new SceneObject(name, board) { Layer = Layers.UI };
            cell.Placement.AnchoredPosition = at;
            return cell;
        }

        private static BoxCollider2D Box(SceneObject o, Vector2 size)
        {
            var box = o.AddComponent<BoxCollider2D>();
            box.Size = size;
            return box;
        }
    }

    /// <summary>
    /// The first two rows also test an edge: x 300 is CellA's right side (250 + 50) and still
    /// counts. At y 150 the point lies in both Tray and the board, so the mask alone decides what
    /// is returned.
    /// </summary>
    public static TheoryData<Vector2, string, string[]> Points => new()
    {
        // world point, mask, colliders hit (top-most first)
        { new Vector2(300, 300), "all", new[] { "CellB", "CellA", "Board" } },
        { new Vector2(300, 300), "UI", new[] { "CellB", "CellA", "Board" } },
        { new Vector2(220, 300), "UI", new[] { "CellA", "Board" } },
        { new Vector2(300, 150), "all", new[] { "Tray", "Board" } },
        { new Vector2(300, 150), "UI", new[] { "Board" } },
        { new Vector2(300, 150), "Default", new[] { "Tray" } },
        { new Vector2(370, 350), "UI", new[] { "CellB", "Board" } },   // the box edge counts
        { new Vector2(300, 550), "all", new string[0] },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Point_casts_find_the_boxes_on_the_mask_top_most_first(Vector2 point, string mask, string[] expected)
    {
        var board = new Board();
        var layerMask = mask == "all" ? Physics2D.AllLayers : Layers.Mask(mask);
        var all = new List<BoxCollider2D>();
        Physics2D.RaycastAll(board.Ui.Scene, point, layerMask, all);
        Assert.Equal(expected, all.Select(c => c.Name));

        // The single-hit calls must agree with the list: its first entry or, when it is empty, a
        // hit whose object and collider are null.
        var hit = Physics2D.Raycast(board.Ui.Scene, point, layerMask);
        Assert.Equal(expected.FirstOrDefault(), hit.SceneObject?.Name);
        Assert.Equal(expected.Length > 0, hit.Hit);
        Assert.Same(hit.Collider, Physics2D.OverlapPoint(board.Ui.Scene, point, layerMask));
    }

    [Fact]
    public void Boxes_follow_placement_scale_and_offset_and_skip_what_is_switched_off()
    {
        var board = new Board();
        var scene = board.Ui.Scene;
        var ui = Layers.Mask("UI");
        var outsideA = new Vector2(300 - 50 - 80, 300); // 80 left of CellA's centre, 30 beyond its box
        Assert.Same(board.BoardBox, Physics2D.Raycast(scene, outsideA, ui).Collider);

        // Doubling the width gives CellA x 150..350, which takes in the test point at x 170. No
        // frame is stepped after this or the later changes, so each cast must see them at once.
        board.CellA.Placement.LocalScale = new Vector2(2, 1);
        Assert.Same(board.CellA, Physics2D.Raycast(scene, outsideA, ui).Collider);
        board.CellA.Placement.LocalScale = Vector2.One;
        // With the scale back at one, the offset alone moves the box to x 160..260, again over x
        // 170.
        board.CellA.Offset = new Vector2(-40, 0);
        Assert.Same(board.CellA, Physics2D.Raycast(scene, outsideA, ui).Collider);
        board.CellA.Offset = Vector2.Zero;

        var center = new Vector2(300, 300);
        // Boxes are taken away from the top down, each by a different switch: the component, the
        // object, then the layer. Each step must uncover the next box until the UI mask finds
        // nothing.
        board.CellB.Enabled = false;
        Assert.Same(board.CellA, Physics2D.Raycast(scene, center, ui).Collider);
        board.CellA.SceneObject.SetActive(false);
        Assert.Same(board.BoardBox, Physics2D.Raycast(scene, center, ui).Collider);
        board.BoardBox.SceneObject.Layer = Layers.Default;
        Assert.False(Physics2D.Raycast(scene, center, ui).Hit);
    }

    // A frame of four walls around (300, 300), 400 apart, on their own layer; a turned box on another.
    private sealed class Walls
    {
        public readonly UiFixture Ui = new();
        public const int WallLayer = 9;

        public Walls()
        {
            // Walls are 8 thick, so their inner faces lie at 104 and 496. The length of 408 makes
            // them overlap at the corners, leaving no gap for a diagonal ray.
            Wall("Left", new Vector2(100, 300), new Vector2(8, 408));
            Wall("Right", new Vector2(500, 300), new Vector2(8, 408));
            Wall("Top", new Vector2(300, 500), new Vector2(408, 8));
            Wall("Bottom", new Vector2(300, 100), new Vector2(408, 8));
            // Rays from (300, 300) start inside this box, so they also prove that the wall mask
            // leaves it out.
            var turned = Ui.Rect("Turned", new Vector2(300, 300), new Vector2(10, 10));
            turned.Placement.LocalRotation = 45;
            turned.AddComponent<BoxCollider2D>().Size = new Vector2(40, 40);
            Ui.Host.Step();
        }

        private void Wall(string name, Vector2 at, Vector2 size)
        {
            // The rectangle stays 10 by 10 whatever the collider measures, so a hit on a wall's
            // face shows that the collider's own Size counts.
            var o = Ui.Rect(name, at, new Vector2(10, 10));
            o.Layer = WallLayer;
            o.AddComponent<BoxCollider2D>().Size = size;
        }
    }

    /// <summary>
    /// From x 200 the left face is 96 away, so a reach of 50 falls short, and the direction's
    /// length must not alter that distance. The diagonals meet a side wall and Top at the same
    /// distance; the side wall, added earlier, is expected to win. Rows without a hit expect the
    /// ray's origin as the point.
    /// </summary>
    public static TheoryData<Vector2, Vector2, float, string?, Vector2> Rays => new()
    {
        // origin, direction (not normalised), distance, wall hit, point where the ray enters it
        { new Vector2(200, 300), new Vector2(-1, 0), 10000, "Left", new Vector2(104, 300) },
        { new Vector2(200, 300), new Vector2(-5, 0), 10000, "Left", new Vector2(104, 300) },
        { new Vector2(250, 200), new Vector2(0, 1), 10000, "Top", new Vector2(250, 496) },
        { new Vector2(300, 300), new Vector2(0.5f, 0.5f), 10000, "Right", new Vector2(496, 496) },
        { new Vector2(300, 300), new Vector2(-0.5f, 0.5f), 10000, "Left", new Vector2(104, 496) },
        { new Vector2(200, 300), new Vector2(-1, 0), 50, null, new Vector2(200, 300) },   // too short
        { new Vector2(600, 300), new Vector2(1, 0), 10000, null, new Vector2(600, 300) },   // pointing away
        { new Vector2(102, 300), new Vector2(1, 0), 10000, "Left", new Vector2(102, 300) }, // starts inside
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_with_a_direction_meets_the_nearest_box_of_its_layer_where_it_enters(Vector2 origin, Vector2 direction, float distance, string? wall, Vector2 point)
    {
        var walls = new Walls();
        var hit = Physics2D.Raycast(walls.Ui.Scene, origin, direction, distance, 1 << Walls.WallLayer);
        Assert.Equal(wall, hit.SceneObject?.Name);
        Assert.Equal(point.X, hit.Point.X, 2);
        Assert.Equal(point.Y, hit.Point.Y, 2);
        // For the ray that starts inside a wall this expects 0; on a miss the distance is not
        // checked.
        if (wall is not null) Assert.Equal(Vector2.Distance(origin, point), hit.Distance, 2);
    }

    [Fact]
    public void A_ray_sees_a_turned_box_by_its_turned_edges_and_ignores_other_layers()
    {
        var walls = new Walls();
        var scene = walls.Ui.Scene;
        // The box of side 40 turned by 45 degrees reaches 20·√2 along the axes.
        var hit = Physics2D.Raycast(scene, new Vector2(200, 300), new Vector2(1, 0), 10000, 1 << Layers.Default);
        // Unturned, the box would be entered at x 280; turned, its corner lies at about x 271.72.
        Assert.Equal("Turned", hit.SceneObject?.Name);
        Assert.Equal(300 - 20 * MathF.Sqrt(2), hit.Point.X, 2);
        Assert.False(Physics2D.Raycast(scene, new Vector2(200, 300), new Vector2(0, 1), 10000, 1 << Layers.UI).Hit);
        Assert.Equal("Right", Physics2D.Raycast(scene, new Vector2(200, 300), new Vector2(1, 0), 10000, 1 << Walls.WallLayer).SceneObject?.Name);
    }
}
