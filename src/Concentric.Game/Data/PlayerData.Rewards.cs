using System.Globalization;
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Storage;
using Concentric.Game.Core;
using Concentric.Game.Core.Config;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Data;

// The rewards that follow the date or the time spent in the game: the sign-in calendar, the next-day
// gift, the online gift, the coins of the store's video, the daily share, the rate reward and a few
// counters. Each value is read from the store when first used and written the moment it changes.
//
// Days are whole calendar dates of the local clock (PlayerData.Clock, which tests replace): a date
// a year back on the same day of the year is another day, and a clock set back before a stored date
// changes nothing until the date has passed it again.
public sealed partial class PlayerData
{
    public const string DailyRewardKey = "key_DailyReward";
    public const string NextDayGiftTimeKey = "key_NextDayGift_Time";
    public const string NextDayGiftGetKey = "key_NextDayGift_Get";
    public const string GameOnlineTimeKey = "key_GameOnlineTime";
    public const string OnlineGiftIdxKey = "key_OnlineGiftIdx";
    public const string OnlineGiftTimeKey = "key_OnlineGiftTime";
    public const string AdTimeKey = "key_AdTime";
    public const string AdCountKey = "key_AdCount";
    public const string CoinAdNeedTimeKey = "key_GetCoinAdNeedTime";
    public const string ShareTimeKey = "key_shareTime";
    public const string ShareCountKey = "key_shareCount";
    public const string GotoMarketKey = "key_GotoMarket";
    public const string AppOpenTimeKey = "key_AppOpenTime";
    public const string GameOverCountKey = "key_GameOverCount";

    /// <summary>The toast of a claimed online gift, and of one that is not due yet.</summary>
    public const uint OnlineGiftClaimedTextId = 64, OnlineGiftNotReadyTextId = 65;

    /// <summary>Host switch: the store page may be offered for a rating (<see cref="HostShowMarket"/>; tests replace it).</summary>
    public static Func<bool> ShowMarket { get; set; } = HostShowMarket;

    /// <summary>The host's market switch, asked through the bridge.</summary>
    public static bool HostShowMarket() => Services.DovaroSdkTools.instance?.ShowMarket() ?? false;

    /// <summary>A sign-in was claimed.</summary>
    public event Action? ChangeDailyRewardEvent;

    /// <summary>The player went to the store page for the rate reward.</summary>
    public static event Action? eventUpdateRate;

    /// <summary>The next-day gift was taken.</summary>
    public static event Action? eventUpdateNextDayState;

    /// <summary>A share reward was taken.</summary>
    public static event Action? eventUpdateShareCount;

    private DateTime Today => Clock.Now().Date;

    private string NowText => StoredDate.ToText(Clock.Now());

    /// <summary>
    /// A stored date held as its text in <paramref name="cache"/>, read from the store on first use; when
    /// none is stored (or it is unreadable, logged), now is taken and stored.
    /// </summary>
    private DateTime ReadDateOrSaveNow(ref string cache, string key)
    {
        if (cache.Length == 0) cache = Preferences.GetString(key, "");
        if (StoredDate.TryParse(cache, out var date)) return date;
        if (cache.Length > 0) Log.Error($"stored \"{key}\" = \"{cache}\" is unreadable: taken as now");
        SaveNow(ref cache, key);
        return Clock.Now();
    }

    private void SaveNow(ref string cache, string key)
    {
        cache = NowText;
        Preferences.SetString(key, cache);
    }

    private static void SendGameTime() => MessageCenter.Instance.SendNotification(MessageID.UPDATE_GAMETIME, Array.Empty<object>());

    // ================= sign-in =================

    /// <summary>Days of the sign-in calendar: the rows of the sign-in table.</summary>
    public static int SignDayCount => ConfigManager.Instance.SignData?.Count ?? 0;

    /// <summary>
    /// The day of the next sign-in, from 1; 1 when never claimed, and when the stored day lies past the
    /// calendar (a shorter table than the one it was claimed with).
    /// </summary>
    public int GetSignDayIdx() => ReadDailyReward().Next;

    /// <summary>A sign-in can be claimed now: never claimed, or last claimed on an earlier date.</summary>
    public bool CanGetSign()
    {
        var (last, next) = ReadDailyReward();
        if (next > SignDayCount) return false;
        return last is null || Today > last.Value.Date;
    }

    /// <summary>
    /// Claims today's sign-in: grants the day's reward times <paramref name="doublenum"/>, stores today
    /// with the next day (back to 1 after the last) and tells the listeners. Null when no claim is open.
    /// </summary>
    public List<StoreItemFlyInfo>? ReceiveAward(int doublenum)
    {
        if (!CanGetSign())
        {
            Log.Error("领取失败");
            return null;
        }
        var day = GetSignDayIdx();
        var row = ConfigManager.Instance.SignData?.GetData((uint)day);
        if (row is null) return null;
        var list = CommonFunction.AccessStoreItem(row.AllItem, "", doublenum);
        Services.GameAnalyticsManager.Instance.GetReward(doublenum == 1 ? "Sign" : "SignDouble", day);
        var next = day + 1 > SignDayCount ? 1 : day + 1;
        Preferences.SetString(DailyRewardKey, NowText + "_" + next.ToString(CultureInfo.InvariantCulture));
        ChangeDailyRewardEvent?.Invoke();
        return list;
    }

    /// <summary>The stored sign-in: the date of the last claim (null when none or unreadable) and the next day.</summary>
    private (DateTime? Last, int Next) ReadDailyReward()
    {
        var text = Preferences.GetString(DailyRewardKey, "");
        if (text.Length == 0) return (null, 1);
        // The date text itself has no underscore; the day follows the last one.
        var cut = text.LastIndexOf('_');
        var datePart = cut < 0 ? text : text[..cut];
        var next = 1;
        var readable = cut >= 0 && int.TryParse(text[(cut + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out next);
        DateTime? last = StoredDate.TryParse(datePart, out var date) ? date : null;
        if (!readable || last is null)
        {
            Log.Error($"stored \"{DailyRewardKey}\" = \"{text}\" is unusable: the unreadable part is taken as absent");
            if (!readable) next = 1;
        }
        if (next < 1 || next > SignDayCount) next = 1;
        return (last, next);
    }

    // ================= next-day gift =================

    /// <summary>At every start: stores now as the first start, only when no first start is stored.</summary>
    public void SetNextDayGiftTime()
    {
        if (Preferences.HasKey(NextDayGiftTimeKey)) return;
        Preferences.SetString(NextDayGiftTimeKey, NowText);
    }

    /// <summary>The first-start date (the next-day gift's reference); now when it is absent or unreadable.</summary>
    public DateTime GetNextDayGiftTime() => StoredDate.Read(NextDayGiftTimeKey) ?? Clock.Now();

    /// <summary>The next-day gift has not been taken.</summary>
    public bool HasNextDayGift() => !Preferences.HasKey(NextDayGiftGetKey);

    /// <summary>Marks the next-day gift as taken and tells the listeners; the pop-up grants the gift itself.</summary>
    public void GetNextDayGift()
    {
        Preferences.SetInt(NextDayGiftGetKey, 1);
        eventUpdateNextDayState?.Invoke();
    }

    /// <summary>
    /// Seconds until the next-day gift is due: until the midnight that ends the day of the first start,
    /// read from the clock at each call; 0 once a later date has begun.
    /// </summary>
    public double GetNextDayGiftNeedSeconds()
    {
        var now = Clock.Now();
        var firstDay = GetNextDayGiftTime().Date;
        return now.Date > firstDay ? 0 : (firstDay.AddDays(1) - now).TotalSeconds;
    }

    // ================= online gift =================

    private string lastgifttime = "";
    private int _idx_onlinegift = -1;
    private int maxidx_onlinegift;
    private OnlineGiftData? onlinegiftdata;
    private int _onlineGiftTime = -1;

    /// <summary>The table row of the next online gift, or null when none is left today.</summary>
    public OnlineGiftData? OnlineGiftRow
    {
        get
        {
            LoadOnlineGift();
            return _idx_onlinegift <= maxidx_onlinegift ? onlinegiftdata : null;
        }
    }

    /// <summary>Index of the last row of the online-gift table.</summary>
    public int MaxIdxOnlineGift
    {
        get
        {
            LoadOnlineGift();
            return maxidx_onlinegift;
        }
    }

    /// <summary>Index of today's next online gift, from 0; past the last row when every gift of the day is taken.</summary>
    public int idx_OnlineGift
    {
        get
        {
            LoadOnlineGift();
            return _idx_onlinegift;
        }
        set
        {
            LoadOnlineGift();
            _idx_onlinegift = value;
            if (value >= 0 && value <= maxidx_onlinegift)
            {
                onlinegiftdata = OnlineGiftAt(value);
                SendGameTime();
            }
            Preferences.SetInt(OnlineGiftIdxKey, value);
        }
    }

    /// <summary>Seconds counted towards the next online gift; the setter stores them.</summary>
    public int OnlineGiftTime
    {
        get
        {
            LoadOnlineGift();
            return _onlineGiftTime;
        }
        set
        {
            LoadOnlineGift();
            _onlineGiftTime = value;
            Preferences.SetInt(OnlineGiftTimeKey, value);
        }
    }

    /// <summary>The date of the last reset or claim of the online gift; now, stored, when there is none.</summary>
    public DateTime LastGameTime => ReadDateOrSaveNow(ref lastgifttime, GameOnlineTimeKey);

    /// <summary>Takes now as the date of the online gift's last reset or claim, and stores it.</summary>
    public void SaveGameOnlineTime() => SaveNow(ref lastgifttime, GameOnlineTimeKey);

    /// <summary>
    /// The one-second tick of the time spent in the game: a new date starts the day's gifts again from
    /// the first; one second is counted while a gift is left. A clock set back before the stored date
    /// stops the count (logged every second) until the date has passed it again.
    /// </summary>
    public void UpdateGameTime()
    {
        LoadOnlineGift();
        if (!ApplyOnlineGiftDay(logSetBack: true)) return;
        if (_idx_onlinegift <= maxidx_onlinegift) OnlineGiftTime = _onlineGiftTime + 1;
    }

    /// <summary>Seconds still needed for the next online gift: 0 when it is due, −1 when none is left today.</summary>
    public int GetNeedOnlineGiftTime()
    {
        LoadOnlineGift();
        // A new day counts even before the next tick: the menu shown after midnight offers the first gift.
        ApplyOnlineGiftDay(logSetBack: false);
        if (_idx_onlinegift > maxidx_onlinegift || onlinegiftdata is null) return -1;
        return Math.Max(0, onlinegiftdata.Time - _onlineGiftTime);
    }

    /// <summary>A gift is left today (whether or not it is due yet).</summary>
    public bool CanGetOnlineGift()
    {
        LoadOnlineGift();
        return _idx_onlinegift <= maxidx_onlinegift;
    }

    /// <summary>A gift is left today and due now.</summary>
    public bool IsCanGetOnlineGift() => CanGetOnlineGift() && GetNeedOnlineGiftTime() == 0;

    /// <summary>
    /// Claims the due online gift times <paramref name="doubleNum"/>: grants it, moves to the next gift,
    /// starts its count and shows toast 64. A gift that is not due shows toast 65 and grants nothing.
    /// </summary>
    public bool GetOnlineGift(int doubleNum)
    {
        if (!CanGetOnlineGift() || GetNeedOnlineGiftTime() != 0 || onlinegiftdata is null)
        {
            HintManager.Instance.ShowHint(CommonFunction.GetConstString(OnlineGiftNotReadyTextId, EAppLanguage.Chinese));
            return false;
        }
        CommonFunction.AccessStoreItem(onlinegiftdata.AllItem, "", doubleNum);
        // The count starts again before the next gift is announced, so every listener reads the next
        // gift with its own full wait.
        SaveGameOnlineTime();
        OnlineGiftTime = 0;
        idx_OnlineGift = _idx_onlinegift + 1;
        SendGameTime();
        HintManager.Instance.ShowHint(CommonFunction.GetConstString(OnlineGiftClaimedTextId, EAppLanguage.Chinese));
        return true;
    }

    /// <summary>Reads the online gift's index, seconds and table size once, the first time any of them is asked for.</summary>
    private void LoadOnlineGift()
    {
        if (_idx_onlinegift >= 0) return;
        var count = ConfigManager.Instance.OnlineGiftData?.Count ?? 0;
        maxidx_onlinegift = count - 1;
        _onlineGiftTime = Math.Max(0, Preferences.GetInt(OnlineGiftTimeKey, 0));
        var stored = Preferences.GetInt(OnlineGiftIdxKey, 0);
        if (stored < 0)
        {
            Log.Error($"stored \"{OnlineGiftIdxKey}\" = {stored} is not an index: taken as 0");
            stored = 0;
        }
        _idx_onlinegift = stored;
        if (stored <= maxidx_onlinegift)
        {
            onlinegiftdata = OnlineGiftAt(stored);
            SendGameTime();
        }
    }

    /// <summary>
    /// Starts the day's gifts again when the date moved on since the last reset or claim. False when the
    /// clock stands before that date (logged by the tick): nothing is reset and nothing may be counted.
    /// </summary>
    private bool ApplyOnlineGiftDay(bool logSetBack)
    {
        var last = LastGameTime.Date;
        var today = Today;
        if (today < last)
        {
            if (logSetBack) Log.Error("时间有问题");
            return false;
        }
        if (today == last) return true;
        // The new date is taken first: the listeners that the reset tells ask again, and must find the day begun.
        SaveGameOnlineTime();
        OnlineGiftTime = 0;
        idx_OnlineGift = 0;
        SendGameTime();
        return true;
    }

    private static OnlineGiftData? OnlineGiftAt(int index)
    {
        var rows = ConfigManager.Instance.OnlineGiftData?.GetDataList();
        return rows is not null && index >= 0 && index < rows.Count ? rows[index] : null;
    }

    // ================= the coins of the store's video =================

    /// <summary>Coins paid by the video of each step of the day.</summary>
    public static readonly int[] CoinAdNum = { 40, 80, 120, 120 };

    /// <summary>Seconds to wait after the video of each step of the day.</summary>
    public static readonly int[] CoinAdTime = { 0, 15, 30, 60 };

    private string _last_AdTime = "";
    private int _idx_AdCount = -1;
    private int _time_AdNeed = -1;

    /// <summary>Seconds left before the next video of the store may be watched.</summary>
    public int GetCoinAdNeedTime
    {
        get
        {
            IniCoinAdProgress();
            return _time_AdNeed;
        }
    }

    /// <summary>The step of the day (0 to 3); setting it clamps it, sets the wait of that step and stores both.</summary>
    public int idx_AdCount
    {
        get
        {
            IniCoinAdProgress();
            return _idx_AdCount;
        }
        set
        {
            IniCoinAdProgress();
            _idx_AdCount = Math.Clamp(value, 0, CoinAdNum.Length - 1);
            _time_AdNeed = CoinAdTime[_idx_AdCount];
            SaveCoinAdProgress();
        }
    }

    /// <summary>The date of the last save of the video's progress.</summary>
    public DateTime Last_AdTime
    {
        get
        {
            IniCoinAdProgress();
            return StoredDate.TryParse(_last_AdTime, out var date) ? date : Clock.Now();
        }
    }

    /// <summary>
    /// Reads the step, its wait and the date of the last save once, the first time any of them is asked
    /// for; then a new date returns the step to the first.
    /// </summary>
    public void IniCoinAdProgress()
    {
        if (_idx_AdCount >= 0) return;
        _last_AdTime = Preferences.GetString(AdTimeKey, "");
        if (!StoredDate.TryParse(_last_AdTime, out _))
        {
            if (_last_AdTime.Length > 0) Log.Error($"stored \"{AdTimeKey}\" = \"{_last_AdTime}\" is unreadable: taken as now");
            _last_AdTime = NowText;
        }
        _time_AdNeed = Math.Max(0, Preferences.GetInt(CoinAdNeedTimeKey, 0));
        _idx_AdCount = Math.Clamp(Preferences.GetInt(AdCountKey, 0), 0, CoinAdNum.Length - 1);
        UpdateAdCount();
    }

    /// <summary>A later date than the last save returns the step to the first (no wait); a clock set back keeps it.</summary>
    public void UpdateAdCount()
    {
        IniCoinAdProgress();
        if (Today > Last_AdTime.Date) idx_AdCount = 0;
    }

    /// <summary>Coins that the next video pays.</summary>
    public int GetCurCoinAdNum()
    {
        UpdateAdCount();
        return CoinAdNum[_idx_AdCount];
    }

    /// <summary>
    /// A video was watched: advances the step (at most to the last), starts the new step's wait and
    /// returns the coins to pay: 40, 80, 120, then 120 for every further video of the day.
    /// </summary>
    public int GetAdGift()
    {
        UpdateAdCount();
        idx_AdCount = _idx_AdCount + 1;
        return CoinAdNum[_idx_AdCount - 1];
    }

    /// <summary>Counts the wait down by one second and stores it. The date is looked at first, so a wait that runs past midnight does not hide the new day.</summary>
    public void UpdateNeedTime()
    {
        UpdateAdCount();
        if (_time_AdNeed <= 0) return;
        _time_AdNeed--;
        SaveCoinAdProgress();
    }

    /// <summary>Stores the step, its wait and now as the date of the last save.</summary>
    public void SaveCoinAdProgress()
    {
        IniCoinAdProgress();
        _last_AdTime = NowText;
        Preferences.SetInt(AdCountKey, _idx_AdCount);
        Preferences.SetInt(CoinAdNeedTimeKey, _time_AdNeed);
        Preferences.SetString(AdTimeKey, _last_AdTime);
    }

    // ================= share =================

    private string _last_shareTime = "";
    private int _maxidx_shareCount = -1;

    /// <summary>Share rewards allowed a day.</summary>
    public int maxidx_shareCount => _maxidx_shareCount < 0 ? _maxidx_shareCount = 1 : _maxidx_shareCount;

    /// <summary>Share rewards taken on the stored day, read from the store each time; the setter stores it.</summary>
    public int idx_shareCount
    {
        get => Preferences.GetInt(ShareCountKey, 0);
        set => Preferences.SetInt(ShareCountKey, value);
    }

    /// <summary>The date of the last share claim or reset; now, stored, when there is none.</summary>
    public DateTime Last_shareTime => ReadDateOrSaveNow(ref _last_shareTime, ShareTimeKey);

    /// <summary>Takes now as the date of the last share claim or reset, and stores it.</summary>
    public void SaveShareTime() => SaveNow(ref _last_shareTime, ShareTimeKey);

    /// <summary>A new date starts the count again; a clock set back before the stored date uses the day's share up.</summary>
    public void UpdateShareCount()
    {
        var last = Last_shareTime.Date;
        var today = Today;
        if (today > last)
        {
            idx_shareCount = 0;
            SaveShareTime();
        }
        else if (today < last)
        {
            idx_shareCount = maxidx_shareCount;
        }
    }

    /// <summary>A share reward can be taken today.</summary>
    public bool CanGetShareGift()
    {
        UpdateShareCount();
        return idx_shareCount < maxidx_shareCount;
    }

    /// <summary>Takes today's share reward: false when it was taken; the share dialog pays the coins.</summary>
    public bool GetShareGift()
    {
        if (!CanGetShareGift()) return false;
        idx_shareCount += 1;
        SaveShareTime();
        eventUpdateShareCount?.Invoke();
        return true;
    }

    // ================= rate reward and counters =================

    /// <summary>The rate reward is on offer: the host offers the store page and the player has not gone there yet.</summary>
    public bool GetGotoMarket() => ShowMarket() && !Preferences.HasKey(GotoMarketKey);

    /// <summary>The player went to the store page for the rate reward.</summary>
    public void SetGotoMarket()
    {
        Preferences.SetInt(GotoMarketKey, 1);
        eventUpdateRate?.Invoke();
    }

    /// <summary>Counts one more start of the application.</summary>
    public void SetAppOpen() => Preferences.SetInt(AppOpenTimeKey, GetAppOpen() + 1);

    /// <summary>Starts of the application so far.</summary>
    public int GetAppOpen() => Preferences.GetInt(AppOpenTimeKey, 0);

    /// <summary>Stored key of a reward pop-up's opening counter, by the pack's name ("Online", "Sign", ...).</summary>
    public static string ClickPackTimeKey(string packID) => "key_clickPackTime_" + packID;

    /// <summary>Counts one more opening of the reward pop-up of <paramref name="packID"/> (stored at once).</summary>
    public void SetClickPackTime(string packID) => Preferences.SetInt(ClickPackTimeKey(packID), GetClickPackTime(packID) + 1);

    /// <summary>Openings of the reward pop-up of <paramref name="packID"/> so far.</summary>
    public int GetClickPackTime(string packID) => Preferences.GetInt(ClickPackTimeKey(packID), 0);

    /// <summary>Counts one more game ended in the first-generation result screen.</summary>
    public void SetGameOverCount() => Preferences.SetInt(GameOverCountKey, GetGameOverCount() + 1);

    /// <summary>Games ended in the first-generation result screen so far.</summary>
    public int GetGameOverCount() => Preferences.GetInt(GameOverCountKey, 0);

    internal static void ResetStaticsForTests()
    {
        eventUpdateRate = null;
        eventUpdateNextDayState = null;
        eventUpdateShareCount = null;
        ShowMarket = HostShowMarket;
    }
}
