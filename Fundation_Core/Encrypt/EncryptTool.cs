using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;
using Quarn;
using Talvix.Security;

namespace Talvix.SecurityAOT;

/// <summary>
/// Reads and writes the code-package container: an 8-byte magic naming the cipher (AES, RC4 or the
/// legacy repeating XOR), then the enciphered payload; data without a magic is a plain package.
/// </summary>
public static class DllEncryptor
{
    private const int MagicLength = 8;

    private static readonly byte[] AES_KEY = KeySettings.Bytes("DllEncryptor.AES_KEY", 16);
    private static readonly byte[] AES_IV = KeySettings.Bytes("DllEncryptor.AES_IV", 16);
    private static readonly byte[] RC4_KEY = KeySettings.Bytes("DllEncryptor.RC4_KEY", 16);
    private static readonly byte[] MAGIC_AES = [0x21, 0xF7, 0xDD, 0xAB, 0x31, 0x69, 0x0C, 0x08];
    private static readonly byte[] MAGIC_RC4 = [0x6C, 0xD5, 0x6B, 0x0A, 0x77, 0xF1, 0xEC, 0x2E];
    private static readonly byte[] MAGIC_OLD = [0x45, 0x4E, 0x43, 0x52, 0x44, 0x4C, 0x4C, 0x00];
    private static readonly string OLD_KEY = KeySettings.LegacyText("DllEncryptor.OLD_KEY");

    private static bool _aesChecked;
    private static bool _aesAvailable;
    private static Func<Aes> s_createAes = Aes.Create;

    /// <summary>Deciphers a code-package container with the system's own keys.</summary>
    /// <param name="data">The container, or a plain package.</param>
    /// <returns>
    /// Null for a null input; <paramref name="data"/> itself when it starts with no magic; otherwise a
    /// new array with the deciphered payload (the input is never changed).
    /// </returns>
    [return: NotNullIfNotNull(nameof(data))]
    public static byte[]? DecryptDll(byte[]? data)
    {
        if (data is null)
        {
            return null;
        }

        // The payload is read in place after the magic; every kind gives a new array anyway.
        if (StartsWith(data, MAGIC_AES))
        {
            ReadOnlySpan<byte> payload = data.AsSpan(MagicLength);
            return TryAesDecrypt(payload, out byte[]? plain) ? plain : RC4(payload, RC4_KEY);
        }

        if (StartsWith(data, MAGIC_RC4))
        {
            return RC4(data.AsSpan(MagicLength), RC4_KEY);
        }

        if (StartsWith(data, MAGIC_OLD))
        {
            return XorDecrypt(data.AsSpan(MagicLength), Encoding.UTF8.GetBytes(OLD_KEY));
        }

        return data;
    }

    /// <summary>Writes the AES-kind container of the file at <paramref name="sourcePath"/> to <paramref name="outputPath"/>.</summary>
    /// <param name="sourcePath">The plain file.</param>
    /// <param name="outputPath">The container file; an existing file is replaced only once the new one is complete.</param>
    /// <exception cref="ArgumentNullException">A path is null.</exception>
    /// <exception cref="IOException">The source cannot be read or the container cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">A file or folder may not be accessed.</exception>
    /// <exception cref="CryptographicException">The platform's AES fails.</exception>
    public static void EncryptDll(string sourcePath, string outputPath)
    {
        ArgumentNullException.ThrowIfNull(sourcePath);
        ArgumentNullException.ThrowIfNull(outputPath);
        byte[] cipher = AesEncrypt(File.ReadAllBytes(sourcePath));

        // Written beside the target and moved over it, so a failed write never leaves a partial
        // container behind nor destroys the previous one.
        string fullOutput = Path.GetFullPath(outputPath);
        string temporary = Path.Combine(
            Path.GetDirectoryName(fullOutput) ?? ".",
            Path.GetFileName(fullOutput) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            using (FileStream stream = new(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(MAGIC_AES);
                stream.Write(cipher);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, fullOutput, overwrite: true);
        }
        catch
        {
            if (File.Exists(temporary))
            {
                File.Delete(temporary);
            }

            throw;
        }

        EngineLog.Log("[DllEncryptor] AES Encrypted: " + sourcePath + " \u2192 " + outputPath);
    }

    /// <summary>Runs the availability probe again with another AES factory (for tests of an unavailable facility).</summary>
    internal static void ResetAesProbe(Func<Aes> createAes)
    {
        s_createAes = createAes;
        _aesChecked = false;
        _aesAvailable = false;
    }

    private static bool StartsWith(byte[] data, byte[] magic) =>
        data.Length >= magic.Length && data.AsSpan(0, magic.Length).SequenceEqual(magic);

    private static bool TryAesDecrypt(ReadOnlySpan<byte> data, [NotNullWhen(true)] out byte[]? result)
    {
        result = null;
        if (!_aesChecked)
        {
            _aesChecked = true;
            try
            {
                s_createAes().Dispose();
                _aesAvailable = true;
            }
            catch (Exception)
            {
                _aesAvailable = false;
            }
        }

        if (!_aesAvailable)
        {
            return false;
        }

        // A payload that does not decipher takes the fallback for itself alone: only the probe above
        // decides whether the facility is there, so the next sound package still deciphers.
        try
        {
            result = AesDecrypt(data);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    private static byte[] AesDecrypt(ReadOnlySpan<byte> data)
    {
        using Aes aes = AesCbc.Create(AES_KEY, AES_IV);
        return AesCbc.Decrypt(aes, AES_IV, data);
    }

    private static byte[] AesEncrypt(ReadOnlySpan<byte> data)
    {
        using Aes aes = AesCbc.Create(AES_KEY, AES_IV);
        return AesCbc.Encrypt(aes, AES_IV, data);
    }

    private static byte[] RC4(ReadOnlySpan<byte> data, byte[] key) => Arc4.Transform(data, key);

    private static byte[] XorDecrypt(ReadOnlySpan<byte> data, byte[] key) => SpanXor.XorRepeating(data, key);
}
