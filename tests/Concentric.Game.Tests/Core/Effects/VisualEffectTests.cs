/*
 * Checks the visual effects by what they leave in a headless host: material values, recorded
 * quads, clips, texts and sounds. The constructor boots the game, closes the menu and the coin
 * bar, and only then turns frame drawing on, so the recorder holds little besides the effect under
 * test. Tests either take the screen wave from UIManager or build a small layout with Make, then
 * advance the host by frames or seconds and read the results. Expected times are measured on the
 * scene's clock and allow for whole frames of 1/60 s.
 */
using System.Numerics;
using Concentric.Engine.Audio;
using Concentric.Engine.Layouts;
using Concentric.Engine.Particles;
using Concentric.Engine.Platform;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.Effects;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Tests.Core.Effects;

public class VisualEffectTests
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// The time is read through a lambda because field initialisers run before the constructor
    /// boots the game; with no current scene it gives 0.
    /// </summary>
    private readonly RecordingAudioDevice _audio = new(() => Scene.Current?.Clock.RealTime ?? 0);
    private readonly HeadlessHost _host;

    public VisualEffectTests()
    {
        _host = GameTestScene.Boot(beforeStart: _ => AudioDevices.Current = _audio);
        // Only the effects under test are drawn.
        UIManager.Instance.CloseGameUI("MenuUINewUI", null);
        UIManager.Instance.CloseGameUI("ResBarUI", null);
        _host.Run(0.6f);
        _host.DrawFrames = true;
        // Drops whatever was played while booting and closing the screens, so a recorded clip
        // belongs to the test itself.
        _audio.Clear();
    }

    private SceneObject Make(string yaml)
    {
        var root = LayoutAsset.Parse("Probe.yaml", yaml, GameLayouts.NewContext()).Instantiate(_host.Scene, UIManager.Instance.TopCanvas);
        // One frame runs before the caller gets the object, so its components have already been
        // updated once; tests that measure a change must take their starting value after this.
        _host.Step();
        return root;
    }

    private float Time => _host.Scene.Clock.Time;

    // ================= screen wave =================

    [Theory]
    [InlineData(0f, 0.002f, 1f)]
    [InlineData(0.8f, 0.0276f, 0.04f)]
    [InlineData(0.5f, 0.00825f, 0.4f)]
    [InlineData(1f, 0.052f, 0f)]
    public void TheScanLineValues_FollowTheJitter(float jitter, float displacement, float threshold)
    {
        var wave = UIManager.Instance.ScreenWave!;
        wave.Enabled = true;
        // Held at one strength: its own tweens stopped, the values are those of the next frame.
        _host.Scene.Tweens.Kill(wave);
        // The four cases fit a displacement of 0.002 + 0.05 × jitter³ and a threshold of 1 − 1.2 ×
        // jitter, held at 0 or above. For 0.8 that is 0.002 + 0.0256 = 0.0276 and 1 − 0.96 = 0.04;
        // for 1 the threshold would be −0.2 and becomes 0.
        wave.m_Parameters.scanLineJitter = jitter;
        wave.m_Parameters.colorDrift = 0.1f;
        _host.Step();
        var v = wave.m_Mat.GetVector(ScreenWave.ScanLineJitter);
        Assert.Equal(displacement, v.X, 5);
        Assert.Equal(threshold, v.Y, 5);
        var drift = wave.m_Mat.GetVector(ScreenWave.ColorDrift);
        // The drift amount is scaled by 0.04, so 0.1 gives 0.004. The second value grows with the
        // clock, which is why it is compared with a coarser tolerance.
        Assert.Equal(0.004f, drift.X, 5);
        Assert.Equal(Time * 606.11f, drift.Y, 1);
    }

    [Fact]
    public void TheScreenWave_PlaysItsSoundRisesForHalfASecondSettlesForHalfASecond_AndSwitchesItselfOff()
    {
        var wave = UIManager.Instance.ScreenWave!;
        Assert.False(wave.Enabled);
        Assert.Empty(_host.Scene.ScreenEffects);
        UIManager.Instance.PlayScreenEffect();
        Assert.Contains("scanLine", _audio.Plays.Select(p => p.Clip));
        var t0 = Time;
        var peak = 0f;
        var peakAt = 0f;
        var shiftedFrames = 0;
        // The two-second limit ends the loop even if the wave never switches itself off; the range
        // check on the end time then fails instead of the test hanging.
        while (wave.Enabled && Time - t0 < 2)
        {
            _host.Step();
            // The strict comparison keeps the time of the first frame that reached the highest
            // jitter, not of a later equal one.
            if (wave.m_Parameters.scanLineJitter > peak)
            {
                peak = wave.m_Parameters.scanLineJitter;
                peakAt = Time - t0;
            }
            var renderer = _host.Renderer;
            // In the frame where the wave switches itself off there may be no layer left to check,
            // so the loop ends before the assertions on strips.
            if (!wave.Enabled) break;
            // The frame went off-screen and came back in strips, some of them moved.
            Assert.Equal(1, renderer.LayerCount);
            // Quads outside the layer that carry the layer's texture are the captured frame being
            // drawn back to the window.
            var strips = renderer.Quads.Where(q => !q.InLayer && q.Texture == RecordingRenderer.LayerTexture).ToList();
            Assert.NotEmpty(strips);
            // A strip that starts reading at a column other than 0 has been shifted sideways. Weak
            // jitter has a threshold near 1 and moves few strips, so not every frame has to count.
            if (strips.Any(q => q.Source.X != 0)) shiftedFrames++;
        }
        var ended = Time - t0;
        Assert.Equal(0.8f, peak, 2);
        // A peak or an end is only seen at a frame boundary, so it may come one frame early or two
        // late: 0.483 to 0.533 s for the peak.
        Assert.InRange(peakAt, 0.5f - Frame, 0.5f + 2 * Frame);
        Assert.InRange(ended, 1f - Frame, 1f + 2 * Frame);
        Assert.True(shiftedFrames > 20, $"strips moved in only {shiftedFrames} frames");
        Assert.False(wave.Enabled);
        _host.Step();
        Assert.Empty(_host.Scene.ScreenEffects);
        Assert.Equal(0, _host.Renderer.LayerCount);
        Assert.DoesNotContain(_host.Renderer.Quads, q => q.Texture == RecordingRenderer.LayerTexture);
    }

    [Fact]
    public void AtRest_TheFrameComesBackWhole_AndTheStripsOfAWaveCoverItRowByRow()
    {
        var wave = UIManager.Instance.ScreenWave!;
        var renderer = new RecordingRenderer();
        // A threshold of 1 lets no strip move, whatever the displacement, and zero drift leaves
        // the colours together, so one quad can carry the entire frame.
        wave.m_Mat.SetVector(ScreenWave.ScanLineJitter, new Vector4(0.002f, 1, 0, 0));
        wave.m_Mat.SetVector(ScreenWave.ColorDrift, Vector4.Zero);
        wave.Compose(renderer, RecordingRenderer.LayerTexture);
        var whole = Assert.Single(renderer.Quads);
        Assert.Equal(new TexelRect(0, 0, 720, 1280), whole.Source);
        Assert.Equal(new Vector2(720, 1280), whole.WorldMax - whole.WorldMin);

        renderer.Clear();
        // These are the values that a jitter of 0.8, the peak of the wave, produces in the
        // scan-line test above.
        wave.m_Mat.SetVector(ScreenWave.ScanLineJitter, new Vector4(0.0276f, 0.04f, 0, 0));
        wave.m_Mat.SetVector(ScreenWave.ColorDrift, new Vector4(0.004f, 1.3f, 0, 0));
        wave.Compose(renderer, RecordingRenderer.LayerTexture);
        foreach (var blend in new[] { BlendMode.Normal, BlendMode.Additive })
        {
            var pass = renderer.Quads.Where(q => q.Blend == blend).ToList();
            // Every row of the frame is drawn once per pass, across the whole width.
            Assert.Equal(1280, pass.GroupBy(q => q.Source.Y).Sum(g => g.First().Source.Height));
            // A shifted row wraps around and is drawn in pieces: moved by 15 texels, it would be
            // 705 wide plus 15 wide, which still adds up to 720 with no gap.
            Assert.All(pass.GroupBy(q => q.Source.Y), g => Assert.Equal(720, g.Sum(q => q.Source.Width)));
            Assert.All(pass, q => Assert.Equal(q.Source.Width, q.WorldMax.X - q.WorldMin.X, 3));
            // Red and blue first, green added on top.
            Assert.All(pass, q => Assert.Equal(blend == BlendMode.Normal ? new Color(1, 0, 1, 1) : new Color(0, 1, 0, 1), q.Color));
        }
        var moved = renderer.Quads.Count(q => q.Blend == BlendMode.Normal && q.Source.X != 0);
        Assert.True(moved > 100, $"only {moved} strip pieces moved at full jitter");
        // The largest shift is 720 × 0.0276 = 19.9 texels, plus one for rounding. A shift the
        // other way wraps, so its source starts near the right edge, at 699.1 or beyond.
        Assert.All(renderer.Quads.Where(q => q.Source.X != 0 && q.Blend == BlendMode.Normal),
            q => Assert.True(q.Source.X <= 720 * 0.0276f + 1 || q.Source.X >= 720 - 720 * 0.0276f - 1, $"a strip moved {q.Source.X}"));
    }

    // ================= spotlight =================

    private const string SpotlightLayout = @"name: Guide
anchors: stretch
components:
  - SpotlightImage: {HoleSprite: fx_hole, Color: ""#000000B3""}
  - CircleShaderController
children:
  - name: Button
    pos: [0, 0]
    size: [104, 104]
";

    [Fact]
    public void TheSpotlight_StartsAtTheFarthestCorner_AndClosesOnTheRadiusWithinAFewTenths()
    {
        var guide = Make(SpotlightLayout);
        var spot = guide.GetComponent<CircleShaderController>()!;
        var button = guide.Find("Button")!;
        spot.SetShowGuide(button, 60);
        var material = spot.Material!;
        // The button sits in the middle of the screen: the corners are half the diagonal away.
        var half = MathF.Sqrt(360 * 360 + 640 * 640);
        // For a 720 × 1280 window this is √(360² + 640²) ≈ 734.3, a circle that reaches the
        // corners and so hides nothing at first. The centre is measured from the middle of the
        // screen, hence zero.
        Assert.Equal(half, material.GetFloat(CircleShaderController.SliderProperty), 2);
        Assert.Equal(Vector4.Zero, material.GetVector(CircleShaderController.CenterProperty));

        var last = half;
        var t0 = Time;
        float at02 = 0;
        while (Time - t0 < 1.5f)
        {
            _host.Step();
            var r = material.GetFloat(CircleShaderController.SliderProperty);
            // The circle may only shrink and must not overshoot its target of 60; the 0.001 leaves
            // room for float error.
            Assert.True(r <= last + 1e-3f && r >= 60 - 1e-3f, $"the radius went from {last} to {r}");
            last = r;
            // Zero marks the sample as not yet taken, which works because the radius stays near 60
            // or above. Critical damping with a rate of 2 / 0.2 = 10 leaves (1 + 2) × e⁻² ≈ 0.41
            // of the distance after 0.2 s, within the 0.3 to 0.5 checked below.
            if (at02 == 0 && Time - t0 >= 0.2f) at02 = r;
        }
        // A critically damped 0.2 s smoothing: well on the way after 0.2 s, there after 1.5 s.
        Assert.InRange(at02, 60 + (half - 60) * 0.3f, 60 + (half - 60) * 0.5f);
        Assert.Equal(60, last, 0);

        spot.ClearCircle();
        Assert.Null(spot.Target);
        Assert.Equal(1, material.GetFloat(CircleShaderController.SliderProperty));
        // More frames run to prove that, with the target gone, the smoothing no longer writes to
        // the radius.
        _host.Run(0.3f);
        Assert.Equal(1, material.GetFloat(CircleShaderController.SliderProperty));
    }

    [Fact]
    public void TheSpotlightImage_DimsAllButTheHole()
    {
        // Only the button has a position in this layout, so only it moves: from the window's
        // centre (360, 640) to (160, 940).
        var guide = Make(SpotlightLayout.Replace("pos: [0, 0]", "pos: [-200, 300]"));
        var spot = guide.GetComponent<CircleShaderController>()!;
        spot.SetShowGuide(guide.Find("Button")!, 60);
        // Two seconds let the radius settle at 60; earlier the hole would be larger than the 120
        // wide square checked here.
        _host.Run(2f);
        var quads = _host.Renderer.Quads;
        // The hole's square (the soft disc sprite) at the button, 120 wide; plain dimming around it.
        var hole = Assert.Single(quads, q => q.Texture is not null);
        Assert.True(Vector2.Distance(new Vector2(160 - 60, 940 - 60), hole.WorldMin) < 0.01f, $"{hole.WorldMin}");
        Assert.True(Vector2.Distance(new Vector2(160 + 60, 940 + 60), hole.WorldMax) < 0.01f, $"{hole.WorldMax}");
        var bands = quads.Where(q => q.Texture is null).ToList();
        Assert.Equal(4, bands.Count);
        // The bands must cover the window minus the hole, 921600 − 14400 = 907200, so an overlap
        // or a gap between them would show in the sum.
        Assert.InRange(bands.Sum(q => (q.WorldMax.X - q.WorldMin.X) * (q.WorldMax.Y - q.WorldMin.Y)), 720 * 1280 - 120 * 120 - 1, 720 * 1280 - 120 * 120 + 1);
        Assert.All(quads, q => Assert.Equal(0.7f, q.Color.A, 2));
    }

    // ================= particle mask =================

    [Fact]
    public void TheParticleMask_ClipsItsEffectsToItsRectangle_AlsoThoseMadeAfterItStarted()
    {
        var masked = Make(@"name: Shelf
pos: [0, 0]
size: [300, 200]
components:
  - ParticleUIMask
children:
  - name: Sparkles
    components:
      - ParticleEmitter: {Rate: 40, Loop: true, Duration: 1, StartSpeed: {Min: 400}}
");
        var mask = masked.GetComponent<ParticleUIMask>()!;
        // The corners are left, bottom, right and top in window units: 360 ± 150 and 640 ± 100.
        Assert.Equal(new Vector4(210, 540, 510, 740), mask.corners);
        _host.Run(0.5f);
        Assert.Contains(_host.Renderer.Clips, c => c.WorldMin == new Vector2(210, 540) && c.WorldMax == new Vector2(510, 740));
        var later = new SceneObject("Later", masked);
        later.AddComponent<ParticleEmitter>().Emit(5);
        _host.Step();
        Assert.Single(_host.Renderer.Clips);
        // The late emitter accounts for only five particles, so more than five quads means the
        // first one is drawn as well, while the single clip covers both.
        Assert.True(_host.Renderer.Quads.Count > 5);
    }

    // ================= store particles =================

    private sealed class Listener : IObserver
    {
        public readonly List<object?> Received = new();
        public List<uint>? NotificationRegister() => new() { MessageID.UI_STORE_PARTICLE_REGISTER };
        /// <summary>
        /// Keeps only the first argument, or null when the message carries none.
        /// </summary>
        public void NotificationHandle(uint msgID, object[] content) => Received.Add(content.FirstOrDefault());
        public void OnRegister() { }
        public void OnRemove() { }
    }

    [Fact]
    public void AStoreParticleEffect_RegistersThreeFramesAfterItIsMade_AndFadesInByColour()
    {
        var listener = new Listener();
        MessageCenter.Instance.RegisterObserver(listener);
        var o = new SceneObject("Sparkles", UIManager.Instance.TopCanvas);
        // The object stays inactive until its emitter and colours are set, so the controller does
        // not start up with those fields empty.
        o.SetActive(false);
        var emitter = o.AddComponent<ParticleEmitter>();
        var ctl = o.AddComponent<StoreUI_ParticleColorCtl>();
        ctl.mParticleSystem = emitter;
        ctl.HideColor = new Color(1, 1, 1, 0);
        ctl.ShowColor = new Color(1, 0.8f, 0.2f, 1);
        o.SetActive(true);
        Assert.Equal(ctl.HideColor, emitter.StartColor);
        _host.Step(2);
        Assert.Empty(listener.Received);
        _host.Step(2);
        Assert.Same(ctl, Assert.Single(listener.Received));

        // The four frames already stepped are taken off, leaving 0.225 s, so this check falls just
        // short of 0.3 s after activation and the two frames that follow carry it past.
        _host.Run(0.3f - 4 * Frame - Frame / 2);
        Assert.Equal(ctl.HideColor, emitter.StartColor);
        _host.Run(2 * Frame);
        Assert.Equal(ctl.ShowColor, emitter.StartColor);

        // Live particles are needed here, or the count of 0 after Hide would prove nothing.
        emitter.Emit(4);
        ctl.Hide();
        Assert.False(emitter.IsEmitting);
        Assert.Equal(0, emitter.ParticleCount);
        Assert.Equal(ctl.HideColor, emitter.StartColor);
        // MessageCenter is a shared instance, so a listener left registered would go on receiving
        // messages from later tests.
        MessageCenter.Instance.RemoveObserver(listener);
    }

    // ================= gradient =================

    private static List<UIVertex> Vertices(params float[] heights) =>
        heights.Select(y => new UIVertex { position = new Vector2(0, y), color = Color.White }).ToList();

    /// <summary>
    /// A share is the height above the lowest vertex divided by the full span: 2.5 of 10 gives
    /// 0.25, and with −4 and 4 the ends still get 0 and 1.
    /// </summary>
    public static TheoryData<float[], float[]> Heights => new()
    {
        // vertex heights, the share of the top colour each gets
        { new[] { 0f, 10f, 5f, 2.5f }, new[] { 0f, 1f, 0.5f, 0.25f } },
        { new[] { -4f, 4f }, new[] { 0f, 1f } },
        { new[] { 7f, 7f, 7f }, new[] { 0f, 0f, 0f } },   // flat: no division by zero, the bottom colour
        { new float[0], new float[0] },                   // an empty text
    };

    [Theory]
    [MemberData(nameof(Heights))]
    public void TheGradient_ColoursEachVertexByItsHeight(float[] heights, float[] shares)
    {
        var gradient = Make("name: G\ncomponents:\n  - Image\n  - Gradient: {topColor: \"#FF0000\", bottomColor: \"#0000FF\"}\n").GetComponent<Gradient>()!;
        var vertices = Vertices(heights);
        gradient.ModifyMesh(vertices);
        Assert.Equal(shares.Length, vertices.Count);
        for (var i = 0; i < shares.Length; i++)
        {
            // With a pure red top and a pure blue bottom, the red channel is the share itself and
            // blue is the remainder.
            Assert.Equal(shares[i], vertices[i].color.R, 4);
            Assert.Equal(1 - shares[i], vertices[i].color.B, 4);
        }
    }

    [Fact]
    public void TheGradient_DrawsItsGraphicInBands_FromTheBottomColourToTheTop()
    {
        var o = Make("name: Title\nsize: [200, 40]\ncomponents:\n  - Image: {Color: \"#00FF00\"}\n  - Gradient: {topColor: \"#FFFFFF\", bottomColor: \"#000000\"}\n");
        _host.Step();
        var quads = _host.Renderer.Quads;
        Assert.Equal(10, quads.Count);
        Assert.Equal(10, _host.Renderer.Clips.Count);
        // Bands from the bottom up, each a little lighter; the graphic's own green is gone.
        for (var k = 1; k < quads.Count; k++) Assert.True(quads[k].Color.R > quads[k - 1].Color.R);
        // Each band takes the colour at its middle, so the lowest of ten sits at 0.5 / 10 = 0.05.
        // The 40 high graphic gives bands 4 high.
        Assert.Equal((0.5f / 10), quads[0].Color.R, 3);
        Assert.Equal(quads[0].Color.R, quads[0].Color.G, 4);
        Assert.Equal(_host.Renderer.Clips[0].WorldMin.Y + 4, _host.Renderer.Clips[0].WorldMax.Y, 3);

        var text = Make("name: Label\nsize: [200, 40]\ncomponents:\n  - Text: {Content: \"\"}\n  - Gradient\n");
        _host.Renderer.Clear();
        _host.Step();
        Assert.Empty(_host.Renderer.Texts);
        text.GetComponent<Text>()!.Content = "Hello";
        _host.Step();
        // The string is drawn once for each band rather than cut up, so each recorded text is the
        // complete word.
        Assert.True(_host.Renderer.Texts.Count > 1);
        Assert.All(_host.Renderer.Texts, t => Assert.Equal("Hello", t.Text));
    }

    // ================= scrolling texture =================

    [Fact]
    public void ScrollingUVs_MovesTheTextureAtItsRate()
    {
        var o = Make("name: Sky\nsize: [200, 100]\ncomponents:\n  - RawImage\n  - ScrollingUVs: {uvAnimationRate: [0.5, 0]}\n");
        var raw = o.GetComponent<RawImage>()!;
        raw.Texture = new HeadlessGraphics.HeadlessTexture(200, 100);
        var scroll = o.GetComponent<ScrollingUVs>()!;
        Assert.True(scroll.enableRenderer);
        // Make has already run a frame, so the offset may not be zero; the test measures the
        // change, 0.5 per second × 0.5 s = 0.25.
        var before = scroll.uvOffset;
        _host.Run(0.5f);
        Assert.Equal(0.25f, scroll.uvOffset.X - before.X, 2);
        Assert.Equal(scroll.uvOffset, raw.Material!.GetTextureOffset("_MainTex"));
        // The texture is drawn moved, in two pieces side by side.
        Assert.Equal(2, _host.Renderer.Quads.Count(q => q.Texture == raw.Texture));
    }

    // ================= sprite animation =================

    private UGUISpriteAnimation Animation(string values)
    {
        // The extra settings are spliced in behind the frame list, so they must begin with a
        // comma.
        var o = Make("name: Anim\nsize: [50, 50]\ncomponents:\n  - Image\n  - UGUISpriteAnimation: {SpriteFrames: [fx_dot, fx_star, fx_ring, fx_glow]" + values + "}\n");
        return o.GetComponent<UGUISpriteAnimation>()!;
    }

    private static string? Shown(UGUISpriteAnimation a) => a.ImageSource!.Sprite?.Name;

    [Fact]
    public void ASpriteAnimation_AdvancesAfterMoreThanAFrameTime_AndStopsOnItsLastFrameUnlessItLoops()
    {
        var anim = Animation(", AutoPlay: true");
        var done = 0;
        anim.onCompleted = () => done++;
        var seen = new List<string?>();
        var t0 = Time;
        while (Time - t0 < 1)
        {
            _host.Step();
            // Notes a sprite only when it differs from the last one, turning about 60 frames into
            // a short sequence.
            if (seen.Count == 0 || seen[^1] != Shown(anim)) seen.Add(Shown(anim));
        }
        // Playing does not show the first frame by itself: the image stays without a sprite until
        // the first advance, which goes straight to fx_star.
        Assert.Equal(new[] { null, "fx_star", "fx_ring", "fx_glow" }, seen);
        Assert.False(anim.IsPlaying);
        Assert.Equal(1, done);

        // More than 1/15 s must pass: three frames of 1/60 s are not enough, five are.
        anim.Rewind();
        Assert.Equal("fx_dot", Shown(anim));
        // Three frames are 0.05 s and five are 0.083 s, on either side of 0.067 s. Four would
        // equal the frame time, where float rounding decides.
        _host.Step(3);
        Assert.Equal("fx_dot", Shown(anim));
        _host.Step(2);
        Assert.Equal("fx_star", Shown(anim));
    }

    [Fact]
    public void ASpriteAnimation_LoopsBothWays_PausesAndStops()
    {
        var anim = Animation(", Loop: true");
        Assert.False(anim.IsPlaying);
        anim.PlayReverse();
        // In 0.1 s there is time for one advance only, which steps back from the first frame and
        // wraps to the last.
        _host.Run(0.1f);
        Assert.Equal("fx_glow", Shown(anim));
        anim.Pause();
        _host.Run(0.5f);
        Assert.Equal("fx_glow", Shown(anim));
        anim.Stop();
        Assert.Equal("fx_glow", Shown(anim)); // not playing: nothing happens
        // Resuming keeps the reverse direction, so the next picture is fx_ring, the one before
        // fx_glow.
        anim.Resume();
        _host.Run(0.1f);
        Assert.Equal("fx_ring", Shown(anim));
        // Stopping during play returns to the first frame, unlike the stop while paused above.
        anim.Stop();
        Assert.Equal("fx_dot", Shown(anim));
        Assert.False(anim.IsPlaying);
    }
}
