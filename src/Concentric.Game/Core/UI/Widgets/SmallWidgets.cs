using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Data;

namespace Concentric.Game.Core.UI;

/// <summary>Shows "Version: " and the application's version in the text on its object.</summary>
public sealed class VersionNumItem : Component
{
    public Text? text { get; set; }

    protected override void OnCreate()
    {
        text ??= SceneObject.GetComponent<Text>();
        if (text is not null) text.Content = "Version: " + Application.Version;
    }
}

/// <summary>Destroys its object <see cref="delayTime"/> seconds after it starts.</summary>
public sealed class AutoDestory : Component
{
    public float delayTime { get; set; } = 1;

    protected override void OnStart() => StartRoutine(DestroyLater());

    private System.Collections.IEnumerator DestroyLater()
    {
        yield return new Concentric.Engine.Timing.WaitSeconds(delayTime);
        SceneObject.Destroy();
    }
}

/// <summary>A button handler of the layouts: tells the player that there is nothing to restore.</summary>
public sealed class SettingRecover : Component
{
    public void OnClicked() => HintManager.Instance.ShowHint(CommonFunction.GetConstString(6));
}
