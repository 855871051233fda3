using Concentric.Engine.Storage;

namespace Concentric.Game.Data;

// The few reward members that start-up, the rate-us prompt and the ad service's count-down need
// before the daily and timed rewards are built in full; those rewards replace this file.
public sealed partial class PlayerData
{
    /// <summary>Host switch: the store page may be offered for a rating (<see cref="HostShowMarket"/>; tests replace it).</summary>
    public static Func<bool> ShowMarket { get; set; } = HostShowMarket;

    /// <summary>The host's market switch, asked through the bridge.</summary>
    public static bool HostShowMarket() => Services.DovaroSdkTools.instance?.ShowMarket() ?? false;

    /// <summary>The one-second play-time clock; the online gift's bookkeeping comes with the daily rewards.</summary>
    public void UpdateGameTime() { }

    /// <summary>Stores the first-start date once.</summary>
    public void SetNextDayGiftTime()
    {
        if (Preferences.HasKey("key_NextDayGift_Time")) return;
        Preferences.SetString("key_NextDayGift_Time", StoredDate.ToText(Clock.Now()));
    }

    /// <summary>The first-start date (the next-day gift's reference); now when it is absent or unreadable.</summary>
    public DateTime GetNextDayGiftTime() => StoredDate.Read("key_NextDayGift_Time") ?? Clock.Now();

    /// <summary>Stored key of a reward pop-up's opening counter, by the pack's name ("Online", "Sign", ...).</summary>
    public static string ClickPackTimeKey(string packID) => "key_clickPackTime_" + packID;

    /// <summary>Counts one more opening of the reward pop-up of <paramref name="packID"/> (stored at once).</summary>
    public void SetClickPackTime(string packID) => Preferences.SetInt(ClickPackTimeKey(packID), GetClickPackTime(packID) + 1);

    /// <summary>Openings of the reward pop-up of <paramref name="packID"/> so far.</summary>
    public int GetClickPackTime(string packID) => Preferences.GetInt(ClickPackTimeKey(packID), 0);

    /// <summary>Counts one more start of the application.</summary>
    public void SetAppOpen() => Preferences.SetInt("key_AppOpenTime", Preferences.GetInt("key_AppOpenTime", 0) + 1);

    /// <summary>The rate reward is on offer: the host offers the store page and the player has not gone there yet.</summary>
    public bool GetGotoMarket() => ShowMarket() && !Preferences.HasKey("key_GotoMarket");

    // ---- the free-coin video wait, which the ad service counts down once a second ----

    /// <summary>Seconds to wait after the ad-coin video of each step of the day.</summary>
    public static readonly int[] CoinAdTime = { 0, 15, 30, 60 };

    private int _idx_AdCount = -1;
    private int _time_AdNeed = -1;

    /// <summary>Seconds left before the next ad-coin video (read from the store on first use).</summary>
    public int GetCoinAdNeedTime => _time_AdNeed >= 0 ? _time_AdNeed : _time_AdNeed = Preferences.GetInt("key_GetCoinAdNeedTime", 0);

    /// <summary>The ad-coin step (0 to 3); setting it sets the wait of that step and stores both.</summary>
    public int idx_AdCount
    {
        get => _idx_AdCount >= 0 ? _idx_AdCount : _idx_AdCount = Preferences.GetInt("key_AdCount", 0);
        set
        {
            _idx_AdCount = value >= 4 ? 3 : Math.Max(0, value);
            _time_AdNeed = CoinAdTime[_idx_AdCount];
            SaveCoinAdProgress();
        }
    }

    /// <summary>Counts the wait down by one second and stores it; an unloaded or finished wait is left alone.</summary>
    public void UpdateNeedTime()
    {
        if (_time_AdNeed <= 0) return;
        _time_AdNeed--;
        SaveCoinAdProgress();
    }

    /// <summary>Stores the ad-coin step, its wait and now's date.</summary>
    public void SaveCoinAdProgress()
    {
        Preferences.SetInt("key_AdCount", idx_AdCount);
        Preferences.SetInt("key_GetCoinAdNeedTime", GetCoinAdNeedTime);
        Preferences.SetString("key_AdTime", StoredDate.ToText(Clock.Now()));
    }
}
