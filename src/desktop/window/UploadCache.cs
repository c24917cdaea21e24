/*
 * Keeps each asset's copy with the revision it was made from and the frame it was last asked for,
 * so that Get can replace stale copies and FreeUnusedSince can evict idle ones.
 */
namespace Kelvane.Desktop.Window;

/// <summary>The graphics card's copies of assets, made on first use and freed when they go unused.</summary>
internal sealed class UploadCache<TAsset, TCopy>(Func<TAsset, TCopy> upload, Action<TCopy> free)
    where TAsset : class
{
    private readonly Dictionary<TAsset, (TCopy Copy, int Revision, long LastUse)> entries = [];

    public TCopy Get(TAsset asset, int revision, long frame)
    {
        var isKnown = entries.TryGetValue(asset, out var entry);
        if (isKnown && entry.Revision != revision)
            free(entry.Copy);
        if (!isKnown || entry.Revision != revision)
            entry.Copy = upload(asset);
        entries[asset] = (entry.Copy, revision, frame);
        return entry.Copy;
    }

    public void FreeUnusedSince(long frame)
    {
        foreach (var (asset, entry) in entries)
        {
            // A copy used in that very frame stays. Dictionary allows removal while it is
            // enumerated.
            if (entry.LastUse < frame && entries.Remove(asset))
                free(entry.Copy);
        }
    }
}
