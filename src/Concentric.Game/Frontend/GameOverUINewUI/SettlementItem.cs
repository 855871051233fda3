using System.Collections;
using System.Globalization;
using Concentric.Engine.Scenes;
using Concentric.Engine.Timing;
using Concentric.Engine.Ui;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Frontend;

/// <summary>
/// One statistics row of the result screen: a count, the coins it is worth and a NEW badge when the
/// count beat the record. Both numbers count up in at most ten steps of 0.05 s. The widgets are wired
/// in the layout.
/// </summary>
public sealed class SettlementItem : Component
{
    /// <summary>Most visible steps of a count-up.</summary>
    public const int MaxSteps = 10;

    /// <summary>Seconds between two steps.</summary>
    public const float StepSeconds = 0.05f;

    /// <summary>The row's label; the layout sets it.</summary>
    public UIText? titleTxt { get; set; }
    public UIText? numTxt { get; set; }
    public UIText? settlementNumTxt { get; set; }
    public Image? newImage { get; set; }

    private int _num;
    private int _settlementNum;

    /// <summary>The count given last.</summary>
    public int Num => _num;

    /// <summary>The coin value given last.</summary>
    public int SettlementNum => _settlementNum;

    /// <summary>Back to "0", "0" and no badge.</summary>
    public void InitCom()
    {
        if (numTxt is not null) numTxt.Content = "0";
        if (settlementNumTxt is not null) settlementNumTxt.Content = "0";
        newImage?.SceneObject.SetActive(false);
    }

    /// <summary>The row's show: the count counts up, the badge is decided, then the coins count up; a frame ends it.</summary>
    public IEnumerator SetInfo(int num, int settlementNum, bool isNew)
    {
        _num = num;
        _settlementNum = settlementNum;
        if (num != 0) yield return StartRoutine(DoShowAni(num, numTxt, false));
        else if (numTxt is not null) numTxt.Content = "0";
        newImage?.SceneObject.SetActive(isNew);
        if (settlementNum != 0) yield return StartRoutine(DoShowAni(settlementNum, settlementNumTxt, true));
        else if (settlementNumTxt is not null) settlementNumTxt.Content = "0";
        yield return null;
    }

    /// <summary>Counts a text up to <paramref name="num"/> in min(num, 10) steps, "+" before coin values.</summary>
    public IEnumerator DoShowAni(int num, UIText? text, bool isAdd)
    {
        var steps = Math.Min(num, MaxSteps);
        for (var i = 0; i < steps; i++)
        {
            var value = StepValue(i, steps, num);
            if (text is not null)
                text.Content = isAdd ? string.Format(CultureInfo.InvariantCulture, "+{0}", value) : value.ToString(CultureInfo.InvariantCulture);
            yield return new WaitSeconds(StepSeconds);
        }
    }

    /// <summary>The value shown at step <paramref name="i"/> of <paramref name="steps"/>: ((i + 1) / steps) × num in single precision, truncated.</summary>
    public static int StepValue(int i, int steps, int num)
    {
        float scale = (i + 1) / (float)steps;
        float value = scale * num;
        return (int)value;
    }
}
