using System.Collections.Concurrent;
using System.Text;
using Kelvane.Backend;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Kelvane.Resources.Tests;

/// <summary>A content server and a device's folders, which outlive the clients that are started on them.</summary>
public abstract class World : IDisposable
{
    private readonly Lazy<ContentServer> _server;
    private Client? _client;

    protected World()
    {
        Folder = Directory.CreateTempSubdirectory("kelvane-").FullName;
        Directory.CreateDirectory(Streaming);
        _server = new(() =>
            new ContentServer(
                Served,
                app =>
                    app.Use(
                        (context, next) =>
                            Replies.TryGetValue(context.Request.Path.Value!, out var reply)
                                ? reply(context)
                                : next(context)
                    )
            )
        );
    }

    internal string Folder { get; }
    internal string Served => Path.Join(Folder, "served");
    internal string Streaming => Path.Join(Folder, "streaming");

    /// <summary>The name would be cut short by anything that parsed its file address as a URI.</summary>
    internal string Data => Path.Join(Folder, "data #1 %2e");

    internal ContentServer Server => _server.Value;

    /// <summary>Replies that take the place of the served files, by request path.</summary>
    internal ConcurrentDictionary<string, RequestDelegate> Replies { get; } = [];

    public void Dispose()
    {
        Stop();
        if (_server.IsValueCreated)
            Server.Dispose();
        Directory.Delete(Folder, recursive: true);
        GC.SuppressFinalize(this);
    }

    internal static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>A binary whose asset is named like its resource, in capitals.</summary>
    internal static ContentResource Binary(string name, string content) =>
        ContentResource.Binary(name, name.ToUpperInvariant(), Bytes(content));

    internal static ContentResource Package(
        string name,
        string assetName,
        string content,
        params string[] dependencies
    ) => ContentResource.Package(name, new ContentAsset(assetName, content, dependencies));

    internal static string[] FilesIn(string folder) =>
        Directory.Exists(folder)
            ?
            [
                .. Directory
                    .GetFiles(folder, "*", SearchOption.AllDirectories)
                    .Select(path => Path.GetRelativePath(folder, path).Replace('\\', '/'))
                    .Order(StringComparer.Ordinal),
            ]
            : [];

    internal static string UrlOf(ContentResource resource) => "/" + new BuiltResource(resource).RemoteFileName;

    internal VersionInformation Publish(int version, params ContentResource[] resources) =>
        new ContentBuild(version, resources).Publish(Served);

    /// <summary>Publishes a list that no sound build would write.</summary>
    internal VersionInformation PublishRaw(byte[] list, int version = 1) =>
        ContentBuild.PublishList(Served, list, version);

    internal void Serve(string url, byte[] body) =>
        Replies[url] = context => context.Response.Body.WriteAsync(body).AsTask();

    /// <summary>Shuts the running client down, if there is one, and starts another.</summary>
    internal Client Start(
        ResourceMode mode = ResourceMode.Updatable,
        string? variant = null,
        Action<ResourceComponent>? setup = null
    )
    {
        Stop();
        _client = new Client(this, mode, setup);
        _client.Main.SetCurrentVariant(variant);
        return _client;
    }

    /// <summary>A client that has downloaded exactly these resources.</summary>
    internal Client Installed(params ContentResource[] resources)
    {
        var release = Publish(1, resources);
        var client = Start();
        client.Sync(release);
        return client;
    }

    internal void Stop()
    {
        _client?.Dispose();
        _client = null;
    }
}
