using System.Numerics;
using Concentric.Game.Board;
using Concentric.Game.Core;

namespace Concentric.Game.Play;

/// <summary>How a line-clear beam is laid: its turn, the way a ray is cast to find where it starts, and its length.</summary>
public readonly record struct BeamGeometry(float Rotation, Vector2 Ray, float Width);

/// <summary>The line-clear beams of the three play screens, by mode and by the direction of the cleared line.</summary>
public static class LineBeams
{
    /// <summary>How far the ray looks for the board's border.</summary>
    public const float RayDistance = 10000;

    /// <summary>
    /// The aspect factor: the drawn game area's height over its width, against 16:9 portrait. The game is
    /// always drawn as a 720×1280 area letterboxed into the window, so this is 1 whatever the window's shape.
    /// </summary>
    public static float AspectFactor(Vector2 gameArea) => gameArea.Y / gameArea.X / 1.7777778f;

    /// <summary>The beam of a line, or null for an in-cell clear (which has none).</summary>
    public static BeamGeometry? For(GameMode mode, EliminateDir dir, float f) => (mode, dir) switch
    {
        (GameMode.Double, EliminateDir.Horizontal) => new(-90, new Vector2(0, 1), f * 1024 + 150),
        (GameMode.Double, EliminateDir.Vertical) => new(0, new Vector2(-1, 0), f * 576 + 150),
        (GameMode.Double, EliminateDir.LeftOblique) => new(-135, new Vector2(0.5f, 0.5f), f * 1024 * 1.4f),
        (GameMode.Double, EliminateDir.RightOblique) => new(-45, new Vector2(-0.5f, 0.5f), f * 1024 * 1.4f),
        (GameMode.OneRing, EliminateDir.LeftOblique) => new(-120, new Vector2(1, 1.732f), f * 1024 * 1.3f),
        (GameMode.OneRing, EliminateDir.RightOblique) => new(-60, new Vector2(-1, 1.732f), f * 1024 * 1.3f),
        (_, EliminateDir.Horizontal) => new(0, new Vector2(-1, 0), f * 576 + 100),
        (_, EliminateDir.Vertical) => new(-90, new Vector2(0, 1), f * 1024 + 100),
        (_, EliminateDir.LeftOblique) => new(-135, new Vector2(0.5f, 0.5f), f * 1024 * 1.3f),
        (_, EliminateDir.RightOblique) => new(-45, new Vector2(-0.5f, 0.5f), f * 1024 * 1.3f),
        _ => null,
    };
}
