/*
 * Serves scripted HTTP answers over a real loopback socket, so client code can be tested against
 * chosen statuses, delays, oversized bodies and dropped connections. The constructor starts
 * listening and launches an accept loop, which hands each accepted client to its own task. That
 * task parses one request, records it in Requests, asks the test's delegate for a LoopbackReply
 * and acts it out on the socket. Those tasks can overlap, so the delegate may run on several
 * threads at once. Dispose cancels the token that the accept, reads, writes and delays share, then
 * waits for the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Dravimo.Platform.Tests;

/// <summary>One request as the loopback server read it.</summary>
public sealed record LoopbackRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, string Body);

/// <summary>What the loopback server does with a request: write an answer, stall, or drop the connection.</summary>
public abstract record LoopbackReply
{
    /// <summary>Test names show the kind of reply, not a body of megabytes.</summary>
    public sealed override string ToString() => GetType().Name;

    public sealed record Answer(int Status, string Body = "", string ContentType = "application/json", IReadOnlyDictionary<string, string>? Headers = null) : LoopbackReply;

    /// <summary>A body of <paramref name="Bytes"/> bytes, streamed without a declared length.</summary>
    public sealed record Huge(long Bytes) : LoopbackReply;

    /// <summary>Says nothing for <paramref name="Delay"/>, then answers.</summary>
    public sealed record Slow(TimeSpan Delay, Answer Then) : LoopbackReply;

    /// <summary>Closes the connection with a reset and no answer.</summary>
    public sealed record Reset : LoopbackReply;

    /// <summary>
    /// ToDictionary throws on a repeated name, so a header can be given only once here; with no
    /// headers the dictionary is empty.
    /// </summary>
    public static Answer Json(string body, int status = 200, params (string name, string value)[] headers)
        => new(status, body, Headers: headers.ToDictionary(static h => h.name, static h => h.value));
}

/// <summary>A small HTTP/1.1 server on 127.0.0.1 for tests: one connection at a time, one request a connection.</summary>
public sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests don't collide. The
    /// number is known only after Start.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Func<LoopbackRequest, LoopbackReply> handle;
    private readonly Task loop;

    public LoopbackHttpServer(Func<LoopbackRequest, LoopbackReply> handle)
    {
        this.handle = handle;
        listener.Start();
        loop = Task.Run(ServeAsync);
    }

    public Uri Address => new($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");

    /// <summary>
    /// Filled under a lock on the list itself, before the delegate is asked, so a request is listed
    /// by the time its answer arrives. Take the same lock to read it while requests may still come
    /// in.
    /// </summary>
    public List<LoopbackRequest> Requests { get; } = [];

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        try
        {
            // Waits for the accept loop only. An answer still in progress meets the cancelled or
            // disposed token and ends through the exception filter in AnswerAsync.
            loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        stop.Dispose();
    }

    private async Task ServeAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            // Not awaited, so a slow or huge reply doesn't keep the next connection from being
            // accepted.
            _ = Task.Run(() => AnswerAsync(client));
        }
    }

    private async Task AnswerAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequestAsync(stream);
                lock (Requests)
                    Requests.Add(request);
                var reply = handle(request);
                if (reply is LoopbackReply.Slow slow)
                {
                    // The delay watches the stop token, so Dispose cuts it short and the answer is
                    // then not written.
                    await Task.Delay(slow.Delay, stop.Token);
                    reply = slow.Then;
                }
                switch (reply)
                {
                    case LoopbackReply.Reset:
                        // Lingering for zero seconds makes the close send a reset instead of an
                        // orderly end, which the client sees as a broken connection.
                        client.Client.LingerState = new LingerOption(true, 0);
                        client.Client.Close();
                        return;
                    case LoopbackReply.Huge huge:
                        // With no Content-Length, the client learns that the body is over only
                        // from the closing of the connection.
                        await WriteAsync(stream, "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n");
                        var chunk = Encoding.ASCII.GetBytes("{\"a\":\"" + new string('x', 64 * 1024));
                        // Whole chunks of 65,542 bytes (6 of opening, 65,536 of filler) go out
                        // until at least Bytes are sent: 100,000 takes two chunks, 0 takes none.
                        for (long sent = 0; sent < huge.Bytes; sent += chunk.Length)
                            await stream.WriteAsync(chunk, stop.Token);
                        return;
                    case LoopbackReply.Answer answer:
                        // Content-Length must count encoded bytes, not characters: "é" is one
                        // character but two bytes.
                        var body = Encoding.UTF8.GetBytes(answer.Body);
                        var head = new StringBuilder($"HTTP/1.1 {answer.Status} {(HttpStatusCode)answer.Status}\r\n");
                        head.Append($"Content-Type: {answer.ContentType}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n");
                        foreach (var (name, value) in answer.Headers ?? new Dictionary<string, string>())
                            head.Append($"{name}: {value}\r\n");
                        await WriteAsync(stream, head.Append("\r\n").ToString());
                        await stream.WriteAsync(body, stop.Token);
                        return;
                }
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away first (it timed out, or gave up on a huge body).
            }
        }
    }

    private Task WriteAsync(NetworkStream stream, string text) => stream.WriteAsync(Encoding.ASCII.GetBytes(text), stop.Token).AsTask();

    private async Task<LoopbackRequest> ReadRequestAsync(NetworkStream stream)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        // Reads byte by byte up to the blank line, so nothing of the body is swallowed with the
        // headers.
        while (!(bytes.Count >= 4 && bytes[^4] == '\r' && bytes[^3] == '\n' && bytes[^2] == '\r' && bytes[^1] == '\n'))
        {
            if (await stream.ReadAsync(one, stop.Token) == 0)
                throw new IOException("The client closed the connection mid-request.");
            bytes.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString([.. bytes]).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            // Cuts at the first colon, so a Host value with a port stays whole. A repeated header
            // keeps its last value.
            var colon = line.IndexOf(':');
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        var body = "";
        // Only a positive Content-Length leads to reading a body; without the header, or at 0,
        // Body stays empty.
        if (headers.TryGetValue("Content-Length", out var length) && int.Parse(length) is > 0 and var n)
        {
            var buffer = new byte[n];
            await stream.ReadExactlyAsync(buffer, stop.Token);
            body = Encoding.UTF8.GetString(buffer);
        }
        return new LoopbackRequest(first[0], first[1], headers, body);
    }
}
