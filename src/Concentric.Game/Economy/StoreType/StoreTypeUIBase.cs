/*
 * Resolves the quick store's counters, row template and buttons from fixed layout paths once, in
 * OnInitialize, for StoreTypeUI to use. StoreTypeUI calls this first, then attaches its listeners
 * and builds StoreCounters from the texts, so a field filled later would reach neither.
 */
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Economy;

/// <summary>The binder of the quick store: its coin and item counters, the list, the ad place and two buttons, on the Middle canvas; it fades in and out.</summary>
public abstract class StoreTypeUIBase : UICommonAnim_Fade
{
    protected UIText? Utxt_GoldNum;
    /// <summary>
    /// The layout names of these objects are data too: UpdateItemView shows the one whose name
    /// contains the item type's name and hides the others. Renaming one breaks that match as well
    /// as its path.
    /// </summary>
    protected SceneObject? Gobj_BombBtn, Gobj_RollBackBtn, Gobj_RefreshBtn, Gobj_ReviveBtn;
    protected Text? Txt_BombItemNum, Txt_RollBackItemNum, Txt_RefreshItemNum, Txt_ReviveItemNum;
    /// <summary>
    /// Gobj_StoreItemItem is the row template, cloned only when a pack has no row yet. With 2 rows
    /// made and 3 packs to show, one clone is added; a later type with 1 pack reuses row 0 and
    /// hides the other two.
    /// </summary>
    protected SceneObject? Gobj_ViewItem, Gobj_StoreItemItem;
    protected UIButton? Btn_btn_close, Btn_Bag;

    protected const string ItemContent = "Content/ViewItem/Viewport/Content";

    /// <summary>Every path the binder looks up, for the layout check.</summary>
    public static readonly string[] BinderPaths =
    {
        "ResBar/GoldNum",
        "PropBar/BombBtn", "PropBar/RollBackBtn", "PropBar/RefreshBtn", "PropBar/ReviveBtn",
        "PropBar/BombBtn/BombItemNum", "PropBar/RollBackBtn/RollBackItemNum", "PropBar/RefreshBtn/RefreshItemNum", "PropBar/ReviveBtn/ReviveItemNum",
        "Content/ViewItem", ItemContent + "/StoreItemItem",
        "btn_close", "Bag",
        "Content/adsize", "Content/adsize/topleft", "Content/adsize/bottomright",
    };

    public override EUICanvas GetUICanvas() => EUICanvas.Middle;

    public override void OnInitialize()
    {
        base.OnInitialize();
        var root = UIRoot!;
        Utxt_GoldNum = Find<UIText>("ResBar/GoldNum");
        Gobj_BombBtn = root.Find("PropBar/BombBtn");
        Gobj_RollBackBtn = root.Find("PropBar/RollBackBtn");
        Gobj_RefreshBtn = root.Find("PropBar/RefreshBtn");
        Gobj_ReviveBtn = root.Find("PropBar/ReviveBtn");
        // Each number sits beneath its counter object above, so hiding the counter hides the
        // number with it, while StoreCounters still holds all four texts.
        Txt_BombItemNum = Find<Text>("PropBar/BombBtn/BombItemNum");
        Txt_RollBackItemNum = Find<Text>("PropBar/RollBackBtn/RollBackItemNum");
        Txt_RefreshItemNum = Find<Text>("PropBar/RefreshBtn/RefreshItemNum");
        Txt_ReviveItemNum = Find<Text>("PropBar/ReviveBtn/ReviveItemNum");
        Gobj_ViewItem = root.Find("Content/ViewItem");
        Gobj_StoreItemItem = root.Find(ItemContent + "/StoreItemItem");
        Btn_btn_close = Find<UIButton>("btn_close");
        Btn_Bag = Find<UIButton>("Bag");
    }
}
