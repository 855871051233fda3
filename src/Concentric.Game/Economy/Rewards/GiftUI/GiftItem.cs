using System.Globalization;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.Config;

namespace Concentric.Game.Economy;

/// <summary>One item cell of the gift pop-up: the item's icon on its slot and the count.</summary>
public sealed class GiftItem
{
    public readonly SceneObject root;
    public readonly Image? Img_ItemBG, Img_Icon;
    public readonly Text? Txt_Num;

    /// <summary>The item table's row of the cell's item.</summary>
    public ItemData? Data { get; private set; }

    /// <summary>The count shown.</summary>
    public int Num { get; private set; }

    public GiftItem(SceneObject cell)
    {
        root = cell;
        Img_ItemBG = cell.Find("ItemBG")?.GetComponent<Image>();
        Img_Icon = cell.Find("Icon")?.GetComponent<Image>();
        Txt_Num = cell.Find("Num")?.GetComponent<Text>();
    }

    /// <summary>Shows an item (its row must exist) and its count.</summary>
    public void SetValue(ItemData data, int count)
    {
        Data = data;
        Num = count;
        if (Img_Icon is not null)
        {
            Img_Icon.Sprite = ResourceManager.Instance.LoadSprite(data.Icon);
            Img_Icon.SetNativeSize();
        }
        if (Txt_Num is not null) Txt_Num.Content = count.ToString(CultureInfo.InvariantCulture);
    }
}
