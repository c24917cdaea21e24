namespace Kelvane.Resources;

/// <summary>The package list has been taken in, and assets can be loaded.</summary>
public delegate void InitResourcesCompleteCallback();

/// <summary>How many stored copies a check moved and removed, and how much is left to download.</summary>
public delegate void CheckResourcesCompleteCallback(
    int movedCount,
    int removedCount,
    int updateCount,
    long updateTotalLength,
    long updateTotalZipLength
);

/// <summary>A pack has been gone through. The result is false when any entry failed.</summary>
public delegate void ApplyResourcesCompleteCallback(string resourcePackPath, bool result);

/// <summary>A group's downloads have ended. The result is false when a resource is still missing.</summary>
/// <remarks>The result converts to the success flag, and says why when it is false.</remarks>
public delegate void UpdateResourcesCompleteCallback(IResourceGroup resourceGroup, UpdateOutcome result);

/// <summary>How an update ended: whether it succeeded, and otherwise the first thing that failed.</summary>
/// <param name="FirstFailure">
/// The first resource that was not tried again, and why, such as "'bulk/6.dat': Resource zip length error, need
/// '4221', downloaded '4157'."; or the read-write list's own message when the list could not name what was installed.
/// Null on success, and when resources are missing although nothing failed, such as a merged game's.
/// </param>
public readonly record struct UpdateOutcome(bool Succeeded, string? FirstFailure = null)
{
    public static implicit operator bool(UpdateOutcome outcome) => outcome.Succeeded;

    /// <summary><paramref name="failed"/>, followed by the first failure when there is one.</summary>
    public string Describe(string failed) => FirstFailure is { } cause ? $"{failed} The first: {cause}" : failed;
}
