using Concentric.Engine.Scenes;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Frontend;

/// <summary>The binder of the rules screen: the strip of pages, the arrows, the page marker and the close button.</summary>
public abstract class GameRuleUIBase : UICommonAnim_Fade
{
    protected SceneObject? Tran_UIRoot;
    protected UIButton? Btn_Close, Btn_Left, Btn_Right;
    protected SceneObject? Gobj_pages, Gobj_PageHanderFG;

    /// <summary>Every path the binder looks up, for the layout check.</summary>
    public static readonly string[] BinderPaths = { "Close", "pages", "Left", "Right", "PageHander/PageHanderFG" };

    public override EUICanvas GetUICanvas() => EUICanvas.Top;

    public override void OnInitialize()
    {
        base.OnInitialize();
        var root = Tran_UIRoot = UIRoot!;
        Btn_Close = Find<UIButton>("Close");
        Gobj_pages = root.Find("pages");
        Btn_Left = Find<UIButton>("Left");
        Btn_Right = Find<UIButton>("Right");
        Gobj_PageHanderFG = root.Find("PageHander/PageHanderFG");
    }
}
