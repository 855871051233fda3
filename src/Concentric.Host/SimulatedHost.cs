using System.Globalization;
using System.Numerics;
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Platform;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;

namespace Concentric.Host;

/// <summary>
/// The phone the game was made for, simulated on the desktop: it answers every host method the game
/// calls (<see cref="HostContract"/>) with the same names and argument types, shows the phone's own
/// screens (ads, payment, store page, share, exit) above the game, and sends the answers to the
/// scene object "DovaroSdk" between frames, at most one per request.
/// <para>
/// A covering screen pauses the game as leaving the app does on a phone (the game saves, its scaled
/// clock stops, it takes no input) and keeps it paused whatever the window's focus does; the answer
/// comes after the game has run again. Settings come from "host.json" in the config folder; paid
/// orders and used codes from its ledger in the data folder (<see cref="HostLedger"/>).
/// </para>
/// </summary>
public sealed class SimulatedHost : IHostSdk, IHostOverlay, IDisposable
{
    private enum AdKind { RewardVideo, Native, Interstitial, InterstitialVideo }

    private readonly string _configFolder;
    private Task<HostSettings.Read>? _settingsAhead;
    private readonly string _dataFolder;
    private readonly Func<string, bool> _isCodePack;
    private readonly Func<DateTime> _now;
    private readonly Dictionary<string, Func<object?[], object?>> _handlers;
    private readonly List<(string Method, string Argument, int AfterFrame)> _answers = new();
    private readonly List<(string Method, string Argument)> _sent = new();
    private readonly Queue<HostSheet> _waiting = new();
    private readonly Dictionary<AdKind, float> _readyAt = new();
    private readonly HashSet<AdKind> _showing = new();
    private readonly SceneObject _root;
    private readonly SceneObject _sheetLayer;
    private SceneObject? _banner;
    private bool _bannerAtBottom;
    private SceneObject? _native;
    private SceneObject? _sheetRoot;
    private HostCodes? _codes;
    private bool _initialized;

    /// <param name="game">The game's scene: answers go to it and its pause is held while a host screen covers it.</param>
    /// <param name="configFolder">Where "host.json" and the developer's "host-codes.json" are.</param>
    /// <param name="dataFolder">Where the ledger and the analytics file are.</param>
    /// <param name="isCodePack">Whether a product id is a code-only coin pack (the only products a redemption code may give).</param>
    /// <param name="now">The local date and time written into the ledger and the analytics file.</param>
    public SimulatedHost(Scene game, string configFolder, string dataFolder, Func<string, bool>? isCodePack = null, Func<DateTime>? now = null)
    {
        Game = game;
        _configFolder = configFolder;
        // Read and parsed on a worker now; "Initialize", in the game's first frame, takes it.
        _settingsAhead = HostSettings.ReadAhead(configFolder);
        _dataFolder = dataFolder;
        _isCodePack = isCodePack ?? (_ => false);
        _now = now ?? (() => DateTime.Now);
        Analytics = new HostAnalytics(null, _now);

        var previous = Scene.Current;
        Scene = new Scene();
        Scene.Current = previous ?? game;
        EventSystem.For(Scene);
        _root = new SceneObject("HostScreens", null, Scene);
        _root.Placement.Pivot = Vector2.Zero;
        _root.Placement.AnchoredPosition = Vector2.Zero;
        _root.Placement.SizeDelta = Scene.DesignSize;
        _sheetLayer = new SceneObject("Sheets", _root);
        _sheetLayer.Placement.Stretch();

        _handlers = BuildHandlers();
        foreach (var method in HostContract.Methods)
            if (!_handlers.ContainsKey(method.Name)) throw new InvalidOperationException("the simulated host has no handler for " + method);
    }

    /// <summary>The game's scene.</summary>
    public Scene Game { get; }

    /// <summary>The host's own screens, drawn above the game.</summary>
    public Scene Scene { get; }

    /// <summary>The settings in use: the defaults until "Initialize" reads the file. Tests change them in place.</summary>
    public HostSettings Settings { get; private set; } = new();

    /// <summary>The ledger, open from "Initialize" on.</summary>
    public HostLedger? Ledger { get; private set; }

    /// <summary>The analytics the game sent in this run.</summary>
    public HostAnalytics Analytics { get; private set; }

    /// <summary>Maps a point of the window in pixels (origin top-left) to design units; the backend sets it.</summary>
    public Func<Vector2, Vector2> WindowToDesign { get; set; } = p => p;

    /// <summary>The host's messages shown to the player in this run (a damaged ledger, an unusable settings file).</summary>
    public List<string> Notices { get; } = new();

    /// <summary>Every answer posted to the game so far, in order.</summary>
    public IReadOnlyList<(string Method, string Argument)> Sent => _sent;

    /// <summary>Every host call the game made, in order, with its arguments (tests read it).</summary>
    public List<(string Method, object?[] Args)> Calls { get; } = new();

    /// <summary>The covering screen open now, or null.</summary>
    public HostSheet? Sheet { get; private set; }

    /// <summary>Covering screens asked for and not yet shown (one shows at a time).</summary>
    public int WaitingSheets => _waiting.Count;

    public bool TakesInput => Sheet is not null;

    /// <summary>The banner is a view of the phone's own: it takes the presses on its strip, and a press there opens nothing.</summary>
    public bool TakesPointerAt(Vector2 point)
    {
        if (_banner is null || point.X < 0 || point.X > Scene.DesignSize.X) return false;
        return _bannerAtBottom ? point.Y >= Scene.DesignSize.Y - BannerHeight && point.Y <= Scene.DesignSize.Y : point.Y >= 0 && point.Y <= BannerHeight;
    }

    /// <summary>The banner strip, while shown.</summary>
    public SceneObject? Banner => _banner;

    /// <summary>The native-ad placeholder, while shown.</summary>
    public SceneObject? NativeAd => _native;

    // ---- calls from the game ----

    public void Call(string method, params object?[] args) => Dispatch(method, args, typeof(void));

    public T Call<T>(string method, params object?[] args)
    {
        var result = Dispatch(method, args, typeof(T));
        return result is T value ? value : default!;
    }

    private object? Dispatch(string method, object?[]? args, Type wanted)
    {
        args ??= Array.Empty<object?>();
        var contract = HostContract.Find(method);
        if (contract is null)
        {
            Log.Error($"simulated host: no host method \"{method}\"");
            return null;
        }
        var mismatch = contract.Mismatch(args);
        if (mismatch is not null)
        {
            Log.Error("simulated host: refused a call: " + mismatch);
            return null;
        }
        if (wanted != typeof(void) && wanted != contract.Result)
        {
            Log.Error($"simulated host: {contract} was asked for a {HostMethod.TypeName(wanted)}");
            return null;
        }
        Calls.Add((method, args));
        try
        {
            return _handlers[method](args);
        }
        catch (Exception e)
        {
            Log.Exception(e, "simulated host: " + method);
            return null;
        }
    }

    private Dictionary<string, Func<object?[], object?>> BuildHandlers()
    {
        Func<object?[], object?> Do(Action<object?[]> action) => a => { action(a); return null; };
        Func<object?[], object?> Query(Func<object?[], object?> query) => query;
        static string Text(object? o) => o as string ?? "";

        return new Dictionary<string, Func<object?[], object?>>(StringComparer.Ordinal)
        {
            ["Initialize"] = Do(_ => Initialize()),
            ["getChannelName"] = Query(_ => Settings.Channel),
            ["showState"] = Query(a => Settings.Switches.GetValueOrDefault(Text(a[0]))),
            ["showMarket"] = Query(_ => Settings.ShowMarket),
            ["showADTip"] = Query(_ => Settings.ShowADTip),
            ["includeAD"] = Query(_ => Settings.IncludeAD),
            ["getPayAmount"] = Query(_ => Ledger?.PaidTotal ?? 0f),
            ["getNoAdAmount"] = Query(_ => Settings.NoAdAmount),
            ["getOrbinSdkVersionName"] = Query(_ => Settings.SdkVersion),
            ["isReadyRewardVideo"] = Query(_ => IsReady(AdKind.RewardVideo)),
            ["isReadyNative"] = Query(_ => IsReady(AdKind.Native)),
            ["loadRewardVideo"] = Do(_ => Load(AdKind.RewardVideo)),
            ["loadNative"] = Do(_ => Load(AdKind.Native)),
            ["loadInterstitial"] = Do(_ => Load(AdKind.Interstitial)),
            ["loadInterstitialVideoAd"] = Do(_ => Load(AdKind.InterstitialVideo)),
            ["openBannerADBottom"] = Do(a => ShowBanner(Text(a[0]), bottom: true)),
            ["openBannerADTop"] = Do(a => ShowBanner(Text(a[0]), bottom: false)),
            ["closeBannerAD"] = Do(_ => HideBanner()),
            ["loadAndShowInterstitialAD"] = Do(a => ShowInterstitial(Text(a[0]), video: false)),
            ["loadAndShowInterstitialVideoAd"] = Do(a => ShowInterstitial(Text(a[0]), video: true)),
            ["loadAndShowRewardVideoAD"] = Do(a => ShowRewardVideo(Text(a[0]))),
            ["showNativeAd"] = Do(a => ShowNative(Text(a[0]), (int)a[1]!, (int)a[2]!, (int)a[3]!, (int)a[4]!)),
            ["hideNativeAd"] = Do(_ => HideNative()),
            ["pay"] = Do(a => Pay((int)a[0]!, Text(a[1]), Text(a[2]), Text(a[3]))),
            ["reportOrderComplete"] = Do(a => ReportOrderComplete(Text(a[0]), (bool)a[1]!)),
            ["useCDKEY"] = Do(a => UseCode(a[0] as string)),
            ["CustomEvent"] = Do(a => Analytics.Record("CustomEvent", a)),
            ["CustomEventObject"] = Do(a => Analytics.Record("CustomEventObject", a)),
            ["RewardBtnShow"] = Do(a => Analytics.Record("RewardBtnShow", a)),
            ["RewardBtnClick"] = Do(a => Analytics.Record("RewardBtnClick", a)),
            ["exit"] = Do(_ => Open(new ExitSheet())),
            ["gotoMarket"] = Do(_ => Open(new StorePageSheet { Answers = true })),
            ["OpenAPPinMarket"] = Do(_ => Open(new StorePageSheet { Answers = false })),
            ["LeisureGameSubject"] = Do(_ => Log.Info("simulated host: the more-games page is not part of the desktop build")),
            ["share"] = Do(a => Open(new ShareSheet { Content = Text(a[0]), Length = Settings.ShareSeconds, Answers = Settings.ShareAnswers })),
            ["copyContent"] = Query(a => Application.Services?.SetClipboardText(Text(a[0])) ?? false),
            // No chat application on the desktop: the about screen copies the number instead.
            ["skipQQChat"] = Query(_ => false),
        };
    }

    /// <summary>
    /// "Initialize" (once per run): reads the settings, opens the ledger and the analytics file,
    /// starts loading its ads, and re-sends every paid order the game never reported complete.
    /// </summary>
    private void Initialize()
    {
        if (_initialized)
        {
            Log.Warning("simulated host: \"Initialize\" called again; nothing to do");
            return;
        }
        _initialized = true;
        Settings = HostSettings.Load(_configFolder, out var settingsProblem, _settingsAhead);
        _settingsAhead = null;
        if (settingsProblem is not null)
        {
            Log.Error("simulated host: the settings could not be used; running with the defaults: " + settingsProblem);
            Notify(HostCaptions.SettingsProblemTitle, HostCaptions.SettingsProblem(settingsProblem));
        }
        Ledger = HostLedger.Open(_dataFolder, _now, out var ledgerNotice);
        if (ledgerNotice is not null) Notify(HostCaptions.LedgerProblemTitle, ledgerNotice);
        Analytics = new HostAnalytics(Directory.Exists(_dataFolder) ? _dataFolder : null, _now);
        foreach (var kind in Enum.GetValues<AdKind>()) Load(kind);
        foreach (var order in Ledger.Pending())
        {
            Log.Info($"simulated host: order {order.Id} of product \"{order.ProductId}\" was paid and never reported complete; delivering it again");
            Answer(HostAnswers.CheckPayCallBack, order.ProductId);
        }
    }

    private void Notify(string title, string message)
    {
        Notices.Add(message);
        Open(new NoticeSheet { Title = title, Message = message });
    }

    // ---- ads ----

    private float Now => Scene.Clock.Time;

    /// <summary>The banner strip's height in design units, about a phone banner's share of the screen.</summary>
    public const float BannerHeight = 88;

    private bool IsReady(AdKind kind) =>
        Settings.IncludeAD && !_showing.Contains(kind) && _readyAt.TryGetValue(kind, out var at) && at <= Now;

    /// <summary>Starts loading an ad unless one is loaded or loading.</summary>
    private void Load(AdKind kind)
    {
        if (_readyAt.ContainsKey(kind)) return;
        _readyAt[kind] = Now + Settings.AdLoadSeconds;
    }

    /// <summary>An ad goes on screen: it is used up, and the next one loads once it has closed.</summary>
    private void BeginShow(AdKind kind)
    {
        _readyAt.Remove(kind);
        _showing.Add(kind);
    }

    private void EndShow(AdKind kind)
    {
        _showing.Remove(kind);
        Load(kind);
    }

    private void ShowBanner(string eventType, bool bottom)
    {
        if (!Settings.IncludeAD) return;
        HideBanner();
        var strip = new SceneObject("Banner", _root);
        strip.SetAsFirstSibling();
        strip.Placement.SetAnchors(new Vector2(0, bottom ? 0 : 1), new Vector2(1, bottom ? 0 : 1));
        strip.Placement.Pivot = new Vector2(0.5f, bottom ? 0 : 1);
        strip.Placement.AnchoredPosition = Vector2.Zero;
        strip.Placement.SizeDelta = new Vector2(0, BannerHeight);
        strip.AddComponent<Image>().Color = HostLook.Strip.WithAlpha(0.96f);
        HostUi.Label(strip, "Caption", HostCaptions.BannerTitle + "（" + HostCaptions.Simulated + "）· " + eventType, 28, Color.White,
            new Vector2(0, 0), new Vector2(640, 60));
        _banner = strip;
        _bannerAtBottom = bottom;
    }

    private void HideBanner()
    {
        _banner?.Destroy();
        _banner = null;
    }

    private void ShowNative(string eventType, int x, int y, int w, int h)
    {
        if (!Settings.IncludeAD) return;
        HideNative(reload: false);
        // Window pixels from the top-left corner to design units (y up).
        var topLeft = WindowToDesign(new Vector2(x, y));
        var bottomRight = WindowToDesign(new Vector2(x + w, y + h));
        var size = Vector2.Abs(bottomRight - topLeft);
        var ad = new SceneObject("NativeAd", _root);
        ad.SetAsFirstSibling();
        ad.Placement.SetAnchors(Vector2.Zero, Vector2.Zero);
        ad.Placement.Pivot = new Vector2(0, 1);
        ad.Placement.AnchoredPosition = new Vector2(topLeft.X, Scene.DesignSize.Y - topLeft.Y);
        ad.Placement.SizeDelta = size;
        ad.AddComponent<Image>().Color = HostLook.AdArt;
        var label = HostUi.Label(ad, "Caption", HostCaptions.NativeTitle + "（" + HostCaptions.Simulated + "）· " + eventType, 26, HostLook.Ink,
            Vector2.Zero, size);
        label.SceneObject.Placement.Stretch();
        BeginShow(AdKind.Native);
        _native = ad;
    }

    private void HideNative(bool reload = true)
    {
        if (_native is null) return;
        _native.Destroy();
        _native = null;
        if (reload) EndShow(AdKind.Native);
    }

    private void ShowInterstitial(string eventType, bool video)
    {
        var kind = video ? AdKind.InterstitialVideo : AdKind.Interstitial;
        if (!IsReady(kind))
        {
            Log.Info($"simulated host: no {(video ? "interstitial video" : "interstitial")} loaded for \"{eventType}\"; loading one");
            Load(kind);
            return;
        }
        BeginShow(kind);
        var sheet = new InterstitialSheet { IsVideo = video, EventType = eventType, Length = Settings.InterstitialVideoSeconds };
        sheet.Closed += () => EndShow(kind);
        Open(sheet);
    }

    private void ShowRewardVideo(string adScene)
    {
        if (!IsReady(AdKind.RewardVideo))
        {
            Log.Warning($"simulated host: a rewarded video for \"{adScene}\" was asked for, but none is loaded");
            Load(AdKind.RewardVideo);
            Answer(HostAnswers.ShowAwardVideoFailedCallBack, "not loaded");
            return;
        }
        BeginShow(AdKind.RewardVideo);
        switch (Settings.Video)
        {
            case VideoOutcome.Fail:
                EndShow(AdKind.RewardVideo);
                Answer(HostAnswers.ShowAwardVideoFailedCallBack, "failed to play");
                return;
            case VideoOutcome.Watch when Settings.VideoSeconds <= 0:
                EndShow(AdKind.RewardVideo);
                Answer(HostAnswers.ShowAwardVideoCallBack, "");
                return;
        }
        var sheet = new RewardVideoSheet
        {
            AdScene = adScene,
            Length = Settings.VideoSeconds,
            Answers = Settings.Video != VideoOutcome.Never,
        };
        sheet.Closed += () => EndShow(AdKind.RewardVideo);
        Open(sheet);
    }

    // ---- payments and codes ----

    private void Pay(int price, string productId, string name, string desc)
    {
        if (Ledger is not { IsOpen: true })
        {
            Answer(HostAnswers.OnPurchaseFailed, HostCaptions.PayNoLedgerMessage);
            return;
        }
        switch (Settings.Pay)
        {
            case PayOutcome.Succeed: CompletePayment(productId, price); break;
            case PayOutcome.Cancel: Answer(HostAnswers.OnPurchaseFailed, HostCaptions.PayCancelledMessage); break;
            case PayOutcome.Fail: Answer(HostAnswers.OnPurchaseFailed, HostCaptions.PayFailedMessage); break;
            default:
                Open(new PaymentSheet { Price = price, ProductId = productId, ProductName = name, ProductDesc = desc });
                break;
        }
    }

    /// <summary>The player paid: the order is in the ledger (and in the paid total) before the success answer is queued.</summary>
    internal void CompletePayment(string productId, int price)
    {
        if (Ledger is null || !Ledger.RecordPayment(productId, price))
        {
            Answer(HostAnswers.OnPurchaseFailed, HostCaptions.PayFailedMessage);
            return;
        }
        Log.Info($"simulated host: paid {price.ToString(CultureInfo.InvariantCulture)} for product \"{productId}\"");
        Answer(HostAnswers.OnPurchaseSuccess, productId);
    }

    private void ReportOrderComplete(string productId, bool isReOrder)
    {
        if (Ledger is null || !Ledger.CompleteOrder(productId))
            Log.Warning($"simulated host: order report for product \"{productId}\" (re-order {isReOrder}) matches no pending order");
    }

    private void UseCode(string? typed)
    {
        var code = HostCodes.Normalise(typed);
        if (code is null)
        {
            Answer(HostAnswers.UseRedemptionFailed, HostCaptions.CodeUnknownMessage);
            return;
        }
        _codes ??= HostCodes.Load(_configFolder, _isCodePack);
        var product = _codes.ProductOf(code);
        if (product is null || Ledger is null)
        {
            Log.Info($"simulated host: code {HostCodes.Masked(code)} refused: unknown");
            Answer(HostAnswers.UseRedemptionFailed, HostCaptions.CodeUnknownMessage);
            return;
        }
        if (Ledger.IsCodeUsed(code))
        {
            Log.Info($"simulated host: code {HostCodes.Masked(code)} refused: used before");
            Answer(HostAnswers.UseRedemptionFailed, HostCaptions.CodeUsedMessage);
            return;
        }
        if (!Ledger.UseCode(code, product))
        {
            Answer(HostAnswers.UseRedemptionFailed, HostCaptions.CodeNotSavedMessage);
            return;
        }
        Log.Info($"simulated host: code {HostCodes.Masked(code)} redeemed for product \"{product}\"");
        Answer(HostAnswers.UseRedemptionSuccess, product);
    }

    // ---- covering screens ----

    /// <summary>Asks for a covering screen; it opens between frames, after any open before it has closed.</summary>
    private void Open(HostSheet sheet)
    {
        sheet.Host = this;
        _waiting.Enqueue(sheet);
    }

    private void OpenNext()
    {
        if (Sheet is not null || _waiting.Count == 0) return;
        var sheet = _waiting.Dequeue();
        var root = new SceneObject(sheet.Kind, _sheetLayer);
        root.Placement.Stretch();
        root.AddComponent(sheet);
        sheet.Build(root);
        _sheetRoot = root;
        Sheet = sheet;
        Log.Info("simulated host: showing " + sheet.Kind);
        Game.PauseHeld = true;
    }

    /// <summary>A sheet closed itself: it goes, the game resumes unless another sheet waits, then its answer is queued.</summary>
    internal void SheetClosed(HostSheet sheet)
    {
        if (Sheet != sheet) return;
        _sheetRoot?.Destroy();
        _sheetRoot = null;
        Sheet = null;
        if (_waiting.Count == 0) Game.PauseHeld = false;
        else OpenNext();
        try
        {
            sheet.Closed?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, "simulated host: closing " + sheet.Kind);
        }
    }

    // ---- answers and frames ----

    /// <summary>
    /// Queues an answer. It reaches "DovaroSdk" between frames once the game has run a frame since
    /// it was queued, so never inside the call that caused it and never before the game has resumed.
    /// </summary>
    internal void Answer(string method, string argument) =>
        _answers.Add((method, argument, Game.Clock.FrameCount));

    /// <summary>One host frame, between two game frames: waiting screens open, open screens run, due answers go out.</summary>
    public void Step(float realDelta)
    {
        OpenNext();
        Scene.Step(realDelta);
        PostAnswers();
    }

    private void PostAnswers()
    {
        for (var i = 0; i < _answers.Count; i++)
        {
            var (method, argument, afterFrame) = _answers[i];
            if (Game.Clock.FrameCount <= afterFrame) continue;
            _answers.RemoveAt(i--);
            _sent.Add((method, argument));
            Game.SendMessage(HostAnswers.Receiver, method, argument);
        }
    }

    public void Dispose()
    {
        Ledger?.Dispose();
        Ledger = null;
    }
}
