using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Economy;

/// <summary>The binder of the coin bar: the coin number and the bag button, on the Top canvas.</summary>
public abstract class ResBarUIBase : UIBase
{
    protected SceneObject? Tran_UIRoot;
    protected UIText? Utxt_GoldNum;
    protected UIButton? Btn_Bag;

    /// <summary>Every path the binder looks up, for the layout check.</summary>
    public static readonly string[] BinderPaths = { "ResBar", "ResBar/Icon", "ResBar/GoldNum", "Bag", "Center" };

    public override EUICanvas GetUICanvas() => EUICanvas.Top;

    public override void OnInitialize()
    {
        base.OnInitialize();
        Tran_UIRoot = UIRoot;
        Utxt_GoldNum = UIRoot!.Find("ResBar/GoldNum")?.GetComponent<UIText>();
        Btn_Bag = Find<UIButton>("Bag");
    }
}
