using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Economy;

/// <summary>The binder of the achievement completion toast, on the Middle canvas.</summary>
public abstract class AchieveTipUIBase : UIBase
{
    protected SceneObject? Tran_UIRoot;
    protected Image? Img_Icon;
    protected Image? Img_Completed;
    protected Image? Img_Lv;

    /// <summary>Every path the binder looks up, for the layout check.</summary>
    public static readonly string[] BinderPaths = { "Icon", "Icon/Completed", "Icon/Lv" };

    public override EUICanvas GetUICanvas() => EUICanvas.Middle;

    public override void OnInitialize()
    {
        base.OnInitialize();
        Tran_UIRoot = UIRoot;
        Img_Icon = Find<Image>("Icon");
        Img_Completed = Find<Image>("Icon/Completed");
        Img_Lv = Find<Image>("Icon/Lv");
    }
}
