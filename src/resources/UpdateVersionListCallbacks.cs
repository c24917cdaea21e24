using Kelvane.Framework;

namespace Kelvane.Resources;

public delegate void UpdateVersionListSuccessCallback(string downloadPath, string downloadUri);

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
