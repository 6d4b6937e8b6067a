using System.Security.Cryptography;
using System.Text;

namespace Talvix.SecurityAOT;

/// <summary>
/// What a code package's publisher signature covers: UTF-8 "&lt;asset package&gt;/&lt;location&gt;", a zero
/// byte, then the SHA-256 of the deciphered package. Naming where the package is served keeps a
/// signed package from passing at another location or in another asset package; the packaging tool
/// signs this message and the launcher checks it.
/// </summary>
public static class CodePackageSignedMessage
{
    /// <summary>The message of <paramref name="plainPackage"/> served at <paramref name="location"/> of <paramref name="packageName"/>.</summary>
    /// <remarks>Package names and locations hold no zero byte, so the separator is unambiguous.</remarks>
    /// <exception cref="ArgumentNullException"><paramref name="packageName"/> or <paramref name="location"/> is null.</exception>
    public static byte[] Create(string packageName, string location, ReadOnlySpan<byte> plainPackage)
    {
        ArgumentNullException.ThrowIfNull(packageName);
        ArgumentNullException.ThrowIfNull(location);
        int nameLength = Encoding.UTF8.GetByteCount(packageName) + 1 + Encoding.UTF8.GetByteCount(location);
        byte[] message = new byte[nameLength + 1 + SHA256.HashSizeInBytes];
        int n = Encoding.UTF8.GetBytes(packageName, message);
        message[n++] = (byte)'/';
        n += Encoding.UTF8.GetBytes(location, message.AsSpan(n));
        message[n++] = 0;
        SHA256.HashData(plainPackage, message.AsSpan(n));
        return message;
    }
}
