/*
 * Checks the committed atlas files themselves, without rebuilding them. Sprite names come from
 * fixed lists, rectangles from the atlas JSON and pixels from the decoded page, and the tests hold
 * these against one another. The atlas descriptions are parsed once and shared by the tests, which
 * only read them; pages are decoded per test and disposed there. The page-split test also loads
 * the recipe, since that is where the first-page names are listed.
 */
using SkiaSharp;

namespace Concentric.Game.Tests.Art;

/// <summary>The committed atlases hold every sprite the game asks for, laid out so the loader can cut them.</summary>
public class AtlasContentTests
{
    /// <summary>
    /// If one atlas file is missing or malformed, this initializer throws and the tests of this
    /// class fail together, not just those for that atlas.
    /// </summary>
    private static readonly Dictionary<string, ArtAssets.Atlas> Atlases =
        ArtAssets.AtlasNames.ToDictionary(n => n, ArtAssets.ReadAtlas);

    public static TheoryData<string, string> RequiredSprites()
    {
        var data = new TheoryData<string, string>();
        // Skipping the empty colour leaves ten colours; with three slots and two names per slot
        // that makes 60 required sprites.
        foreach (var c in ArtAssets.Palette.Skip(1))
        {
            for (var slot = 0; slot < 3; slot++)
            {
                data.Add("CommonAtlas", $"color_{c}_{slot}");
                data.Add("CommonAtlas", $"color_{c}_{slot}_0");
            }
        }
        foreach (var n in new[] { "color_100_1", "color_100_2", "ItemFG", "ItemFG_hex", "cell_square", "cell_hex", "finger", "ring_shadow" })
        {
            data.Add("CommonAtlas", n);
        }
        foreach (var n in new[] { "fx_dot", "fx_spark", "fx_star", "fx_ring", "fx_glow", "fx_beam", "fx_hole" })
        {
            data.Add("EffectAtlas", n);
        }
        foreach (var n in new[] { "yanjing_1", "yanjing_2", "chehuibtn", "chehuibtn_hui", "jinb_2", "weiqian", "yiqian",
                     "hui", "lan", "SoundOpen", "SoundClose", "panel", "pixel_white" })
        {
            data.Add("UIAtlas", n);
        }
        // The word pop-up shows a word by the name the play screen gives it.
        foreach (var n in new[] { "good", "nice", "cool", "great", "wonderful", "amazing", "excellent", "perfect", "genius",
                     "doublemeger", "triplemeger", "supermeger" })
        {
            data.Add("ComboAtlas", n);
        }
        foreach (var n in new[] { "bg_game", "bg_game_square", "bg_menu", "waikuang", "demondlight", "liu_waikuang", "newrecord_banner" })
        {
            // "Image" is not an atlas but a marker for a standalone picture, which the test looks
            // up among the image files.
            data.Add("Image", n);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(RequiredSprites))]
    public void Sprite_the_game_names_is_present(string atlas, string sprite)
    {
        // The marker has to be handled first, because Atlases has no such key and indexing it
        // would throw.
        if (atlas == "Image")
        {
            Assert.Contains(sprite, ArtAssets.ImageNames());
        }
        else
        {
            Assert.Contains(Atlases[atlas].Sprites, s => s.Name == sprite);
        }
    }

    [Fact]
    public void Sprite_names_are_one_name_space_across_atlases_and_images()
    {
        // Names are joined before grouping, so a clash counts whether it lies between two atlases,
        // between an atlas and an image, or within one atlas, where ParseAtlas keeps repeated JSON
        // keys as separate sprites.
        var all = Atlases.Values.SelectMany(a => a.Sprites.Select(s => s.Name)).Concat(ArtAssets.ImageNames()).ToList();
        var twice = all.GroupBy(n => n).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.Empty(twice);
    }

    [Theory]
    [InlineData("CommonAtlas")]
    [InlineData("EffectAtlas")]
    [InlineData("UIAtlas")]
    [InlineData("ComboAtlas")]
    public void Sprites_lie_inside_the_page_and_keep_two_pixels_apart(string name)
    {
        var atlas = Atlases[name];
        using var page = ArtAssets.DecodeAtlas(name);
        Assert.Equal(2, atlas.Scale);
        foreach (var s in atlas.Sprites)
        {
            Assert.True(s.X >= 0 && s.Y >= 0 && s.X + s.W <= page.Width && s.Y + s.H <= page.Height, $"{s.Name} leaves the page");
            if (s.Border is { } b)
            {
                // Entries 0 and 2 share the width and 1 and 3 the height. On a sprite 20 wide, 8
                // and 8 leave 4 columns between them; 12 and 12 would overlap and fail.
                Assert.True(b.Length == 4 && b[0] + b[2] <= s.W && b[1] + b[3] <= s.H && b.All(v => v >= 0), $"{s.Name} has a bad border");
            }
        }
        var list = atlas.Sprites.ToList();
        for (var i = 0; i < list.Count; i++)
        {
            // Starting after i takes each pair once and keeps a sprite from being compared with
            // itself.
            for (var j = i + 1; j < list.Count; j++)
            {
                var a = SKRectI.Create(list[i].X, list[i].Y, list[i].W, list[i].H);
                // Two pixels on either side add 4 to the size. If one sprite ends at 10 and the
                // next starts at 12, the grown one starts at 10 and only touches; starting at 11
                // it would overlap and fail.
                var b = SKRectI.Create(list[j].X - 2, list[j].Y - 2, list[j].W + 4, list[j].H + 4);
                Assert.False(a.IntersectsWith(b), $"{list[i].Name} and {list[j].Name} are closer than the padding");
            }
        }
    }

    [Theory]
    [InlineData("CommonAtlas")]
    [InlineData("UIAtlas")]
    public void The_menus_first_frame_sprites_lie_on_the_first_page_and_the_rows_pages_share_are_clear(string name)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(ArtAssets.Root, "assets", "Atlas", name + ".atlas.json")));
        // The pages are read from the JSON here because the Atlas record does not carry them.
        var pages = doc.RootElement.GetProperty("pages").EnumerateArray()
            .Select(p => (Y: p.GetProperty("y").GetInt32(), H: p.GetProperty("h").GetInt32())).ToList();
        var recipe = Concentric.ArtTool.ArtRecipe.Load(Path.Combine(ArtAssets.Root, Concentric.ArtTool.ArtBuild.RecipePath));
        var first = recipe.Atlases.Single(a => a.Name == name).FirstPage;
        // An empty first-page list would make the split meaningless, so it is ruled out before the
        // pages are compared.
        Assert.NotEmpty(first);
        using var picture = ArtAssets.DecodeAtlas(name);
        Assert.Equal((2, 0, picture.Height), (pages.Count, pages[0].Y, pages[1].Y + pages[1].H));
        foreach (var s in Atlases[name].Sprites)
        {
            var page = first.Contains(s.Name) ? pages[0] : pages[1];
            // The two free rows above and below must lie on the page as well, not just the sprite.
            Assert.True(s.Y - 2 >= page.Y && s.Y + s.H + 2 <= page.Y + page.H, $"{s.Name} is not whole on its page");
        }
        // Where the pages overlap no sprite lies: each page there holds the same free rows as the whole picture.
        for (var y = pages[1].Y; y < pages[0].H; y++)
        {
            // Page 0 starts at row 0, as checked above, so its height is also the row where it
            // ends. With a height of 100 and page 1 starting at 96, rows 96 to 99 must be fully
            // transparent.
            for (var x = 0; x < picture.Width; x++) Assert.Equal(0, picture.GetPixel(x, y).Alpha);
        }
    }

    [Fact]
    public void Ring_and_halo_sprites_fade_out_before_their_edges()
    {
        using var page = ArtAssets.DecodeAtlas("CommonAtlas");
        // The prefix also takes in the color_100 pieces, so they must fade out like the rings.
        foreach (var s in Atlases["CommonAtlas"].Sprites.Where(s => s.Name.StartsWith("color_", StringComparison.Ordinal)))
        {
            var edge = 0;
            for (var i = 0; i < s.W; i++)
            {
                edge = Math.Max(edge, Math.Max(page.GetPixel(s.X + i, s.Y).Alpha, page.GetPixel(s.X + i, s.Y + s.H - 1).Alpha));
            }
            for (var j = 0; j < s.H; j++)
            {
                edge = Math.Max(edge, Math.Max(page.GetPixel(s.X, s.Y + j).Alpha, page.GetPixel(s.X + s.W - 1, s.Y + j).Alpha));
            }
            // The strongest alpha on the four border lines may reach 8 of 255, about 3 percent,
            // which leaves room for a faint tail but not for a cut edge.
            Assert.True(edge <= 8, $"{s.Name} is cut off at its edge (alpha {edge})");
        }
    }
}
