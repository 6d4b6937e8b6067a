using System.Security.Cryptography;
using Dorvane;
using Quarn;
using Talvix.SecurityAOT;
using Vexor;

namespace CodePackager.Tests.Support;

/// <summary>
/// One test's packaging world: a temporary folder, a fresh signing key and key blob, and the engine log's
/// console echo silenced; the dynamic scope's encryptor is put back at the end.
/// </summary>
public sealed class PackageScope : IDisposable
{
    public const string PackageName = "GamePackage";

    private readonly TextWriter? _console;
    private readonly VexorEncryptor? _dynamic;

    public PackageScope()
    {
        _console = EngineLog.ConsoleWriter;
        EngineLog.ConsoleWriter = null;
        _dynamic = EncryptionScope.Dynamic.Encryptor;
        SigningKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        KeyBlob = VexorEncryptor.CreateKeyBlob();
    }

    public TempFolder Temp { get; } = new();

    public ECDsa SigningKey { get; }

    public byte[] KeyBlob { get; }

    /// <summary>The public half of <see cref="SigningKey"/>, read back from its PEM form as the launcher reads it.</summary>
    public ECDsa PublicKey => field ??= PackageSignature.ImportPem(SigningKey.ExportSubjectPublicKeyInfoPem());

    public string PackageFolder => Temp.Combine("StreamingAssets", PackageName);

    public PackageManifest Build(bool obfuscate = false, bool withSdk = true, string version = "1.0.0", string? folder = null)
    {
        List<CodeAssembly> assemblies = [];
        if (withSdk)
        {
            assemblies.Add(new CodeAssembly("GameSDK.dll", GameAssemblies.Sdk));
        }

        assemblies.Add(new CodeAssembly("GameLauncher.dll", GameAssemblies.Launcher, obfuscate));
        return PackageBuilder.Build(new PackageRequest
        {
            PackageName = PackageName,
            PackageVersion = version,
            OutputFolder = folder ?? PackageFolder,
            Assemblies = assemblies,
            SigningKey = SigningKey,
            DynamicKeyBlob = KeyBlob,
        });
    }

    /// <summary>
    /// What the launcher does with a code package: decipher it and check its signature; null when the check fails.
    /// </summary>
    public byte[]? VerifiedPlain(string location, string? folder = null)
    {
        byte[] plain = DllEncryptor.DecryptDll(Asset(location, folder));
        return PackageSignature.Verify(PackageName, location, plain, Asset(location + PackageBuilder.SignatureSuffix, folder), PublicKey) ? plain : null;
    }

    /// <summary>The bytes of the asset at <paramref name="location"/> in a package folder.</summary>
    public byte[] Asset(string location, string? folder = null) =>
        File.ReadAllBytes(Path.Combine(folder ?? PackageFolder, PackageBuilder.FileNameOf(location)));

    public void Dispose()
    {
        EncryptionScope.Dynamic.Encryptor = _dynamic;
        EngineLog.ConsoleWriter = _console;
        PublicKey.Dispose();
        SigningKey.Dispose();
        Temp.Dispose();
    }
}
