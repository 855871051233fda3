using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Engine.Storage;
using Concentric.Game.Core;
using Concentric.Game.Core.Config;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;
using Concentric.Game.Services;
using Concentric.Game.Tests.Data;
using Concentric.Host;

namespace Concentric.Game.Tests.Services;

/// <summary>
/// A store that keeps what has reached "the file" apart from what is only in memory: a frame's end
/// and a flush copy memory to the file, unless writing is made to fail. The next run starts from the file.
/// </summary>
internal sealed class FileBackedStore : IPreferenceStore
{
    private readonly Dictionary<string, object> _memory;

    public FileBackedStore(IReadOnlyDictionary<string, object>? file = null)
    {
        _memory = file is null ? new() : new(file);
        File = new(_memory);
    }

    /// <summary>The values as the file holds them.</summary>
    public Dictionary<string, object> File { get; private set; }

    /// <summary>Every write fails (a full disk): the file keeps what it had.</summary>
    public bool WritesFail { get; set; }

    public int FileInt(string key, int absent = -1) => File.TryGetValue(key, out var v) && v is int i ? i : absent;

    public int GetInt(string key, int defaultValue = 0) => _memory.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _memory.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetText(string key, string defaultValue = "") => _memory.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) => _memory[key] = value;
    public void SetFloat(string key, float value) => _memory[key] = value;
    public void SetText(string key, string value) => _memory[key] = value;
    public bool HasKey(string key) => _memory.ContainsKey(key);
    public void DeleteKey(string key) => _memory.Remove(key);
    public void DeleteAll() => _memory.Clear();
    public void EndFrame() => Flush();

    public bool Flush()
    {
        if (WritesFail) return false;
        File = new(_memory);
        return true;
    }
}

/// <summary>Passes every call to the simulated host; sees each one first and may change its arguments.</summary>
internal sealed class SpyHost(IHostSdk inner) : IHostSdk
{
    public Func<string, object?[], object?[]>? Rewrite { get; set; }
    public Action<string, object?[]>? OnCall { get; set; }
    public List<(string Method, object?[] Args)> Calls { get; } = new();

    public void Call(string method, params object?[] args) => inner.Call(method, Seen(method, args));

    public T Call<T>(string method, params object?[] args) => inner.Call<T>(method, Seen(method, args));

    private object?[] Seen(string method, object?[] args)
    {
        args = Rewrite?.Invoke(method, args) ?? args;
        Calls.Add((method, args));
        OnCall?.Invoke(method, args);
        return args;
    }
}

/// <summary>
/// The real game headless with the simulated phone above it, over a <see cref="FileBackedStore"/>:
/// the purchase and redemption tests drive the services as the store and the code screen do.
/// Toasts and the code screen record what they receive; every order report is noted with the coins
/// the file held at that moment.
/// </summary>
internal sealed class PurchaseRun : IDisposable
{
    public const int StartGold = 200;
    public const int StartBombs = 3;

    public PurchaseRun(Action<HostSettings>? configure = null, bool realPlayScreens = false, IReadOnlyDictionary<string, object>? file = null)
    {
        Phone = new TestPhone(new Scene(), configure, PurchaserManager.IsCodeOnlyPack);
        _realPlayScreens = realPlayScreens;
        Start(file);
    }

    private readonly bool _realPlayScreens;

    public TestPhone Phone { get; }
    public SimulatedHost Host => Phone.Host;
    public HeadlessHost Frames { get; private set; } = null!;
    public FileBackedStore Store { get; private set; } = null!;
    public SpyHost Spy { get; private set; } = null!;
    public RecordingScreen Toasts { get; private set; } = null!;
    public RecordingScreen CodeScreen { get; private set; } = null!;

    /// <summary>Orders reported complete, in order, with the coins the store's file and the player held when each was reported.</summary>
    public List<(string Product, bool ReOrder, int GoldInFile, int GoldHeld)> Reports { get; } = new();

    /// <summary>Products the test's buyer was given.</summary>
    public List<string> BuyerCalls { get; } = new();

    /// <summary>Texts of the toasts shown, in order.</summary>
    public IEnumerable<string> ToastTexts => Toasts.Messages.Select(m => (string)m.Content[0]);

    public PlayerData Data => PlayerData.Instance;
    public PurchaserManager Purchases => PurchaserManager.Instance;

    /// <summary>A buyer like the store's coin-pack row: grants the pack with its first-purchase double and sends its analytics.</summary>
    public void Buyer(Product product)
    {
        BuyerCalls.Add(product.productId);
        var pack = ConfigManager.Instance.StoreGoldData!.GetDataByProductId(product.productId)!;
        PurchaserManager.GrantPaidPack(pack);
        GameAnalyticsManager.Instance.GameBuyGemStatistics(pack.ID.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public bool Buy(string productId) => Purchases.BuyProductID(productId, Buyer);

    /// <summary>The game ends as a kill ends it (only what reached the file stays) and starts again on the same ledger.</summary>
    public void Restart() => Start(Store.File);

    private void Start(IReadOnlyDictionary<string, object>? file)
    {
        Store = new FileBackedStore(file);
        Frames = GameTestScene.NewHost(Store);
        if (!_realPlayScreens) GameTestScene.StubPlayScreens();
        Toasts = new RecordingScreen("HintUI", MessageID.UI_GAME_SHOW_HINT);
        CodeScreen = new RecordingScreen(PurchaserManager.CDKeyUIName);
        ScreenRegistry.TestScreens[Toasts.Name] = () => Toasts;
        ScreenRegistry.TestScreens[CodeScreen.Name] = () => CodeScreen;
        // Each run gets a host of its own on the same folders (the first one was made before there was a game).
        var host = Phone.Restart(Frames.Scene);
        Spy = new SpyHost(host)
        {
            OnCall = (method, args) =>
            {
                if (method == "reportOrderComplete") Reports.Add(((string)args[0]!, (bool)args[1]!, Store.FileInt("GoldNum", StartGold), PlayerData.Instance.GoldNum));
            },
        };
        DovaroSdkTools.Host = Spy;
        Frames.Overlay = host;
        GameBootstrap.Build(Frames.Scene);
        Frames.Step();
        // The toast and code screens come with their own issues; empty layouts stand in for them.
        var layouts = UIManager.Instance.LayoutSource;
        UIManager.Instance.LayoutSource = path =>
            path.EndsWith("/HintUI") || path.EndsWith("/" + PurchaserManager.CDKeyUIName)
                ? new SceneObject(path[(path.LastIndexOf('/') + 1)..], null, Frames.Scene)
                : layouts(path);
        Concentric.Engine.Diagnostics.Log.Filter = Concentric.Engine.Diagnostics.LogLevel.Log;
    }

    /// <summary>Frames until no host screen is open or waiting and no answer is on its way (bounded).</summary>
    public void Settle(int frames = 6) => Frames.Step(frames);

    public void Dispose()
    {
        Phone.Dispose();
        GameTestScene.ResetStatics();
    }
}
