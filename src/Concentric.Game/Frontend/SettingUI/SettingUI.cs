using Concentric.Engine.Platform;
using Concentric.Game.Core;
using Concentric.Game.Core.Sound;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Economy;
using Concentric.Game.Services;

namespace Concentric.Game.Frontend;

/// <summary>
/// The settings screen: the sound and eye-protection switches and the ways to the rules, the
/// about screen, the rate-us dialog and the redemption code, with a native ad among the rows. It
/// takes the menu's place; its close button opens the menu again.
/// </summary>
public sealed class SettingUI : SettingUIBase
{
    public const string NAME = "SettingUI";

    /// <summary>The platform kind on which the restore-purchases row shows.</summary>
    public const string RecoverPlatform = "iPhone";

    private NativeAdSlot? _nativeAd;

    /// <summary>The native-ad slot among the rows.</summary>
    public NativeAdSlot? NativeAd => _nativeAd;

    /// <summary>True from the moment this screen asked the host to show its ad until it asks to hide it.</summary>
    public bool nativeState => _nativeAd?.nativeState ?? false;

    private static PlayerData Data => PlayerData.Instance;

    /// <summary>The dialogs opened from here cover the ad while they show.</summary>
    public override List<uint>? NotificationRegister() => new()
    {
        MessageID.UI_ABOUTUSUI_OPEN, MessageID.UI_GAMERULEUI_OPEN, MessageID.UI_RATEUI_OPEN, MessageID.UI_CDK_OPEN,
        MessageID.UI_ABOUTUSUI_CLOSE, MessageID.UI_GAMERULEUI_CLOSE, MessageID.UI_RATEUI_CLOSE, MessageID.UI_CDK_CLOSE,
    };

    /// <summary>
    /// An open message hides the ad; the close of the last dialog above asks for it again at the
    /// next tick. The slot decides from the dialogs that show, so covers that close in another
    /// order than they opened end right.
    /// </summary>
    public override void NotificationHandle(uint msgID, object[] content)
    {
        switch (msgID)
        {
            case MessageID.UI_ABOUTUSUI_OPEN:
            case MessageID.UI_GAMERULEUI_OPEN:
            case MessageID.UI_RATEUI_OPEN:
            case MessageID.UI_CDK_OPEN:
            case MessageID.UI_ABOUTUSUI_CLOSE:
            case MessageID.UI_GAMERULEUI_CLOSE:
            case MessageID.UI_RATEUI_CLOSE:
            case MessageID.UI_CDK_CLOSE:
                _nativeAd?.CoversChanged();
                break;
        }
    }

    public override void OnInitialize()
    {
        base.OnInitialize();
        BindingBtnEvent();
        _nativeAd = new NativeAdSlot(NativeAdSlots.Setting, UIRoot!);
    }

    private void BindingBtnEvent()
    {
        Btn_btn_click_rules?.OnClick.AddListener(BtnEvnt_btn_click_rules);
        Btn_btn_click_aboutus?.OnClick.AddListener(BtnEvnt_btn_click_aboutus);
        Btn_btn_close?.OnClick.AddListener(BtnEvnt_btn_close);
        Btn_btn_click_sound?.OnClick.AddListener(BtnEvnt_btn_sound);
        btn_colormodel?.OnClick.AddListener(BtnEvnt_btn_eye);
        btn_click_noad?.OnClick.AddListener(BtnEvnt_Noad);
        btn_click_evaluation?.OnClick.AddListener(BtnEvnt_Evaluation);
        Btn_btn_click_cdkey?.OnClick.AddListener(BtnEvnt_CDKey);
    }

    /// <summary>Each show asks the platform, the host and the player data again which rows to offer.</summary>
    public override void OnShow(object[] args)
    {
        Gobj_SettingItem_recover?.SetActive(Application.Platform == RecoverPlatform);
        Gobj_SettingItem_aboutus?.SetActive(DovaroSdkTools.instance?.ShowState("kefu") ?? false);
        Gobj_SettingItem_noad?.SetActive(false);
        Gobj_SettingItem_evaluation?.SetActive(Data.GetGotoMarket());
        UpdateText();
        UpdateSoundState();
        UpdateColorModel();
        // The ad is asked for half a second later.
        _nativeAd?.OnScreenShow();
    }

    public override void OnClose() => _nativeAd?.OnScreenClose();

    /// <summary>The labels of the rows and of both switches, in the player's language.</summary>
    public void UpdateText()
    {
        Set(Txt_btn_click_rules_Text_rules, 40);
        Set(Txt_btn_click_aboutus_Text_aboutus, 96);
        Set(Txt_Text_sound, 41);
        Set(Txt_Text_recover, 42);
        Set(Txt_btn_click_eye_Text_eye, 43);
        Set(Txt_Text_evaluation, 44);
        Set(Txt_Text_noad, 45);
        Set(Txt_btn_click_cdkey_Text_cdkey, 97);
        Set(text_sound_off, 49);
        Set(text_sound_on, 50);
        Set(text_eye_off, 49);
        Set(text_eye_on, 50);
    }

    private static void Set(Concentric.Engine.Ui.Text? text, uint id)
    {
        if (text is not null) text.Content = CommonFunction.GetConstString(id);
    }

    /// <summary>The sound switch shows "off" exactly while the music volume is 0 or less.</summary>
    public void UpdateSoundState()
    {
        var on = SoundManager.Instance.MusicVolume > 0f;
        obj_sound_off?.SetActive(!on);
        obj_sound_on?.SetActive(on);
    }

    /// <summary>The eye switch shows "on" exactly while eye protection is on.</summary>
    public void UpdateColorModel()
    {
        obj_eye_off?.SetActive(Data.ProtectionEye == 0);
        obj_eye_on?.SetActive(Data.ProtectionEye == 1);
    }

    // ================= buttons =================

    public void BtnEvnt_btn_click_rules() => UIManager.Instance.ShowGameUI(GameRuleUI.NAME, Array.Empty<object>());

    public void BtnEvnt_btn_click_aboutus() => UIManager.Instance.ShowGameUI(AboutUsUI.NAME, Array.Empty<object>());

    public void BtnEvnt_btn_close()
    {
        UIManager.Instance.CloseGameUI(NAME, null);
        UIManager.Instance.ShowGameUI(MenuUINewUI.NAME, Array.Empty<object>());
    }

    /// <summary>Sound off when it is on, on again when it is off; the sound manager stores the switch at once.</summary>
    public void BtnEvnt_btn_sound()
    {
        SoundManager.Instance.SetMusicMute(SoundManager.Instance.MusicVolume > 0f);
        UpdateSoundState();
    }

    /// <summary>Eye protection on or off; the play screens draw their rings by it when they next show.</summary>
    public void BtnEvnt_btn_eye()
    {
        Data.ChangProtectionEyeMode();
        UpdateColorModel();
    }

    /// <summary>Nothing: the no-ads row never shows.</summary>
    public void BtnEvnt_Noad() { }

    public void BtnEvnt_Evaluation() =>
        UIManager.Instance.ShowGameUI(EvaluationUI.NAME, new object[] { false, OpenPackageUIEnum.Setting });

    public void BtnEvnt_CDKey() => UIManager.Instance.ShowGameUI(CDKeyUI.NAME, Array.Empty<object>());

    // ================= the native ad among the rows =================

    /// <summary>Hides the ad row and asks for the ad after <paramref name="waitTime"/> seconds.</summary>
    public void RestartNative(float waitTime) => _nativeAd?.RestartNative(waitTime);

    /// <summary>The ad row takes a random place among the rows and the ad shows there at the next tick, when one is ready.</summary>
    public void ShowNative() => _nativeAd?.ShowNative();

    /// <summary>Hides the ad and drops a show that waits.</summary>
    public void CloseNative() => _nativeAd?.CloseNative();

    /// <summary>The ad row's rectangle in window pixels, from the top-left corner.</summary>
    public (int X, int Y, int Width, int Height) GetRectSize() => _nativeAd?.GetRectSize() ?? default;
}
