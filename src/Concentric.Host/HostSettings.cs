using System.Text.Json;
using System.Text.Json.Serialization;
using Concentric.Engine.Diagnostics;

namespace Concentric.Host;

/// <summary>What a simulated rewarded video does when the game asks for one.</summary>
public enum VideoOutcome
{
    /// <summary>The video sheet plays; watched to the end it succeeds, closed early it fails.</summary>
    Watch,
    /// <summary>No video plays; the failure answer comes at once.</summary>
    Fail,
    /// <summary>The video sheet plays, but no answer ever comes (a lost callback).</summary>
    Never,
}

/// <summary>What a simulated payment does when the game asks for one.</summary>
public enum PayOutcome
{
    /// <summary>The payment sheet asks the player: pay, cancel, or a failed payment.</summary>
    Ask,
    Succeed,
    Cancel,
    Fail,
}

/// <summary>
/// The simulated host's settings: the channel's switches, the ad and payment behaviour, and the
/// outcomes forced for testing. Read from "host.json" in the user's config folder at "Initialize";
/// written with these defaults when absent; a file that cannot be read is reported and the
/// defaults are used, and the file is left as it is.
/// </summary>
public sealed class HostSettings
{
    public const string FileName = "host.json";

    /// <summary>The distribution channel's name ("oppo" shows the menu's more-games button).</summary>
    public string Channel { get; set; } = "desktop";

    /// <summary>The feature switches asked by "showState"; an unknown key is off.</summary>
    public Dictionary<string, bool> Switches { get; set; } = new(StringComparer.Ordinal)
    {
        ["share"] = true,
        ["kefu"] = true,
        ["qqgroup"] = true,
        ["pay_estimate"] = true,
        ["removead"] = true,
        ["incentive_ad_2"] = true,
    };

    /// <summary>The store page may be offered for a rating.</summary>
    public bool ShowMarket { get; set; } = true;

    /// <summary>The store's remove-ads panel may show.</summary>
    public bool ShowADTip { get; set; } = true;

    /// <summary>This build carries ads at all.</summary>
    public bool IncludeAD { get; set; } = true;

    /// <summary>The paid total from which ads are removed.</summary>
    public float NoAdAmount { get; set; } = 30;

    /// <summary>The host SDK's version text, sent with every pack event (no "," or ";").</summary>
    public string SdkVersion { get; set; } = "1.0.0-desktop";

    /// <summary>Seconds a rewarded video plays; 0 answers at once without a sheet.</summary>
    public float VideoSeconds { get; set; } = 5;

    /// <summary>Seconds an interstitial video plays before it can be closed.</summary>
    public float InterstitialVideoSeconds { get; set; } = 3;

    /// <summary>Seconds an ad takes to load after start and after each show.</summary>
    public float AdLoadSeconds { get; set; } = 2;

    /// <summary>Seconds the share sheet stays before the player is back in the game.</summary>
    public float ShareSeconds { get; set; } = 6;

    /// <summary>Whether the share sends its (ignored) answer after the player is back.</summary>
    public bool ShareAnswers { get; set; } = true;

    /// <summary>Forced outcome of rewarded videos ("watch", "fail", "never").</summary>
    public VideoOutcome Video { get; set; } = VideoOutcome.Watch;

    /// <summary>Forced outcome of payments ("ask", "succeed", "cancel", "fail").</summary>
    public PayOutcome Pay { get; set; } = PayOutcome.Ask;

    private const float MaxSeconds = 600;

    /// <summary>Why these values cannot be used, or null when they can.</summary>
    public string? Problem()
    {
        if (Channel is null) return "channel is missing";
        if (Switches is null) return "switches is missing";
        if (SdkVersion is null) return "sdkVersion is missing";
        if (SdkVersion.IndexOfAny(new[] { ',', ';' }) >= 0) return "sdkVersion may not hold \",\" or \";\"";
        if (!float.IsFinite(NoAdAmount) || NoAdAmount < 0) return "noAdAmount must be 0 or more";
        foreach (var (name, value) in new[]
                 {
                     ("videoSeconds", VideoSeconds), ("interstitialVideoSeconds", InterstitialVideoSeconds),
                     ("adLoadSeconds", AdLoadSeconds), ("shareSeconds", ShareSeconds),
                 })
            if (!float.IsFinite(value) || value < 0 || value > MaxSeconds) return $"{name} must be between 0 and {MaxSeconds}";
        if (!Enum.IsDefined(Video)) return "video must be watch, fail or never";
        if (!Enum.IsDefined(Pay)) return "pay must be ask, succeed, cancel or fail";
        return null;
    }

    /// <summary>The settings as a file holds them.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, HostSettingsJson.Default.HostSettings);

    /// <summary>Reads settings from a text; <paramref name="problem"/> says why it could not (then the defaults are returned).</summary>
    public static HostSettings Parse(string text, out string? problem)
    {
        try
        {
            var settings = JsonSerializer.Deserialize(text, HostSettingsJson.Default.HostSettings);
            problem = settings is null ? "the file holds no settings" : settings.Problem();
            if (problem is null)
            {
                settings!.Switches = new Dictionary<string, bool>(settings.Switches, StringComparer.Ordinal);
                return settings;
            }
        }
        catch (JsonException e)
        {
            problem = e.Message;
        }
        return new HostSettings();
    }

    /// <summary>What <see cref="ReadAhead"/> found: the file's text and its settings, or (no file) the text of the defaults.</summary>
    public sealed record Read(string? Text, HostSettings? Settings, string? Problem, string? DefaultsText);

    /// <summary>
    /// Reads and parses the file in <paramref name="folder"/> on a worker, writing nothing (without a file,
    /// it writes out the defaults' text in memory): the host loads its settings in the game's first frame,
    /// where the serializer's first use costs 20–80 ms of compiling. <see cref="Load"/> takes what was
    /// read while the file still holds the same text.
    /// </summary>
    public static Task<Read> ReadAhead(string folder) => Task.Run(() =>
    {
        var path = Path.Combine(folder, FileName);
        string? text = null;
        try
        {
            if (File.Exists(path)) text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Load reads it again and says why it cannot.
        }
        if (text is null) return new Read(null, null, null, new HostSettings().ToJson());
        var settings = Parse(text, out var why);
        return new Read(text, settings, why, null);
    });

    /// <summary>
    /// The settings of the file in <paramref name="folder"/>: created with the defaults when absent; when
    /// it cannot be read, the defaults, with <paramref name="problem"/> saying why (the file is not touched).
    /// What <paramref name="ahead"/> read is taken where it still fits the file.
    /// </summary>
    public static HostSettings Load(string folder, out string? problem, Task<Read>? ahead = null)
    {
        var path = Path.Combine(folder, FileName);
        problem = null;
        var read = ahead?.GetAwaiter().GetResult();
        if (!File.Exists(path))
        {
            var defaults = new HostSettings();
            try
            {
                Directory.CreateDirectory(folder);
                File.WriteAllText(path, read?.DefaultsText ?? defaults.ToJson());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"simulated host: could not write the default settings to {path} ({e.Message})");
            }
            return defaults;
        }
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{path} could not be read ({e.Message})";
            return new HostSettings();
        }
        string? why;
        HostSettings settings;
        if (read is { Text: { } readText } && readText == text)
            (settings, why) = (read.Settings!, read.Problem);
        else
            settings = Parse(text, out why);
        if (why is not null) problem = $"{path}: {why}";
        return settings;
    }
}

/// <summary>
/// How the settings file is written and read, generated when the game is built rather than found by
/// reflection when it first runs.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    WriteIndented = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    Converters = new[] { typeof(CamelCaseName<VideoOutcome>), typeof(CamelCaseName<PayOutcome>) })]
[JsonSerializable(typeof(HostSettings))]
internal sealed partial class HostSettingsJson : JsonSerializerContext;

/// <summary>An outcome by its camel-case name ("watch", "ask"); a number is refused.</summary>
internal sealed class CamelCaseName<T>() : JsonStringEnumConverter<T>(JsonNamingPolicy.CamelCase, allowIntegerValues: false) where T : struct, Enum;
