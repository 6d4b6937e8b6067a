/*
 * Times the decryption of two blob layouts and ChaCha20 and RC4 encryption, each in its own
 * category beside a baseline. Setup derives the inputs from one random buffer of Size bytes: it
 * builds an AES blob and an XOR blob, each an 8-byte magic followed by the transformed data, and
 * stops the run unless DecryptDll turns both back into that buffer. The benchmark methods reassign
 * none of these shared fields, so repeated invocations start from the same arrays.
 */
using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Parameters;
using Talvix.Security;
using Talvix.SecurityAOT;

namespace Benchmarks;

/// <summary>
/// The container and the stream suites side by side with a peer doing the same work into a newly
/// allocated output; each category's Ratio column is ours over the peer (below 1 is faster).
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class CryptoBenchmarks
{
    private static readonly byte[] MagicAes = Convert.FromHexString("21F7DDAB31690C08");
    private static readonly byte[] MagicOld = "ENCRDLL\0"u8.ToArray();

    private byte[] _aesBlob = [];
    private byte[] _aesPayload = [];
    private byte[] _aesIv = [];
    private Aes _aes = null!;
    private byte[] _legacyBlob = [];
    private byte[] _data = [];
    private byte[] _chachaKey = [];
    private byte[] _chachaNonce = [];
    private byte[] _rc4Key = [];

    [Params(64 * 1024, 4 * 1024 * 1024)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // DecryptDll receives only the blob, so the blob must be made with the key and IV it uses
        // itself; the check ending Setup throws if they differ.
        byte[] aesKey = KeySettings.Bytes("DllEncryptor.AES_KEY", 16);
        _aesIv = KeySettings.Bytes("DllEncryptor.AES_IV", 16);
        _data = RandomNumberGenerator.GetBytes(Size);
        _aes = Aes.Create();
        _aes.Key = aesKey;
        _aesPayload = _aes.EncryptCbc(_data, _aesIv);
        // CBC's default padding adds a full block to block-aligned data: 65,536 bytes give a
        // 65,552-byte payload and, with the magic, a 65,560-byte blob.
        _aesBlob = [.. MagicAes, .. _aesPayload];
        byte[] oldKey = Encoding.UTF8.GetBytes(KeySettings.LegacyText("DllEncryptor.OLD_KEY"));
        // The key repeats from the first data byte, not from the magic: with an n-byte key, data
        // byte n uses oldKey[0] again.
        _legacyBlob = [.. MagicOld, .. _data.Select((b, i) => (byte)(b ^ oldKey[i % oldKey.Length]))];
        _chachaKey = RandomNumberGenerator.GetBytes(32);
        _chachaNonce = RandomNumberGenerator.GetBytes(12);
        _rc4Key = RandomNumberGenerator.GetBytes(16);

        // A null result becomes an empty span, which differs from the non-empty data, so it also
        // ends in the exception.
        if (!DllEncryptor.DecryptDll(_aesBlob)!.AsSpan().SequenceEqual(_data) ||
            !DllEncryptor.DecryptDll(_legacyBlob)!.AsSpan().SequenceEqual(_data))
        {
            throw new InvalidOperationException("The container does not decipher to the benchmark data.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _aes.Dispose();

    [Benchmark(Baseline = true), BenchmarkCategory("AES package")]
    public byte[] AesDecryptCbc() => _aes.DecryptCbc(_aesPayload, _aesIv);

    [Benchmark, BenchmarkCategory("AES package")]
    public byte[] DecryptDllAes() => DllEncryptor.DecryptDll(_aesBlob)!;

    [Benchmark(Baseline = true), BenchmarkCategory("ChaCha20")]
    public byte[] BouncyCastleChaCha7539()
    {
        // A new engine per call puts the key setup inside the timing and starts the keystream
        // afresh.
        ChaCha7539Engine engine = new();
        engine.Init(true, new ParametersWithIV(new KeyParameter(_chachaKey), _chachaNonce));
        byte[] output = new byte[_data.Length];
        engine.ProcessBytes(_data, 0, _data.Length, output, 0);
        return output;
    }

    [Benchmark, BenchmarkCategory("ChaCha20")]
    public byte[] ChaCha20Encrypt() => ChaCha20Crypto.Encrypt(_data, _chachaKey, _chachaNonce);

    [Benchmark(Baseline = true), BenchmarkCategory("RC4")]
    public byte[] BouncyCastleRc4()
    {
        RC4Engine engine = new();
        engine.Init(true, new KeyParameter(_rc4Key));
        byte[] output = new byte[_data.Length];
        engine.ProcessBytes(_data, 0, _data.Length, output, 0);
        return output;
    }

    [Benchmark, BenchmarkCategory("RC4")]
    public byte[] Rc4Encrypt() => Rc4Crypto.Encrypt(_data, _rc4Key);

    /// <summary>
    /// Skips the 8-byte magic and copies the rest without any XOR, so the ratio shows what
    /// deciphering costs beyond allocation and copying.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("Legacy XOR")]
    public byte[] SpanCopy() => _legacyBlob.AsSpan(8).ToArray();

    [Benchmark, BenchmarkCategory("Legacy XOR")]
    public byte[] DecryptDllLegacy() => DllEncryptor.DecryptDll(_legacyBlob)!;
}
