using Kelvane.Engine;
using Kelvane.Framework;
using Kelvane.Resources;

namespace Kelvane.Shell.Updating;

/// <summary>Takes the outcome of a resource check, and hands it on to the update.</summary>
internal sealed class ResourceCheck
{
    public const string CountName = "UpdateResourceCount";
    public const string TotalZipLengthName = "UpdateResourceTotalZipLength";

    private int m_UpdateResourceCount;
    private long m_UpdateResourceTotalZipLength;

    public bool IsComplete { get; private set; }

    public bool NeedsUpdate => m_UpdateResourceCount > 0;

    /// <summary>Forgets the last outcome, and gives the callback for the next check.</summary>
    public CheckResourcesCompleteCallback Begin()
    {
        (IsComplete, m_UpdateResourceCount, m_UpdateResourceTotalZipLength) = (false, 0, 0);
        return OnCheckResourcesComplete;
    }

    public void Announce(NamedValues data)
    {
        data.Set(CountName, m_UpdateResourceCount);
        data.Set(TotalZipLengthName, m_UpdateResourceTotalZipLength);
    }

    private void OnCheckResourcesComplete(int moved, int removed, int updateCount, long length, long zipLength)
    {
        (IsComplete, m_UpdateResourceCount, m_UpdateResourceTotalZipLength) = (true, updateCount, zipLength);
        Log.Info(
            "Check resources complete, '{0}' resources need to update, zip length is '{1}', unzip length is '{2}'.",
            updateCount,
            zipLength,
            length
        );
    }
}
