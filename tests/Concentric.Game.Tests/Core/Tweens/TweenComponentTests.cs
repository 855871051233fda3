/*
 * Builds small objects from layout text in a headless scene, runs the tween components on them
 * frame by frame and reads back placement, text or visibility. Make parses and instantiates the
 * layout and runs one frame; a test then starts the tween by enabling the object or calling a play
 * method. A frame lasts 1/64 second, so step counts translate directly into times: 32 steps are
 * half a second. Expected values are read on either side of a delay or duration and not exactly on
 * its edge, so a one-frame shift does not break them.
 */
using System.Numerics;
using Concentric.Engine.Layouts;
using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.Tweens;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Tests.Core.Tweens;

public class TweenComponentTests
{
    private readonly HeadlessHost _host;

    public TweenComponentTests()
    {
        _host = GameTestScene.Boot();
        // 1/64 has an exact binary form, so adding up frames gives no rounding drift. The step
        // counts below depend on this value.
        _host.FrameSeconds = 1f / 64;
    }

    /// <summary>One object of a layout text under the top canvas, after its first frame.</summary>
    private SceneObject Make(string components, bool active = true)
    {
        // The component text is pasted in unchanged, so callers supply its two-space indentation
        // and may append a children section after it.
        var yaml = $"name: T\nactive: {(active ? "true" : "false")}\nsize: [100, 100]\ncomponents:\n{components}\n";
        var root = LayoutAsset.Parse("T.yaml", yaml, GameLayouts.NewContext()).Instantiate(_host.Scene, UIManager.Instance.TopCanvas);
        _host.Step();
        return root;
    }

    [Fact]
    public void TweenScale_OnEnable_GrowsFromZeroToOneLinearly_EachTimeItsObjectIsEnabled()
    {
        var o = Make("  - TweenScale: {TweenWhen: OnEnable}", active: false);
        // The second round shows that enabling restarts the tween: the first leaves the scale at
        // one, yet the next enable must read zero before any frame has run.
        for (var round = 0; round < 2; round++)
        {
            o.SetActive(true);
            Assert.Equal(Vector2.Zero, o.Placement.LocalScale);
            _host.Step(32);
            Assert.Equal(0.5f, o.Placement.LocalScale.X, 3);
            // 32 + 40 steps make 1.125 s, past the one-second growth that the halfway value
            // implies.
            _host.Step(40);
            Assert.Equal(Vector2.One, o.Placement.LocalScale);
            o.SetActive(false);
        }
    }

    [Fact]
    public void ResetOfAMemberTween_StopsItsRunningTween_SoReEnablingALoopDoesNotStackTweens()
    {
        var o = Make("  - TweenPosition: {TweenWhen: OnEnable, End: [0, 100, 0], IsLoop: true}", active: false);
        o.SetActive(true);
        _host.Step(2);
        // Comparing with a measured baseline keeps the check independent of other tweens in the
        // scene. If disabling left the loop running, the five rounds below would raise the count
        // by five.
        var running = _host.Scene.Tweens.Count;
        for (var i = 0; i < 5; i++)
        {
            o.SetActive(false);
            o.SetActive(true);
            _host.Step(2);
        }
        Assert.Equal(running, _host.Scene.Tweens.Count);
        // Disabled mid-move, the object is back at its start and stays there.
        _host.Step(20);
        o.SetActive(false);
        _host.Step(20);
        Assert.Equal(Vector2.Zero, o.Placement.LocalPosition);
    }

    [Fact]
    public void PlayInverse_StartsAtOnce_PlaysOnce_WithoutEaseDelayLoopsOrCompletion()
    {
        // The delay, loop and OutBack ease are set here so that the test can show PlayInverse
        // ignoring them.
        var o = Make("  - TweenPositionOffset: {Original: [0, 0], End: [200, 0], Duration: 1, Delay: 0.5, IsLoop: true, EaseType: OutBack}");
        var tween = o.GetComponent<TweenPositionOffset>()!;
        var completed = 0;
        tween.OnCompleted = () => completed++;
        tween.PlayInverse();
        // Already at End in the same call, so the 0.5 s delay was not waited for.
        Assert.Equal(new Vector2(200, 0), o.Placement.AnchoredPosition);
        _host.Step(32);
        // Half way back already (the default ease of the library is quick at first: past the middle).
        Assert.InRange(o.Placement.AnchoredPosition.X, 0.1f, 100f);
        _host.Step(64);
        Assert.Equal(Vector2.Zero, o.Placement.AnchoredPosition);
        // Two more seconds, in which a loop would have moved the object off its start again.
        _host.Step(128);
        Assert.Equal(Vector2.Zero, o.Placement.AnchoredPosition);
        Assert.Equal(0, completed);
    }

    [Fact]
    public void ResetToPlay_UsesTheComponentsDelayAndCompletion()
    {
        var o = Make("  - TweenPositionOffset: {Original: [-100, 0], End: [0, 0], Duration: 0.25, Delay: 0.25}");
        var tween = o.GetComponent<TweenPositionOffset>()!;
        var completed = 0;
        tween.OnCompleted = () => completed++;
        tween.ResetToPlay();
        // 15 frames are 0.234 s, just short of the 0.25 s delay, yet the object already stands at
        // Original. The next 20 bring the total to 0.547 s, past delay plus duration (0.5 s).
        _host.Step(15);
        Assert.Equal(new Vector2(-100, 0), o.Placement.AnchoredPosition);
        _host.Step(20);
        Assert.Equal(Vector2.Zero, o.Placement.AnchoredPosition);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// The third row traced: the target starts hidden, is still hidden right after Play because of
    /// the 0.5 s delay, is shown by 0.55 s, and is hidden again by the reset.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, false, true)]
    [InlineData(true, 0f, true, false)]
    [InlineData(true, 0.5f, false, false)]
    public void TweenActive_SetsItsTarget_AtOnceOrAfterItsDelay_AndResetDoesTheOpposite(bool appear, float delay, bool shownAtOnce, bool shownAfterReset)
    {
        // The target starts in the opposite state to IsAppear, otherwise the tween would have
        // nothing visible to change.
        var o = Make($"  - TweenActive: {{target: {{ref: Target}}, IsAppear: {(appear ? "true" : "false")}, delay: {delay}}}\nchildren:\n  - name: Target\n    active: {(appear ? "false" : "true")}");
        var target = o.Find("Target")!;
        var tween = o.GetComponent<TweenActive>()!;
        tween.Play();
        Assert.Equal(shownAtOnce, target.ActiveSelf);
        _host.Run(delay + 0.05f);
        Assert.Equal(appear, target.ActiveSelf);
        tween.ResetAni();
        Assert.Equal(shownAfterReset, target.ActiveSelf);
    }

    [Fact]
    public void MenuUIAnimControl_ShortensEveryDelay_ButNotBelowZero()
    {
        var o = Make("  - MenuUIAnimControl: {TweensList: [{ref: A}, {ref: B}], reduceDelay: 0.3}\nchildren:\n  - name: A\n    components:\n      - TweenScale: {Delay: 0.2}\n  - name: B\n    components:\n      - TweenScale: {Delay: 0.5}");
        // The frame run by Make has not shortened the delays yet; that happens during the 0.1 s
        // that follows. A then goes from 0.2 - 0.3 to 0 instead of -0.1, and B from 0.5 to 0.2.
        Assert.Equal(0.2f, o.Find("A")!.GetComponent<TweenScale>()!.Delay);
        _host.Run(0.1f);
        Assert.Equal(0f, o.Find("A")!.GetComponent<TweenScale>()!.Delay);
        Assert.Equal(0.2f, o.Find("B")!.GetComponent<TweenScale>()!.Delay, 5);
    }

    [Fact]
    public void TweenNumber_CountsFromItsStartToItsTarget()
    {
        var o = Make("  - Text: {Content: \"\"}\n  - TweenNumber");
        var text = o.GetComponent<Text>()!;
        var number = o.GetComponent<TweenNumber>()!;
        number.TweenTo(100, 250, 1, 0);
        Assert.Equal("100", text.Content);
        _host.Step(32);
        // Halfway through a one-second count the text must be strictly between both ends; the 40
        // further steps carry it past the end.
        Assert.InRange(int.Parse(text.Content), 101, 249);
        _host.Step(40);
        Assert.Equal("250", text.Content);
    }

    [Fact]
    public void TweenNumber_ANewCountOrADirectSet_StopsTheCountStillRunning()
    {
        var o = Make("  - Text: {Content: \"abc\"}\n  - TweenNumber");
        var text = o.GetComponent<Text>()!;
        var number = o.GetComponent<TweenNumber>()!;
        // Without a start, a text that is no number counts from 0.
        number.TweenTo(1000, 1, 0);
        _host.Step(8);
        Assert.InRange(int.Parse(text.Content), 1, 999);
        // Starts while the count to 1000 still runs. After 40 steps that older count would be only
        // 0.75 s old and still writing, so reading 5 proves it was stopped.
        number.TweenTo(0, 5, 0.5f, 0);
        _host.Step(40);
        Assert.Equal("5", text.Content);
        number.TweenTo(5, 500, 1, 0);
        _host.Step(8);
        number.SetNumber(42);
        // 88 steps since the count to 500 began are 1.375 s, so a surviving count would have
        // replaced 42 with 500.
        _host.Step(80);
        Assert.Equal("42", text.Content);
        Assert.False(number.IsCounting);
    }

    [Fact]
    public void LogoAnimation_FlickersIn_AfterItsDelay()
    {
        var o = Make("  - Image: {Color: \"#FFFFFF\"}\n  - LogoAnimation: {Delay: 1}");
        var image = o.GetComponent<Image>()!;
        // The sequence started in the frame that made the object.
        var start = _host.Scene.Clock.Time;
        // Pairs of elapsed time and visibility, sampled before each step over two seconds.
        var shown = new List<(float, bool)>();
        for (var t = 0; t < 128; t++)
        {
            shown.Add((_host.Scene.Clock.Time - start, image.Enabled));
            _host.Step();
        }
        // Takes the last sample not later than the given time; the small margin absorbs float
        // error in the clock difference.
        bool At(float seconds) => shown.Last(s => s.Item1 <= seconds + 1e-4f).Item2;
        Assert.False(At(0.5f));
        Assert.True(At(1.05f));
        Assert.False(At(1.15f));
        Assert.True(At(1.25f));
        Assert.False(At(1.45f));
        Assert.True(At(1.7f));
    }
}
