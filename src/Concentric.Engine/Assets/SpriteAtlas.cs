using System.Text.Json;
using Concentric.Engine.Rendering;

namespace Concentric.Engine.Assets;

/// <summary>
/// A sprite atlas of our own format: "Atlas/Name.png" with "Atlas/Name.atlas.json" listing the
/// sprites: { "scale": 2, "sprites": { "name": { "x", "y", "w", "h", "border": [l, t, r, b] } } }.
/// </summary>
public sealed class SpriteAtlas
{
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

    /// <summary>Reads an atlas from its PNG and its description.</summary>
    public static SpriteAtlas Parse(string name, ITexture texture, string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var scale = root.TryGetProperty("scale", out var s) ? s.GetSingle() : 2f;
        var sprites = new Dictionary<string, Sprite>();
        foreach (var entry in root.GetProperty("sprites").EnumerateObject())
        {
            var e = entry.Value;
            var rect = new TexelRect(e.GetProperty("x").GetInt32(), e.GetProperty("y").GetInt32(), e.GetProperty("w").GetInt32(), e.GetProperty("h").GetInt32());
            var border = default(Borders);
            if (e.TryGetProperty("border", out var b) && b.GetArrayLength() == 4)
                border = new Borders(b[0].GetInt32(), b[1].GetInt32(), b[2].GetInt32(), b[3].GetInt32());
            sprites[entry.Name] = new Sprite(entry.Name, texture, rect, scale, border);
        }
        return new SpriteAtlas(name, sprites);
    }

    /// <summary>Loads "Atlas/{name}" from the resource root; null when either file is missing.</summary>
    public static SpriteAtlas? Load(string path, IGraphicsFactory graphics)
    {
        var json = AssetFiles.ReadText(path, ".atlas.json");
        if (json is null) return null;
        var texture = graphics is ITextureDecoder decoder ? TexturePrefetch.Take(path, decoder) : null;
        if (texture is null)
        {
            var png = AssetFiles.ReadBytes(path, ".png");
            if (png is null) return null;
            texture = graphics.LoadTexture(png);
        }
        return Parse(Path.GetFileName(path), texture, json);
    }

    /// <summary>Loads a single image "Image/{name}" (scale 2, 9-slice insets from an optional "{name}.json").</summary>
    public static Sprite? LoadImage(string path, IGraphicsFactory graphics)
    {
        var texture = graphics is ITextureDecoder decoder ? TexturePrefetch.Take(path, decoder) : null;
        if (texture is null)
        {
            var png = AssetFiles.ReadBytes(path, ".png");
            if (png is null) return null;
            texture = graphics.LoadTexture(png);
        }
        var scale = 2f;
        var border = default(Borders);
        var json = AssetFiles.ReadText(path, ".json");
        if (json is not null)
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.TryGetProperty("scale", out var s)) scale = s.GetSingle();
            if (doc.RootElement.TryGetProperty("border", out var b) && b.GetArrayLength() == 4)
                border = new Borders(b[0].GetInt32(), b[1].GetInt32(), b[2].GetInt32(), b[3].GetInt32());
        }
        return new Sprite(Path.GetFileName(path), texture, new TexelRect(0, 0, texture.Width, texture.Height), scale, border);
    }

    /// <summary>
    /// The font names the game asks for stand for the faces we ship: "Font/fonts.json" maps a name
    /// to the file that serves it.
    /// </summary>
    private static byte[]? ReadAliasedFont(string path)
    {
        var folder = Path.GetDirectoryName(path)?.Replace('\\', '/') ?? "";
        var json = AssetFiles.ReadText(string.IsNullOrEmpty(folder) ? "fonts" : folder + "/fonts", ".json");
        if (json is null) return null;
        using var doc = JsonDocument.Parse(json);
        if (!doc.RootElement.TryGetProperty(Path.GetFileName(path), out var target)) return null;
        var file = target.GetString();
        if (file is null) return null;
        var aliased = string.IsNullOrEmpty(folder) ? file : folder + "/" + file;
        return AssetFiles.ReadBytes(aliased, ".otf", ".ttf");
    }

    /// <summary>Registers the loaders of textures, atlases, sprites, fonts and bytes for a backend.</summary>
    public static void RegisterLoaders(IGraphicsFactory graphics)
    {
        AssetLoaders.Register(path => Load(path, graphics));
        AssetLoaders.Register(path => LoadImage(path, graphics));
        AssetLoaders.Register<ITexture>(path => AssetFiles.ReadBytes(path, ".png") is { } png ? graphics.LoadTexture(png) : null);
        AssetLoaders.Register<IFontFace>(path =>
        {
            var bytes = AssetFiles.ReadBytes(path, ".otf", ".ttf") ?? ReadAliasedFont(path);
            return bytes is null ? null : graphics.LoadFont(Path.GetFileName(path), bytes);
        });
        AssetLoaders.Register<byte[]>(path => AssetFiles.ReadBytes(path, ".bytes", ""));
    }
}
