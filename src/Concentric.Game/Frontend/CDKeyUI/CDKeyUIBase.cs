using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Frontend;

/// <summary>The binder of the redemption-code screen: the backdrop, the box, the code field and the confirm button.</summary>
public abstract class CDKeyUIBase : PopUpDialog
{
    protected SceneObject? Tran_UIRoot;
    protected UIButton? Btn_btn_sure;
    protected Text? Txt_Title;
    protected Image? Img_InputField;
    protected InputField? Ipt_InputField;
    protected UIText? Utxt_btn_sure_text_sure;

    /// <summary>Every path the binder looks up, for the layout check.</summary>
    public static readonly string[] BinderPaths =
    {
        "btn_BGClose", "Root", "Root/FG/TitleBG/Title", "Root/FG/InputField", "Root/FG/btn_sure", "Root/FG/btn_sure/text_sure",
    };

    public override EUICanvas GetUICanvas() => EUICanvas.Top;

    public override void OnInitialize()
    {
        base.OnInitialize();
        var root = Tran_UIRoot = UIRoot!;
        Txt_Title = Find<Text>("Root/FG/TitleBG/Title");
        Img_InputField = Find<Image>("Root/FG/InputField");
        Ipt_InputField = Find<InputField>("Root/FG/InputField");
        Btn_btn_sure = Find<UIButton>("Root/FG/btn_sure");
        Utxt_btn_sure_text_sure = Find<UIText>("Root/FG/btn_sure/text_sure");
    }
}
