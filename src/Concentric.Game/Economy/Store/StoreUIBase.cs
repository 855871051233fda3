/*
 * Resolves the store's counters, tabs, lists and buttons from fixed layout paths once, in
 * OnInitialize, and keeps them in protected fields. StoreUI calls this OnInitialize before its own
 * setup, because it then attaches listeners to these buttons and toggles and hands the counter
 * texts to StoreCounters. The fields are nullable, and StoreUI skips a step whose object is null.
 */
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Economy;

/// <summary>The binder of the store: its counters, tabs, lists and buttons, on the Middle canvas; it fades in and out.</summary>
public abstract class StoreUIBase : UICommonAnim_Fade
{
    protected SceneObject? Tran_UIRoot;
    protected UIText? Utxt_GoldNum;
    protected Text? Txt_BombItemNum, Txt_RollBackItemNum, Txt_RefreshItemNum, Txt_ReviveItemNum;
    protected UIButton? Btn_btn_close, Btn_Bag;
    protected Toggle? Tog_Toggle_Gold, Tog_Toggle_Item;
    /// <summary>
    /// StoreUI switches each view with the toggle of the same tab, and shows the free icon by the
    /// rewarded video's waiting time.
    /// </summary>
    protected SceneObject? Gobj_FreeIcon, Gobj_ViewGold, Gobj_ViewItem;
    /// <summary>
    /// The first two are row templates: StoreUI clones one per listed pack under the template's own
    /// parent and activates the copy, not the template. Copies go to the end of the list, so the
    /// no-ad row is moved to its index only after they exist.
    /// </summary>
    protected SceneObject? Gobj_StoreGoldItem, Gobj_StoreItemItem, Gobj_StoreNoAd;

    protected const string GoldContent = "Content/ViewGold/Viewport/Content";
    protected const string ItemContent = "Content/ViewItem/Viewport/Content";

    /// <summary>Every path the binder looks up, for the layout check.</summary>
    public static readonly string[] BinderPaths =
    {
        "ResBar/GoldNum",
        "PropBar/BombBtn/BombItemNum", "PropBar/RollBackBtn/RollBackItemNum", "PropBar/RefreshBtn/RefreshItemNum", "PropBar/ReviveBtn/ReviveItemNum",
        "btn_close", "Bag", "Toggle/Toggle_Gold", "Toggle/Toggle_Item", "Toggle/Toggle_Gold/FreeIcon",
        "Content/ViewGold", "Content/ViewItem",
        GoldContent + "/StoreGoldItem", ItemContent + "/StoreItemItem",
        GoldContent + "/StoreNoAd", GoldContent + "/StoreNoAd/Progress", GoldContent + "/StoreNoAd/Text_NoADdes",
        "Content/img_top/adsize", "Content/img_top/adsize/topleft", "Content/img_top/adsize/bottomright",
        "seeAdRewardGoldTran",
    };

    public override EUICanvas GetUICanvas() => EUICanvas.Middle;

    public override void OnInitialize()
    {
        base.OnInitialize();
        var root = Tran_UIRoot = UIRoot!;
        // The paths written out below are repeated in BinderPaths, so a renamed layout object
        // needs both places changed.
        Utxt_GoldNum = Find<UIText>("ResBar/GoldNum");
        Txt_BombItemNum = Find<Text>("PropBar/BombBtn/BombItemNum");
        Txt_RollBackItemNum = Find<Text>("PropBar/RollBackBtn/RollBackItemNum");
        Txt_RefreshItemNum = Find<Text>("PropBar/RefreshBtn/RefreshItemNum");
        Txt_ReviveItemNum = Find<Text>("PropBar/ReviveBtn/ReviveItemNum");
        Btn_btn_close = Find<UIButton>("btn_close");
        Btn_Bag = Find<UIButton>("Bag");
        Tog_Toggle_Gold = Find<Toggle>("Toggle/Toggle_Gold");
        Tog_Toggle_Item = Find<Toggle>("Toggle/Toggle_Item");
        Gobj_FreeIcon = root.Find("Toggle/Toggle_Gold/FreeIcon");
        Gobj_ViewGold = root.Find("Content/ViewGold");
        Gobj_ViewItem = root.Find("Content/ViewItem");
        Gobj_StoreGoldItem = root.Find(GoldContent + "/StoreGoldItem");
        Gobj_StoreItemItem = root.Find(ItemContent + "/StoreItemItem");
        // StoreUI finds the progress bar and the description beneath this object itself, which is
        // why their paths are in BinderPaths but have no field here.
        Gobj_StoreNoAd = root.Find(GoldContent + "/StoreNoAd");
    }
}
