using System.Security.Cryptography;
using Vexor;

namespace Talvix.Tests.Obfuscation;

public sealed class VexorEncryptorTests
{
    /// <summary>
    /// The bytes 0 to 15 in order, so a shifted or reversed key would show up in the expected blob.
    /// </summary>
    private static readonly byte[] s_key16 = [.. Enumerable.Range(0, 16).Select(i => (byte)i)];

    [Fact]
    public void CreateKeyBlob_Key_WritesMagicLengthAndKey()
    {
        byte[] blob = VexorEncryptor.CreateKeyBlob(s_key16);

        // Reads as "VXK1", then 10 hex for 16 key bytes, then 00 to 0F: 4 + 1 + 16 = 21 bytes.
        Assert.Equal(Convert.FromHexString("56584B3110000102030405060708090A0B0C0D0E0F"), blob);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(17)]
    [InlineData(64)]
    public void CreateKeyBlob_KeyOfOtherLength_ThrowsArgument(int length) =>
        Assert.Throws<ArgumentException>("key", () => VexorEncryptor.CreateKeyBlob(new byte[length]));

    [Fact]
    public void CreateKeyBlob_NoKey_GivesA32ByteRandomKey()
    {
        byte[] first = VexorEncryptor.CreateKeyBlob();

        // 4 magic bytes + 1 length byte + 32 key bytes = 37, and index 4 is the length byte.
        Assert.Equal(37, first.Length);
        Assert.Equal(32, first[4]);
        Assert.NotEqual(first, VexorEncryptor.CreateKeyBlob());
    }

    /// <summary>
    /// In order: empty, magic without a length, a wrong last magic byte, an unsupported length of
    /// 15 with 15 key bytes, a stated 16 with only 15 present, a stated 16 with 17 present, and a
    /// stated length of zero.
    /// </summary>
    public static TheoryData<byte[]> MalformedBlobs => new()
    {
        Array.Empty<byte>(),
        "VXK1"u8.ToArray(),
        Convert.FromHexString("56584B3210000102030405060708090A0B0C0D0E0F"),
        Convert.FromHexString("56584B310F000102030405060708090A0B0C0D0E"),
        Convert.FromHexString("56584B3110000102030405060708090A0B0C0D0E"),
        Convert.FromHexString("56584B3110000102030405060708090A0B0C0D0E0F10"),
        Convert.FromHexString("56584B3100"),
    };

    [Theory]
    [MemberData(nameof(MalformedBlobs))]
    public void Constructor_MalformedBlob_ThrowsArgument(byte[] blob) =>
        Assert.Throws<ArgumentException>("keyBlob", () => new VexorEncryptor(blob));

    [Fact]
    public void Constructor_NullBlob_ThrowsArgumentNull() =>
        Assert.Throws<ArgumentNullException>("keyBlob", () => new VexorEncryptor(null!));

    [Theory]
    [InlineData(16)]
    [InlineData(24)]
    [InlineData(32)]
    public void EncryptDecrypt_EachKeyLength_RoundTrips(int keyLength)
    {
        var encryptor = new VexorEncryptor(VexorEncryptor.CreateKeyBlob(Enumerable.Range(0, keyLength).Select(i => (byte)((i * 37) + 11)).ToArray()));
        byte[] plain = [1, 2, 3, 250];

        byte[] cipher = encryptor.Encrypt(plain);

        Assert.Equal(VexorEncryptor.NonceSize + VexorEncryptor.TagSize + plain.Length, cipher.Length);
        Assert.Equal(plain, encryptor.Decrypt(cipher));
    }

    [Theory]
    [InlineData("")]
    [InlineData("GameLauncher")]
    [InlineData("加载缓存的GameLauncher.dll失败")]
    [InlineData("a\0b")]
    public void EncryptStringDecryptString_Text_RoundTripsAndHidesIt(string text)
    {
        var encryptor = new VexorEncryptor(VexorEncryptor.CreateKeyBlob(s_key16));

        string cipher = encryptor.EncryptString(text);

        Assert.Equal(text, encryptor.DecryptString(cipher));
        // Enciphering the same text twice must differ, so equal constants cannot be recognised by
        // comparing their ciphertexts.
        Assert.NotEqual(cipher, encryptor.EncryptString(text));
        // Every string contains the empty string, so the check below would fail for that case.
        if (text.Length > 0)
        {
            Assert.DoesNotContain(text, cipher, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Decrypt_OtherKey_FailsTheTagCheck()
    {
        var encryptor = new VexorEncryptor(VexorEncryptor.CreateKeyBlob(s_key16));
        var other = new VexorEncryptor(VexorEncryptor.CreateKeyBlob(new byte[16]));

        Assert.ThrowsAny<CryptographicException>(() => other.DecryptString(encryptor.EncryptString("secret")));
    }

    [Fact]
    public void Decrypt_AlteredData_FailsTheTagCheck()
    {
        var encryptor = new VexorEncryptor(VexorEncryptor.CreateKeyBlob(s_key16));
        byte[] cipher = encryptor.Encrypt("secret"u8);
        // Flipping a single bit must be enough to make decryption throw instead of returning
        // changed data.
        cipher[^1] ^= 1;

        Assert.ThrowsAny<CryptographicException>(() => encryptor.Decrypt(cipher));
    }

    [Fact]
    public void Decrypt_ShorterThanNonceAndTag_ThrowsArgument()
    {
        var encryptor = new VexorEncryptor(VexorEncryptor.CreateKeyBlob(s_key16));

        // One byte below the smallest valid size; empty plain data gives exactly nonce plus tag.
        // The length error is an ArgumentException, distinct from the cryptographic error of a
        // failed tag.
        Assert.Throws<ArgumentException>("data", () => encryptor.Decrypt(new byte[VexorEncryptor.NonceSize + VexorEncryptor.TagSize - 1]));
    }

    [Fact]
    public void DecryptString_NoBase64_ThrowsFormat()
    {
        var encryptor = new VexorEncryptor(VexorEncryptor.CreateKeyBlob(s_key16));

        Assert.Throws<FormatException>(() => encryptor.DecryptString("not base64!"));
    }

    [Fact]
    public void Constructor_BlobChangedAfterwards_KeepsItsOwnKey()
    {
        byte[] blob = VexorEncryptor.CreateKeyBlob(s_key16);
        var encryptor = new VexorEncryptor(blob);
        string cipher = encryptor.EncryptString("x");

        // Wiping the caller's array after construction would break decryption if the encryptor
        // still read its key from there.
        Array.Clear(blob);

        Assert.Equal("x", encryptor.DecryptString(cipher));
    }
}
