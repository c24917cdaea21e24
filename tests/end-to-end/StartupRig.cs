using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Kelvane.Backend;
using Kelvane.Backend.Content;
using Kelvane.Desktop;
using Kelvane.Engine.Hosting;
using Kelvane.Shell;
using Kelvane.Shell.Files;
using Kelvane.Shell.Forms;
using Kelvane.Shell.Native;
using Kelvane.Testing;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Kelvane.EndToEnd.Tests;

/// <summary>
/// The real start scene without a window, as on Android, with the sample's launch data and a backend of its own. The
/// folders outlive each <see cref="Start"/>, which stands for a new process.
/// </summary>
public abstract class StartupRig : IAndroidActivity, IDisposable
{
    protected const string DocumentPath = "/r5/ContentVersionInfo.json";

    private readonly string root = Directory.CreateTempSubdirectory("kelvane-").FullName;
    private SimulatedActivity activity = new();
    private TestLoop? loop;

    protected StartupRig()
    {
        FileUtils.CopyDirAllFiles(Path.Join(AppContext.BaseDirectory, "sample/streaming"), StreamingFolder);
        Server = new ContentServer(
            ServerFolder,
            app =>
            {
                app.Use(Intercept);
                new VersionService("7").Map(app);
            }
        );
        LaunchData = JsonNode.Parse(File.ReadAllText(LaunchDataFile))!.AsObject();
        LaunchData["URL"] = new Uri(Server.Address).Authority;
        LaunchData["ResVersion"] = "r5";
        LaunchData["HotFixPublicKey"] = Signer.PublicKey;
        LaunchData.Remove("ShowPrivacypolicy_BeforeStartGame");
    }

    protected string StreamingFolder => Path.Join(root, "streaming");
    protected string DataFolder => Path.Join(root, "data");
    protected string ServerFolder => Path.Join(root, "server");
    protected string LaunchDataFile => Path.Join(StreamingFolder, BuiltinDataComponent.LaunchDataPath);
    protected ContentServer Server { get; }
    protected ModuleSigner Signer { get; } = new();

    /// <summary>Written out at each start.</summary>
    protected JsonObject LaunchData { get; }

    /// <summary>What the server answers for a path, in place of its own reply.</summary>
    protected ConcurrentDictionary<string, (int Status, string Body)> Replies { get; } = [];

    protected ConcurrentQueue<string> PostedBodies { get; } = [];

    /// <summary>The themes that the client has sent to the activity since it started.</summary>
    protected List<string> Themes { get; } = [];

    /// <summary>Keeps the activity from answering "SdkInit".</summary>
    protected bool IsSdkSlow { get; set; }

    protected IReadOnlyList<(string Point, string Description)> Reports => activity.Points;

    /// <summary>The analysis points since the client started, such as "10 12".</summary>
    protected string Points => string.Join(' ', Reports.Select(report => report.Point));

    protected static UIFormLogic_GameLaunchLoading Form => GameEntry.BuiltinData.UIFormLogic_GameLaunchLoading!;

    private protected ClientOptions Options { get; set; } =
        new() { Platform = HostPlatform.Android, MetadataModules = ["Kelvane.Bridge", "Kelvane.Containers"] };

    private protected TestLoop Loop => loop!;

    /// <summary>The options that give a client process the same metadata modules as <see cref="Options"/>.</summary>
    protected string[] MetadataArguments => ["--metadata", string.Join(',', Options.MetadataModules!)];

    public void Dispose()
    {
        Stop();
        Server.Dispose();
        Signer.Dispose();
        Directory.Delete(root, recursive: true);
    }

    string IAndroidActivity.Communicate(string json)
    {
        Themes.Add(BridgeMessage.ThemeOf(json));
        return IsSdkSlow && Themes[^1] == BridgeMessage.SdkInit ? "" : activity.Communicate(json);
    }

    /// <summary>A signed <see cref="ProbeGame"/> of that version, and the metadata files.</summary>
    protected List<ContentResource> Content(int version) => CodeContent(ProbeGame.Build(version));

    /// <summary>The module, signed, and the metadata files.</summary>
    protected List<ContentResource> CodeContent(byte[] module)
    {
        return
        [
            HotUpdateContent.Module(module),
            HotUpdateContent.Signature(Signer.Sign(module)),
            .. HotUpdateContent.Metadata(
                AppContext.BaseDirectory,
                Options.MetadataModules!.Select(name => name + ".dll.bytes")
            ),
        ];
    }

    protected void Publish(int version, IEnumerable<ContentResource>? content = null) =>
        new ContentBuild(version, content ?? Content(version)).Publish(Path.Join(ServerFolder, "r5"));

    /// <summary>Loads the start scene. No frame has run when it returns.</summary>
    protected void Start()
    {
        Stop();
        File.WriteAllText(LaunchDataFile, LaunchData.ToJsonString());
        Server.TakeRequests();
        Themes.Clear();
        activity = new SimulatedActivity();
        AndroidCrossPlatform.ActivityLookup = () => this;
        loop = new TestLoop(settings =>
        {
            (settings.StreamingFolder, settings.PersistentFolder) = (StreamingFolder, DataFolder);
            (settings.Version, settings.Platform) = ("2.3.4", Options.Platform);
        });
        loop.Loop.LoadStartScene(() => StartScene.Build(Options));
    }

    /// <summary>Starts, and runs to the end of the frame in which the game is entered.</summary>
    protected void StartGame()
    {
        Start();
        RunToEntry(1);
    }

    protected void RunToEntry(int count)
    {
        Loop.StepUntil(() => ProbeGame.Entries.Count >= count || GameEntry.BuiltinData?.StallReason is not null);
        Assert.Null(GameEntry.BuiltinData.StallReason);
    }

    /// <summary>Runs until start-up gives up, checks that it stays so, and gives the reason.</summary>
    protected string RunToStall()
    {
        Loop.StepUntil(() => GameEntry.BuiltinData?.StallReason is not null || ProbeGame.Entries.Count > 0);
        Loop.Step(20);
        Assert.Empty(ProbeGame.Entries);
        var reason = StartScene.State().Obstacle!;
        Assert.Single(Loop.Messages, message => message.EndsWith(reason, StringComparison.Ordinal));
        return reason;
    }

    protected void RunToForm() =>
        Loop.StepUntil(() => GameEntry.BuiltinData?.UIFormLogic_GameLaunchLoading is not null);

    protected T RunTo<T>(Func<Task<T>> start)
    {
        Task<T> task = null!;
        Loop.Loop.Invoke(() => task = start());
        Loop.StepUntil(() => task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Ends the client, as its process would end.</summary>
    protected void Stop()
    {
        loop?.Dispose();
        loop = null;
        ShellState.Reset();
        ProbeGame.Reset();
    }

    private async Task Intercept(HttpContext context, RequestDelegate next)
    {
        if (HttpMethods.IsPost(context.Request.Method))
        {
            context.Request.EnableBuffering();
            PostedBodies.Enqueue(await new StreamReader(context.Request.Body).ReadToEndAsync());
            context.Request.Body.Position = 0;
        }
        if (!Replies.TryGetValue(context.Request.Path.Value!, out var reply))
        {
            await next(context);
            return;
        }
        context.Response.StatusCode = reply.Status;
        await context.Response.WriteAsync(reply.Body);
    }
}
