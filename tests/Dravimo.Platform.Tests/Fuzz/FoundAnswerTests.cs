/*
 * Feeds damaged byte arrays to the push message decoder, the remote configuration client and the
 * REST database client, and checks how each one refuses them. The decoder returns null with a
 * reason, while the two clients fault with InvalidDataException and the configuration client also
 * keeps its activated values. For the two clients, Canned takes the place of the network, so the
 * bytes arrive exactly as written in the test data.
 */
using System.Net;
using System.Text;
using Dravimo.Platform.Config;
using Dravimo.Platform.Database;
using Dravimo.Platform.Messaging;

namespace Dravimo.Platform.Tests.Fuzz;

/// <summary>
/// Answers the generators found that once escaped as unhandled exceptions: texts that parse as JSON but cannot
/// be read (bytes that are not UTF-8, half a surrogate pair escaped), keys no database node may have, and a key given twice.
/// </summary>
public class FoundAnswerTests
{
    /// <summary>
    /// Puts raw bytes after the text and then closes the string and the object, so the text must
    /// end inside an open string value. The bytes are spliced in separately because encoding a .NET
    /// string yields only valid UTF-8.
    /// </summary>
    private static byte[] Bytes(string ascii, params byte[] spliced) => [.. Encoding.UTF8.GetBytes(ascii), .. spliced, .. "\"}"u8];

    /// <summary>
    /// 0xC3 announces a two-byte character, but 0x28 cannot continue it; 0xED 0xA0 0x80 would
    /// encode a surrogate, which UTF-8 forbids. The escaped rows are plain ASCII and fail only when
    /// the escape is turned into text.
    /// </summary>
    public static TheoryData<byte[]> UnreadableTexts => new()
    {
        Bytes("{\"from\":\"a", 0xC3, 0x28),
        Bytes("{\"from\":\"a", 0xED, 0xA0, 0x80),
        Encoding.UTF8.GetBytes("{\"from\":\"\\ud800\",\"id\":\"b\"}"),
        Encoding.UTF8.GetBytes("{\"from\":\"a\",\"id\":\"b\",\"notification\":{\"title\":\"\\udc00\"}}"),
    };

    [Theory]
    [MemberData(nameof(UnreadableTexts))]
    public void A_push_message_with_an_unreadable_text_is_refused_with_a_reason(byte[] payload)
    {
        Assert.Null(PushMessages.TryDecode(payload, out var problem));
        Assert.Contains("not valid Unicode", problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// The last row has the half pair in a key, so names need the same check as values.
    /// </summary>
    public static TheoryData<byte[]> UnreadableValues => new()
    {
        Bytes("{\"from\":\"a", 0xC3, 0x28),
        Bytes("{\"from\":\"a", 0xED, 0xA0, 0x80),
        Encoding.UTF8.GetBytes("{\"\\ud800\":\"b\"}"),
    };

    [Theory]
    [MemberData(nameof(UnreadableValues))]
    public async Task A_configuration_with_an_unreadable_text_fails_the_fetch_and_keeps_the_values_held(byte[] document)
    {
        // The first fetch takes the good document and the second the damaged one; a third request
        // would find the queue empty and throw.
        var answers = new Queue<byte[]>(["{\"rate_after\":\"3\",\"from\":\"x\"}"u8.ToArray(), document]);
        using var handler = new Canned(() => answers.Dequeue());
        var warnings = new List<string>();
        // With a zero interval the second fetch is not throttled and really reaches the damaged
        // document.
        using var client = new HttpRemoteConfigClient(new RemoteConfigSettings { Source = new Uri("https://config.invalid/"), MinimumFetchInterval = TimeSpan.Zero }, warnings.Add, handler);
        await client.FetchAsync(TimeSpan.Zero);
        client.Activate();
        await Assert.ThrowsAsync<InvalidDataException>(() => client.FetchAsync(TimeSpan.Zero));
        Assert.Equal(LastFetchStatus.Failure, client.LastFetch.Status);
        Assert.Contains(warnings, static w => w.Contains("not valid Unicode", StringComparison.Ordinal));
        // Activating after the failed fetch must not bring in anything from the damaged document.
        client.Activate();
        Assert.Equal("3", client.GetValue("rate_after").StringValue);
    }

    /// <summary>
    /// The node name rows are valid JSON and fail on the key alone: for example, the slash in "a/b"
    /// would read as two path segments. The last row repeats a key within one object, nested in an
    /// array.
    /// </summary>
    public static TheoryData<byte[], string> BadDatabaseAnswers => new()
    {
        { Bytes("{\"name\":\"a", 0xFF), "not valid Unicode" },
        { Encoding.UTF8.GetBytes("{\"name\":\"\\ud800\"}"), "not valid Unicode" },
        { Encoding.UTF8.GetBytes("{\"best\":{\"\":[1,2]}}"), "not a node name" },
        { Encoding.UTF8.GetBytes("{\"a/b\":1}"), "not a node name" },
        { Encoding.UTF8.GetBytes("{\"$x\":{\"y\":1}}"), "not a node name" },
        { Encoding.UTF8.GetBytes("[{\"name\":1,\"name\":2}]"), "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadDatabaseAnswers))]
    public async Task A_damaged_database_answer_is_invalid_data(byte[] answer, string reason)
    {
        using var handler = new Canned(() => answer);
        using var db = new RestRealtimeDatabase("https://db.invalid/", handler: handler);
        var e = await Assert.ThrowsAsync<InvalidDataException>(() => db.ReadAsync("players/ana"));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Answers with status 200 and calls the delegate once per request, so successive requests can
    /// get different bodies. RequestMessage is filled in because a newly built response has none.
    /// </summary>
    private sealed class Canned(Func<byte[]> answer) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
            => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(answer()), RequestMessage = request });
    }
}
