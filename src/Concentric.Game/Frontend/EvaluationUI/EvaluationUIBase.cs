using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Frontend;

/// <summary>The binder of the rate-us dialog: the backdrop, the box with its texts, the reward and its two buttons.</summary>
public abstract class EvaluationUIBase : PopUpDialog
{
    protected SceneObject? Tran_UIRoot;
    protected UIButton? Btn_btn_BGClose, Btn_btn_nexttip, Btn_btn_agree;
    protected SceneObject? Gobj_Root;
    protected Text? Txt_Title, Txt_Info_Tip1, Txt_Info_TipGold, Txt_Text_GoldNum;
    protected UIText? Utxt_btn_nexttip_text_nexttip, Utxt_btn_agree_text_agree;

    /// <summary>Every path the binder looks up, for the layout check.</summary>
    public static readonly string[] BinderPaths =
    {
        "btn_BGClose", "Root", "Root/TitleBG/Title", "Root/Info_Tip1", "Root/Info_TipGold", "Root/Info_TipGold/Img_Gold/Text_GoldNum",
        "Root/btn_nexttip", "Root/btn_nexttip/text_nexttip", "Root/btn_agree", "Root/btn_agree/text_agree", "Root/Info_TipGold/Img_Gold",
    };

    public override EUICanvas GetUICanvas() => EUICanvas.Top;

    public override void OnInitialize()
    {
        base.OnInitialize();
        var root = Tran_UIRoot = UIRoot!;
        Btn_btn_BGClose = Find<UIButton>("btn_BGClose");
        Gobj_Root = root.Find("Root");
        Txt_Title = Find<Text>("Root/TitleBG/Title");
        Txt_Info_Tip1 = Find<Text>("Root/Info_Tip1");
        Txt_Info_TipGold = Find<Text>("Root/Info_TipGold");
        Txt_Text_GoldNum = Find<Text>("Root/Info_TipGold/Img_Gold/Text_GoldNum");
        Btn_btn_nexttip = Find<UIButton>("Root/btn_nexttip");
        Utxt_btn_nexttip_text_nexttip = Find<UIText>("Root/btn_nexttip/text_nexttip");
        Btn_btn_agree = Find<UIButton>("Root/btn_agree");
        Utxt_btn_agree_text_agree = Find<UIText>("Root/btn_agree/text_agree");
    }
}
