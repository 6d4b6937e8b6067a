using System.Security.Cryptography;
using CodePackager.Tests.Support;
using Dorvane;
using Talvix.SecurityAOT;

namespace CodePackager.Tests;

[Collection(EngineCollection.Name)]
public sealed class PackageBuilderTests
{
    private static readonly byte[] AesMagic = [0x21, 0xF7, 0xDD, 0xAB, 0x31, 0x69, 0x0C, 0x08];

    [Fact]
    public void Build_TwoAssemblies_WritesManifestThatMatchesEveryFile()
    {
        using PackageScope scope = new();

        PackageManifest manifest = scope.Build();

        Assert.Equal(
            ["GameSDK.dll", "GameSDK.dll.sig", "GameLauncher.dll", "GameLauncher.dll.sig"],
            manifest.Assets.Select(a => a.Location));
        PackageManifest read = ManifestFile.Parse(File.ReadAllBytes(Path.Combine(scope.PackageFolder, ManifestFile.GetFileName("1.0.0"))));
        Assert.Equal(PackageScope.PackageName, read.PackageName);
        Assert.Equal("1.0.0", read.PackageVersion);
        foreach (ManifestAsset asset in read.Assets)
        {
            Assert.Equal(asset.Location + ".bytes", asset.FileName);
            Assert.True(asset.Matches(File.ReadAllBytes(Path.Combine(scope.PackageFolder, asset.FileName))), asset.Location);
        }

        Assert.Equal("1.0.0", PackageVersionFile.Parse(File.ReadAllBytes(Path.Combine(scope.PackageFolder, PackageVersionFile.FileName))));
        Assert.Empty(Directory.EnumerateFiles(scope.PackageFolder, "*.tmp"));
    }

    [Theory]
    [InlineData("GameSDK.dll")]
    [InlineData("GameLauncher.dll")]
    public void Build_Container_IsAesKindAndDeciphersToTheBuiltAssembly(string location)
    {
        using PackageScope scope = new();
        scope.Build();

        byte[] container = scope.Asset(location);

        Assert.Equal(AesMagic, container[..8]);
        string source = location == "GameSDK.dll" ? GameAssemblies.Sdk : GameAssemblies.Launcher;
        Assert.Equal(File.ReadAllBytes(source), DllEncryptor.DecryptDll(container));
    }

    [Theory]
    [InlineData("GameSDK.dll")]
    [InlineData("GameLauncher.dll")]
    public void Build_Signature_VerifiesWithThePublicKey(string location)
    {
        using PackageScope scope = new();
        scope.Build(obfuscate: true);

        Assert.Equal(PackageSignature.Size, scope.Asset(location + ".sig").Length);
        Assert.NotNull(scope.VerifiedPlain(location));
    }

    [Theory]
    [InlineData("GameLauncher.dll", "GameLauncher.dll.bytes", 8)]
    [InlineData("GameLauncher.dll", "GameLauncher.dll.bytes", 100)]
    [InlineData("GameLauncher.dll", "GameLauncher.dll.bytes", -1)]
    [InlineData("GameSDK.dll", "GameSDK.dll.sig.bytes", 17)]
    [InlineData("GameSDK.dll", "GameSDK.dll.sig.bytes", -1)]
    public void Build_OneFlippedByte_FailsTheSignatureCheck(string location, string fileName, int offset)
    {
        using PackageScope scope = new();
        scope.Build();
        string file = Path.Combine(scope.PackageFolder, fileName);
        byte[] bytes = File.ReadAllBytes(file);
        bytes[offset < 0 ? bytes.Length + offset : offset] ^= 0x01;
        File.WriteAllBytes(file, bytes);

        Assert.Null(scope.VerifiedPlain(location));
    }

    [Fact]
    public void Build_OtherPublisherKey_FailsTheSignatureCheck()
    {
        using PackageScope scope = new();
        scope.Build();
        using ECDsa other = ECDsa.Create(ECCurve.NamedCurves.nistP256);

        byte[] plain = DllEncryptor.DecryptDll(scope.Asset("GameSDK.dll"));

        Assert.False(PackageSignature.Verify(PackageScope.PackageName, "GameSDK.dll", plain, scope.Asset("GameSDK.dll.sig"), other));
    }

    [Fact]
    public void Build_NewerVersionIntoCacheFolder_LeavesTheBuiltInPackageAlone()
    {
        using PackageScope scope = new();
        scope.Build(version: "1.0.0");
        byte[] builtInManifest = File.ReadAllBytes(Path.Combine(scope.PackageFolder, ManifestFile.GetFileName("1.0.0")));
        string cache = Program.CachePackageFolder(scope.Temp.Combine("Persistent"), PackageScope.PackageName);

        PackageManifest newer = scope.Build(obfuscate: true, version: "1.0.1", folder: cache);

        Assert.Equal(scope.Temp.Combine("Persistent", "AssetCache", PackageScope.PackageName), cache);
        Assert.Equal("1.0.1", newer.PackageVersion);
        Assert.True(File.Exists(Path.Combine(cache, ManifestFile.GetFileName("1.0.1"))));
        Assert.NotNull(scope.VerifiedPlain("GameLauncher.dll", cache));
        Assert.Equal(builtInManifest, File.ReadAllBytes(Path.Combine(scope.PackageFolder, ManifestFile.GetFileName("1.0.0"))));
        Assert.Equal("1.0.0", PackageVersionFile.Parse(File.ReadAllBytes(Path.Combine(scope.PackageFolder, PackageVersionFile.FileName))));
    }

    [Fact]
    public void Build_AgainWithSameVersion_ReplacesTheFilesWhole()
    {
        using PackageScope scope = new();
        scope.Build();

        scope.Build(obfuscate: true);

        Assert.NotNull(scope.VerifiedPlain("GameLauncher.dll"));
        Assert.Equal(6, Directory.GetFiles(scope.PackageFolder).Length);
    }

    public static TheoryData<string> BadLocations => ["", ".", "..", "../GameSDK.dll", "sub/GameSDK.dll", "sub\\GameSDK.dll", "C:GameSDK.dll", "a\u0001.dll"];

    [Theory]
    [MemberData(nameof(BadLocations))]
    public void Build_LocationThatIsNoPlainFileName_ThrowsAndWritesNothing(string location)
    {
        using PackageScope scope = new();

        Assert.Throws<ArgumentException>(() => PackageBuilder.Build(Request(scope, new CodeAssembly(location, GameAssemblies.Sdk))));

        Assert.False(Directory.Exists(scope.PackageFolder));
    }

    [Fact]
    public void Build_SecondInputNoAssembly_ThrowsBeforeWritingTheFirst()
    {
        using PackageScope scope = new();
        string notes = scope.Temp.Combine("notes.txt");
        File.WriteAllText(notes, "plain notes");

        Assert.Throws<InvalidDataException>(() => PackageBuilder.Build(Request(
            scope, new CodeAssembly("GameSDK.dll", GameAssemblies.Sdk), new CodeAssembly("GameLauncher.dll", notes))));

        Assert.False(Directory.Exists(scope.PackageFolder));
    }

    [Fact]
    public void Build_LocationGivenTwice_Throws()
    {
        using PackageScope scope = new();

        Assert.Throws<ArgumentException>(() => PackageBuilder.Build(Request(
            scope, new CodeAssembly("GameSDK.dll", GameAssemblies.Sdk), new CodeAssembly("GameSDK.dll", GameAssemblies.Launcher))));
    }

    [Fact]
    public void Build_ObfuscationWithoutKeyBlob_Throws()
    {
        using PackageScope scope = new();
        PackageRequest request = Request(scope, new CodeAssembly("GameLauncher.dll", GameAssemblies.Launcher, Obfuscate: true));

        Assert.Throws<ArgumentException>(() => PackageBuilder.Build(new PackageRequest
        {
            PackageName = request.PackageName,
            PackageVersion = request.PackageVersion,
            OutputFolder = request.OutputFolder,
            Assemblies = request.Assemblies,
            SigningKey = request.SigningKey,
        }));
    }

    [Theory]
    [InlineData("GamePackage", "../1.0.0")]
    [InlineData("../GamePackage", "1.0.0")]
    [InlineData("GamePackage", "")]
    public void Build_UnsafePackageNameOrVersion_Throws(string packageName, string version)
    {
        using PackageScope scope = new();

        Assert.ThrowsAny<ArgumentException>(() => PackageBuilder.Build(new PackageRequest
        {
            PackageName = packageName,
            PackageVersion = version,
            OutputFolder = scope.PackageFolder,
            Assemblies = [new CodeAssembly("GameSDK.dll", GameAssemblies.Sdk)],
            SigningKey = scope.SigningKey,
        }));
        Assert.False(Directory.Exists(scope.PackageFolder));
    }

    [Fact]
    public void Build_SigningKeyOfAnotherCurve_Throws()
    {
        using PackageScope scope = new();
        using ECDsa p384 = ECDsa.Create(ECCurve.NamedCurves.nistP384);

        Assert.Throws<ArgumentException>(() => PackageBuilder.Build(new PackageRequest
        {
            PackageName = PackageScope.PackageName,
            PackageVersion = "1.0.0",
            OutputFolder = scope.PackageFolder,
            Assemblies = [new CodeAssembly("GameSDK.dll", GameAssemblies.Sdk)],
            SigningKey = p384,
        }));
    }

    private static PackageRequest Request(PackageScope scope, params CodeAssembly[] assemblies) => new()
    {
        PackageName = PackageScope.PackageName,
        PackageVersion = "1.0.0",
        OutputFolder = scope.PackageFolder,
        Assemblies = assemblies,
        SigningKey = scope.SigningKey,
        DynamicKeyBlob = scope.KeyBlob,
    };
}
