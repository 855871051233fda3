/*
 * Checks that decoded pictures kept on disk can stand in for decoding, without hiding a change in
 * their source. The theory runs two cache objects over one folder and compares what the second
 * returns with a fresh decode. The process test starts the real game three times on the same data,
 * cache and asset folders, so each step relies on what the earlier starts left there: the first
 * fills the cache, the second must leave the kept file untouched, and the third meets a truncated
 * atlas.
 */
using Concentric.Engine.Assets;
using Concentric.Engine.Platform;
using Concentric.TestSupport;
using static Concentric.Desktop.Tests.GameProcess;

namespace Concentric.Desktop.Tests;

/// <summary>The start-up's pictures read back from where an earlier start kept them are those the decoder gives.</summary>
public class KeptPicturesTests
{
    [Theory]
    [InlineData("Atlas/EffectAtlas", 1)]
    [InlineData("Atlas/EffectAtlas", 2)]
    [InlineData("Image/bg_menu", 2)]
    [InlineData("Image/liu_waikuang", 3)]
    public void APictureReadBack_HasThePixelsAndSizesOfOneDecodedNow(string asset, int reduction)
    {
        using var folder = new TempFolder("concentric-kept");
        var png = File.ReadAllBytes(Path.Combine(AppPaths.AssetRoot, asset + ".png"));
        var decodes = 0;
        // Counts the decodes the cache asks for, so that a silent second decode, which would give
        // the same pixels, still fails the test.
        DecodedImage Decode(byte[] bytes)
        {
            decodes++;
            return DesktopGraphicsFactory.DecodePng(bytes);
        }

        // Fills the folder; the next line uses a new cache object, so nothing held in this one can
        // answer for the disk.
        new DecodedImageCache(folder.Path).Decode(asset, png, Decode, () => reduction).Dispose();
        using var read = new DecodedImageCache(folder.Path).Decode(asset, png, Decode, () => reduction);
        // The reference calls the decoder directly, past the counter, so the expected 1 covers the
        // two cache calls alone.
        using var decoded = DecodedImage.Reduce(DesktopGraphicsFactory.DecodePng(png), reduction);
        Assert.Equal(1, decodes);
        Assert.Equal((decoded.Width, decoded.Height, decoded.FullWidth, decoded.FullHeight, decoded.Reduction),
            (read.Width, read.Height, read.FullWidth, read.FullHeight, read.Reduction));
        Assert.True(decoded.Pixels.SequenceEqual(read.Pixels), "the pixels read back differ from the decoded ones");
    }
}

/// <summary>The real game with pictures an earlier start kept: it uses them, and a picture changed since is decoded (and reported when broken) as before.</summary>
[Collection(WindowFixture.Collection)]
public class KeptPicturesProcessTests
{
    [Fact]
    public void ALaterStart_ReadsThePicturesKept_ButAPictureBrokenSince_IsReportedAsWithoutThem()
    {
        using var assets = new AssetCopy();
        using var data = new TempFolder("concentric-kept");
        var cache = Path.Combine(data.Path, "cache");
        var environment = new Dictionary<string, string?> { ["CONCENTRIC_ASSETS_DIR"] = assets.Root, ["CONCENTRIC_CACHE_DIR"] = cache };
        var kept = Path.Combine(cache, "pictures", "Atlas_UIAtlas.rgba");

        // The stored count outlives each process: the second start must wait for 2, as the 1 left
        // by the first would pass at once.
        var starts = 0;
        void StartAndQuit()
        {
            using var game = Start(data.Path, environment);
            starts++;
            // Each start counts itself in the store once its first frames ran.
            Assert.True(game.WaitUntil(() => Int(ReadStore(data.Path), "key_AppOpenTime") >= starts, Bound), "the game did not start");
            game.Terminate();
            Assert.True(game.WaitForExit(Bound), "the game did not end");
            Assert.Equal(0, game.ExitCode);
        }

        StartAndQuit();
        Assert.True(File.Exists(kept), "the first start kept no decoded atlas");
        var written = File.GetLastWriteTimeUtc(kept);
        File.SetLastWriteTimeUtc(kept, written.AddMinutes(-5)); // a rewrite would show, however soon it came
        // Read again because the file system may round the time just set.
        written = File.GetLastWriteTimeUtc(kept);

        StartAndQuit();
        Assert.Equal(written, File.GetLastWriteTimeUtc(kept)); // read back, not decoded and written again

        // Keeps only the first 3000 bytes, while the good atlas's decoded copy still lies in the
        // cache.
        assets.Replace("Atlas/UIAtlas.png", assets.Original("Atlas/UIAtlas.png")[..3000]);
        using var broken = Start(data.Path, environment);
        Assert.True(broken.WaitForErrorLine("start-up stopped: ", Bound), "the start-up did not stop on the error view");
        Assert.Contains("start-up stopped: Atlas/UIAtlas.png: the picture cannot be decoded", broken.ErrorLines.First(l => l.Contains("start-up stopped: ")));
        broken.Terminate();
        Assert.True(broken.WaitForExit(Bound), "the game did not end");
    }
}
