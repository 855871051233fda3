using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Economy;

/// <summary>The binder of the reward pop-up: its box, icon, the allowance before and after, the description and the confirm button, on the Top canvas.</summary>
public abstract class GetAwardUIBase : UIBase
{
    protected SceneObject? Tran_UIRoot, trans_root;
    protected Text? Txt_Title, Txt_Confirm_Text, Txt_Num, Txt_Num2, Txt_Desc;
    protected UIButton? Btn_Confirm, Btn_Mask;
    protected Image? Img_Icon, Img_Mask;

    /// <summary>Every path the binder looks up, for the layout check.</summary>
    public static readonly string[] BinderPaths =
    {
        "root", "root/Title", "root/Confirm", "Mask", "root/Confirm/Text", "root/Icon",
        "root/Viewport/Content/Num", "root/Viewport/Content/Num2", "root/Desc",
    };

    public override EUICanvas GetUICanvas() => EUICanvas.Top;

    public override void OnInitialize()
    {
        base.OnInitialize();
        var root = Tran_UIRoot = UIRoot!;
        trans_root = root.Find("root");
        Txt_Title = Find<Text>("root/Title");
        Btn_Confirm = Find<UIButton>("root/Confirm");
        Btn_Mask = Find<UIButton>("Mask");
        Img_Mask = Find<Image>("Mask");
        Txt_Confirm_Text = Find<Text>("root/Confirm/Text");
        Img_Icon = Find<Image>("root/Icon");
        Txt_Num = Find<Text>("root/Viewport/Content/Num");
        Txt_Num2 = Find<Text>("root/Viewport/Content/Num2");
        Txt_Desc = Find<Text>("root/Desc");
    }
}
