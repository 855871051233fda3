using System.Globalization;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using Concentric.Game.Core.Config;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Core;

/// <summary>Text lookup by id, names by language, time formats and object copies.</summary>
public static partial class CommonFunction
{
    /// <summary>The language every lookup asks for: the game always runs in Chinese.</summary>
    public static EAppLanguage CurrentLanguage => EAppLanguage.Chinese;

    /// <summary>The text of an id in a language's table: German for DE, Chinese for Chinese, English otherwise; empty when missing.</summary>
    public static string GetConstString(uint id, EAppLanguage language)
    {
        var tables = ConfigManager.Instance;
        var record = language switch
        {
            EAppLanguage.DE => (ConfigDataBase?)tables.ConstStringDataDE?.GetData(id),
            EAppLanguage.Chinese => tables.ConstStringDataCN?.GetData(id),
            _ => tables.ConstStringData?.GetData(id),
        };
        return record switch
        {
            ConstStringDataDE de => de.Content,
            ConstStringDataCN cn => cn.Content,
            ConstStringData en => en.Content,
            _ => "",
        };
    }

    /// <summary>The text of an id in the current language.</summary>
    public static string GetConstString(uint id) => GetConstString(id, CurrentLanguage);

    public static string GetModeNameByType(GameMode mode, EAppLanguage language) => mode switch
    {
        GameMode.Double => GetConstString(15, language),
        GameMode.OneRing => GetConstString(16, language),
        GameMode.Time => "Time Trial",
        _ => GetConstString(14, language),
    };

    /// <summary>
    /// Minutes and seconds, each at least two digits: 61 gives "01:01". A label of under 100 minutes is
    /// made once and kept, so a count-down that shows one every second makes no garbage.
    /// </summary>
    public static string SecondToTimeStr(int seconds)
    {
        if (seconds < 0 || seconds >= KeptTimeStrs) return FormatTimeStr(seconds);
        var kept = _timeStrs ??= new string?[KeptTimeStrs];
        return kept[seconds] ??= FormatTimeStr(seconds);
    }

    /// <summary>Makes the labels of a count-down from <paramref name="seconds"/> to 0 ahead, when it starts.</summary>
    public static void PrepareTimeStrs(int seconds)
    {
        for (var i = Math.Min(seconds, KeptTimeStrs - 1); i >= 0; i--) SecondToTimeStr(i);
    }

    private const int KeptTimeStrs = 100 * 60;
    private static string?[]? _timeStrs;

    private static string FormatTimeStr(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:d2}:{1:d2}", seconds / 60, seconds % 60);

    /// <summary>The font of a language: "mljxx" for Chinese, "showcardgothic" otherwise.</summary>
    public static IFontFace? GetFontByLanguage(EAppLanguage language) =>
        ResourceManager.Instance.LoadFont(language == EAppLanguage.Chinese ? GlobalConst.CHINESEFONTNAME : GlobalConst.ENGLISHFONTNAME);

    /// <summary>A sprite's name for a language: "_DE" or "_CN" appended, else unchanged.</summary>
    public static string GetSpriteNameByType(string name, EAppLanguage language) => language switch
    {
        EAppLanguage.DE => name + "_DE",
        EAppLanguage.Chinese => name + "_CN",
        _ => name,
    };

    /// <summary>
    /// A copy of a template under a parent: the parent's layer, local position zero, no rotation,
    /// the template's own scale. Null for a null template.
    /// </summary>
    public static SceneObject? InstantiateGameObject(SceneObject? template, SceneObject? parent)
    {
        if (template is null) return null;
        var copy = SceneCloner.Clone(template, parent);
        if (parent is null) return copy;
        SetLayerRecursive(copy, parent.Layer);
        copy.Placement.LocalPosition = System.Numerics.Vector2.Zero;
        copy.Placement.LocalRotation = 0;
        copy.Placement.LocalScale = template.Placement.LocalScale;
        return copy;
    }

    /// <summary>A new copy of a layout asset under a parent, placed as <see cref="InstantiateGameObject(SceneObject?, SceneObject?)"/> places copies.</summary>
    public static SceneObject? InstantiateGameObject(ISceneTemplate? template, SceneObject? parent)
    {
        if (template is null) return null;
        var scene = parent?.Scene ?? Scene.Current ?? throw new InvalidOperationException("no scene");
        var copy = template.Instantiate(scene, parent);
        if (parent is null) return copy;
        SetLayerRecursive(copy, parent.Layer);
        copy.Placement.LocalPosition = System.Numerics.Vector2.Zero;
        copy.Placement.LocalRotation = 0;
        return copy;
    }

    /// <summary>A new copy of a layout asset under a parent at local position zero, no rotation, scale one; its T, added when missing.</summary>
    public static T? InstantiateObject<T>(ISceneTemplate? template, SceneObject? parent) where T : Component, new()
    {
        if (template is null) return null;
        var scene = parent?.Scene ?? Scene.Current ?? throw new InvalidOperationException("no scene");
        var copy = template.Instantiate(scene, parent);
        copy.Placement.LocalPosition = System.Numerics.Vector2.Zero;
        copy.Placement.LocalRotation = 0;
        copy.Placement.LocalScale = System.Numerics.Vector2.One;
        return copy.GetComponent<T>() ?? copy.AddComponent<T>();
    }

    /// <summary>A copy of a template under a parent at local position zero, no rotation, scale one; its T, added when missing.</summary>
    public static T InstantiateObject<T>(SceneObject source, SceneObject? parent) where T : Component, new()
    {
        var copy = SceneCloner.Clone(source, parent);
        copy.Placement.LocalPosition = System.Numerics.Vector2.Zero;
        copy.Placement.LocalRotation = 0;
        copy.Placement.LocalScale = System.Numerics.Vector2.One;
        return copy.GetComponent<T>() ?? copy.AddComponent<T>();
    }

    /// <summary>Puts an object and everything under it on a layer.</summary>
    public static void SetLayerRecursive(SceneObject o, int layer)
    {
        o.Layer = layer;
        foreach (var child in o.Children) SetLayerRecursive(child, layer);
    }
}

/// <summary>Opens the quick item store from the play screens and the revive dialog.</summary>
public sealed class CallNoStaticFun : Singleton<CallNoStaticFun>
{
    public void OpenStoreUI(StoreItemType type) => UIManager.Instance.ShowGameUI(Economy.StoreTypeUI.NAME, new object[] { type });
}
