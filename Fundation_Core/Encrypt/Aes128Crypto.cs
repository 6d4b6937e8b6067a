using System.Security.Cryptography;

namespace Talvix.Security;

/// <summary>AES in CBC mode with PKCS#7 padding, with an explicit key and IV or those of the current key set.</summary>
public static class Aes128Crypto
{
    /// <summary>Enciphers <paramref name="data"/> with <paramref name="key"/> (16, 24 or 32 bytes) and the 16-byte <paramref name="iv"/>.</summary>
    /// <returns>A new array of 16 x (floor(n / 16) + 1) bytes for n input bytes.</returns>
    /// <exception cref="ArgumentNullException">The key, the IV or the data is null (checked in that order).</exception>
    /// <exception cref="CryptographicException">The key is not 16, 24 or 32 bytes long.</exception>
    /// <exception cref="ArgumentException">The IV is not 16 bytes long.</exception>
    public static byte[] Encrypt(byte[] data, byte[] key, byte[] iv)
    {
        using Aes aes = AesCbc.Create(key, iv);
        ArgumentNullException.ThrowIfNull(data);
        return AesCbc.Encrypt(aes, iv, data);
    }

    /// <summary>Deciphers <paramref name="data"/> with <paramref name="key"/> (16, 24 or 32 bytes) and the 16-byte <paramref name="iv"/>.</summary>
    /// <returns>A new array holding the plain bytes.</returns>
    /// <exception cref="ArgumentNullException">The key, the IV or the data is null (checked in that order).</exception>
    /// <exception cref="CryptographicException">The key is not 16, 24 or 32 bytes long, or the data is empty, not whole 16-byte blocks, or badly padded.</exception>
    /// <exception cref="ArgumentException">The IV is not 16 bytes long.</exception>
    public static byte[] Decrypt(byte[] data, byte[] key, byte[] iv)
    {
        using Aes aes = AesCbc.Create(key, iv);
        ArgumentNullException.ThrowIfNull(data);
        return AesCbc.Decrypt(aes, iv, data);
    }

    /// <summary>Enciphers <paramref name="data"/> with the current key set's AES key and CBC initialisation vector.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="data"/> is null.</exception>
    public static byte[] Encrypt(byte[] data) =>
        Encrypt(data, CryptoSwitcher.GetKey(CryptoSwitcher.Algorithm.AES_128_CBC), CbcIv());

    /// <summary>Deciphers <paramref name="data"/> with the current key set's AES key and CBC initialisation vector.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="data"/> is null.</exception>
    /// <exception cref="CryptographicException">The data is empty, not whole 16-byte blocks, or badly padded.</exception>
    public static byte[] Decrypt(byte[] data) =>
        Decrypt(data, CryptoSwitcher.GetKey(CryptoSwitcher.Algorithm.AES_128_CBC), CbcIv());

    private static byte[] CbcIv() => CryptoSwitcher.GetNonce(CryptoSwitcher.Algorithm.AES_128_CBC)!;
}
