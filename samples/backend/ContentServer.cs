using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
using Microsoft.Extensions.Hosting;

namespace Kelvane.Backend;

/// <summary>Serves a folder on a port of 127.0.0.1. Any static file server would do as well.</summary>
public sealed class ContentServer : IDisposable
{
    private readonly ConcurrentQueue<string> _requests = [];
    private readonly PhysicalFileProvider _files;
    private readonly WebApplication _app;

    /// <summary>Starts serving at once.</summary>
    /// <param name="root">The folder, which is created if need be.</param>
    /// <param name="configure">Adds middleware, which sees each request before the files do.</param>
    /// <param name="port">0 for a free port, which changes from one start to the next.</param>
    /// <exception cref="IOException">The port is taken.</exception>
    public ContentServer(string root, Action<WebApplication>? configure = null, int port = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, IPEndPoint.MaxPort);
        _files = new PhysicalFileProvider(Directory.CreateDirectory(root).FullName, ExclusionFilters.None);
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, port));
        builder.Services.AddSingleton<IHostLifetime, OwnedLifetime>();
        _app = builder.Build();
        _app.Use(
            (context, next) =>
            {
                _requests.Enqueue(context.Request.Path.Value ?? "");
                return next(context);
            }
        );
        configure?.Invoke(_app);
        _app.UseStaticFiles(new StaticFileOptions { FileProvider = _files, ServeUnknownFileTypes = true });
        Wait(() => _app.StartAsync());
        Address = _app.Urls.Single();
    }

    /// <summary>"http://127.0.0.1:port", without a trailing slash.</summary>
    public string Address { get; }

    /// <summary>The paths that were asked for since the last call, in order.</summary>
    public List<string> TakeRequests()
    {
        List<string> paths = [];
        while (_requests.TryDequeue(out var path))
            paths.Add(path);
        return paths;
    }

    /// <summary>Cuts off any reply that is still being sent.</summary>
    public void Dispose()
    {
        Wait(() => _app.DisposeAsync().AsTask());
        _files.Dispose();
    }

    // Off the caller's thread, whose synchronization context may be a frame loop that cannot run while it waits.
    private static void Wait(Func<Task> work) => Task.Run(work).GetAwaiter().GetResult();

    /// <summary>The default lifetime would take Ctrl+C away from the process that hosts the server.</summary>
    private sealed class OwnedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
