using CodePackager.Tests.Support;
using Dorvane;
using Quarn;

namespace CodePackager.Tests;

[Collection(EngineCollection.Name)]
public sealed class ProgramTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly TextWriter _out = Console.Out;
    private readonly TextWriter _error = Console.Error;
    private readonly StringWriter _errors = new();
    private readonly StringWriter _output = new();
    private readonly TextWriter? _console = EngineLog.ConsoleWriter;

    public ProgramTests()
    {
        Console.SetOut(_output);
        Console.SetError(_errors);
        EngineLog.ConsoleWriter = null;
    }

    public void Dispose()
    {
        Console.SetOut(_out);
        Console.SetError(_error);
        EngineLog.ConsoleWriter = _console;
        EngineResources.Reset();
        _temp.Dispose();
    }

    [Fact]
    public void Main_KeysPublicKeyPack_WritesThePlayersFiles()
    {
        string signing = _temp.Combine("build", "keys", "codePackageSigningKey.pem");
        string blob = _temp.Combine("build", "keys", "defaultDynamicSecretKey.bytes");
        string publicKey = _temp.Combine("Resources", "Security", "codePackagePublicKey.pem");
        string package = _temp.Combine("StreamingAssets", "GamePackage");

        Assert.Equal(0, Program.Main(["keys", "--signing-key", signing, "--vexor-key", blob]));
        Assert.Equal(0, Program.Main(["public-key", "--signing-key", signing, "--out", publicKey]));
        Assert.Equal(0, Program.Main(
        [
            "pack", "--package", "GamePackage", "--version", "2.3.4", "--out", package, "--signing-key", signing,
            "--resources", Path.Combine(AppContext.BaseDirectory, "Resources"), "--vexor-key", blob, "--obfuscate", "GameLauncher.dll",
            "GameSDK.dll=" + GameAssemblies.Sdk, "GameLauncher.dll=" + GameAssemblies.Launcher,
        ]));

        Assert.Equal("2.3.4", PackageVersionFile.Parse(File.ReadAllBytes(Path.Combine(package, PackageVersionFile.FileName))));
        Assert.True(File.Exists(Path.Combine(package, "PackageManifest_2.3.4.json")));
        using var key = PackageSignature.ImportPem(File.ReadAllText(publicKey));
        byte[] plain = Talvix.SecurityAOT.DllEncryptor.DecryptDll(File.ReadAllBytes(Path.Combine(package, "GameLauncher.dll.bytes")));
        Assert.True(PackageSignature.Verify("GamePackage", "GameLauncher.dll", plain, File.ReadAllBytes(Path.Combine(package, "GameLauncher.dll.sig.bytes")), key));
        Assert.Empty(_errors.ToString());
    }

    [Fact]
    public void Main_PackIntoCache_WritesBelowTheAssetCacheFolder()
    {
        string signing = _temp.Combine("signing.pem");
        Program.Main(["keys", "--signing-key", signing]);

        int code = Program.Main(
        [
            "pack", "--package", "GamePackage", "--version", "1.0.1", "--cache", _temp.Combine("Persistent"),
            "--signing-key", signing, "GameLauncher.dll=" + GameAssemblies.Launcher,
        ]);

        Assert.Equal(0, code);
        // The cache option names a root: the packager itself adds AssetCache and the package name
        // below it.
        Assert.True(File.Exists(_temp.Combine("Persistent", "AssetCache", "GamePackage", "PackageManifest_1.0.1.json")));
        Assert.True(File.Exists(_temp.Combine("Persistent", "AssetCache", "GamePackage", "GameLauncher.dll.sig.bytes")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Main_PackWithRecordIn_NamesThePackageInTheResourcesOnlyThen(bool record)
    {
        string signing = _temp.Combine("signing.pem");
        string resources = _temp.Combine("Resources");
        Program.Main(["keys", "--signing-key", signing]);
        string[] recordIn = record ? ["--record-in", resources] : [];

        int code = Program.Main(
        [
            "pack", "--package", "MyGame", "--version", "1.0.0", "--out", _temp.Combine("StreamingAssets", "MyGame"), .. recordIn,
            "--signing-key", signing, "GameLauncher.dll=" + GameAssemblies.Launcher,
        ]);

        Assert.Equal(0, code);
        string recorded = Path.Combine(resources, "Dorvane", "builtinPackageName.txt");
        Assert.Equal(record ? "MyGame\n" : null, File.Exists(recorded) ? File.ReadAllText(recorded) : null);
        EngineResources.Root = resources;
        Assert.Equal(record ? "MyGame" : null, InstalledPackages.GetBuiltWith());
    }

    public static TheoryData<string[]> BadCommandLines => new()
    {
        Array.Empty<string>(),
        new[] { "--package", "x" },
        new[] { "unpack" },
        new[] { "keys" },
        new[] { "keys", "--signing-key" },
        new[] { "keys", "--signing-key", "a.pem", "--signing-kee", "b.pem" },
        new[] { "keys", "--signing-key", "a.pem", "--signing-key", "b.pem" },
        new[] { "public-key", "--signing-key", "a.pem" },
        new[] { "pack", "--package", "P", "--version", "1", "--signing-key", "k.pem", "A.dll=a.dll" },
        new[] { "pack", "--package", "P", "--version", "1", "--signing-key", "k.pem", "--out", "o", "--cache", "c", "A.dll=a.dll" },
        new[] { "pack", "--package", "P", "--version", "1", "--signing-key", "k.pem", "--out", "o" },
        new[] { "pack", "--package", "P", "--version", "1", "--signing-key", "k.pem", "--out", "o", "A.dll" },
        new[] { "pack", "--package", "P", "--version", "1", "--signing-key", "k.pem", "--out", "o", "=a.dll" },
        new[] { "pack", "--package", "P", "--version", "1", "--signing-key", "k.pem", "--out", "o", "--obfuscate", "B.dll", "A.dll=a.dll" },
        new[] { "pack", "--package", "P", "--version", "1", "--signing-key", "k.pem", "--cache", "c", "--record-in", "r", "A.dll=a.dll" },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void Main_BadCommandLine_ReturnsTwoAndSaysWhy(string[] args)
    {
        Assert.Equal(2, Program.Main(args));

        Assert.StartsWith("CodePackager: ", _errors.ToString());
        Assert.Contains("usage:", _errors.ToString());
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("pack", "--help")]
    [InlineData("keys", "-h")]
    [InlineData("pack", "--package", "GamePackage", "--help")]
    [InlineData("pack", "--package", "-h")]
    [InlineData("--help", "pack")]
    public void Main_Help_PrintsTheUsageAndReturnsZero(params string[] args)
    {
        Assert.Equal(0, Program.Main(args));

        Assert.StartsWith("usage:", _output.ToString());
        Assert.Contains("CodePackager pack ", _output.ToString());
        Assert.Empty(_errors.ToString());
    }

    [Theory]
    [InlineData("notes.txt", "plain notes, no program")]
    [InlineData("empty.dll", "")]
    [InlineData("native.dll", "MZ")]
    public void Main_PackInputThatIsNoAssembly_ReturnsOneAndWritesNothing(string name, string content)
    {
        string signing = _temp.Combine("signing.pem");
        Program.Main(["keys", "--signing-key", signing]);
        string input = _temp.Combine(name);
        File.WriteAllText(input, content);

        int code = Program.Main(
        [
            "pack", "--package", "GamePackage", "--version", "1.0.0", "--out", _temp.Combine("out"),
            "--signing-key", signing, "GameSDK.dll=" + GameAssemblies.Sdk, "GameLauncher.dll=" + input,
        ]);

        Assert.Equal(1, code);
        Assert.Equal($"CodePackager: \"{input}\" (for \"GameLauncher.dll\") is not a .NET assembly.", _errors.ToString().Trim());
        Assert.False(Directory.Exists(_temp.Combine("out")));
    }

    [Fact]
    public void Main_PackWithSigningKeyThatIsNoPem_SaysSoAndWritesNothing()
    {
        string signing = _temp.Combine("signing.pem");
        File.WriteAllText(signing, "not a key");

        int code = Program.Main(
        [
            "pack", "--package", "GamePackage", "--version", "1.0.0", "--out", _temp.Combine("out"),
            "--signing-key", signing, "GameSDK.dll=" + GameAssemblies.Sdk,
        ]);

        Assert.Equal(1, code);
        Assert.StartsWith($"CodePackager: The signing key \"{signing}\" is not a P-256 key in PEM form", _errors.ToString());
        Assert.False(Directory.Exists(_temp.Combine("out")));
    }

    [Fact]
    public void Main_MissingSigningKey_ReturnsOne()
    {
        int code = Program.Main(
        [
            "pack", "--package", "GamePackage", "--version", "1.0.0", "--out", _temp.Combine("out"),
            "--signing-key", _temp.Combine("absent.pem"), "GameSDK.dll=" + GameAssemblies.Sdk,
        ]);

        Assert.Equal(1, code);
        Assert.StartsWith("CodePackager: ", _errors.ToString());
        // The key has to be read before the output folder is made, so a failed run leaves no
        // partial package behind.
        Assert.False(Directory.Exists(_temp.Combine("out")));
    }
}
