/*
 * Checks the buttons at two levels. One theory instantiates each layout directly from the asset
 * root and inspects the component types, while the other tests open a Classic game through a
 * fixture, press a button and look at the sound played or at the cool-down that follows.
 */
using Concentric.Engine.Layouts;
using Concentric.Engine.Platform;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;
using Concentric.Game.Play;
using Concentric.Game.Tests.Economy;

namespace Concentric.Game.Tests.Play;

/// <summary>The buttons of the play screens and of the coin bar: the screens' own button, with its click sound.</summary>
public class PlayButtonTests
{
    public static TheoryData<string> Layouts => new()
    {
        "GameClassicModeUINewUI", "GameDoubleModeUINewUI", "GameOneRingModeUINewUI", "ResBarUI", "StoreTypeUI",
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void EveryButtonOfTheLayout_IsAUIButton(string layout)
    {
        var host = GameTestScene.Boot();
        var copy = new LayoutLibrary(AppPaths.AssetRoot, GameLayouts.NewContext()).Load(GlobalConst.PATH_UI + layout)!.Instantiate(host.Scene);
        var buttons = copy.GetComponentsInChildren<Button>();
        // Assert.All passes on an empty list, so a layout without any button has to fail here.
        // IsType then demands the exact type: a plain Button fails.
        Assert.NotEmpty(buttons);
        Assert.All(buttons, b => Assert.IsType<UIButton>(b));
    }

    public static TheoryData<string, string> Sounds => new()
    {
        { "TopObj/BackBtn", "Close_UI" },
        { "TopObj/EyeBtn", "Jump_UI" },
        { "TopObj/RefreshGameBtn", "Jump_UI" },
        { "PropBtnBG/OpenPropBtn", "Jump_UI" },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void APress_PlaysTheButtonsSound(string path, string sound)
    {
        var f = new FeedbackFixture(GameMode.Classic);
        // Cleared after the screen has opened, so the expected sound has to come from the press.
        f.Audio.Clear();
        f.Play.Host.Click(StoreFixture.CentreOf(f.Screen.UIRoot!.Find(path)!));
        Assert.Contains(sound, f.Sounds());
    }

    [Fact]
    public void AnItemButton_HoldsItselfForItsCoolDown_AfterATap()
    {
        var f = new ItemFixture(GameMode.Classic);
        f.OpenBar();
        var refresh = f.Find(ItemFixture.Refresh).GetComponent<UIButton>()!;
        Assert.True(refresh.CDTimer > GamePlayScreen.PropBarSlideSeconds);
        f.Tap(ItemFixture.Refresh);
        Assert.True(refresh.IsCoolingDown);
        // The extra 0.05 s carries the clock past the end of the cool-down, so the check does not
        // hinge on its last frame.
        f.Run(refresh.CDTimer + 0.05f);
        Assert.False(refresh.IsCoolingDown);
    }
}
