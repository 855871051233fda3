using System.Numerics;
using Concentric.Engine.Layouts;
using Concentric.Engine.Scenes;
using Concentric.Game.Core;
using Concentric.Game.Core.Effects;
using Concentric.Game.Core.UI;

namespace Concentric.Desktop.Tests;

/// <summary>
/// The spotlight, the screen wave and the particle mask in the real window, over a still test card of
/// coloured bars, checked pixel by pixel. Set CONCENTRIC_SCREENSHOTS to a folder to keep the pictures.
/// </summary>
[Collection(WindowFixture.Collection)]
public sealed class EffectsWindowTests : WindowTest
{
    private readonly SceneObject _card;

    public EffectsWindowTests(WindowFixture window) : base(window)
    {
        // Bars 24 units wide, red, white and blue in turn, over the whole design area, in front of the menu.
        var bars = string.Join("\n", Enumerable.Range(0, 30).Select(i =>
            $"  - name: Bar{i}\n    anchors: [0, 0, 0, 1]\n    pivot: [0, 0.5]\n    pos: [{i * 24}, 0]\n    size: [24, 0]\n    components:\n      - Image: {{Color: \"{(i % 3) switch { 0 => "#E02020", 1 => "#F0F0F0", _ => "#2040E0" }}\"}}"));
        _card = Make($"name: Card\nanchors: stretch\ncomponents:\n  - Image: {{Color: \"#101010\"}}\nchildren:\n{bars}\n");
        RunFor(0.1f);
    }

    public override void Dispose()
    {
        _card.Destroy();
        RunFor(0.05f);
        base.Dispose();
    }

    private SceneObject Make(string yaml) =>
        LayoutAsset.Parse("Probe.yaml", yaml, GameLayouts.NewContext()).Instantiate(Window.Scene, UIManager.Instance.TopCanvas);

    private (int W, int H, byte[] Rgba) Capture(string? name = null)
    {
        var folder = Environment.GetEnvironmentVariable("CONCENTRIC_SCREENSHOTS");
        var shot = Window.Host.Capture();
        if (name is not null && !string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
            Window.Host.SavePng(Path.Combine(folder, name + ".png"), shot.Width, shot.Height, shot.Rgba);
        }
        return shot;
    }

    private static (int R, int G, int B) At((int W, int H, byte[] Rgba) shot, int x, int yUp)
    {
        var i = ((shot.H - 1 - yUp) * shot.W + x) * 4;
        return (shot.Rgba[i], shot.Rgba[i + 1], shot.Rgba[i + 2]);
    }

    private static int Brightness((int R, int G, int B) c) => c.R + c.G + c.B;

    [Fact]
    public void TheSpotlight_LeavesItsHoleClear_AndDimsEverythingElse()
    {
        var before = Capture();
        var guide = Make("name: Guide\nanchors: stretch\ncomponents:\n  - SpotlightImage: {HoleSprite: fx_hole, Color: \"#000000B3\"}\n  - CircleShaderController\nchildren:\n  - name: Button\n    pos: [-150, 250]\n    size: [104, 104]\n");
        var spot = guide.GetComponent<CircleShaderController>()!;
        spot.SetShowGuide(guide.Find("Button")!, 60);
        RunFor(1.5f);
        var after = Capture("effect_spotlight");
        guide.Destroy();

        // The button's centre is at (210, 890): within 45 units of it the card shows as it was.
        foreach (var (dx, dy) in new[] { (0, 0), (30, 0), (-30, 20), (0, -40), (25, 25) })
            Assert.Equal(At(before, 210 + dx, 890 + dy), At(after, 210 + dx, 890 + dy));
        // Beyond 70 units, and all over the rest of the screen, it is dimmed to about 30 %.
        foreach (var (x, y) in new[] { (210 + 80, 890), (210, 890 - 90), (50, 100), (700, 1270), (360, 640), (600, 300) })
        {
            var was = Brightness(At(before, x, y));
            var now = Brightness(At(after, x, y));
            Assert.InRange(now, was * 0.22, was * 0.38);
        }
    }

    [Fact]
    public void TheScreenWave_ShiftsStripsOfTheFrame_AndLeavesItAsItWasAfterASecond()
    {
        var before = Capture();
        UIManager.Instance.PlayScreenEffect();
        var t0 = Window.Scene.Clock.Time;
        RunFor(0.45f);
        var during = Capture("effect_screenwave");
        var changedRows = 0;
        for (var y = 0; y < during.H; y += 2)
        {
            var row = y * during.W * 4;
            if (!during.Rgba.AsSpan(row, during.W * 4).SequenceEqual(before.Rgba.AsSpan(row, during.W * 4))) changedRows++;
        }
        Assert.True(changedRows > during.H / 2 / 4, $"only {changedRows} of {during.H / 2} rows moved");

        // A second of game time, and the frames it takes for each half to hand over to the next.
        var wave = UIManager.Instance.ScreenWave!;
        while (wave.Enabled && Window.Scene.Clock.Time - t0 < 3) RunFor(0.01f);
        Assert.False(wave.Enabled);
        Assert.InRange(Window.Scene.Clock.Time - t0, 0.98f, 1.2f);
        var afterwards = Capture();
        Assert.True(afterwards.Rgba.AsSpan().SequenceEqual(before.Rgba), "the frame did not come back as it was");
    }

    [Fact]
    public void TheParticleMask_DrawsNoParticleOutsideItsRectangle()
    {
        var shelf = Make(@"name: Shelf
pos: [0, 0]
size: [300, 200]
components:
  - ParticleUIMask
children:
  - name: Sparkles
    components:
      - ParticleEmitter: {Burst: 80, Duration: 0, MaxParticles: 80, StartLifetime: {Min: 3}, StartSpeed: {Min: 150, Max: 700}, StartSize: {Min: 24}, StartColor: ""#00FF00""}
");
        RunFor(0.6f);
        var shot = Capture("effect_particlemask");
        shelf.Destroy();
        int inside = 0, outside = 0;
        for (var y = 0; y < shot.H; y += 2)
        for (var x = 0; x < shot.W; x += 2)
        {
            var (r, g, b) = At(shot, x, y);
            if (g < 200 || r > 80 || b > 80) continue;
            if (x >= 210 && x < 510 && y >= 540 && y < 740) inside++;
            else outside++;
        }
        Assert.True(inside > 50, $"hardly any particles inside the mask ({inside})");
        Assert.Equal(0, outside);
    }
}
