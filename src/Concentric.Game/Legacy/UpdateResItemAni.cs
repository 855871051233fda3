using System.Collections;
using System.Globalization;
using Concentric.Engine.Scenes;
using Concentric.Engine.Timing;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Legacy;

/// <summary>
/// Rolls a counter's number from its old value to its new one in at most ten steps, 0.022 s of game
/// time apart, instead of changing it at once. Each roll runs on its own: a second one started
/// during the first does not stop it.
/// </summary>
public sealed class UpdateResItemAni : Component
{
    private const int MaxSteps = 10;
    private const float StepSeconds = 0.022f;

    private UIText? _text;

    /// <summary>The text the rolls write.</summary>
    public void InitCom(UIText text) => _text = text;

    /// <summary>Starts a roll from <paramref name="beforNum"/> to <paramref name="currentNum"/>.</summary>
    public void SetInfo(int currentNum, int beforNum) => StartRoutine(DoShowAni(beforNum, currentNum - beforNum));

    /// <summary>The roll: min(|change|, 10) steps, the first written at once, the last showing the new value.</summary>
    public IEnumerator DoShowAni(int beforNum, int ChangeNum)
    {
        var steps = (int)Math.Min(Math.Abs((long)ChangeNum), MaxSteps);
        for (var k = 1; k <= steps; k++)
        {
            var fraction = (float)k / steps;
            if (_text is not null)
                _text.Content = (beforNum + (int)(ChangeNum * fraction)).ToString(CultureInfo.InvariantCulture);
            yield return new WaitSeconds(StepSeconds);
        }
    }
}
