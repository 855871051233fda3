/*
 * Checks the message box by asking HintManager for it and then using its buttons, the back key or
 * a touch beside it. Actions made by Request write their name into _ran, so a test can tell which
 * one ran, how often and for which request. The box is found by name under the top canvas and
 * keeps its state from one request to the next, which matters in the tests that show it twice in a
 * row.
 */
using Concentric.Engine.Platform;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Frontend;

namespace Concentric.Game.Tests.Frontend;

/// <summary>The message box in the real game: its three button types, the actions, the back key.</summary>
public class MessageBoxTests
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so each case starts with a
    /// freshly booted game and an empty _ran.
    /// </summary>
    private readonly HeadlessHost _host = GameTestScene.Boot();
    private readonly List<string> _ran = new();

    private static HintMessageBoxUI Box => (HintMessageBoxUI)UIManager.Instance.GetOpenedUI(HintMessageBoxUI.NAME)!;

    /// <summary>
    /// The path is relative to the box's own object. The box must have been shown before, or there
    /// is nothing to find.
    /// </summary>
    private static Concentric.Engine.Scenes.SceneObject Part(string path) =>
        UIManager.Instance.TopCanvas!.Find(HintMessageBoxUI.NAME + "/" + path)!;

    private static bool Showing => UIManager.Instance.IsTheUIShowing(HintMessageBoxUI.NAME);

    /// <summary>
    /// Builds a request with fixed text ids and both actions set. The tag tells two requests apart:
    /// with the tag "2" the sure action adds "sure2".
    /// </summary>
    private MessageInfo Request(MessageBoxType type, string tag = "") => new()
    {
        Type = type,
        Title = 28,
        Info = 29,
        SureTxt = 19,
        CancelTxt = 20,
        SureAction = () => _ran.Add("sure" + tag),
        CancelAction = () => _ran.Add("cancel" + tag),
    };

    /// <summary>
    /// Presses the button component directly, without a pointer, so the button's place on the
    /// screen plays no part.
    /// </summary>
    private static void Press(string button) => Part("Root/" + button).GetComponent<UIButton>()!.Press();

    private static string Caption(string path) => Part(path).GetComponent<Text>()!.Content;

    public static TheoryData<MessageBoxType, bool, bool, bool> Types => new()
    {
        // type, Sure shown, Cancel shown, Yes shown
        { MessageBoxType.Yes, false, false, true },
        { MessageBoxType.None, true, true, false },
        { MessageBoxType.YesAndNo, true, true, false },
    };

    [Theory]
    [MemberData(nameof(Types))]
    public void EachType_ShowsItsButtons_WithTheRequestsTexts(MessageBoxType type, bool sure, bool cancel, bool yes)
    {
        HintManager.Instance.ShowMessageBox(Request(type));
        // Gives the box time to finish opening; the scale checked at the end must have reached 1.
        _host.Run(0.4f);
        Assert.True(Showing);
        Assert.Equal((sure, cancel, yes), (Part("Root/Sure").ActiveSelf, Part("Root/Cancel").ActiveSelf, Part("Root/Yes").ActiveSelf));
        Assert.Equal(CommonFunction.GetConstString(28), Caption("Root/TitleBG/Title"));
        Assert.Equal(CommonFunction.GetConstString(29), Caption("Root/Info"));
        Assert.Equal(CommonFunction.GetConstString(19), Caption("Root/Sure/SureTxt"));
        // The Yes button shows the sure text, id 19, since a request has no separate text for it.
        Assert.Equal(CommonFunction.GetConstString(19), Caption("Root/Yes/YesTxt"));
        Assert.Equal(CommonFunction.GetConstString(20), Caption("Root/Cancel/CancelTxt"));
        Assert.Equal(1f, Part("Root").Placement.LocalScale.X, 3);
    }

    /// <summary>
    /// The second request has the undefined type 7. The buttons stay as the first request set them,
    /// but the actions are replaced all the same, so pressing Yes runs "sure2".
    /// </summary>
    [Fact]
    public void AnUnknownType_LeavesTheButtonsAsTheyWere()
    {
        HintManager.Instance.ShowMessageBox(Request(MessageBoxType.Yes));
        HintManager.Instance.ShowMessageBox(Request((MessageBoxType)7, "2"));
        Assert.Equal((false, false, true), (Part("Root/Sure").ActiveSelf, Part("Root/Cancel").ActiveSelf, Part("Root/Yes").ActiveSelf));
        Press("Yes");
        Assert.Equal(["sure2"], _ran);
    }

    [Theory]
    [InlineData("Sure", MessageBoxType.YesAndNo, "sure")]
    [InlineData("Cancel", MessageBoxType.YesAndNo, "cancel")]
    [InlineData("Yes", MessageBoxType.Yes, "sure")]
    public void AButton_ClosesTheBox_AndRunsItsActionOnce(string button, MessageBoxType type, string action)
    {
        HintManager.Instance.ShowMessageBox(Request(type));
        _host.Run(0.4f);
        // Stays null if no action runs. Assert.False fails on null as well as on true, so the last
        // check also proves that the action ran.
        bool? showingWhenRun = null;
        var info = Request(type);
        // Replaces the request above with one whose actions first note whether the box is still
        // showing and then call the recording actions of info.
        HintManager.Instance.ShowMessageBox(new MessageInfo
        {
            Type = type, Title = 28, Info = 29, SureTxt = 19, CancelTxt = 20,
            SureAction = () => { showingWhenRun = Showing; info.SureAction!(); },
            CancelAction = () => { showingWhenRun = Showing; info.CancelAction!(); },
        });
        Press(button);
        Assert.False(Showing);
        Assert.False(UIManager.Instance.TopCanvas!.Find(HintMessageBoxUI.NAME)!.ActiveSelf);
        Assert.Equal([action], _ran);
        Assert.False(showingWhenRun); // closed before its action ran
    }

    [Fact]
    public void EmptyActions_StillClose()
    {
        foreach (var (type, button) in new[] { (MessageBoxType.YesAndNo, "Sure"), (MessageBoxType.YesAndNo, "Cancel"), (MessageBoxType.Yes, "Yes") })
        {
            // Both actions are left unset, and the button must close the box all the same. Taking
            // the three buttons in turn also shows that the box opens again after a close.
            HintManager.Instance.ShowMessageBox(new MessageInfo { Type = type, Title = 76, Info = 77 });
            Assert.True(Showing);
            Press(button);
            Assert.False(Showing);
        }
    }

    /// <summary>
    /// The single entry in _ran shows that the first request was dropped and not queued behind the
    /// second.
    /// </summary>
    [Fact]
    public void ANewRequestWhileOpen_ReplacesTheOld_WhoseActionsNeverRun()
    {
        HintManager.Instance.ShowMessageBox(Request(MessageBoxType.YesAndNo, "1"));
        HintManager.Instance.ShowMessageBox(Request(MessageBoxType.Yes, "2"));
        Press("Yes");
        Assert.Equal(["sure2"], _ran);
    }

    [Fact]
    public void AnActionThatAsksForANewBox_LeavesThatBoxShowing()
    {
        // The sure action opens a second box from inside the button press of the first. This works
        // because the box closes before its action runs; in the other order the close would hide
        // the new request.
        HintManager.Instance.ShowMessageBox(new MessageInfo
        {
            Type = MessageBoxType.YesAndNo, Title = 28, Info = 29, SureTxt = 19, CancelTxt = 20,
            SureAction = () => HintManager.Instance.ShowMessageBox(new MessageInfo
            {
                Type = MessageBoxType.Yes, Title = 76, Info = 77, SureTxt = 79, SureAction = () => _ran.Add("second"),
            }),
        });
        _host.Run(0.4f);
        Press("Sure");
        _host.Run(0.4f);
        Assert.True(Showing);
        Assert.True(UIManager.Instance.TopCanvas!.Find(HintMessageBoxUI.NAME)!.ActiveSelf);
        Assert.Equal(CommonFunction.GetConstString(76), Caption("Root/TitleBG/Title"));
        Assert.True(Part("Root/Yes").ActiveSelf);
        Assert.Equal(1f, Part("Root").Placement.LocalScale.X, 3);
        Press("Yes");
        Assert.Equal(["second"], _ran);
        Assert.False(Showing);
    }

    [Fact]
    public void TheBackKeyInAGame_ClosesTheBox_AndRunsNoAction()
    {
        // The play screens are stubbed before the state change, because entering GameState opens
        // one.
        GameTestScene.StubPlayScreens();
        Main.Instance.ChangeState(GameState.StateName);
        _host.Step();
        HintManager.Instance.ShowMessageBox(Request(MessageBoxType.YesAndNo));
        _host.Step();
        _host.PressBack();
        _host.Step(2);
        Assert.False(Showing);
        Assert.Empty(_ran);
        // The game state is still on: the first back key only closed the box.
        Assert.IsType<GameState>(Main.Instance.StateMachine.CurrentState());
    }

    [Fact]
    public void ATouchBesideTheBox_DoesNothing_AndReachesNothingBelow()
    {
        HintManager.Instance.ShowMessageBox(Request(MessageBoxType.YesAndNo));
        _host.Run(0.4f);
        var clicks = 0;
        var menu = UIManager.Instance.BottomCanvas!.Find(MenuUINewUI.NAME + "/RankBtn")!;
        // Counts clicks on a menu button that lies below the box, then touches that very spot. A
        // count of zero means the touch did not get through.
        menu.GetComponent<UIButton>()!.OnClick.AddListener(() => clicks++);
        var p = menu.Placement.Position;
        // Pointer y counts from the top, so the position is turned over with the height 1280.
        _host.Click(new System.Numerics.Vector2(p.X, 1280 - p.Y));
        Assert.True(Showing);
        Assert.Empty(_ran);
        Assert.Equal(0, clicks);
        // Its button sound: the three buttons close with "Close_UI".
        Assert.All(new[] { "Sure", "Cancel", "Yes" }, b => Assert.Equal(HintMessageBoxUI.ButtonSound, Part("Root/" + b).GetComponent<UIButton>()!.BtnSound));
    }
}
