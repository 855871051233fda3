using System.Numerics;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;

namespace Concentric.Game.Core.Effects;

/// <summary>
/// Scrolls the texture of the graphic on its object (a raw image, whose texture repeats) at a steady rate,
/// after all other per-frame work. The graphic is the object's one "renderer"; its material is the only one.
/// </summary>
public sealed class ScrollingUVs : Component
{
    public int materialIndex { get; set; }

    /// <summary>Texture widths and heights per second.</summary>
    public Vector2 uvAnimationRate { get; set; } = new(1, 0);

    public string textureName { get; set; } = "_MainTex";

    public bool enableRenderer { get; private set; }
    public IReadOnlyList<Material> materials { get; private set; } = Array.Empty<Material>();
    public Vector2 uvOffset { get; private set; }

    protected override bool HasLateUpdate => true;

    protected override void OnStart()
    {
        var graphic = SceneObject.GetComponent<Graphic>();
        enableRenderer = graphic is { Enabled: true };
        if (graphic is not null) materials = new[] { graphic.Material ??= new Material("ScrollingUVs") };
    }

    protected override void OnLateUpdate()
    {
        uvOffset += uvAnimationRate * Clock.DeltaTime;
        if (enableRenderer && materialIndex >= 0 && materialIndex < materials.Count)
            materials[materialIndex].SetTextureOffset(textureName, uvOffset);
    }
}
