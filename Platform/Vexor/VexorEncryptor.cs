using System.Security.Cryptography;
using System.Text;

namespace Vexor;

/// <summary>
/// The obfuscation runtime's encryptor: AES-GCM under a key taken from a key blob, used to
/// encipher constants when code is obfuscated and to decipher them at run time.
/// </summary>
/// <remarks>
/// <para>Key blob: the 4 ASCII bytes "VXK1", one byte with the key length (16, 24 or 32), then
/// exactly that many key bytes, nothing after them. <see cref="CreateKeyBlob()"/> writes one.</para>
/// <para>Enciphered data: a 12-byte random nonce, the 16-byte authentication tag, then the
/// ciphertext (as long as the plain data); <see cref="EncryptString"/> gives that as Base64 of
/// the UTF-8 text. A wrong key or altered data fails the tag check instead of yielding garbage.</para>
/// Thread-safe.
/// </remarks>
public sealed class VexorEncryptor
{
    /// <summary>Bytes of the random nonce at the start of enciphered data.</summary>
    public const int NonceSize = 12;

    /// <summary>Bytes of the authentication tag after the nonce.</summary>
    public const int TagSize = 16;

    private const int HeaderSize = 5;

    private static ReadOnlySpan<byte> Magic => "VXK1"u8;

    private readonly byte[] _key;

    /// <summary>Builds an encryptor from a key blob.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="keyBlob"/> is null.</exception>
    /// <exception cref="ArgumentException">The blob is malformed: wrong magic, key length or blob length.</exception>
    public VexorEncryptor(byte[] keyBlob)
    {
        ArgumentNullException.ThrowIfNull(keyBlob);
        if (keyBlob.Length < HeaderSize || !keyBlob.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            throw new ArgumentException("The key blob does not begin with \"VXK1\" and a length byte.", nameof(keyBlob));
        }

        int keyLength = keyBlob[Magic.Length];
        if (!IsKeyLength(keyLength) || keyBlob.Length != HeaderSize + keyLength)
        {
            throw new ArgumentException("The key blob must hold exactly one key of 16, 24 or 32 bytes.", nameof(keyBlob));
        }

        _key = keyBlob[HeaderSize..];
    }

    /// <summary>Writes the key blob of a new random 32-byte key.</summary>
    public static byte[] CreateKeyBlob() => CreateKeyBlob(RandomNumberGenerator.GetBytes(32));

    /// <summary>Writes the key blob of <paramref name="key"/>.</summary>
    /// <exception cref="ArgumentException">The key is not 16, 24 or 32 bytes long.</exception>
    public static byte[] CreateKeyBlob(ReadOnlySpan<byte> key)
    {
        if (!IsKeyLength(key.Length))
        {
            throw new ArgumentException("A key has 16, 24 or 32 bytes.", nameof(key));
        }

        byte[] blob = new byte[HeaderSize + key.Length];
        Magic.CopyTo(blob);
        blob[Magic.Length] = (byte)key.Length;
        key.CopyTo(blob.AsSpan(HeaderSize));
        return blob;
    }

    /// <summary>Enciphers <paramref name="plain"/> under a fresh random nonce.</summary>
    public byte[] Encrypt(ReadOnlySpan<byte> plain)
    {
        byte[] result = new byte[NonceSize + TagSize + plain.Length];
        Span<byte> nonce = result.AsSpan(0, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(_key, TagSize);
        aes.Encrypt(nonce, plain, result.AsSpan(NonceSize + TagSize), result.AsSpan(NonceSize, TagSize));
        return result;
    }

    /// <summary>Deciphers data that <see cref="Encrypt"/> made under the same key.</summary>
    /// <exception cref="ArgumentException">The data is shorter than a nonce and a tag.</exception>
    /// <exception cref="AuthenticationTagMismatchException">The key is wrong or the data was altered.</exception>
    public byte[] Decrypt(ReadOnlySpan<byte> data)
    {
        if (data.Length < NonceSize + TagSize)
        {
            throw new ArgumentException("Enciphered data holds at least a nonce and a tag.", nameof(data));
        }

        byte[] plain = new byte[data.Length - NonceSize - TagSize];
        using var aes = new AesGcm(_key, TagSize);
        aes.Decrypt(data[..NonceSize], data[(NonceSize + TagSize)..], data.Slice(NonceSize, TagSize), plain);
        return plain;
    }

    /// <summary>Enciphers a text constant: Base64 of the enciphered UTF-8 bytes.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="plain"/> is null.</exception>
    public string EncryptString(string plain)
    {
        ArgumentNullException.ThrowIfNull(plain);
        return Convert.ToBase64String(Encrypt(Encoding.UTF8.GetBytes(plain)));
    }

    /// <summary>Deciphers a text constant that <see cref="EncryptString"/> made under the same key.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="cipherText"/> is null.</exception>
    /// <exception cref="FormatException">The text is no Base64.</exception>
    /// <exception cref="ArgumentException">The data is shorter than a nonce and a tag.</exception>
    /// <exception cref="AuthenticationTagMismatchException">The key is wrong or the text was altered.</exception>
    public string DecryptString(string cipherText)
    {
        ArgumentNullException.ThrowIfNull(cipherText);
        return Encoding.UTF8.GetString(Decrypt(Convert.FromBase64String(cipherText)));
    }

    private static bool IsKeyLength(int length) => length is 16 or 24 or 32;
}
