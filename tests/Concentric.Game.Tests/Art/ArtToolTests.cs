/*
 * Runs the art tool's builder and packer inside the tests and compares the results with each
 * other, with the committed files and with the layout rules. The recipe file is loaded afresh
 * wherever it is needed, so a test may change its copy without touching the others. Small
 * hand-made item lists drive the packer directly, while whole recipes go through BuildAtlas or
 * Build. Pixel comparison goes through ArtAssets.Decode, which brings both sides to one format
 * first.
 */
using Concentric.ArtTool;
using SkiaSharp;

namespace Concentric.Game.Tests.Art;

/// <summary>The tool redraws the same art from the same recipes, and the committed art is what the recipes give.</summary>
public class ArtToolTests
{
    private static ArtRecipe LoadRecipe() => ArtRecipe.Load(Path.Combine(ArtAssets.Root, ArtBuild.RecipePath));

    [Fact]
    public void Rebuilding_gives_identical_png_bytes()
    {
        var recipe = LoadRecipe();
        // One atlas with every kind of drawing is enough to show that nothing depends on time or chance.
        var small = new AtlasRecipe
        {
            Name = "Probe",
            Sprites = recipe.Atlases.SelectMany(a => a.Sprites).GroupBy(s => s.Kind).Select(g => g.First()).ToList(),
        };
        // The rings must name the probe as their atlas to belong to it; the first and last colours
        // stand for the rest and keep the two builds short.
        recipe.Rings.Atlas = "Probe";
        recipe.Rings.Colors = [recipe.Rings.Colors[0], recipe.Rings.Colors[^1]];
        var first = AtlasBuilder.BuildAtlas(recipe, small);
        var second = AtlasBuilder.BuildAtlas(recipe, small);
        Assert.Equal(first.Json, second.Json);
        Assert.Equal(first.Png, second.Png);
    }

    [Fact]
    public void Committed_atlases_and_images_match_the_recipes()
    {
        var output = ArtBuild.Build(LoadRecipe());
        foreach (var atlas in output.Atlases)
        {
            var dir = Path.Combine(ArtAssets.Root, "assets", "Atlas");
            // The JSON is compared as exact text, so a change in formatting or line endings fails
            // as well; the pictures are compared by pixel, with a small tolerance.
            Assert.Equal(File.ReadAllText(Path.Combine(dir, atlas.Name + ".atlas.json")), atlas.Json);
            AssertSamePixels(Path.Combine(dir, atlas.Name + ".png"), atlas.Png);
        }
        foreach (var image in output.Images)
        {
            var dir = Path.Combine(ArtAssets.Root, "assets", "Image");
            AssertSamePixels(Path.Combine(dir, image.Name + ".png"), image.Png);
            // The side file must exist exactly when the build gives one, so a leftover file from
            // an earlier recipe fails too.
            Assert.Equal(image.Json is not null, File.Exists(Path.Combine(dir, image.Name + ".json")));
        }
    }

    [Fact]
    public void Packer_keeps_padding_and_room_for_extruded_edges()
    {
        // Odd sizes too: every sprite must still start on an even texel, so a half-size copy of the page cuts no sprite.
        var items = new List<(string, int, int, bool)> { ("a", 10, 10, false), ("b", 9, 10, true), ("c", 29, 5, false), ("d", 10, 19, false), ("e", 7, 3, true) };
        var at = AtlasBuilder.Pack(items, 48, 2, out var height);
        var rects = items.ToDictionary(i => i.Item1, i =>
        {
            // Pack returns where the sprite itself starts. The repeated edge lies outside that
            // point, so an extruded sprite's occupied room grows by the margin on all four sides.
            var m = i.Item4 ? AtlasBuilder.ExtrudeMargin : 0;
            return SKRectI.Create(at[i.Item1].X - m, at[i.Item1].Y - m, i.Item2 + 2 * m, i.Item3 + 2 * m);
        });
        Assert.Equal(0, height % AtlasBuilder.Alignment);
        foreach (var a in rects)
        {
            Assert.True(at[a.Key].X % AtlasBuilder.Alignment == 0 && at[a.Key].Y % AtlasBuilder.Alignment == 0, $"{a.Key} at {at[a.Key]}");
            // The padding of 2 also holds against the page border: with a width of 48 the last
            // usable column ends at 46.
            Assert.True(a.Value.Left >= 2 && a.Value.Top >= 2 && a.Value.Right <= 46 && a.Value.Bottom <= height - 2, a.Key);
            foreach (var b in rects.Where(b => b.Key != a.Key))
            {
                // Growing one of the two by the padding turns the distance check into an overlap
                // check. Rectangles that merely touch do not intersect, so a gap of exactly 2
                // passes and a gap of 1 fails.
                var grown = SKRectI.Inflate(b.Value, 2, 2);
                Assert.False(a.Value.IntersectsWith(grown), $"{a.Key} and {b.Key}");
            }
        }
        // 39 plus the padding of 2 on both sides needs 43 columns, more than the 40 given, so the
        // packer must refuse instead of cutting the sprite.
        Assert.Throws<InvalidDataException>(() => AtlasBuilder.Pack([("wide", 39, 1, false)], 40, 2, out _));
    }

    /// <summary>
    /// Covers several sprites, a single one, none, and the whole item list; the last two leave one
    /// of the pages without sprites.
    /// </summary>
    public static TheoryData<string[]> FirstPages => new() { new[] { "b", "e" }, new[] { "d" }, Array.Empty<string>(), new[] { "a", "b", "c", "d", "e" } };

    [Theory]
    [MemberData(nameof(FirstPages))]
    public void Packer_puts_the_first_page_sprites_on_a_page_of_their_own_with_the_free_rows_around_them(string[] first)
    {
        var items = new List<(string, int, int, bool)> { ("a", 10, 10, false), ("b", 9, 10, true), ("c", 29, 5, false), ("d", 10, 19, false), ("e", 7, 3, true) };
        var at = AtlasBuilder.Pack(items, first.ToHashSet(), 48, 2, out var height, out var pages);
        // A second page is expected only when both groups have sprites. An empty list or one
        // naming all five items gives a single page.
        var both = first.Length > 0 && first.Length < items.Count;
        Assert.Equal(both ? 2 : 1, pages.Count);
        // The first page starts at row 0 and the last ends at the full height, so no rows are left
        // over at the top or bottom.
        Assert.Equal((0, height), (pages[0].Y, pages[^1].Y + pages[^1].H));
        foreach (var (name, w, h, extrude) in items)
        {
            // The sprite's room (its repeated edge too) and the two free rows above and below it.
            var m = extrude ? AtlasBuilder.ExtrudeMargin : 0;
            var top = at[name].Y - m - 2;
            var bottom = at[name].Y + h + m + 2;
            // With one page the index is 0 for every sprite; with two, sprites outside the first
            // list belong to page 1.
            var page = pages[both && !first.Contains(name) ? 1 : 0];
            Assert.True(top >= page.Y && bottom <= page.Y + page.H, $"{name} ({top}..{bottom}) is not whole on its page {page}");
        }
        Assert.All(pages, p => Assert.Equal(0, p.Y % AtlasBuilder.Alignment));
    }

    [Fact]
    public void Recipe_errors_name_the_sprite()
    {
        var recipe = LoadRecipe();
        // Three faults are tried in turn: a kind the tool does not know, one name used twice, and
        // a first-page name that no sprite has.
        var bad = new AtlasRecipe { Name = "Bad", Sprites = [new SpriteRecipe { Name = "oops", Kind = "teapot", W = 4, H = 4 }] };
        var e = Assert.Throws<InvalidDataException>(() => AtlasBuilder.BuildAtlas(recipe, bad));
        Assert.Contains("oops", e.Message);
        var twice = new AtlasRecipe
        {
            Name = "Twice",
            Sprites = [new SpriteRecipe { Name = "x", Kind = "solid", W = 4, H = 4 }, new SpriteRecipe { Name = "x", Kind = "solid", W = 4, H = 4 }],
        };
        // The name is matched with its quotes, because a bare x could turn up inside an ordinary
        // word of the message.
        Assert.Contains("'x'", Assert.Throws<InvalidDataException>(() => AtlasBuilder.BuildAtlas(recipe, twice)).Message);
        var unknownFirst = new AtlasRecipe { Name = "First", Sprites = [new SpriteRecipe { Name = "x", Kind = "solid", W = 4, H = 4 }], FirstPage = ["y"] };
        Assert.Contains("'y'", Assert.Throws<InvalidDataException>(() => AtlasBuilder.BuildAtlas(recipe, unknownFirst)).Message);
    }

    /// <summary>Compares decoded pixels, allowing one level of rounding, so that a different PNG encoder build does not fail it.</summary>
    private static void AssertSamePixels(string committedPath, byte[] rebuilt)
    {
        using var a = ArtAssets.Decode(committedPath);
        using var b = ArtAssets.Decode(rebuilt);
        // This must come before the loop: equal sizes in the shared format give spans of equal
        // length, which keeps pb[i] in range.
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var pa = a.GetPixelSpan();
        var pb = b.GetPixelSpan();
        var worst = 0;
        // Bytes widen to int before the subtraction, so the difference may be negative until Abs.
        // The largest one over all channels counts: 200 against 202 gives 2 and fails.
        for (var i = 0; i < pa.Length; i++) worst = Math.Max(worst, Math.Abs(pa[i] - pb[i]));
        Assert.True(worst <= 1, $"{Path.GetFileName(committedPath)} differs from a rebuild by {worst} levels: run the art tool");
    }
}
