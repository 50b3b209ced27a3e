namespace Dravimo.Platform.Messaging;

/// <summary>
/// The push messaging client: the device's registration token and the messages of the topics it subscribed
/// to. Both events are raised on the main thread while the game runs. The token identifies the device to the
/// service: pass it on, never log or show it.
/// </summary>
public interface IPushMessaging
{
    /// <summary>The registration token arrived or was renewed.</summary>
    event Action<string>? TokenReceived;

    event Action<PushMessage>? MessageReceived;

    void Subscribe(string topic);

    void Unsubscribe(string topic);
}

/// <summary>An incoming message: who sent it, its id, the optional notification part and any data fields.</summary>
public sealed record PushMessage(string From, string MessageId, PushNotification? Notification = null, IReadOnlyDictionary<string, string>? Data = null);

/// <summary>The notification part of a message: what a notification would show.</summary>
public sealed record PushNotification(string Title, string Body);
