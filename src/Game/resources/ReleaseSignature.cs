using System.Security.Cryptography;

namespace Orlux;

/// <summary>
/// Signatures of release manifests: ECDSA over P-256 with SHA-256, written as Base64 text beside
/// the manifest. The manifest names every file by its MD5, so a verified manifest vouches for every
/// file, the hot-fix module among them.
/// </summary>
public static class ReleaseSignature
{
    /// <summary>Appended to the manifest's name for its signature file.</summary>
    public const string Suffix = ".sig";

    /// <summary>A new key pair as PEM texts.</summary>
    public static (string PrivateKeyPem, string PublicKeyPem) NewKey()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return (key.ExportPkcs8PrivateKeyPem(), key.ExportSubjectPublicKeyInfoPem());
    }

    /// <summary>The Base64 signature of <paramref name="manifest"/> with the private key.</summary>
    /// <exception cref="CryptographicException">The key is not an ECDSA private key.</exception>
    public static string Sign(byte[] manifest, string privateKeyPem)
    {
        using var key = ECDsa.Create();
        key.ImportFromPem(privateKeyPem);
        return Convert.ToBase64String(key.SignData(manifest, HashAlgorithmName.SHA256)) + "\n";
    }

    /// <summary>True when <paramref name="signature"/> (Base64) signs <paramref name="manifest"/> for the public key.</summary>
    /// <exception cref="CryptographicException">The public key cannot be read.</exception>
    public static bool Verify(byte[] manifest, string signature, string publicKeyPem)
    {
        using var key = ECDsa.Create();
        key.ImportFromPem(publicKeyPem);
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(signature.Trim());
        }
        catch (FormatException)
        {
            return false;
        }
        return key.VerifyData(manifest, bytes, HashAlgorithmName.SHA256);
    }
}
