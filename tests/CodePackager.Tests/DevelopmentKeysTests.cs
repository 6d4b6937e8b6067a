using System.Security.Cryptography;
using System.Text;
using CodePackager.Tests.Support;
using Vexor;

namespace CodePackager.Tests;

public sealed class DevelopmentKeysTests
{
    [Fact]
    public void EnsureSigningKey_Twice_CreatesOnceAndKeepsTheKey()
    {
        using TempFolder temp = new();
        string path = temp.Combine("keys", "signing.pem");

        Assert.True(DevelopmentKeys.EnsureSigningKey(path));
        byte[] first = File.ReadAllBytes(path);
        Assert.False(DevelopmentKeys.EnsureSigningKey(path));

        Assert.Equal(first, File.ReadAllBytes(path));
        Assert.StartsWith("-----BEGIN PRIVATE KEY-----", Encoding.ASCII.GetString(first));
        using ECDsa key = DevelopmentKeys.LoadSigningKey(path);
        Assert.True(PackageSignature.IsP256(key));
    }

    [SkippableFact]
    public void EnsureSigningKey_OnUnix_IsReadableByTheOwnerOnly()
    {
        Skip.If(OperatingSystem.IsWindows(), "file modes are a Unix notion");
        using TempFolder temp = new();
        string path = temp.Combine("signing.pem");

        DevelopmentKeys.EnsureSigningKey(path);

        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }
    }

    [Fact]
    public void EnsureSigningKey_ManyBuildsAtOnce_AllSeeOneWholeKey()
    {
        using TempFolder temp = new();
        string path = temp.Combine("signing.pem");
        using Barrier start = new(8);

        bool[] created = new bool[8];
        Parallel.For(0, 8, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
        {
            start.SignalAndWait(TimeSpan.FromSeconds(30));
            created[i] = DevelopmentKeys.EnsureSigningKey(path);
        });

        Assert.Single(created, c => c);
        Assert.Equal([path], Directory.GetFiles(temp.Path));
        using ECDsa key = DevelopmentKeys.LoadSigningKey(path);
        Assert.True(PackageSignature.IsP256(key));
    }

    [Fact]
    public void WritePublicKey_VerifiesWhatTheSigningKeySigned()
    {
        using TempFolder temp = new();
        string signing = temp.Combine("signing.pem");
        string publicPath = temp.Combine("Resources", "Security", "codePackagePublicKey.pem");
        DevelopmentKeys.EnsureSigningKey(signing);
        byte[] package = Encoding.UTF8.GetBytes("a code package");

        DevelopmentKeys.WritePublicKey(signing, publicPath);

        string pem = File.ReadAllText(publicPath);
        Assert.StartsWith("-----BEGIN PUBLIC KEY-----", pem);
        Assert.DoesNotContain("PRIVATE", pem);
        using ECDsa privateKey = DevelopmentKeys.LoadSigningKey(signing);
        using ECDsa publicKey = PackageSignature.ImportPem(pem);
        Assert.True(PackageSignature.Verify("P", "a.dll", package, PackageSignature.Sign("P", "a.dll", package, privateKey), publicKey));
    }

    [Fact]
    public void EnsureVexorKeyBlob_Twice_CreatesOneUsableBlob()
    {
        using TempFolder temp = new();
        string path = temp.Combine("defaultDynamicSecretKey.bytes");

        Assert.True(DevelopmentKeys.EnsureVexorKeyBlob(path));
        byte[] blob = File.ReadAllBytes(path);
        Assert.False(DevelopmentKeys.EnsureVexorKeyBlob(path));

        Assert.Equal(blob, File.ReadAllBytes(path));
        VexorEncryptor encryptor = new(blob);
        Assert.Equal("text", encryptor.DecryptString(encryptor.EncryptString("text")));
    }

    [Fact]
    public void LoadSigningKey_KeyOfAnotherCurve_Throws()
    {
        using TempFolder temp = new();
        string path = temp.Combine("p384.pem");
        using (ECDsa p384 = ECDsa.Create(ECCurve.NamedCurves.nistP384))
        {
            File.WriteAllText(path, p384.ExportPkcs8PrivateKeyPem());
        }

        Assert.Throws<ArgumentException>(() => DevelopmentKeys.LoadSigningKey(path));
    }

    [Theory]
    [InlineData("not a key", "is not a P-256 key in PEM form")]
    [InlineData("-----BEGIN PRIVATE KEY-----\nAAAA\n-----END PRIVATE KEY-----\n", "is not a P-256 key in PEM form")]
    [InlineData("p384", "is not a P-256 key in PEM form")]
    [InlineData("public", "holds only a public key")]
    public void LoadSigningKey_NoP256PrivateKeyPem_SaysSoNamingTheFile(string content, string said)
    {
        using TempFolder temp = new();
        string path = temp.Combine("key.pem");
        using (ECDsa p384 = ECDsa.Create(ECCurve.NamedCurves.nistP384))
        using (ECDsa p256 = ECDsa.Create(ECCurve.NamedCurves.nistP256))
        {
            File.WriteAllText(path, content switch
            {
                "p384" => p384.ExportPkcs8PrivateKeyPem(),
                "public" => p256.ExportSubjectPublicKeyInfoPem(),
                _ => content,
            });
        }

        ArgumentException e = Assert.Throws<ArgumentException>(() => DevelopmentKeys.LoadSigningKey(path));

        Assert.Contains("\"" + path + "\" " + said, e.Message);
        Assert.DoesNotContain("Parameter", e.Message);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a key")]
    [InlineData("-----BEGIN PRIVATE KEY-----\nAAAA\n-----END PRIVATE KEY-----\n")]
    public void ImportPem_NoUsableKey_Throws(string pem)
    {
        Assert.Throws<ArgumentException>(() => PackageSignature.ImportPem(pem));
    }
}
