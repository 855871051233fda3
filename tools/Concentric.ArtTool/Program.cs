/*
 * Runs the art build in one pass: it reads the arguments, settles the root folder, loads the
 * recipe, builds the output and writes it under assets. The optional contact sheets come last
 * because they are rendered from that same recipe and output. A bad argument ends the run with
 * exit code 2 before the recipe is read.
 */
using Concentric.ArtTool;

// Redraws every sprite from content/art and writes the atlases and images under assets/.
// Options: --root DIR (repository root), --sheet FILE (contact sheet), --preview FILE (small sheet).
string? root = null, sheet = null, preview = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The guard sends an option without a value to the usage error, and ++i steps over the
        // value.
        case "--root" when i + 1 < args.Length: root = args[++i]; break;
        case "--sheet" when i + 1 < args.Length: sheet = args[++i]; break;
        case "--preview" when i + 1 < args.Length: preview = args[++i]; break;
        default:
            Console.Error.WriteLine("usage: Concentric.ArtTool [--root DIR] [--sheet FILE.png] [--preview FILE.png]");
            return 2;
    }
}
root ??= ArtBuild.FindRoot(Directory.GetCurrentDirectory());
var recipe = ArtRecipe.Load(Path.Combine(root, ArtBuild.RecipePath));
var output = ArtBuild.Build(recipe);
ArtBuild.Write(output, Path.Combine(root, "assets"));
foreach (var a in output.Atlases)
{
    Console.WriteLine($"{a.Name}: {a.Slots.Count} sprites, {a.Png.Length / 1024} KB");
}
foreach (var img in output.Images)
{
    Console.WriteLine($"Image/{img.Name}: {img.Png.Length / 1024} KB");
}
if (sheet is not null || preview is not null)
{
    var sheetOut = ContactSheet.Render(recipe, output);
    if (sheet is not null)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(sheet))!);
        File.WriteAllBytes(sheet, sheetOut.Full);
    }
    if (preview is not null)
    {
        File.WriteAllBytes(preview, sheetOut.Small);
    }
}
return 0;
