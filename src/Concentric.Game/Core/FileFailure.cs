using Concentric.Engine.Assets;
using Concentric.Engine.Layouts;

namespace Concentric.Game.Core;

/// <summary>
/// Why the game could not start or a screen could not be built: the file at fault (under the
/// resource root, with its extension) and what is wrong with it, in plain words.
/// </summary>
public sealed record FileFailure(string File, string Cause)
{
    /// <summary>What the start-up error view says above the file, in Chinese and English. Fixed here: the text tables may be what failed.</summary>
    public const string Summary =
        "游戏文件缺失或损坏，无法启动。请重新安装游戏。\n\n" +
        "The game cannot start: one of its files is missing or damaged. Please reinstall the game.";

    /// <summary>Everything the start-up error view shows: the summary, the file and the cause.</summary>
    public string Message => $"{Summary}\n\n{File}\n{Cause}";

    /// <summary>One line for the log and the terminal.</summary>
    public override string ToString() => $"{File}: {Cause}";

    /// <summary>
    /// The file and cause behind an exception of loading or building: an asset that did not load
    /// names its own file; a layout that names a sprite that did not load names that sprite's file
    /// (and the layout that needs it); any other layout fault names the layout and its line.
    /// </summary>
    public static FileFailure From(Exception e) => e switch
    {
        FileFailureException s => s.Failure,
        AssetLoadException a => new(a.File, a.Cause),
        LayoutException { MissingAsset: { } name } l when ResourceManager.Instance.FailureOf(GlobalConst.PATH_IMAGE + name) is { } sprite =>
            new(sprite.File, $"{sprite.Cause}; the sprite \"{name}\" is in no atlas either, and {l.File} needs it (line {l.Line})"),
        LayoutException l => new(l.File, $"line {l.Line}: {l.Detail}"),
        _ => new("(no file named)", $"{e.GetType().Name}: {e.Message}"),
    };
}

/// <summary>A file the game cannot do without is missing or damaged; carries the failure to whoever reports it.</summary>
public sealed class FileFailureException(FileFailure failure) : Exception(failure.ToString())
{
    public FileFailure Failure { get; } = failure;
}
