namespace Concentric.Game.Core;

/// <summary>What receives messages from the message center: screens.</summary>
public interface IObserver
{
    /// <summary>Called after the observer was registered.</summary>
    void OnRegister();

    /// <summary>Called after it was removed.</summary>
    void OnRemove();

    /// <summary>The ids it wants, or null for none; the same ids every time.</summary>
    List<uint>? NotificationRegister();

    /// <summary>Receives one message with the sender's arguments.</summary>
    void NotificationHandle(uint msgID, object[] content);
}
