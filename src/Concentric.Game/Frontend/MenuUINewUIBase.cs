/*
 * Resolves the main menu's widgets once, so that a concrete menu class can use typed fields
 * instead of searching the scene tree. OnInitialize runs the base set-up, takes the screen root,
 * then fills each field from a path relative to that root. The same paths are listed again in
 * BinderPaths, and nothing in the code ties the two together, so a renamed or moved widget must be
 * changed in both places. Nothing here attaches click handlers or sets content; that is left to
 * subclasses, after this OnInitialize has run.
 */
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Board;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Frontend;

/// <summary>The binder of the main menu: finds its widgets by path under the screen root.</summary>
public abstract class MenuUINewUIBase : UIBase
{
    /// <summary>
    /// These fields are null until OnInitialize assigns them, and their nullable types ask
    /// subclasses to check before use.
    /// </summary>
    protected SceneObject? Tran_UIRoot;
    protected UIButton? Btn_IncBtn, Btn_DecBtn, Btn_Classic, Btn_Double, Btn_OneRing, Btn_Settings, Btn_StoreBtn;
    protected UIButton? Btn_OpenStoreBtn, Btn_Bag, Btn_AchievementBtn, Btn_RankBtn, Btn_NextDayGiftBtn, Btn_ShareBtn;
    protected ScrollView? ScrR_PageView;
    protected Image? Img_GameModeFG, Img_GameModeFG1, Img_GameModeFG2, Img_PageHanderFG;
    /// <summary>
    /// A name with two parts follows the path: Txt_RankBtn_MaxScoreTxt is the text at
    /// RankBtn/MaxScoreTxt.
    /// </summary>
    protected Text? Txt_GameModeText, Txt_AchievementBtn_AchievementProgress, Txt_RankBtn_MaxScoreTxt, Txt_NextDayGiftBtn_Text_NextDayGiftTime;
    protected UIText? Utxt_GoldNum;
    protected SceneObject? Gobj_GameModeFGObj, Gobj_FreeIcon;

    /// <summary>
    /// Shared by BinderPaths and the lookups, so moving the pager means one edit here. PagesPath
    /// builds on it: the Classic page resolves to
    /// FadeObj/MiddleObj/GameModeBg/PageView/Viewport/Content/Classic.
    /// </summary>
    protected const string PagerPath = "FadeObj/MiddleObj/GameModeBg";
    protected const string PagesPath = PagerPath + "/PageView/Viewport/Content";

    /// <summary>Every path the binder looks up, for the layout check.</summary>
    public static readonly string[] BinderPaths =
    {
        PagerPath + "/IncBtn", PagerPath + "/DecBtn", PagerPath + "/PageView",
        PagesPath + "/Classic", PagesPath + "/Double", PagesPath + "/OneRing",
        PagerPath + "/GameModeFGObj/GameModeFG", PagerPath + "/GameModeFGObj/GameModeFG1", PagerPath + "/GameModeFGObj/GameModeFG2",
        "FadeObj/ControlObj/Settings", "FadeObj/ControlObj/StoreBtn", "FadeObj/PageHander/PageHanderFG", "FadeObj/GameModeText",
        "FadeObj/ResBar/GoldNum", "FadeObj/ResBar/OpenStoreBtn", "FadeObj/Bag",
        "AchievementBtn", "AchievementBtn/AchievementProgress", "RankBtn", "RankBtn/MaxScoreTxt",
        PagerPath + "/GameModeFGObj", "FadeObj/ControlObj/StoreBtn/FreeIcon",
        "FadeObj/ControlObj/NextDayGiftBtn", "FadeObj/ControlObj/NextDayGiftBtn/Text_NextDayGiftTime", "FadeObj/ControlObj/ShareBtn",
    };

    public override EUICanvas GetUICanvas() => EUICanvas.Bottom;

    /// <summary>
    /// An override must call this first, or the widget fields it reads are still null.
    /// </summary>
    public override void OnInitialize()
    {
        base.OnInitialize();
        // UIRoot has to be set by now: the ! only silences the compiler, and root.Find below would
        // throw on null.
        var root = Tran_UIRoot = UIRoot!;
        Btn_IncBtn = Find<UIButton>(PagerPath + "/IncBtn");
        Btn_DecBtn = Find<UIButton>(PagerPath + "/DecBtn");
        ScrR_PageView = Find<ScrollView>(PagerPath + "/PageView");
        Btn_Classic = Find<UIButton>(PagesPath + "/Classic");
        Btn_Double = Find<UIButton>(PagesPath + "/Double");
        Btn_OneRing = Find<UIButton>(PagesPath + "/OneRing");
        Img_GameModeFG = Find<Image>(PagerPath + "/GameModeFGObj/GameModeFG");
        Img_GameModeFG1 = Find<Image>(PagerPath + "/GameModeFGObj/GameModeFG1");
        Img_GameModeFG2 = Find<Image>(PagerPath + "/GameModeFGObj/GameModeFG2");
        Btn_Settings = Find<UIButton>("FadeObj/ControlObj/Settings");
        Btn_StoreBtn = Find<UIButton>("FadeObj/ControlObj/StoreBtn");
        Img_PageHanderFG = Find<Image>("FadeObj/PageHander/PageHanderFG");
        Txt_GameModeText = Find<Text>("FadeObj/GameModeText");
        Utxt_GoldNum = Find<UIText>("FadeObj/ResBar/GoldNum");
        Btn_OpenStoreBtn = Find<UIButton>("FadeObj/ResBar/OpenStoreBtn");
        Btn_Bag = Find<UIButton>("FadeObj/Bag");
        // The achievement and rank buttons sit directly under the root, outside the FadeObj branch
        // that holds the other widgets.
        Btn_AchievementBtn = Find<UIButton>("AchievementBtn");
        Txt_AchievementBtn_AchievementProgress = Find<Text>("AchievementBtn/AchievementProgress");
        Btn_RankBtn = Find<UIButton>("RankBtn");
        Txt_RankBtn_MaxScoreTxt = Find<Text>("RankBtn/MaxScoreTxt");
        // Looked up through root.Find because the scene object itself is wanted, not a component
        // on it.
        Gobj_GameModeFGObj = root.Find(PagerPath + "/GameModeFGObj");
        Gobj_FreeIcon = root.Find("FadeObj/ControlObj/StoreBtn/FreeIcon");
        Btn_NextDayGiftBtn = Find<UIButton>("FadeObj/ControlObj/NextDayGiftBtn");
        Txt_NextDayGiftBtn_Text_NextDayGiftTime = Find<Text>("FadeObj/ControlObj/NextDayGiftBtn/Text_NextDayGiftTime");
        Btn_ShareBtn = Find<UIButton>("FadeObj/ControlObj/ShareBtn");
    }
}
