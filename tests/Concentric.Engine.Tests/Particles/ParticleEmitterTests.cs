/*
 * Checks a single ParticleEmitter: how many particles it emits, how long they live, how they move,
 * and what is drawn for them. Each test builds its emitters through ParticleFixture, which sets
 * their values while the object is inactive and then activates it, so an emitter with PlayOnEnable
 * left on is already emitting when the test gets it. The host is then stepped frame by frame, and
 * the results are read from the emitter's particles or from the quads recorded by the renderer.
 * The allocation test alone drives Simulate and Draw directly, with a renderer that merely counts.
 */
using System.Numerics;
using Concentric.Engine.Particles;
using Concentric.Engine.Rendering;

namespace Concentric.Engine.Tests.Particles;

/// <summary>
/// Timing rule behind the numbers here: the first step emits a burst at age zero, and ageing starts
/// with the step after it. Tests that measure time therefore step once first and then run the time
/// they mean.
/// </summary>
public class ParticleEmitterTests
{
    private static readonly Vector2 Center = new(360, 640);

    // ---- emission ----

    public static TheoryData<int, float, float, bool, int, float, int> EmissionCases => new()
    {
        // burst, rate, duration, loop, max particles, seconds run, expected live (lifetime 10 s)
        { 24, 0, 0, false, 100, 0.5f, 24 },   // a burst comes once
        { 50, 0, 0, false, 10, 0.5f, 10 },    // capped by the store
        { 0, 60, 1, false, 100, 0.5f, 30 },   // rate over half the cycle
        { 0, 60, 1, false, 100, 2f, 60 },     // emission ends with the cycle
        { 0, 60, 1, true, 200, 2f, 120 },     // a looping cycle goes on
        { 5, 0, 1, true, 100, 2.5f, 15 },     // every loop bursts again
        { 10, 60, 1, false, 100, 1.5f, 70 },  // burst and rate together
    };

    /// <summary>
    /// Runs one emitter per row and compares its live count with the expected one. For example,
    /// burst 5 on a looping 1 s cycle run for 2.5 s bursts at 0, 1 and 2 s, which gives 15.
    /// </summary>
    [Theory]
    [MemberData(nameof(EmissionCases))]
    public void Burst_rate_duration_and_loop_decide_how_many_are_born(int burst, float rate, float duration, bool loop, int max, float seconds, int expected)
    {
        var f = new ParticleFixture();
        var e = f.Emitter(Center, e =>
        {
            e.Burst = burst;
            e.Rate = rate;
            e.Duration = duration;
            e.Loop = loop;
            e.MaxParticles = max;
            // Longer than the longest run of 2.5 s, so no particle dies and the live count equals
            // the number born.
            e.StartLifetime = FloatRange.Constant(10);
        });
        f.Host.Run(seconds);
        // One particle of slack, because a rate may place a birth just before or just after the
        // last frame's edge.
        Assert.InRange(e.ParticleCount, expected - 1, expected + 1);
    }

    [Fact]
    public void The_burst_comes_with_the_first_frame_so_a_colour_set_after_creation_reaches_it()
    {
        var f = new ParticleFixture();
        var e = f.Emitter(Center, e => e.Burst = 12);
        // Activation has started the emission, but no particle exists until the scene steps. That
        // gap is what lets a caller tint a new effect.
        Assert.True(e.IsEmitting);
        Assert.Equal(0, e.ParticleCount);
        var red = new Color(1, 0.2f, 0.1f);
        e.StartColor = red;
        f.Host.Step();
        Assert.Equal(12, e.ParticleCount);
        Assert.All(f.Particles(e), p => Assert.Equal(red, p.Color));
        Assert.Equal(12, f.Renderer.Quads.Count);
        Assert.All(f.Renderer.Quads, q => Assert.Equal(red, q.Color));
    }

    [Fact]
    public void Emit_adds_particles_at_once_without_starting_emission()
    {
        var f = new ParticleFixture();
        var e = f.Emitter(Center, e => { e.PlayOnEnable = false; e.MaxParticles = 5; });
        e.Emit(3);
        Assert.Equal(3, e.ParticleCount);
        Assert.False(e.IsEmitting);
        // Three live plus four asked for would be seven; MaxParticles stops the store at five and
        // the surplus is dropped without an error.
        e.Emit(4);
        Assert.Equal(5, e.ParticleCount);
        // A step adds nothing, since Emit left the emitter not emitting.
        f.Host.Step();
        Assert.Equal(5, e.ParticleCount);
    }

    [Fact]
    public void Play_while_emitting_does_not_restart_the_cycle()
    {
        var f = new ParticleFixture();
        var e = f.Emitter(Center, e => { e.Burst = 4; e.Duration = 1; e.StartLifetime = FloatRange.Constant(5); });
        f.Host.Step();
        // The 1 s cycle is still running, so this call must be ignored; a restart would burst
        // again and give 8 instead of 4.
        e.Play();
        f.Host.Step();
        Assert.Equal(4, e.ParticleCount);
        f.Host.Run(1);
        Assert.False(e.IsEmitting);
        // The cycle has ended by now, so Play starts a new one. Its burst of 4 joins the first 4,
        // which are still alive with their 5 s lives.
        e.Play();
        f.Host.Step();
        Assert.Equal(8, e.ParticleCount);
    }

    // ---- lifetime ----

    [Fact]
    public void Particles_die_when_their_lifetime_ends()
    {
        var f = new ParticleFixture();
        var e = f.Emitter(Center, e => { e.Burst = 10; e.Duration = 0; e.StartLifetime = new FloatRange(0.3f, 0.5f); });
        f.Host.Step();
        Assert.All(f.Particles(e), p => Assert.InRange(p.StartLifetime, 0.3f, 0.5f));
        // Newborn particles have not aged in the step that emitted them.
        Assert.All(f.Particles(e), p => Assert.Equal(p.StartLifetime, p.RemainingLifetime));
        // 17 frames stay just under the shortest life of 0.3 s, so all ten must still be there.
        f.Host.Step(17); // 0.283 s
        Assert.Equal(10, e.ParticleCount);
        Assert.All(f.Particles(e), p => Assert.Equal(p.StartLifetime - 17 * ParticleFixture.Frame, p.RemainingLifetime, 4));
        // About 0.38 s in total, between the shortest and the longest life, so some have died and
        // some have not.
        f.Host.Run(0.1f);
        Assert.InRange(e.ParticleCount, 1, 9); // lifetimes are spread over the range
        // About 0.53 s in total, past the longest life of 0.5 s.
        f.Host.Run(0.15f);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
        Assert.True(e.IsFinished);
        Assert.Empty(f.Renderer.Quads);
    }

    [Fact]
    public void Game_time_stops_the_emitter_while_paused_unless_it_runs_on_real_time()
    {
        var f = new ParticleFixture();
        var game = f.Emitter(Center, e => { e.Burst = 3; e.StartLifetime = FloatRange.Constant(0.2f); });
        var real = f.Emitter(Center, e => { e.Burst = 3; e.StartLifetime = FloatRange.Constant(0.2f); e.UseRealTime = true; });
        f.Host.Step();
        // Losing focus pauses game time while the host goes on stepping frames. The 0.5 s run is
        // longer than the 0.2 s lives, so the particles on real time die and those on game time
        // stay as they were.
        f.Host.SetFocusLost(true);
        f.Host.Run(0.5f);
        Assert.Equal(3, game.ParticleCount);
        Assert.Equal(0, real.ParticleCount);
    }

    // ---- motion ----

    [Fact]
    public void Gravity_pulls_particles_down_and_drag_slows_them()
    {
        var f = new ParticleFixture();
        var falling = f.Emitter(Center, e => { e.Burst = 5; e.StartSpeed = FloatRange.Constant(0); e.Gravity = new Vector2(0, -600); });
        var dragged = f.Emitter(Center, e => { e.Burst = 5; e.StartSpeed = FloatRange.Constant(200); e.Drag = 3; });
        f.Host.Step();
        f.Host.Run(0.5f);
        foreach (var p in f.Particles(falling))
        {
            Assert.Equal(0, p.Position.X, 3);
            Assert.InRange(p.Position.Y, -80f, -70f); // about g t² / 2 = 75 below the pivot
            // 600 units/s² for 0.5 s gives 300 downward, compared to the nearest whole unit.
            Assert.Equal(-300, p.Velocity.Y, 0);
        }
        // v = 200 e^(-1.5) ≈ 44.6 after half a second
        Assert.All(f.Particles(dragged), p => Assert.Equal(44.6f, p.Velocity.Length(), 0));
        // drawn in world units: the falling quads sit below the emitter
        var below = f.Renderer.Quads.Count(q => (q.WorldMin.Y + q.WorldMax.Y) / 2 < Center.Y - 70);
        // Both emitters sit at the same point, but the dragged particles travel only about 52
        // units, 200 × (1 − e^(-1.5)) / 3. They cannot reach the 70 unit mark, so the five counted
        // are the falling ones.
        Assert.Equal(5, below);
    }

    [Fact]
    public void World_space_particles_stay_behind_when_the_emitter_moves()
    {
        var f = new ParticleFixture();
        var local = f.Emitter(Center, e => { e.Burst = 1; e.StartSpeed = FloatRange.Constant(0); });
        var world = f.Emitter(Center, e => { e.Burst = 1; e.StartSpeed = FloatRange.Constant(0); e.SimulateInWorldSpace = true; });
        f.Host.Step();
        // Both emitters move by the same 100 units after their particle was born; only the space
        // they simulate in differs.
        local.Placement.AnchoredPosition += new Vector2(100, 0);
        world.Placement.AnchoredPosition += new Vector2(100, 0);
        f.Host.Step();
        var quads = f.Renderer.Quads;
        Assert.Equal(2, quads.Count);
        // Quads are recorded in the order the emitters were created: the local one first, then the
        // world one.
        Assert.Equal(Center.X + 100, (quads[0].WorldMin.X + quads[0].WorldMax.X) / 2, 2);
        Assert.Equal(Center.X, (quads[1].WorldMin.X + quads[1].WorldMax.X) / 2, 2);
        // In world space the stored position is itself a world point, while local particles are
        // stored relative to the emitter's pivot.
        Assert.Equal(Center, f.Particles(world)[0].Position);
    }

    /// <summary>
    /// Shape, direction and full cone angle in degrees. The angle matters to the Up rows alone; the
    /// checks for Outward do not use it.
    /// </summary>
    public static TheoryData<EmitterShape, EmitDirection, float> ShapeCases => new()
    {
        { EmitterShape.Point, EmitDirection.Outward, 0 },
        { EmitterShape.Circle, EmitDirection.Outward, 0 },
        { EmitterShape.Ring, EmitDirection.Outward, 0 },
        { EmitterShape.Line, EmitDirection.Outward, 0 },
        { EmitterShape.Point, EmitDirection.Up, 40 },
        { EmitterShape.Line, EmitDirection.Up, 0 },
    };

    /// <summary>
    /// Reads the particles right after their birth, before any movement, so positions show the
    /// shape and velocities show the aim.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void Shapes_place_new_particles_and_aim_them(EmitterShape shape, EmitDirection direction, float cone)
    {
        var f = new ParticleFixture();
        var e = f.Emitter(Center, e =>
        {
            e.Shape = shape;
            e.Direction = direction;
            e.ConeAngle = cone;
            e.Radius = 30;
            e.Length = 200;
            e.Burst = 60;
            e.StartSpeed = FloatRange.Constant(100);
        });
        f.Host.Step();
        var particles = f.Particles(e);
        Assert.Equal(60, particles.Length);
        foreach (var p in particles)
        {
            var r = p.Position.Length();
            switch (shape)
            {
                case EmitterShape.Point: Assert.Equal(0, r, 3); break;
                // The small excess over 30 allows for float rounding at the rim.
                case EmitterShape.Circle: Assert.InRange(r, 0, 30.001f); break;
                case EmitterShape.Ring: Assert.Equal(30, r, 3); break;
                case EmitterShape.Line:
                    Assert.Equal(0, p.Position.Y);
                    // The line is centred on the pivot, so a Length of 200 reaches 100 to either
                    // side.
                    Assert.InRange(p.Position.X, -100, 100);
                    break;
            }
            Assert.Equal(100, p.Velocity.Length(), 2);
            var dir = Vector2.Normalize(p.Velocity);
            // The cone angle is the full opening, so half of it is allowed to either side: 40
            // degrees means at most 20 from straight up, or dir.Y of at least about 0.94. Outward
            // from a line means straight up or down, and from a circle or ring along the radius.
            // Particles almost at the centre are skipped there, as they have no radius to compare
            // with.
            if (direction == EmitDirection.Up)
                Assert.True(dir.Y >= MathF.Cos(cone / 2 * MathF.PI / 180) - 1e-4f, $"{dir} is outside the cone");
            else if (shape == EmitterShape.Line)
                Assert.Equal(1, MathF.Abs(dir.Y), 4);
            else if (shape != EmitterShape.Point && r > 1e-3f)
                Assert.Equal(1, Vector2.Dot(dir, Vector2.Normalize(p.Position)), 3);
        }
        if (shape == EmitterShape.Point && direction == EmitDirection.Outward)
        {
            // outward from a point: every quarter of the circle gets some
            Assert.Equal(4, particles.Select(p => (p.Velocity.X > 0, p.Velocity.Y > 0)).Distinct().Count());
        }
    }

    // ---- colour and size ----

    [Fact]
    public void Start_colour_reaches_new_particles_and_live_ones_only_when_asked()
    {
        var f = new ParticleFixture();
        var blue = new Color(0.2f, 0.4f, 1f);
        var green = new Color(0.1f, 0.9f, 0.3f);
        var kept = f.Emitter(Center, e => { e.Burst = 4; e.Rate = 0; });
        var recoloured = f.Emitter(Center, e => { e.Burst = 4; e.ApplyColorToLive = true; });
        f.Host.Step();
        kept.StartColor = blue;
        recoloured.StartColor = blue;
        // Emitted after the colour change, so these two are blue while the burst's four stay
        // white.
        kept.Emit(2);
        Assert.Equal(4, f.Particles(kept).Count(p => p.Color == Color.White));
        Assert.Equal(2, f.Particles(kept).Count(p => p.Color == blue));
        Assert.All(f.Particles(recoloured), p => Assert.Equal(blue, p.Color));
        // A second change shows that live particles follow every new start colour, not just the
        // first.
        recoloured.StartColor = green;
        Assert.All(f.Particles(recoloured), p => Assert.Equal(green, p.Color));
    }

    [Fact]
    public void Colour_alpha_and_size_change_over_a_life()
    {
        var f = new ParticleFixture();
        var e = f.Emitter(Center, e =>
        {
            e.Burst = 1;
            e.StartSpeed = FloatRange.Constant(0);
            e.StartLifetime = FloatRange.Constant(1);
            e.StartSize = FloatRange.Constant(40);
            e.SizeOverLife = 0.5f;
            e.StartColor = new Color(1, 1, 1);
            e.ColorOverLife = new Color(0, 1, 1);
            e.FadeOut = true;
            e.Color = new Color(1, 1, 1, 0.8f); // the graphic's own tint multiplies in
        });
        f.Host.Step();
        // Half of the 1 s life. Red is halfway from 1 to 0, the fade has alpha at 0.5, and the
        // size factor is halfway from 1 to 0.5, so 40 × 0.75 = 30.
        f.Host.Run(0.5f);
        var p = Assert.Single(f.Particles(e));
        Assert.Equal(0.5f, p.Color.R, 2);
        Assert.Equal(0.5f, p.Color.A, 2);
        Assert.Equal(30, p.Size.X, 1);
        var q = Assert.Single(f.Renderer.Quads);
        // The particle's own alpha of 0.5 times the graphic's 0.8. The tint enters at drawing and
        // does not show in the particle's colour.
        Assert.Equal(0.4f, q.Color.A, 2);
        Assert.Equal(30, q.WorldMax.X - q.WorldMin.X, 1);
    }

    // ---- stop and clear ----

    [Fact]
    public void Stop_ends_emission_and_with_clear_removes_every_particle()
    {
        var f = new ParticleFixture();
        var e = f.Emitter(Center, e => { e.Rate = 60; e.Loop = true; e.StartLifetime = FloatRange.Constant(5); });
        f.Host.Run(0.5f);
        var before = e.ParticleCount;
        // About 30 particles are expected at 60 a second. The check makes sure that the unchanged
        // count below means something.
        Assert.True(before > 20);
        e.Stop();
        f.Host.Run(0.5f);
        // Nothing is born after Stop, and nothing dies either, since the lives last 5 s.
        Assert.Equal(before, e.ParticleCount);
        Assert.False(e.IsEmitting);
        // IsEmitting and IsPlaying part here: emission is over, but live particles still count as
        // playing.
        Assert.True(e.IsPlaying);

        e.Play();
        f.Host.Run(0.2f);
        e.Stop(clear: true);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
        // The quads belong to the last drawn frame, so a new frame is needed before they can show
        // the clearing.
        f.Host.Step();
        Assert.Empty(f.Renderer.Quads);
    }

    [Fact]
    public void Disabling_clears_and_enabling_plays_again()
    {
        var f = new ParticleFixture();
        var e = f.Emitter(Center, e => { e.Burst = 6; e.StartLifetime = FloatRange.Constant(5); });
        f.Host.Step();
        e.SceneObject.SetActive(false);
        // Disabling empties the store at once, without waiting for a step.
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsEmitting);
        e.SceneObject.SetActive(true);
        f.Host.Step();
        // Six and not twelve: enabling starts a fresh cycle and nothing from before the disabling
        // returns.
        Assert.Equal(6, e.ParticleCount);
    }

    // ---- drawing ----

    [Fact]
    public void Draws_one_quad_of_its_sprite_per_live_particle()
    {
        var f = new ParticleFixture();
        var texture = new ParticleTexture(1024, 256);
        var spark = new Sprite("fx_spark", texture, new TexelRect(976, 2, 128, 32));
        var parent = f.Object("Cell", Center);
        parent.Placement.LocalScale = new Vector2(2, 2);
        var e = f.Emitter(Vector2.Zero, e =>
        {
            e.Sprite = spark;
            e.Burst = 9;
            e.StartSpeed = FloatRange.Constant(0);
            e.StartSize = FloatRange.Constant(20);
            // Spread lives make the particles die in different frames, so the loop at the end
            // compares many different counts.
            e.StartLifetime = new FloatRange(0.2f, 0.6f);
        }, parent);
        // The fixture anchors objects to their parent's corner. Anchoring to the middle puts the
        // emitter on the cell's centre, which the quads are checked against.
        e.Placement.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        f.Host.Step();
        Assert.Equal("fx_spark", e.SpriteName);
        Assert.Equal(9, f.Renderer.Quads.Count);
        foreach (var q in f.Renderer.Quads)
        {
            Assert.Same(texture, q.Texture);
            Assert.Equal(spark.Rect, q.Source);
            // 20 × 5 local units (the sprite's 4:1 aspect), doubled by the parent's scale, centred on the cell
            Assert.Equal(new Vector2(40, 10), q.WorldMax - q.WorldMin);
            Assert.Equal(Center, (q.WorldMin + q.WorldMax) / 2);
        }
        // 40 frames are about 0.67 s, past the longest life of 0.6 s. The quad count has to follow
        // the live count in each of them, down to zero.
        for (var i = 0; i < 40; i++)
        {
            f.Host.Step();
            Assert.Equal(e.ParticleCount, f.Renderer.Quads.Count);
        }
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void Aligned_particles_turn_along_their_velocity()
    {
        var f = new ParticleFixture();
        var e = f.Emitter(Center, e =>
        {
            e.Burst = 1;
            e.Direction = EmitDirection.Up;
            e.StartSize = FloatRange.Constant(40);
            e.AlignToVelocity = true;
            e.Sprite = new Sprite("fx_spark", new ParticleTexture(128, 32), new TexelRect(0, 0, 128, 32));
        });
        f.Host.Step();
        // Rotation is in degrees from the positive X axis, so a particle flying straight up has
        // 90.
        Assert.Equal(90, Assert.Single(f.Particles(e)).Rotation, 3);
        var q = Assert.Single(f.Renderer.Quads);
        Assert.Equal(new Vector2(10, 40), q.WorldMax - q.WorldMin); // long side now vertical
    }

    [Fact]
    public void A_running_emitter_allocates_nothing_per_frame()
    {
        var f = new ParticleFixture();
        var e = f.Emitter(Center, e =>
        {
            e.Sprite = new Sprite("fx_dot", new ParticleTexture(64, 64), new TexelRect(0, 0, 64, 64));
            e.Rate = 120;
            e.Loop = true;
            e.MaxParticles = 64;
            e.StartLifetime = new FloatRange(0.3f, 0.6f);
            e.Gravity = new Vector2(0, -300);
            e.Drag = 1;
            e.FadeOut = true;
            e.AlignToVelocity = true;
        });
        // Replaces the recording renderer, whose own list could allocate and spoil the
        // measurement.
        var renderer = new NullRenderer();
        // Two seconds of warm-up, well past the longest life of 0.6 s, so births and deaths are
        // both in full swing before measuring begins.
        for (var i = 0; i < 120; i++) { e.Simulate(ParticleFixture.Frame); e.Draw(renderer, 1); }
        var quads = renderer.Quads;
        Assert.Equal(0, Allocations.InQuietestRound(() => { e.Simulate(ParticleFixture.Frame); e.Draw(renderer, 1); }, framesPerRound: 200));
        // Proves that the measured frames really drew: 200 frames must average more than 20 quads.
        // About 54 particles are alive at a time, 120 a second for 0.45 s on average.
        Assert.True(renderer.Quads - quads > 200 * 20);
    }

    /// <summary>
    /// Counts quads and ignores text and clipping, so it adds no allocation of its own to the
    /// measured frames.
    /// </summary>
    private sealed class NullRenderer : IRenderer
    {
        /// <summary>
        /// Runs on across frames and is never reset, so a caller takes the difference between two
        /// readings.
        /// </summary>
        public int Quads;
        public void DrawQuad(ITexture? texture, TexelRect source, Vector2 min, Vector2 size, in Matrix3x2 world, Color color) => Quads++;
        public void DrawText(IFontFace font, string text, float size, Vector2 topLeft, in Matrix3x2 world, Color color) { }
        public void PushClip(Vector2 worldMin, Vector2 worldMax) { }
        public void PopClip() { }
    }
}
