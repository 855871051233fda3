/*
 * Boots the game headless with one config table swapped for three junk bytes, then checks that
 * start-up ends on the error view with no state entered and one config-table error logged.
 */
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
            // The current reader is held in a local because the lambda replaces the very property
            // it reads from; calling the property inside it would recurse without end.
            var real = ConfigManager.Instance.ReadAsset;
            ConfigManager.Instance.ReadAsset = path => path == "Config/ItemData" ? new byte[] { 1, 2, 3 } : real(path);
        });
        var message = Core.BrokenFileTests.ErrorText(host);
        Assert.Contains("Config/ItemData.bytes\nthe file is not a table of the game", message);
        Assert.Null(Main.Instance.StateMachine.CurrentState()); // no menu over a broken game
        Assert.Single(log.Lines, l => l.Level == Concentric.Engine.Diagnostics.LogLevel.Error && l.Message.StartsWith("Config table"));
        host.Step(5); // and it keeps running without crashing
    }
}
