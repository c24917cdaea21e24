using System.Security.Cryptography;

namespace Kelvane.Shell.HotUpdate;

/// <summary>
/// A detached signature over a module's bytes: ECDSA on P-256 with SHA-256, as r and s of 32 bytes each.
/// </summary>
internal static class ModuleSignature
{
    /// <summary>The key of the launch data that holds the Base64 of a SubjectPublicKeyInfo.</summary>
    public const string PublicKeyName = "HotFixPublicKey";

    /// <summary>What follows the module's file name in the name of its signature.</summary>
    public const string Suffix = ".sig";

    /// <summary>What <see cref="FindProblem"/> says of a signature made with another key, or over other bytes.</summary>
    public const string Mismatch = "its signature does not match";

    /// <summary>Why the module may not run, or null when the signature is good.</summary>
    public static string? FindProblem(byte[] module, byte[]? signature, string publicKey)
    {
        if (signature is null)
            return "it has no signature";
        using var key = ECDsa.Create();
        try
        {
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKey), out _);
        }
        catch (Exception exception) when (exception is FormatException or CryptographicException)
        {
            return $"the launch data's '{PublicKeyName}' is not a public key";
        }
        if (
            key.ExportParameters(includePrivateParameters: false).Curve.Oid?.Value
            != ECCurve.NamedCurves.nistP256.Oid.Value
        )
            return $"the launch data's '{PublicKeyName}' is not on the curve P-256";
        return key.VerifyData(module, signature, HashAlgorithmName.SHA256) ? null : Mismatch;
    }
}
