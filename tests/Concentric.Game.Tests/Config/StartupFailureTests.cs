using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.Config;
using Concentric.Game.Core.States;

namespace Concentric.Game.Tests.Config;

[Collection("Config")]
public class StartupFailureTests
{
    [Fact]
    public void ABrokenTableAtStartUp_IsShownInTheWindow_AndTheGameGoesNoFurther()
    {
        using var log = new LogCapture();
        var host = GameTestScene.Boot(beforeStart: _ =>
        {
            var real = ConfigManager.Instance.ReadAsset;
            ConfigManager.Instance.ReadAsset = path => path == "Config/ItemData" ? new byte[] { 1, 2, 3 } : real(path);
        });
        var view = host.Scene.Find("/UIRoot/TopCanvas/" + StartupErrorView.ObjectName);
        Assert.NotNull(view);
        var message = view!.Find("Message")!.GetComponent<Text>()!.Content;
        Assert.Contains("ItemData", message);
        Assert.Null(Main.Instance.StateMachine.CurrentState()); // no menu over a broken game
        Assert.Single(log.Lines, l => l.Level == Concentric.Engine.Diagnostics.LogLevel.Error && l.Message.Contains("ItemData"));
        host.Step(5); // and it keeps running without crashing
    }
}
