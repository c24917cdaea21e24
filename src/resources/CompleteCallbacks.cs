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
public delegate void UpdateResourcesCompleteCallback(IResourceGroup resourceGroup, bool result);
