using System.Text.Json;
using Concentric.Engine.Diagnostics;

namespace Concentric.Host;

/// <summary>
/// The redemption codes the simulated host accepts: a developer-only file "host-codes.json" beside
/// the settings, mapping each code to the product id of a code-only coin pack. Absent by default,
/// so every code is refused. A typed code is only ever compared with these: it never becomes part
/// of a file name or an SQL text, and it is never logged in full.
/// </summary>
public sealed class HostCodes
{
    public const string FileName = "host-codes.json";

    /// <summary>Longer typed texts are refused without a look-up.</summary>
    public const int MaxCodeLength = 64;

    private readonly Dictionary<string, string> _products;

    private HostCodes(Dictionary<string, string> products) => _products = products;

    public int Count => _products.Count;

    /// <summary>The product a code redeems, or null.</summary>
    public string? ProductOf(string code) => _products.GetValueOrDefault(code);

    /// <summary>
    /// Reads the file in <paramref name="folder"/>. An entry whose product is not a code-only pack
    /// (<paramref name="isCodePack"/>) is ignored with a log line; a file that cannot be read gives no codes.
    /// </summary>
    public static HostCodes Load(string folder, Func<string, bool> isCodePack)
    {
        var path = Path.Combine(folder, FileName);
        var products = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path)) return new HostCodes(products);
        Dictionary<string, string>? entries;
        try
        {
            entries = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"simulated host: the codes file {path} could not be read ({e.Message}); every code is refused");
            return new HostCodes(products);
        }
        foreach (var (code, product) in entries ?? new())
        {
            var normal = Normalise(code);
            if (normal is null || string.IsNullOrEmpty(product))
            {
                Log.Warning($"simulated host: ignoring an empty or overlong code in {path}");
                continue;
            }
            if (!isCodePack(product))
            {
                Log.Warning($"simulated host: ignoring code {Masked(normal)} in {path}: product \"{product}\" is not a code-only coin pack");
                continue;
            }
            products[normal] = product;
        }
        return new HostCodes(products);
    }

    /// <summary>The typed text as a code: trimmed; null when empty or longer than <see cref="MaxCodeLength"/>.</summary>
    public static string? Normalise(string? typed)
    {
        var code = typed?.Trim();
        return string.IsNullOrEmpty(code) || code.Length > MaxCodeLength ? null : code;
    }

    /// <summary>A code as the log may show it: its first two characters and its length.</summary>
    public static string Masked(string code) => (code.Length <= 2 ? "" : code[..2]) + "…(" + code.Length + ")";
}
