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
/// The container and the stream suites side by side with a peer doing the same work: the same key
/// set up per op, the output in a new array allocated the same way (not zeroed). Each category's
/// Ratio column is ours over the peer (below 1 is faster). The legacy container kind has no peer;
/// its baseline is the copy floor, copying the payload into a new array, which no decipher beats.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class CryptoBenchmarks
{
    private const int MagicLength = 8;
    private static readonly byte[] MagicAes = Convert.FromHexString("21F7DDAB31690C08");
    private static readonly byte[] MagicOld = "ENCRDLL\0"u8.ToArray();

    private byte[] _aesKey = [];
    private byte[] _aesIv = [];
    private byte[] _aesBlob = [];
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
        _aesKey = KeySettings.Bytes("DllEncryptor.AES_KEY", 16);
        _aesIv = KeySettings.Bytes("DllEncryptor.AES_IV", 16);
        _data = RandomNumberGenerator.GetBytes(Size);
        using (Aes aes = Aes.Create())
        {
            aes.Key = _aesKey;
            _aesBlob = [.. MagicAes, .. aes.EncryptCbc(_data, _aesIv)];
        }

        byte[] oldKey = Encoding.UTF8.GetBytes(KeySettings.LegacyText("DllEncryptor.OLD_KEY"));
        _legacyBlob = [.. MagicOld, .. _data.Select((b, i) => (byte)(b ^ oldKey[i % oldKey.Length]))];
        _chachaKey = RandomNumberGenerator.GetBytes(32);
        _chachaNonce = RandomNumberGenerator.GetBytes(12);
        _rc4Key = RandomNumberGenerator.GetBytes(16);

        Require(AesDecryptCbc(), DecryptDllAes(), "AES container");
        Require(_data, DecryptDllAes(), "AES container and the data");
        Require(_data, DecryptDllLegacy(), "legacy container and the data");
        Require(BouncyCastleChaCha7539(), ChaCha20Encrypt(), "ChaCha20");
        Require(BouncyCastleRc4(), Rc4Encrypt(), "RC4");
    }

    [Benchmark(Baseline = true), BenchmarkCategory("AES package")]
    public byte[] AesDecryptCbc()
    {
        // Keyed per op, as the container keys its own AES object per package.
        using Aes aes = Aes.Create();
        aes.Key = _aesKey;
        return aes.DecryptCbc(_aesBlob.AsSpan(MagicLength), _aesIv);
    }

    [Benchmark, BenchmarkCategory("AES package")]
    public byte[] DecryptDllAes() => DllEncryptor.DecryptDll(_aesBlob)!;

    [Benchmark(Baseline = true), BenchmarkCategory("ChaCha20")]
    public byte[] BouncyCastleChaCha7539()
    {
        var engine = new ChaCha7539FromCounterOne();
        engine.Init(true, new ParametersWithIV(new KeyParameter(_chachaKey), _chachaNonce));
        engine.SkipCounterZero();
        byte[] output = GC.AllocateUninitializedArray<byte>(_data.Length);
        engine.ProcessBytes(_data, 0, _data.Length, output, 0);
        return output;
    }

    [Benchmark, BenchmarkCategory("ChaCha20")]
    public byte[] ChaCha20Encrypt() => ChaCha20Crypto.Encrypt(_data, _chachaKey, _chachaNonce);

    [Benchmark(Baseline = true), BenchmarkCategory("RC4")]
    public byte[] BouncyCastleRc4()
    {
        var engine = new RC4Engine();
        engine.Init(true, new KeyParameter(_rc4Key));
        byte[] output = GC.AllocateUninitializedArray<byte>(_data.Length);
        engine.ProcessBytes(_data, 0, _data.Length, output, 0);
        return output;
    }

    [Benchmark, BenchmarkCategory("RC4")]
    public byte[] Rc4Encrypt() => Rc4Crypto.Encrypt(_data, _rc4Key);

    [Benchmark(Baseline = true), BenchmarkCategory("Legacy XOR")]
    public byte[] CopyFloor()
    {
        byte[] output = GC.AllocateUninitializedArray<byte>(_legacyBlob.Length - MagicLength);
        _legacyBlob.AsSpan(MagicLength).CopyTo(output);
        return output;
    }

    [Benchmark, BenchmarkCategory("Legacy XOR")]
    public byte[] DecryptDllLegacy() => DllEncryptor.DecryptDll(_legacyBlob)!;

    private static void Require(byte[] expected, byte[] actual, string what)
    {
        if (!expected.AsSpan().SequenceEqual(actual))
        {
            throw new InvalidOperationException("The two sides disagree: " + what + ".");
        }
    }

    /// <summary>
    /// RFC 8439's ChaCha20 as the library has it, its first block at counter 0; the suite under test
    /// starts at counter 1, so the peer steps over block 0 before its first byte.
    /// </summary>
    private sealed class ChaCha7539FromCounterOne : ChaCha7539Engine
    {
        public void SkipCounterZero() => AdvanceCounter();
    }
}
