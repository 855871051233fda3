using Concentric.Engine.Scenes;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Frontend;

/// <summary>The binder of the toast layer: the items' parent and the template item, on the Top canvas.</summary>
public abstract class HintUIBase : UIBase
{
    protected SceneObject? Tran_UIRoot;
    protected SceneObject? Gobj_Content;
    protected SceneObject? Gobj_HintItem;

    /// <summary>Every path the binder looks up, for the layout check.</summary>
    public static readonly string[] BinderPaths = { "BG/Content", "BG/Content/HintItem" };

    public override EUICanvas GetUICanvas() => EUICanvas.Top;

    public override void OnInitialize()
    {
        base.OnInitialize();
        Tran_UIRoot = UIRoot;
        Gobj_Content = UIRoot!.Find("BG/Content");
        Gobj_HintItem = UIRoot.Find("BG/Content/HintItem");
    }
}
