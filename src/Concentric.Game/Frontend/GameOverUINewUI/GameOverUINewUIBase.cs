/*
 * Resolves the result screen's widgets from fixed scene paths into protected fields, so the
 * derived screen works with fields and not with paths. The derived OnInitialize calls this one
 * first, then attaches button listeners and takes row components from what was found. The fields
 * are nullable, and the derived screen checks them before use, so a widget that is not found drops
 * its own feature only.
 */
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Frontend;

/// <summary>The binder of the result screen: its scores, statistics rows, coin total, buttons and ad frame, on the Middle canvas.</summary>
public abstract class GameOverUINewUIBase : UIBase
{
    protected SceneObject? Tran_UIRoot;
    protected SceneObject? Gobj_Root, Gobj_TopObj;
    protected Text? Txt_MaxScoreText, Txt_ScoreText;
    protected UIText? Utxt_Des, Utxt_TotalGlodNum;
    /// <summary>
    /// Kept as plain scene objects: the derived InitBanlanceCom takes a SettlementItem from each of
    /// the three rows and the ResBarCom from Gobj_ResBar.
    /// </summary>
    protected SceneObject? Gobj_MergeItem, Gobj_MaxCombo, Gobj_MultiLine, Gobj_Balance, Gobj_ResBar, Gobj_ToolsBtn;
    protected UIButton? Btn_HomeBtn, Btn_ReplayBtn, Btn_ShareBtn, Btn_NoadBtn, Btn_RateUsBtn, Btn_DoubleBtn;
    /// <summary>
    /// Gobj_FlyObj is where the coin flight starts; when it is null, a doubled total lands on the
    /// counter at once.
    /// </summary>
    protected SceneObject? Gobj_newRecord, Gobj_GoldIcon, Gobj_FlyObj;
    protected SceneObject? Gobj_ADFramen, top_left, bottome_right;

    /// <summary>
    /// Shared by BinderPaths and OnInitialize, so both follow a moved row: Tools + "/HomeBtn" gives
    /// "Root/ToolsBtn/HomeBtn".
    /// </summary>
    protected const string Tools = "Root/ToolsBtn";
    protected const string Total = "Root/Center/Balance/TotalGlodNum";

    /// <summary>Every path the binder looks up, for the layout check.</summary>
    public static readonly string[] BinderPaths =
    {
        "Root", "Root/TopObj", "Root/TopObj/MaxScoreText", "Root/TopObj/ScoreText", "Root/Center/Des",
        "Root/Center/MergeItem", "Root/Center/MaxCombo", "Root/Center/MultiLine", "Root/Center/Balance", Total,
        "Root/ResBar", Tools, Tools + "/HomeBtn", Tools + "/ReplayBtn", Tools + "/ShareBtn", Tools + "/NoadBtn",
        Tools + "/RateUsBtn", "Root/newRecord", Total + "/GoldIcon", Total + "/GoldIcon/FlyObj", "Root/Center/DoubleBtn",
        "Root/ADFrame", "Root/ADFrame/top_left", "Root/ADFrame/bottome_right",
    };

    public override EUICanvas GetUICanvas() => EUICanvas.Middle;

    public override void OnInitialize()
    {
        base.OnInitialize();
        // UIRoot must be set by now: the ! only quiets the compiler, and the first root.Find would
        // throw on null.
        var root = Tran_UIRoot = UIRoot!;
        Gobj_Root = root.Find("Root");
        Gobj_TopObj = root.Find("Root/TopObj");
        Txt_MaxScoreText = Find<Text>("Root/TopObj/MaxScoreText");
        Txt_ScoreText = Find<Text>("Root/TopObj/ScoreText");
        Utxt_Des = Find<UIText>("Root/Center/Des");
        Gobj_MergeItem = root.Find("Root/Center/MergeItem");
        Gobj_MaxCombo = root.Find("Root/Center/MaxCombo");
        Gobj_MultiLine = root.Find("Root/Center/MultiLine");
        Gobj_Balance = root.Find("Root/Center/Balance");
        Utxt_TotalGlodNum = Find<UIText>(Total);
        Gobj_ResBar = root.Find("Root/ResBar");
        Gobj_ToolsBtn = root.Find(Tools);
        Btn_HomeBtn = Find<UIButton>(Tools + "/HomeBtn");
        Btn_ReplayBtn = Find<UIButton>(Tools + "/ReplayBtn");
        Btn_ShareBtn = Find<UIButton>(Tools + "/ShareBtn");
        Btn_NoadBtn = Find<UIButton>(Tools + "/NoadBtn");
        Btn_RateUsBtn = Find<UIButton>(Tools + "/RateUsBtn");
        Gobj_newRecord = root.Find("Root/newRecord");
        // The icon and FlyObj are nested under the total's label, so moving that label in the
        // layout changes three paths.
        Gobj_GoldIcon = root.Find(Total + "/GoldIcon");
        Gobj_FlyObj = root.Find(Total + "/GoldIcon/FlyObj");
        Btn_DoubleBtn = Find<UIButton>("Root/Center/DoubleBtn");
        Gobj_ADFramen = root.Find("Root/ADFrame");
        top_left = root.Find("Root/ADFrame/top_left");
        bottome_right = root.Find("Root/ADFrame/bottome_right");
    }
}
