/*
 * Looks up the message box's widgets by layout path during initialization and keeps them in
 * protected fields, which HintMessageBoxUI then fills with text and wires to its handlers. A path
 * renamed in the layout must change both in the lookup and in BinderPaths.
 */
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Frontend;

/// <summary>The binder of the message box: its backdrop, texts and three buttons, on the Top canvas.</summary>
public abstract class HintMessageBoxUIBase : UIBase
{
    protected SceneObject? Tran_UIRoot;
    protected UIButton? Btn_BG;
    protected SceneObject? Gobj_Root;
    protected Text? Txt_Info, Txt_Title;
    /// <summary>
    /// Sure and Cancel show as a pair, Yes alone; HintMessageBoxUI switches them by request type
    /// and gives Sure and Yes the same caption and action.
    /// </summary>
    protected UIButton? Btn_Sure, Btn_Cancel, Btn_Yes;
    protected Text? Txt_Sure_SureTxt, Txt_Cancel_CancelTxt, Txt_Yes_YesTxt;

    /// <summary>Every path the binder looks up, for the layout check.</summary>
    public static readonly string[] BinderPaths =
    {
        "BG", "Root", "Root/Info", "Root/TitleBG/Title", "Root/Sure", "Root/Sure/SureTxt",
        "Root/Cancel", "Root/Cancel/CancelTxt", "Root/Yes", "Root/Yes/YesTxt",
    };

    public override EUICanvas GetUICanvas() => EUICanvas.Top;

    public override void OnInitialize()
    {
        base.OnInitialize();
        // UIRoot must be set by now, since root.Find below would throw on null.
        var root = Tran_UIRoot = UIRoot!;
        Btn_BG = Find<UIButton>("BG");
        Gobj_Root = root.Find("Root");
        Txt_Info = Find<Text>("Root/Info");
        Txt_Title = Find<Text>("Root/TitleBG/Title");
        Btn_Sure = Find<UIButton>("Root/Sure");
        Txt_Sure_SureTxt = Find<Text>("Root/Sure/SureTxt");
        Btn_Cancel = Find<UIButton>("Root/Cancel");
        Txt_Cancel_CancelTxt = Find<Text>("Root/Cancel/CancelTxt");
        Btn_Yes = Find<UIButton>("Root/Yes");
        Txt_Yes_YesTxt = Find<Text>("Root/Yes/YesTxt");
    }
}
