using Concentric.Engine.Platform;
using Concentric.Engine.Storage;
using Concentric.Game.Core;

namespace Concentric.Game.Data;

/// <summary>
/// The rate-us prompt: whether it is due and whether it was shown in this run, the stored count of
/// accepted prompts, and the confirm box that asks. Its cancel button (text 78) accepts.
/// </summary>
public sealed class RateUsManager : Singleton<RateUsManager>
{
    /// <summary>Stored count of accepted prompts; above 2 the box never shows again.</summary>
    public const string rateKey = "RateUsKey";

    /// <summary>Opens the application's page in the platform store (tests put a counter in its place).</summary>
    public static Action OpenAPPinMarket { get; set; } = () => CommonFunction.OpenAPPinMarket(Application.Identifier);

    /// <summary>Result screens shown in this run; nothing reads it.</summary>
    public int PlayCount;

    /// <summary>The prompt has been shown in this run.</summary>
    public bool isRateUs;

    /// <summary>The prompt is due; cleared only when the player accepts it.</summary>
    public bool isOpenRateUs;

    /// <summary>The confirm box of the prompt.</summary>
    public readonly MessageInfo RateUsInfo;

    public RateUsManager()
    {
        RateUsInfo = new MessageInfo
        {
            Title = 76,
            Info = 77,
            SureTxt = 79,
            CancelTxt = 78,
            Type = MessageBoxType.YesAndNo,
            CancelAction = () => Instance.Submit(),
        };
    }

    /// <summary>
    /// After a result screen has recorded its game: unless the prompt was shown in this run, draws r in
    /// [0, 100) and makes the prompt due when r ≤ 80 and the game cleared more than 10 multi-lines or beat a
    /// best above 0; a due prompt takes the rate reward's availability. A prompt not due keeps its flag.
    /// </summary>
    public void CheckRateUs(int multiLine, int bestScoreBefore, int score) =>
        CheckRateUs(multiLine, bestScoreBefore, score, SystemRandomSource.Shared);

    /// <inheritdoc cref="CheckRateUs(int,int,int)"/>
    public void CheckRateUs(int multiLine, int bestScoreBefore, int score, IRandomSource random)
    {
        if (isRateUs) return;
        var r = random.Range(0, 100);
        var due = r <= 80 && (multiLine > 10 || (bestScoreBefore > 0 && bestScoreBefore < score));
        if (due) isOpenRateUs = PlayerData.Instance.GetGotoMarket();
    }

    /// <summary>Marks the prompt shown in this run; shows the box while fewer than three prompts were accepted.</summary>
    public void ShowRateUs()
    {
        isRateUs = true;
        if (Preferences.GetInt(rateKey, 0) <= 2) HintManager.Instance.ShowMessageBox(RateUsInfo);
    }

    /// <summary>The player accepted: no longer due, one more acceptance stored, the store page opened.</summary>
    public void Submit()
    {
        isOpenRateUs = false;
        Preferences.SetInt(rateKey, Preferences.GetInt(rateKey, 0) + 1);
        OpenAPPinMarket();
    }
}
