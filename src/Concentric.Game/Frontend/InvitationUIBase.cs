using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Frontend;

/// <summary>
/// What the binders of the share and rate-us invitations share: on the Top canvas, a box "Root"
/// with its title, the invitation and the reward's number, a not-now and an accept button.
/// </summary>
public abstract class InvitationUIBase : PopUpDialog
{
    protected SceneObject? Tran_UIRoot;
    protected UIButton? Btn_btn_nexttip, Btn_btn_agree;
    protected Text? Txt_Title, Txt_Info_Tip1, Txt_Text_GoldNum;
    protected UIText? Utxt_btn_nexttip_text_nexttip, Utxt_btn_agree_text_agree;

    /// <summary>The paths every invitation's layout holds.</summary>
    protected static readonly string[] InvitationPaths =
    {
        "btn_BGClose", "Root", "Root/TitleBG/Title", "Root/Info_Tip1",
        "Root/btn_nexttip", "Root/btn_nexttip/text_nexttip", "Root/btn_agree", "Root/btn_agree/text_agree",
    };

    /// <summary>Where the reward's number stands in this invitation's layout.</summary>
    protected abstract string GoldNumPath { get; }

    public override EUICanvas GetUICanvas() => EUICanvas.Top;

    public override void OnInitialize()
    {
        base.OnInitialize();
        Tran_UIRoot = UIRoot!;
        Txt_Title = Find<Text>("Root/TitleBG/Title");
        Txt_Info_Tip1 = Find<Text>("Root/Info_Tip1");
        Txt_Text_GoldNum = Find<Text>(GoldNumPath);
        Btn_btn_nexttip = Find<UIButton>("Root/btn_nexttip");
        Utxt_btn_nexttip_text_nexttip = Find<UIText>("Root/btn_nexttip/text_nexttip");
        Btn_btn_agree = Find<UIButton>("Root/btn_agree");
        Utxt_btn_agree_text_agree = Find<UIText>("Root/btn_agree/text_agree");
    }
}
