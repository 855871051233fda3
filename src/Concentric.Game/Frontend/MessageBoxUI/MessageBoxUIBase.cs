/*
 * Resolves the dialog's layout paths once, in OnInitialize, and keeps the results in protected
 * nullable fields for a derived class to work with. Scene objects come from Find on the root
 * object, typed widgets from the generic Find. BinderPaths repeats the same paths as plain
 * strings, so a path that changes in one place must change in the other too.
 */
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Frontend;

/// <summary>The binder of the revive dialog: finds its widgets by path under the screen root, on the Middle canvas.</summary>
public abstract class MessageBoxUIBase : UIBase
{
    protected SceneObject? Tran_UIRoot;
    protected SceneObject? Gobj_Root, Gobj_NewRecordObj, Gobj_CatchRecordObj, Gobj_PlayAds, Gobj_HighScoreObj;
    protected Image? Img_CountDown, Img_NewRecord;
    protected UIButton? Btn_PlayAdsBtn, Btn_NextBtn, Btn_NextBtn1, Btn_VideoBtn;
    protected UIText? Utxt_ConsumeItemCount;
    protected Text? Txt_CatchRecordProgress, Txt_HighScoreNum, Txt_CurrentScoreNum, Txt_HintTxt1, Txt_HintTxt2;
    protected Text? Txt_NewRecordTxt, Txt_CountDownTxt, Txt_VideoBtnTxt;

    /// <summary>Every path the binder looks up, for the layout check.</summary>
    public static readonly string[] BinderPaths =
    {
        "Root", "Root/NewRecordObj", "Root/CatchRecordObj", "Root/CatchRecordObj/CatchRecordProgress",
        "Root/PlayAdsObj/PlayAds", "Root/PlayAdsObj/PlayAds/CountDown", "Root/PlayAdsObj/PlayAds/PlayAdsBtn",
        "Root/NextBtn/ConsumeItemCount", "Root/HighScoreObj", "Root/HighScoreObj/HighScoreNum", "Root/HighScoreObj/CurrentScoreNum",
        "Root/HintTxt1", "Root/HintTxt2", "Root/NextBtn", "Root/NewRecord", "Root/NewRecord/NewRecordTxt",
        "Root/PlayAdsObj/PlayAds/CountDownTxt", "Root/NextBtn1", "Root/VideoBtn/VideoBtnTxt", "Root/VideoBtn",
    };

    public override EUICanvas GetUICanvas() => EUICanvas.Middle;

    public override void OnInitialize()
    {
        base.OnInitialize();
        // UIRoot is dereferenced by the very next lookup, so it must be set by the time the base
        // call above returns.
        var root = Tran_UIRoot = UIRoot!;
        Gobj_Root = root.Find("Root");
        Gobj_NewRecordObj = root.Find("Root/NewRecordObj");
        Gobj_CatchRecordObj = root.Find("Root/CatchRecordObj");
        Txt_CatchRecordProgress = Find<Text>("Root/CatchRecordObj/CatchRecordProgress");
        Gobj_PlayAds = root.Find("Root/PlayAdsObj/PlayAds");
        Img_CountDown = Find<Image>("Root/PlayAdsObj/PlayAds/CountDown");
        Btn_PlayAdsBtn = Find<UIButton>("Root/PlayAdsObj/PlayAds/PlayAdsBtn");
        // The count lies below NextBtn in the layout, so renaming or moving that button breaks
        // this path as well as the button's own. It is a UIText, unlike the dialog's other labels,
        // which are Text.
        Utxt_ConsumeItemCount = Find<UIText>("Root/NextBtn/ConsumeItemCount");
        Gobj_HighScoreObj = root.Find("Root/HighScoreObj");
        Txt_HighScoreNum = Find<Text>("Root/HighScoreObj/HighScoreNum");
        Txt_CurrentScoreNum = Find<Text>("Root/HighScoreObj/CurrentScoreNum");
        Txt_HintTxt1 = Find<Text>("Root/HintTxt1");
        Txt_HintTxt2 = Find<Text>("Root/HintTxt2");
        Btn_NextBtn = Find<UIButton>("Root/NextBtn");
        // Root/NewRecord is a different object from Root/NewRecordObj above; this one is fetched
        // as an Image and carries its own label.
        Img_NewRecord = Find<Image>("Root/NewRecord");
        Txt_NewRecordTxt = Find<Text>("Root/NewRecord/NewRecordTxt");
        // The text is a sibling of the CountDown image, not its child: both hang directly under
        // PlayAds.
        Txt_CountDownTxt = Find<Text>("Root/PlayAdsObj/PlayAds/CountDownTxt");
        Btn_NextBtn1 = Find<UIButton>("Root/NextBtn1");
        Txt_VideoBtnTxt = Find<Text>("Root/VideoBtn/VideoBtnTxt");
        Btn_VideoBtn = Find<UIButton>("Root/VideoBtn");
    }
}
