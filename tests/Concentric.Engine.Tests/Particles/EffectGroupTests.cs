/*
 * Checks effects made of several particle emitters under one EffectGroup, in the headless scene of
 * ParticleFixture. Boom parses the three-emitter layout, Break hangs an instance under a cell,
 * tints it and reseeds its emitters, and the tests then step the host and compare particles,
 * recorded quads and the scene's object count. Colour and random sources have to be set before the
 * next host step, because that step emits the bursts. Two tests build their emitters by hand
 * instead, to control when each one is active and playing.
 */
using System.Numerics;
using Concentric.Engine.Layouts;
using Concentric.Engine.Particles;
using Concentric.Engine.Platform;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;

namespace Concentric.Engine.Tests.Particles;

/// <summary>Effects made of several emitters: tinting, playing and stopping them together, and their self-destruction.</summary>
public class EffectGroupTests
{
    private static readonly Vector2 Center = new(360, 640);

    /// <summary>The cell-break effect as the docs describe it; the effect file will hold the same.</summary>
    internal const string BoomLayout = """
        name: eff_Boom
        components:
          - EffectGroup: {DestroyWhenDone: true}
        children:
          - name: Glow
            components:
              - ParticleEmitter:
                  Sprite: fx_glow
                  Blend: Additive
                  Burst: 1
                  Duration: 0
                  MaxParticles: 1
                  StartLifetime: {Min: 0.3}
                  StartSpeed: {Min: 0}
                  StartSize: {Min: 120}
                  SizeOverLife: 1.5
                  FadeOut: true
          - name: Dots
            components:
              - ParticleEmitter:
                  Sprite: fx_dot
                  Blend: Additive
                  Shape: Circle
                  Radius: 20
                  Burst: 16
                  Duration: 0
                  MaxParticles: 16
                  StartLifetime: {Min: 0.4, Max: 0.6}
                  StartSpeed: {Min: 160, Max: 340}
                  StartSize: {Min: 10, Max: 18}
                  SizeOverLife: 0.4
                  Gravity: [0, -400]
                  Drag: 2
                  FadeOut: true
          - name: Sparks
            components:
              - ParticleEmitter:
                  Sprite: fx_spark
                  Blend: Additive
                  Shape: Ring
                  Radius: 16
                  Burst: 8
                  Duration: 0
                  MaxParticles: 8
                  StartLifetime: {Min: 0.3, Max: 0.5}
                  StartSpeed: {Min: 300, Max: 520}
                  StartSize: {Min: 22, Max: 34}
                  AlignToVelocity: true
                  Gravity: [0, -250]
                  Drag: 3
                  FadeOut: true
        """;

    /// <summary>
    /// Parses the text anew on every call. The sprite lookup answers any fx_ name with the same 64
    /// × 64 region of a new stub texture and other names with null, so no image has to be loaded.
    /// </summary>
    private static LayoutAsset Boom() =>
        LayoutAsset.Parse("Effect/eff_Boom.yaml", BoomLayout, new LayoutContext(
            LayoutTypes.ForEngine(),
            name => name.StartsWith("fx_", StringComparison.Ordinal) ? new Sprite(name, new ParticleTexture(1024, 256), new TexelRect(0, 0, 64, 64)) : null));

    /// <summary>A cell with a break effect under it, as the board makes one: created, tinted, seeded, then left alone.</summary>
    private static SceneObject Break(ParticleFixture f, SceneObject cell, Color color, int seed)
    {
        var effect = Boom().Instantiate(f.Scene, cell);
        EffectGroup.SetStartColor(effect, color);
        // Each emitter gets its own source with the next seed (3, 4, 5 for a seed of 3), so a run
        // is repeatable and the emitters do not draw from one shared sequence.
        foreach (var e in effect.GetComponent<EffectGroup>()!.Emitters) e.Random = new SystemRandomSource(seed++);
        return effect;
    }

    [Fact]
    public void The_break_effect_bursts_in_the_ring_colour_and_removes_itself()
    {
        var f = new ParticleFixture();
        var cell = f.Object("Cell", Center);
        f.Host.Step();
        // Taken before the effect exists. The count at the end has to match it, so the effect's
        // root and its three children must all be gone.
        var before = f.Scene.CountObjects();
        var ring = Color.FromHex("#E5484D");

        var effect = Break(f, cell, ring, seed: 3);
        var group = effect.GetComponent<EffectGroup>()!;
        Assert.Equal(3, group.Emitters.Count);
        f.Host.Step();
        // One glow, 16 dots and 8 sparks: with a Duration of 0 the three bursts come in this
        // single step.
        Assert.Equal(25, group.ParticleCount);
        Assert.Equal(25, f.Renderer.Quads.Count);
        // Alpha is set to 1 on both sides, so only red, green and blue are compared and FadeOut
        // cannot disturb the check.
        Assert.All(f.Renderer.Quads, q => Assert.Equal(ring.WithAlpha(1), q.Color.WithAlpha(1)));

        f.Host.Run(0.3f);
        // The dots live at least 0.4 s, so they keep the group playing although the glow's 0.3 s
        // are used up.
        Assert.True(group.IsPlaying);
        var dots = effect.Find("Dots")!.GetComponent<ParticleEmitter>()!;
        // Even the worst case passes 20: a dot born at the centre and sent straight up at 160
        // covers about 36 units in 0.3 s with drag 2, and gravity takes back about 15.
        Assert.All(f.Particles(dots), p => Assert.True(p.Position.Length() > 20, "dots fly outward"));

        f.Host.Run(0.35f); // every life is over by 0.6 s
        Assert.True(effect.IsDestroyed);
        // One more frame, so the counts below come from a frame that began with the effect already
        // destroyed.
        f.Host.Step();
        Assert.Equal(before, f.Scene.CountObjects());
        Assert.Empty(f.Renderer.Quads);
        Assert.True(cell.IsAlive);
    }

    [Fact]
    public void A_thousand_short_bursts_leave_no_objects_behind()
    {
        var f = new ParticleFixture();
        var cells = Enumerable.Range(0, 8).Select(i => f.Object("Cell" + i, new Vector2(80 + 80 * i, 640))).ToArray();
        f.Host.Step();
        var before = f.Scene.CountObjects();
        var maxLive = 0;
        for (var i = 0; i < 1000; i++)
        {
            Break(f, cells[i % cells.Length], new Color(i % 3 / 2f, 0.5f, 1), seed: i);
            // Ten effects are created between steps, so one frame has to start 250 particles, and
            // the 1000 effects take 100 frames.
            if (i % 10 == 9)
            {
                f.Host.Step();
                maxLive = Math.Max(maxLive, f.Renderer.Quads.Count);
            }
        }
        // Guards against a hollow pass: without visible particles the two checks for leftovers
        // would prove nothing.
        Assert.True(maxLive > 100);
        // Outlasts the longest life of 0.6 s, so the last effects also finish.
        f.Host.Run(1f);
        Assert.Equal(before, f.Scene.CountObjects());
        Assert.Empty(f.Renderer.Quads);
    }

    [Fact]
    public void An_emitter_that_destroys_itself_takes_only_its_own_object()
    {
        var f = new ParticleFixture();
        var parent = f.Object("Parent", Center);
        var e = f.Emitter(Vector2.Zero, e => { e.Burst = 3; e.Duration = 0; e.StartLifetime = FloatRange.Constant(0.2f); e.DestroyWhenDone = true; }, parent);
        var quiet = f.Emitter(Vector2.Zero, e => { e.PlayOnEnable = false; e.DestroyWhenDone = true; }, parent);
        f.Host.Step();
        var before = f.Scene.CountObjects();
        // 0.1 s lies inside the 0.2 s life; the 0.25 s reached by the next run lies past it.
        f.Host.Run(0.1f);
        Assert.False(e.SceneObject.IsDestroyed);
        f.Host.Run(0.15f);
        Assert.True(e.SceneObject.IsDestroyed);
        Assert.Equal(before - 1, f.Scene.CountObjects());
        Assert.True(parent.IsAlive);
        Assert.False(quiet.SceneObject.IsDestroyed); // never played: never done
    }

    [Fact]
    public void A_group_plays_stops_and_tints_all_its_emitters()
    {
        var f = new ParticleFixture();
        var root = f.Object("Effect", Center);
        // The root stays inactive while it is put together, so group and emitters come alive in
        // one go below, when b's own object is already switched off.
        root.SetActive(false);
        var group = root.AddComponent<EffectGroup>();
        var a = f.Emitter(Vector2.Zero, e => { e.PlayOnEnable = false; e.Rate = 60; e.Loop = true; e.StartLifetime = FloatRange.Constant(5); }, root);
        var b = f.Emitter(Vector2.Zero, e => { e.PlayOnEnable = false; e.Burst = 5; e.StartLifetime = FloatRange.Constant(5); }, root, seed: 9);
        b.SceneObject.SetActive(false);
        root.SetActive(true);
        var gold = Color.FromHex("#F2B134");

        f.Host.Step();
        Assert.False(group.IsPlaying);
        group.SetStartColor(gold);
        group.Play();
        b.SceneObject.SetActive(true); // enabling does not play it (PlayOnEnable off): the group's Play before did
        f.Host.Run(0.5f);
        Assert.True(a.HasLiveParticles);
        Assert.Equal(a.ParticleCount + b.ParticleCount, group.ParticleCount);
        // Exact equality works because the setup gives neither emitter a colour change or fade
        // over life.
        Assert.All(f.Particles(a).Concat(f.Particles(b)), p => Assert.Equal(gold, p.Color));

        group.Stop();
        // The 5 s lives outlast the whole test, so after Stop the count can neither grow nor
        // shrink until the particles are cleared.
        var count = group.ParticleCount;
        f.Host.Run(0.2f);
        Assert.Equal(count, group.ParticleCount);
        // Live particles keep the group playing after emission has ended; clearing them is what
        // turns IsPlaying off.
        Assert.True(group.IsPlaying);
        group.Stop(clear: true);
        Assert.False(group.HasLiveParticles);
        Assert.False(group.IsPlaying);
    }

    [Fact]
    public void Stopping_and_clearing_a_group_that_destroys_itself_removes_it_at_once()
    {
        var f = new ParticleFixture();
        var cell = f.Object("Cell", Center);
        var effect = Break(f, cell, Color.White, seed: 1);
        f.Host.Step();
        // Particles must be alive here. Left alone they would last 0.3 s or more, so a removal
        // within the next step can only come from the clearing.
        Assert.True(effect.GetComponent<EffectGroup>()!.HasLiveParticles);
        effect.GetComponent<EffectGroup>()!.Stop(clear: true);
        f.Host.Step();
        Assert.True(effect.IsDestroyed);
    }
}
