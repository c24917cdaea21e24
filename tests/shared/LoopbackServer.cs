/*
 * Accepts connections in the background on a port that the system picks, records the request in
 * Received, and writes back whatever text the callback gives for its path. Serve handles one
 * request per connection and runs unawaited, so a client left waiting does not hold up the next.
 * Disposing cancels the accept loop and the waits caused by a null reply.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kelvane.Testing;

/// <summary>An HTTP server on a free loopback port whose replies are raw text, so that they can be broken.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Func<string, string?> reply;

    /// <param name="reply">Gives the whole reply for a path, or null to keep the client waiting.</param>
    public LoopbackServer(Func<string, string?> reply)
    {
        this.reply = reply;
        listener.Start();
        _ = Task.Run(Accept);
    }

    public string Address => $"http://{listener.LocalEndpoint}";

    public ConcurrentQueue<(string Method, string Path, string? ContentType, string Body)> Received { get; } = [];

    public static string Reply(string body, string status = "200 OK") =>
        $"HTTP/1.1 {status}\r\nConnection: close\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\n\r\n{body}";

    public void Dispose()
    {
        stop.Cancel();
        listener.Dispose();
    }

    private async Task Accept()
    {
        while (true)
            _ = Serve(await listener.AcceptTcpClientAsync(stop.Token));
    }

    private async Task Serve(TcpClient client)
    {
        using var connection = client;
        // Latin-1 gives one character per byte, so Content-Length, which counts bytes, is also the
        // number of characters to read. A two-byte UTF-8 letter in a body is thus recorded as two
        // characters.
        var reader = new StreamReader(client.GetStream(), Encoding.Latin1);
        var start = (await reader.ReadLineAsync())!.Split(' ');
        var headers = new Dictionary<string, string>();
        while ((await reader.ReadLineAsync())?.Split(": ") is [var name, var value])
            headers[name] = value;
        var body = new char[int.Parse(headers.GetValueOrDefault("Content-Length", "0"))];
        if (body.Length > 0)
            await reader.ReadBlockAsync(body);
        // Queued before the reply goes out, so a client that has its answer finds its request in
        // Received.
        Received.Enqueue((start[0], start[1], headers.GetValueOrDefault("Content-Type"), new string(body)));

        if (reply(start[1]) is { } text)
            await client.GetStream().WriteAsync(Encoding.UTF8.GetBytes(text));
        else
            await Task.Delay(Timeout.Infinite, stop.Token);
    }
}
