using Concentric.Engine.Assets;
using Concentric.TestSupport;
using static Concentric.Desktop.Tests.GameProcess;

namespace Concentric.Desktop.Tests;

/// <summary>
/// The real game started on an asset folder with one file broken: it ends on its error view, which
/// names the file and the cause (the same line goes to stderr), instead of a black or half-drawn window.
/// </summary>
[Collection(WindowFixture.Collection)]
public class BrokenAssetProcessTests
{
    public static TheoryData<string, string, string> Breaks => new()
    {
        // how the file is broken, the file the game must name, the cause it must give
        { "layout", "Prefabs/UI/MenuUINewUI.yaml", "not valid YAML" },
        { "missing image", "Image/bg_menu.png", "the file is missing" },
        { "truncated atlas picture", "Atlas/UIAtlas.png", "the picture cannot be decoded: the file is cut short or damaged" },
        { "truncated atlas description", "Atlas/UIAtlas.atlas.json", "the atlas's description is damaged" },
        { "atlas pages beyond its picture", "Atlas/CommonAtlas.atlas.json", "the atlas's description is damaged" },
        { "truncated font", "Font/NotoSansCJKsc-Regular.otf", "the file is cut short" },
        { "empty table", "Config/ItemData.bytes", "the file is empty" },
    };

    private static void Break(AssetCopy assets, string how, string file)
    {
        switch (how)
        {
            case "layout": assets.Replace(file, "name: MenuUINewUI\nchildren:\n  - [\n"u8.ToArray()); break;
            case "missing image": assets.Remove(file); break;
            case "empty table": assets.Replace(file, []); break;
            case "atlas pages beyond its picture":
                var json = System.Text.Encoding.UTF8.GetString(assets.Original(file));
                assets.Replace(file, System.Text.Encoding.UTF8.GetBytes(System.Text.RegularExpressions.Regex.Replace(json, @"(""pages"": \[[^\]]*""h"": )\d+( \} \])", "${1}99998$2")));
                break;
            default: assets.Replace(file, assets.Original(file)[..3000]); break; // cut short, as a broken copy leaves it
        }
    }

    private static bool Near(byte r, byte g, byte b, int R, int G, int B, int tolerance) =>
        Math.Abs(r - R) <= tolerance && Math.Abs(g - G) <= tolerance && Math.Abs(b - B) <= tolerance;

    [SkippableTheory]
    [MemberData(nameof(Breaks))]
    public void ABrokenFile_EndsTheStartUpOnTheErrorView_NamingTheFile(string how, string file, string cause)
    {
        using var assets = new AssetCopy();
        Break(assets, how, file);
        using var data = new TempFolder("concentric-broken");
        using var game = Start(data.Path, new Dictionary<string, string?> { ["CONCENTRIC_ASSETS_DIR"] = assets.Root });

        Assert.True(game.WaitForErrorLine("start-up stopped: ", Bound), "the start-up did not stop on the error view");
        var line = game.ErrorLines.First(l => l.Contains("start-up stopped: "));
        Assert.Contains($"start-up stopped: {file}: ", line);
        Assert.Contains(cause, line);
        Assert.False(game.HasExited, "the game must stay up to show why it cannot start");

        if (CanLookAtWindows)
        {
            // The card over the dark background, its coral stripe, and the file's name in gold.
            DecodedImage? shot = null;
            var shown = game.WaitUntil(() =>
            {
                var window = RealInput.WindowOf(game.Id);
                if (window is null) return false;
                shot = Screenshot(window);
                // Whatever else drew over the first frames has gone once the background is the view's.
                return Share(shot, (r, g, b) => Near(r, g, b, 0x1E, 0x21, 0x50, 10), 0.2f, 0.4f, 0.8f, 0.6f) > 0.5
                    && Share(shot, (r, g, b) => Near(r, g, b, 0x0E, 0x10, 0x30, 8), 0, 0, 1, 0.15f) > 0.9;
            }, Bound);
            Assert.True(shown, "the window does not show the error view's card on its background");
            var folder = Environment.GetEnvironmentVariable("CONCENTRIC_SCREENSHOTS");
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
                Screenshot(RealInput.WindowOf(game.Id)!, Path.Combine(folder, $"BrokenAsset-{how.Replace(' ', '-')}.png"));
            }
            Assert.True(Share(shot!, (r, g, b) => r > 220 && g is > 80 and < 140 && b is > 80 and < 140) > 0.002, "no coral stripe");
            Assert.True(Share(shot!, (r, g, b) => r > 180 && g > 130 && b < 120, 0.1f, 0.3f, 0.9f, 0.7f) > 0.0005, "the file's name is not drawn");
        }

        game.Terminate();
        Assert.True(game.WaitForExit(Bound), "the game did not end");
        Assert.Equal(0, game.ExitCode);
    }
}
