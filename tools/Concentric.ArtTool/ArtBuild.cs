namespace Concentric.ArtTool;

/// <summary>Everything the tool makes from one recipe, held in memory.</summary>
public sealed record ArtOutput(IReadOnlyList<AtlasOutput> Atlases, IReadOnlyList<ImageOutput> Images);

/// <summary>Builds all atlases and images of a recipe and writes them under the asset root.</summary>
public static class ArtBuild
{
    /// <summary>The recipe file, relative to the repository root.</summary>
    public const string RecipePath = "content/art/sprites.json";

    public static ArtOutput Build(ArtRecipe recipe) =>
        new(recipe.Atlases.Select(a => AtlasBuilder.BuildAtlas(recipe, a)).ToList(),
            recipe.Images.Select(i => AtlasBuilder.BuildImage(recipe, i)).ToList());

    /// <summary>Writes assets/Atlas/*.png|.atlas.json and assets/Image/*.png|.json.</summary>
    public static void Write(ArtOutput output, string assetRoot)
    {
        var atlasDir = Path.Combine(assetRoot, "Atlas");
        var imageDir = Path.Combine(assetRoot, "Image");
        Directory.CreateDirectory(atlasDir);
        Directory.CreateDirectory(imageDir);
        foreach (var a in output.Atlases)
        {
            File.WriteAllBytes(Path.Combine(atlasDir, a.Name + ".png"), a.Png);
            File.WriteAllText(Path.Combine(atlasDir, a.Name + ".atlas.json"), a.Json);
        }
        foreach (var i in output.Images)
        {
            File.WriteAllBytes(Path.Combine(imageDir, i.Name + ".png"), i.Png);
            var json = Path.Combine(imageDir, i.Name + ".json");
            if (i.Json is not null) File.WriteAllText(json, i.Json);
            else if (File.Exists(json)) File.Delete(json);
        }
    }

    /// <summary>The repository root: the nearest folder upward holding Concentric.slnx.</summary>
    public static string FindRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Concentric.slnx"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException($"no Concentric.slnx above {start}");
    }
}
