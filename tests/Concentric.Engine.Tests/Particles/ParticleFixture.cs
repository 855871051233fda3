using System.Numerics;
using Concentric.Engine.Particles;
using Concentric.Engine.Platform;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;

namespace Concentric.Engine.Tests.Particles;

/// <summary>A headless scene at 60 frames a second with a canvas whose world units are canvas units, and seeded emitters.</summary>
internal sealed class ParticleFixture
{
    public const float Frame = 1f / 60f;

    public ParticleFixture()
    {
        Host = new HeadlessHost(new Scene(), Frame);
        Canvas = new SceneObject("Canvas", null, Host.Scene);
        Canvas.Placement.Pivot = Vector2.Zero;
        Canvas.Placement.SizeDelta = Scene.DesignSize;
    }

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public SceneObject Canvas { get; }
    public RecordingRenderer Renderer => Host.Renderer;

    /// <summary>An object whose pivot sits at canvas point <paramref name="at"/>.</summary>
    public SceneObject Object(string name, Vector2 at, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent ?? Canvas);
        o.Placement.SetAnchors(Vector2.Zero, Vector2.Zero);
        o.Placement.SizeDelta = new Vector2(100, 100);
        o.Placement.AnchoredPosition = at;
        return o;
    }

    /// <summary>An emitter with a seeded random source; <paramref name="setup"/> runs before the object is active, as a layout sets values.</summary>
    public ParticleEmitter Emitter(Vector2 at, Action<ParticleEmitter>? setup = null, SceneObject? parent = null, int seed = 7)
    {
        var o = Object("Emitter", at, parent);
        o.SetActive(false);
        var e = o.AddComponent<ParticleEmitter>();
        e.Random = new SystemRandomSource(seed);
        setup?.Invoke(e);
        o.SetActive(true);
        return e;
    }

    public ParticleInfo[] Particles(ParticleEmitter e)
    {
        var buffer = new ParticleInfo[e.ParticleCount];
        var n = e.GetParticles(buffer);
        return buffer[..n];
    }
}

/// <summary>A texture of a given size for sprites in tests.</summary>
internal sealed class ParticleTexture(int width, int height) : ITexture
{
    public int Width { get; } = width;
    public int Height { get; } = height;
}
