using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;

namespace Concentric.Game.Play;

/// <summary>The new-best banner: it swings in with an overshoot, stays a moment and shrinks away. Made once per screen.</summary>
public sealed class HighScoreItem : Component
{
    public Image? Img_ComboImage { get; private set; }

    /// <summary>Stops what is showing and hides the banner.</summary>
    public void InitItem()
    {
        // Upright too: a swing cut short would leave the banner turned the next time.
        PopUpMotion.Hide(SceneObject);
        Img_ComboImage = SceneObject.Find("HighScoreImage")?.GetComponent<Image>();
    }

    public void DoAnimationIn()
    {
        Img_ComboImage?.SetNativeSize();
        PopUpMotion.Wobble(SceneObject);
        PopUpMotion.PopInAndOut(SceneObject);
    }
}
