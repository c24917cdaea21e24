using System.Buffers;
using Kelvane.Engine;
using Kelvane.Engine.Hosting;
using Kelvane.Engine.Requests;

namespace Kelvane.Framework.Downloads;

/// <summary>One download: copies an address into the partial file on a worker, polled from the frame.</summary>
internal sealed class Transfer(int serialId, string path, string uri, object? userData, long maxLength)
{
    // Held around every use of the file, so that once Cancel returns the worker can no longer touch it.
    private readonly Lock _fileLock = new();
    private CancellationTokenSource? _cancellation;
    private FileStream? _file;
    private bool _cancelled;
    private volatile bool _isLocalFault;
    private long _length;

    public int SerialId => serialId;
    public string Path => path;
    public string Uri => uri;
    public object? UserData => userData;

    /// <summary>Bytes received so far. It passes the maximum by one read at most, and those are not written.</summary>
    public long Length => Interlocked.Read(ref _length);

    /// <summary>The length that the last progress event gave.</summary>
    public long ReportedLength { get; set; }

    /// <summary>Gives null once the partial file is whole and closed, or else the error message.</summary>
    public Task<string?>? Outcome { get; private set; }

    /// <summary>Whether the error was in writing the file, not in fetching its bytes.</summary>
    public bool IsLocalFault => _isLocalFault;

    private string PartialPath => path + DownloadManager.PartialSuffix;

    public void Start(HttpClient client, TimeSpan idleTimeout, TimeProvider time)
    {
        var cancellation = _cancellation = new CancellationTokenSource(Timeout.InfiniteTimeSpan, time);
        Outcome = Task.Run(() => RunAsync(client, idleTimeout, cancellation));
    }

    /// <summary>Gives the finished file its name. Returns the error message if that fails.</summary>
    public string? Commit()
    {
        try
        {
            File.Move(PartialPath, path, overwrite: true);
            return null;
        }
        catch (Exception error) when (StorageFault.Is(error))
        {
            _isLocalFault = true;
            return error.Message;
        }
    }

    /// <summary>Stops the worker, closes the partial file and deletes it.</summary>
    public void Cancel()
    {
        _cancellation?.Cancel();
        lock (_fileLock)
        {
            _cancelled = true;
            if (_file is null)
                return;
            try
            {
                _file.Dispose();
                File.Delete(PartialPath);
            }
            catch (Exception error) when (StorageFault.Is(error))
            {
                Log.Warning($"Can not delete '{PartialPath}': {error.Message}");
            }
        }
    }

    private async Task<string?> RunAsync(HttpClient client, TimeSpan idleTimeout, CancellationTokenSource cancellation)
    {
        try
        {
            cancellation.CancelAfter(idleTimeout);
            if (Request.FilePath(uri) is { } localPath)
            {
                using var file = File.OpenRead(localPath);
                return await CopyAsync(file, idleTimeout, cancellation);
            }

            if (
                !System.Uri.TryCreate(uri, UriKind.Absolute, out var address)
                || address.Scheme is not ("http" or "https")
            )
                return $"Download address '{uri}' is invalid.";
            using var response = await client.GetAsync(
                address,
                HttpCompletionOption.ResponseHeadersRead,
                cancellation.Token
            );
            if (!response.IsSuccessStatusCode)
                return $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}";
            using var body = await response.Content.ReadAsStreamAsync(cancellation.Token);
            return await CopyAsync(body, idleTimeout, cancellation);
        }
        catch (Exception error)
        {
            return cancellation.IsCancellationRequested ? "Timeout" : error.Message;
        }
        finally
        {
            cancellation.CancelAfter(Timeout.InfiniteTimeSpan);
        }
    }

    private async Task<string?> CopyAsync(Stream source, TimeSpan idleTimeout, CancellationTokenSource cancellation)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(1 << 16);
        try
        {
            int count;
            while ((count = await source.ReadAsync(buffer, cancellation.Token)) > 0)
            {
                var tooLong = Length + count > maxLength;
                if (!tooLong)
                    Write(buffer.AsSpan(0, count), last: false);
                cancellation.CancelAfter(idleTimeout);
                Interlocked.Add(ref _length, count);
                if (tooLong)
                    return $"Download is longer than {maxLength} bytes.";
            }
            Write([], last: true);
            return null;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private void Write(ReadOnlySpan<byte> bytes, bool last)
    {
        lock (_fileLock)
        {
            if (_cancelled)
                throw new OperationCanceledException();
            try
            {
                _file ??= CreatePartialFile();
                _file.Write(bytes);
                if (!last)
                    return;
                _file.Flush(flushToDisk: true);
                _file.Dispose();
            }
            catch (Exception error) when (StorageFault.Is(error))
            {
                _isLocalFault = true;
                throw;
            }
        }
    }

    // The main thread may sweep the still empty directory away between the two calls.
    private FileStream CreatePartialFile()
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
                return new FileStream(PartialPath, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
            }
            catch (DirectoryNotFoundException) when (attempt < 3) { }
        }
    }
}
