using System.Globalization;
using System.Text;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.Config;
using Concentric.Game.Data;

namespace Concentric.Game.Economy;

/// <summary>What the store rows share: a pack's contents as text and its icon.</summary>
public static class StorePackText
{
    /// <summary>
    /// One line "{name} +{count}" per entry of the pack, in its order, joined by "\n"; names in the
    /// player's language, counts as <paramref name="countOf"/> gives them (the entry's own by default).
    /// An item the item table lacks is left out.
    /// </summary>
    public static string Lines(Dictionary<uint, int> allItem, Func<int, int>? countOf = null)
    {
        var text = new StringBuilder();
        var items = ConfigManager.Instance.ItemData;
        var language = PlayerData.Instance.CurrentLanguage;
        foreach (var (id, count) in allItem)
        {
            var item = items?.GetData(id);
            if (item is null) continue;
            if (text.Length > 0) text.Append('\n');
            text.Append(string.Format(CultureInfo.InvariantCulture, "{0} +{1}", item.NameIn(language), countOf?.Invoke(count) ?? count));
        }
        return text.ToString();
    }

    /// <summary>Sets a row's icon by sprite name at the sprite's own size.</summary>
    public static void SetIcon(Image? image, string spriteName)
    {
        if (image is null) return;
        image.Sprite = ResourceManager.Instance.LoadSprite(spriteName);
        image.SetNativeSize();
    }

    /// <summary>A widget of a row by its path under the row, or null (logged) when the row lacks it.</summary>
    public static T? Find<T>(SceneObject row, string path) where T : class
    {
        var found = row.Find(path)?.GetComponent<T>();
        if (found is null) Concentric.Engine.Diagnostics.Log.Error($"store row \"{row.Name}\": no {typeof(T).Name} at \"{path}\"");
        return found;
    }
}
