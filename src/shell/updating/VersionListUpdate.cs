using Kelvane.Engine;
using Kelvane.Framework;
using Kelvane.Resources;

namespace Kelvane.Shell.Updating;

/// <summary>The download of a version list whose lengths and checksums an earlier procedure announced.</summary>
internal sealed class VersionListUpdate
{
    private const string LengthName = "VersionListLength";
    private const string HashCodeName = "VersionListHashCode";
    private const string ZipLengthName = "VersionListZipLength";
    private const string ZipHashCodeName = "VersionListZipHashCode";

    private readonly UpdateVersionListCallbacks m_UpdateVersionListCallbacks;

    /// <param name="failed">Takes the warning that was logged.</param>
    public VersionListUpdate(Action<string> failed) =>
        m_UpdateVersionListCallbacks = new UpdateVersionListCallbacks(
            (_, downloadUri) =>
            {
                IsComplete = true;
                Log.Info("Update version list from '{0}' success.", downloadUri);
            },
            (downloadUri, errorMessage) =>
            {
                var warning = $"Update version list from '{downloadUri}' failure, error message is '{errorMessage}'.";
                Log.Warning(warning);
                failed(warning);
            }
        );

    public bool IsComplete { get; private set; }

    public static void Announce(ContentVersionInfo latest, NamedValues data)
    {
        data.Set(LengthName, latest.VersionListLength);
        data.Set(HashCodeName, latest.VersionListHashCode);
        data.Set(ZipLengthName, latest.VersionListZipLength);
        data.Set(ZipHashCodeName, latest.VersionListZipHashCode);
    }

    public void Start(IResourceOperations resources, NamedValues data)
    {
        IsComplete = false;
        resources.UpdateVersionList(
            data.Get<int>(LengthName),
            data.Get<int>(HashCodeName),
            data.Get<int>(ZipLengthName),
            data.Get<int>(ZipHashCodeName),
            m_UpdateVersionListCallbacks
        );
    }
}
