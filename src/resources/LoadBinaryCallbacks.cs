using Kelvane.Framework;

namespace Kelvane.Resources;

/// <summary>Gives the deciphered bytes, which are the caller's to keep.</summary>
public delegate void LoadBinarySuccessCallback(string binaryAssetName, byte[] bytes, float duration, object? userData);

/// <summary>Receives the plain bytes of a binary asset, or why there are none.</summary>
public sealed class LoadBinaryCallbacks(LoadBinarySuccessCallback success, LoadFailureCallback? failure = null)
{
    public LoadBinarySuccessCallback LoadBinarySuccessCallback { get; } =
        success ?? throw new FrameworkException("Load binary success callback is invalid.");
    public LoadFailureCallback? LoadBinaryFailureCallback => failure;
}
