using Concentric.Engine.Scenes;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Frontend;

/// <summary>The binder of the age notice: its content and its close button, on the Middle canvas.</summary>
public abstract class AgeTipUIBase : UIBase
{
    protected SceneObject? Tran_UIRoot;
    protected SceneObject? Gobj_content;
    protected UIButton? Btn_BtnClose;

    /// <summary>Every path the binder looks up, for the layout check.</summary>
    public static readonly string[] BinderPaths = { "content", "content/BtnClose" };

    public override EUICanvas GetUICanvas() => EUICanvas.Middle;

    public override void OnInitialize()
    {
        base.OnInitialize();
        Tran_UIRoot = UIRoot;
        Gobj_content = UIRoot!.Find("content");
        Btn_BtnClose = UIRoot.Find("content/BtnClose")?.GetComponent<UIButton>();
    }
}
