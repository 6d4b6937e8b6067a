using System.Security.Cryptography;

namespace Vexor;

/// <summary>
/// What obfuscated code calls to read its enciphered constants: the obfuscation step replaces
/// each text constant by <see cref="VexorEncryptor.EncryptString"/> of it and a call to
/// <see cref="DecryptString"/>.
/// </summary>
public static class ObfuscatedConstants
{
    /// <summary>Deciphers a text constant with the dynamic scope's encryptor.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="cipherText"/> is null.</exception>
    /// <exception cref="InvalidOperationException">The dynamic scope has no encryptor.</exception>
    /// <exception cref="FormatException">The constant is no Base64.</exception>
    /// <exception cref="ArgumentException">The constant is too short to be enciphered data.</exception>
    /// <exception cref="AuthenticationTagMismatchException">The installed encryptor's key is not the one the constant was enciphered with.</exception>
    public static string DecryptString(string cipherText)
    {
        ArgumentNullException.ThrowIfNull(cipherText);
        return EncryptionScope.Dynamic.RequireEncryptor().DecryptString(cipherText);
    }
}
