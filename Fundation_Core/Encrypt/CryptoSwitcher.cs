namespace Talvix.Security;

/// <summary>Holds the number of the current key set and looks keys and nonces up in it by algorithm.</summary>
public static class CryptoSwitcher
{
    private const int SetCount = 10;

    private static int _currentSetIndex;

    /// <summary>The algorithms whose key and nonce of a set belong together; stored in one byte, no member is 0.</summary>
    public enum Algorithm : byte
    {
        /// <summary>AES-128 in CBC mode: the set's AES key and CBC initialisation vector.</summary>
        AES_128_CBC = 1,

        /// <summary>AES-128 in GCM mode: the set's AES key and GCM nonce.</summary>
        AES_128_GCM = 2,

        /// <summary>ChaCha20: the set's ChaCha20 key and nonce.</summary>
        ChaCha20_Poly1305 = 3,

        /// <summary>RC4: the set's RC4 key; no nonce.</summary>
        RC4 = 4,
    }

    /// <summary>The game code's choice of algorithm; nothing in the suites reads it.</summary>
    public static Algorithm CurrentAlgorithm = Algorithm.AES_128_CBC;

    /// <summary>The number of the current key set; writing a value outside 0 to 9 stores 0.</summary>
    public static int CurrentSetIndex
    {
        get => _currentSetIndex;
        set => _currentSetIndex = value is >= 0 and < SetCount ? value : 0;
    }

    /// <summary>Returns the current set's key for <paramref name="algo"/>, or set 0's AES key for a value that names no algorithm.</summary>
    public static byte[] GetKey(Algorithm algo)
    {
        int set = _currentSetIndex;
        return algo switch
        {
            Algorithm.AES_128_CBC or Algorithm.AES_128_GCM => CryptoParams.AES_128_GCM_KEY(set),
            Algorithm.ChaCha20_Poly1305 => CryptoParams.CHACHA20_POLY1305_KEY(set),
            Algorithm.RC4 => CryptoParams.RC4_KEY(set),
            _ => CryptoParams.AES_128_GCM_KEY(0),
        };
    }

    /// <summary>Returns the current set's nonce or initialisation vector for <paramref name="algo"/>; null where none belongs to it.</summary>
    public static byte[]? GetNonce(Algorithm algo)
    {
        int set = _currentSetIndex;
        return algo switch
        {
            Algorithm.AES_128_CBC => CryptoParams.AES_128_CBC_IV(set),
            Algorithm.AES_128_GCM => CryptoParams.AES_128_GCM_NONCE(set),
            Algorithm.ChaCha20_Poly1305 => CryptoParams.CHACHA20_POLY1305_NONCE(set),
            _ => null,
        };
    }
}
