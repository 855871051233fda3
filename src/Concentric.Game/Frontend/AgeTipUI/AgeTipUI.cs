using Concentric.Engine.Ui;
using Concentric.Engine.Scenes;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Frontend;

/// <summary>The age notice: which players the game suits. Its content is the layout's own; one button closes it.</summary>
public sealed class AgeTipUI : AgeTipUIBase
{
    public const string NAME = "AgeTipUI";

    public override void OnInitialize()
    {
        base.OnInitialize();
        Btn_BtnClose?.OnClick.AddListener(BtnEvnt_BtnClose);
    }

    public void BtnEvnt_BtnClose() => UIManager.Instance.CloseGameUI(NAME, null);
}

/// <summary>Put on a button of a layout (the menu's age badge): its clicks open the age notice.</summary>
public sealed class AgeTip : Component
{
    protected override void OnCreate() => SceneObject.GetComponent<Button>()?.OnClick.AddListener(OnClick_AgeTip);

    public void OnClick_AgeTip() => UIManager.Instance.ShowGameUI(AgeTipUI.NAME, Array.Empty<object>());
}
