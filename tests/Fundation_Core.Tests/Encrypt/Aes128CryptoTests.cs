using System.Security.Cryptography;
using Fundation_Core.Tests.Support;
using Talvix.Security;

namespace Fundation_Core.Tests.Encrypt;

[Collection(EngineCollection.Name)]
public sealed class Aes128CryptoTests : IDisposable
{
    private static readonly byte[] Key = Convert.FromHexString("2b7e151628aed2a6abf7158809cf4f3c");
    private static readonly byte[] Iv = Convert.FromHexString("000102030405060708090a0b0c0d0e0f");

    /// <summary>
    /// xUnit builds the class anew for each test, so the built-in keys are loaded before a
    /// one-argument form needs them.
    /// </summary>
    public Aes128CryptoTests() => BuiltInKeys.EnsureLoaded();

    /// <summary>
    /// One theory changes the set index; going back to 0 keeps that from reaching other tests.
    /// </summary>
    public void Dispose() => CryptoSwitcher.CurrentSetIndex = 0;

    [Fact]
    public void Encrypt_PublishedCbcVector_MatchesFirstBlocks()
    {
        byte[] plain = Convert.FromHexString("6bc1bee22e409f96e93d7e117393172aae2d8a571e03ac9c9eb76fac45af8e51");

        byte[] cipher = Aes128Crypto.Encrypt(plain, Key, Iv);

        // The 32 input bytes fill two blocks, so padding adds a whole third one: 48. The vector
        // covers the first 32 bytes, which padding does not affect.
        Assert.Equal(48, cipher.Length);
        Assert.Equal("7649abac8119b246cee98e9b12e9197d5086cb9b507219ee95db113a917678b2", Convert.ToHexStringLower(cipher[..32]));
    }

    /// <summary>
    /// Padding adds 1 to 16 bytes, never none: 15 becomes 16, but 16 becomes 32. For 1000 the next
    /// multiple of 16 is 1008, so 8 bytes are added.
    /// </summary>
    [Theory]
    [InlineData(0, 16)]
    [InlineData(1, 16)]
    [InlineData(15, 16)]
    [InlineData(16, 32)]
    [InlineData(17, 32)]
    [InlineData(1000, 1008)]
    public void Encrypt_Length_IsWholeBlocksPlusPadding(int size, int expected) =>
        Assert.Equal(expected, Aes128Crypto.Encrypt(new byte[size], Key, Iv).Length);

    [Theory]
    [InlineData(16, 0)]
    [InlineData(24, 1)]
    [InlineData(32, 15)]
    [InlineData(16, 16)]
    [InlineData(24, 4097)]
    public void Decrypt_OfEncrypt_GivesDataBack(int keyLength, int size)
    {
        byte[] key = TestBytes.Next(keyLength);
        byte[] data = TestBytes.Next(size);
        byte[] before = data.ToArray();

        byte[] cipher = Aes128Crypto.Encrypt(data, key, Iv);

        Assert.Equal(data, Aes128Crypto.Decrypt(cipher, key, Iv));
        Assert.Equal(before, data);
    }

    [Fact]
    public void Decrypt_AgreesWithPlatformAes()
    {
        byte[] data = TestBytes.Next(777);
        using Aes aes = Aes.Create();
        aes.Key = Key;

        Assert.Equal(data, Aes128Crypto.Decrypt(aes.EncryptCbc(data, Iv), Key, Iv));
    }

    /// <summary>
    /// Zero is a multiple of 16 but is refused too, because padded output has at least one block.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(17)]
    public void Decrypt_NotWholeBlocks_Throws(int size) =>
        Assert.ThrowsAny<CryptographicException>(() => Aes128Crypto.Decrypt(new byte[size], Key, Iv));

    [Fact]
    public void Decrypt_BadPadding_Throws()
    {
        byte[] cipher = Aes128Crypto.Encrypt(new byte[16], Key, Iv);
        using Aes aes = Aes.Create();
        aes.Key = Key;
        // Without padding, the last decrypted byte is 0x11, or 17, which exceeds the 16-byte block
        // and so cannot be a padding length.
        byte[] noPadding = aes.EncryptCbc(Enumerable.Repeat((byte)0x11, 32).ToArray(), Iv, PaddingMode.None);

        // Valid ciphertext of the same length exists, so the failure below is not about size.
        Assert.Equal(32, cipher.Length);
        Assert.ThrowsAny<CryptographicException>(() => Aes128Crypto.Decrypt(noPadding, Key, Iv));
    }

    [Fact]
    public void Failures_KeyAndIvAreCheckedBeforeData()
    {
        // Several arguments are wrong at once, so the reported one reveals the order: key, then
        // IV, then data. A key of bad length gives a CryptographicException, an IV of bad length
        // an ArgumentException.
        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => Aes128Crypto.Encrypt(null!, null!, null!)).ParamName);
        Assert.Equal("iv", Assert.Throws<ArgumentNullException>(() => Aes128Crypto.Decrypt(null!, Key, null!)).ParamName);
        Assert.ThrowsAny<CryptographicException>(() => Aes128Crypto.Encrypt(null!, new byte[15], Iv));
        Assert.ThrowsAny<CryptographicException>(() => Aes128Crypto.Decrypt([], new byte[20], Iv));
        Assert.Equal("iv", Assert.Throws<ArgumentException>(() => Aes128Crypto.Encrypt(null!, Key, new byte[12])).ParamName);
        Assert.Equal("iv", Assert.Throws<ArgumentException>(() => Aes128Crypto.Decrypt([], Key, new byte[17])).ParamName);
        Assert.Equal("data", Assert.Throws<ArgumentNullException>(() => Aes128Crypto.Decrypt(null!, Key, Iv)).ParamName);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(9)]
    public void OneArgumentForms_UseCurrentSetsKeyAndIv(int set)
    {
        CryptoSwitcher.CurrentSetIndex = set;
        byte[] data = TestBytes.Next(40);

        byte[] cipher = Aes128Crypto.Encrypt(data);

        Assert.Equal(Aes128Crypto.Encrypt(data, CryptoParams.AES_128_GCM_KEY(set), CryptoParams.AES_128_CBC_IV(set)), cipher);
        Assert.Equal(data, Aes128Crypto.Decrypt(cipher));
    }

    [Fact]
    public void OneArgumentDecrypt_Empty_Throws() =>
        Assert.ThrowsAny<CryptographicException>(() => Aes128Crypto.Decrypt([]));
}
