using System.Numerics;
using Concentric.Engine.Scenes;
using Concentric.Game.Core;
using Concentric.Game.Core.States;
using Concentric.Game.Core.UI;
using Concentric.Game.Frontend;

namespace Concentric.Desktop.Tests;

/// <summary>
/// The settings screen, the rules, about and code screens and the share and rate-us dialogs in the
/// real window, at two sizes. Set CONCENTRIC_SCREENSHOTS to a folder to keep the pictures.
/// </summary>
[Collection(WindowFixture.Collection)]
public class SettingsWindowTests : WindowTest
{
    public SettingsWindowTests(WindowFixture window) : base(window)
    {
        if (!UIManager.Instance.IsTheUIShowing(MenuUINewUI.NAME)) Main.Instance.ChangeState(MenuState.StateName);
        RunFor(0.5f);
    }

    public static TheoryData<int, int> Sizes() => new() { { 450, 800 }, { 720, 1000 } };

    private void AtSize(int width, int height, Action body)
    {
        try
        {
            Window.Host.ResizeWindow(width, height);
            RunFor(0.05f);
            body();
        }
        finally
        {
            Window.Host.ResizeWindow(WindowFixture.Width, WindowFixture.Height);
            RunFor(0.05f);
        }
    }

    private (int W, int H, byte[] Rgba) Shot(string name, int width) => Window.Shot($"{name}-{width}");

    private static SceneObject Screen(string name) =>
        (UIManager.Instance.TopCanvas!.Find(name) ?? UIManager.Instance.MiddleCanvas!.Find(name))!;

    private static void Press(SceneObject root, string path) => root.Find(path)!.GetComponent<UIButton>()!.Press();

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EveryScreenOfTheSettings_LooksFinished(int width, int height)
    {
        AtSize(width, height, () =>
        {
            var menu = UIManager.Instance.BottomCanvas!.Find(MenuUINewUI.NAME)!;
            Press(menu, "FadeObj/ControlObj/Settings");
            RunFor(0.8f);
            var settings = Screen(SettingUI.NAME);
            Shot("settings", width);

            Press(settings, "items/SettingItem_rules/btn_click_rules");
            RunFor(0.6f);
            var rules = Screen(GameRuleUI.NAME);
            Shot("rules-0", width);
            Press(rules, "Right");
            RunFor(0.25f);
            Shot("rules-sliding", width);
            RunFor(0.4f);
            Shot("rules-1", width);
            Press(rules, "Right");
            RunFor(0.7f);
            Shot("rules-2", width);
            Press(rules, "Left");
            Press(rules, "Left");
            RunFor(0.7f);
            Press(rules, "Close");
            RunFor(0.5f);

            Press(settings, "items/SettingItem_aboutus/btn_click_aboutus");
            RunFor(0.5f);
            Shot("about", width);
            Press(Screen(AboutUsUI.NAME), "Root/FG/btn_close");
            RunFor(0.5f);

            Press(settings, "items/SettingItem_cdkey/btn_click_cdkey");
            RunFor(0.5f);
            Shot("cdkey", width);
            Press(Screen(CDKeyUI.NAME), "btn_BGClose");
            RunFor(0.5f);

            Press(settings, "items/SettingItem_evaluation/btn_click");
            RunFor(0.5f);
            Shot("rate", width);
            Press(Screen(EvaluationUI.NAME), "Root/btn_nexttip");
            RunFor(0.5f);

            Press(settings, "btn_close");
            RunFor(0.8f);
            UIManager.Instance.ShowGameUI(ShareUI.NAME, new object[] { false, OpenPackageUIEnum.Home });
            RunFor(0.5f);
            Shot("share", width);
            Press(Screen(ShareUI.NAME), "btn_BGClose");
            RunFor(0.5f);
        });
    }
}
