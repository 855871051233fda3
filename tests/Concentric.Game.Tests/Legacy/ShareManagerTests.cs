/*
 * Checks that ShareManager passes texts to the host's "share" call, either directly or after a
 * screenshot. ShareImage goes through ScreenShotTool, so its text arrives only when the capture's
 * callback runs, two steps after the request; ShareText needs no step.
 */
using Concentric.Engine.Rendering;
using Concentric.Game.Legacy;
using static Concentric.Game.Tests.Legacy.ScreenShotToolTests;

namespace Concentric.Game.Tests.Legacy;

public class ShareManagerTests
{
    private static readonly Color Green = new(0, 1, 0);

    /// <summary>The texts the host was asked to share, oldest first.</summary>
    private static List<string> Shared() =>
        GameTestScene.Host.Calls.Where(c => c.Method == "share").Select(c => (string)c.Args.Single()!).ToList();

    [Fact]
    public void ShareImage_CapturesTheFinishedFrame_AndSharesTheTextOneFrameLater()
    {
        var (host, painter) = NewGame();
        var tool = ScreenShotTool.Instance;
        ShareManager.Instance.ShareImage("come and play");
        Assert.Equal(EScreenShotState.CreateTex, tool.State);

        // Painted in this frame's late hook, after the request: the capture still sees it.
        painter.Paint = Green;
        host.Step();
        Assert.Equal(EScreenShotState.ShowTex, tool.State);
        var picture = tool.ScreenShotPic!;
        Assert.Equal((720, 1280), (picture.Width, picture.Height));
        Assert.Equal(Green, TopLeft(picture));
        Assert.Empty(Shared());

        // The second step runs the capture's callback, which sends the text and returns the tool
        // to None.
        host.Step();
        Assert.Equal(EScreenShotState.None, tool.State);
        Assert.Equal(new[] { "come and play" }, Shared());
        // Further frames must not share the text again.
        host.Step(3);
        Assert.Single(Shared());
        Assert.Empty(GameTestScene.Host.Refused);
    }

    [Fact]
    public void ShareText_GoesToTheHostAtOnce()
    {
        GameTestScene.NewHost();
        // No step follows before the assertion, so the text has to reach the host within this
        // call.
        ShareManager.Instance.ShareText("a text");
        Assert.Equal(new[] { "a text" }, Shared());
    }
}
