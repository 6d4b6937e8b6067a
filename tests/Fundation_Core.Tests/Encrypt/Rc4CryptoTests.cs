using System.Text;
using Fundation_Core.Tests.Support;
using Talvix.Security;

namespace Fundation_Core.Tests.Encrypt;

[Collection(EngineCollection.Name)]
public sealed class Rc4CryptoTests : IDisposable
{
    public Rc4CryptoTests() => BuiltInKeys.EnsureLoaded();

    public void Dispose() => CryptoSwitcher.CurrentSetIndex = 0;

    [Theory]
    [InlineData("Key", "Plaintext", "bbf316e8d940af0ad3")]
    [InlineData("Wiki", "pedia", "1021bf0420")]
    [InlineData("Secret", "Attack at dawn", "45a01f645fc35b383552544b9bf5")]
    public void Encrypt_PublishedTextVectors_MatchCiphertext(string key, string plain, string cipherHex) =>
        Assert.Equal(cipherHex, Convert.ToHexStringLower(Rc4Crypto.Encrypt(Encoding.ASCII.GetBytes(plain), Encoding.ASCII.GetBytes(key))));

    [Theory]
    [InlineData("0102030405", "b2396305f03dc027ccc3524a0a1118a86982944f18fc82d589c403a47a0d0919")]
    [InlineData("0102030405060708090a0b0c0d0e0f10", "9ac7cc9a609d1ef7b2932899cde41b975248c4959014126a6e8a84f11d1a9e1c")]
    public void Encrypt_ZeroBytes_GiveRfc6229KeyStreamFromOffsetZero(string keyHex, string streamHex) =>
        Assert.Equal(streamHex, Convert.ToHexStringLower(Rc4Crypto.Encrypt(new byte[32], Convert.FromHexString(keyHex))));

    [Fact]
    public void Encrypt_KeyBytesAfter256_AreIgnored()
    {
        byte[] key = TestBytes.Next(300);
        byte[] data = TestBytes.Next(100);

        Assert.Equal(Rc4Crypto.Encrypt(data, key[..256]), Rc4Crypto.Encrypt(data, key));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5000)]
    public void EncryptThenDecrypt_GivesDataBack(int size)
    {
        byte[] key = TestBytes.Next(16);
        byte[] data = TestBytes.Next(size);
        byte[] before = data.ToArray();

        byte[] cipher = Rc4Crypto.Encrypt(data, key);

        Assert.Equal(size, cipher.Length);
        Assert.Equal(data, Rc4Crypto.Decrypt(cipher, key));
        Assert.Equal(before, data);
    }

    /// <summary>
    /// One byte is the shortest key accepted. Empty data still needs a key here, unlike in
    /// ChaCha20Crypto.
    /// </summary>
    [Fact]
    public void Encrypt_EmptyDataOneByteKey_GivesEmptyArray() => Assert.Empty(Rc4Crypto.Encrypt([], [7]));

    [Fact]
    public void Failures_KeyIsCheckedBeforeData()
    {
        // The first three calls pass empty or null data with a bad key, and the key is the one
        // named. An empty key gives exactly ArgumentException, a null key ArgumentNullException.
        Assert.Equal("key", Assert.Throws<ArgumentException>(() => Rc4Crypto.Encrypt([], [])).ParamName);
        Assert.Equal("key", Assert.Throws<ArgumentException>(() => Rc4Crypto.Decrypt(null!, [])).ParamName);
        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => Rc4Crypto.Encrypt(null!, null!)).ParamName);
        Assert.Equal("data", Assert.Throws<ArgumentNullException>(() => Rc4Crypto.Encrypt(null!, [1])).ParamName);
    }

    [SkippableFact]
    public void Encrypt_AgreesWithOpenssl()
    {
        Skip.IfNot(Openssl.IsAvailable, "openssl is not installed");
        byte[] key = TestBytes.Next(16);
        byte[] data = TestBytes.Next(10_000);

        bool made = Openssl.TryEnc(["-rc4", "-K", Convert.ToHexString(key), "-provider", "legacy", "-provider", "default"], data, out byte[] expected);
        Skip.IfNot(made, "this openssl offers no RC4 (legacy provider missing)");

        Assert.Equal(expected, Rc4Crypto.Encrypt(data, key));
    }

    [Fact]
    public void OneArgumentForms_UseCurrentSetsKeyAtTheTimeOfTheCall()
    {
        byte[] data = TestBytes.Next(64);
        CryptoSwitcher.CurrentSetIndex = 2;
        byte[] cipher = Rc4Crypto.Encrypt(data);

        Assert.Equal(Rc4Crypto.Encrypt(data, CryptoParams.RC4_KEY_2), cipher);
        Assert.Equal(data, Rc4Crypto.Decrypt(cipher));

        CryptoSwitcher.CurrentSetIndex = 6;

        Assert.NotEqual(data, Rc4Crypto.Decrypt(cipher));
        Assert.Equal(Rc4Crypto.Decrypt(cipher, CryptoParams.RC4_KEY_6), Rc4Crypto.Decrypt(cipher));
    }
}
