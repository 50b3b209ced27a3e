/*
 * Exercises push messaging through an in-process MQTT broker and through a watched folder, and
 * checks the decoding of single messages. The clients get mainThread.Add as their way to post
 * callbacks, and those run only while a test pumps them in RunMainThreadUntil, so the plain lists
 * in the tests are filled on the pumping thread. Warnings are enqueued directly by the clients,
 * hence the concurrent queue. Each test instance works under a temp folder of its own, which
 * Dispose deletes.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Dravimo.Platform.Messaging;
using MQTTnet;
using MQTTnet.Server;

namespace Dravimo.Platform.Tests;

public sealed class PushClientTests : IDisposable
{
    /// <summary>
    /// Only a name at this point. Tests that use no files never create the folder, which is why
    /// Dispose checks that it exists.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "dravimo-push-" + Guid.NewGuid().ToString("N"));
    private readonly ConcurrentQueue<string> warnings = new();
    private readonly BlockingCollection<Action> mainThread = new();

    public void Dispose()
    {
        if (Directory.Exists(dir))
            Directory.Delete(dir, recursive: true);
    }

    private string TokenFile => Path.Combine(dir, "push", "registration-token");

    /// <summary>Runs what the client handed to the main thread until <paramref name="done"/> holds (or 20 s pass).</summary>
    private void RunMainThreadUntil(Func<bool> done)
    {
        // The 50 ms limit on each take lets the condition and the deadline be checked again even
        // when nothing is posted. Pumping stops as soon as the condition holds, and actions still
        // queued wait for the next call.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!done() && DateTime.UtcNow < until)
        {
            if (mainThread.TryTake(out var action, TimeSpan.FromMilliseconds(50)))
                action();
        }
        // The condition is evaluated once more here, so one with side effects must do nothing
        // further once it holds, as the sending ones below do.
        Assert.True(done(), "The push client did not deliver in time.");
    }

    private static int FreePort()
    {
        // Binds to port 0 to learn a free number, then releases it. The MQTT test needs a number
        // known beforehand, because the second broker must come up where the client expects the
        // first.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// The caller owns the running broker and has to stop and dispose it.
    /// </summary>
    private static async Task<MqttServer> StartBroker(int port)
    {
        var options = new MqttServerOptionsBuilder().WithDefaultEndpoint().WithDefaultEndpointPort(port)
            .WithDefaultEndpointBoundIPAddress(IPAddress.Loopback).Build();
        var broker = new MqttServerFactory().CreateMqttServer(options);
        await broker.StartAsync();
        return broker;
    }

    [Fact]
    public async Task TheMqttClientSubscribesSendsTheTokenOnceReceivesAndComesBackAfterTheBrokerRestarts()
    {
        var port = FreePort();
        var broker = await StartBroker(port);
        var settings = new MqttBrokerSettings("127.0.0.1", port);
        var tokens = new List<string>();
        var messages = new List<PushMessage>();
        // The 100 ms first retry keeps the reconnection after the broker restart well inside the
        // 20 s limit.
        using var client = new MqttPushMessaging(settings, TokenFile, mainThread.Add, warnings.Enqueue, firstRetry: TimeSpan.FromMilliseconds(100));
        // Handlers can be attached after construction, since actions posted to mainThread wait
        // there until the test pumps them.
        client.TokenReceived += t =>
        {
            tokens.Add(t);
            client.Subscribe("news");
        };
        client.MessageReceived += messages.Add;
        RunMainThreadUntil(() => tokens.Count == 1);
        Assert.Equal(File.ReadAllText(TokenFile), tokens[0]);

        // Subscribing is asynchronous; keep sending until the first message comes through.
        var sent = new PushMessage("studio", "m1", new PushNotification("Hello", "A new car is in the garage"));
        // A message sent before the subscription reaches the broker is lost, so each pass sends
        // another until one arrives. Several copies may come through, hence the test for more than
        // zero.
        RunMainThreadUntil(() =>
        {
            if (messages.Count == 0)
                MqttPushMessaging.SendAsync(settings, "news", sent, CancellationToken.None).GetAwaiter().GetResult();
            return messages.Count > 0;
        });
        Assert.Equal(sent.Notification, messages[0].Notification);
        Assert.Equal(("studio", "m1"), (messages[0].From, messages[0].MessageId));

        // A separate client publishes payloads that SendAsync would not build: one is cut-off
        // JSON, the other is well formed with a sender and an id but padded by 20,000 characters.
        // Each must lead to a warning.
        using (var raw = new MqttClientFactory().CreateMqttClient())
        {
            await raw.ConnectAsync(new MqttClientOptionsBuilder().WithTcpServer("127.0.0.1", port).Build());
            await raw.PublishStringAsync("news", "{\"from\": 1");
            await raw.PublishBinaryAsync("news", Encoding.UTF8.GetBytes("{\"from\":\"x\",\"id\":\"y\",\"pad\":\"" + new string('x', 20_000) + "\"}"));
            await raw.DisconnectAsync();
        }
        RunMainThreadUntil(() => warnings.Count >= 2);
        Assert.All(warnings, w => Assert.Contains("set aside", w));

        await broker.StopAsync();
        broker.Dispose();
        // The client has to notice the loss before the new broker starts; otherwise Connected
        // could still describe the old connection in the loop below.
        RunMainThreadUntil(() => !client.Connected);
        broker = await StartBroker(port);
        // Repeated sending may have delivered several copies of m1, so progress is measured from
        // the current count.
        var before = messages.Count;
        RunMainThreadUntil(() =>
        {
            if (client.Connected && messages.Count == before)
                MqttPushMessaging.SendAsync(settings, "news", sent with { MessageId = "m2" }, CancellationToken.None).GetAwaiter().GetResult();
            return messages.Count > before;
        });
        Assert.Equal("m2", messages[^1].MessageId);
        // The only Subscribe call sits in the token handler, which ran once. So m2 came through
        // after the restart without the test subscribing again.
        Assert.Single(tokens);
        Assert.DoesNotContain(warnings, w => w.Contains(tokens[0], StringComparison.Ordinal));
        await broker.StopAsync();
        broker.Dispose();
    }

    [Fact]
    public void WithoutABrokerFilesDroppedIntoTheTopicFolderAreDeliveredAndBadOnesSetAside()
    {
        var folder = Path.Combine(dir, "push");
        var messages = new List<PushMessage>();
        var tokens = new List<string>();
        // With an interval of an hour, the test decides through Look when the prepared files are
        // examined.
        using var client = new FolderPushMessaging(folder, TokenFile, mainThread.Add, warnings.Enqueue, interval: TimeSpan.FromHours(1));
        client.TokenReceived += tokens.Add;
        client.MessageReceived += messages.Add;
        RunMainThreadUntil(() => tokens.Count == 1);
        client.Subscribe("news");
        // This topic would lead out of the push folder. It and the cut-off b.json are the two bad
        // inputs behind the two warnings expected below.
        client.Subscribe("../escape");
        Directory.CreateDirectory(Path.Combine(folder, "news"));
        Directory.CreateDirectory(Path.Combine(folder, "other"));
        File.WriteAllBytes(Path.Combine(folder, "news", "a.json"), PushMessages.Encode(new PushMessage("studio", "1", new PushNotification("T", "B"))));
        File.WriteAllText(Path.Combine(folder, "news", "b.json"), "{\"from\": \"studio\"");
        // Nobody subscribed to "other", so this valid message must stay where it is and not count
        // as delivered.
        File.WriteAllBytes(Path.Combine(folder, "other", "c.json"), PushMessages.Encode(new PushMessage("studio", "2")));
        client.Look();
        RunMainThreadUntil(() => messages.Count == 1);
        Assert.Equal(new PushNotification("T", "B"), messages[0].Notification);
        // A delivered file is removed, while an unreadable one is kept under the extension
        // .rejected.
        Assert.False(File.Exists(Path.Combine(folder, "news", "a.json")));
        Assert.True(File.Exists(Path.Combine(folder, "news", "b.rejected")));
        Assert.True(File.Exists(Path.Combine(folder, "other", "c.json")));
        Assert.Equal(2, warnings.Count);
        Assert.Equal(1, client.Delivered);

        // The next run keeps the token.
        using var again = new FolderPushMessaging(folder, TokenFile, mainThread.Add, warnings.Enqueue, interval: TimeSpan.FromHours(1));
        again.TokenReceived += tokens.Add;
        RunMainThreadUntil(() => tokens.Count == 2);
        Assert.Equal(tokens[0], tokens[1]);
    }

    [Theory]
    [InlineData("""{"from":"a","id":"b"}""", true, false)]
    [InlineData("""{"from":"a","id":"b","notification":{"title":"t","body":"x"}}""", true, true)]
    [InlineData("""{"from":"a"}""", false, false)]
    [InlineData("""["from","a"]""", false, false)]
    [InlineData("""{"from":"a","id":"b","notification":"t"}""", false, false)]
    public void MessagesNeedASenderAndAnIdAndMayCarryANotification(string json, bool accepted, bool hasNotification)
    {
        // The problem text is empty exactly when a message is accepted. A notification of the
        // wrong type rejects the whole message instead of being dropped from it.
        var message = PushMessages.TryDecode(Encoding.UTF8.GetBytes(json), out var problem);
        Assert.Equal(accepted, message is not null);
        Assert.Equal(hasNotification, message?.Notification is not null);
        Assert.Equal(accepted, problem.Length == 0);
    }
}
