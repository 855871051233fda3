/*
 * Looks up the achievement screen's widgets by layout path and keeps them in protected fields for
 * the derived screen. AchievementUI runs this OnInitialize first, then attaches listeners, places
 * the milestone markers and takes the list's placement from these fields, so they are null before
 * that. The lookups repeat the strings in BinderPaths, so a renamed layout node must change in
 * both.
 */
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Economy;

/// <summary>The binder of the achievements screen, on the Middle canvas.</summary>
public abstract class AchievementUIBase : UIBase
{
    protected SceneObject? Tran_UIRoot;
    protected Text? Txt_Title;
    protected UIButton? Btn_Close;
    /// <summary>
    /// Holds a share, not a count: AchievementUI writes completed / total, so 30 of 120 gives 0.25.
    /// </summary>
    protected Slider? Sld_AchieveProgress;
    /// <summary>
    /// Parent of the cloned milestone markers; when it is null AchievementUI logs an error and
    /// makes none.
    /// </summary>
    protected SceneObject? Gobj_ProgressReward;
    protected Text? Txt_ProgressTip;
    protected Toggle? Tog_Toggle;
    protected SceneObject? Gobj_Content;
    protected UIDynamic? UIDynamic_Content;
    protected Scrollbar? Scrb_ScrollbarVertical;
    protected SceneObject? Gobj_ResBar;
    protected Image? Img_Icon;
    protected Text? Txt_GoldNum;
    protected UIButton? Btn_ToTop;
    protected SceneObject? Gobj_adsize, Gobj_topleft, Gobj_bottomright;
    protected SceneObject? Gobj_ScrollView;

    /// <summary>Every path the binder looks up, for the layout check.</summary>
    public static readonly string[] BinderPaths =
    {
        "Title", "Close", "AchieveProgress", "ProgressReward", "Cup/ProgressTip", "Toggle", "Scroll View/Viewport/Content",
        "Scroll View/ScrollbarVertical", "ResBar", "ResBar/Icon", "ResBar/GoldNum", "Scroll View/ToTop", "adsize",
        "adsize/topleft", "adsize/bottomright", "Scroll View", RewardItemTemplatePath,
    };

    /// <summary>The first milestone marker, which the others are copied from.</summary>
    public const string RewardItemTemplatePath = "ProgressReward/RewardItem";

    public override EUICanvas GetUICanvas() => EUICanvas.Middle;

    public override void OnInitialize()
    {
        base.OnInitialize();
        // The "!" checks nothing at run time, so UIRoot must be set by now or the root.Find calls
        // below throw.
        var root = Tran_UIRoot = UIRoot!;
        Txt_Title = Find<Text>("Title");
        Btn_Close = Find<UIButton>("Close");
        Sld_AchieveProgress = Find<Slider>("AchieveProgress");
        Gobj_ProgressReward = root.Find("ProgressReward");
        Txt_ProgressTip = Find<Text>("Cup/ProgressTip");
        Tog_Toggle = Find<Toggle>("Toggle");
        Gobj_Content = root.Find("Scroll View/Viewport/Content");
        // Same node as Gobj_Content, taken here as the component whose UpdateItem and Init fill
        // the rows.
        UIDynamic_Content = Find<UIDynamic>("Scroll View/Viewport/Content");
        Scrb_ScrollbarVertical = Find<Scrollbar>("Scroll View/ScrollbarVertical");
        Gobj_ResBar = root.Find("ResBar");
        Img_Icon = Find<Image>("ResBar/Icon");
        Txt_GoldNum = Find<Text>("ResBar/GoldNum");
        Btn_ToTop = Find<UIButton>("Scroll View/ToTop");
        Gobj_adsize = root.Find("adsize");
        Gobj_topleft = root.Find("adsize/topleft");
        Gobj_bottomright = root.Find("adsize/bottomright");
        Gobj_ScrollView = root.Find("Scroll View");
    }
}
