using Concentric.Engine.Scenes;
using Concentric.Host;

namespace Concentric.TestSupport;

/// <summary>
/// The simulated phone host on folders of its own, for tests: settings written before it starts
/// (forced outcomes, lengths), the ledger and analytics in a temporary data folder that goes
/// when the test ends. <see cref="Restart"/> starts a new host on the same folders, as the next
/// start of the game would.
/// </summary>
public sealed class TestPhone : IDisposable
{
    private readonly TempFolder _folder = new("concentric-phone");
    private Scene _game;
    private readonly Func<string, bool>? _isCodePack;

    public TestPhone(Scene game, Action<HostSettings>? configure = null, Func<string, bool>? isCodePack = null)
    {
        _game = game;
        _isCodePack = isCodePack;
        ConfigFolder = _folder.Folder("config");
        DataFolder = _folder.Folder("data");
        // Quick by default: ads ready after a second, a two-second video; tests override what they need.
        var settings = new HostSettings { AdLoadSeconds = 1, VideoSeconds = 2, InterstitialVideoSeconds = 1, ShareSeconds = 6 };
        configure?.Invoke(settings);
        WriteSettings(settings.ToJson());
        Host = new SimulatedHost(game, ConfigFolder, DataFolder, isCodePack, () => new DateTime(2026, 3, 14, 15, 9, 26));
    }

    public SimulatedHost Host { get; private set; }
    public string ConfigFolder { get; }
    public string DataFolder { get; }

    public string SettingsFile => System.IO.Path.Combine(ConfigFolder, HostSettings.FileName);
    public string LedgerFile => System.IO.Path.Combine(DataFolder, HostLedger.FileName);
    public string CodesFile => System.IO.Path.Combine(ConfigFolder, HostCodes.FileName);

    public void WriteSettings(string text) => File.WriteAllText(SettingsFile, text);

    /// <summary>Writes the developer's codes file: code → product id.</summary>
    public void WriteCodes(params (string Code, string Product)[] codes) =>
        File.WriteAllText(CodesFile, System.Text.Json.JsonSerializer.Serialize(codes.ToDictionary(c => c.Code, c => c.Product)));

    /// <summary>Closes this host and starts a new one on the same folders (the next run of the game, in <paramref name="game"/> when given).</summary>
    public SimulatedHost Restart(Scene? game = null)
    {
        Host.Dispose();
        _game = game ?? _game;
        Host = new SimulatedHost(_game, ConfigFolder, DataFolder, _isCodePack, () => new DateTime(2026, 3, 14, 15, 9, 26));
        return Host;
    }

    public void Dispose()
    {
        Host.Dispose();
        _folder.Dispose();
    }
}
