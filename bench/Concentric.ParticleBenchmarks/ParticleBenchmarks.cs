using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Concentric.Engine.Particles;
using Concentric.Engine.Platform;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;

namespace Concentric.ParticleBenchmarks;

/// <summary>
/// One frame of a busy board: many looping emitters in steady state (as many particles born as die),
/// simulated and drawn through the scene. The emitters themselves allocate nothing (a unit test
/// checks that); the few bytes per emitter and frame that the memory column shows come from the
/// scene's per-frame hook call.
/// </summary>
[MemoryDiagnoser]
public class ParticleBenchmarks
{
    /// <summary>Counts quads and keeps nothing, as a renderer that only submits would.</summary>
    private sealed class CountingRenderer : IRenderer
    {
        public int Quads;
        public void DrawQuad(ITexture? texture, TexelRect source, Vector2 min, Vector2 size, in Matrix3x2 world, Color color) => Quads++;
        public void DrawText(IFontFace font, string text, float size, Vector2 topLeft, in Matrix3x2 world, Color color) { }
        public void PushClip(Vector2 worldMin, Vector2 worldMax) { }
        public void PopClip() { }
    }

    private sealed class Texture : ITexture
    {
        public int Width => 1024;
        public int Height => 256;
    }

    private Scene _scene = null!;
    private readonly SceneRenderer _sceneRenderer = new();
    private readonly CountingRenderer _renderer = new();

    [Params(10, 100)]
    public int Emitters;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene();
        var sprite = new Sprite("fx_dot", new Texture(), new TexelRect(812, 2, 64, 64));
        var canvas = new SceneObject("Canvas", null, _scene);
        for (var i = 0; i < Emitters; i++)
        {
            var o = new SceneObject("Effect" + i, canvas);
            o.Placement.AnchoredPosition = new Vector2(i % 10 * 60, i / 10 * 60);
            var e = o.AddComponent<ParticleEmitter>();
            e.Random = new SystemRandomSource(i);
            e.Sprite = sprite;
            e.Loop = true;
            e.Rate = 60;
            e.MaxParticles = 64;
            e.StartLifetime = new FloatRange(0.5f, 0.8f);
            e.StartSpeed = new FloatRange(100, 200);
            e.Gravity = new Vector2(0, -300);
            e.Drag = 1;
            e.FadeOut = true;
            e.SizeOverLife = 0.5f;
        }
        for (var f = 0; f < 120; f++) Frame();
    }

    [Benchmark]
    public int Frame()
    {
        _scene.Step(1f / 60f);
        _renderer.Quads = 0;
        _sceneRenderer.Draw(_scene, _renderer);
        return _renderer.Quads;
    }
}

public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
