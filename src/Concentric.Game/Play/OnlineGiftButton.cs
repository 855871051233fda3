using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.Config;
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

    /// <summary>The gift pop-up.</summary>
    public const string GiftScreenName = "GiftUI";

    /// <summary>Texts: the pop-up's title and confirm caption; no gift left, the gift is due, "ready in {0} min {1} s".</summary>
    public const uint TitleTextId = 61, NoGiftLeftTextId = 62, ReadyTextId = 63, WaitTextId = 66, SureTextId = 70;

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

    /// <summary>Shows the time still needed (the player data counts it) and tells an open gift pop-up.</summary>
    public void UpdateGameTime()
    {
        var need = Data.GetNeedOnlineGiftTime();
        if (need <= 0)
        {
            if (text_gifttime is not null) text_gifttime.Content = "";
            StopCounting();
        }
        else if (text_gifttime is not null)
        {
            text_gifttime.Content = CommonFunction.SecondToTimeStr(need);
        }
        if (OnlineGiftBtnAnimator is { IsActiveAndEnabled: true } animator)
            animator.Play(need != 0 ? AwardTipAnimator.Idle : AwardTipAnimator.Shake);
        // For an open gift pop-up; with none open, nobody listens and nothing is made for it.
        var messages = MessageCenter.Instance;
        if (messages.HasObservers(MessageID.UI_GIFT_UPDATE_DESC)) messages.SendNotification(MessageID.UI_GIFT_UPDATE_DESC, new object[] { GiftDes() });
        if (messages.HasObservers(MessageID.UI_GIFT_UPDATE_SURE)) messages.SendNotification(MessageID.UI_GIFT_UPDATE_SURE, new object[] { need == 0 });
    }

    /// <summary>Its screen closes: the count-down of a button nobody sees stops.</summary>
    public void StopCounting() => Scheduler.Instance.RemoveTimer(UpdateGameTime);

    /// <summary>The gift pop-up's description: none left, due now, or the minutes and seconds still needed.</summary>
    public static string GiftDes()
    {
        var need = Data.GetNeedOnlineGiftTime();
        if (need < 0) return CommonFunction.GetConstString(NoGiftLeftTextId);
        if (need == 0) return CommonFunction.GetConstString(ReadyTextId);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture,
            CommonFunction.GetConstString(WaitTextId), need / 60, need % 60);
    }

    /// <summary>
    /// Opens the gift pop-up with the current gift, also before it is due (its claim then waits);
    /// with no gift left today, says so.
    /// </summary>
    public void BtnEvnt_OnlineGiftBtn()
    {
        if (!Data.CanGetOnlineGift())
        {
            HintManager.Instance.ShowHint(CommonFunction.GetConstString(NoGiftLeftTextId, EAppLanguage.English));
            return;
        }
        var rows = ConfigManager.Instance.OnlineGiftData?.GetDataList();
        var index = Data.idx_OnlineGift;
        if (rows is null || index < 0 || index >= rows.Count) return;
        var row = rows[index];
        var info = new GiftInfo(row.ID, CommonFunction.GetConstString(TitleTextId), GiftDes(), CommonFunction.GetConstString(SureTextId),
            Data.GetNeedOnlineGiftTime() == 0, row.AllItem, CallBack_GetOnlineGift, DoubleCallBack_GetOnlineGift);
        UIManager.Instance.ShowGameUI(GiftScreenName, new object[] { info, false, OpenPackageUIEnum.Level });
    }

    /// <summary>The pop-up's claim: the gift once.</summary>
    public bool CallBack_GetOnlineGift() => Data.GetOnlineGift(1);

    /// <summary>The pop-up's claim after its video: the gift twice.</summary>
    public bool DoubleCallBack_GetOnlineGift() => Data.GetOnlineGift(2);
}
