/*
 * Loads the package list through the module's resource helper and turns it into catalog entries.
 * InitResources only starts the load; the success callback parses the bytes, fills the catalog and
 * then calls complete. A failed load throws from its callback, and after Shutdown either answer is
 * dropped.
 */
using Kelvane.Framework;
using Kelvane.Resources.Storage;

namespace Kelvane.Resources.Catalog;

/// <summary>Fills a module's tables from the package list that ships with the application.</summary>
internal sealed class ResourceIniter(ResourceModule module, Action complete)
{
    private bool _isShutDown;

    public void InitResources(string? currentVariant)
    {
        var helper = module.RequireResourceHelper();
        var prefix = module.Prefix;
        var path = module.PathIn(readOnly: true, prefix + ResourcePaths.RemoteVersionListFileName);
        var callbacks = new LoadBytesCallbacks((_, bytes, _, _) => TakeIn(bytes, currentVariant, prefix), OnFailure);
        helper.LoadBytes(ResourcePaths.ToRemotePath(path), callbacks, null);
    }

    /// <summary>An answer that is still on its way is ignored.</summary>
    public void Shutdown() => _isShutDown = true;

    private void TakeIn(byte[] bytes, string? variant, string prefix)
    {
        if (_isShutDown)
            return;
        // Everything is built inside the parse, so a repeated resource name throws in ToDictionary
        // before the catalog changes.
        var (release, resources) = module.PackageVersionListSerializer!.Parse(
            new MemoryStream(bytes),
            "package",
            list =>
            {
                // A repeated asset name throws here. The prefix goes only into the stored name:
                // with "demo/", the entry keyed ui.dat is stored as demo/ui.dat.
                var release = new Release(list.ToUpdatable(), variant, game: "", firstAssetWins: false);
                var resources = release.Resources.ToDictionary(
                    resource => resource.Name,
                    resource => release.Describe(resource, prefix, storageInReadOnly: true, ready: true)
                );
                return (release, resources);
            }
        );
        module.Catalog.TakeIn(release, resources.Values, skipKnownMembers: false);
        complete();
    }

    private void OnFailure(string fileUri, string? errorMessage, object? userData)
    {
        if (!_isShutDown)
            throw ListNotLoaded("Package", fileUri, errorMessage);
    }

    /// <summary>
    /// Returns the exception for the caller to throw; a null message reads the same as an empty
    /// one.
    /// </summary>
    public static FrameworkException ListNotLoaded(string kind, string fileUri, string? errorMessage) =>
        new(
            $"{kind} version list '{fileUri}' is invalid, error message is '{(string.IsNullOrEmpty(errorMessage) ? "<Empty>" : errorMessage)}'."
        );
}
