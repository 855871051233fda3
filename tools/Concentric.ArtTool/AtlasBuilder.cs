using System.Text;
using System.Text.Json;
using SkiaSharp;

namespace Concentric.ArtTool;

/// <summary>Where one sprite sits in its atlas page, in pixels.</summary>
public sealed record AtlasSlot(string Name, int X, int Y, int W, int H, int[]? Border);

/// <summary>A band of an atlas's rows made a texture of its own (its first row and its height, in pixels).</summary>
public readonly record struct AtlasPage(int Y, int H);

/// <summary>A finished atlas: its PNG, its description, the placed sprites and its pages.</summary>
public sealed record AtlasOutput(string Name, byte[] Png, string Json, IReadOnlyList<AtlasSlot> Slots, IReadOnlyList<AtlasPage> Pages);

/// <summary>A finished single image and its optional description.</summary>
public sealed record ImageOutput(string Name, byte[] Png, string? Json);

/// <summary>Paints every sprite of a recipe and packs them into atlas pages.</summary>
public static class AtlasBuilder
{
    /// <summary>Builds one atlas page.</summary>
    public static AtlasOutput BuildAtlas(ArtRecipe recipe, AtlasRecipe atlas)
    {
        var sprites = recipe.SpritesOf(atlas);
        var duplicate = sprites.GroupBy(s => s.Name).FirstOrDefault(g => g.Count() > 1);
        if (duplicate is not null)
        {
            throw new InvalidDataException($"atlas '{atlas.Name}': sprite '{duplicate.Key}' is listed twice");
        }
        var unknown = atlas.FirstPage.FirstOrDefault(n => sprites.All(s => s.Name != n));
        if (unknown is not null)
        {
            throw new InvalidDataException($"atlas '{atlas.Name}': first-page sprite '{unknown}' is not in the atlas");
        }
        var painted = sprites.Select(s => (Recipe: s, Bitmap: SpritePainter.Paint(s, recipe.Scale))).ToList();
        try
        {
            var first = atlas.FirstPage.ToHashSet(StringComparer.Ordinal);
            var items = painted.Select(p => (p.Recipe.Name, p.Bitmap.Width, p.Bitmap.Height, p.Recipe.Extrude)).ToList();
            var rects = Pack(items, first, recipe.AtlasWidth, recipe.Padding, out var height, out var pages);
            using var page = new SKBitmap(new SKImageInfo(recipe.AtlasWidth, height, SKColorType.Rgba8888, SKAlphaType.Premul));
            page.Erase(SKColors.Transparent);
            var slots = new List<AtlasSlot>();
            using (var canvas = new SKCanvas(page))
            {
                foreach (var (s, bmp) in painted)
                {
                    var (x, y) = rects[s.Name];
                    using var img = SKImage.FromBitmap(bmp);
                    canvas.DrawImage(img, x, y, new SKSamplingOptions(SKFilterMode.Nearest));
                    slots.Add(new AtlasSlot(s.Name, x, y, bmp.Width, bmp.Height, BorderPixels(s, recipe.Scale)));
                }
                canvas.Flush();
            }
            foreach (var (s, bmp) in painted.Where(p => p.Recipe.Extrude))
            {
                var (x, y) = rects[s.Name];
                Extrude(page, x, y, bmp.Width, bmp.Height);
            }
            slots.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
            return new AtlasOutput(atlas.Name, EncodePng(page), AtlasJson(recipe.Scale, slots, pages), slots, pages);
        }
        finally
        {
            foreach (var p in painted) p.Bitmap.Dispose();
        }
    }

    /// <summary>Builds one single image.</summary>
    public static ImageOutput BuildImage(ArtRecipe recipe, SpriteRecipe image)
    {
        using var bmp = SpritePainter.Paint(image, recipe.Scale);
        var border = BorderPixels(image, recipe.Scale);
        string? json = null;
        if (border is not null)
        {
            json = $"{{ \"scale\": {recipe.Scale}, \"border\": [{string.Join(", ", border)}] }}\n";
        }
        return new ImageOutput(image.Name, EncodePng(bmp), json);
    }

    /// <summary>
    /// Texels every sprite starts on a multiple of (and its room is rounded up to): the game may keep
    /// an atlas at half size when its window shows it smaller than that, and a sprite then still starts
    /// and ends on a whole texel of the smaller copy, so its slices meet without seams.
    /// </summary>
    public const int Alignment = 2;

    /// <summary>Pixels of repeated edge around an extruded sprite: one whole texel at half size too.</summary>
    public const int ExtrudeMargin = Alignment;

    /// <summary>
    /// Shelf packing, tallest first (ties by name, so the layout never depends on list order):
    /// sprites go left to right on a shelf, a new shelf starts when the row is full.
    /// An extruded sprite keeps <see cref="ExtrudeMargin"/> more pixels free on each side for its
    /// repeated edge; every sprite starts on a multiple of <see cref="Alignment"/>.
    /// </summary>
    public static Dictionary<string, (int X, int Y)> Pack(
        IReadOnlyList<(string Name, int W, int H, bool Extrude)> items, int width, int padding, out int height) =>
        Pack(items, new HashSet<string>(), width, padding, out height, out _);

    /// <summary>
    /// As <see cref="Pack(IReadOnlyList{ValueTuple{string, int, int, bool}}, int, int, out int)"/>, the
    /// sprites named in <paramref name="firstPage"/> packed first, the rest from a new shelf below them.
    /// With both groups there are two pages: the rows down to the rest's first shelf, and the rows from
    /// <paramref name="padding"/> above it to the end. Each page holds its sprites whole with the free
    /// rows around them that the whole atlas has, so a sprite is filtered the same from its page (the
    /// shared rows are free), and a page starts on a multiple of <see cref="Alignment"/>.
    /// </summary>
    public static Dictionary<string, (int X, int Y)> Pack(
        IReadOnlyList<(string Name, int W, int H, bool Extrude)> items, IReadOnlySet<string> firstPage, int width, int padding,
        out int height, out IReadOnlyList<AtlasPage> pages)
    {
        var order = items.OrderBy(i => firstPage.Contains(i.Name) ? 0 : 1)
            .ThenByDescending(i => i.H).ThenByDescending(i => i.W).ThenBy(i => i.Name, StringComparer.Ordinal).ToList();
        var result = new Dictionary<string, (int X, int Y)>();
        var x = Align(padding);
        var y = Align(padding);
        var shelf = 0;
        var split = 0;
        foreach (var item in order)
        {
            if (split == 0 && firstPage.Count > 0 && !firstPage.Contains(item.Name))
            {
                // The first of the rest starts the second page on a shelf of its own.
                x = Align(padding);
                y += Align(shelf + padding);
                shelf = 0;
                split = y;
            }
            var m = item.Extrude ? ExtrudeMargin : 0;
            var w = Align(item.W) + 2 * m;
            var h = Align(item.H) + 2 * m;
            if (w + 2 * padding > width)
            {
                throw new InvalidDataException($"sprite '{item.Name}' ({item.W} px) is wider than the atlas");
            }
            if (x + w + padding > width)
            {
                x = Align(padding);
                y += Align(shelf + padding);
                shelf = 0;
            }
            result[item.Name] = (x + m, y + m);
            x += Align(w + padding);
            shelf = Math.Max(shelf, h);
        }
        height = Align(y + shelf + padding);
        var gap = Align(padding);
        pages = split == 0 ? [new AtlasPage(0, height)] : [new AtlasPage(0, split), new AtlasPage(split - gap, height - split + gap)];
        return result;
    }

    private static int Align(int n) => (n + Alignment - 1) / Alignment * Alignment;

    private static int[]? BorderPixels(SpriteRecipe s, int scale) =>
        s.Border is null ? null
        : s.Border.Length == 4 ? s.Border.Select(b => (int)MathF.Round(b * scale)).ToArray()
        : throw new InvalidDataException($"sprite '{s.Name}': border needs four numbers");

    /// <summary>Copies the outermost pixel rows and columns of a sprite <see cref="ExtrudeMargin"/> pixels outward.</summary>
    private static void Extrude(SKBitmap page, int x, int y, int w, int h)
    {
        const int m = ExtrudeMargin;
        for (var i = 0; i < w; i++)
        {
            for (var d = 1; d <= m; d++)
            {
                page.SetPixel(x + i, y - d, page.GetPixel(x + i, y));
                page.SetPixel(x + i, y + h - 1 + d, page.GetPixel(x + i, y + h - 1));
            }
        }
        for (var j = -m; j < h + m; j++)
        {
            for (var d = 1; d <= m; d++)
            {
                page.SetPixel(x - d, y + j, page.GetPixel(x, y + j));
                page.SetPixel(x + w - 1 + d, y + j, page.GetPixel(x + w - 1, y + j));
            }
        }
    }

    /// <summary>Encodes straight-alpha RGBA PNG.</summary>
    public static byte[] EncodePng(SKBitmap bitmap)
    {
        using var unpremul = new SKBitmap(new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var pixmap = unpremul.PeekPixels();
        using (var source = bitmap.PeekPixels())
        {
            if (!source.ReadPixels(pixmap))
            {
                throw new InvalidOperationException("could not convert the bitmap to straight alpha");
            }
        }
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9))
            ?? throw new InvalidOperationException("PNG encoding failed");
        return data.ToArray();
    }

    private static string AtlasJson(int scale, IReadOnlyList<AtlasSlot> slots, IReadOnlyList<AtlasPage> pages)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"scale\": ").Append(scale).Append(",\n");
        if (pages.Count > 1)
        {
            sb.Append("  \"pages\": [ ").Append(string.Join(", ", pages.Select(p => $"{{ \"y\": {p.Y}, \"h\": {p.H} }}"))).Append(" ],\n");
        }
        sb.Append("  \"sprites\": {\n");
        for (var i = 0; i < slots.Count; i++)
        {
            var s = slots[i];
            sb.Append("    ").Append(JsonSerializer.Serialize(s.Name))
              .Append($": {{ \"x\": {s.X}, \"y\": {s.Y}, \"w\": {s.W}, \"h\": {s.H}");
            if (s.Border is not null)
            {
                sb.Append($", \"border\": [{string.Join(", ", s.Border)}]");
            }
            sb.Append(" }").Append(i + 1 < slots.Count ? ",\n" : "\n");
        }
        sb.Append("  }\n}\n");
        return sb.ToString();
    }
}
