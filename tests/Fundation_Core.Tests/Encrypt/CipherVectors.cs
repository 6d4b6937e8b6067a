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

    public static IReadOnlyList<CipherVector> Load(string path)
    {
        var rows = new List<CipherVector>();
        int number = 0;
        foreach (string line in System.IO.File.ReadLines(path))
        {
            number++;
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            string[] f = line.Split(' ');
            if (f.Length != 6 || f[4] != "=")
            {
                throw new InvalidDataException($"{path}:{number}: expected 'cipher key iv plain = cipher'");
            }

            rows.Add(new CipherVector(number, f[0], Bytes(f[1]), Bytes(f[2]), Bytes(f[3]), Bytes(f[5])));
        }

        return rows;
    }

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

    private static byte[] Bytes(string hex) => hex == "-" ? [] : Convert.FromHexString(hex);
}
