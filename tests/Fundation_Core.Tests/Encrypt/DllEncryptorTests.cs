using System.Security.Cryptography;
using System.Text;
using Fundation_Core.Tests.Support;
using Quarn;
using Talvix.Security;
using Talvix.SecurityAOT;

namespace Fundation_Core.Tests.Encrypt;

[Collection(EngineCollection.Name)]
public sealed class DllEncryptorTests : IDisposable
{
    private static readonly byte[] MagicAes = Convert.FromHexString("21F7DDAB31690C08");
    private static readonly byte[] MagicRc4 = Convert.FromHexString("6CD56B0A77F1EC2E");
    /// <summary>
    /// Seven letters and a zero byte, so this magic is 8 bytes long like the other two.
    /// </summary>
    private static readonly byte[] MagicOld = "ENCRDLL\0"u8.ToArray();

    private readonly TempFolder _temp = new();

    public DllEncryptorTests()
    {
        BuiltInKeys.EnsureLoaded();
        // Gives the test a probe that has not run yet; otherwise the result kept from an earlier
        // test would decide the AES path.
        DllEncryptor.ResetAesProbe(Aes.Create);
    }

    /// <summary>
    /// Sizes lie beside the 14-byte legacy key and the 16-byte AES block, where repeat and padding
    /// mistakes show. 448 is a multiple of both (14 * 32 and 16 * 28).
    /// </summary>
    public static TheoryData<int> Sizes => new() { 0, 1, 13, 14, 15, 16, 17, 31, 32, 33, 448, 1000, 70_001 };

    private static byte[] AesKey => BuiltInKeys.Bytes("DllEncryptor.AES_KEY");

    private static byte[] AesIv => BuiltInKeys.Bytes("DllEncryptor.AES_IV");

    private static byte[] Rc4Key => BuiltInKeys.Bytes("DllEncryptor.RC4_KEY");

    /// <summary>
    /// The legacy key is stored as text, and its UTF-8 bytes are the XOR key, unlike the other
    /// keys, which are read as bytes.
    /// </summary>
    private static byte[] OldKey => Encoding.UTF8.GetBytes(BuiltInKeys.Text("DllEncryptor.OLD_KEY"));

    public void Dispose()
    {
        // A test may have installed a probe that throws; leaving it would send later AES packages
        // to the RC4 fallback.
        DllEncryptor.ResetAesProbe(Aes.Create);
        _temp.Dispose();
    }

    [Fact]
    public void DecryptDll_Null_ReturnsNull() => Assert.Null(DllEncryptor.DecryptDll(null));

    /// <summary>
    /// Inputs that come close to a magic without matching: the first 7 of 8 bytes, or a wrong last
    /// byte. The last one begins with the 4D 5A of a plain DLL, and the empty array checks that the
    /// length is tested before the bytes.
    /// </summary>
    public static TheoryData<byte[]> PlainBlobs => new()
    {
        Array.Empty<byte>(),
        MagicAes[..7],
        MagicRc4[..7],
        MagicOld[..7],
        "ENCRDLL\u0001payload"u8.ToArray(),
        new byte[] { 0x4D, 0x5A, 0x90, 0x00, 0x03, 0x00, 0x00, 0x00, 0x04 },
    };

    [Theory]
    [MemberData(nameof(PlainBlobs))]
    public void DecryptDll_NoMagic_ReturnsSameArray(byte[] blob)
    {
        byte[] before = blob.ToArray();

        byte[]? result = DllEncryptor.DecryptDll(blob);

        // The caller gets its own array back here, so writing to the result writes to the input.
        // With a magic, the result is a new array.
        Assert.Same(blob, result);
        Assert.Equal(before, blob);
    }

    /// <summary>
    /// Zero payload bytes are no valid padded CBC text, yet the AES kind must give an empty array
    /// like the other two and not throw.
    /// </summary>
    [Theory]
    [InlineData("21F7DDAB31690C08")]
    [InlineData("6CD56B0A77F1EC2E")]
    [InlineData("454E4352444C4C00")]
    public void DecryptDll_MagicOnly_ReturnsNewEmptyArray(string magicHex)
    {
        byte[] blob = Convert.FromHexString(magicHex);

        byte[]? result = DllEncryptor.DecryptDll(blob);

        Assert.NotNull(result);
        Assert.Empty(result);
        Assert.NotSame(blob, result);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void DecryptDll_AesKind_ReturnsPlainBytes(int size)
    {
        byte[] plain = TestBytes.Next(size);
        byte[] blob = [.. MagicAes, .. Aes128Crypto.Encrypt(plain, AesKey, AesIv)];

        AssertDecryptsTo(blob, plain);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void DecryptDll_Rc4Kind_ReturnsPlainBytes(int size)
    {
        byte[] plain = TestBytes.Next(size);
        byte[] blob = [.. MagicRc4, .. Rc4Crypto.Encrypt(plain, Rc4Key)];

        AssertDecryptsTo(blob, plain);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void DecryptDll_LegacyKind_ReturnsPlainBytes(int size)
    {
        byte[] plain = TestBytes.Next(size);
        byte[] key = OldKey;
        byte[] blob = [.. MagicOld, .. plain.Select((b, i) => (byte)(b ^ key[i % key.Length]))];

        AssertDecryptsTo(blob, plain);
    }

    [Fact]
    public void DecryptDll_LegacyKind_RepeatsKeyFromFirstPayloadByte()
    {
        // XOR with zeros shows the key itself, and 30 bytes hold two full repeats of 14 and the
        // start of a third.
        byte[] blob = [.. MagicOld, .. new byte[30]];

        byte[]? result = DllEncryptor.DecryptDll(blob);

        Assert.Equal(14, OldKey.Length);
        Assert.Equal(OldKey[0], result![0]);
        Assert.Equal(OldKey[0], result[14]);
        Assert.Equal(OldKey[0], result[28]);
        Assert.Equal(OldKey[13], result[13]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(15)]
    [InlineData(17)]
    [InlineData(4095)]
    public void DecryptDll_AesPayloadOfPartBlocks_ReturnsRc4OfThatPayload(int payloadLength)
    {
        byte[] payload = TestBytes.Next(payloadLength);
        byte[] blob = [.. MagicAes, .. payload];

        byte[]? result = DllEncryptor.DecryptDll(blob);

        Assert.Equal(Rc4Crypto.Encrypt(payload, Rc4Key), result);
    }

    [Fact]
    public void DecryptDll_SoundAesAfterFailedOne_StillDeciphers()
    {
        byte[] plain = TestBytes.Next(100);
        byte[] sound = [.. MagicAes, .. Aes128Crypto.Encrypt(plain, AesKey, AesIv)];

        Assert.Empty(DllEncryptor.DecryptDll(MagicAes.ToArray())!);
        Assert.Equal(Rc4Crypto.Encrypt(new byte[15], Rc4Key), DllEncryptor.DecryptDll([.. MagicAes, .. new byte[15]]));

        Assert.Equal(plain, DllEncryptor.DecryptDll(sound));
    }

    [Fact]
    public void DecryptDll_AesProbeFails_EveryAesPackageTakesRc4Fallback()
    {
        int probes = 0;
        DllEncryptor.ResetAesProbe(() =>
        {
            probes++;
            throw new PlatformNotSupportedException("no AES here");
        });
        byte[] payload = Aes128Crypto.Encrypt(TestBytes.Next(64), AesKey, AesIv);

        byte[]? first = DllEncryptor.DecryptDll([.. MagicAes, .. payload]);
        byte[]? second = DllEncryptor.DecryptDll([.. MagicAes, .. payload]);

        Assert.Equal(Rc4Crypto.Encrypt(payload, Rc4Key), first);
        Assert.Equal(first, second);
        Assert.Equal(1, probes);
    }

    [Fact]
    public void DecryptDll_AesProbe_RunsOncePerProcess()
    {
        int probes = 0;
        DllEncryptor.ResetAesProbe(() =>
        {
            probes++;
            return Aes.Create();
        });
        byte[] plain = [1, 2, 3];
        byte[] blob = [.. MagicAes, .. Aes128Crypto.Encrypt(plain, AesKey, AesIv)];

        // The first package has a bad payload, so its fallback must not cause a second probe on
        // the calls after it.
        DllEncryptor.DecryptDll([.. MagicAes, .. new byte[15]]);
        DllEncryptor.DecryptDll(blob);
        DllEncryptor.DecryptDll(blob);

        Assert.Equal(1, probes);
        // Shows that the remembered result is success, since the package is still deciphered with
        // AES.
        Assert.Equal(plain, DllEncryptor.DecryptDll(blob));
    }

    [Fact]
    public void DecryptDll_Rc4AndAesFallback_UseOneKeyStream()
    {
        byte[] payload = TestBytes.Next(33);

        Assert.Equal(DllEncryptor.DecryptDll([.. MagicRc4, .. payload]), DllEncryptor.DecryptDll([.. MagicAes, .. payload]));
    }

    [SkippableTheory]
    [InlineData(0)]
    [InlineData(16)]
    [InlineData(5000)]
    public void DecryptDll_AesContainerMadeByOpenssl_ReturnsPlainBytes(int size)
    {
        Skip.IfNot(Openssl.IsAvailable, "openssl is not installed");
        byte[] plain = TestBytes.Next(size);
        bool made = Openssl.TryEnc(
            ["-aes-128-cbc", "-K", Convert.ToHexString(AesKey), "-iv", Convert.ToHexString(AesIv)], plain, out byte[] cipher);
        Assert.True(made, "openssl enc -aes-128-cbc failed");

        AssertDecryptsTo([.. MagicAes, .. cipher], plain);
    }

    [SkippableFact]
    public void DecryptDll_Rc4ContainerMadeByOpenssl_ReturnsPlainBytes()
    {
        Skip.IfNot(Openssl.IsAvailable, "openssl is not installed");
        byte[] plain = TestBytes.Next(3000);
        bool made = Openssl.TryEnc(
            ["-rc4", "-K", Convert.ToHexString(Rc4Key), "-provider", "legacy", "-provider", "default"], plain, out byte[] cipher);
        Skip.IfNot(made, "this openssl offers no RC4 (legacy provider missing)");

        AssertDecryptsTo([.. MagicRc4, .. cipher], plain);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EncryptDll_AnyFile_WritesAesContainerThatDecryptsBack(int size)
    {
        byte[] plain = TestBytes.Next(size);
        string source = _temp.File("GameSDK.dll");
        string output = _temp.File("GameSDK.bytes");
        File.WriteAllBytes(source, plain);

        DllEncryptor.EncryptDll(source, output);

        byte[] written = File.ReadAllBytes(output);
        Assert.Equal(8 + (16 * ((size / 16) + 1)), written.Length);
        Assert.Equal(MagicAes, written[..8]);
        Assert.Equal(plain, DllEncryptor.DecryptDll(written));
        Assert.Equal(plain, Aes128Crypto.Decrypt(written[8..], AesKey, AesIv));
        Assert.Equal(new[] { source, output }.Order(), Directory.GetFiles(_temp.Path).Order());
    }

    [Fact]
    public void EncryptDll_EmptyFile_Writes24Bytes()
    {
        string source = _temp.File("empty.dll");
        File.WriteAllBytes(source, []);

        DllEncryptor.EncryptDll(source, _temp.File("empty.bytes"));

        Assert.Equal(24, new FileInfo(_temp.File("empty.bytes")).Length);
    }

    [Fact]
    public void EncryptDll_ExistingOutput_IsReplaced()
    {
        string source = _temp.File("a.dll");
        string output = _temp.File("a.bytes");
        File.WriteAllBytes(source, [9, 8, 7]);
        File.WriteAllBytes(output, TestBytes.Next(4000));

        DllEncryptor.EncryptDll(source, output);

        Assert.Equal([9, 8, 7], DllEncryptor.DecryptDll(File.ReadAllBytes(output)));
    }

    [Fact]
    public void EncryptDll_ContainerAsSource_IsEncipheredAgain()
    {
        string source = _temp.File("a.bytes");
        // The source already starts with the magic. EncryptDll does not look for it, so the file
        // gets a second layer, and one DecryptDll call takes off just one.
        byte[] container = [.. MagicAes, .. Aes128Crypto.Encrypt([1, 2], AesKey, AesIv)];
        File.WriteAllBytes(source, container);

        DllEncryptor.EncryptDll(source, _temp.File("b.bytes"));

        Assert.Equal(container, DllEncryptor.DecryptDll(File.ReadAllBytes(_temp.File("b.bytes"))));
    }

    [Fact]
    public void EncryptDll_Success_LogsAfterWriting()
    {
        string source = _temp.File("GameLauncher.dll");
        string output = _temp.File("GameLauncher.bytes");
        File.WriteAllBytes(source, [1]);
        using RecordingEngineLog log = new();
        bool existedWhenLogged = false;
        EngineLog.MessageReceived += Check;
        try
        {
            DllEncryptor.EncryptDll(source, output);
        }
        finally
        {
            // The event is static, so the handler must be removed even when EncryptDll throws.
            EngineLog.MessageReceived -= Check;
        }

        Assert.Equal([("[DllEncryptor] AES Encrypted: " + source + " \u2192 " + output, EngineLogType.Log)], log.Lines);
        Assert.True(existedWhenLogged);

        // Runs while the message is being sent. One source byte makes a 24-byte container, so a
        // file that is missing or half written at that moment gives false.
        void Check(string condition, string stackTrace, EngineLogType type) =>
            existedWhenLogged = File.Exists(output) && new FileInfo(output).Length == 24;
    }

    [Fact]
    public void EncryptDll_MissingSource_ThrowsAndWritesNothing()
    {
        string output = _temp.File("out.bytes");
        using RecordingEngineLog log = new();

        Assert.Throws<FileNotFoundException>(() => DllEncryptor.EncryptDll(_temp.File("missing.dll"), output));

        // The folder must stay empty: neither an output nor a temporary file may appear when the
        // source can't be read.
        Assert.Empty(Directory.GetFileSystemEntries(_temp.Path));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void EncryptDll_OutputCannotBeReplaced_ThrowsAndLeavesNoTemporaryFile()
    {
        string source = _temp.File("a.dll");
        File.WriteAllBytes(source, [1, 2, 3]);
        string output = _temp.File("taken");
        Directory.CreateDirectory(output);
        // A directory with a file in it stands at the output path, so the final replace can't
        // succeed. This tests the clean-up after the payload is ready.
        File.WriteAllBytes(Path.Combine(output, "keep.txt"), [5]);
        using RecordingEngineLog log = new();

        // ThrowsAny also accepts types derived from IOException, where Assert.Throws would want
        // that exact type.
        Assert.ThrowsAny<IOException>(() => DllEncryptor.EncryptDll(source, output));

        Assert.Equal(new[] { source, output }.Order(), Directory.GetFileSystemEntries(_temp.Path).Order());
        Assert.Equal([5], File.ReadAllBytes(Path.Combine(output, "keep.txt")));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void EncryptDll_OutputFolderMissing_ThrowsAndLeavesNothing()
    {
        string source = _temp.File("a.dll");
        File.WriteAllBytes(source, [1]);

        Assert.Throws<DirectoryNotFoundException>(() => DllEncryptor.EncryptDll(source, _temp.File("no/such/out.bytes")));

        Assert.Equal([source], Directory.GetFileSystemEntries(_temp.Path));
    }

    /// <summary>
    /// Checks three rules at once for a container: the right bytes, a new array, and an input blob
    /// left unchanged.
    /// </summary>
    private static void AssertDecryptsTo(byte[] blob, byte[] plain)
    {
        byte[] before = blob.ToArray();

        byte[]? result = DllEncryptor.DecryptDll(blob);

        Assert.Equal(plain, result);
        Assert.NotSame(blob, result);
        Assert.Equal(before, blob);
    }
}
