namespace Concentric.Engine.Layouts;

/// <summary>A layout file that cannot be loaded; the message starts with "file:line: ".</summary>
public sealed class LayoutException : Exception
{
    public LayoutException(string file, int line, string detail, Exception? inner = null)
        : base($"{file}:{line}: {detail}", inner)
    {
        File = file;
        Line = line;
        Detail = detail;
    }

    /// <summary>The layout's path as it was given to the loader, e.g. "Prefabs/UI/StoreUI.yaml".</summary>
    public string File { get; }

    /// <summary>The 1-based line of the offending entry.</summary>
    public int Line { get; }

    /// <summary>The message without its location.</summary>
    public string Detail { get; }

    /// <summary>The name of the sprite or font the layout names and that could not be found, or null.</summary>
    public string? MissingAsset { get; init; }
}
