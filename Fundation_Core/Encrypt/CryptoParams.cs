namespace Talvix.Security;

/// <summary>
/// The ten numbered key sets, 0 to 9, of the cipher suites. Look-ups hand out the stored arrays
/// themselves: a caller writing into one changes that set for every later user in the process.
/// </summary>
public static class CryptoParams
{
    /// <summary>The AES-128 key of set 0, used for both AES modes (16 bytes).</summary>
    public static readonly byte[] AES_128_GCM_KEY_0 = KeySettings.Bytes("CryptoParams.AES_128_GCM_KEY_0", 16);

    /// <summary>The AES-GCM nonce of set 0 (12 bytes).</summary>
    public static readonly byte[] AES_128_GCM_NONCE_0 = KeySettings.Bytes("CryptoParams.AES_128_GCM_NONCE_0", 12);

    /// <summary>The ChaCha20 key of set 0 (32 bytes).</summary>
    public static readonly byte[] CHACHA20_POLY1305_KEY_0 = KeySettings.Bytes("CryptoParams.CHACHA20_POLY1305_KEY_0", 32);

    /// <summary>The ChaCha20 nonce of set 0 (12 bytes).</summary>
    public static readonly byte[] CHACHA20_POLY1305_NONCE_0 = KeySettings.Bytes("CryptoParams.CHACHA20_POLY1305_NONCE_0", 12);

    /// <summary>The RC4 key of set 0 (16 bytes).</summary>
    public static readonly byte[] RC4_KEY_0 = KeySettings.Bytes("CryptoParams.RC4_KEY_0", 16);

    /// <summary>The AES-128 key of set 1, used for both AES modes (16 bytes).</summary>
    public static readonly byte[] AES_128_GCM_KEY_1 = KeySettings.Bytes("CryptoParams.AES_128_GCM_KEY_1", 16);

    /// <summary>The AES-GCM nonce of set 1 (12 bytes).</summary>
    public static readonly byte[] AES_128_GCM_NONCE_1 = KeySettings.Bytes("CryptoParams.AES_128_GCM_NONCE_1", 12);

    /// <summary>The ChaCha20 key of set 1 (32 bytes).</summary>
    public static readonly byte[] CHACHA20_POLY1305_KEY_1 = KeySettings.Bytes("CryptoParams.CHACHA20_POLY1305_KEY_1", 32);

    /// <summary>The ChaCha20 nonce of set 1 (12 bytes).</summary>
    public static readonly byte[] CHACHA20_POLY1305_NONCE_1 = KeySettings.Bytes("CryptoParams.CHACHA20_POLY1305_NONCE_1", 12);

    /// <summary>The RC4 key of set 1 (16 bytes).</summary>
    public static readonly byte[] RC4_KEY_1 = KeySettings.Bytes("CryptoParams.RC4_KEY_1", 16);

    /// <summary>The AES-128 key of set 2, used for both AES modes (16 bytes).</summary>
    public static readonly byte[] AES_128_GCM_KEY_2 = KeySettings.Bytes("CryptoParams.AES_128_GCM_KEY_2", 16);

    /// <summary>The AES-GCM nonce of set 2 (12 bytes).</summary>
    public static readonly byte[] AES_128_GCM_NONCE_2 = KeySettings.Bytes("CryptoParams.AES_128_GCM_NONCE_2", 12);

    /// <summary>The ChaCha20 key of set 2 (32 bytes).</summary>
    public static readonly byte[] CHACHA20_POLY1305_KEY_2 = KeySettings.Bytes("CryptoParams.CHACHA20_POLY1305_KEY_2", 32);

    /// <summary>The ChaCha20 nonce of set 2 (12 bytes).</summary>
    public static readonly byte[] CHACHA20_POLY1305_NONCE_2 = KeySettings.Bytes("CryptoParams.CHACHA20_POLY1305_NONCE_2", 12);

    /// <summary>The RC4 key of set 2 (16 bytes).</summary>
    public static readonly byte[] RC4_KEY_2 = KeySettings.Bytes("CryptoParams.RC4_KEY_2", 16);

    /// <summary>The AES-128 key of set 3, used for both AES modes (16 bytes).</summary>
    public static readonly byte[] AES_128_GCM_KEY_3 = KeySettings.Bytes("CryptoParams.AES_128_GCM_KEY_3", 16);

    /// <summary>The AES-GCM nonce of set 3 (12 bytes).</summary>
    public static readonly byte[] AES_128_GCM_NONCE_3 = KeySettings.Bytes("CryptoParams.AES_128_GCM_NONCE_3", 12);

    /// <summary>The ChaCha20 key of set 3 (32 bytes).</summary>
    public static readonly byte[] CHACHA20_POLY1305_KEY_3 = KeySettings.Bytes("CryptoParams.CHACHA20_POLY1305_KEY_3", 32);

    /// <summary>The ChaCha20 nonce of set 3 (12 bytes).</summary>
    public static readonly byte[] CHACHA20_POLY1305_NONCE_3 = KeySettings.Bytes("CryptoParams.CHACHA20_POLY1305_NONCE_3", 12);

    /// <summary>The RC4 key of set 3 (16 bytes).</summary>
    public static readonly byte[] RC4_KEY_3 = KeySettings.Bytes("CryptoParams.RC4_KEY_3", 16);

    /// <summary>The AES-128 key of set 4, used for both AES modes (16 bytes).</summary>
    public static readonly byte[] AES_128_GCM_KEY_4 = KeySettings.Bytes("CryptoParams.AES_128_GCM_KEY_4", 16);

    /// <summary>The AES-GCM nonce of set 4 (12 bytes).</summary>
    public static readonly byte[] AES_128_GCM_NONCE_4 = KeySettings.Bytes("CryptoParams.AES_128_GCM_NONCE_4", 12);

    /// <summary>The ChaCha20 key of set 4 (32 bytes).</summary>
    public static readonly byte[] CHACHA20_POLY1305_KEY_4 = KeySettings.Bytes("CryptoParams.CHACHA20_POLY1305_KEY_4", 32);

    /// <summary>The ChaCha20 nonce of set 4 (12 bytes).</summary>
    public static readonly byte[] CHACHA20_POLY1305_NONCE_4 = KeySettings.Bytes("CryptoParams.CHACHA20_POLY1305_NONCE_4", 12);

    /// <summary>The RC4 key of set 4 (16 bytes).</summary>
    public static readonly byte[] RC4_KEY_4 = KeySettings.Bytes("CryptoParams.RC4_KEY_4", 16);

    /// <summary>The AES-128 key of set 5, used for both AES modes (16 bytes).</summary>
    public static readonly byte[] AES_128_GCM_KEY_5 = KeySettings.Bytes("CryptoParams.AES_128_GCM_KEY_5", 16);

    /// <summary>The AES-GCM nonce of set 5 (12 bytes).</summary>
    public static readonly byte[] AES_128_GCM_NONCE_5 = KeySettings.Bytes("CryptoParams.AES_128_GCM_NONCE_5", 12);

    /// <summary>The ChaCha20 key of set 5 (32 bytes).</summary>
    public static readonly byte[] CHACHA20_POLY1305_KEY_5 = KeySettings.Bytes("CryptoParams.CHACHA20_POLY1305_KEY_5", 32);

    /// <summary>The ChaCha20 nonce of set 5 (12 bytes).</summary>
    public static readonly byte[] CHACHA20_POLY1305_NONCE_5 = KeySettings.Bytes("CryptoParams.CHACHA20_POLY1305_NONCE_5", 12);

    /// <summary>The RC4 key of set 5 (16 bytes).</summary>
    public static readonly byte[] RC4_KEY_5 = KeySettings.Bytes("CryptoParams.RC4_KEY_5", 16);

    /// <summary>The AES-128 key of set 6, used for both AES modes (16 bytes).</summary>
    public static readonly byte[] AES_128_GCM_KEY_6 = KeySettings.Bytes("CryptoParams.AES_128_GCM_KEY_6", 16);

    /// <summary>The AES-GCM nonce of set 6 (12 bytes).</summary>
    public static readonly byte[] AES_128_GCM_NONCE_6 = KeySettings.Bytes("CryptoParams.AES_128_GCM_NONCE_6", 12);

    /// <summary>The ChaCha20 key of set 6 (32 bytes).</summary>
    public static readonly byte[] CHACHA20_POLY1305_KEY_6 = KeySettings.Bytes("CryptoParams.CHACHA20_POLY1305_KEY_6", 32);

    /// <summary>The ChaCha20 nonce of set 6 (12 bytes).</summary>
    public static readonly byte[] CHACHA20_POLY1305_NONCE_6 = KeySettings.Bytes("CryptoParams.CHACHA20_POLY1305_NONCE_6", 12);

    /// <summary>The RC4 key of set 6 (16 bytes).</summary>
    public static readonly byte[] RC4_KEY_6 = KeySettings.Bytes("CryptoParams.RC4_KEY_6", 16);

    /// <summary>The AES-128 key of set 7, used for both AES modes (16 bytes).</summary>
    public static readonly byte[] AES_128_GCM_KEY_7 = KeySettings.Bytes("CryptoParams.AES_128_GCM_KEY_7", 16);

    /// <summary>The AES-GCM nonce of set 7 (12 bytes).</summary>
    public static readonly byte[] AES_128_GCM_NONCE_7 = KeySettings.Bytes("CryptoParams.AES_128_GCM_NONCE_7", 12);

    /// <summary>The ChaCha20 key of set 7 (32 bytes).</summary>
    public static readonly byte[] CHACHA20_POLY1305_KEY_7 = KeySettings.Bytes("CryptoParams.CHACHA20_POLY1305_KEY_7", 32);

    /// <summary>The ChaCha20 nonce of set 7 (12 bytes).</summary>
    public static readonly byte[] CHACHA20_POLY1305_NONCE_7 = KeySettings.Bytes("CryptoParams.CHACHA20_POLY1305_NONCE_7", 12);

    /// <summary>The RC4 key of set 7 (16 bytes).</summary>
    public static readonly byte[] RC4_KEY_7 = KeySettings.Bytes("CryptoParams.RC4_KEY_7", 16);

    /// <summary>The AES-128 key of set 8, used for both AES modes (16 bytes).</summary>
    public static readonly byte[] AES_128_GCM_KEY_8 = KeySettings.Bytes("CryptoParams.AES_128_GCM_KEY_8", 16);

    /// <summary>The AES-GCM nonce of set 8 (12 bytes).</summary>
    public static readonly byte[] AES_128_GCM_NONCE_8 = KeySettings.Bytes("CryptoParams.AES_128_GCM_NONCE_8", 12);

    /// <summary>The ChaCha20 key of set 8 (32 bytes).</summary>
    public static readonly byte[] CHACHA20_POLY1305_KEY_8 = KeySettings.Bytes("CryptoParams.CHACHA20_POLY1305_KEY_8", 32);

    /// <summary>The ChaCha20 nonce of set 8 (12 bytes).</summary>
    public static readonly byte[] CHACHA20_POLY1305_NONCE_8 = KeySettings.Bytes("CryptoParams.CHACHA20_POLY1305_NONCE_8", 12);

    /// <summary>The RC4 key of set 8 (16 bytes).</summary>
    public static readonly byte[] RC4_KEY_8 = KeySettings.Bytes("CryptoParams.RC4_KEY_8", 16);

    /// <summary>The AES-128 key of set 9, used for both AES modes (16 bytes).</summary>
    public static readonly byte[] AES_128_GCM_KEY_9 = KeySettings.Bytes("CryptoParams.AES_128_GCM_KEY_9", 16);

    /// <summary>The AES-GCM nonce of set 9 (12 bytes).</summary>
    public static readonly byte[] AES_128_GCM_NONCE_9 = KeySettings.Bytes("CryptoParams.AES_128_GCM_NONCE_9", 12);

    /// <summary>The ChaCha20 key of set 9 (32 bytes).</summary>
    public static readonly byte[] CHACHA20_POLY1305_KEY_9 = KeySettings.Bytes("CryptoParams.CHACHA20_POLY1305_KEY_9", 32);

    /// <summary>The ChaCha20 nonce of set 9 (12 bytes).</summary>
    public static readonly byte[] CHACHA20_POLY1305_NONCE_9 = KeySettings.Bytes("CryptoParams.CHACHA20_POLY1305_NONCE_9", 12);

    /// <summary>The RC4 key of set 9 (16 bytes).</summary>
    public static readonly byte[] RC4_KEY_9 = KeySettings.Bytes("CryptoParams.RC4_KEY_9", 16);

    /// <summary>The CBC initialisation vector of set 0 (16 bytes).</summary>
    public static readonly byte[] AES_128_CBC_IV_0 = KeySettings.Bytes("CryptoParams.AES_128_CBC_IV_0", 16);

    /// <summary>The CBC initialisation vector of set 1 (16 bytes).</summary>
    public static readonly byte[] AES_128_CBC_IV_1 = KeySettings.Bytes("CryptoParams.AES_128_CBC_IV_1", 16);

    /// <summary>The CBC initialisation vector of set 2 (16 bytes).</summary>
    public static readonly byte[] AES_128_CBC_IV_2 = KeySettings.Bytes("CryptoParams.AES_128_CBC_IV_2", 16);

    /// <summary>The CBC initialisation vector of set 3 (16 bytes).</summary>
    public static readonly byte[] AES_128_CBC_IV_3 = KeySettings.Bytes("CryptoParams.AES_128_CBC_IV_3", 16);

    /// <summary>The CBC initialisation vector of set 4 (16 bytes).</summary>
    public static readonly byte[] AES_128_CBC_IV_4 = KeySettings.Bytes("CryptoParams.AES_128_CBC_IV_4", 16);

    /// <summary>The CBC initialisation vector of set 5 (16 bytes).</summary>
    public static readonly byte[] AES_128_CBC_IV_5 = KeySettings.Bytes("CryptoParams.AES_128_CBC_IV_5", 16);

    /// <summary>The CBC initialisation vector of set 6 (16 bytes).</summary>
    public static readonly byte[] AES_128_CBC_IV_6 = KeySettings.Bytes("CryptoParams.AES_128_CBC_IV_6", 16);

    /// <summary>The CBC initialisation vector of set 7 (16 bytes).</summary>
    public static readonly byte[] AES_128_CBC_IV_7 = KeySettings.Bytes("CryptoParams.AES_128_CBC_IV_7", 16);

    /// <summary>The CBC initialisation vector of set 8 (16 bytes).</summary>
    public static readonly byte[] AES_128_CBC_IV_8 = KeySettings.Bytes("CryptoParams.AES_128_CBC_IV_8", 16);

    /// <summary>The CBC initialisation vector of set 9 (16 bytes).</summary>
    public static readonly byte[] AES_128_CBC_IV_9 = KeySettings.Bytes("CryptoParams.AES_128_CBC_IV_9", 16);

    /// <summary>Returns the AES-128 key, used for both AES modes of set <paramref name="i"/> for i from 1 to 9, and that of set 0 for any other i (the stored array, not a copy).</summary>
    public static byte[] AES_128_GCM_KEY(int i) => i switch
    {
        1 => AES_128_GCM_KEY_1,
        2 => AES_128_GCM_KEY_2,
        3 => AES_128_GCM_KEY_3,
        4 => AES_128_GCM_KEY_4,
        5 => AES_128_GCM_KEY_5,
        6 => AES_128_GCM_KEY_6,
        7 => AES_128_GCM_KEY_7,
        8 => AES_128_GCM_KEY_8,
        9 => AES_128_GCM_KEY_9,
        _ => AES_128_GCM_KEY_0,
    };

    /// <summary>Returns the AES-GCM nonce of set <paramref name="i"/> for i from 1 to 9, and that of set 0 for any other i (the stored array, not a copy).</summary>
    public static byte[] AES_128_GCM_NONCE(int i) => i switch
    {
        1 => AES_128_GCM_NONCE_1,
        2 => AES_128_GCM_NONCE_2,
        3 => AES_128_GCM_NONCE_3,
        4 => AES_128_GCM_NONCE_4,
        5 => AES_128_GCM_NONCE_5,
        6 => AES_128_GCM_NONCE_6,
        7 => AES_128_GCM_NONCE_7,
        8 => AES_128_GCM_NONCE_8,
        9 => AES_128_GCM_NONCE_9,
        _ => AES_128_GCM_NONCE_0,
    };

    /// <summary>Returns the ChaCha20 key of set <paramref name="i"/> for i from 1 to 9, and that of set 0 for any other i (the stored array, not a copy).</summary>
    public static byte[] CHACHA20_POLY1305_KEY(int i) => i switch
    {
        1 => CHACHA20_POLY1305_KEY_1,
        2 => CHACHA20_POLY1305_KEY_2,
        3 => CHACHA20_POLY1305_KEY_3,
        4 => CHACHA20_POLY1305_KEY_4,
        5 => CHACHA20_POLY1305_KEY_5,
        6 => CHACHA20_POLY1305_KEY_6,
        7 => CHACHA20_POLY1305_KEY_7,
        8 => CHACHA20_POLY1305_KEY_8,
        9 => CHACHA20_POLY1305_KEY_9,
        _ => CHACHA20_POLY1305_KEY_0,
    };

    /// <summary>Returns the ChaCha20 nonce of set <paramref name="i"/> for i from 1 to 9, and that of set 0 for any other i (the stored array, not a copy).</summary>
    public static byte[] CHACHA20_POLY1305_NONCE(int i) => i switch
    {
        1 => CHACHA20_POLY1305_NONCE_1,
        2 => CHACHA20_POLY1305_NONCE_2,
        3 => CHACHA20_POLY1305_NONCE_3,
        4 => CHACHA20_POLY1305_NONCE_4,
        5 => CHACHA20_POLY1305_NONCE_5,
        6 => CHACHA20_POLY1305_NONCE_6,
        7 => CHACHA20_POLY1305_NONCE_7,
        8 => CHACHA20_POLY1305_NONCE_8,
        9 => CHACHA20_POLY1305_NONCE_9,
        _ => CHACHA20_POLY1305_NONCE_0,
    };

    /// <summary>Returns the RC4 key of set <paramref name="i"/> for i from 1 to 9, and that of set 0 for any other i (the stored array, not a copy).</summary>
    public static byte[] RC4_KEY(int i) => i switch
    {
        1 => RC4_KEY_1,
        2 => RC4_KEY_2,
        3 => RC4_KEY_3,
        4 => RC4_KEY_4,
        5 => RC4_KEY_5,
        6 => RC4_KEY_6,
        7 => RC4_KEY_7,
        8 => RC4_KEY_8,
        9 => RC4_KEY_9,
        _ => RC4_KEY_0,
    };

    /// <summary>Returns the CBC initialisation vector of set <paramref name="i"/> for i from 1 to 9, and that of set 0 for any other i (the stored array, not a copy).</summary>
    public static byte[] AES_128_CBC_IV(int i) => i switch
    {
        1 => AES_128_CBC_IV_1,
        2 => AES_128_CBC_IV_2,
        3 => AES_128_CBC_IV_3,
        4 => AES_128_CBC_IV_4,
        5 => AES_128_CBC_IV_5,
        6 => AES_128_CBC_IV_6,
        7 => AES_128_CBC_IV_7,
        8 => AES_128_CBC_IV_8,
        9 => AES_128_CBC_IV_9,
        _ => AES_128_CBC_IV_0,
    };
}
