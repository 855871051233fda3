using Concentric.Game.Core.Sound;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Services;

namespace Concentric.Game.Core.States;

/// <summary>The home screen with the coin bar; the back key saves and hands the exit to the host.</summary>
public sealed class MenuState : State
{
    public static string StateName => nameof(MenuState);

    /// <summary>Game time of the last touch or of entry.</summary>
    private float currentTime;

    /// <summary>An exit confirmation the menu keeps but never shows.</summary>
    private readonly MessageInfo exitInfo;

    public MenuState()
    {
        exitInfo = new MessageInfo
        {
            Title = 17,
            Info = 18,
            SureTxt = 19,
            CancelTxt = 20,
            Type = MessageBoxType.YesAndNo,
            SureAction = () =>
            {
                PlayerData.Instance.SaveData();
                Concentric.Engine.Platform.Application.Quit();
            },
        };
        _ = exitInfo;
    }

    /// <summary>Seconds without a touch after which an interstitial is requested.</summary>
    public const float IdleInterstitialSeconds = 45.0f;

    public override void Enter()
    {
        UIManager.Instance.ShowGameUI("MenuUINewUI", Array.Empty<object>());
        Main.Step("ResBarUI");
        UIManager.Instance.ShowGameUI("ResBarUI", Array.Empty<object>());
        Main.Step("Music");
        SoundManager.Instance.PlayerBG("GameBgm");
        Main.Step("Banner");
        GameADManager.Instance.ShowBannerAd("main", true);
        currentTime = Main.GameTime;
    }

    public override void Update()
    {
        var input = Main.Instance.Scene.Input;
        if (input.BackReleased)
        {
            if (UIManager.Instance.IsTheUIShowing("GameModeUI"))
            {
                UIManager.Instance.CloseGameUI("GameModeUI", null);
            }
            else
            {
                PlayerData.Instance.SaveData();
                DovaroSdkTools.instance.ExitSDK();
            }
        }
        if (input.TouchCount > 0) currentTime = Main.GameTime;
        if (Main.GameTime - currentTime > IdleInterstitialSeconds)
        {
            GameADManager.Instance.ShowInterstitial("noaction");
            currentTime = Main.GameTime;
        }
    }

    public override void Exit() => UIManager.Instance.CloseGameUI("MenuUINewUI", null);
}
