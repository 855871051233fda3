using System.Globalization;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;

namespace Concentric.Game.Economy;

/// <summary>
/// The day's online gift as the buttons that offer it show it (the menu's and the play screens'): the
/// count-down on the button's label and badge, the gift pop-up's description, and the pop-up opened on
/// the current gift. The gift, its clock and its daily reset belong to the player data.
/// </summary>
public static class OnlineGiftOffer
{
    /// <summary>Texts: the pop-up's title and confirm caption; no gift left, the gift is due, "ready in {0} min {1} s".</summary>
    public const uint TitleTextId = 61, NoGiftLeftTextId = 62, ReadyTextId = 63, WaitTextId = 66, SureTextId = 70;

    private static PlayerData Data => PlayerData.Instance;

    /// <summary>
    /// Shows the seconds still needed as "mm:ss" on <paramref name="label"/> (empty once the gift is due or none
    /// is left), lets <paramref name="badge"/> call while the gift is due, and tells an open gift pop-up the
    /// description and whether the gift can be claimed. Returns the seconds still needed: 0 due, −1 none left today.
    /// </summary>
    public static int ShowCountDown(Text? label, AwardTipAnimator? badge)
    {
        var need = Data.GetNeedOnlineGiftTime();
        if (label is not null) label.Content = need > 0 ? CommonFunction.SecondToTimeStr(need) : "";
        if (badge is { IsActiveAndEnabled: true }) badge.Play(need != 0 ? AwardTipAnimator.Idle : AwardTipAnimator.Shake);
        // For an open gift pop-up; with none open, nobody listens and nothing is made for it.
        var messages = MessageCenter.Instance;
        if (messages.HasObservers(MessageID.UI_GIFT_UPDATE_DESC)) messages.SendNotification(MessageID.UI_GIFT_UPDATE_DESC, new object[] { GiftDes() });
        if (messages.HasObservers(MessageID.UI_GIFT_UPDATE_SURE)) messages.SendNotification(MessageID.UI_GIFT_UPDATE_SURE, new object[] { need == 0 });
        return need;
    }

    /// <summary>The gift pop-up's description: none left today, due now, or the minutes and seconds still to play.</summary>
    public static string GiftDes()
    {
        var need = Data.GetNeedOnlineGiftTime();
        if (need < 0) return CommonFunction.GetConstString(NoGiftLeftTextId);
        if (need == 0) return CommonFunction.GetConstString(ReadyTextId);
        return string.Format(CultureInfo.InvariantCulture, CommonFunction.GetConstString(WaitTextId), need / 60, need % 60);
    }

    /// <summary>
    /// Opens the gift pop-up on today's current gift, also before it is due (its claim then waits for the
    /// count-down); <paramref name="claim"/> and <paramref name="claimDoubled"/> are its two claims. With no gift
    /// left today, a toast says so, in English as the game always has, and nothing opens.
    /// </summary>
    public static void Open(OpenPackageUIEnum from, Func<bool> claim, Func<bool> claimDoubled)
    {
        var row = Data.OnlineGiftRow;
        if (!Data.CanGetOnlineGift() || row is null)
        {
            HintManager.Instance.ShowHint(CommonFunction.GetConstString(NoGiftLeftTextId, EAppLanguage.English));
            return;
        }
        var info = new GiftInfo(row.ID, CommonFunction.GetConstString(TitleTextId), GiftDes(), CommonFunction.GetConstString(SureTextId),
            Data.GetNeedOnlineGiftTime() == 0, row.AllItem, claim, claimDoubled);
        UIManager.Instance.ShowGameUI(GiftUI.NAME, new object[] { info, false, from });
    }
}
