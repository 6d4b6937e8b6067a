using System.Security.Cryptography;

namespace Talvix.Security;

/// <summary>AES in CBC mode with PKCS#7 padding over a whole buffer, through the platform's AES.</summary>
internal static class AesCbc
{
    private const int BlockSize = 16;

    /// <summary>Creates the platform AES object keyed with <paramref name="key"/>, checking the key and the IV first.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="key"/> or <paramref name="iv"/> is null.</exception>
    /// <exception cref="CryptographicException">The key is not 16, 24 or 32 bytes long.</exception>
    /// <exception cref="ArgumentException">The IV is not 16 bytes long.</exception>
    internal static Aes Create(byte[] key, byte[] iv)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(iv);
        Aes aes = Aes.Create();
        try
        {
            aes.Key = key;
            if (iv.Length != BlockSize)
            {
                throw new ArgumentException("The AES initialisation vector must be 16 bytes long.", nameof(iv));
            }

            return aes;
        }
        catch
        {
            aes.Dispose();
            throw;
        }
    }

    /// <summary>Enciphers <paramref name="data"/> into a new array of 16 x (floor(n / 16) + 1) bytes.</summary>
    internal static byte[] Encrypt(Aes aes, byte[] iv, ReadOnlySpan<byte> data) => aes.EncryptCbc(data, iv, PaddingMode.PKCS7);

    /// <summary>Deciphers <paramref name="ciphertext"/> into a new array of exactly the plain length.</summary>
    /// <exception cref="CryptographicException">The data is empty, not whole blocks, or badly padded.</exception>
    internal static byte[] Decrypt(Aes aes, byte[] iv, ReadOnlySpan<byte> ciphertext)
    {
        if (ciphertext.IsEmpty || ciphertext.Length % BlockSize != 0)
        {
            throw new CryptographicException("AES-CBC ciphertext must be one or more whole 16-byte blocks.");
        }

        // The last block is deciphered first, on its own, to learn the padding: the result can then be
        // allocated at its final size and the rest deciphered straight into it, with no second copy.
        int bulk = ciphertext.Length - BlockSize;
        ReadOnlySpan<byte> lastIv = bulk == 0 ? iv : ciphertext.Slice(bulk - BlockSize, BlockSize);
        Span<byte> tail = stackalloc byte[BlockSize];
        int tailLength = aes.DecryptCbc(ciphertext[bulk..], lastIv, tail, PaddingMode.PKCS7);

        byte[] plain = GC.AllocateUninitializedArray<byte>(bulk + tailLength);
        if (bulk > 0)
        {
            aes.DecryptCbc(ciphertext[..bulk], iv, plain.AsSpan(0, bulk), PaddingMode.None);
        }

        tail[..tailLength].CopyTo(plain.AsSpan(bulk));
        CryptographicOperations.ZeroMemory(tail);
        return plain;
    }
}
