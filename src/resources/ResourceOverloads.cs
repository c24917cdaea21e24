/*
 * Gives IResourceOperations shorter call forms that fill in the missing arguments and forward to a
 * longer form. Nothing is checked or stored here, so results and exceptions come from the
 * forwarded call. C# prefers an interface member to an extension when both fit, so each body must
 * pass arguments that the interface itself takes, or the call could bind to an extension here,
 * even to itself.
 */
namespace Kelvane.Resources;

/// <summary>The shorter forms of the calls, for modules and components alike.</summary>
public static class ResourceOverloads
{
    /// <summary>
    /// A public constant is compiled into the assemblies that use it, so they must be rebuilt when
    /// it changes.
    /// </summary>
    public const int DefaultPriority = 0;

    extension(IResourceOperations resources)
    {
        public void CheckResources(CheckResourcesCompleteCallback callback) =>
            resources.CheckResources(false, callback);

        public void UpdateResources(UpdateResourcesCompleteCallback callback) =>
            resources.UpdateResources("", callback);

        public void LoadAsset(string assetName, LoadAssetCallbacks callbacks, object? userData = null) =>
            resources.LoadAsset(assetName, null, DefaultPriority, callbacks, userData);

        public void LoadAsset(
            string assetName,
            Type? assetType,
            LoadAssetCallbacks callbacks,
            object? userData = null
        ) => resources.LoadAsset(assetName, assetType, DefaultPriority, callbacks, userData);

        public void LoadAsset(string assetName, int priority, LoadAssetCallbacks callbacks, object? userData = null) =>
            resources.LoadAsset(assetName, null, priority, callbacks, userData);

        public void LoadAsset(string assetName, Type? assetType, int priority, LoadAssetCallbacks callbacks) =>
            resources.LoadAsset(assetName, assetType, priority, callbacks, null);

        public void LoadScene(string sceneAssetName, LoadSceneCallbacks callbacks, object? userData = null) =>
            resources.LoadScene(sceneAssetName, DefaultPriority, callbacks, userData);

        public void LoadScene(string sceneAssetName, int priority, LoadSceneCallbacks callbacks) =>
            resources.LoadScene(sceneAssetName, priority, callbacks, null);

        public byte[]? LoadBinaryFromFileSystem(string binaryAssetName) =>
            resources.LoadBinarySegmentFromFileSystem(binaryAssetName, 0, int.MaxValue);

        // The length is the room left after startIndex: a 100-byte buffer gives 70 for startIndex
        // 30, and -20 for 120, which is passed on. A null buffer counts as length 0, so it reaches
        // the forwarded call instead of failing here.
        public int LoadBinaryFromFileSystem(string binaryAssetName, byte[] buffer, int startIndex = 0) =>
            resources.LoadBinarySegmentFromFileSystem(
                binaryAssetName,
                0,
                buffer!,
                startIndex,
                (buffer?.Length ?? 0) - startIndex
            );

        public int LoadBinaryFromFileSystem(string binaryAssetName, byte[] buffer, int startIndex, int length) =>
            resources.LoadBinarySegmentFromFileSystem(binaryAssetName, 0, buffer, startIndex, length);

        public byte[]? LoadBinarySegmentFromFileSystem(string binaryAssetName, int length) =>
            resources.LoadBinarySegmentFromFileSystem(binaryAssetName, 0, length);

        // The int after the buffer is a length here but a start index in LoadBinaryFromFileSystem:
        // 16 means 16 bytes from index 0 here, and filling from index 16 there.
        public int LoadBinarySegmentFromFileSystem(string binaryAssetName, byte[] buffer, int length) =>
            resources.LoadBinarySegmentFromFileSystem(binaryAssetName, 0, buffer, 0, length);

        public int LoadBinarySegmentFromFileSystem(string binaryAssetName, byte[] buffer, int startIndex, int length) =>
            resources.LoadBinarySegmentFromFileSystem(binaryAssetName, 0, buffer, startIndex, length);

        // An int before the buffer is the offset to read from; in the form above, the int after it
        // is the position in the buffer.
        public int LoadBinarySegmentFromFileSystem(string binaryAssetName, int offset, byte[] buffer, int length) =>
            resources.LoadBinarySegmentFromFileSystem(binaryAssetName, offset, buffer, 0, length);
    }
}
