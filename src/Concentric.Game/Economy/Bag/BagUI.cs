using System.Numerics;
using Concentric.Engine.Scenes;
using Concentric.Game.Core;
using Concentric.Game.Core.Config;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Economy;

/// <summary>
/// The bag: every item kind but coins with its icon, name, description and the player's count, and
/// a way to the store's item tab (hidden when the store is what opened it).
/// </summary>
public sealed class BagUI : BagUIBase
{
    public const string NAME = "BagUI";

    /// <summary>The close button's place beside the to-store button, and alone in the middle.</summary>
    public static readonly Vector2 CloseBesideToStore = new(-122, -322);
    public static readonly Vector2 CloseAlone = new(0, -322);

    /// <summary>The item kinds listed, in table order, taken once.</summary>
    public List<ItemData> BagItems { get; private set; } = new();

    public override void OnInitialize()
    {
        base.OnInitialize();
        Btn_Mask?.OnClick.AddListener(Close);
        Btn_Close?.OnClick.AddListener(Close);
        Btn_ToStore?.OnClick.AddListener(BtnEvnt_ToStore);
        BagItems = ConfigManager.Instance.ItemData?.GetDataList().Where(i => i.ItemType != StoreItemType.Gold).ToList() ?? new List<ItemData>();
        if (UIDynamic_Content is null) return;
        UIDynamic_Content.UpdateItem = UpdateItem;
        UIDynamic_Content.Init(BagItems.Count);
    }

    public override void OnShow(object[] args)
    {
        var inStore = UIManager.Instance.IsTheUIShowing(StoreUI.NAME);
        Btn_ToStore?.SceneObject.SetActive(!inStore);
        if (Btn_Close is not null) Btn_Close.SceneObject.Placement.LocalPosition = inStore ? CloseAlone : CloseBesideToStore;
        if (UIDynamic_Content is null) return;
        foreach (var row in UIDynamic_Content.useList) row.SceneObject.GetComponent<BagItem>()?.RefreshNum();
    }

    private void UpdateItem(SceneObject row, int index)
    {
        if (index < 0 || index >= BagItems.Count) return;
        row.GetComponent<BagItem>()?.InitItem(BagItems[index]);
    }

    /// <summary>Opens the store on its item tab, closing the quick store if it shows, and the bag.</summary>
    public void BtnEvnt_ToStore()
    {
        var ui = UIManager.Instance;
        ui.ShowGameUI(StoreUI.NAME, new object[] { StoreType.ITEM });
        if (ui.IsTheUIShowing(StoreTypeUI.NAME)) ui.CloseGameUI(StoreTypeUI.NAME, null);
        Close();
    }

    private void Close() => UIManager.Instance.CloseGameUI(NAME, null);
}
