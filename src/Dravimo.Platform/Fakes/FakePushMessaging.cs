using Dravimo.Platform.Messaging;

namespace Dravimo.Platform.Fakes;

/// <summary>A push messaging client for tests: the test hands out tokens and messages; subscriptions and handlers are counted.</summary>
public sealed class FakePushMessaging : IPushMessaging
{
    private Action<string>? tokenReceived;
    private Action<PushMessage>? messageReceived;

    /// <summary>Topics subscribed now.</summary>
    public HashSet<string> Topics { get; } = new(StringComparer.Ordinal);

    /// <summary>Every subscribe call's topic, in order (a renewal subscribes again).</summary>
    public List<string> SubscribeCalls { get; } = [];

    public int TokenHandlers => tokenReceived?.GetInvocationList().Length ?? 0;

    public int MessageHandlers => messageReceived?.GetInvocationList().Length ?? 0;

    public event Action<string>? TokenReceived
    {
        add => tokenReceived += value;
        remove => tokenReceived -= value;
    }

    public event Action<PushMessage>? MessageReceived
    {
        add => messageReceived += value;
        remove => messageReceived -= value;
    }

    public void Subscribe(string topic)
    {
        SubscribeCalls.Add(topic);
        Topics.Add(topic);
    }

    public void Unsubscribe(string topic) => Topics.Remove(topic);

    /// <summary>The service issues or renews the registration token.</summary>
    public void DeliverToken(string token) => tokenReceived?.Invoke(token);

    /// <summary>A message arrives on <paramref name="topic"/>; only a subscribed topic's messages reach the game.</summary>
    public bool Deliver(string topic, PushMessage message)
    {
        if (!Topics.Contains(topic))
            return false;
        messageReceived?.Invoke(message);
        return true;
    }
}
