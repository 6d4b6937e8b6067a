using System.Text;
using CodePackager;
using Dorvane;
using Quarn;
using Quarn.Tests.Support;
using Talvix;
using Talvix.SecurityAOT;
using Vexor;

namespace Scripts.Tests.Support;

/// <summary>
/// A temporary installed application: built-in resources (key settings, the publisher's public key, the
/// dynamic key blob), the built-in asset package in its streaming-assets folder, and a persistent folder
/// with the key-value store and the asset cache. Creating it points the engine's folders at it.
/// </summary>
public sealed class InstalledApp : IDisposable
{
    public const string PackageName = "GamePackage";
    public const string BuiltinVersion = "1.0.0";

    private readonly TempFolder _root = new();

    private InstalledApp()
    {
        Root = _root.Path;
        ResourcesPath = Path.Combine(Root, "Resources");
        StreamingAssetsPath = Path.Combine(Root, "StreamingAssets");
        PersistentPath = Path.Combine(Root, "persistent");
        Directory.CreateDirectory(Path.Combine(ResourcesPath, "Security"));
        Directory.CreateDirectory(Path.Combine(ResourcesPath, "Vexor"));
        Directory.CreateDirectory(PersistentPath);
        File.Copy(
            Path.Combine(AppContext.BaseDirectory, "Resources", "Security", "keySettings.json"),
            Path.Combine(ResourcesPath, "Security", "keySettings.json"));
        File.WriteAllText(PublicKeyPath, GameCode.SigningKey.ExportSubjectPublicKeyInfoPem() + "\n", Encoding.ASCII);
        File.WriteAllBytes(KeyBlobPath, GameCode.KeyBlob);
        RecordBuiltWith(PackageName);

        EngineApp.DataPath = Root;
        EngineApp.StreamingAssetsPath = StreamingAssetsPath;
        EngineApp.PersistentDataPath = PersistentPath;
        EngineApp.TemporaryCachePath = Path.Combine(Root, "temp");
        EngineResources.Reset();
        EnginePrefs.Store = new KeyValueStore(Path.Combine(PersistentPath, "prefs.json"));
        AssetManager.Reset();
    }

    public string Root { get; }

    public string ResourcesPath { get; }

    public string StreamingAssetsPath { get; }

    public string PersistentPath { get; }

    public string PublicKeyPath => Path.Combine(ResourcesPath, "Security", "codePackagePublicKey.pem");

    public string KeyBlobPath => Path.Combine(ResourcesPath, "Vexor", "defaultDynamicSecretKey.bytes");

    /// <summary>The resource that names the package the application was built with ("GamePackage" unless changed).</summary>
    public string BuiltWithPath => Path.Combine(ResourcesPath, InstalledPackages.BuiltWithFile);

    public string BuiltinFolder => Path.Combine(StreamingAssetsPath, PackageName);

    public string CacheFolder => Program.CachePackageFolder(PersistentPath, PackageName);

    /// <summary>An application whose built-in package holds both sample packages.</summary>
    public static InstalledApp WithBothPackages() => With(GameCode.Sdk(), GameCode.Launcher());

    /// <summary>An application whose built-in package holds <paramref name="code"/>.</summary>
    public static InstalledApp With(params CodeAssembly[] code)
    {
        var app = new InstalledApp();
        app.WriteBuiltin(code);
        return app;
    }

    /// <summary>Names <paramref name="packageName"/> as the package the application was built with, as the build does.</summary>
    public void RecordBuiltWith(string packageName)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(BuiltWithPath)!);
        File.WriteAllBytes(BuiltWithPath, InstalledPackages.BuiltWithToBytes(packageName));
    }

    /// <summary>A scratch file path inside the application's folder.</summary>
    public string Scratch(string name)
    {
        string folder = Path.Combine(Root, "scratch");
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, name);
    }

    public void WriteBuiltin(params CodeAssembly[] code) => WriteBuiltinPackage(PackageName, code);

    /// <summary>Writes <paramref name="code"/> as the built-in asset package <paramref name="packageName"/>, signed for that package.</summary>
    public void WriteBuiltinPackage(string packageName, params CodeAssembly[] code) =>
        Write(packageName, Path.Combine(StreamingAssetsPath, packageName), BuiltinVersion, code, versionFile: true);

    /// <summary>Writes <paramref name="code"/> as version <paramref name="version"/> into the cache and stores it as "ResVer".</summary>
    public void WriteCache(string version, params CodeAssembly[] code)
    {
        Write(PackageName, CacheFolder, version, code, versionFile: false);
        EnginePrefs.SetString("ResVer", version);
    }

    /// <summary>
    /// Replaces the cached container at <paramref name="location"/> by one made from <paramref name="plain"/>, with
    /// <paramref name="signature"/> as its signature, and rewrites the cached manifest to match, as someone who
    /// can write the persistent folder could.
    /// </summary>
    public void RewriteCachedPackage(string version, string location, byte[] plain, byte[] signature)
    {
        string plainPath = Scratch("tampered-" + location);
        File.WriteAllBytes(plainPath, plain);
        string containerPath = Path.Combine(CacheFolder, PackageBuilder.FileNameOf(location));
        DllEncryptor.EncryptDll(plainPath, containerPath);
        string signaturePath = Path.Combine(CacheFolder, PackageBuilder.FileNameOf(location + PackageBuilder.SignatureSuffix));
        File.WriteAllBytes(signaturePath, signature);

        string manifestPath = Path.Combine(CacheFolder, ManifestFile.GetFileName(version));
        PackageManifest manifest = ManifestFile.Parse(File.ReadAllBytes(manifestPath));
        List<ManifestAsset> assets = [];
        foreach (ManifestAsset asset in manifest.Assets)
        {
            string file = Path.Combine(CacheFolder, asset.FileName);
            assets.Add(ManifestAsset.FromBytes(asset.Location, asset.FileName, File.ReadAllBytes(file)));
        }

        File.WriteAllBytes(manifestPath, ManifestFile.ToBytes(new PackageManifest(manifest.PackageName, manifest.PackageVersion, assets)));
    }

    public void Dispose()
    {
        AssetManager.Reset();
        EnginePrefs.Reset();
        EngineResources.Reset();
        EngineApp.Reset();
        RuntimeApiEx.DecryptAssemblyDelegate = null;
        EncryptionScope.Dynamic.Encryptor = null;
        _root.Dispose();
    }

    private static void Write(string packageName, string folder, string version, CodeAssembly[] code, bool versionFile)
    {
        PackageBuilder.Build(new PackageRequest
        {
            PackageName = packageName,
            PackageVersion = version,
            OutputFolder = folder,
            Assemblies = code,
            SigningKey = GameCode.SigningKey,
            DynamicKeyBlob = GameCode.KeyBlob,
            WriteVersionFile = versionFile,
        });
    }
}
