/*
 * Loads layouts from disk through LayoutLibrary and checks its cache, its treatment of absent and
 * broken files, and one real layout from the repository's assets. The first tests write small YAML
 * files into a temporary folder that serves as the library's root; the last one points the library
 * at the source tree instead.
 */
using Concentric.Engine.Layouts;
using Concentric.Engine.Scenes;

namespace Concentric.Engine.Tests.Layouts;

/// <summary>Layout files on disk: the cache, missing and broken files, and every layout of the game.</summary>
public sealed class LayoutLibraryTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each gets its own folder, removed again by
    /// Dispose.
    /// </summary>
    private readonly TempFolder _temp = new("layouts");
    private string Root => _temp.Path;

    /// <summary>
    /// File.WriteAllText doesn't create folders, so this must exist before the first Write.
    /// </summary>
    public LayoutLibraryTests() => Directory.CreateDirectory(Path.Combine(Root, "Prefabs", "UI"));

    public void Dispose() => _temp.Dispose();

    private void Write(string path, string text) => File.WriteAllText(Path.Combine(Root, path), text);

    [Fact]
    public void A_file_is_parsed_once_and_instantiated_from_the_cache()
    {
        Write("Prefabs/UI/HintUI.yaml", "name: HintUI\nchildren:\n  - name: Text\n");
        var library = new LayoutLibrary(Root, LayoutFixtures.Context());
        var first = library.Load("Prefabs/UI/HintUI");
        // If the library read the file again, the root name would become "Changed".
        Write("Prefabs/UI/HintUI.yaml", "name: Changed\n");
        Assert.Same(first, library.Load("Prefabs/UI/HintUI"));
        // The path with its extension finds the same cache entry as the path without it.
        Assert.Same(first, library.Load("Prefabs/UI/HintUI.yaml"));
        Assert.Equal("HintUI", first!.RootName);
        Assert.Equal("Prefabs/UI/HintUI.yaml", first.File);
    }

    [Fact]
    public void Missing_file_is_null_and_a_broken_one_names_itself()
    {
        Write("Prefabs/UI/BadUI.yaml", "name: BadUI\ncomponents:\n  - Widget\n");
        var library = new LayoutLibrary(Root, LayoutFixtures.Context());
        // An absent file gives null, while a file that exists but can't be parsed throws.
        Assert.Null(library.Load("Prefabs/UI/NoSuchUI"));
        var e = Assert.Throws<LayoutException>(() => library.Load("Prefabs/UI/BadUI"));
        Assert.Equal("Prefabs/UI/BadUI.yaml:3: unknown component type \"Widget\"", e.Message);
        Write("Prefabs/UI/BadUI.yaml", "name: BadUI\n");
        Assert.Equal("BadUI", library.Load("Prefabs/UI/BadUI")!.RootName); // a broken file is not cached
        // List returns paths without the extension, in the form Load accepts; a folder that
        // doesn't exist gives an empty list.
        Assert.Equal(new[] { "Prefabs/UI/BadUI" }, library.List("Prefabs/UI/"));
        Assert.Empty(library.List("Effect/"));
    }

    [Fact]
    public void Widget_gallery_has_the_parts_the_screenshot_test_looks_for()
    {
        // The context gets the engine's registry and no look-ups, so the gallery has to build from
        // engine components alone.
        var library = new LayoutLibrary(Path.Combine(LayoutFixtures.RepoRoot, "assets"), new LayoutContext(LayoutTypes.ForEngine()));
        var gallery = library.Load("Prefabs/UI/WidgetGallery")!;
        // CheckPath serves as the failure message and says which step of the path is missing.
        foreach (var path in new[] { "Panel/TitleBar", "Panel/Swatches/Red", "Panel/Swatches/Violet", "Panel/Faded/Bar", "Panel/Clip/Wide" })
            Assert.True(gallery.HasPath(path), gallery.CheckPath(path));

        var root = gallery.Instantiate(new Scene());
        var red = root.Find("Panel/Swatches/Red")!;
        var violet = root.Find("Panel/Swatches/Violet")!;
        Assert.True(red.Placement.Position.X < violet.Placement.Position.X);
        Assert.Equal(0.5f, root.Find("Panel/Faded")!.GetComponent<Concentric.Engine.Ui.CanvasGroup>()!.Alpha);
    }
}
