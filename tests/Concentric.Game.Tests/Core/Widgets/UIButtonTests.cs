using System.Numerics;
using Concentric.Engine.Audio;
using Concentric.Engine.Layouts;
using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Tests.Core.Widgets;

public class UIButtonTests
{
    /// <summary>The booted game with a recording sound device and one button of the given layout values.</summary>
    private sealed class Fixture
    {
        public HeadlessHost Host { get; }
        public RecordingAudioDevice Audio { get; }
        public UIButton Button { get; }
        public int Clicks;

        public Fixture(string values)
        {
            Host = GameTestScene.NewHost();
            Audio = new RecordingAudioDevice(() => Host.Scene.Clock.RealTime);
            AudioDevices.Current = Audio;
            GameBootstrap.Build(Host.Scene);
            Host.Step();
            // Nothing but the button may take a click: the menu under it closes.
            UIManager.Instance.CloseGameUI("MenuUINewUI", null);
            Host.Run(0.5f);
            var yaml = $"name: Btn\nsize: [200, 100]\ncomponents:\n  - Image: {{Color: \"#FFFFFF\"}}\n  - UIButton{values}\n";
            var root = LayoutAsset.Parse("Btn.yaml", yaml, GameLayouts.NewContext()).Instantiate(Host.Scene, UIManager.Instance.TopCanvas);
            Host.Step();
            Button = root.GetComponent<UIButton>()!;
            Button.OnClick.AddListener(() => Clicks++);
            // The menu's music has started by now; only what the button plays counts.
            Audio.Clear();
        }

        public void Click()
        {
            var p = Button.Placement.Position;
            Host.Click(new Vector2(p.X, 1280 - p.Y));
        }

        public string[] Sounds() => Audio.Plays.Select(p => p.Clip!).ToArray();
    }

    [Fact]
    public void Click_PlaysTheDefaultSoundBeforeTheScreensHandler()
    {
        var f = new Fixture("");
        var soundsAtClick = -1;
        f.Button.OnClick.AddListener(() => soundsAtClick = f.Sounds().Length);
        f.Click();
        Assert.Equal(["Jump_UI"], f.Sounds());
        Assert.Equal(1, soundsAtClick);
        Assert.Equal(1, f.Clicks);
    }

    [Fact]
    public void EmptySoundName_PlaysClick_AndKeepsThatName()
    {
        var f = new Fixture(": {_btnSound: \"\"}");
        f.Click();
        Assert.Equal(["click"], f.Sounds());
        Assert.Equal(UIButton.DEFAULT_BTN_SOUND, f.Button.BtnSound);
    }

    [Fact]
    public void SoundSetAfterBinding_IsTheOnePlayed_AndCanBeSwitchedOff()
    {
        var f = new Fixture("");
        // The sound manager plays one clip at most every 0.1 s: the clicks are spaced.
        f.Button.SetBtnSound("Close_UI", true);
        f.Click();
        f.Host.Run(0.2f);
        f.Button.SetBtnNeedSound(false);
        f.Click();
        f.Host.Run(0.2f);
        f.Button.SetBtnSound("", true);
        f.Click();
        Assert.Equal(["Close_UI", "Close_UI"], f.Sounds());
        Assert.Equal(3, f.Clicks);
    }

    [Fact]
    public void CoolDown_IgnoresPressesForItsGameTime_ThenTakesThemAgain()
    {
        var f = new Fixture(": {_cdTimer: 2}");
        f.Click();
        Assert.True(f.Button.IsCoolingDown);
        f.Host.Run(1.0f);
        f.Click();
        f.Host.Run(0.9f);
        f.Click();
        Assert.Equal(1, f.Clicks);
        Assert.True(f.Sounds().Length == 1, string.Join(",", f.Sounds()));
        f.Host.Run(0.2f);
        f.Click();
        Assert.Equal(2, f.Clicks);
        Assert.Equal(2, f.Sounds().Length);
    }

    [Fact]
    public void CoolDownSetFromCode_AttachesAndDetachesItsHandler()
    {
        var f = new Fixture("");
        f.Button.CDTimer = 1;
        f.Click();
        f.Click();
        Assert.Equal(1, f.Clicks);
        f.Host.Run(1.1f);
        f.Button.CDTimer = 0;
        f.Click();
        f.Click();
        Assert.Equal(3, f.Clicks);
    }

    [Fact]
    public void HoverAndPress_ReachTheirCallbacks()
    {
        var f = new Fixture("");
        var seen = new List<string>();
        f.Button.onHover = h => seen.Add("hover " + h);
        f.Button.onPress = p => seen.Add("press " + p);
        f.Click();
        f.Host.PointerMove(new Vector2(10, 10));
        f.Host.Step();
        Assert.Equal(["hover True", "press True", "press False", "hover False"], seen);
    }
}
