using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Economy;

namespace Concentric.Game.Play;

/// <summary>
/// The online-gift button of a play screen, on "OnlineGiftBtn": it counts down the time in the game
/// still needed for the day's next gift, calls when the gift is due and opens the gift pop-up with
/// it, due or not. The gift, its clock and its daily reset belong to the player data; the button
/// only shows them. With no gift left today it hides.
/// </summary>
public sealed class OnlineGiftButton : Component
{
    /// <summary>The button's path under the screen root, and its label's under the button.</summary>
    public const string ButtonPath = "OnlineGiftBtn", LabelPath = "Text_GiftTime";

    public Button? Btn_OnlineGiftBtn { get; private set; }

    /// <summary>The time still needed, minutes and seconds; empty once the gift is due.</summary>
    public Text? text_gifttime { get; private set; }

    public AwardTipAnimator? OnlineGiftBtnAnimator { get; private set; }

    /// <summary>The one-second refresh is running.</summary>
    public bool IsCounting => Scheduler.Instance.IsAddTimer(1.0f, true, UpdateGameTime);

    private static PlayerData Data => PlayerData.Instance;

    /// <summary>Finds the button, its label and its animator and binds the tap: once, when its screen is first initialised.</summary>
    public void BindOnlineGiftCom()
    {
        Btn_OnlineGiftBtn = SceneObject.GetComponent<Button>();
        text_gifttime = SceneObject.Find(LabelPath)?.GetComponent<Text>();
        OnlineGiftBtnAnimator = SceneObject.GetComponent<AwardTipAnimator>();
        Btn_OnlineGiftBtn?.OnClick.AddListener(BtnEvnt_OnlineGiftBtn);
    }

    /// <summary>At every show and whenever the player data's gift changes: shown while a gift is left, counting while it is not due.</summary>
    public void UpdateOnlineGiftTime()
    {
        SetOnlineInfo();
        if (!Data.CanGetOnlineGift()) return;
        var need = Data.GetNeedOnlineGiftTime();
        if (need > 0)
        {
            CommonFunction.PrepareTimeStrs(need);
            Scheduler.Instance.AddTimer(1.0f, true, UpdateGameTime);
        }
        UpdateGameTime();
    }

    /// <summary>The button shows while a gift of today is left; otherwise it hides and stops counting.</summary>
    public void SetOnlineInfo()
    {
        var left = Data.CanGetOnlineGift();
        SceneObject.SetActive(left);
        if (!left) StopCounting();
    }

    /// <summary>Shows the time still needed (the player data counts it) and tells an open gift pop-up; once the gift is due, the count-down stops.</summary>
    public void UpdateGameTime()
    {
        if (OnlineGiftOffer.ShowCountDown(text_gifttime, OnlineGiftBtnAnimator) <= 0) StopCounting();
    }

    /// <summary>Its screen closes: the count-down of a button nobody sees stops.</summary>
    public void StopCounting() => Scheduler.Instance.RemoveTimer(UpdateGameTime);

    /// <summary>The gift pop-up's description: none left, due now, or the minutes and seconds still needed.</summary>
    public static string GiftDes() => OnlineGiftOffer.GiftDes();

    /// <summary>
    /// Opens the gift pop-up with the current gift, also before it is due (its claim then waits);
    /// with no gift left today, says so.
    /// </summary>
    public void BtnEvnt_OnlineGiftBtn() => OnlineGiftOffer.Open(OpenPackageUIEnum.Level, CallBack_GetOnlineGift, DoubleCallBack_GetOnlineGift);

    /// <summary>The pop-up's claim: the gift once.</summary>
    public bool CallBack_GetOnlineGift() => Data.GetOnlineGift(1);

    /// <summary>The pop-up's claim after its video: the gift twice.</summary>
    public bool DoubleCallBack_GetOnlineGift() => Data.GetOnlineGift(2);
}
