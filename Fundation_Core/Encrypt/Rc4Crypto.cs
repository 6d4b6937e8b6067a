namespace Talvix.Security;

/// <summary>The RC4 stream cipher, with an explicit key or that of the current key set; enciphering and deciphering are one operation.</summary>
public static class Rc4Crypto
{
    /// <summary>Returns <paramref name="data"/> XOR the RC4 key stream of <paramref name="key"/> (bytes after the first 256 have no effect).</summary>
    /// <exception cref="ArgumentNullException">The key or the data is null (checked in that order).</exception>
    /// <exception cref="ArgumentException">The key is empty.</exception>
    public static byte[] Encrypt(byte[] data, byte[] key) => RC4(data, key);

    /// <summary>Returns <paramref name="data"/> XOR the RC4 key stream of <paramref name="key"/>: the same operation as <see cref="Encrypt(byte[], byte[])"/>.</summary>
    /// <exception cref="ArgumentNullException">The key or the data is null (checked in that order).</exception>
    /// <exception cref="ArgumentException">The key is empty.</exception>
    public static byte[] Decrypt(byte[] data, byte[] key) => RC4(data, key);

    /// <summary>Returns <paramref name="data"/> XOR the RC4 key stream of the current key set's RC4 key.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="data"/> is null.</exception>
    public static byte[] Encrypt(byte[] data) => RC4(data, CryptoSwitcher.GetKey(CryptoSwitcher.Algorithm.RC4));

    /// <summary>Returns <paramref name="data"/> XOR the RC4 key stream of the current key set's RC4 key.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="data"/> is null.</exception>
    public static byte[] Decrypt(byte[] data) => RC4(data, CryptoSwitcher.GetKey(CryptoSwitcher.Algorithm.RC4));

    private static byte[] RC4(byte[] data, byte[] key)
    {
        // The key is judged before the data: an empty key fails even for empty data.
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length == 0)
        {
            throw new ArgumentException("An RC4 key needs at least one byte.", nameof(key));
        }

        ArgumentNullException.ThrowIfNull(data);
        return Arc4.Transform(data, key);
    }
}
