using Kelvane.Framework;

namespace Kelvane.Resources;

/// <summary>The new list is stored at the path.</summary>
public delegate void UpdateVersionListSuccessCallback(string downloadPath, string downloadUri);

/// <summary>No new list was stored, and the old one is as it was.</summary>
public delegate void UpdateVersionListFailureCallback(string downloadUri, string errorMessage);

/// <summary>Receives the end of a version-list download.</summary>
public sealed class UpdateVersionListCallbacks(
    UpdateVersionListSuccessCallback success,
    UpdateVersionListFailureCallback? failure = null
)
{
    public UpdateVersionListSuccessCallback UpdateVersionListSuccessCallback { get; } =
        success ?? throw new FrameworkException("Update version list success callback is invalid.");
    public UpdateVersionListFailureCallback? UpdateVersionListFailureCallback => failure;
}
