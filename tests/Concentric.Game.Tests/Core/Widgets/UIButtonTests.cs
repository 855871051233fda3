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

        public Fixture(string values, string? yaml = null)
        {
            Host = GameTestScene.NewHost();
            Audio = new RecordingAudioDevice(() => Host.Scene.Clock.RealTime);
            AudioDevices.Current = Audio;
            GameBootstrap.Build(Host.Scene);
            Host.Step();
            // Nothing but the button may take a click: the menu under it closes.
            UIManager.Instance.CloseGameUI("MenuUINewUI", null);
            Host.Run(0.5f);
            yaml ??= $"name: Btn\nsize: [200, 100]\ncomponents:\n  - Image: {{Color: \"#FFFFFF\"}}\n  - UIButton{values}\n";
            var root = LayoutAsset.Parse("Btn.yaml", yaml, GameLayouts.NewContext()).Instantiate(Host.Scene, UIManager.Instance.TopCanvas);
            Host.Step();
            Button = root.GetComponent<UIButton>()!;
            Button.OnClick.AddListener(() => Clicks++);
            // The menu's music has started by now; only what the button plays counts.
            Audio.Clear();
        }

        /// <summary>The window position (y down) of the button's centre.</summary>
        public Vector2 At => new(Button.Placement.Position.X, 1280 - Button.Placement.Position.Y);

        public Engine.Ui.Image Image => Button.GetComponent<Engine.Ui.Image>()!;

        public void Click() => Host.Click(At);

        public void Press(Vector2 at)
        {
            Host.PointerDown(at);
            Host.Step();
        }

        public void Release(Vector2 at)
        {
            Host.PointerUp(at);
            Host.Step();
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

    // A round button of our art with an icon on its face, drawn at 104 of its 112 × 118 units.
    private const string RoundButton = """
        name: Btn
        size: [104, 110]
        components:
          - Image: {Sprite: btn_round_sky, PreserveAspect: true}
          - UIButton
        children:
          - name: Icon
            pos: [0, 4]
            size: [60, 60]
            components:
              - Image: {Sprite: icon_gear, RaycastTarget: false, PreserveAspect: true}
        """;

    [Fact]
    public void Press_ShowsThePressedFace_AndSinksTheIconByTheEdge_ThenRises()
    {
        var f = new Fixture("", RoundButton);
        var image = f.Image;
        var icon = f.Button.SceneObject.Find("Icon")!.Placement;
        f.Press(f.At);
        Assert.Equal("btn_round_sky_pressed", image.Sprite!.Name);
        Assert.True(f.Button.ShowsPressedSprite);
        // Drawn at 104/112 of its size, the 6-unit edge sinks the face by 6 × 104/112.
        Assert.Equal(4 - UIButton.EdgeHeight * 104f / 112f, icon.AnchoredPosition.Y, 3);
        // The face sinks instead of darkening.
        Assert.Equal(Engine.Rendering.Color.White, image.Color);

        f.Release(f.At);
        Assert.Equal("btn_round_sky", image.Sprite!.Name);
        Assert.Equal(4f, icon.AnchoredPosition.Y, 3);
        Assert.Equal(1, f.Clicks);
    }

    [Fact]
    public void PressLeavingTheButton_Rises_AndASpriteChangedByTheClickIsKept()
    {
        var f = new Fixture("", RoundButton);
        var image = f.Image;
        var icon = f.Button.SceneObject.Find("Icon")!.Placement;
        f.Press(f.At);
        f.Host.PointerMove(new Vector2(10, 10));
        f.Host.Step();
        Assert.Equal("btn_round_sky", image.Sprite!.Name);
        Assert.Equal(4f, icon.AnchoredPosition.Y, 3);
        f.Release(new Vector2(10, 10));
        Assert.Equal(0, f.Clicks); // released off the button: no click

        // A click that swaps the sprite (a toggle's icon) keeps its choice when the press ends.
        f.Button.OnClick.AddListener(() => image.Sprite = ResourceManager.Instance.LoadSprite("btn_round_mint"));
        f.Click();
        f.Host.Step();
        Assert.Equal("btn_round_mint", image.Sprite!.Name);
        Assert.Equal(4f, icon.AnchoredPosition.Y, 3);
        Assert.Equal(1, f.Clicks);
    }

    [Fact]
    public void ButtonWithoutAPressedTwin_IsTintedWhilePressed()
    {
        var f = new Fixture("");
        f.Press(f.At);
        Assert.False(f.Button.ShowsPressedSprite);
        Assert.Equal(f.Button.PressedTint, f.Image.Color);
    }
}
