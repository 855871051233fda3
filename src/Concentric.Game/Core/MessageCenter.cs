using Concentric.Engine.Diagnostics;

namespace Concentric.Game.Core;

/// <summary>
/// The observer bus: numeric messages delivered at once, on the sender's stack, to the observers of
/// the id in registration order. Delivery is re-entrant. A handler that throws is logged and the
/// delivery goes on; removing an observer during a delivery never makes another miss it.
/// </summary>
public sealed class MessageCenter : Singleton<MessageCenter>
{
    private Dictionary<uint, List<IObserver>> observers = new();

    // Lists being walked right now, with the position of the walk, so removals can keep it right.
    private readonly List<(List<IObserver> List, int[] Position)> _walks = new();

    /// <summary>Starts with an empty observer table (replacing any earlier one).</summary>
    public void Initialize() => observers = new Dictionary<uint, List<IObserver>>();

    public void RegisterObserver(IObserver observer)
    {
        var ids = observer.NotificationRegister();
        if (ids is null) return;
        foreach (var id in ids)
        {
            if (!observers.TryGetValue(id, out var list))
            {
                list = new List<IObserver>();
                observers[id] = list;
            }
            list.Add(observer);
        }
        observer.OnRegister();
    }

    public void RemoveObserver(IObserver observer)
    {
        var ids = observer.NotificationRegister();
        if (ids is null) return;
        foreach (var id in ids)
        {
            if (!observers.TryGetValue(id, out var list)) continue;
            var index = list.IndexOf(observer);
            if (index < 0) continue;
            list.RemoveAt(index);
            // A walk that has already passed this entry must step back one place.
            foreach (var (walked, position) in _walks)
                if (walked == list && index < position[0]) position[0]--;
            if (list.Count == 0) observers.Remove(id);
        }
        observer.OnRemove();
    }

    public void NotifyObserver(uint msgID, object[] content)
    {
        if (!observers.TryGetValue(msgID, out var list)) return;
        var position = new int[1];
        _walks.Add((list, position));
        try
        {
            while (position[0] < list.Count)
            {
                var observer = list[position[0]];
                position[0]++;
                try
                {
                    observer.NotificationHandle(msgID, content);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"message 0x{msgID:X} to {observer.GetType().Name}");
                }
            }
        }
        finally
        {
            _walks.RemoveAt(_walks.Count - 1);
        }
    }

    public void SendNotification(uint msgID, object[] content) => NotifyObserver(msgID, content);

    /// <summary>Whether any observer is registered for the id.</summary>
    public bool HasObservers(uint msgID) => observers.ContainsKey(msgID);
}
