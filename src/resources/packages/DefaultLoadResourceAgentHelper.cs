using Kelvane.Engine;
using Kelvane.Engine.Scenes;
using Kelvane.Framework;
using Kelvane.Framework.Containers;
using Kelvane.Resources.Loading;

namespace Kelvane.Resources.Packages;

/// <summary>Reads asset packages on a worker thread, and decodes assets and answers in its own frame update.</summary>
public class DefaultLoadResourceAgentHelper : SceneComponent, ILoadResourceAgentHelper
{
    private Step? _step;

    public event Action<LoadResourceProgress, float>? Progress;
    public event Action<object>? ReadFileComplete;
    public event Action<byte[]>? ReadBytesComplete;
    public event Action<object>? ParseBytesComplete;
    public event Action<object>? LoadComplete;
    public event Action<LoadResourceStatus, string>? Error;

    public void ReadFile(string fullPath) => BeginOpen(fullPath, () => Open(fullPath));

    public void ReadFile(FileSystemContainer fileSystem, string name)
    {
        var entry = fileSystem.OpenRead(name);
        BeginOpen(name, () => new AssetPackage(entry ?? throw Missing(fileSystem)));
    }

    public void ReadBytes(string fullPath) => BeginRead(fullPath, () => File.ReadAllBytes(fullPath));

    public void ReadBytes(FileSystemContainer fileSystem, string name)
    {
        var entry = fileSystem.OpenRead(name);
        BeginRead(
            name,
            () =>
            {
                using var stream = entry ?? throw Missing(fileSystem);
                var bytes = new byte[stream.Length];
                stream.ReadExactly(bytes);
                return bytes;
            }
        );
    }

    public void ParseBytes(byte[] bytes) =>
        _step = new Step(
            LoadResourceProgress.LoadResource,
            "Can not open asset package from memory",
            Task.Run<object>(() => new AssetPackage(new MemoryStream(bytes))),
            package => ParseBytesComplete?.Invoke(package)
        );

    public void LoadAsset(object resource, string assetName, Type? assetType, bool isScene) =>
        _step = new Step(
            isScene ? LoadResourceProgress.LoadScene : LoadResourceProgress.LoadAsset,
            $"Can not load asset '{assetName}'",
            Task.Run<object>(() =>
                ((IOpenResource)resource).Read(assetName) ?? throw new InvalidDataException("It is not in its package.")
            ),
            asset => LoadComplete?.Invoke(asset)
        )
        {
            Decode = bytes =>
            {
                var asset = AssetDecoder.Decode(assetName, (byte[])bytes, isScene ? typeof(SceneTemplate) : assetType);
                if (isScene)
                    ModuleRegistry.Get<RunningScenes>().Load(assetName, (SceneTemplate)asset);
                return asset;
            },
        };

    public void Reset()
    {
        // A package that is still being opened has no other owner.
        _step?.Work.ContinueWith(
            static work => (work.Result as IOpenResource)?.Dispose(),
            TaskContinuationOptions.OnlyOnRanToCompletion
        );
        _step = null;
    }

    protected override void OnUpdate()
    {
        if (_step is not { Work.IsCompleted: true } step)
            return;
        object result;
        try
        {
            result = step.Decode(step.Work.GetAwaiter().GetResult());
        }
        catch (Exception error)
        {
            _step = null;
            Error?.Invoke(LoadResourceStatus.AssetError, $"{step.Failure}: {error.Message}");
            return;
        }

        Log.Guard(() => Progress?.Invoke(step.Stage, 1));
        // A listener may have reset the helper.
        if (!ReferenceEquals(_step, step))
            return;
        _step = null;
        step.Complete(result);
    }

    protected override void OnDestroyed() => Reset();

    // Shared for deletion, so that an update can replace the file while the old package is still in use.
    private protected virtual IOpenResource Open(string fullPath) =>
        new AssetPackage(new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete));

    private static FileNotFoundException Missing(FileSystemContainer fileSystem) =>
        new($"It is not in file system '{fileSystem.FullPath}'.");

    private void BeginOpen(string name, Func<object> open) =>
        _step = new Step(
            LoadResourceProgress.LoadResource,
            $"Can not open asset package '{name}'",
            Task.Run(open),
            package => ReadFileComplete?.Invoke(package)
        );

    private void BeginRead(string name, Func<object> read) =>
        _step = new Step(
            LoadResourceProgress.ReadResource,
            $"Can not read resource '{name}'",
            Task.Run(read),
            bytes => ReadBytesComplete?.Invoke((byte[])bytes)
        );

    private sealed record Step(LoadResourceProgress Stage, string Failure, Task<object> Work, Action<object> Complete)
    {
        /// <summary>The part of the work that must be done on the main thread.</summary>
        public Func<object, object> Decode { get; init; } = result => result;
    }
}

/// <summary>The agent helper of the editor resource mode, in which each file is one asset.</summary>
internal sealed class LooseFileAgentHelper : DefaultLoadResourceAgentHelper
{
    private protected override IOpenResource Open(string fullPath) => new LooseAsset(fullPath);
}
