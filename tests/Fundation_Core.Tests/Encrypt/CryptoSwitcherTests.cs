/*
 * Checks how CryptoSwitcher turns its current set index and an algorithm value into one of the
 * arrays of CryptoParams. GetKey and GetNonce read the static CurrentSetIndex when called, so
 * tests set it first and then compare array references. The constructor and Dispose both put index
 * and algorithm back to fixed values, which keeps this static state from leaking between tests.
 */
using Fundation_Core.Tests.Support;
using Talvix.Security;
using static Talvix.Security.CryptoSwitcher;

namespace Fundation_Core.Tests.Encrypt;

[Collection(EngineCollection.Name)]
public sealed class CryptoSwitcherTests : IDisposable
{
    public CryptoSwitcherTests()
    {
        BuiltInKeys.EnsureLoaded();
        CurrentSetIndex = 0;
        CurrentAlgorithm = Algorithm.AES_128_CBC;
    }

    public void Dispose()
    {
        CurrentSetIndex = 0;
        CurrentAlgorithm = Algorithm.AES_128_CBC;
    }

    [Fact]
    public void Algorithm_IsOneByteWithTheStoredValues()
    {
        Assert.Equal(typeof(byte), Enum.GetUnderlyingType(typeof(Algorithm)));
        // The numbers are fixed, not just the names: renumbering a member would change what a
        // stored byte means.
        Assert.Equal([1, 2, 3, 4], Enum.GetValues<Algorithm>().Select(a => (int)a));
        Assert.Equal(["AES_128_CBC", "AES_128_GCM", "ChaCha20_Poly1305", "RC4"], Enum.GetNames<Algorithm>());
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(9, 9)]
    [InlineData(10, 0)]
    [InlineData(-1, 0)]
    [InlineData(int.MaxValue, 0)]
    [InlineData(int.MinValue, 0)]
    public void CurrentSetIndex_Write_StoresValueOrZero(int written, int read)
    {
        // Starts from 7 so that reading 0 proves the write stored 0 and did not leave the old
        // value. Out-of-range input is not clamped: 10 gives 0, not 9.
        CurrentSetIndex = 7;

        CurrentSetIndex = written;

        Assert.Equal(read, CurrentSetIndex);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(9)]
    public void GetKey_KnownAlgorithms_GiveCurrentSetsArrays(int set)
    {
        CurrentSetIndex = set;

        // CBC has no key array of its own; it shares the GCM key of the set.
        Assert.Same(CryptoParams.AES_128_GCM_KEY(set), GetKey(Algorithm.AES_128_CBC));
        Assert.Same(CryptoParams.AES_128_GCM_KEY(set), GetKey(Algorithm.AES_128_GCM));
        Assert.Same(CryptoParams.CHACHA20_POLY1305_KEY(set), GetKey(Algorithm.ChaCha20_Poly1305));
        Assert.Same(CryptoParams.RC4_KEY(set), GetKey(Algorithm.RC4));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(255)]
    public void GetKey_ValueNamingNoAlgorithm_GivesSetZerosAesKey(byte value)
    {
        // A set other than 0 is needed here to show that the fallback ignores the current set and
        // gives the key of set 0.
        CurrentSetIndex = 5;

        Assert.Same(CryptoParams.AES_128_GCM_KEY_0, GetKey((Algorithm)value));
    }

    [Fact]
    public void GetKey_SetFive_GivesFieldsOfSetFive()
    {
        CurrentSetIndex = 5;

        // Compares with the field directly, so a mistake in the accessor can't hide behind the
        // same mistake in GetKey.
        Assert.Same(CryptoParams.AES_128_GCM_KEY_5, GetKey(Algorithm.AES_128_CBC));
        Assert.Same(CryptoParams.AES_128_GCM_KEY_5, GetKey(Algorithm.AES_128_GCM));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(9)]
    public void GetNonce_KnownAlgorithms_GiveCurrentSetsArrays(int set)
    {
        CurrentSetIndex = set;

        Assert.Same(CryptoParams.AES_128_CBC_IV(set), GetNonce(Algorithm.AES_128_CBC));
        Assert.Same(CryptoParams.AES_128_GCM_NONCE(set), GetNonce(Algorithm.AES_128_GCM));
        Assert.Same(CryptoParams.CHACHA20_POLY1305_NONCE(set), GetNonce(Algorithm.ChaCha20_Poly1305));
    }

    /// <summary>
    /// 4 is RC4, which takes no nonce; the other values name no algorithm. Unlike GetKey, GetNonce
    /// has no fallback array, so callers must expect null.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(255)]
    public void GetNonce_Rc4OrNoAlgorithm_GivesNull(byte value)
    {
        CurrentSetIndex = 5;

        Assert.Null(GetNonce((Algorithm)value));
    }

    [Fact]
    public void LookUp_HandsOutStoredArray_WritesReachEveryUser()
    {
        CurrentSetIndex = 3;
        // This is the live array of set 3, so the write below changes the key for other users of
        // that set.
        byte[] key = GetKey(Algorithm.RC4);
        byte original = key[0];
        try
        {
            // XOR with 0xFF flips all eight bits, so the byte is certain to differ from the
            // original.
            key[0] ^= 0xFF;

            Assert.Equal(key[0], CryptoParams.RC4_KEY_3[0]);
            Assert.Equal(key[0], GetKey(Algorithm.RC4)[0]);
        }
        finally
        {
            // The array outlives the test, so it must be restored even when an assertion fails.
            key[0] = original;
        }
    }

    [Fact]
    public void CurrentAlgorithm_Changed_ChangesNoSuiteResult()
    {
        byte[] data = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17];
        byte[] aes = Aes128Crypto.Encrypt(data);
        byte[] chacha = ChaCha20Crypto.Encrypt(data);
        byte[] rc4 = Rc4Crypto.Encrypt(data);

        // The one-argument forms must give the same bytes after this change: CurrentAlgorithm does
        // not steer them.
        CurrentAlgorithm = Algorithm.RC4;

        Assert.Equal(aes, Aes128Crypto.Encrypt(data));
        Assert.Equal(chacha, ChaCha20Crypto.Encrypt(data));
        Assert.Equal(rc4, Rc4Crypto.Encrypt(data));
    }
}
