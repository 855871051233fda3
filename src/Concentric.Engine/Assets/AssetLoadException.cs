namespace Concentric.Engine.Assets;

/// <summary>
/// An asset file that is there but cannot be used (cut short, damaged, half of a pair missing):
/// which file, under the resource root, and what is wrong with it in plain words.
/// </summary>
public sealed class AssetLoadException : IOException
{
    public AssetLoadException(string file, string cause, Exception? inner = null) : base($"{file}: {cause}", inner)
    {
        File = file;
        Cause = cause;
    }

    /// <summary>The file under the resource root, extension included ("Atlas/UIAtlas.png").</summary>
    public string File { get; }

    /// <summary>What is wrong with it ("the file is cut short or damaged").</summary>
    public string Cause { get; }
}
