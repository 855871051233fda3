/*
 * Checks the order and reach of message delivery, above all when a handler changes the observers,
 * sends another message or throws while a delivery is running. Observer writes its register,
 * remove and message events to the shared trace, and its OnMessage hook lets a test act from
 * inside a delivery. Tests register observers, usually clear the trace to drop the register lines,
 * send, and compare what was recorded. xUnit builds a new instance for each test, so the center
 * and the trace start fresh.
 */
using Concentric.Game.Core;

namespace Concentric.Game.Tests.Core;

public class MessageCenterTests
{
    private readonly MessageCenter _center = new();
    private readonly List<string> _trace = new();

    private sealed class Observer(List<string> trace, string name, params uint[]? ids) : IObserver
    {
        public Action<uint>? OnMessage;
        public void OnRegister() => trace.Add(name + ":register");
        public void OnRemove() => trace.Add(name + ":remove");
        public List<uint>? NotificationRegister() => ids?.ToList();
        public void NotificationHandle(uint msgID, object[] content)
        {
            // The id is written in hex without a prefix, so 0x200001 reads "a:200001". Recording
            // comes before the hook, so whatever the hook causes appears after its cause.
            trace.Add($"{name}:{msgID:X}");
            OnMessage?.Invoke(msgID);
        }
    }

    public MessageCenterTests() => _center.Initialize();

    [Fact]
    public void Delivery_IsInRegistrationOrder_AndTwoRegistrationsGiveTwoDeliveries()
    {
        var a = new Observer(_trace, "a", MessageID.UI_GAME_RESET);
        var b = new Observer(_trace, "b", MessageID.UI_GAME_RESET);
        _center.RegisterObserver(b);
        _center.RegisterObserver(a);
        _center.RegisterObserver(b);
        _trace.Clear();
        _center.SendNotification(MessageID.UI_GAME_RESET, Array.Empty<object>());
        Assert.Equal(new[] { "b:200001", "a:200001", "b:200001" }, _trace);

        _trace.Clear();
        // One call takes out only the earliest of b's two registrations, so the order b, a, b
        // becomes a, b.
        _center.RemoveObserver(b);
        _center.NotifyObserver(MessageID.UI_GAME_RESET, Array.Empty<object>());
        Assert.Equal(new[] { "b:remove", "a:200001", "b:200001" }, _trace);
    }

    [Fact]
    public void NullIdList_IsNeverRegistered_NorTold()
    {
        // A bare null becomes the params array itself, not an array holding a null, so
        // NotificationRegister returns null.
        var none = new Observer(_trace, "none", null);
        _center.RegisterObserver(none);
        _center.RemoveObserver(none);
        Assert.Empty(_trace);
    }

    [Fact]
    public void RemovingTheLastObserver_RemovesTheId()
    {
        var a = new Observer(_trace, "a", MessageID.UPDATE_GAMETIME);
        _center.RegisterObserver(a);
        _center.RemoveObserver(a);
        Assert.False(_center.HasObservers(MessageID.UPDATE_GAMETIME));
        _trace.Clear();
        // Sending an id without observers must be a quiet no-op, not an error.
        _center.SendNotification(MessageID.UPDATE_GAMETIME, Array.Empty<object>());
        Assert.Empty(_trace);
    }

    [Fact]
    public void NestedSends_AreDeliveredBeforeTheOuterDeliveryGoesOn()
    {
        var a = new Observer(_trace, "a", MessageID.UI_STOREUI_OPEN);
        var b = new Observer(_trace, "b", MessageID.UI_STOREUI_OPEN, MessageID.UI_STOREUI_CLOSE);
        a.OnMessage = id => { if (id == MessageID.UI_STOREUI_OPEN) _center.SendNotification(MessageID.UI_STOREUI_CLOSE, Array.Empty<object>()); };
        _center.RegisterObserver(a);
        _center.RegisterObserver(b);
        _trace.Clear();
        _center.SendNotification(MessageID.UI_STOREUI_OPEN, Array.Empty<object>());
        // Here 100034 is the open message and 100033 the close. Since b stands after a, it hears
        // the nested close before the open that caused it, so handlers cannot rely on messages
        // arriving in the order they were sent.
        Assert.Equal(new[] { "a:100034", "b:100033", "b:100034" }, _trace);
    }

    [Fact]
    public void ObserverAddedDuringADelivery_ReceivesThatSameMessage()
    {
        var late = new Observer(_trace, "late", MessageID.UI_GIFT_UPDATE_SURE);
        var a = new Observer(_trace, "a", MessageID.UI_GIFT_UPDATE_SURE);
        // The check on the trace limits this to one registration; the late observer joins at the
        // end, where the running delivery still reaches it.
        a.OnMessage = _ => { if (!_trace.Contains("late:register")) _center.RegisterObserver(late); };
        _center.RegisterObserver(a);
        _trace.Clear();
        _center.SendNotification(MessageID.UI_GIFT_UPDATE_SURE, new object[] { true });
        Assert.Equal(new[] { "a:100009", "late:register", "late:100009" }, _trace);
    }

    [Theory]
    [InlineData("remover", 1, 1, 1)] // the observer removes itself
    [InlineData("first", 1, 1, 1)]   // it removes the one before it
    [InlineData("next", 1, 1, 0)]    // it removes the one after it: that one is not told, no one is told twice
    public void RemovalDuringADelivery_TellsEveryOtherObserverOnce(string removed, int first, int remover, int next)
    {
        var ids = MessageID.UI_RESBAR_CHANGE_GOLD;
        var names = new[] { "first", "remover", "next" };
        var observers = names.Select(n => new Observer(_trace, n, ids)).ToArray();
        // Removing "first" is the delicate case: "next" moves from index 2 to 1 while the delivery
        // stands at index 1, so simply stepping on to 2 would skip it.
        observers[1].OnMessage = _ => _center.RemoveObserver(observers[Array.IndexOf(names, removed)]);
        foreach (var observer in observers) _center.RegisterObserver(observer); // in this order
        _trace.Clear();
        _center.SendNotification(ids, new object[] { 5, false });
        Assert.Equal((first, remover, next),
            (_trace.Count(t => t == "first:100015"), _trace.Count(t => t == "remover:100015"), _trace.Count(t => t == "next:100015")));
    }

    [Fact]
    public void ThrowingHandler_IsLogged_AndDeliveryGoesOn()
    {
        var ids = MessageID.UI_GAME_SHOW_HINT;
        var bad = new Observer(_trace, "bad", ids) { OnMessage = _ => throw new InvalidOperationException("handler broke") };
        var good = new Observer(_trace, "good", ids);
        // The throwing observer is registered first, so an entry from "good" proves that delivery
        // went past the exception.
        _center.RegisterObserver(bad);
        _center.RegisterObserver(good);
        using var log = new LogCapture();
        _center.SendNotification(ids, new object[] { "hi" });
        Assert.Contains("good:100005", _trace);
        Assert.Contains(log.Messages, m => m.Contains("handler broke"));
    }

    [Fact]
    public void MessageIds_CountLikeDecimalsInHex()
    {
        // Public fields of MessageID must be static uints, or the read or the cast throws. The
        // range 0x100002 to 0x100040 holds 39 ids because the digits A to F are not used: i = 8
        // gives the text "100010", read as hex 0x100010, which directly follows 0x100009.
        var values = typeof(MessageID).GetFields().Select(f => (uint)f.GetValue(null)!).Where(v => v is >= 0x100002 and <= 0x100040).OrderBy(v => v).ToList();
        Assert.Equal(39, values.Count);
        for (var i = 0; i < values.Count; i++)
            Assert.Equal(Convert.ToUInt32((100002 + i).ToString(), 16), values[i]);
    }
}
