using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Economy;

/// <summary>The binder of the next-day gift pop-up: its backdrop, the box with the one gift cell, the description and the confirm button, on the Top canvas.</summary>
public abstract class NextDayGiftUIBase : UIBase
{
    protected const string CellPath = "root/Scroll View/Viewport/Content/OnlineGiftItem";

    protected SceneObject? Tran_UIRoot, Gobj_root, Gobj_OnlineGiftItem;
    protected UIButton? Btn_Close, Btn_Confirm, Btn_CloseX;
    protected Image? Img_Close, Img_Icon;
    protected Text? Txt_Title, Txt_Num, Txt_Confirm_Text, Txt_Desc;

    /// <summary>Every path the binder looks up, for the layout check.</summary>
    public static readonly string[] BinderPaths =
    {
        "Close", "root", "root/Title", CellPath, CellPath + "/Icon", CellPath + "/Num", "root/Confirm", "root/Confirm/Text", "root/Desc",
        "root/CloseX",
    };

    public override EUICanvas GetUICanvas() => EUICanvas.Top;

    public override void OnInitialize()
    {
        base.OnInitialize();
        var root = Tran_UIRoot = UIRoot!;
        Btn_Close = Find<UIButton>("Close");
        Img_Close = Find<Image>("Close");
        Gobj_root = root.Find("root");
        Txt_Title = Find<Text>("root/Title");
        Gobj_OnlineGiftItem = root.Find(CellPath);
        Img_Icon = Find<Image>(CellPath + "/Icon");
        Txt_Num = Find<Text>(CellPath + "/Num");
        Btn_Confirm = Find<UIButton>("root/Confirm");
        Txt_Confirm_Text = Find<Text>("root/Confirm/Text");
        Txt_Desc = Find<Text>("root/Desc");
        Btn_CloseX = Find<UIButton>("root/CloseX");
    }
}
