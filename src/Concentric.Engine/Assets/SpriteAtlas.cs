using System.Text.Json;
using Concentric.Engine.Rendering;
using Concentric.Engine.Text;

namespace Concentric.Engine.Assets;

/// <summary>
/// A sprite atlas of our own format: "Atlas/Name.png" with "Atlas/Name.atlas.json" listing the
/// sprites: { "scale": 2, "pages": [ { "y", "h" } ], "sprites": { "name": { "x", "y", "w", "h", "border": [l, t, r, b] } } }.
/// "pages" (optional) cuts the picture into bands of rows, each a texture of its own: the first holds
/// what the first frame draws, and a backend may send the others to the device after it. A sprite is
/// drawn from the first page that holds it whole.
/// </summary>
public sealed class SpriteAtlas
{
    /// <summary>Texels per design unit the game's art is painted at (an atlas or image description may say otherwise).</summary>
    public const float PaintedTexelsPerUnit = 2f;

    private readonly Dictionary<string, Sprite> _sprites;

    private SpriteAtlas(string name, Dictionary<string, Sprite> sprites)
    {
        Name = name;
        _sprites = sprites;
    }

    public string Name { get; }
    public int Count => _sprites.Count;
    public IEnumerable<string> SpriteNames => _sprites.Keys;

    public Sprite? GetSprite(string name) => _sprites.TryGetValue(name, out var s) ? s : null;

    /// <summary>Reads an atlas from its PNG and its description, the picture kept whole in one texture.</summary>
    public static SpriteAtlas Parse(string name, ITexture texture, string json)
    {
        using var doc = JsonDocument.Parse(json);
        return Parse(name, [texture], [new RowBand(0, texture.Height)], doc.RootElement);
    }

    /// <summary>Reads an atlas whose picture is cut into <paramref name="bands"/>, one texture each.</summary>
    private static SpriteAtlas Parse(string name, IReadOnlyList<ITexture> pages, IReadOnlyList<RowBand> bands, JsonElement root)
    {
        var scale = root.TryGetProperty("scale", out var s) ? s.GetSingle() : PaintedTexelsPerUnit;
        var sprites = new Dictionary<string, Sprite>();
        foreach (var entry in root.GetProperty("sprites").EnumerateObject())
        {
            var e = entry.Value;
            var rect = new TexelRect(e.GetProperty("x").GetInt32(), e.GetProperty("y").GetInt32(), e.GetProperty("w").GetInt32(), e.GetProperty("h").GetInt32());
            var border = default(Borders);
            if (e.TryGetProperty("border", out var b) && b.GetArrayLength() == 4)
                border = new Borders(b[0].GetInt32(), b[1].GetInt32(), b[2].GetInt32(), b[3].GetInt32());
            var page = 0;
            while (page < bands.Count && (rect.Y < bands[page].Y || rect.Y + rect.Height > bands[page].Y + bands[page].Height)) page++;
            if (page == bands.Count) throw new FormatException($"sprite '{entry.Name}' lies on no page whole");
            rect = rect with { Y = rect.Y - bands[page].Y };
            sprites[entry.Name] = new Sprite(entry.Name, pages[page], rect, scale, border);
        }
        return new SpriteAtlas(name, sprites);
    }

    /// <summary>The bands of rows "pages" cuts the picture into; null when the atlas is one page.</summary>
    private static RowBand[]? Pages(JsonElement root)
    {
        if (!root.TryGetProperty("pages", out var pages)) return null;
        // Plain loops: start-up reads this, and queries over a struct of ours are compiled at run time.
        var bands = new RowBand[pages.GetArrayLength()];
        for (var i = 0; i < bands.Length; i++)
        {
            bands[i] = new RowBand(pages[i].GetProperty("y").GetInt32(), pages[i].GetProperty("h").GetInt32());
            if (bands[i].Y < 0 || bands[i].Height <= 0) throw new FormatException("its pages are not bands of rows");
        }
        if (bands.Length == 0) throw new FormatException("its pages are not bands of rows");
        return bands.Length == 1 ? null : bands;
    }

    /// <summary>
    /// Loads "Atlas/{name}" from the resource root; null when it is not there. A description without
    /// its picture, a picture that does not decode or a description that does not parse throws
    /// <see cref="AssetLoadException"/> naming the file. A backend that cannot make textures of parts
    /// of a picture keeps its pages in one texture.
    /// </summary>
    public static SpriteAtlas? Load(string path, IGraphicsFactory graphics)
    {
        var json = AssetFiles.ReadText(path, ".atlas.json");
        if (json is null) return null;
        JsonDocument doc;
        RowBand[]? bands;
        try
        {
            doc = JsonDocument.Parse(json);
            bands = Pages(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw Damaged(path, e);
        }
        using (doc)
        {
            IReadOnlyList<ITexture> pages;
            var decoder = graphics as ITextureDecoder;
            try
            {
                pages = bands is not null && decoder is not null
                    ? TexturePrefetch.TakePages(path, decoder, bands) ?? LoadPages(path, decoder, bands)
                    : [(decoder is not null ? TexturePrefetch.Take(path, decoder) : null) ?? LoadTexture(path, graphics) ?? throw Missing(path)];
            }
            catch (ArgumentOutOfRangeException e)
            {
                // Pages that do not fit the picture.
                throw Damaged(path, e);
            }
            if (pages.Count == 1) bands = [new RowBand(0, pages[0].Height)];
            try
            {
                return Parse(Path.GetFileName(path), pages, bands!, doc.RootElement);
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
            {
                throw Damaged(path, e);
            }
        }
    }

    private static AssetLoadException Damaged(string path, Exception e) =>
        new(path + ".atlas.json", "the atlas's description is damaged (" + e.Message + ")", e);

    private static AssetLoadException Missing(string path) =>
        new(path + ".png", "the file is missing (the atlas's description is there)");

    /// <summary>The pages of "{path}.png" decoded here; a file that is missing or does not decode throws naming it.</summary>
    private static IReadOnlyList<ITexture> LoadPages(string path, ITextureDecoder decoder, IReadOnlyList<RowBand> bands)
    {
        var png = AssetFiles.ReadBytes(path, ".png") ?? throw Missing(path);
        DecodedImage image;
        try
        {
            image = decoder.Decode(png);
        }
        catch (Exception e) when (TexturePrefetch.IsDecodeFailure(e))
        {
            throw new AssetLoadException(path + ".png", TexturePrefetch.Describe(png, e), e);
        }
        return decoder.CreatePages(image, bands);
    }

    /// <summary>Loads a single image "Image/{name}" (scale 2, 9-slice insets from an optional "{name}.json"); null when it is not there.</summary>
    public static Sprite? LoadImage(string path, IGraphicsFactory graphics)
    {
        var decoder = graphics as ITextureDecoder;
        var texture = (decoder is not null ? TexturePrefetch.Take(path, decoder) : null) ?? LoadTexture(path, graphics);
        if (texture is null) return null;
        decoder?.MayReread(texture, path);
        var scale = PaintedTexelsPerUnit;
        var border = default(Borders);
        var json = AssetFiles.ReadText(path, ".json");
        if (json is not null)
        {
            try
            {
                using var doc = JsonDocument.Parse(json);
                if (doc.RootElement.TryGetProperty("scale", out var s)) scale = s.GetSingle();
                if (doc.RootElement.TryGetProperty("border", out var b) && b.GetArrayLength() == 4)
                    border = new Borders(b[0].GetInt32(), b[1].GetInt32(), b[2].GetInt32(), b[3].GetInt32());
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
            {
                throw new AssetLoadException(path + ".json", "the picture's description is damaged (" + e.Message + ")", e);
            }
        }
        return new Sprite(Path.GetFileName(path), texture, new TexelRect(0, 0, texture.Width, texture.Height), scale, border);
    }

    /// <summary>The texture of "{path}.png"; null when there is no such file. A file that does not decode throws naming it.</summary>
    private static ITexture? LoadTexture(string path, IGraphicsFactory graphics)
    {
        var png = AssetFiles.ReadBytes(path, ".png");
        if (png is null) return null;
        try
        {
            return graphics.LoadTexture(png);
        }
        catch (Exception e) when (TexturePrefetch.IsDecodeFailure(e))
        {
            throw new AssetLoadException(path + ".png", TexturePrefetch.Describe(png, e), e);
        }
    }

    /// <summary>
    /// The font file of an asset path (without extension), relative to the resource root: the font
    /// itself, else the file that "Font/fonts.json" names for it; null when there is none.
    /// </summary>
    private static string? FindFont(string path)
    {
        if (FontFileOf(path) is { } own) return own;
        // The font names the game asks for stand for the faces we ship: "Font/fonts.json" maps a name
        // to the file that serves it.
        var folder = Path.GetDirectoryName(path)?.Replace('\\', '/') ?? "";
        var json = AssetFiles.ReadText(string.IsNullOrEmpty(folder) ? "fonts" : folder + "/fonts", ".json");
        if (json is null) return null;
        using var doc = JsonDocument.Parse(json);
        if (!doc.RootElement.TryGetProperty(Path.GetFileName(path), out var target)) return null;
        var file = target.GetString();
        if (file is null) return null;
        return FontFileOf(string.IsNullOrEmpty(folder) ? file : folder + "/" + file);
    }

    private static string? FontFileOf(string path)
    {
        foreach (var ext in new[] { ".otf", ".ttf" })
            if (AssetFiles.Find(path, ext) is not null) return path + ext;
        return null;
    }

    /// <summary>Loads a font; a file that is not a whole font throws naming it, before the rasteriser can trip over it.</summary>
    private static IFontFace? LoadFont(string path, IGraphicsFactory graphics)
    {
        var file = FindFont(path);
        if (file is null) return null;
        var bytes = AssetFiles.ReadBytes(file, "")!;
        if (FontFile.Problem(bytes) is { } problem) throw new AssetLoadException(file, problem);
        return graphics.LoadFont(Path.GetFileName(path), bytes);
    }

    /// <summary>Registers the loaders of textures, atlases, sprites, fonts and bytes for a backend.</summary>
    public static void RegisterLoaders(IGraphicsFactory graphics)
    {
        AssetLoaders.Register(path => Load(path, graphics));
        AssetLoaders.Register(path => LoadImage(path, graphics));
        AssetLoaders.Register(path => LoadTexture(path, graphics));
        AssetLoaders.Register(path => LoadFont(path, graphics));
        AssetLoaders.Register<byte[]>(path => AssetFiles.ReadBytes(path, ".bytes", ""));
    }
}
