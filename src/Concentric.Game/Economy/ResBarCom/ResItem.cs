using System.Globalization;
using Concentric.Engine.Layouts;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core.UI;
using Concentric.Game.Legacy;

namespace Concentric.Game.Economy;

/// <summary>One counter of a <see cref="ResBarCom"/>: its number and an optional button.</summary>
public sealed class ResItem : Component
{
    public UIText? num { get; set; }
    public UIButton? clickBtn { get; set; }

    /// <summary>The rolling-number component on <see cref="num"/>; set only by <see cref="InitAniCom"/>.</summary>
    public UpdateResItemAni? aniCom { get; private set; }

    /// <summary>Runs on a click of <see cref="clickBtn"/> when set.</summary>
    [NotInLayout]
    public Action? OnClick { get; set; }

    protected override void OnCreate() => clickBtn?.OnClick.AddListener(BtnEvnt_OnClick);

    public void BtnEvnt_OnClick() => OnClick?.Invoke();

    /// <summary>
    /// Gives the number its rolling component (the one on its object, or a new one). The counters
    /// of the game do not call it: <see cref="SetNum"/> always changes the number at once.
    /// </summary>
    public void InitAniCom()
    {
        if (num is null) return;
        aniCom = num.GetComponent<UpdateResItemAni>() ?? num.SceneObject.AddComponent<UpdateResItemAni>();
        aniCom.InitCom(num);
    }

    /// <summary>Writes the count in plain decimal.</summary>
    public void SetNum(int count)
    {
        if (num is not null) num.Content = count.ToString(CultureInfo.InvariantCulture);
    }
}
