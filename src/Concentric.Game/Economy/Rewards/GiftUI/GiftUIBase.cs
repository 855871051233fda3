using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Economy;

/// <summary>The binder of the gift pop-up: its backdrop, the box with the item cells, the description and the confirm and double buttons, on the Top canvas.</summary>
public abstract class GiftUIBase : UIBase
{
    protected const string CellPath = "root/Scroll View/Viewport/Content/OnlineGiftItem";

    protected SceneObject? Tran_UIRoot, trans_root, Gobj_OnlineGiftItem;
    protected UIButton? Btn_Close, Btn_Confirm, Btn_Double, Btn_CloseX;
    protected Image? Img_Close;
    protected Text? Txt_Title, Txt_Confirm_Text, Txt_Desc;

    /// <summary>Every path the binder looks up, for the layout check.</summary>
    public static readonly string[] BinderPaths =
    {
        "root", "Close", "root/Title", CellPath, "root/Confirm", "root/Double", "root/Confirm/Text", "root/Desc", "root/CloseX",
    };

    public override EUICanvas GetUICanvas() => EUICanvas.Top;

    public override void OnInitialize()
    {
        base.OnInitialize();
        var root = Tran_UIRoot = UIRoot!;
        trans_root = root.Find("root");
        Btn_Close = Find<UIButton>("Close");
        Img_Close = Find<Image>("Close");
        Txt_Title = Find<Text>("root/Title");
        Gobj_OnlineGiftItem = root.Find(CellPath);
        Btn_Confirm = Find<UIButton>("root/Confirm");
        Btn_Double = Find<UIButton>("root/Double");
        Txt_Confirm_Text = Find<Text>("root/Confirm/Text");
        Txt_Desc = Find<Text>("root/Desc");
        Btn_CloseX = Find<UIButton>("root/CloseX");
    }
}
