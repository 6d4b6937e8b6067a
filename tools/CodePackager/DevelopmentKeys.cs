using System.Security.Cryptography;
using System.Text;
using Vexor;

namespace CodePackager;

/// <summary>
/// The development signing key and the development key blob of the obfuscation runtime, each made once
/// and then reused, so every build of one checkout signs with the key whose public half it ships.
/// </summary>
public static class DevelopmentKeys
{
    /// <summary>Creates a P-256 signing key at <paramref name="path"/> (PKCS#8 PEM, readable by the owner only) unless one is there.</summary>
    /// <returns>True when this call created the key.</returns>
    public static bool EnsureSigningKey(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        using ECDsa key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return AtomicFile.TryCreate(path, Encoding.ASCII.GetBytes(key.ExportPkcs8PrivateKeyPem() + "\n"), privateToOwner: true);
    }

    /// <summary>Creates a key blob of the obfuscation runtime at <paramref name="path"/> unless one is there.</summary>
    /// <returns>True when this call created the blob.</returns>
    public static bool EnsureVexorKeyBlob(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return AtomicFile.TryCreate(path, VexorEncryptor.CreateKeyBlob(), privateToOwner: true);
    }

    /// <summary>Reads the signing key at <paramref name="path"/>.</summary>
    /// <exception cref="ArgumentException">The file holds no P-256 key in PEM form.</exception>
    public static ECDsa LoadSigningKey(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string text = File.ReadAllText(path, Encoding.ASCII);
        ECDsa key;
        try
        {
            key = PackageSignature.ImportPem(text);
        }
        catch (ArgumentException e)
        {
            // The key readers speak of their "input" parameter; the user gave a file.
            throw new ArgumentException($"The signing key \"{path}\" is not a P-256 key in PEM form (a \"PRIVATE KEY\" block, as the \"keys\" command writes).", e);
        }

        try
        {
            // A public key reads as well, and would fail only at the first signature, with files already written.
            _ = key.ExportParameters(includePrivateParameters: true);
            return key;
        }
        catch (CryptographicException e)
        {
            key.Dispose();
            throw new ArgumentException($"The signing key \"{path}\" holds only a public key; sign with the \"PRIVATE KEY\" file.", e);
        }
    }

    /// <summary>Writes the public half of the signing key at <paramref name="signingKeyPath"/> as PEM ("PUBLIC KEY") to <paramref name="outputPath"/>.</summary>
    public static void WritePublicKey(string signingKeyPath, string outputPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(outputPath);
        using ECDsa key = LoadSigningKey(signingKeyPath);
        AtomicFile.WriteReplacing(outputPath, Encoding.ASCII.GetBytes(key.ExportSubjectPublicKeyInfoPem() + "\n"));
    }
}
