using Oskerfell.Backend.Client.Push;
using Oskerfell.Engine.Core;

namespace Oskerfell.Game.Online;

/// <summary>Notifications that reached this device while the game runs, handed out on the main thread for the screen to show.</summary>
public sealed class PushInbox
{
    /// <summary>The most recent notification, or null before the first.</summary>
    public PushNotification? Latest { get; private set; }

    /// <summary>Raised on the main thread for every notification; listeners of destroyed components are skipped.</summary>
    public GameEvent<PushNotification> Received { get; } = new();

    internal void Deliver(PushNotification notification)
    {
        Latest = notification;
        Received.Raise(notification);
    }
}
