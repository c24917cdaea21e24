using System.Security.Cryptography;

namespace Kelvane.Backend.Content;

/// <summary>Signs hot-update modules with a key on the curve P-256, which it then owns.</summary>
public sealed class ModuleSigner(ECDsa key) : IDisposable
{
    /// <summary>Generates a new key.</summary>
    public ModuleSigner()
        : this(ECDsa.Create(ECCurve.NamedCurves.nistP256)) { }

    /// <summary>The value for "HotFixPublicKey" in the launch data.</summary>
    public string PublicKey => Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());

    /// <summary>
    /// The 64 bytes of r and s. They differ at each call, so keep them for as long as the module is unchanged.
    /// </summary>
    public byte[] Sign(byte[] module) => key.SignData(module, HashAlgorithmName.SHA256);

    public void Dispose() => key.Dispose();
}
