using Concentric.Engine.Assets;
using Concentric.TestSupport;

namespace Concentric.Engine.Tests;

/// <summary>
/// Decoded pictures kept on disk for the next start: an entry is read back only for the very bytes and
/// the detail it was made from, and anything wrong with it (or with its folder) falls back to decoding,
/// never to a wrong picture or a failed start.
/// </summary>
public sealed class DecodedImageCacheTests : IDisposable
{
    private const string Asset = "Atlas/UIAtlas";
    private readonly TempFolder _folder = new("concentric-decoded");
    private int _decoded;

    public void Dispose() => _folder.Dispose();

    private string Entry => Path.Combine(_folder.Path, "Atlas_UIAtlas.rgba");

    /// <summary>Stands in for the PNG decoder: a 5×3 picture whose pixels come from the file's bytes.</summary>
    private DecodedImage Decode(byte[] png)
    {
        Interlocked.Increment(ref _decoded);
        var image = new DecodedImage(5, 3);
        var pixels = image.Pixels;
        for (var i = 0; i < pixels.Length; i++) pixels[i] = (byte)(png[i % png.Length] * 7 + i);
        return image;
    }

    private static byte[] Png(byte seed = 1) => Enumerable.Range(0, 300).Select(i => (byte)(i * 31 + seed)).ToArray();

    private DecodedImage Through(DecodedImageCache cache, byte[] png, int reduction, string asset = Asset) =>
        cache.Decode(asset, png, Decode, () => reduction);

    private static (int, int, int, int, int, string) Described(DecodedImage image) =>
        (image.Width, image.Height, image.FullWidth, image.FullHeight, image.Reduction, Convert.ToHexString(image.Pixels));

    [Fact]
    public void ASecondStart_ReadsThePictureAtItsDetail_WithoutDecodingIt()
    {
        var png = Png();
        var cache = new DecodedImageCache(_folder.Path);
        using var decoded = Through(cache, png, 2);
        using var expected = DecodedImage.Reduce(Decode(png), 2);
        Assert.Equal(Described(expected), Described(decoded));
        _decoded = 0;

        // A later start, with a cache of its own over the same folder.
        using var read = Through(new DecodedImageCache(_folder.Path), png, 2);
        Assert.Equal(0, _decoded);
        Assert.Equal((3, 2, 5, 3, 2), (read.Width, read.Height, read.FullWidth, read.FullHeight, read.Reduction));
        Assert.Equal(Described(decoded), Described(read));
    }

    public static TheoryData<string> Mismatches => new()
    {
        "the picture changed", "the picture grew by a byte", "another detail", "the entry is cut short",
        "the entry's header is damaged", "the entry is empty", "the entry is a folder",
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void AnEntryThatDoesNotFit_IsDecodedAgain_AndReplaced(string mismatch)
    {
        var png = Png();
        var cache = new DecodedImageCache(_folder.Path);
        Through(cache, png, 2).Dispose();
        var reduction = 2;
        switch (mismatch)
        {
            case "the picture changed": png[123] ^= 0x40; break;
            case "the picture grew by a byte": png = [.. png, 0]; break;
            case "another detail": reduction = 1; break;
            case "the entry is cut short": File.WriteAllBytes(Entry, File.ReadAllBytes(Entry)[..^4]); break;
            case "the entry's header is damaged": { var bytes = File.ReadAllBytes(Entry); bytes[0] ^= 1; File.WriteAllBytes(Entry, bytes); break; }
            case "the entry is empty": File.WriteAllBytes(Entry, []); break;
            case "the entry is a folder": File.Delete(Entry); Directory.CreateDirectory(Entry); break;
        }
        _decoded = 0;

        using var image = Through(cache, png, reduction);
        Assert.Equal(1, _decoded);
        using var expected = DecodedImage.Reduce(Decode(png), reduction);
        Assert.Equal(Described(expected), Described(image));
        if (mismatch == "the entry is a folder") return;
        // The entry now holds what was just decoded: the next start reads it.
        _decoded = 0;
        using var again = Through(cache, png, reduction);
        Assert.Equal((0, Described(expected)), (_decoded, Described(again)));
    }

    [Fact]
    public void ThePictureDecodes_BeforeTheDetailIsKnown_AndAPictureThatDoesNotDecodeKeepsNothing()
    {
        var cache = new DecodedImageCache(_folder.Path);
        // The detail is known only once the window exists; decoding must not wait for it.
        using (cache.Decode(Asset, Png(), Decode, () => _decoded == 1 ? 2 : throw new Xunit.Sdk.XunitException("the detail was asked for before the picture decoded")))
        {
        }

        var broken = Png(9);
        Assert.Throws<InvalidDataException>(() => cache.Decode("Image/broken", broken, _ => throw new InvalidDataException("cut short"), () => 2));
        Assert.False(File.Exists(Path.Combine(_folder.Path, "Image_broken.rgba")));
        // The earlier entry is untouched and only the picture that decoded has one.
        Assert.Equal(["Atlas_UIAtlas.rgba"], Directory.GetFiles(_folder.Path).Select(Path.GetFileName));
    }

    public static TheoryData<string> UnwritableFolders => new() { "read-only", "full", "a file where the folder goes" };

    [SkippableTheory]
    [MemberData(nameof(UnwritableFolders))]
    public void AFolderThatCannotKeepEntries_StillGivesEveryPicture(string how)
    {
        var folder = _folder.Path;
        switch (how)
        {
            case "read-only":
                Skip.IfNot(TempFolder.CanMount || Environment.UserName != "root", "root ignores permission bits and cannot mount here");
                _folder.MakeReadOnly();
                break;
            case "full":
                Skip.IfNot(TempFolder.CanMount, "making a small disk needs root");
                _folder.MountSmallDisk(64); // the 5×3 picture fits, the big one below does not
                break;
            case "a file where the folder goes":
                folder = _folder.File("pictures");
                File.WriteAllText(folder, "not a folder");
                break;
        }
        var cache = new DecodedImageCache(folder);
        var png = Png();
        using var small = Through(cache, png, 1);
        using var big = cache.Decode("Atlas/CommonAtlas", png, _ => { _decoded++; return new DecodedImage(256, 256); }, () => 1);
        Assert.Equal((5, 3, 256, 256), (small.Width, small.Height, big.Width, big.Height));
        if (Directory.Exists(folder))
            // Nothing half-written is left behind for a later start to trip on.
            Assert.DoesNotContain(Directory.GetFiles(folder), f => f.EndsWith(".part", StringComparison.Ordinal) || f.Contains("CommonAtlas"));
        // Each start decodes as it would without the cache, and still finds its pictures.
        _decoded = 0;
        using var again = Through(cache, png, 1);
        Assert.Equal(Described(small), Described(again));
    }

    [Fact]
    public void APathThatIsNoPlainFileName_IsNeverKept()
    {
        var cache = new DecodedImageCache(_folder.Path);
        var png = Png();
        foreach (var asset in new[] { "../outside", "Image/bg menu", "" })
        {
            using var image = Through(cache, png, 1, asset);
            Assert.Equal(5, image.Width);
        }
        Assert.Empty(Directory.GetFileSystemEntries(_folder.Path));
        Assert.Empty(Directory.GetFileSystemEntries(Path.GetDirectoryName(_folder.Path)!, "outside*"));
    }

    [Fact]
    public void TheContentHash_TellsApartBytesThatDifferInOneBitOrInLength()
    {
        var data = Enumerable.Range(0, 1000).Select(i => (byte)(i * 13)).ToArray();
        var hashes = new HashSet<ulong> { DecodedImageCache.ContentHash(data) };
        Assert.Equal(DecodedImageCache.ContentHash(data), DecodedImageCache.ContentHash(data.ToArray()));
        foreach (var at in new[] { 0, 7, 8, 31, 32, 500, 995, 999 })
        {
            var changed = data.ToArray();
            changed[at] ^= 1;
            Assert.True(hashes.Add(DecodedImageCache.ContentHash(changed)), $"a bit changed at {at} gave the same hash");
        }
        foreach (var length in new[] { 0, 1, 7, 8, 31, 32, 33, 999 })
            Assert.True(hashes.Add(DecodedImageCache.ContentHash(data.AsSpan(0, length))), $"the first {length} bytes hash as another length");
    }
}
