using System.Numerics;
using Concentric.Engine.Ui;

namespace Concentric.Game.Core.Effects;

/// <summary>
/// Clips the particle effects under it to its rectangle: a mask whose clip rectangle is a scissor rectangle
/// of the renderer, so no particle (and nothing else under it) is drawn outside. The rectangle is read
/// every frame, so effects made after the mask started, and a mask that moves or changes size, clip too.
/// </summary>
public sealed class ParticleUIMask : RectMask
{
    /// <summary>The rectangle in world units: min x, min y, max x, max y (as of the last <see cref="UpdateCorners"/>).</summary>
    public Vector4 corners { get; private set; } = Vector4.One;

    protected override void OnStart() => UpdateCorners();

    public void UpdateCorners()
    {
        corners = Vector4.One;
        Span<Vector2> world = stackalloc Vector2[4];
        Placement.GetWorldCorners(world);
        corners = new Vector4(world[0].X, world[0].Y, world[2].X, world[2].Y);
    }
}
