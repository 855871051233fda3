using System.Globalization;
using Concentric.Engine.Layouts;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Economy;

/// <summary>One counter of a <see cref="ResBarCom"/>: its number and an optional button.</summary>
public sealed class ResItem : Component
{
    public UIText? num { get; set; }
    public Button? clickBtn { get; set; }

    /// <summary>Runs on a click of <see cref="clickBtn"/> when set.</summary>
    [NotInLayout]
    public Action? OnClick { get; set; }

    protected override void OnCreate() => clickBtn?.OnClick.AddListener(BtnEvnt_OnClick);

    public void BtnEvnt_OnClick() => OnClick?.Invoke();

    /// <summary>Writes the count in plain decimal.</summary>
    public void SetNum(int count)
    {
        if (num is not null) num.Content = count.ToString(CultureInfo.InvariantCulture);
    }
}
