using Concentric.Game.Core;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;

namespace Concentric.Game.Frontend;

/// <summary>
/// The confirmation box: a title, a message and either one button or a confirm and a cancel button,
/// each running the action its request handed over. Opened only through
/// <see cref="HintManager.ShowMessageBox(MessageInfo)"/>; a touch beside the box does nothing.
/// </summary>
public sealed class HintMessageBoxUI : HintMessageBoxUIBase
{
    public const string NAME = "HintMessageBoxUI";

    /// <summary>The click sound of the three buttons.</summary>
    public const string ButtonSound = "Close_UI";

    public Action? SureAction { get; private set; }
    public Action? CancelAction { get; private set; }
    public Action? YesAction { get; private set; }

    public override List<uint>? NotificationRegister() => new() { MessageID.UI_GAME_SHOW_MESSAGEBOX };

    public override void NotificationHandle(uint msgID, object[] content)
    {
        if (msgID != MessageID.UI_GAME_SHOW_MESSAGEBOX) return;
        if (content is [MessageInfo info, ..]) SetMessageBoxInfo(info);
    }

    public override void OnInitialize()
    {
        base.OnInitialize();
        BindingBtnEvent();
    }

    private void BindingBtnEvent()
    {
        Bind(Btn_Sure, BtnEvnt_Sure);
        Bind(Btn_Cancel, BtnEvnt_Cancel);
        Bind(Btn_Yes, BtnEvnt_Yes);
    }

    private static void Bind(UIButton? button, Action handler)
    {
        if (button is null) return;
        button.OnClick.AddListener(handler);
        button.SetBtnSound(ButtonSound, true);
    }

    /// <summary>Fills the box from a request; a request arriving while it is open replaces the one before, whose actions never run.</summary>
    public void SetMessageBoxInfo(MessageInfo info)
    {
        switch (info.Type)
        {
            case MessageBoxType.None:
            case MessageBoxType.YesAndNo:
                ShowButtons(sureAndCancel: true);
                break;
            case MessageBoxType.Yes:
                ShowButtons(sureAndCancel: false);
                break;
        }
        var sure = CommonFunction.GetConstString(info.SureTxt);
        if (Txt_Yes_YesTxt is not null) Txt_Yes_YesTxt.Content = sure;
        if (Txt_Sure_SureTxt is not null) Txt_Sure_SureTxt.Content = sure;
        if (Txt_Cancel_CancelTxt is not null) Txt_Cancel_CancelTxt.Content = CommonFunction.GetConstString(info.CancelTxt);
        if (Txt_Info is not null) Txt_Info.Content = CommonFunction.GetConstString(info.Info);
        if (Txt_Title is not null) Txt_Title.Content = CommonFunction.GetConstString(info.Title);
        YesAction = info.SureAction;
        CancelAction = info.CancelAction;
        SureAction = info.SureAction;
    }

    private void ShowButtons(bool sureAndCancel)
    {
        Btn_Sure?.SceneObject.SetActive(sureAndCancel);
        Btn_Cancel?.SceneObject.SetActive(sureAndCancel);
        Btn_Yes?.SceneObject.SetActive(!sureAndCancel);
    }

    public void BtnEvnt_Sure() => CloseAndRun(SureAction);

    public void BtnEvnt_Cancel() => CloseAndRun(CancelAction);

    public void BtnEvnt_Yes() => CloseAndRun(YesAction);

    /// <summary>
    /// The box closes first and the chosen action runs after, so an action that asks for a new box
    /// (or opens any screen) finds this one closed and its request is shown, not closed unseen.
    /// </summary>
    private static void CloseAndRun(Action? action)
    {
        UIManager.Instance.CloseGameUI(NAME, null);
        action?.Invoke();
    }
}
