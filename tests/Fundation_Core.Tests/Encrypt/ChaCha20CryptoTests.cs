/*
 * Checks ChaCha20Crypto against fixed vectors, against its own Xor at an explicit block counter,
 * and against the openssl program. Encrypt is tied to a key stream that starts at block counter 1,
 * and Decrypt must undo it with the same key and nonce. The constructor loads the built-in keys
 * before a test runs. Dispose sets the static CryptoSwitcher.CurrentSetIndex back to 0, because
 * the one-argument forms read it and a leftover value would change the key used by later tests.
 */
using System.Security.Cryptography;
using System.Text;
using Fundation_Core.Tests.Support;
using Talvix.Security;

namespace Fundation_Core.Tests.Encrypt;

[Collection(EngineCollection.Name)]
public sealed class ChaCha20CryptoTests : IDisposable
{
    /// <summary>
    /// The 32 bytes 0x00 to 0x1f in order. The failure test also uses it as the valid key, so that
    /// another argument is the one rejected.
    /// </summary>
    private static readonly byte[] RfcKey = Convert.FromHexString("000102030405060708090a0b0c0d0e0f101112131415161718191a1b1c1d1e1f");

    public ChaCha20CryptoTests() => BuiltInKeys.EnsureLoaded();

    public void Dispose() => CryptoSwitcher.CurrentSetIndex = 0;

    [Fact]
    public void Encrypt_Rfc8439SunscreenVector_MatchesCiphertext()
    {
        byte[] plain = Encoding.ASCII.GetBytes(
            "Ladies and Gentlemen of the class of '99: If I could offer you only one tip for the future, sunscreen would be it.");
        byte[] nonce = Convert.FromHexString("000000000000004a00000000");

        // The text is 114 bytes, so the vector covers one full 64-byte block and a partial one of
        // 50 bytes.
        byte[] cipher = ChaCha20Crypto.Encrypt(plain, RfcKey, nonce);

        Assert.Equal(
            "6e2e359a2568f98041ba0728dd0d6981e97e7aec1d4360c20a27afccfd9fae0b" +
            "f91b65c5524733ab8f593dabcd62b3571639d624e65152ab8f530c359f0861d8" +
            "07ca0dbf500d6a6156a38e088a22b65e52bc514d16ccf806818ce91ab7793736" +
            "5af90bbf74a35be6b40b8eedf2785e42874d",
            Convert.ToHexStringLower(cipher));
    }

    [Theory]
    [InlineData(
        "000102030405060708090a0b0c0d0e0f101112131415161718191a1b1c1d1e1f", "000000090000004a00000000",
        "10f1e7e4d13b5915500fdd1fa32071c4c7d1f4c733c068030422aa9ac3d46c4ed2826446079faa0914c2d705d98b02a2b5129cd1de164eb9cbd083e8a2503c4e")]
    [InlineData(
        "0000000000000000000000000000000000000000000000000000000000000000", "000000000000000000000000",
        "9f07e7be5551387a98ba977c732d080dcb0f29a048e3656912c6533e32ee7aed29b721769ce64e43d57133b074d839d531ed1f28510afb45ace10a1f4b794d6f")]
    public void Encrypt_ZeroBlock_GivesRfc8439BlockOfCounterOne(string keyHex, string nonceHex, string blockHex)
    {
        // XOR with zero bytes leaves the key stream itself, and 64 bytes are exactly one block, so
        // the result can be compared with a published block.
        byte[] keyStream = ChaCha20Crypto.Encrypt(new byte[64], Convert.FromHexString(keyHex), Convert.FromHexString(nonceHex));

        Assert.Equal(blockHex, Convert.ToHexStringLower(keyStream));
    }

    [Fact]
    public void Encrypt_Byte64_UsesBlockOfCounterTwo()
    {
        byte[] key = RandomNumberGenerator.GetBytes(32);
        byte[] nonce = RandomNumberGenerator.GetBytes(12);

        // Indexes 0 to 63 come from block 1, so index 64 is the first byte of block 2. This shows
        // that the counter goes up by one per block.
        byte[] stream = ChaCha20Crypto.Encrypt(new byte[65], key, nonce);

        Assert.Equal(ChaCha20Crypto.Xor(new byte[1], key, nonce, 2)[0], stream[64]);
    }

    /// <summary>
    /// 512 + 64 + 5 bytes make nine full blocks and a tail of 5. The two rows near uint.MaxValue
    /// make the counter wrap inside the stream: starting at MaxValue - 3, block k = 4 has counter
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(1u, 4096)]
    [InlineData(1u, 512 + 64 + 5)]
    [InlineData(uint.MaxValue - 3, 1024 + 100)]
    [InlineData(uint.MaxValue, 600)]
    public void Xor_LongStream_EqualsBlockByBlockStream(uint counter, int length)
    {
        byte[] key = RandomNumberGenerator.GetBytes(32);
        byte[] nonce = RandomNumberGenerator.GetBytes(12);

        byte[] stream = ChaCha20Crypto.Xor(new byte[length], key, nonce, counter);

        for (int k = 0; k * 64 < length; k++)
        {
            // The last block may be short: for 581 bytes, k = 9 gives 581 - 576 = 5.
            int count = Math.Min(64, length - (k * 64));
            // The counter must wrap from uint.MaxValue to 0 with the nonce unchanged; unchecked
            // keeps this sum from throwing in a build with overflow checks on.
            byte[] block = ChaCha20Crypto.Xor(new byte[count], key, nonce, unchecked(counter + (uint)k));
            Assert.True(block.AsSpan().SequenceEqual(stream.AsSpan(k * 64, count)), $"block {k}");
        }
    }

    /// <summary>
    /// Sizes sit on and beside the 64-byte block edge and the edge of eight blocks (512), plus
    /// empty input.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(511)]
    [InlineData(512)]
    [InlineData(5000)]
    public void EncryptThenDecrypt_GivesDataBackAtSameLength(int size)
    {
        byte[] key = RandomNumberGenerator.GetBytes(32);
        byte[] nonce = RandomNumberGenerator.GetBytes(12);
        byte[] data = RandomNumberGenerator.GetBytes(size);
        // A copy is kept so that the last assertion can show that the caller's array was not
        // enciphered in place.
        byte[] before = data.ToArray();

        byte[] cipher = ChaCha20Crypto.Encrypt(data, key, nonce);

        Assert.Equal(size, cipher.Length);
        Assert.Equal(data, ChaCha20Crypto.Decrypt(cipher, key, nonce));
        // XOR with the same key stream undoes itself, so enciphering the ciphertext also gives the
        // data back.
        Assert.Equal(data, ChaCha20Crypto.Encrypt(cipher, key, nonce));
        Assert.Equal(before, data);
    }

    [SkippableTheory]
    [InlineData(1)]
    [InlineData(700)]
    [InlineData(70_000)]
    public void Encrypt_AgreesWithOpensslAtCounterOne(int size)
    {
        Skip.IfNot(Openssl.IsAvailable, "openssl is not installed");
        byte[] key = RandomNumberGenerator.GetBytes(32);
        byte[] nonce = RandomNumberGenerator.GetBytes(12);
        byte[] data = RandomNumberGenerator.GetBytes(size);

        // openssl takes the 32-bit little-endian block counter in front of the nonce.
        bool made = Openssl.TryEnc(["-chacha20", "-K", Convert.ToHexString(key), "-iv", "01000000" + Convert.ToHexString(nonce)], data, out byte[] expected);

        // A missing openssl skips the test, but an openssl that is present and can't run this
        // cipher fails it.
        Assert.True(made, "openssl enc -chacha20 failed");
        Assert.Equal(expected, ChaCha20Crypto.Encrypt(data, key, nonce));
    }

    [Fact]
    public void Encrypt_LongKeyAndNonce_UseOnlyLeadingBytes()
    {
        byte[] key = RandomNumberGenerator.GetBytes(40);
        byte[] nonce = RandomNumberGenerator.GetBytes(20);
        byte[] data = RandomNumberGenerator.GetBytes(100);

        // Bytes from index 32 of the key and from index 12 of the nonce must not affect the
        // result; longer arrays are accepted, not rejected.
        Assert.Equal(ChaCha20Crypto.Encrypt(data, key[..32], nonce[..12]), ChaCha20Crypto.Encrypt(data, key, nonce));
    }

    /// <summary>
    /// Empty data is answered before key and nonce are checked, so nulls there don't throw.
    /// </summary>
    [Fact]
    public void Encrypt_EmptyData_NeedsNoKeyOrNonce() =>
        Assert.Empty(ChaCha20Crypto.Encrypt([], null!, null!));

    [Fact]
    public void Failures_AreRaised()
    {
        byte[] nonce = new byte[12];

        // One argument is wrong per call, so ParamName shows which check fired. The data is [1]
        // and not empty, because empty data would skip the key and nonce checks. Assert.Throws
        // wants the exact type: null gives ArgumentNullException, too short gives plain
        // ArgumentException.
        Assert.Equal("data", Assert.Throws<ArgumentNullException>(() => ChaCha20Crypto.Encrypt(null!, RfcKey, nonce)).ParamName);
        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => ChaCha20Crypto.Encrypt([1], null!, nonce)).ParamName);
        Assert.Equal("nonce", Assert.Throws<ArgumentNullException>(() => ChaCha20Crypto.Decrypt([1], RfcKey, null!)).ParamName);
        Assert.Equal("key", Assert.Throws<ArgumentException>(() => ChaCha20Crypto.Encrypt([1], new byte[31], nonce)).ParamName);
        Assert.Equal("nonce", Assert.Throws<ArgumentException>(() => ChaCha20Crypto.Encrypt([1], RfcKey, new byte[11])).ParamName);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(9)]
    public void OneArgumentForms_UseCurrentSetsKeyAndNonce(int set)
    {
        // Must be set before the call, since the one-argument forms take key and nonce from the
        // set that is current when they run.
        CryptoSwitcher.CurrentSetIndex = set;
        byte[] data = RandomNumberGenerator.GetBytes(130);

        byte[] cipher = ChaCha20Crypto.Encrypt(data);

        Assert.Equal(ChaCha20Crypto.Encrypt(data, CryptoParams.CHACHA20_POLY1305_KEY(set), CryptoParams.CHACHA20_POLY1305_NONCE(set)), cipher);
        Assert.Equal(data, ChaCha20Crypto.Decrypt(cipher));
    }

    [Fact]
    public void OneArgumentEncrypt_Null_Throws() =>
        Assert.Throws<ArgumentNullException>(() => ChaCha20Crypto.Encrypt(null!));
}
