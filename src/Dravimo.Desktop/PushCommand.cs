/*
 * Builds the push subcommand and delivers one message. Create declares the options and checks
 * topic and broker during parsing, so the action starts only with values that passed. The action
 * builds the message, calls Send and hands its exit code to the exit callback. Send encodes the
 * message, checks its size and then takes one route, broker or folder; a failed broker send is
 * reported and does not fall back to the folder.
 */
using System.CommandLine;
using Dravimo.Game.Services;
using Dravimo.Platform.Messaging;

namespace Dravimo.Desktop;

/// <summary>
/// "push": sends one push message to the configured broker, or drops it into the running game's push folder
/// when there is none.
/// </summary>
public static class PushCommand
{
    public static Command Create(Func<int, int> exit, TextWriter stdout, TextWriter stderr)
    {
        var topic = new Option<string>("--topic") { Description = "Topic to send to (letters, digits, '-', '_', '.').", Required = true };
        var title = new Option<string>("--title") { Description = "The notification's title.", Required = true };
        var body = new Option<string>("--body") { Description = "The notification's text.", Required = true };
        var from = new Option<string>("--from") { Description = "Sender shown in the game's log.", DefaultValueFactory = _ => "dravimo-push" };
        var dataDir = new Option<string?>("--data-dir") { Description = "The game's data directory, whose push folder receives the message without a broker (default: ~/.local/share/dravimo)." };
        var broker = new Option<string?>("--broker") { Description = $"Broker address mqtt://host:port (default: ${ServicesSetup.PushBrokerVariable}; without one, the push folder)." };
        topic.Validators.Add(r =>
        {
            // A missing topic is null here and passes, since Required already reports it. Send
            // also uses the topic as a folder name.
            if (r.GetValueOrDefault<string>() is { } t && !PushMessages.IsValidTopic(t))
                r.AddError($"--topic must be letters, digits, '-', '_' or '.', got '{CommandLineText.Escape(t)}'.");
        });
        broker.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } b && MqttBrokerSettings.Parse(b) is null)
                r.AddError($"--broker must look like mqtt://host:1883, got '{CommandLineText.Escape(b)}'.");
        });
        var command = new Command("push", "Send a push message to the game (through the broker, or its push folder).")
        {
            topic, title, body, from, dataDir, broker,
        };
        command.SetAction(parse =>
        {
            var message = new PushMessage(parse.GetValue(from)!, PushMessages.NewId(), new PushNotification(parse.GetValue(title)!, parse.GetValue(body)!));
            var to = parse.GetValue(topic)!;
            exit(Send(to, message, parse.GetValue(broker), parse.GetValue(dataDir), stdout, stderr));
        });
        return command;
    }

    private static int Send(string topic, PushMessage message, string? brokerText, string? dataDir, TextWriter stdout, TextWriter stderr)
    {
        // The limit applies to encoded bytes, not characters, and is checked before the route is
        // chosen, so both routes refuse the same messages. A payload of exactly MaxBytes passes.
        var payload = PushMessages.Encode(message);
        if (payload.Length > PushMessages.MaxBytes)
        {
            stderr.WriteLine($"dravimo push: the message is {payload.Length} bytes; the game accepts {PushMessages.MaxBytes}.");
            return ExitCodes.BadArguments;
        }
        // An address given with --broker overrides the configured one but still takes its user and
        // password from the environment. Null means there is no broker and selects the folder
        // route.
        var broker = brokerText is null
            ? ServicesSetup.PushBroker()
            : MqttBrokerSettings.Parse(brokerText, Environment.GetEnvironmentVariable(ServicesSetup.PushUserVariable), Environment.GetEnvironmentVariable(ServicesSetup.PushPasswordVariable));
        if (broker is not null)
        {
            try
            {
                // One 15-second limit covers the whole send; if it cancels the call, the exception
                // ends in the catch below as Failure.
                using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(15));
                // The action is synchronous, so it blocks here. GetResult rethrows the send's own
                // exception, not an AggregateException around it.
                MqttPushMessaging.SendAsync(broker, topic, message, cancel.Token).GetAwaiter().GetResult();
                stdout.WriteLine($"Sent message {message.MessageId} to topic '{topic}' at {broker}.");
                return ExitCodes.Ok;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // GetBaseException reaches the innermost cause, and OneLine is applied to its
                // message before it goes into the error line.
                stderr.WriteLine($"dravimo push: could not send to {broker}: {CommandLineText.OneLine(e.GetBaseException().Message)}");
                return ExitCodes.Failure;
            }
        }
        var folder = Path.Combine(ServicesSetup.PushFolder(dataDir ?? DataDirectories.Default()), topic);
        try
        {
            // Does nothing when the folder is already there, so the first message to a topic needs
            // no separate setup.
            Directory.CreateDirectory(folder);
            var file = Path.Combine(folder, message.MessageId + ".json");
            // Written aside and moved in, so the game never reads half a message.
            File.WriteAllBytes(file + ".part", payload);
            // The move stays within one folder and does not overwrite: an existing file with this
            // message id raises IOException, reported below as Failure.
            File.Move(file + ".part", file);
            stdout.WriteLine($"Dropped message {message.MessageId} into {folder} (no broker configured).");
            return ExitCodes.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"dravimo push: could not write to {folder}: {CommandLineText.OneLine(e.Message)}");
            return ExitCodes.Failure;
        }
    }
}
