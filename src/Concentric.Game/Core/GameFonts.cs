using Concentric.Engine.Assets;
using Concentric.Engine.Rendering;
using Concentric.Engine.Ui;

namespace Concentric.Game.Core;

/// <summary>The game's own font: loaded first at start-up, so that every later failure can be said in words.</summary>
public static class GameFonts
{
    /// <summary>The face every text uses unless its layout names another.</summary>
    public const string Regular = GlobalConst.PATH_FONT + "NotoSansCJKsc-Regular";

    /// <summary>The bold face of the same family.</summary>
    public const string Bold = GlobalConst.PATH_FONT + "NotoSansCJKsc-Bold";

    /// <summary>
    /// Makes the regular face the default font; the failure (its file and cause) when it cannot be
    /// loaded. The start-up error must still be readable then, so the bold face stands in if it can.
    /// </summary>
    public static FileFailure? LoadDefault()
    {
        var failure = TryLoad(Regular, out var regular);
        if (regular is not null)
        {
            FontLibrary.Default = regular;
            return null;
        }
        if (TryLoad(Bold, out var bold) is null && bold is not null) FontLibrary.Default = bold;
        return failure;
    }

    /// <summary>The bold face for a title, registered under <see cref="Bold"/>; false (and nothing registered) when it cannot be loaded.</summary>
    public static bool RegisterBold()
    {
        if (TryLoad(Bold, out var bold) is not null || bold is null) return false;
        FontLibrary.Register(Bold, bold);
        return true;
    }

    private static FileFailure? TryLoad(string path, out IFontFace? face)
    {
        face = null;
        try
        {
            face = AssetLoaders.Load<IFontFace>(path);
            return face is null ? new FileFailure(path + ".otf", "the file is missing") : null;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or System.Text.Json.JsonException or ArgumentException)
        {
            return FileFailure.From(e is AssetLoadException ? e : new AssetLoadException(path + ".otf", e.Message, e));
        }
    }
}
