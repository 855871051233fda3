using Concentric.Game.Core;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Services;

namespace Concentric.Game.Frontend;

/// <summary>
/// The customer service's contacts: the chat group (shown when the host's "qqgroup" switch was on
/// when the screen was made), the e-mail address and the phone number. A tap opens the chat
/// through the host, or puts the value on the clipboard and says so in a toast.
/// </summary>
public sealed class AboutUsUI : AboutUsUIBase
{
    public const string NAME = "AboutUsUI";

    /// <summary>Toast after the group number was copied; {0} is the number.</summary>
    public const uint GroupCopiedTextId = 104;

    /// <summary>Toast after the address or the phone number was copied; {0} is what was copied.</summary>
    public const uint CopiedTextId = 105;

    // The contacts are texts of the text tables (the same in every language), so the entries the
    // layout shows and the values copied here are one setting each.
    public const uint QQGroupTextId = 262;
    public const uint EmailTextId = 263;
    public const uint PhoneTextId = 264;

    public static string QQGroupNumber => CommonFunction.GetConstString(QQGroupTextId);
    public static string ServiceEmail => CommonFunction.GetConstString(EmailTextId);
    public static string ServicePhone => CommonFunction.GetConstString(PhoneTextId);

    private static DovaroSdkTools? Bridge => DovaroSdkTools.instance;

    public override void OnInitialize()
    {
        base.OnInitialize();
        BindingBtnEvent();
        // Decided once: the entry stays as it is for as long as the screen lives.
        Gobj_item_qq?.SetActive(Bridge?.ShowState("qqgroup") ?? false);
    }

    private void BindingBtnEvent()
    {
        Btn_btn_BGClose?.OnClick.AddListener(BtnEvnt_btn_BGClose);
        Btn_btn_qq?.OnClick.AddListener(BtnEvnt_btn_qq);
        Btn_btn_email?.OnClick.AddListener(BtnEvnt_btn_email);
        Btn_btn_phone?.OnClick.AddListener(BtnEvnt_btn_phone);
        Btn_btn_close?.OnClick.AddListener(BtnEvnt_btn_close);
    }

    public override void OnShow(object[] args) =>
        MessageCenter.Instance.SendNotification(MessageID.UI_ABOUTUSUI_OPEN, Array.Empty<object>());

    public override void OnClose() =>
        MessageCenter.Instance.SendNotification(MessageID.UI_ABOUTUSUI_CLOSE, Array.Empty<object>());

    public void BtnEvnt_btn_BGClose() => UIManager.Instance.CloseGameUI(NAME, null);

    public void BtnEvnt_btn_close() => UIManager.Instance.CloseGameUI(NAME, null);

    /// <summary>The chat opens when the host can open it; otherwise the number is copied.</summary>
    public void BtnEvnt_btn_qq()
    {
        var number = QQGroupNumber;
        if (Bridge?.skipQQChat(number) ?? false) return;
        CopyAndTell(number, GroupCopiedTextId);
    }

    public void BtnEvnt_btn_email() => CopyAndTell(ServiceEmail, CopiedTextId);

    public void BtnEvnt_btn_phone() => CopyAndTell(ServicePhone, CopiedTextId);

    /// <summary>The toast says "copied" only when the host put the text on the clipboard.</summary>
    private static void CopyAndTell(string value, uint textId)
    {
        if (!(Bridge?.CopyContent(value) ?? false)) return;
        HintManager.Instance.ShowHint(string.Format(CommonFunction.GetConstString(textId), value));
    }
}
