/*
 * Drives the resource components from a test as if their calls were synchronous. The constructor
 * starts a loop on the folders of the given World and adds both components. Most other methods
 * start an operation, step the loop until its callback answers and return that answer, all through
 * Await. Resources have to be made known first, by Init or by Sync, which fetches a version list,
 * checks the stored files against it and updates those that differ. Methods with a module
 * parameter work on Main when it is null.
 */
using System.Text;
using Kelvane.Framework;
using Kelvane.Framework.Events;
using Kelvane.Resources.Events;
using Kelvane.Resources.Packages;
using Kelvane.Testing;

namespace Kelvane.Resources.Tests;

/// <summary>
/// Holds the first three numbers that a resource check reports; the other two are dropped where it
/// is built.
/// </summary>
internal sealed record Counts(int Moved, int Removed, int Updates);

/// <summary>
/// As a record it compares by value, so a test can match status, value and message at once. A byte
/// array in Value still compares by reference.
/// </summary>
internal sealed record LoadResult(LoadResourceStatus Status, object? Value, string? Message = null);

/// <summary>A headless client with both resource components, whose callbacks are turned into return values.</summary>
internal sealed class Client : IDisposable
{
    private readonly World _world;

    public Client(World world, ResourceMode mode, Action<ResourceComponent>? setup)
    {
        _world = world;
        Loop = new TestLoop(settings =>
            (settings.InstallFolder, settings.StreamingFolder, settings.PersistentFolder) = (
                world.Folder,
                world.Streaming,
                world.Data
            )
        );
        Loop.Loop.LoadStartScene(() =>
        {
            var root = FrameworkScene.Build();
            root.AddService<ResourceComponent>(main => main.InitialResourceMode = mode);
            root.AddService<ResourceGameComponent>(game => game.InitialResourceMode = ResourceMode.Updatable);
        });
        // Runs once the scene has registered the components, since Main must be found, and before
        // the first step, so that settings are in place when the components first update.
        setup?.Invoke(Main);
        Loop.Step();
    }

    public TestLoop Loop { get; }
    /// <summary>
    /// Looked up at each access, not stored, so it gives whichever component is registered at that
    /// moment.
    /// </summary>
    public ResourceComponent Main => ComponentRegistry.Require<ResourceComponent>();
    public ResourceGameComponent Game => ComponentRegistry.Require<ResourceGameComponent>();

    public void Dispose() => Loop.Dispose();

    /// <summary>Steps until the operation answers, and one frame more for its last events.</summary>
    public T Await<T>(Action<Action<T>> start)
    {
        // Gathers answers in a list so that a callback that fires twice, even in the extra frame,
        // fails at Assert.Single.
        List<T> answers = [];
        start(answers.Add);
        Loop.StepUntil(() => answers.Count > 0, seconds: 0);
        Loop.Step();
        return Assert.Single(answers);
    }

    /// <summary>Steps until the operation logs an error, and returns it.</summary>
    public string AwaitError(Action start)
    {
        // Counted before the start, so an error logged inside the call itself is found too. With
        // two earlier errors, the result is the one at index 2.
        var before = Loop.Errors.Length;
        start();
        Loop.StepUntil(() => Loop.Errors.Length > before);
        return Loop.Errors[before];
    }

    public List<TDetails> Record<TEvent, TDetails>()
        where TEvent : ResourceEvent<TDetails>
        where TDetails : struct
    {
        // The returned list is live: it goes on filling as events arrive, and holds none from
        // before the subscription.
        List<TDetails> heard = [];
        ComponentRegistry.Require<EventBus>().Subscribe<TEvent>((_, e) => heard.Add(e.Details));
        return heard;
    }

    public void Init() => Await<bool>(done => Main.InitResources(() => done(true)));

    /// <summary>Returns the error message, or null when the stored list is now up to date.</summary>
    public string? UpdateList(VersionInformation release, ResourceComponentBase? module = null)
    {
        module ??= Main;
        // Keeps an address that is already set, such as the per-game one from BeginGame.
        module.UpdatePrefixUri ??= _world.Server.Address;
        // When the stored list already has this version, nothing is downloaded, and null is
        // returned just as after a successful download.
        if (module.CheckVersionList(release.InternalResourceVersion) == CheckVersionListResult.Updated)
            return null;
        return Await<string?>(done =>
            module.UpdateVersionList(
                release.VersionListLength,
                release.VersionListHashCode,
                release.VersionListZipLength,
                release.VersionListZipHashCode,
                new((_, _) => done(null), (_, error) => done(error))
            )
        );
    }

    /// <summary>Checks against the given release, or offline against the stored list.</summary>
    public Counts Check(VersionInformation? release = null, ResourceComponentBase? module = null)
    {
        if (release is not null)
            Assert.Null(UpdateList(release, module));
        return Await<Counts>(done => (module ?? Main).CheckResources((m, r, u, _, _) => done(new(m, r, u))));
    }

    /// <summary>
    /// Turns the outcome into a bool through its own conversion; call UpdateOutcome when the
    /// details matter.
    /// </summary>
    public bool Update(string group = "", ResourceComponentBase? module = null) => UpdateOutcome(group, module);

    public UpdateOutcome UpdateOutcome(string group = "", ResourceComponentBase? module = null) =>
        Await<UpdateOutcome>(done => (module ?? Main).UpdateResources(group, (_, result) => done(result)));

    public Counts Sync(VersionInformation release, ResourceComponentBase? module = null)
    {
        var counts = Check(release, module);
        // With no updates due, the update is not started at all.
        Assert.True(counts.Updates == 0 || Update(module: module));
        return counts;
    }

    public bool Apply(string pack) => Await<bool>(done => Main.ApplyResources(pack, (_, result) => done(result)));

    /// <summary>Cleans a game out of the main module and sets the per-game module up for it.</summary>
    public void BeginGame(string name)
    {
        // The names come from the group, so this has to run before the group is removed. A missing
        // group counts as empty.
        foreach (var resource in Main.GetResourceGroup(name + "/")?.GetResourceNames() ?? [])
            Main.RemoveAssetInfoByResourceName(resource);
        Main.RemoveResourceGroup(name + "/");
        Game.setGameName(name);
        Game.Shutdown();
        Game.Start();
        // Set here so that UpdateList, which fills in only a missing prefix, does not point the
        // game at the root of the server.
        Game.UpdatePrefixUri = $"{_world.Server.Address}/{name}/";
    }

    public Counts Merge(string name) =>
        Await<Counts>(done => Main.CheckResources(true, name, (m, r, u, _, _) => done(new(m, r, u))));

    /// <summary>
    /// Sends success and failure to the same receiver, so a failed load comes back as a value that
    /// a test can compare.
    /// </summary>
    public static LoadAssetCallbacks Into(Action<LoadResult> done) =>
        new(
            (_, asset, _, _) => done(new(LoadResourceStatus.Success, asset)),
            (_, status, message, _) => done(new(status, null, message))
        );

    public LoadResult Load(string name, Type? type = null, ResourceComponentBase? module = null) =>
        Await<LoadResult>(done => (module ?? Main).LoadAsset(name, type, Into(done)));

    public LoadResult LoadBinary(string name, ResourceComponentBase? module = null) =>
        Await<LoadResult>(done =>
            (module ?? Main).LoadBinary(
                name,
                new(
                    (_, bytes, _, _) => done(new(LoadResourceStatus.Success, bytes)),
                    (_, status, message, _) => done(new(status, null, message))
                )
            )
        );

    /// <summary>The content of an asset or a binary, which must load.</summary>
    public byte[] Read(string name, ResourceComponentBase? module = null)
    {
        // Relies on the order of the enum, in which the binary results come from BinaryOnDisk
        // upwards.
        var isBinary = (module ?? Main).HasAsset(name) >= HasAssetResult.BinaryOnDisk;
        var result = isBinary ? LoadBinary(name, module) : Load(name, null, module);
        Assert.True(result.Status == LoadResourceStatus.Success, result.Message);
        // A binary arrives as a byte array and a package asset as a TextAsset; an asset of another
        // type fails at the cast.
        return result.Value as byte[] ?? ((TextAsset)result.Value!).Bytes;
    }

    public string Text(string name) => Encoding.UTF8.GetString(Read(name));

    /// <summary>Lets enough minutes pass for a chain of unused objects to be released link by link.</summary>
    public void LetPoolsExpire() => Loop.Step(frames: 8, seconds: 61);
}
