using Concentric.Engine.Assets;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Play;

/// <summary>
/// The word pop-up of the play screens: a combo or multi-line word from its atlas, with the combo count
/// under it. It pops in with an overshoot, stays a moment and shrinks away; a new word replaces the one showing.
/// </summary>
public sealed class ComboItem : Component
{
    /// <summary>The word sprites, one per word, named as the word.</summary>
    public SpriteAtlas? atlas { get; set; }

    public UIText? Utxt_CombTxt { get; private set; }
    public Image? Img_ComboImage { get; private set; }

    /// <summary>Stops what is showing and hides the pop-up (scale 0, upright), finding its children again.</summary>
    public void InitComboItem()
    {
        PopUpMotion.Hide(SceneObject);
        Utxt_CombTxt = SceneObject.Find("CombTxt")?.GetComponent<UIText>();
        Img_ComboImage = SceneObject.Find("ComboImage")?.GetComponent<Image>();
    }

    /// <summary>The count text: "x" and the number.</summary>
    public void SetComBo(int num)
    {
        if (Utxt_CombTxt is null) InitComboItem();
        if (Utxt_CombTxt is not null) Utxt_CombTxt.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, "x{0}", num);
    }

    /// <summary>Shows the word <paramref name="info"/> with the count <paramref name="num"/> (no count text for 0) and plays it in.</summary>
    public void SetScore(string info, byte num)
    {
        if (Utxt_CombTxt is null || Img_ComboImage is null) InitComboItem();
        Utxt_CombTxt?.SceneObject.SetActive(num != 0);
        if (Img_ComboImage is not null) Img_ComboImage.Sprite = atlas?.GetSprite(info);
        SetComBo(num);
        Img_ComboImage?.SetNativeSize();
        DoAnimationIn();
    }

    /// <summary>A word without a count wobbles as it comes; every word scales in, waits and scales out.</summary>
    public void DoAnimationIn()
    {
        if (Utxt_CombTxt is null || !Utxt_CombTxt.SceneObject.ActiveSelf) PopUpMotion.Wobble(SceneObject);
        PopUpMotion.PopInAndOut(SceneObject);
    }
}
