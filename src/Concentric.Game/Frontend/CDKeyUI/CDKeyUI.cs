using Concentric.Game.Core;
using Concentric.Game.Core.UI;
using Concentric.Game.Services;

namespace Concentric.Game.Frontend;

/// <summary>
/// The redemption code: the player types a code and confirms; the purchase service sends it to the
/// host, which decides. On success the service grants the pack and closes this screen; on failure
/// it shows a toast and the screen stays open with the typed code.
/// </summary>
public sealed class CDKeyUI : CDKeyUIBase
{
    public const string NAME = "CDKeyUI";

    /// <summary>The text in the code field.</summary>
    public string TypedCode => Ipt_InputField?.Text ?? "";

    public override void OnInitialize()
    {
        base.OnInitialize();
        // The field takes no more than the service would send.
        if (Ipt_InputField is not null) Ipt_InputField.CharacterLimit = PurchaserManager.MaxRedemptionCodeLength;
        BindingBtnEvent();
    }

    private void BindingBtnEvent()
    {
        Btn_btn_BGClose?.OnClick.AddListener(BtnEvnt_btn_BGClose);
        Btn_btn_sure?.OnClick.AddListener(BtnEvnt_btn_sure);
    }

    public override void OnShow(object[] args)
    {
        MessageCenter.Instance.SendNotification(MessageID.UI_CDK_OPEN, Array.Empty<object>());
        UpdateSureButton();
        Scheduler.Instance.AddUpdator(UpdateSureButton);
    }

    public override void OnClose() => Scheduler.Instance.RemoveUpdator(UpdateSureButton);

    /// <summary>The confirm button is greyed while a code sent earlier waits for the host's answer.</summary>
    private void UpdateSureButton()
    {
        var free = !PurchaserManager.Instance.IsRedemptionPending;
        if (Btn_btn_sure is not null && Btn_btn_sure.Interactable != free) Btn_btn_sure.Interactable = free;
    }

    /// <summary>The close message goes out as soon as the close begins, before the box has shrunk away.</summary>
    public override void CloseUI(Action done)
    {
        base.CloseUI(done);
        MessageCenter.Instance.SendNotification(MessageID.UI_CDK_CLOSE, Array.Empty<object>());
    }

    public void BtnEvnt_btn_BGClose() => UIManager.Instance.CloseGameUI(NAME, null);

    /// <summary>
    /// Sends the typed text as it stands (the host trims it). An empty field sends nothing, and so
    /// does a press while an earlier code still waits for its answer.
    /// </summary>
    public void BtnEvnt_btn_sure()
    {
        var code = TypedCode;
        if (code.Length == 0) return;
        PurchaserManager.Instance.UseRedemptionCode(code);
    }
}
