using System.Net.Http.Headers;
using System.Text;
using Kelvane.Engine.Routines;

namespace Kelvane.Engine.Requests;

/// <summary>Fetches an http or https address, a "file://" address or a plain path.</summary>
/// <remarks>
/// It starts when it is made and completes in a later frame, whatever goes wrong: failures are reported in
/// <see cref="Error"/>, never thrown.
/// </remarks>
public sealed class Request : Operation, IDisposable
{
    private const string FilePrefix = "file://";

    private static readonly HttpClient Http = new(
        new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) }
    )
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly CancellationTokenSource abort = new();
    private readonly bool mayBePath;
    private volatile float received;

    private Request(string address, HttpContent? body, TimeSpan? timeout, bool mayBePath = false)
    {
        (Address, this.mayBePath) = (address, mayBePath);
        var loop = FrameLoop.Current;
        var deadline = new CancellationTokenSource(timeout ?? Timeout.InfiniteTimeSpan, loop.Settings.Clock);
        _ = Task.Run(async () =>
        {
            var outcome = await Fetch(body, deadline, loop.Stopping);
            loop.Post(() => Finish(outcome));
        });
    }

    public string Address { get; }

    /// <summary>The body of a successful reply; otherwise empty.</summary>
    public byte[] Bytes { get; private set; } = [];

    /// <summary><see cref="Bytes"/> as UTF-8, without a byte-order mark.</summary>
    public string Text => DecodeText(Bytes);

    /// <summary>Null unless the request has failed.</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status, or 0 when no whole reply came from a server.</summary>
    public int Status { get; private set; }

    /// <summary>The server answered with a status outside 200 to 299.</summary>
    public bool IsHttpError => Error is not null && Status != 0;

    public bool IsNetworkError => Error is not null && Status == 0;

    /// <summary>From 0 to 1. It stays 0 until the end when the server announces no length.</summary>
    public float Progress => IsDone ? 1 : received;

    /// <param name="mayBePath">When false, an address without a scheme fails instead of naming a file.</param>
    public static Request Get(string address, TimeSpan? timeout = null, bool mayBePath = true) =>
        new(address, null, timeout, mayBePath);

    public static Request Post(string address, FormFields form, TimeSpan? timeout = null) =>
        new(address, Content(form.ToBytes(), "application/x-www-form-urlencoded"), timeout);

    public static Request Post(string address, byte[] body, TimeSpan? timeout = null) =>
        new(address, Content([.. body], "application/octet-stream"), timeout);

    /// <summary>Decodes UTF-8 and drops a byte-order mark, which the JSON and XML readers would refuse.</summary>
    public static string DecodeText(ReadOnlySpan<byte> bytes) =>
        Encoding.UTF8.GetString(bytes.StartsWith(Encoding.UTF8.Preamble) ? bytes[3..] : bytes);

    /// <summary>The path that a "file://" address stands for, or null for any other address.</summary>
    /// <remarks>The prefix is cut off literally: a URI parser would stop at '#' and turn "%2e%2e" into "..".</remarks>
    public static string? FilePath(string address)
    {
        if (!address.StartsWith(FilePrefix, StringComparison.OrdinalIgnoreCase))
            return null;
        var path = address[FilePrefix.Length..];
        return OperatingSystem.IsWindows() && path is ['/', _, ':', ..] ? path[1..] : path;
    }

    /// <summary>Aborts the request if it is still running. It then completes with an error.</summary>
    public void Dispose() => abort.Cancel();

    private static ByteArrayContent Content(byte[] bytes, string mediaType) =>
        new(bytes) { Headers = { ContentType = new MediaTypeHeaderValue(mediaType) } };

    private void Finish(Outcome outcome)
    {
        (Bytes, Status, Error) = outcome;
        Complete();
    }

    private async Task<Outcome> Fetch(HttpContent? body, CancellationTokenSource deadline, CancellationToken stopping)
    {
        using var ownedDeadline = deadline;
        using var any = CancellationTokenSource.CreateLinkedTokenSource(abort.Token, deadline.Token, stopping);
        try
        {
            if (body is null && LocalPath() is { } path)
                return new Outcome(await File.ReadAllBytesAsync(path, any.Token), 0, null);
            return await Send(body, any.Token);
        }
        catch (Exception) when (any.IsCancellationRequested)
        {
            return new Outcome([], 0, deadline.IsCancellationRequested ? "Request timed out." : "Request aborted.");
        }
        catch (Exception exception)
        {
            return new Outcome([], 0, exception.Message);
        }
    }

    private string? LocalPath() =>
        FilePath(Address) ?? (mayBePath && !Address.Contains("://", StringComparison.Ordinal) ? Address : null);

    private async Task<Outcome> Send(HttpContent? body, CancellationToken cancellation)
    {
        using var message = new HttpRequestMessage(body is null ? HttpMethod.Get : HttpMethod.Post, Address);
        message.Content = body;
        using var reply = await Http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancellation);
        var status = (int)reply.StatusCode;
        if (!reply.IsSuccessStatusCode)
            return new Outcome([], status, $"HTTP {status} {reply.ReasonPhrase}");

        await using var stream = await reply.Content.ReadAsStreamAsync(cancellation);
        var bytes = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (await stream.ReadAsync(buffer, cancellation) is > 0 and var count)
        {
            bytes.Write(buffer, 0, count);
            if (reply.Content.Headers.ContentLength is > 0 and var length)
                received = (float)bytes.Length / length;
        }
        return new Outcome(bytes.ToArray(), status, null);
    }

    private readonly record struct Outcome(byte[] Bytes, int Status, string? Error);
}
