using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using Dorvane;
using Quarn;
using Talvix.SecurityAOT;

/// <summary>
/// The publisher check of a deciphered code package: ECDSA P-256 with SHA-256 over its
/// <see cref="CodePackageSignedMessage"/> (the asset package, the location and the package), against
/// the signature asset "&lt;location&gt;.sig" and the public key the installed application carries.
/// </summary>
internal static class CodePackageSignature
{
    /// <summary>The built-in resource holding the publisher's public key (PEM, "PUBLIC KEY").</summary>
    public const string PublicKeyResource = "Security/codePackagePublicKey";

    /// <summary>The suffix of a signature asset's location.</summary>
    public const string SignatureSuffix = ".sig";

    private const int SignatureSize = 64;

    // The key parsed from the resource bytes last read; parsing costs more than the check itself.
    private static byte[]? s_keyResource;
    private static ECDsa? s_key;

    /// <summary>True when <paramref name="plainPackage"/> carries a valid publisher signature for its location in <paramref name="package"/>.</summary>
    public static bool IsPublishers(AssetPackage package, string location, byte[] plainPackage)
    {
        // The key comes from the built-in resources only: the cache, manifest included, can be
        // rewritten by anyone who can write the persistent folder.
        ECDsa? publicKey = LoadPublicKey();
        if (publicKey is null)
        {
            return false;
        }

        string served = package.PackageName + "/" + location;
        AssetHandle handle = package.LoadAssetSync(location + SignatureSuffix);
        if (handle.AssetObject is not TextAsset signature || !EngineObject.IsAlive(signature))
        {
            return Refuse(served, "its signature asset \"" + location + SignatureSuffix + "\" is missing");
        }

        if (signature.Bytes.Length != SignatureSize)
        {
            return Refuse(served, "its signature has " + signature.Bytes.Length + " bytes, not " + SignatureSize);
        }

        byte[] message = CodePackageSignedMessage.Create(package.PackageName, location, plainPackage);
        if (!publicKey.VerifyData(message, signature.Bytes, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation))
        {
            return Refuse(served, "it is not signed by the publisher for this location");
        }

        return true;
    }

    private static bool Refuse(string served, string why)
    {
        EngineLog.LogError("[LoadHotDll] the code package " + served + " is refused: " + why);
        return false;
    }

    private static ECDsa? LoadPublicKey()
    {
        TextAsset? resource = EngineResources.Load(PublicKeyResource);
        if (resource is null)
        {
            EngineLog.LogError("[LoadHotDll] the built-in resource \"" + PublicKeyResource + "\" is missing; no code package can be checked");
            return null;
        }

        // Read again on every check, so a changed resource is never checked against an old key.
        if (s_key is not null && s_keyResource.AsSpan().SequenceEqual(resource.Bytes))
        {
            return s_key;
        }

        ECDsa? key = ParsePublicKey(resource);
        s_key?.Dispose();
        s_key = key;
        s_keyResource = key is null ? null : resource.Bytes;
        return key;
    }

    private static ECDsa? ParsePublicKey(TextAsset resource)
    {
        ECDsa key = ECDsa.Create();
        try
        {
            if (TryReadPublicKeyPem(resource.Text, out byte[]? subjectPublicKeyInfo))
            {
                key.ImportSubjectPublicKeyInfo(subjectPublicKeyInfo, out int read);
                if (read == subjectPublicKeyInfo.Length && key.KeySize == 256 &&
                    key.ExportParameters(false).Curve.Oid.Value == ECCurve.NamedCurves.nistP256.Oid.Value)
                {
                    return key;
                }
            }
        }
        catch (CryptographicException)
        {
            // Reported below like a key of the wrong curve.
        }

        key.Dispose();
        EngineLog.LogError("[LoadHotDll] the built-in resource \"" + PublicKeyResource + "\" holds no P-256 public key; no code package can be checked");
        return null;
    }

    // The resource holds one PEM block labelled "PUBLIC KEY" and nothing else of PEM. Its Base64 is
    // decoded here rather than by the framework's PEM reader, which is compiled at its first use in
    // a process and cost more than the rest of a start's two checks together.
    private static bool TryReadPublicKeyPem(string text, [NotNullWhen(true)] out byte[]? subjectPublicKeyInfo)
    {
        const string Begin = "-----BEGIN PUBLIC KEY-----";
        const string End = "-----END PUBLIC KEY-----";
        subjectPublicKeyInfo = null;
        int begin = text.IndexOf(Begin, StringComparison.Ordinal);
        int end = begin < 0 ? -1 : text.IndexOf(End, begin + Begin.Length, StringComparison.Ordinal);
        if (end < 0 || text.IndexOf("-----BEGIN ", StringComparison.Ordinal) != begin ||
            text.IndexOf("-----BEGIN ", end, StringComparison.Ordinal) >= 0)
        {
            return false;
        }

        try
        {
            subjectPublicKeyInfo = Convert.FromBase64String(text[(begin + Begin.Length)..end]);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }
}
