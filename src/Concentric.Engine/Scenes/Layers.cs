namespace Concentric.Engine.Scenes;

/// <summary>Named layers of scene objects (at most 32), used by cameras, ray casts and masks.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int UI = 5;
    public const int HideUI = 8;
    public const int Boundary = 9;
    public const int Effect = 10;

    private static readonly string?[] Names = new string?[32];

    static Layers()
    {
        Names[Default] = "Default";
        Names[UI] = "UI";
        Names[HideUI] = "HideUI";
        Names[Boundary] = "Boundary";
        Names[Effect] = "Effect";
    }

    /// <summary>The layer number of a name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(Names, name);

    public static string? LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : null;

    /// <summary>The bit mask of the named layers; unknown names add nothing.</summary>
    public static int Mask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }
}
