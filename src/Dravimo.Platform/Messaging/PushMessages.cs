using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Dravimo.Platform.Messaging;

/// <summary>
/// The wire form of a push message, shared by the broker, the drop folder and the push command: a small JSON
/// object {"from", "id", "notification": {"title", "body"}, "data": {text: text}}; only "from" and "id" are
/// required. Anything larger than <see cref="MaxBytes"/> or of another shape is refused.
/// </summary>
public static class PushMessages
{
    public const int MaxBytes = 16 * 1024;

    public static byte[] Encode(PushMessage message)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("from", message.From);
            json.WriteString("id", message.MessageId);
            if (message.Notification is { } n)
            {
                json.WriteStartObject("notification");
                json.WriteString("title", n.Title);
                json.WriteString("body", n.Body);
                json.WriteEndObject();
            }
            if (message.Data is { Count: > 0 } data)
            {
                json.WriteStartObject("data");
                foreach (var (key, value) in data)
                    json.WriteString(key, value);
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>The message in <paramref name="payload"/>, or null with the reason in <paramref name="problem"/>.</summary>
    public static PushMessage? TryDecode(ReadOnlySpan<byte> payload, out string problem)
    {
        problem = "";
        if (payload.Length > MaxBytes)
        {
            problem = $"it is {payload.Length} bytes, more than the {MaxBytes} accepted";
            return null;
        }
        try
        {
            var reader = new Utf8JsonReader(payload, new JsonReaderOptions { MaxDepth = 4 });
            using var document = JsonDocument.ParseValue(ref reader);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return Refuse("it is not a JSON object", out problem);
            if (Text(root, "from") is not { } from || Text(root, "id") is not { } id)
                return Refuse("it has no \"from\" and \"id\" texts", out problem);
            PushNotification? notification = null;
            if (root.TryGetProperty("notification", out var n) && n.ValueKind != JsonValueKind.Null)
            {
                if (n.ValueKind != JsonValueKind.Object)
                    return Refuse("its \"notification\" is not an object", out problem);
                notification = new PushNotification(Text(n, "title") ?? "", Text(n, "body") ?? "");
            }
            Dictionary<string, string>? data = null;
            if (root.TryGetProperty("data", out var d) && d.ValueKind == JsonValueKind.Object)
            {
                data = [];
                foreach (var p in d.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.String)
                        data[p.Name] = p.Value.GetString()!;
                }
            }
            return new PushMessage(from, id, notification, data);
        }
        catch (JsonException e)
        {
            problem = "it is not valid JSON (" + e.Message.ReplaceLineEndings(" ") + ")";
            return null;
        }
        catch (InvalidOperationException e)
        {
            // A text with bytes that are not UTF-8, or half a surrogate pair escaped, parses but cannot be read.
            problem = "it holds a text that is not valid Unicode (" + e.Message.ReplaceLineEndings(" ") + ")";
            return null;
        }
    }

    /// <summary>A fresh message id.</summary>
    public static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));

    /// <summary>
    /// The registration token of this installation: a client id made once and kept in <paramref name="file"/>.
    /// An unreadable or malformed file gets a new token.
    /// </summary>
    public static string LoadOrCreateToken(string file)
    {
        try
        {
            if (File.Exists(file) && new FileInfo(file).Length <= 256)
            {
                var kept = File.ReadAllText(file).Trim();
                if (kept.Length is >= 16 and <= 64 && kept.All(static c => char.IsAsciiLetterOrDigit(c) || c == '-'))
                    return kept;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        var token = "dravimo-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
            File.WriteAllText(file + ".tmp", token, Encoding.ASCII);
            File.Move(file + ".tmp", file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // This run still has its token; the next one makes another.
        }
        return token;
    }

    /// <summary>A topic name that is safe as a folder name and as an MQTT topic level.</summary>
    public static bool IsValidTopic(string topic)
        => topic.Length is > 0 and <= 128 && topic.All(static c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.') && topic is not "." and not "..";

    private static string? Text(JsonElement e, string name)
        => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static PushMessage? Refuse(string why, out string problem)
    {
        problem = why;
        return null;
    }
}
