using System.Buffers;
using MQTTnet;
using MQTTnet.Protocol;

namespace Dravimo.Platform.Messaging;

/// <summary>
/// What both push clients share: the handlers, the subscribed topics, the hand-off of every event to the main
/// thread, and the counts for the run report.
/// </summary>
public abstract class PushClientBase : IPushMessaging, IDisposable
{
    private readonly Action<Action> post;
    private readonly HashSet<string> topics = new(StringComparer.Ordinal);
    private int delivered;

    protected PushClientBase(string tokenFile, Action<Action> post, Action<string> warn)
    {
        this.post = post;
        Warn = warn;
        Token = PushMessages.LoadOrCreateToken(tokenFile);
    }

    public event Action<string>? TokenReceived;

    public event Action<PushMessage>? MessageReceived;

    /// <summary>Messages handed to the game.</summary>
    public int Delivered => Volatile.Read(ref delivered);

    /// <summary>True while the client can receive: connected to the broker, or watching its folder.</summary>
    public abstract bool Connected { get; }

    protected string Token { get; }

    protected Action<string> Warn { get; }

    protected string[] Topics
    {
        get
        {
            lock (topics)
                return [.. topics];
        }
    }

    public void Subscribe(string topic)
    {
        if (!PushMessages.IsValidTopic(topic))
        {
            Warn($"Push: '{topic.ReplaceLineEndings(" ")}' is not a topic name (letters, digits, '-', '_', '.').");
            return;
        }
        bool added;
        lock (topics)
            added = topics.Add(topic);
        if (added)
            OnSubscribed(topic);
    }

    public void Unsubscribe(string topic)
    {
        bool removed;
        lock (topics)
            removed = topics.Remove(topic);
        if (removed)
            OnUnsubscribed(topic);
    }

    public abstract void Dispose();

    protected virtual void OnSubscribed(string topic)
    {
    }

    protected virtual void OnUnsubscribed(string topic)
    {
    }

    /// <summary>Hands the token to the game on the main thread (the token itself is never logged).</summary>
    protected void ReportToken() => post(() => TokenReceived?.Invoke(Token));

    /// <summary>Reads one payload; a bad one is one warning line and goes no further.</summary>
    protected void Receive(string source, ReadOnlySpan<byte> payload)
    {
        if (PushMessages.TryDecode(payload, out var problem) is not { } message)
        {
            Warn($"Push: a message from {source} was set aside: {problem}.");
            return;
        }
        Interlocked.Increment(ref delivered);
        post(() => MessageReceived?.Invoke(message));
    }
}

/// <summary>Where the MQTT broker is: mqtt://host:port (1883 by default), with an optional user and password.</summary>
public sealed record MqttBrokerSettings(string Host, int Port, string? User = null, string? Password = null)
{
    /// <summary>The broker of an mqtt:// address, or null when the text is not one.</summary>
    public static MqttBrokerSettings? Parse(string? address, string? user = null, string? password = null)
        => Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme == "mqtt" && uri.Host.Length > 0
            ? new MqttBrokerSettings(uri.Host, uri.IsDefaultPort || uri.Port < 0 ? 1883 : uri.Port, user, password)
            : null;

    public override string ToString() => $"mqtt://{Host}:{Port}";
}

/// <summary>
/// Push messages over MQTT (3.1.1 or 5, any broker): the registration token is the client id, each subscribed
/// topic is an MQTT topic, a message is the JSON object of <see cref="PushMessages"/>. A lost connection is
/// tried again after 1, 2, 4 ... up to 60 seconds.
/// </summary>
public sealed class MqttPushMessaging : PushClientBase
{
    private readonly MqttBrokerSettings broker;
    private readonly IMqttClient client;
    private readonly CancellationTokenSource stop = new();
    private readonly SemaphoreSlim wake = new(0);
    private readonly Task loop;

    public MqttPushMessaging(MqttBrokerSettings broker, string tokenFile, Action<Action> post, Action<string> warn, TimeSpan? firstRetry = null)
        : base(tokenFile, post, warn)
    {
        this.broker = broker;
        client = new MqttClientFactory().CreateMqttClient();
        client.ApplicationMessageReceivedAsync += e =>
        {
            var payload = e.ApplicationMessage.Payload;
            if (payload.Length > PushMessages.MaxBytes)
                Receive(e.ApplicationMessage.Topic, new byte[PushMessages.MaxBytes + 1]);
            else
                Receive(e.ApplicationMessage.Topic, payload.ToArray());
            return Task.CompletedTask;
        };
        client.DisconnectedAsync += _ =>
        {
            wake.Release();
            return Task.CompletedTask;
        };
        loop = Task.Run(() => KeepConnectedAsync(firstRetry ?? TimeSpan.FromSeconds(1)));
    }

    public override bool Connected => client.IsConnected;

    public override void Dispose()
    {
        stop.Cancel();
        try
        {
            if (client.IsConnected)
                client.DisconnectAsync().Wait(TimeSpan.FromSeconds(2));
            loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
        client.Dispose();
        stop.Dispose();
    }

    /// <summary>Sends one message to <paramref name="topic"/> (the push command).</summary>
    public static async Task SendAsync(MqttBrokerSettings broker, string topic, PushMessage message, CancellationToken cancel)
    {
        using var sender = new MqttClientFactory().CreateMqttClient();
        await sender.ConnectAsync(Options(broker, "dravimo-push-" + PushMessages.NewId()), cancel).ConfigureAwait(false);
        var publish = new MqttApplicationMessageBuilder().WithTopic(topic).WithPayload(PushMessages.Encode(message))
            .WithQualityOfServiceLevel(MqttQualityOfServiceLevel.AtLeastOnce).Build();
        await sender.PublishAsync(publish, cancel).ConfigureAwait(false);
        await sender.DisconnectAsync(cancellationToken: cancel).ConfigureAwait(false);
    }

    protected override void OnSubscribed(string topic)
    {
        if (client.IsConnected)
            _ = SubscribeAsync([topic]);
    }

    protected override void OnUnsubscribed(string topic)
    {
        if (client.IsConnected)
            _ = client.UnsubscribeAsync(topic).ContinueWith(static _ => { }, TaskScheduler.Default);
    }

    private static MqttClientOptions Options(MqttBrokerSettings broker, string clientId)
    {
        var options = new MqttClientOptionsBuilder().WithTcpServer(broker.Host, broker.Port).WithClientId(clientId)
            .WithCleanSession(true).WithTimeout(TimeSpan.FromSeconds(10));
        if (broker.User is not null)
            options.WithCredentials(broker.User, broker.Password);
        return options.Build();
    }

    private async Task KeepConnectedAsync(TimeSpan firstRetry)
    {
        var retry = firstRetry;
        var tokenReported = false;
        var failures = 0;
        while (!stop.IsCancellationRequested)
        {
            if (!client.IsConnected)
            {
                try
                {
                    await client.ConnectAsync(Options(broker, Token), stop.Token).ConfigureAwait(false);
                    retry = firstRetry;
                    failures = 0;
                    await SubscribeAsync(Topics).ConfigureAwait(false);
                    if (!tokenReported)
                    {
                        tokenReported = true;
                        ReportToken();
                    }
                }
                catch (OperationCanceledException) when (stop.IsCancellationRequested)
                {
                    return;
                }
                catch (Exception e)
                {
                    // One line for the first failure of a run of them, so an absent broker does not fill the log.
                    if (failures++ == 0)
                        Warn($"Push: cannot reach the broker at {broker} ({e.GetBaseException().Message.ReplaceLineEndings(" ")}); trying again with growing pauses.");
                    try
                    {
                        await Task.Delay(retry, stop.Token).ConfigureAwait(false);
                    }
                    catch (OperationCanceledException)
                    {
                        return;
                    }
                    retry = TimeSpan.FromTicks(Math.Min(retry.Ticks * 2, TimeSpan.FromSeconds(60).Ticks));
                    continue;
                }
            }
            try
            {
                await wake.WaitAsync(stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    private async Task SubscribeAsync(string[] topics)
    {
        if (topics.Length == 0)
            return;
        try
        {
            var options = new MqttClientSubscribeOptionsBuilder();
            foreach (var topic in topics)
                options.WithTopicFilter(topic, MqttQualityOfServiceLevel.AtLeastOnce);
            await client.SubscribeAsync(options.Build(), stop.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Warn($"Push: subscribing failed ({e.GetBaseException().Message.ReplaceLineEndings(" ")}); it is tried again on the next connection.");
        }
    }
}

/// <summary>
/// Push messages without a broker: JSON files dropped into &lt;folder&gt;/&lt;topic&gt;/ are delivered and
/// removed (a bad one is renamed to .rejected). The folder is looked at four times a second off the main thread.
/// </summary>
public sealed class FolderPushMessaging : PushClientBase
{
    private const int FilesPerLook = 16;

    private readonly string folder;
    private readonly Timer timer;
    private int looking;

    public FolderPushMessaging(string folder, string tokenFile, Action<Action> post, Action<string> warn, TimeSpan? interval = null)
        : base(tokenFile, post, warn)
    {
        this.folder = folder;
        ReportToken();
        var every = interval ?? TimeSpan.FromMilliseconds(250);
        timer = new Timer(_ => Look(), null, every, every);
    }

    public override bool Connected => true;

    public override void Dispose() => timer.Dispose();

    /// <summary>Delivers what lies in the subscribed topics' folders now.</summary>
    public void Look()
    {
        if (Interlocked.Exchange(ref looking, 1) == 1)
            return;
        try
        {
            foreach (var topic in Topics)
            {
                var dir = Path.Combine(folder, topic);
                if (!Directory.Exists(dir))
                    continue;
                foreach (var file in new DirectoryInfo(dir).EnumerateFiles("*.json").OrderBy(static f => f.CreationTimeUtc).ThenBy(static f => f.Name).Take(FilesPerLook).ToList())
                    Take(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn($"Push: cannot read the folder {folder} ({e.Message.ReplaceLineEndings(" ")}).");
        }
        finally
        {
            Volatile.Write(ref looking, 0);
        }
    }

    private void Take(FileInfo file)
    {
        byte[] payload;
        try
        {
            if (file.Length > PushMessages.MaxBytes)
                payload = new byte[PushMessages.MaxBytes + 1];
            else
                payload = File.ReadAllBytes(file.FullName);
        }
        catch (IOException)
        {
            return; // still being written: the next look takes it
        }
        var good = PushMessages.TryDecode(payload, out _) is not null;
        try
        {
            if (good)
                file.Delete();
            else
                file.MoveTo(Path.ChangeExtension(file.FullName, ".rejected"), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn($"Push: cannot remove {file.Name} from the push folder; it is left there and not delivered ({e.Message.ReplaceLineEndings(" ")}).");
            return;
        }
        Receive(file.Name, payload);
    }
}
