/*
 * Checks how pointer input sent to a headless host turns into events on UI widgets: stacking,
 * canvas groups, masks, drags, buttons and toggles. The tests lay out boxes under a canvas in y-up
 * units, then press, move and release in window coordinates. Recorder components append to one
 * shared list, so a test can compare both which widget heard an event and in what order. xUnit
 * builds a new instance for each test, so the host and the list start fresh. The allocation test
 * uses a host of its own that also draws.
 */
using System.Numerics;
using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;

namespace Concentric.Engine.Tests.Ui;

public class PointerTests
{
    private sealed class Recorder : Concentric.Engine.Scenes.Component,
        IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler,
        IPointerEnterHandler, IPointerExitHandler
    {
        /// <summary>
        /// Has to be set in the object initializer, before the component can hear an event, because
        /// the handlers append without a null check.
        /// </summary>
        public List<string> Trace = null!;
        public void OnPointerDown(PointerEventData e) => Trace.Add(Name + ":down");
        public void OnPointerUp(PointerEventData e) => Trace.Add(Name + ":up");
        public void OnPointerClick(PointerEventData e) => Trace.Add(Name + ":click");
        public void OnBeginDrag(PointerEventData e) => Trace.Add(Name + ":begin");
        public void OnDrag(PointerEventData e) => Trace.Add(Name + ":drag");
        public void OnEndDrag(PointerEventData e) => Trace.Add(Name + ":end");
        public void OnPointerEnter(PointerEventData e) => Trace.Add(Name + ":enter");
        public void OnPointerExit(PointerEventData e) => Trace.Add(Name + ":exit");
    }

    /// <summary>
    /// Drawing is off because most tests here read only events. A test that looks at the renderer's
    /// output has to switch it on before it steps.
    /// </summary>
    private readonly HeadlessHost _host = new(new Scene()) { DrawFrames = false };
    private readonly List<string> _trace = new();

    /// <summary>A 200×200 box whose lower-left corner is at canvas (x, y).</summary>
    private SceneObject Box(string name, SceneObject? parent, float x, float y, bool record = true)
    {
        var o = new SceneObject(name, parent, _host.Scene);
        // With anchors and pivot at zero, AnchoredPosition runs from the parent's lower-left
        // corner to the box's own. A box at (100, 100) on the canvas therefore covers 100..300 on
        // both axes, and nested boxes add their parent's offset.
        o.Placement.AnchorMin = o.Placement.AnchorMax = Vector2.Zero;
        o.Placement.Pivot = Vector2.Zero;
        o.Placement.AnchoredPosition = new Vector2(x, y);
        o.Placement.SizeDelta = new Vector2(200, 200);
        o.AddComponent<Image>();
        // Boxes made with record: false still have an image but leave no trace, so they can serve
        // as masks or carry the component under test.
        if (record) o.AddComponent(new Recorder { Trace = _trace });
        return o;
    }

    private SceneObject Canvas()
    {
        var root = new SceneObject("Canvas", null, _host.Scene);
        // Puts the canvas's lower-left corner at the origin, so box positions, clip rectangles and
        // the points given to Screen share the same numbers.
        root.Placement.Pivot = Vector2.Zero;
        root.Placement.SizeDelta = Scene.DesignSize;
        return root;
    }

    // Window coordinates (y down) of a canvas point.
    private static Vector2 Screen(float x, float y) => new(x, 1280 - y);

    [Fact]
    public void TheTopMostWidget_GetsTheEvents()
    {
        var canvas = Canvas();
        Box("under", canvas, 100, 100);
        Box("over", canvas, 150, 150);
        // The point lies in both boxes, 100..300 and 150..350. The later sibling wins, and the
        // exact list also proves that the box below hears nothing. Screen turns (180, 180) into
        // window (180, 1100).
        _host.Click(Screen(180, 180));
        Assert.Equal(new[] { "over:enter", "over:down", "over:up", "over:click" }, _trace);
    }

    [Fact]
    public void ACanvasGroupThatBlocksNothing_LetsThePointerThroughToWhatIsBehind()
    {
        var canvas = Canvas();
        Box("under", canvas, 100, 100);
        var over = Box("over", canvas, 100, 100);
        // Both boxes cover the same square, so without this setting the later one would take the
        // click, as in the test above.
        over.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        _host.Click(Screen(150, 150));
        Assert.Equal(new[] { "under:enter", "under:down", "under:up", "under:click" }, _trace);
    }

    [Fact]
    public void AMask_StopsHitsOutsideItsRectangle()
    {
        var canvas = Canvas();
        var mask = Box("mask", canvas, 0, 0, record: false);
        mask.AddComponent<RectMask>();
        Box("child", mask, 150, 150); // reaches past the mask's 200×200
        // (300, 300) is inside the child's 150..350 but outside the mask's 0..200. The second
        // click, at 180, is inside both, which shows that the child can be hit at all and that the
        // empty trace came from the mask.
        _host.Click(Screen(300, 300));
        Assert.Empty(_trace);
        _host.Click(Screen(180, 180));
        Assert.Contains("child:click", _trace);
    }

    [Fact]
    public void AMaskWithAnArea_ClipsDrawingAndHitsToThatArea_WhereverItsOwnObjectMoves()
    {
        var canvas = Canvas();
        var window = Box("window", canvas, 100, 100, record: false);
        // The strip has slid 300 units left: its own rectangle no longer covers the window.
        var strip = Box("strip", canvas, -200, 100, record: false);
        // The strip covers x -200..0, so clipping to its own rectangle would hide everything in
        // the window. Area makes the mask use the window's 100..300 instead.
        strip.AddComponent(new RectMask { Area = window });
        // Positions add up through the strip: -200 + 300 puts the page at x 100..300, and -200 +
        // 500 puts the next one at 300..500.
        Box("page", strip, 300, 0); // lies exactly in the window
        Box("next", strip, 500, 0); // the page beside it, right of the window

        // The clip is recorded by the renderer, so a frame has to be drawn before it can be read.
        _host.DrawFrames = true;
        _host.Step();
        var clip = Assert.Single(_host.Renderer.Clips);
        Assert.Equal((new Vector2(100, 100), new Vector2(300, 300)), (clip.WorldMin, clip.WorldMax));

        _host.Click(Screen(180, 180));
        Assert.Contains("page:click", _trace);
        _host.Click(Screen(350, 180)); // on "next", beside the window
        Assert.DoesNotContain("next:click", _trace);
    }

    [Fact]
    public void ADrag_SendsBeginDragAndEndInOrder_AndNoClick()
    {
        var canvas = Canvas();
        Box("piece", canvas, 100, 100);
        // Moves 300 units in six steps and ends outside the piece, which covers x 100..300. The
        // drag events must keep going to the piece after the pointer has left it.
        _host.Drag(Screen(150, 150), Screen(450, 150), steps: 6);
        // Enter and exit are dropped because the pointer crosses the piece's edge on the way, and
        // this test is about the order of the drag events alone.
        var order = _trace.Where(t => t != "piece:enter" && t != "piece:exit").ToList();
        Assert.Equal("piece:down", order[0]);
        Assert.Equal("piece:begin", order[1]);
        // Five rather than six leaves room for one step that only starts the drag.
        Assert.True(order.Count(t => t == "piece:drag") >= 5);
        Assert.Equal(new[] { "piece:up", "piece:end" }, order.TakeLast(2));
        Assert.DoesNotContain("piece:click", order);
    }

    /// <summary>
    /// Grows its object's handler list from inside a handler, the case where sending an event to a
    /// list that changes meanwhile could go wrong.
    /// </summary>
    private sealed class AddsAHandlerOnDown : Concentric.Engine.Scenes.Component, IPointerDownHandler
    {
        public List<string> Trace = null!;
        public void OnPointerDown(PointerEventData e)
        {
            Trace.Add("adder:down");
            // The null check keeps a second press from adding another recorder, which would double
            // every later entry.
            if (SceneObject.GetComponent<Recorder>() is null) SceneObject.AddComponent(new Recorder { Trace = Trace });
        }
    }

    [Fact]
    public void AHandlerAddedDuringAnEvent_HearsOnlyTheNextOne()
    {
        var canvas = Canvas();
        var box = Box("box", canvas, 100, 100, record: false);
        box.AddComponent(new AddsAHandlerOnDown { Trace = _trace });
        _host.Click(Screen(150, 150));
        // The recorder arrives during the press, so it misses that down and the earlier enter, but
        // hears the up and click that follow.
        Assert.Equal(new[] { "adder:down", "box:up", "box:click" }, _trace);
        _trace.Clear();
        _host.Click(Screen(150, 150));
        // Now the recorder hears the press too, after the adder, which was attached first. There
        // is no enter because the pointer has stayed on the box since the first click.
        Assert.Equal(new[] { "adder:down", "box:down", "box:up", "box:click" }, _trace);
    }

    /// <summary>
    /// Counts without building strings or growing a list, since a Recorder's own allocations would
    /// spoil the measurement.
    /// </summary>
    private sealed class DragCounter : Concentric.Engine.Scenes.Component, IBeginDragHandler, IDragHandler, IPointerEnterHandler
    {
        public int Drags;
        public void OnBeginDrag(PointerEventData e) { }
        public void OnDrag(PointerEventData e) => Drags++;
        public void OnPointerEnter(PointerEventData e) { }
    }

    [Fact]
    public void SteadyAndDragFrames_AllocateNothing_OnceWarm()
    {
        var host = new HeadlessHost(new Scene()) { DrawFrames = true };
        var canvas = new SceneObject("Canvas", null, host.Scene);
        canvas.Placement.Pivot = Vector2.Zero;
        canvas.Placement.SizeDelta = Scene.DesignSize;
        canvas.AddComponent<CanvasGroup>();
        var piece = new SceneObject("piece", canvas);
        piece.Placement.AnchorMin = piece.Placement.AnchorMax = Vector2.Zero;
        piece.Placement.AnchoredPosition = new Vector2(150, 150);
        piece.Placement.SizeDelta = new Vector2(200, 200);
        piece.AddComponent<Image>();
        var counter = new DragCounter();
        piece.AddComponent(counter);

        long Frames(Action input)
        {
            // Twenty unmeasured frames let caches and buffers reach their working size, so only
            // the steady cost is counted.
            for (var i = 0; i < 20; i++) { input(); host.Step(); }
            return Allocations.InQuietestRound(() => { input(); host.Step(); });
        }

        Assert.Equal(0, Frames(() => { }));
        host.PointerDown(Screen(150, 150));
        host.Step();
        var x = 150f;
        // Switches between x 150 and 190 so that each frame holds a real move. A pointer at rest
        // might send no drag and make the zero meaningless.
        Assert.Equal(0, Frames(() => host.PointerMove(Screen(x = x == 150 ? 190 : 150, 150))));
        // The warm-up gives at most 20 drag frames, so a count of 100 proves that the measured
        // rounds were dragging as well.
        Assert.True(counter.Drags >= 100);
    }

    [Fact]
    public void Button_ClicksInOrder_AndNotWhenItsGroupForbidsInteraction()
    {
        var canvas = Canvas();
        var o = Box("btn", canvas, 100, 100, record: false);
        var button = o.AddComponent<Button>();
        button.OnClick.AddListener(() => _trace.Add("first"));
        // A listener that throws must not keep the later ones from running, nor let its exception
        // escape from the click.
        button.OnClick.AddListener(() => throw new InvalidOperationException("listener broke"));
        button.OnClick.AddListener(() => _trace.Add("third"));
        _host.Click(Screen(150, 150));
        Assert.Equal(new[] { "first", "third" }, _trace);

        // The group sits on the canvas, above the button, so the setting has to reach down to
        // descendants. The trace is not cleared, so a count of 2 means this click added nothing.
        canvas.AddComponent<CanvasGroup>().Interactable = false;
        _host.Click(Screen(150, 150));
        button.Interactable = true;
        Assert.Equal(2, _trace.Count);
    }

    [Theory]
    [InlineData(150, 150, 150, 150, "a")] // pressed and released on a
    [InlineData(150, 150, 450, 150, "")]  // released on the other button: neither clicks
    [InlineData(150, 150, 650, 650, "")]  // released on nothing
    [InlineData(450, 150, 150, 150, "")]  // pressed on b, released on a
    public void AButtonClicks_OnlyWhenTheReleaseIsOnTheButtonThatWasPressed(float pressX, float pressY, float releaseX, float releaseY, string clicked)
    {
        var canvas = Canvas();
        // Button a covers x 100..300 and b 400..600, both at y 100..300, so (650, 650) hits
        // neither.
        foreach (var (name, x) in new[] { ("a", 100f), ("b", 400f) })
            Box(name, canvas, x, 100, record: false).AddComponent<Button>().OnClick.AddListener(() => _trace.Add(name));
        _host.PointerDown(Screen(pressX, pressY));
        _host.Step();
        _host.PointerUp(Screen(releaseX, releaseY));
        _host.Step(2);
        // Joining the names also catches a double click, which would read "aa".
        Assert.Equal(clicked, string.Concat(_trace));
    }

    [Fact]
    public void ToggleGroup_KeepsOneOn()
    {
        var canvas = Canvas();
        var group = canvas.AddComponent<ToggleGroup>();
        var a = Box("a", canvas, 0, 0, record: false).AddComponent<Toggle>();
        var b = Box("b", canvas, 300, 0, record: false).AddComponent<Toggle>();
        // The toggles are registered by hand; the group is then expected to turn a off when the
        // click at x 350 turns b on.
        group.Register(a);
        group.Register(b);
        _host.Click(Screen(50, 50));
        _host.Click(Screen(350, 50));
        Assert.False(a.IsOn);
        Assert.True(b.IsOn);
    }
}
