using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using SkiaSharp;

namespace Concentric.ArtTool;

/// <summary>The whole art recipe file: shared settings, ring colours, atlases and single images.</summary>
public sealed class ArtRecipe
{
    /// <summary>PNG pixels per design unit.</summary>
    public int Scale { get; set; } = 2;

    /// <summary>Transparent pixels kept between sprites in an atlas.</summary>
    public int Padding { get; set; } = 2;

    /// <summary>Width in pixels of every atlas page.</summary>
    public int AtlasWidth { get; set; } = 2048;

    public Dictionary<string, RingColorRecipe> RingColors { get; set; } = [];

    public RingSetRecipe Rings { get; set; } = new();

    public List<AtlasRecipe> Atlases { get; set; } = [];

    public List<SpriteRecipe> Images { get; set; } = [];

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads a recipe file.</summary>
    public static ArtRecipe Load(string path)
    {
        ArtRecipe recipe;
        using (var stream = File.OpenRead(path))
        {
            recipe = JsonSerializer.Deserialize<ArtRecipe>(stream, Options)
                ?? throw new InvalidDataException($"{path}: empty recipe");
        }
        // Fonts are named from the repository root (the recipe sits in content/art).
        var root = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, "..", ".."));
        foreach (var sprite in recipe.Atlases.SelectMany(a => a.Sprites).Concat(recipe.Images))
        {
            if (sprite.Font is not null) sprite.Font = Path.Combine(root, sprite.Font);
        }
        return recipe;
    }

    /// <summary>The display colour of a ring colour number.</summary>
    public RingColorRecipe RingColor(int ringColor) =>
        RingColors.TryGetValue(ringColor.ToString(CultureInfo.InvariantCulture), out var c)
            ? c
            : throw new InvalidDataException($"ring colour {ringColor} has no entry in ringColors");

    /// <summary>Every sprite of an atlas, the generated ring and halo sprites included.</summary>
    public IReadOnlyList<SpriteRecipe> SpritesOf(AtlasRecipe atlas)
    {
        var list = new List<SpriteRecipe>();
        if (atlas.Name == Rings.Atlas)
        {
            foreach (var c in Rings.Colors)
            {
                var colour = RingColor(c);
                foreach (var size in Rings.Sizes)
                {
                    var ringName = $"color_{c}_{size.Slot}";
                    var ringSide = size.Diameter + 2 * Rings.ShadowMargin;
                    var haloSide = size.Diameter + 2 * Rings.HaloSpread;
                    list.Add(new SpriteRecipe
                    {
                        Name = ringName, Kind = "ring", W = ringSide, H = ringSide,
                        Diameter = size.Diameter, Tube = size.Tube, Color = colour.Rgb, Motif = colour.Motif,
                    });
                    list.Add(new SpriteRecipe
                    {
                        Name = ringName + "_0", Kind = "halo", W = haloSide, H = haloSide,
                        Diameter = size.Diameter, Tube = size.Tube, Color = colour.Rgb,
                    });
                }
            }
        }
        list.AddRange(atlas.Sprites);
        return list;
    }
}

/// <summary>One ring colour: its name and exact display colour, and the motif that sets it apart for weak colour vision.</summary>
public sealed class RingColorRecipe
{
    public string Name { get; set; } = "";
    public string Rgb { get; set; } = "#FFFFFF";
    public string Motif { get; set; } = "none";
}

/// <summary>The ring sprites: which colours, which sizes, and the margins around them.</summary>
public sealed class RingSetRecipe
{
    public string Atlas { get; set; } = "CommonAtlas";
    public List<int> Colors { get; set; } = [];
    public List<RingSizeRecipe> Sizes { get; set; } = [];

    /// <summary>Room around the ring for its drop shadow, design units.</summary>
    public float ShadowMargin { get; set; } = 7;

    /// <summary>How far the halo glows beyond the ring, design units.</summary>
    public float HaloSpread { get; set; } = 13;
}

/// <summary>One ring slot: outer diameter and tube thickness in design units.</summary>
public sealed class RingSizeRecipe
{
    public int Slot { get; set; }
    public float Diameter { get; set; }
    public float Tube { get; set; }
}

/// <summary>One atlas page and its hand-listed sprites.</summary>
public sealed class AtlasRecipe
{
    public string Name { get; set; } = "";
    public List<SpriteRecipe> Sprites { get; set; } = [];

    /// <summary>
    /// The sprites the menu's first frame draws from this atlas (recorded by the start-up probe's
    /// "first-frame" mode): packed together at the top, on a first page of their own that reaches the
    /// device before the first frame; the rest follow on a second page, sent after it. Empty: one page.
    /// </summary>
    public List<string> FirstPage { get; set; } = [];
}

/// <summary>One sprite: its name, the painter that draws it and that painter's settings.</summary>
public sealed class SpriteRecipe
{
    public string Name { get; set; } = "";
    public string Kind { get; set; } = "";
    public float W { get; set; }
    public float H { get; set; }
    public string? Color { get; set; }
    public string? Color2 { get; set; }
    public string? Shape { get; set; }
    public string? Icon { get; set; }
    public string? Pattern { get; set; }
    public string? Motif { get; set; }
    public float Radius { get; set; }
    public float Diameter { get; set; }
    public float Tube { get; set; }
    public bool Pressed { get; set; }

    /// <summary>The lettering of word and banner sprites.</summary>
    public string? Text { get; set; }

    /// <summary>The font file of the lettering, relative to the repository root (a full path once loaded).</summary>
    public string? Font { get; set; }
    public bool Disabled { get; set; }

    /// <summary>A hex pattern's column pitch, row step and one cell centre (x, and y from the top), design units.</summary>
    public float[]? Grid { get; set; }

    /// <summary>A background's rectangle without pattern (left, top, right, bottom from the top-left corner), design units.</summary>
    public float[]? Clear { get; set; }

    /// <summary>The ring diameters a tray socket marks, design units.</summary>
    public float[]? Rings { get; set; }

    /// <summary>9-slice insets left, top, right, bottom in design units.</summary>
    public float[]? Border { get; set; }

    /// <summary>Repeat the edge pixels into the padding, for sprites that are stretched.</summary>
    public bool Extrude { get; set; }

    /// <summary>The item icons a store pack's picture shows, in drawing order.</summary>
    public List<string>? Icons { get; set; }

    /// <summary>How many of the first icon a store pack's picture stacks (coin piles).</summary>
    public int Count { get; set; }

    [JsonIgnore]
    public SKColor MainColor => ColorParse.Parse(Color ?? "#FFFFFF");

    [JsonIgnore]
    public SKColor SecondColor => ColorParse.Parse(Color2 ?? Color ?? "#FFFFFF");
}

/// <summary>Parses "#RRGGBB" and "#RRGGBBAA" colours.</summary>
public static class ColorParse
{
    public static SKColor Parse(string text)
    {
        var hex = text.TrimStart('#');
        if (hex.Length is not (6 or 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            throw new InvalidDataException($"bad colour '{text}'");
        }
        return hex.Length == 6
            ? new SKColor((byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new SKColor((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }
}
