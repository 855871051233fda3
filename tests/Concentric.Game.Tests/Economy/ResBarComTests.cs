/*
 * Tests the resource counters in two settings: built by hand on a bare screen object, and as found
 * inside the real play screen. The hand-built tests join a ResBarCom to ResItem counters, set the
 * balance in PlayerData and compare the label text after a refresh. The play-screen test takes the
 * coin label once, then changes the balance through ChangeGold while the screen is open, closed
 * and open again. The game must be booted first, because PlayerData.Instance and
 * UIManager.Instance are shared by the whole game.
 */
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Economy;
using Concentric.Game.Tests.Play;

namespace Concentric.Game.Tests.Economy;

/// <summary>The in-screen resource counter, alone and on the play screens.</summary>
public sealed class ResBarComTests
{
    /// <summary>
    /// The label starts as "?" so that a counter the code forgets to write fails the comparison
    /// instead of passing by chance.
    /// </summary>
    private static ResItem Counter(SceneObject parent, string name, string shown = "?")
    {
        var obj = new SceneObject(name, parent);
        var text = obj.AddComponent<UIText>();
        text.Content = shown;
        var item = obj.AddComponent<ResItem>();
        item.num = text;
        return item;
    }

    [Theory]
    [InlineData("gold bomb rollback refresh")]
    [InlineData("gold rollback refresh")]
    [InlineData("bomb")]
    [InlineData("")]
    public void InitItemCom_WritesEveryCounterPresent_AndLeavesTheRestAlone(string present)
    {
        var host = GameTestScene.Boot();
        var data = PlayerData.Instance;
        // Four different values, so that a count written to the wrong label shows up. The zero
        // checks that an empty stock is written as "0" and not left out.
        data.GoldNum = 1234567;
        data.BombNum = 0;
        data.RollBackNum = 7;
        data.RefreshNum = 12;
        var root = new SceneObject("Screen", UIManager.Instance.MiddleCanvas);
        var com = root.AddComponent<ResBarCom>();
        var counters = new Dictionary<string, ResItem>();
        // The empty case yields no names here, so the four fields below stay null and InitItemCom
        // has to get through without a counter.
        foreach (var name in present.Split(' ', StringSplitOptions.RemoveEmptyEntries)) counters[name] = Counter(root, name);
        com.goldItem = counters.GetValueOrDefault("gold");
        com.bombItem = counters.GetValueOrDefault("bomb");
        com.rollbackItem = counters.GetValueOrDefault("rollback");
        com.refreshItem = counters.GetValueOrDefault("refresh");

        com.InitItemCom();

        var expected = new Dictionary<string, string> { ["gold"] = "1234567", ["bomb"] = "0", ["rollback"] = "7", ["refresh"] = "12" };
        foreach (var (name, item) in counters) Assert.Equal(expected[name], item.num!.Content);
        _ = host;
    }

    [Fact]
    public void SetGoldNum_ShowsTheStoredCountAsIs_ANegativeOneWithItsSign()
    {
        GameTestScene.Boot();
        var root = new SceneObject("Screen", UIManager.Instance.MiddleCanvas);
        var com = root.AddComponent<ResBarCom>();
        com.goldItem = Counter(root, "gold");
        com.bombItem = Counter(root, "bomb", "untouched");

        // Lands on -5 whatever the starting balance is: from 200 coins the change is -205.
        PlayerData.Instance.ChangeGold(-PlayerData.Instance.GoldNum - 5, false);
        com.SetGoldNum();

        Assert.Equal("-5", com.goldItem.num!.Content);
        Assert.Equal("untouched", com.bombItem.num!.Content);
    }

    [Fact]
    public void ACounterButton_RunsItsHandlerWhenSet_AndNothingOtherwise()
    {
        var host = GameTestScene.Boot();
        var obj = new SceneObject("Counter", null, host.Scene);
        // Switched off while the parts are joined, so that clickBtn is already set when the object
        // becomes active.
        obj.SetActive(false);
        var button = obj.AddComponent<UIButton>();
        var item = obj.AddComponent<ResItem>();
        item.clickBtn = button;
        obj.SetActive(true);
        host.Step();

        // Pressed with no handler set: it must not throw, and the later count of 1 shows that this
        // press was not kept for the handler set afterwards.
        button.Press();
        var clicks = 0;
        item.OnClick = () => clicks++;
        button.Press();
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(GameMode.Classic)]
    [InlineData(GameMode.Double)]
    [InlineData(GameMode.OneRing)]
    public void ThePlayScreensCoinCounter_ShowsTheBalanceAtShow_FollowsItsChanges_AndLetsGoAtClose(GameMode mode)
    {
        var play = new PlayFixture(mode, seed: 3);
        // The label is looked up once and read again after the close and the reopening, so the
        // test also relies on the screen keeping its objects.
        var text = play.Screen.UIRoot!.Find("ResBar/GoldNum")!.GetComponent<UIText>()!;
        var data = PlayerData.Instance;
        Assert.Equal(data.GoldNum.ToString(), text.Content);

        data.ChangeGold(25, true);
        Assert.Equal(data.GoldNum.ToString(), text.Content);
        data.ChangeGold(-10);
        Assert.Equal(data.GoldNum.ToString(), text.Content);

        // The text before closing is the reference: the change of 40 made while the screen is
        // closed must not reach the label.
        var shown = text.Content;
        play.Screen.BtnEvnt_BackBtn();
        // Half a second lets the close finish before the balance moves.
        play.Host.Run(0.5f);
        data.ChangeGold(40, true);
        Assert.Equal(shown, text.Content);

        // Showing again refreshes the counter and follows the balance again.
        play.Open(mode);
        Assert.Equal(data.GoldNum.ToString(), text.Content);
        data.ChangeGold(1, false);
        Assert.Equal(data.GoldNum.ToString(), text.Content);
    }
}
