using Concentric.Engine.Scenes;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Economy;

/// <summary>The binder of the flight overlay: the template icon "GoldIcon", on the Top canvas.</summary>
public abstract class GoldFlyUIBase : UIBase
{
    protected SceneObject? Tran_UIRoot;
    protected SceneObject? Gobj_GoldIcon;

    /// <summary>Every path the binder looks up, for the layout check.</summary>
    public static readonly string[] BinderPaths = { "GoldIcon" };

    public override EUICanvas GetUICanvas() => EUICanvas.Top;

    public override void OnInitialize()
    {
        base.OnInitialize();
        Tran_UIRoot = UIRoot;
        Gobj_GoldIcon = UIRoot!.Find("GoldIcon");
    }
}
