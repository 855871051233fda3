/*
 * Exercises the screen manager's life cycle: show, bring to front, close, fade, destroy, and
 * message delivery. The constructor registers fake screens by name and replaces the layout source
 * with bare scene objects, so the tests depend on no real prefab. The screens append their hooks
 * to one static trace, which the tests compare with the expected order, while the scene tree shows
 * where a view hangs and whether it is active. Fade tests advance time with the host's Run and
 * check on both sides of the animation's end.
 */
using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Tests.Core.UI;

/// <summary>A screen that records every hook it receives.</summary>
internal class RecordingScreen : UIBase
{
    /// <summary>
    /// Static, because the manager creates the screens through factories and because FadingScreen
    /// writes here too. It must be cleared before each test.
    /// </summary>
    public static readonly List<string> Trace = new();
    public object[]? LastArgs;
    public int Initialized;

    public override EUICanvas GetUICanvas() => EUICanvas.Middle;
    /// <summary>
    /// Subscribing to this one message is what lets the message test tell a registered screen from
    /// a removed one.
    /// </summary>
    public override List<uint>? NotificationRegister() => new() { MessageID.UI_GAME_RESET };
    public override void OnRegister() => Trace.Add("register");
    public override void OnRemove() => Trace.Add("remove");
    public override void NotificationHandle(uint msgID, object[] content) => Trace.Add("message");
    public override void OnInitialize() { Initialized++; Trace.Add("init"); }
    public override void DoShowAnimation() => Trace.Add("showanim");
    public override void OnShow(object[] args) { LastArgs = args; Trace.Add("show"); }
    public override void OnClose() => Trace.Add("close");
    public override void OnDestory() => Trace.Add("destroy");
}

/// <summary>
/// Inherits its fade from the base class and records its close alone, so the other hooks of this
/// screen leave no entry in the trace.
/// </summary>
internal sealed class FadingScreen : UICommonAnim_Fade
{
    public override void OnClose() => RecordingScreen.Trace.Add("close");
}

public class ScreenManagerTests
{
    private readonly HeadlessHost _host;
    private readonly UIManager _ui;
    /// <summary>
    /// StoreUI screens in the order the manager asked for them; Single() on this list proves that a
    /// screen was reused, and a second entry proves that a new one was made.
    /// </summary>
    private readonly List<RecordingScreen> _made = new();

    public ScreenManagerTests()
    {
        _host = GameTestScene.Boot();
        RecordingScreen.Trace.Clear();
        // The registry is static, so each test overwrites the entries, and this factory then adds
        // to the list of the current test instance.
        ScreenRegistry.TestScreens["StoreUI"] = () => { var s = new RecordingScreen(); _made.Add(s); return s; };
        ScreenRegistry.TestScreens["FadeUI"] = () => new FadingScreen();
        ScreenRegistry.TestScreens["NoLayoutUI"] = () => new RecordingScreen();
        _ui = UIManager.Instance;
        _ui.Initialize();
        // Null stands for a layout that cannot be loaded. Other paths get an empty object called
        // "copy", which the manager renames and moves under the screen's canvas.
        _ui.LayoutSource = path => path == "Prefabs/UI/NoLayoutUI" ? null : new SceneObject("copy", null, _host.Scene);
    }

    [Fact]
    public void FirstShow_CopiesTheLayoutUnderItsCanvas_InitialisesOnce_ShowsThenRegisters()
    {
        var args = new object[] { 1, "x" };
        _ui.ShowGameUI("StoreUI", args);
        // The path proves both the rename to the screen's name and the placement under the canvas
        // that GetUICanvas returns.
        var view = _host.Scene.Find("/UIRoot/MiddleCanvas/StoreUI");
        Assert.NotNull(view);
        Assert.True(view!.ActiveSelf);
        Assert.Equal(new[] { "init", "showanim", "show", "register" }, RecordingScreen.Trace);
        Assert.Same(args, _made.Single().LastArgs);
        Assert.True(_ui.IsTheUIShowing("StoreUI"));
    }

    [Fact]
    public void ShowWhileShowing_OnlyBringsItToTheFront()
    {
        _ui.ShowGameUI("StoreUI", Array.Empty<object>());
        _ui.ShowGameUI("FadeUI", Array.Empty<object>());
        RecordingScreen.Trace.Clear();
        _ui.ShowGameUI("StoreUI", new object[] { 2 });
        // An empty trace means that OnShow did not run either, so the new arguments are not
        // delivered to a screen that is already showing.
        Assert.Empty(RecordingScreen.Trace);
        Assert.Equal("StoreUI", _ui.CurrentView_Name);
        var canvas = _host.Scene.Find("/UIRoot/MiddleCanvas")!;
        // The last child is the front one. FadeUI was opened later, so StoreUI must have been
        // moved behind it in the list.
        Assert.Equal("StoreUI", canvas.Children[^1].Name);
        Assert.Equal(1, _ui.ShowingView.Count(n => n == "StoreUI"));
    }

    [Fact]
    public void CloseThenShow_RunsNoSecondInitialise()
    {
        _ui.ShowGameUI("StoreUI", Array.Empty<object>());
        var calls = 0;
        _ui.CloseGameUI("StoreUI", () => calls++);
        Assert.False(_ui.IsTheUIShowing("StoreUI"));
        Assert.False(_host.Scene.Find("/UIRoot/MiddleCanvas/StoreUI")!.ActiveSelf); // plain close: hidden in the same call
        Assert.Equal(1, calls);
        _ui.ShowGameUI("StoreUI", Array.Empty<object>());
        Assert.Equal(1, _made.Single().Initialized);
        // Closing unregisters before it runs OnClose. The second show repeats everything but the
        // initialisation.
        Assert.Equal(new[] { "init", "showanim", "show", "register", "remove", "close", "showanim", "show", "register" }, RecordingScreen.Trace);
    }

    [Fact]
    public void CloseOfAScreenNotShowing_NeverCallsBack()
    {
        var calls = 0;
        // Two different cases: here the screen was never created; the last call below meets one
        // that exists but is already closed.
        _ui.CloseGameUI("StoreUI", () => calls++);
        _ui.ShowGameUI("StoreUI", Array.Empty<object>());
        _ui.CloseGameUI("StoreUI", null);
        _ui.CloseGameUI("StoreUI", () => calls++);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void FadingScreen_IsNotShowingAsSoonAsCloseIsCalled_AndReopeningDuringTheFadeKeepsIt()
    {
        _ui.ShowGameUI("FadeUI", Array.Empty<object>());
        // Long enough for the fade-in to finish, so that the close starts from a fully shown
        // screen.
        _host.Run(0.5f);
        var calls = 0;
        _ui.CloseGameUI("FadeUI", () => calls++);
        Assert.False(_ui.IsTheUIShowing("FadeUI"));
        _host.Run(0.1f);
        _ui.ShowGameUI("FadeUI", Array.Empty<object>());
        // Longer than the whole fade-out, so a close still pending would have hidden the view and
        // called back by now.
        _host.Run(0.6f);
        Assert.Equal(0, calls);
        var view = _host.Scene.Find("/UIRoot/MiddleCanvas/FadeUI")!;
        Assert.True(view.ActiveSelf);
        // The test layout is a bare object, so the CanvasGroup was added by the fading screen.
        // Full alpha shows that the interrupted fade was undone.
        Assert.Equal(1f, view.GetComponent<CanvasGroup>()!.Alpha, 3);
    }

    [Fact]
    public void FadingScreen_HidesAfterItsCloseAnimation_AndTakesNoPointerMeanwhile()
    {
        _ui.ShowGameUI("FadeUI", Array.Empty<object>());
        var view = _host.Scene.Find("/UIRoot/MiddleCanvas/FadeUI")!;
        // The bare layout has nothing to hit; the image gives the raycast a target, and the check
        // below confirms it before the close begins.
        view.AddComponent<Image>();
        _host.Run(0.5f);
        var centre = new System.Numerics.Vector2(360, 640);
        Assert.Equal(view, EventSystem.Raycast(_host.Scene, EventSystem.ToCanvas(centre)));
        var calls = 0;
        _ui.CloseGameUI("FadeUI", () => calls++);
        _host.Step();
        Assert.True(view.ActiveSelf);
        // The pointer passes through to what lies below (the main menu on the bottom canvas).
        var hit = EventSystem.Raycast(_host.Scene, EventSystem.ToCanvas(centre));
        Assert.True(hit is null || !hit.Path.StartsWith(view.Path), hit?.Path);
        // Together with the single step above, this outlasts the fade-out, after which the view is
        // hidden and the callback has run once.
        _host.Run(0.35f);
        Assert.False(view.ActiveSelf);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Destroy_ClosesThenDestroys_AndTheNextShowMakesANewScreen()
    {
        _ui.ShowGameUI("StoreUI", Array.Empty<object>());
        _ui.DestoryGameUI("StoreUI");
        Assert.Equal(new[] { "init", "showanim", "show", "register", "remove", "close", "destroy" }, RecordingScreen.Trace);
        // The destroyed object is looked up after a frame has passed, not within the destroying
        // call.
        _host.Step();
        Assert.Null(_host.Scene.Find("/UIRoot/MiddleCanvas/StoreUI"));
        _ui.ShowGameUI("StoreUI", Array.Empty<object>());
        Assert.Equal(2, _made.Count);
        Assert.Equal(1, _made[1].Initialized);
    }

    /// <summary>
    /// The first name has no registered screen class; the second has a class but no layout. Each
    /// failure has its own message.
    /// </summary>
    [Theory]
    [InlineData("NoSuchUI", "The name of the UIClass [ NoSuchUI ] is not exist")]
    [InlineData("NoLayoutUI", "The Game view/ui [ NoLayoutUI ] is not exist")]
    public void UnknownNameOrMissingLayout_LogsItsErrorAndShowsNothing(string name, string error)
    {
        using var log = new LogCapture();
        _ui.ShowGameUI(name, Array.Empty<object>());
        // Only the end is compared, so whatever the logger puts in front does not matter.
        Assert.Contains(log.Messages, m => m.EndsWith(error));
        Assert.False(_ui.IsTheUIShowing(name));
        // A screen whose layout never loaded is not kept: the next attempt starts clean, without the conflict warning.
        _ui.ShowGameUI(name, Array.Empty<object>());
        Assert.DoesNotContain(log.Messages, m => m.Contains("conflict"));
    }

    [Fact]
    public void DestroyOfANeverCreatedScreen_Warns()
    {
        using var log = new LogCapture();
        _ui.DestoryGameUI("StoreUI");
        Assert.Contains(log.Messages, m => m.EndsWith("The _mViewDic doesn't contain GameObject [ StoreUI ]."));
    }

    [Fact]
    public void Messages_ReachAShowingScreen_NotAClosedOne()
    {
        _ui.ShowGameUI("StoreUI", Array.Empty<object>());
        MessageCenter.Instance.SendNotification(MessageID.UI_GAME_RESET, Array.Empty<object>());
        _ui.CloseGameUI("StoreUI", null);
        // Sent again after the close; a screen left registered would raise the count to two.
        MessageCenter.Instance.SendNotification(MessageID.UI_GAME_RESET, Array.Empty<object>());
        Assert.Equal(1, RecordingScreen.Trace.Count(t => t == "message"));
    }

    [Fact]
    public void FadeClosedDuringItsFadeIn_JumpsToFullThenFadesOut()
    {
        _ui.ShowGameUI("FadeUI", Array.Empty<object>());
        var group = _host.Scene.Find("/UIRoot/MiddleCanvas/FadeUI")!.GetComponent<CanvasGroup>()!;
        // Still within the fade-in, so the close has to interrupt it.
        _host.Run(0.15f);
        var calls = 0;
        _ui.CloseGameUI("FadeUI", () => calls++);
        // Alpha is full in the same call, so the fade-out starts from one and not from the partial
        // value reached so far.
        Assert.Equal(1f, group.Alpha, 3);
        _host.Run(0.25f);
        // The callback is still due 0.25 s after the close and has run by 0.35 s; a longer or
        // shorter fade-out would need these times changed.
        Assert.Equal(0, calls);
        _host.Run(0.1f);
        Assert.Equal(1, calls);
    }
}
