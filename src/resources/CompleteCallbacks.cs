namespace Kelvane.Resources;

public delegate void InitResourcesCompleteCallback();

public delegate void CheckResourcesCompleteCallback(
    int movedCount,
    int removedCount,
    int updateCount,
    long updateTotalLength,
    long updateTotalZipLength
);

public delegate void ApplyResourcesCompleteCallback(string resourcePackPath, bool result);

public delegate void UpdateResourcesCompleteCallback(IResourceGroup resourceGroup, bool result);
