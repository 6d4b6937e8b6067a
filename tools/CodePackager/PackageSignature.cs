using System.Security.Cryptography;
using Talvix.SecurityAOT;

namespace CodePackager;

/// <summary>
/// The publisher signature of a code package: ECDSA over P-256, with SHA-256, of its
/// <see cref="CodePackageSignedMessage"/> (where it is served and the deciphered package), stored as
/// the 64 bytes r | s (each 32 bytes, big-endian).
/// </summary>
public static class PackageSignature
{
    /// <summary>The size of a stored signature in bytes.</summary>
    public const int Size = 64;

    /// <summary>Signs <paramref name="plainPackage"/>, served at <paramref name="location"/> of <paramref name="packageName"/>, with <paramref name="signingKey"/>.</summary>
    /// <exception cref="ArgumentException">The key is not a P-256 key.</exception>
    public static byte[] Sign(string packageName, string location, ReadOnlySpan<byte> plainPackage, ECDsa signingKey)
    {
        ArgumentNullException.ThrowIfNull(signingKey);
        RequireP256(signingKey, nameof(signingKey));
        return signingKey.SignData(CodePackageSignedMessage.Create(packageName, location, plainPackage), HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
    }

    /// <summary>
    /// True when <paramref name="signature"/> is a valid signature of <paramref name="plainPackage"/>, served at
    /// <paramref name="location"/> of <paramref name="packageName"/>, under <paramref name="publicKey"/>.
    /// </summary>
    /// <exception cref="ArgumentException">The key is not a P-256 key.</exception>
    public static bool Verify(string packageName, string location, ReadOnlySpan<byte> plainPackage, ReadOnlySpan<byte> signature, ECDsa publicKey)
    {
        ArgumentNullException.ThrowIfNull(publicKey);
        RequireP256(publicKey, nameof(publicKey));
        return signature.Length == Size &&
            publicKey.VerifyData(CodePackageSignedMessage.Create(packageName, location, plainPackage), signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
    }

    /// <summary>Reads a PEM key (private "PRIVATE KEY" or public "PUBLIC KEY") and checks that it is a P-256 key.</summary>
    /// <exception cref="ArgumentException">The text holds no usable key, or a key of another curve.</exception>
    public static ECDsa ImportPem(string pem)
    {
        ArgumentNullException.ThrowIfNull(pem);
        ECDsa key = ECDsa.Create();
        try
        {
            key.ImportFromPem(pem);
            RequireP256(key, nameof(pem));
            return key;
        }
        catch (CryptographicException e)
        {
            key.Dispose();
            throw new ArgumentException("The text holds no ECDSA key in PEM form.", nameof(pem), e);
        }
        catch
        {
            key.Dispose();
            throw;
        }
    }

    /// <summary>True when <paramref name="key"/> is a key of the P-256 curve.</summary>
    public static bool IsP256(ECDsa key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key.KeySize == 256 && key.ExportParameters(false).Curve.Oid.Value == ECCurve.NamedCurves.nistP256.Oid.Value;
    }

    private static void RequireP256(ECDsa key, string paramName)
    {
        if (!IsP256(key))
        {
            throw new ArgumentException("Code packages are signed with P-256 keys only.", paramName);
        }
    }
}
