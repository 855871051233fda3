/*
 * Runs visual effects in a booted headless game and checks them frame by frame: the beams drawn
 * over a cleared line, a showcase that breaks its cells on a timetable, and the sounds of a
 * firework particle. Time advances when a test calls Step or Run on the host, so sizes and moments
 * can be checked against exact frame counts. The beam tests share NewBeam; the showcase builds its
 * objects from a layout in the test, and the sound test boots a second game with a recording audio
 * device.
 */
using System.Numerics;
using Concentric.Engine.Audio;
using Concentric.Engine.Layouts;
using Concentric.Engine.Particles;
using Concentric.Engine.Platform;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using Concentric.Game.Board;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Tests.Board;

public class ShowcaseAndBeamTests
{
    private readonly HeadlessHost _host;

    /// <summary>
    /// xUnit creates the class anew for each test, so each one gets a freshly booted game. A frame
    /// of 1/64 s is exact in binary, so 16 steps add up to 0.25 s without rounding. The closed menu
    /// then gets half a second before the test starts.
    /// </summary>
    public ShowcaseAndBeamTests()
    {
        _host = GameTestScene.Boot();
        UIManager.Instance.CloseGameUI("MenuUINewUI", null);
        _host.FrameSeconds = 1f / 64;
        _host.Run(0.5f);
    }

    /// <summary>
    /// Instantiates the beam effect from its resource under the top canvas. The step gives the new
    /// object one frame before a test plays it.
    /// </summary>
    private EffectXiaoChuLine NewBeam()
    {
        var template = ResourceManager.Instance.LoadEffectObj<ISceneTemplate>(GlobalConst.EFFECT_XIAOCHU_LINE)!;
        var beam = CommonFunction.InstantiateGameObject(template, UIManager.Instance.TopCanvas)!;
        _host.Step();
        return beam.GetComponent<EffectXiaoChuLine>()!;
    }

    /// <summary>
    /// Beam i lies at (i - (count - 1) / 2) × 26. For two beams that is -13 and 13; for three it is
    /// -26, 0 and 26.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0f })]
    [InlineData(2, new[] { -13f, 13f })]
    [InlineData(3, new[] { -26f, 0f, 26f })]
    public void Beams_Lie26Apart_CentredOnTheEffect(int count, float[] ys)
    {
        var beam = NewBeam();
        beam.PlayAnimation(300, new Color(1, 0, 0), 0.25f, count);
        Assert.Equal(ys, beam.Trails.Select(t => t.Placement.LocalPosition.Y));
        Assert.Equal(ys, beam.LineRects.Select(l => l.Placement.LocalPosition.Y));
        Assert.All(beam.LineRects, l => Assert.Equal(50, l.Placement.LocalPosition.X));
        Assert.All(beam.HaloImages, h => Assert.Equal(new Color(1, 0, 0), h.Color));
    }

    [Fact]
    public void Beams_GrowToTheirLength_HaloHundredWider_ThenCollapse()
    {
        var beam = NewBeam();
        beam.PlayAnimation(300, Color.White, 0.25f, 2);
        // 16 frames are the 0.25 s passed as duration, so lines, halos and trails are measured at
        // full length. The 8 frames after that, 0.125 s, cover the collapse of the height to zero.
        _host.Step(16);
        Assert.All(beam.LineRects, l => Assert.Equal(300, l.Placement.SizeDelta.X, 3));
        Assert.All(beam.HaloRects, h => Assert.Equal(400, h.Placement.SizeDelta.X, 3));
        Assert.All(beam.Trails, t => Assert.Equal(300, t.Placement.LocalPosition.X, 3));
        _host.Step(8);
        Assert.All(beam.LineRects.Concat(beam.HaloRects), o => Assert.Equal(0, o.Placement.LocalScale.Y, 3));
    }

    [Fact]
    public void ReplayingBeams_ReusesItsCopies_InsteadOfMakingNewOnes()
    {
        var beam = NewBeam();
        var objects = 0;
        for (var i = 0; i < 20; i++)
        {
            beam.PlayAnimation(200, Color.White, 0.25f, i % 2 == 0 ? 3 : 1);
            // 30 frames outlast growth and collapse, which take 24, so each replay starts after
            // the previous one has ended.
            _host.Step(30);
            // The baseline is taken once both widths have been played. It follows a single-beam
            // play, as does the final count after i = 19, so the two are comparable.
            if (i == 1) objects = _host.Scene.CountObjects();
        }
        // Three beams need the original and two copies.
        Assert.Equal(2, beam.CopyCount);
        Assert.Equal(objects, _host.Scene.CountObjects());
        // A single beam hides the copies of a wider play.
        Assert.Single(beam.LineRects);
        // Unused copies stay as inactive children, so just the active ones are counted.
        Assert.Equal(1, beam.SceneObject.Children.Count(c => c.ActiveSelf && c.Name == "Line"));
    }

    [Fact]
    public void ShowcaseLine_BreaksItsCellsAtTheirTimes_AfterTheBeamStarts()
    {
        // The root starts inactive so that activating it starts the show. The line's colour is 1,
        // and the cells hold it in the small, middle and big slot in turn, so a break must find
        // the colour in any slot.
        var yaml = """
            name: Showcase
            active: false
            size: [480, 480]
            components:
              - ShowEliminateEffect: {_item: [{ref: Line}], Chessman: {ref: Rest}}
            children:
              - name: Rest
              - name: Line
                components:
                  - ShowEliminateItem: {chessItem: [{ref: Line/A}, {ref: Line/B}, {ref: Line/C}], xiaochuLine: {ref: Line/Beam}, with: 260, color: 1}
                children:
                  - name: A
                    components: [{ShowChessItem: {color: [1, 2, 0]}}]
                    children: [{name: Index1, components: [Image]}, {name: Index2, components: [Image]}, {name: Index3, components: [Image]}]
                  - name: B
                    components: [{ShowChessItem: {color: [0, 1, 0]}}]
                    children: [{name: Index1, components: [Image]}, {name: Index2, components: [Image]}, {name: Index3, components: [Image]}]
                  - name: C
                    components: [{ShowChessItem: {color: [3, 0, 1]}}]
                    children: [{name: Index1, components: [Image]}, {name: Index2, components: [Image]}, {name: Index3, components: [Image]}]
                  - name: Beam
                    components:
                      - EffectXiaoChuLine: {trail: {ref: Line/Beam/T}, LineRect: {ref: Line/Beam/L}, HaloRect: {ref: Line/Beam/H}, HaloImage: {ref: Line/Beam/H}}
                    children:
                      - {name: H, size: [0, 40], components: [Image]}
                      - {name: L, size: [0, 10], components: [Image]}
                      - {name: T}
            """;
        var root = LayoutAsset.Parse("Showcase.yaml", yaml, GameLayouts.NewContext()).Instantiate(_host.Scene, UIManager.Instance.TopCanvas);
        var cells = new[] { "Line/A", "Line/B", "Line/C" }.Select(p => root.Find(p)!.GetComponent<ShowChessItem>()!).ToArray();
        var beam = root.Find("Line/Beam/L")!;
        var rest = root.Find("Rest")!;

        // Read before activation, so the times below count from the moment the showcase is
        // switched on.
        var start = _host.Scene.Clock.Time;
        root.SetActive(true);
        var broken = new float?[3];
        float? beamAt = null;
        // 64 frames make one second, well past the last break at 0.6 s. The null checks keep the
        // first frame on which each thing was seen.
        for (var f = 0; f < 64; f++)
        {
            _host.Step();
            var t = _host.Scene.Clock.Time - start;
            for (var i = 0; i < 3; i++)
                if (broken[i] is null && cells[i].EffectObject is not null) broken[i] = t;
            if (beamAt is null && beam.Placement.SizeDelta.X > 0) beamAt = t;
            // At the ninth step, about 0.14 s in, nothing has broken yet and the resting object
            // must be hidden. It is back by the end of the loop.
            if (f == 8) Assert.False(rest.ActiveSelf);
        }
        // Times to within two frames (1/64 s): the breaks at 0.4, 0.5 and 0.6 s, the beam from 0.4 s.
        Assert.InRange(beamAt!.Value, 0.4f, 0.44f);
        Assert.InRange(broken[0]!.Value, 0.4f, 0.44f);
        Assert.InRange(broken[1]!.Value, 0.5f, 0.54f);
        Assert.InRange(broken[2]!.Value, 0.6f, 0.64f);
        Assert.True(rest.ActiveSelf);
        // A broken cell shows no rings, though only the line's colour left its stack.
        Assert.Equal(new byte[] { 0, 2, 0 }, cells[0].Rings.Data);
        Assert.All(new[] { "Index1", "Index2" }, n => Assert.Equal(0, root.Find("Line/A/" + n)!.GetComponent<Concentric.Engine.Ui.Image>()!.Color.A));

        // Showing it again restarts from the cells' layout colours.
        root.GetComponent<ShowEliminateEffect>()!.StartAni();
        _host.Step();
        Assert.Equal(new byte[] { 1, 2, 0 }, cells[0].Rings.Data);
        Assert.Null(cells[0].EffectObject);
        Assert.False(rest.ActiveSelf);
    }

    [Fact]
    public void Fireworks_BangAndCrackleWhenAParticleDies_SwooshWhenOneIsBorn_AndSilenceWhenDisabled()
    {
        var audio = new RecordingAudioDevice(() => _host.Scene.Clock.RealTime);
        // The constructor has already built a game, so its statics are reset and another host is
        // made. The recording device is set before GameBootstrap.Build runs.
        GameTestScene.ResetStatics();
        var host = GameTestScene.NewHost();
        AudioDevices.Current = audio;
        GameBootstrap.Build(host.Scene);
        host.FrameSeconds = 1f / 64;
        host.Step();
        UIManager.Instance.CloseGameUI("MenuUINewUI", null);
        host.Run(0.5f);
        var o = new SceneObject("Fireworks", UIManager.Instance.TopCanvas);
        var emitter = o.AddComponent<ParticleEmitter>();
        // With automatic play off, the particles come from the Emit calls alone, so one birth and
        // one death can be matched to their sounds.
        emitter.PlayOnEnable = false;
        // Not a whole number of frames: the last frame of its life leaves less than one frame.
        emitter.StartLifetime = FloatRange.Constant(0.505f);
        var sound = o.AddComponent<EffectSoundPlay>();
        sound.ps = emitter;
        host.Step();
        // Drops sounds from the start-up, so the counts below belong to this particle.
        audio.Clear();
        emitter.Emit(1);
        host.Step();
        // 0.52 s carries the particle past its life of 0.505 s. The following second leaves room
        // for five crackles, whose spacing takes 0.6 s in all.
        host.Run(0.52f);
        host.Run(1.0f);
        var plays = audio.Plays.Select(p => p.Clip!).ToList();
        Assert.Single(plays, p => p.StartsWith("Fireworks_Swoosh"));
        Assert.Contains(plays.Single(p => p.StartsWith("Fireworks_Swoosh")), new[] { "Fireworks_Swoosh1", "Fireworks_Swoosh2" });
        Assert.Single(plays, "Boom");
        // Five crackles 0.15 s apart: the sound manager plays each (its 0.1 s limit lets them through).
        Assert.Equal(5, plays.Count(p => p == "Fireworks_Crackle"));

        audio.Clear();
        emitter.Emit(1);
        host.Run(0.52f);
        // Disabled just after the particle's death, before the first crackle is due. The crackles
        // still waiting must be dropped, and the second that follows would reveal any that were
        // not.
        o.SetActive(false);
        host.Run(1.0f);
        Assert.DoesNotContain("Fireworks_Crackle", audio.Plays.Select(p => p.Clip!));
    }
}
