using Fundation_Core.Tests.Support;
using Talvix.Security;

namespace Fundation_Core.Tests.Encrypt;

/// One row of the cipher vector file: the cipher's name, its key, IV or nonce, the plain bytes and the expected output.
internal sealed record CipherVector(int Line, string Cipher, byte[] Key, byte[] Iv, byte[] Plain, byte[] Expected)
{
    public override string ToString() => $"{Cipher} at line {Line} ({Plain.Length} bytes)";
}

/// The committed cipher vectors and how each cipher runs them through the public API.
internal static class CipherVectors
{
    public const string File = "cipher-vectors.txt";

    public static IReadOnlyList<CipherVector> Load(string path) =>
        DataRows.Read(path, "cipher key iv plain = cipher")
            .Select(r => new CipherVector(r.Line, r.Fields[0], DataRows.Bytes(r.Fields[1]), DataRows.Bytes(r.Fields[2]), DataRows.Bytes(r.Fields[3]), DataRows.Bytes(r.Fields[5])))
            .ToList();

    public static byte[] Encrypt(CipherVector v) => v.Cipher switch
    {
        "aes-cbc" => Aes128Crypto.Encrypt(v.Plain, v.Key, v.Iv),
        "chacha20" => ChaCha20Crypto.Encrypt(v.Plain, v.Key, v.Iv),
        "rc4" => Rc4Crypto.Encrypt(v.Plain, v.Key),
        _ => throw new InvalidDataException($"unknown cipher {v.Cipher} at line {v.Line}"),
    };

    public static byte[] Decrypt(CipherVector v) => v.Cipher switch
    {
        "aes-cbc" => Aes128Crypto.Decrypt(v.Expected, v.Key, v.Iv),
        "chacha20" => ChaCha20Crypto.Decrypt(v.Expected, v.Key, v.Iv),
        "rc4" => Rc4Crypto.Decrypt(v.Expected, v.Key),
        _ => throw new InvalidDataException($"unknown cipher {v.Cipher} at line {v.Line}"),
    };
}
