using Concentric.Engine.Scenes;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Economy;

/// <summary>The binder of the bag: its backdrop, list and two buttons, on the Top canvas; the pop-up "root" pops in and out.</summary>
public abstract class BagUIBase : BoxUICommonAnim
{
    protected SceneObject? Tran_UIRoot;
    protected UIButton? Btn_Mask, Btn_ToStore, Btn_Close;
    protected UIDynamic? UIDynamic_Content;

    /// <summary>Every path the binder looks up, for the layout check.</summary>
    public static readonly string[] BinderPaths = { "Mask", "root", "root/Scroll View/Viewport/Content", "root/ToStore", "root/Close" };

    public override EUICanvas GetUICanvas() => EUICanvas.Top;

    public override void OnInitialize()
    {
        base.OnInitialize();
        Tran_UIRoot = UIRoot;
        Btn_Mask = Find<UIButton>("Mask");
        UIDynamic_Content = Find<UIDynamic>("root/Scroll View/Viewport/Content");
        Btn_ToStore = Find<UIButton>("root/ToStore");
        Btn_Close = Find<UIButton>("root/Close");
    }
}
