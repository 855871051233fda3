using System.Numerics;
using Concentric.Game.Core;
using Concentric.Game.Data;

namespace Concentric.Game.Frontend;

/// <summary>
/// The toast layer, opened once by <see cref="HintManager.ShowHint"/> and never closed. One toast is
/// live at a time: a new one ends the one showing at once. Finished items wait in a queue for reuse.
/// </summary>
public sealed class HintUI : HintUIBase
{
    public const string NAME = "HintUI";

    /// <summary>Live toasts at a time.</summary>
    public const int MAX_HINT_COUNT = 1;

    /// <summary>Vertical distance between stacked toasts.</summary>
    public const float ItemSpacing = 70f;

    /// <summary>Items shown, newest first (an item whose hold ran out stays here until its fade-out ends).</summary>
    private readonly List<HintItem> _hintItems = new();

    /// <summary>Finished items ready for reuse.</summary>
    private readonly Queue<HintItem> _recoveryItems = new();

    public IReadOnlyList<HintItem> ShownItems => _hintItems;
    public IReadOnlyCollection<HintItem> RecoveredItems => _recoveryItems;

    public override List<uint>? NotificationRegister() => new() { MessageID.UI_GAME_SHOW_HINT };

    public override void NotificationHandle(uint msgID, object[] content)
    {
        if (msgID != MessageID.UI_GAME_SHOW_HINT || content.Length != 1) return;
        ShowHint(content[0] as string ?? "");
    }

    /// <summary>Shows a toast: "text", or "text#icon#second text".</summary>
    public void ShowHint(string text)
    {
        var data = new HintData(text);
        if (_hintItems.Count >= MAX_HINT_COUNT)
        {
            var last = _hintItems[^1];
            _hintItems.RemoveAt(_hintItems.Count - 1);
            last.EndAnimation(RecoveryItem);
        }
        HintItem? item;
        var reused = _recoveryItems.Count > 0;
        if (reused) item = _recoveryItems.Dequeue();
        else if (Gobj_HintItem is not null && Gobj_Content is not null) item = CommonFunction.InstantiateObject<HintItem>(Gobj_HintItem, Gobj_Content);
        else return;
        item.Placement.LocalScale = Vector2.One;
        item.SetInfo(data.info, data.iconName, data.info2, RecoveryItem);
        // A reused item is drawn above the others.
        if (reused) item.SceneObject.SetAsLastSibling();
        item.SceneObject.SetActive(true);
        _hintItems.Insert(0, item);
        SortPosition();
    }

    /// <summary>Stacks the live toasts upwards from 70 units below the layer's centre.</summary>
    public void SortPosition()
    {
        var c = _hintItems.Count - 1;
        for (var i = _hintItems.Count - 1; i >= 0; i--)
        {
            var item = _hintItems[i];
            // An item that is fading keeps rising from where it is.
            if (item.isEnd) continue;
            c--;
            item.Placement.LocalPosition = new Vector2(0, ItemSpacing * c);
        }
    }

    /// <summary>A finished item: off the shown list, into the reuse queue.</summary>
    public void RecoveryItem(HintItem item)
    {
        _hintItems.Remove(item);
        _recoveryItems.Enqueue(item);
    }
}
