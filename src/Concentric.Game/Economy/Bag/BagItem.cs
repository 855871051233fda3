using System.Globalization;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.Config;
using Concentric.Game.Data;

namespace Concentric.Game.Economy;

/// <summary>One row of the bag: an item kind's icon, name, description and the player's count.</summary>
public sealed class BagItem : Component
{
    public Image? Img_Icon { get; private set; }
    public Text? Txt_Name { get; private set; }
    public Text? Txt_Desc { get; private set; }
    public Text? Txt_Num { get; private set; }

    /// <summary>The item kind shown.</summary>
    public ItemData? Data { get; private set; }

    protected override void OnCreate() => FindWidgets();

    private void FindWidgets()
    {
        if (Img_Icon is not null) return;
        Img_Icon = SceneObject.Find("Icon")?.GetComponent<Image>();
        Txt_Name = SceneObject.Find("Name")?.GetComponent<Text>();
        Txt_Desc = SceneObject.Find("Desc")?.GetComponent<Text>();
        Txt_Num = SceneObject.Find("Num")?.GetComponent<Text>();
    }

    /// <summary>Fills the row; an icon already showing the kind's sprite is kept.</summary>
    public void InitItem(ItemData data)
    {
        // A row bound before its first frame has not run its creation hook yet.
        FindWidgets();
        Data = data;
        var language = PlayerData.Instance.CurrentLanguage;
        if (Txt_Name is not null) Txt_Name.Content = data.NameIn(language);
        if (Txt_Desc is not null) Txt_Desc.Content = data.DescribeIn(language);
        if (Img_Icon is not null)
        {
            if (Img_Icon.Sprite?.Name != data.Icon) Img_Icon.Sprite = ResourceManager.Instance.LoadSprite(data.Icon);
            Img_Icon.SetNativeSize();
        }
        RefreshNum();
    }

    /// <summary>Writes the player's count of the kind.</summary>
    public void RefreshNum()
    {
        if (Data is null || Txt_Num is null) return;
        Txt_Num.Content = CommonFunction.GetItemNum(Data.ItemType).ToString(CultureInfo.InvariantCulture);
    }
}
