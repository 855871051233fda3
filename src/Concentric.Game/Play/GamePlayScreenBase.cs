/*
 * Resolves the widgets of a play screen once its root exists and keeps them in protected fields
 * for derived screens to use. The constructor takes the mode's settings, and OnInitialize later
 * reads the cell paths from them, so the fields and the cell list are unfilled until it has run.
 * Lookups go by literal path, and an object that isn't found leaves its field null instead of
 * stopping the rest. The same paths are also held as data, which BinderPaths joins with the mode's
 * cells and the tutorial paths so that a layout can be checked without building a screen.
 */
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Play;

/// <summary>
/// The binder of the three play screens: finds every widget by its path under the screen root.
/// The cell objects differ by mode (<see cref="PlayModeSettings.CellPaths"/>).
/// </summary>
public abstract class GamePlayScreenBase : UICommonAnim_Fade
{
    protected GamePlayScreenBase(PlayModeSettings settings) => Settings = settings;

    public PlayModeSettings Settings { get; }

    /// <summary>
    /// Null before OnInitialize and afterwards for an object the layout lacks, so users of these
    /// and the widget fields below must allow for null.
    /// </summary>
    protected SceneObject? Gobj_TopObj, Gobj_Layout, Gobj_BlockObj, Gobj_Left, Gobj_Top, Gobj_Right, Gobj_bottom;
    protected SceneObject? Gobj_NewHighObj, Gobj_ComboObj, Gobj_PropBtnBG, Gobj_PropBar, Gobj_ResBar, Gobj_BombEffectObj;
    protected UIButton? Btn_BackBtn, Btn_EyeBtn, Btn_RefreshGameBtn, Btn_OpenPropBtn, Btn_RefreshBtn, Btn_BombBtn, Btn_RollBackBtn, Btn_PropBarStateBtn;
    protected Text? Txt_MaxScoreText, Txt_ScoreText, Txt_OpenPropBtn_CanUseItemCount;
    protected Image? Img_OpenPropBtn_OpenPropAddImg, Img_RefreshBtn_RefreshAddImg, Img_BombBtn_BombAddImg, Img_RollBackBtn_RollBackAddImg;
    protected UIText? Utxt_RefreshBtn_RefreshItemNum, Utxt_BombBtn_BombItemNum, Utxt_RollBackBtn_RollBackItemNum;
    /// <summary>
    /// Filled in the order of Settings.CellPaths, so an index is a position in that list and not
    /// the number in the object's name: in the Double settings, index 0 is ChessesObj1.
    /// </summary>
    protected readonly List<SceneObject> Gobj_ChessesObj = new();

    /// <summary>Every path the binder looks up, for the layout check.</summary>
    public static IEnumerable<string> BinderPaths(PlayModeSettings settings) => CommonPaths.Concat(settings.CellPaths).Concat(GamePlayScreen.TutorialPaths);

    /// <summary>
    /// Kept by hand beside the literals in OnInitialize: a path renamed or added there must change
    /// here too, or BinderPaths reports a different set. The two BombEffectMiddlePos entries are
    /// listed although OnInitialize binds only their parent.
    /// </summary>
    private static readonly string[] CommonPaths =
    {
        "TopObj", "TopObj/BackBtn", "TopObj/EyeBtn", "TopObj/MaxScoreText", "TopObj/RefreshGameBtn", "TopObj/ScoreText",
        "Layout", "BlockObj", "Left", "Top", "Right", "bottom", "NewHighObj", "ComboObj",
        "PropBtnBG", "PropBtnBG/OpenPropBtn", "PropBtnBG/OpenPropBtn/CanUseItemCount", "PropBtnBG/OpenPropBtn/OpenPropAddImg",
        "PropBar", "PropBar/RefreshBtn", "PropBar/BombBtn", "PropBar/RollBackBtn",
        "PropBar/RefreshBtn/RefreshItemNum", "PropBar/BombBtn/BombItemNum", "PropBar/RollBackBtn/RollBackItemNum",
        "PropBar/RefreshBtn/RefreshAddImg", "PropBar/BombBtn/BombAddImg", "PropBar/RollBackBtn/RollBackAddImg",
        "PropBarStateBtn", "ResBar", "BombEffectObj", "BombEffectObj/BombEffectMiddlePos", "BombEffectObj/BombEffectMiddlePos1",
    };

    public override EUICanvas GetUICanvas() => EUICanvas.Bottom;

    public override void OnInitialize()
    {
        base.OnInitialize();
        // The root itself must exist: unlike the lookups below, nothing here tolerates a null
        // root, and the first Find would throw.
        var root = UIRoot!;
        Gobj_TopObj = root.Find("TopObj");
        Btn_BackBtn = root.Find("TopObj/BackBtn")?.GetComponent<UIButton>();
        Btn_EyeBtn = root.Find("TopObj/EyeBtn")?.GetComponent<UIButton>();
        Txt_MaxScoreText = root.Find("TopObj/MaxScoreText")?.GetComponent<Text>();
        Btn_RefreshGameBtn = root.Find("TopObj/RefreshGameBtn")?.GetComponent<UIButton>();
        Txt_ScoreText = root.Find("TopObj/ScoreText")?.GetComponent<Text>();
        Gobj_Layout = root.Find("Layout");
        // The list outlives a call, so without this a second initialisation would append the cells
        // again, turning Classic's 9 entries into 18.
        Gobj_ChessesObj.Clear();
        // A cell that isn't found is skipped, not stored as null, so later cells move down:
        // without ChessesObj3 in Classic, index 3 would hold ChessesObj4 and the count would be 8.
        foreach (var path in Settings.CellPaths)
            if (root.Find(path) is { } cell) Gobj_ChessesObj.Add(cell);
        Gobj_BlockObj = root.Find("BlockObj");
        Gobj_Left = root.Find("Left");
        Gobj_Top = root.Find("Top");
        Gobj_Right = root.Find("Right");
        Gobj_bottom = root.Find("bottom");
        Gobj_NewHighObj = root.Find("NewHighObj");
        Gobj_ComboObj = root.Find("ComboObj");
        Gobj_PropBtnBG = root.Find("PropBtnBG");
        Btn_OpenPropBtn = root.Find("PropBtnBG/OpenPropBtn")?.GetComponent<UIButton>();
        Txt_OpenPropBtn_CanUseItemCount = root.Find("PropBtnBG/OpenPropBtn/CanUseItemCount")?.GetComponent<Text>();
        Img_OpenPropBtn_OpenPropAddImg = root.Find("PropBtnBG/OpenPropBtn/OpenPropAddImg")?.GetComponent<Image>();
        Gobj_PropBar = root.Find("PropBar");
        Btn_RefreshBtn = root.Find("PropBar/RefreshBtn")?.GetComponent<UIButton>();
        Btn_BombBtn = root.Find("PropBar/BombBtn")?.GetComponent<UIButton>();
        Btn_RollBackBtn = root.Find("PropBar/RollBackBtn")?.GetComponent<UIButton>();
        Utxt_RefreshBtn_RefreshItemNum = root.Find("PropBar/RefreshBtn/RefreshItemNum")?.GetComponent<UIText>();
        Utxt_BombBtn_BombItemNum = root.Find("PropBar/BombBtn/BombItemNum")?.GetComponent<UIText>();
        Utxt_RollBackBtn_RollBackItemNum = root.Find("PropBar/RollBackBtn/RollBackItemNum")?.GetComponent<UIText>();
        Img_RefreshBtn_RefreshAddImg = root.Find("PropBar/RefreshBtn/RefreshAddImg")?.GetComponent<Image>();
        Img_BombBtn_BombAddImg = root.Find("PropBar/BombBtn/BombAddImg")?.GetComponent<Image>();
        Img_RollBackBtn_RollBackAddImg = root.Find("PropBar/RollBackBtn/RollBackAddImg")?.GetComponent<Image>();
        Btn_PropBarStateBtn = root.Find("PropBarStateBtn")?.GetComponent<UIButton>();
        Gobj_ResBar = root.Find("ResBar");
        Gobj_BombEffectObj = root.Find("BombEffectObj");
    }

    /// <summary>The play screens show at once and close without a fade.</summary>
    public override void DoCloseAnimation(Action done) => done?.Invoke();
}
