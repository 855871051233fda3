/*
 * Looks up the sign-in pop-up's widgets by their layout paths and keeps them in protected fields
 * for SignUI, which adds the behaviour. The lookups run once per OnInitialize, so the fields hold
 * nothing useful before it. A path renamed in the layout must change both in the lookup and in
 * BinderPaths.
 */
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Economy;

/// <summary>The binder of the sign-in pop-up: its backdrop, the box with the day cells and the three buttons, on the Top canvas.</summary>
public abstract class SignUIBase : UIBase
{
    /// <summary>
    /// Ends in a slash so that a child's name can be appended: CellPath + "icon" gives
    /// "boxbg/parent_signitem/SignItem/icon".
    /// </summary>
    protected const string CellPath = "boxbg/parent_signitem/SignItem/";

    /// <summary>
    /// Nullable because a lookup may find nothing; SignUI tests each one it uses, so a missing
    /// widget is skipped silently.
    /// </summary>
    protected SceneObject? Tran_UIRoot, Gobj_boxbg, Gobj_parent_signitem;
    protected UIButton? Btn_bg, Btn_bg_light, Btn_Cancel, Btn_OK, Btn_Double, Btn_Close;
    protected Image? Img_bg, Img_bg_disable, Img_bg_enable, Img_icon, Img_fg;
    protected Text? Txt_Title, Txt_Text_day, Txt_Text_num, Txt_Cancel_CancelTxt, Txt_OK_CancelTxt, Txt_Double_CancelTxt;

    /// <summary>Every path the binder looks up, for the layout check.</summary>
    public static readonly string[] BinderPaths =
    {
        "bg", "boxbg", "boxbg/Title", "boxbg/parent_signitem",
        CellPath + "bg_light", CellPath + "bg_disable", CellPath + "bg_enable", CellPath + "icon",
        CellPath + "Text_day", CellPath + "Text_num", CellPath + "fg",
        "boxbg/Cancel", "boxbg/Cancel/CancelTxt", "boxbg/OK", "boxbg/OK/CancelTxt", "boxbg/Double", "boxbg/Double/CancelTxt",
        "boxbg/Close",
    };

    public override EUICanvas GetUICanvas() => EUICanvas.Top;

    /// <summary>
    /// SignUI calls this before reading the backdrop's alpha and writing captions; run later, the
    /// alpha would be taken as 0 and the captions skipped.
    /// </summary>
    public override void OnInitialize()
    {
        base.OnInitialize();
        var root = Tran_UIRoot = UIRoot!;
        Btn_bg = Find<UIButton>("bg");
        Img_bg = Find<Image>("bg");
        Gobj_boxbg = root.Find("boxbg");
        Txt_Title = Find<Text>("boxbg/Title");
        // SignUI makes one day cell per child of this object, in child order, so the first child
        // becomes day 1.
        Gobj_parent_signitem = root.Find("boxbg/parent_signitem");
        Btn_bg_light = Find<UIButton>(CellPath + "bg_light");
        Img_bg_disable = Find<Image>(CellPath + "bg_disable");
        Img_bg_enable = Find<Image>(CellPath + "bg_enable");
        Img_icon = Find<Image>(CellPath + "icon");
        Txt_Text_day = Find<Text>(CellPath + "Text_day");
        Txt_Text_num = Find<Text>(CellPath + "Text_num");
        Img_fg = Find<Image>(CellPath + "fg");
        Btn_Cancel = Find<UIButton>("boxbg/Cancel");
        Txt_Cancel_CancelTxt = Find<Text>("boxbg/Cancel/CancelTxt");
        Btn_OK = Find<UIButton>("boxbg/OK");
        Txt_OK_CancelTxt = Find<Text>("boxbg/OK/CancelTxt");
        Btn_Double = Find<UIButton>("boxbg/Double");
        Txt_Double_CancelTxt = Find<Text>("boxbg/Double/CancelTxt");
        Btn_Close = Find<UIButton>("boxbg/Close");
    }
}
