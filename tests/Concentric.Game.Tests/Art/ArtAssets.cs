/*
 * Reads the committed art from disk for the tests: sprite rectangles from an atlas's JSON, and
 * pixels from the PNG files. ReadAtlas and DecodeAtlas take the same atlas name, and the
 * rectangles of the one index straight into the bitmap of the other. Results are not cached, so a
 * test that needs a page several times should hold on to it, and the caller disposes the bitmap.
 */
using System.Text.Json;
using Concentric.ArtTool;
using SkiaSharp;

namespace Concentric.Game.Tests.Art;

/// <summary>The committed atlases and images as the game will read them.</summary>
internal static class ArtAssets
{
    public static readonly string Root = ArtBuild.FindRoot(AppContext.BaseDirectory);

    public static readonly string[] AtlasNames = ["CommonAtlas", "EffectAtlas", "UIAtlas", "ComboAtlas"];

    /// <summary>Ring colour numbers of palette indices 0..10 (the first is the empty colour).</summary>
    public static readonly int[] Palette = [0, 1, 2, 3, 4, 8, 6, 7, 9, 12, 5];

    /// <summary>
    /// Position and size are in page pixels, not divided by the atlas's Scale. Border is null when
    /// the JSON gives none.
    /// </summary>
    public sealed record Sprite(string Atlas, string Name, int X, int Y, int W, int H, int[]? Border);

    public sealed record Atlas(string Name, int Scale, IReadOnlyList<Sprite> Sprites);

    public static Atlas ReadAtlas(string name) => ParseAtlas(name, File.ReadAllText(Path.Combine(Root, "assets", "Atlas", name + ".atlas.json")));

    public static Atlas ParseAtlas(string name, string json)
    {
        using var doc = JsonDocument.Parse(json);
        var sprites = new List<Sprite>();
        foreach (var p in doc.RootElement.GetProperty("sprites").EnumerateObject())
        {
            var v = p.Value;
            int[]? border = v.TryGetProperty("border", out var b) ? b.EnumerateArray().Select(e => e.GetInt32()).ToArray() : null;
            sprites.Add(new Sprite(name, p.Name, v.GetProperty("x").GetInt32(), v.GetProperty("y").GetInt32(),
                v.GetProperty("w").GetInt32(), v.GetProperty("h").GetInt32(), border));
        }
        return new Atlas(name, doc.RootElement.GetProperty("scale").GetInt32(), sprites);
    }

    public static SKBitmap DecodeAtlas(string name) => Decode(Path.Combine(Root, "assets", "Atlas", name + ".png"));

    /// <summary>Decodes a PNG keeping straight alpha, as it is stored.</summary>
    public static SKBitmap Decode(string path) => Decode(File.ReadAllBytes(path));

    public static SKBitmap Decode(byte[] png)
    {
        using var codec = SKCodec.Create(new MemoryStream(png)) ?? throw new InvalidDataException("not an image");
        // A fixed channel order gives the same four bytes per pixel whatever the PNG stores, which
        // lets two decoded images be compared byte by byte.
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var bitmap = new SKBitmap(info);
        var result = codec.GetPixels(info, bitmap.GetPixels());
        // A truncated PNG gives another result code and fails here, before a partly filled bitmap
        // can reach a test.
        Assert.Equal(SKCodecResult.Success, result);
        return bitmap;
    }

    public static IEnumerable<string> ImageNames() =>
        Directory.GetFiles(Path.Combine(Root, "assets", "Image"), "*.png").Select(f => Path.GetFileNameWithoutExtension(f)!);
}
