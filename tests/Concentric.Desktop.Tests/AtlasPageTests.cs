using System.Numerics;
using System.Text.Json;
using Concentric.Desktop.Rendering;
using Concentric.Engine.Assets;
using Concentric.Engine.Platform;
using Concentric.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using static Concentric.Desktop.Tests.GameProcess;

namespace Concentric.Desktop.Tests;

/// <summary>
/// An atlas cut into pages of rows: the first page, with what the menu's first frame draws, reaches the
/// device before it, the others after it, and every sprite looks the same from its page as from the
/// whole picture.
/// </summary>
[Collection(WindowFixture.Collection)]
public class AtlasPageTests(WindowFixture window) : WindowTest(window)
{
    private static byte[] Png(string atlas) => File.ReadAllBytes(Path.Combine(AppPaths.AssetRoot, "Atlas", atlas + ".png"));

    private static string Json(string atlas) => File.ReadAllText(Path.Combine(AppPaths.AssetRoot, "Atlas", atlas + ".atlas.json"));

    /// <summary>Texels of a rectangle of a texture as the device holds it.</summary>
    private static byte[] Texels(Texture2D texture, int x, int y, int w, int h)
    {
        var data = new byte[w * h * 4];
        texture.GetData(0, new Microsoft.Xna.Framework.Rectangle(x, y, w, h), data, 0, data.Length);
        return data;
    }

    public static TheoryData<string, int> AtlasesAndDetails => new()
    {
        { "CommonAtlas", 1 }, { "CommonAtlas", 2 }, { "UIAtlas", 1 }, { "UIAtlas", 2 },
    };

    [Theory]
    [MemberData(nameof(AtlasesAndDetails))]
    public void EverySprite_WithTheTexelsAroundIt_IsOnItsPageAsInTheWholePicture(string name, int reduction)
    {
        var factory = new DesktopGraphicsFactory(Window.Host.GraphicsDevice, reduction);
        var paged = SpriteAtlas.Load("Atlas/" + name, factory)!;
        var whole = SpriteAtlas.Parse(name, factory.LoadTexture(Png(name)), Json(name));
        var pages = paged.SpriteNames.Select(n => paged.GetSprite(n)!.Texture).Distinct().ToList();
        Assert.Equal(2, pages.Count);
        var wholeTexture = ((MonoTexture)whole.GetSprite(whole.SpriteNames.First())!.Texture).Texture;
        foreach (var sprite in paged.SpriteNames)
        {
            var onPage = paged.GetSprite(sprite)!;
            var inWhole = whole.GetSprite(sprite)!;
            var page = (MonoTexture)onPage.Texture;
            var offset = inWhole.Rect.Y - onPage.Rect.Y;
            Assert.Equal(inWhole.Rect with { Y = onPage.Rect.Y }, onPage.Rect);
            // The texels a filter reads for the sprite: its own and one more all round, all on its page.
            var r = onPage.Rect;
            int x0 = r.X / reduction - 1, y0 = r.Y / reduction - 1;
            int x1 = (r.X + r.Width + reduction - 1) / reduction + 1, y1 = (r.Y + r.Height + reduction - 1) / reduction + 1;
            Assert.True(y0 >= 0 && y1 <= page.Texture.Height, $"{name}/{sprite}: the texels around it leave its page");
            Assert.True(Texels(page.Texture, x0, y0, x1 - x0, y1 - y0).AsSpan()
                .SequenceEqual(Texels(wholeTexture, x0, y0 + offset / reduction, x1 - x0, y1 - y0)),
                $"{name}/{sprite} at 1/{reduction} is not the same on its page");
        }
    }

    [Fact]
    public void TheFirstPage_ReachesTheDeviceAtOnce_AndTheOthersOneAFrameLater_OrWhenADrawingNeedsThemFirst()
    {
        // The window's own atlases have all their pages on the device by now.
        Assert.Equal(0, ((DesktopGraphicsFactory)Window.Host.Graphics).LaterPages);
        var factory = new DesktopGraphicsFactory(Window.Host.GraphicsDevice, 2);
        var ui = SpriteAtlas.Load("Atlas/UIAtlas", factory)!;
        var common = SpriteAtlas.Load("Atlas/CommonAtlas", factory)!;
        MonoTexture PageOf(SpriteAtlas atlas, string sprite) => (MonoTexture)atlas.GetSprite(sprite)!.Texture;
        // The menu's buttons and showcase rings are on the first pages; a dialog's panel and the bomb are not.
        Assert.True(PageOf(ui, "btn_round_gold").IsHeld);
        Assert.True(PageOf(common, "color_1_2").IsHeld);
        Assert.False(PageOf(ui, "panel").IsHeld);
        Assert.False(PageOf(common, "color_100_1").IsHeld);
        Assert.Equal(2, factory.LaterPages);

        // Drawn before its turn: the page is sent in that drawing, and its turn later is skipped.
        var device = Window.Host.GraphicsDevice;
        using (var target = new RenderTarget2D(device, 64, 64))
        {
            device.SetRenderTarget(target);
            var renderer = new MonoGameRenderer(device);
            renderer.Begin(1, Vector2.Zero, 64);
            var bomb = common.GetSprite("color_100_1")!;
            renderer.DrawQuad(bomb.Texture, bomb.Rect, Vector2.Zero, new Vector2(32, 32), Matrix3x2.Identity, new Color(1, 1, 1));
            renderer.End();
            device.SetRenderTarget(null);
        }
        Assert.True(PageOf(common, "color_100_1").IsHeld);
        Assert.Equal(1, factory.LaterPages);
        Assert.True(factory.SendLaterPage());
        Assert.True(PageOf(ui, "panel").IsHeld);
        Assert.False(factory.SendLaterPage());
        Assert.Equal(0, factory.LaterPages);
    }

    [Fact]
    public void PagesHandedOutWhileThePictureDecodes_TakeTheirRowsOnTheDevicesThread_TheLaterOnesAfterwards()
    {
        var factory = new DesktopGraphicsFactory(Task.FromResult(2));
        var png = Png("UIAtlas");
        // The painted size, from the file's header.
        var (width, height) = (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        RowBand[] bands = [new(0, 492), new(490, height - 490)];
        var decoded = new TaskCompletionSource<DecodedImage?>();
        IReadOnlyList<ITexture>? pages = null;
        Exception? outside = null;
        var worker = new Thread(() =>
        {
            pages = factory.CreatePagesWhenDecoded("Atlas/UIAtlas.png", width, height, bands, decoded.Task);
            try { factory.CreatePagesWhenDecoded("Atlas/UIAtlas.png", width, height, [new(0, 10), new(10, height)], decoded.Task); }
            catch (Exception e) { outside = e; }
        });
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromSeconds(60)), "the worker did not end");
        // Pages that leave the picture are a damaged description, said at once.
        Assert.IsType<ArgumentOutOfRangeException>(outside);
        Assert.Equal([(width, 492), (width, height - 490)], pages!.Select(p => (p.Width, p.Height)));
        factory.AttachDevice(Window.Host.GraphicsDevice);
        Assert.Equal(2, factory.WaitingTextures);
        decoded.SetResult(factory.Decode(png));
        factory.UploadWaiting();
        Assert.Equal(0, factory.WaitingTextures);
        Assert.True(factory.TryEndDeferring());
        var (first, rest) = ((MonoTexture)pages![0], (MonoTexture)pages[1]);
        Assert.True(first.IsHeld);
        Assert.False(rest.IsHeld);
        Assert.True(factory.SendLaterPage());
        var whole = ((MonoTexture)new DesktopGraphicsFactory(Window.Host.GraphicsDevice, 2).LoadTexture(png)).Texture;
        Assert.Equal((whole.Width, 246), (first.Texture.Width, first.Texture.Height));
        Assert.Equal(Texels(whole, 0, 0, whole.Width, 246), Texels(first.Texture, 0, 0, whole.Width, 246));
        Assert.Equal(Texels(whole, 0, 245, whole.Width, whole.Height - 245), Texels(rest.Texture, 0, 0, whole.Width, rest.Texture.Height));
    }
}

/// <summary>The sprites the menu's first frame draws are those the art recipe puts on the atlases' first pages.</summary>
[Collection(WindowFixture.Collection)]
public class FirstPageProcessTests
{
    /// <summary>The recipe's first pages: "Atlas sprite" for each sprite listed.</summary>
    private static SortedSet<string> RecipeFirstPages()
    {
        var root = AppPaths.FindSourceRoot() ?? throw new InvalidOperationException("no source tree above the tests");
        using var recipe = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "content", "art", "sprites.json")),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var listed = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var atlas in recipe.RootElement.GetProperty("atlases").EnumerateArray())
        {
            if (!atlas.TryGetProperty("firstPage", out var first)) continue;
            foreach (var sprite in first.EnumerateArray()) listed.Add(atlas.GetProperty("name").GetString() + " " + sprite.GetString());
        }
        return listed;
    }

    [Fact]
    public void TheFirstMenuFrame_OfAFreshAndOfAnExistingStart_DrawsExactlyTheRecipesFirstPageSprites()
    {
        using var folder = new TempFolder("concentric-first-page");
        var drawn = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var start in new[] { "fresh", "existing" })
        {
            var list = Path.Combine(folder.Path, start + ".txt");
            using var game = Start(Path.Combine(folder.Path, "data"), new Dictionary<string, string?> { ["CONCENTRIC_PROBE"] = "first-frame:" + list }, "540x960");
            Assert.True(game.WaitForExit(Bound), $"{start}: the game did not end after its first menu frame");
            Assert.Equal(0, game.ExitCode);
            var lines = File.ReadAllLines(list);
            Assert.NotEmpty(lines);
            drawn.UnionWith(lines);
        }
        // Drawn but not listed: the first frame waits for a whole later page. Listed but not drawn: the first page is bigger than it needs be.
        var listed = RecipeFirstPages();
        Assert.True(drawn.SetEquals(listed),
            $"record the list again (CONCENTRIC_PROBE=first-frame:FILE) and run the art tool; drawn, not listed: {string.Join(", ", drawn.Except(listed))}; " +
            $"listed, not drawn: {string.Join(", ", listed.Except(drawn))}");
    }
}
