using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using VelmorBase;

namespace Benchmarks;

/// <summary>
/// Whole-archive extraction against the framework's extractor on one archive of many files; at the
/// end each side's extracted files are checked once against what was archived.
/// </summary>
[ShortRunJob]
public class ZipExtractBenchmarks
{
    private const int FileCount = 1600;
    private const int FileSize = 32 * 1024;

    private string _root = string.Empty;
    private string _archive = string.Empty;
    private readonly Dictionary<string, byte[]> _digests = new(StringComparer.Ordinal);

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "velmor-zip-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_root);
        _archive = Path.Combine(_root, "many.zip");

        // Half of the files are text that deflates well, half random bytes that do not: 50 MiB in all.
        var random = new Random(3);
        byte[] data = new byte[FileSize];
        using ZipArchive zip = ZipFile.Open(_archive, ZipArchiveMode.Create);
        for (int i = 0; i < FileCount; i++)
        {
            if (i % 2 == 0)
            {
                FillText(random, data);
            }
            else
            {
                random.NextBytes(data);
            }

            string name = $"dir{i % 40:D2}/sub{i % 7}/file{i:D4}.bin";
            _digests.Add(name, SHA256.HashData(data));
            ZipArchiveEntry entry = zip.CreateEntry(name, CompressionLevel.Optimal);
            using Stream output = entry.Open();
            output.Write(data);
        }

        zip.Dispose();
        Console.WriteLine($"// archive: {new FileInfo(_archive).Length} bytes, {FileCount * FileSize} bytes of content");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try
        {
            // Only the side that ran in this process has a folder.
            foreach (string side in new[] { "framework", "velmor" })
            {
                string folder = Path.Combine(_root, side);
                if (Directory.Exists(folder))
                {
                    Check(folder);
                    Console.WriteLine($"// {side}: all {FileCount} extracted files match the archive");
                }
            }
        }
        finally
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [Benchmark(Baseline = true)]
    public void ZipFile_ExtractToDirectory() =>
        ZipFile.ExtractToDirectory(_archive, Path.Combine(_root, "framework"), overwriteFiles: true);

    [Benchmark]
    public void GZipUtils_UnZipFileAll() => GZipUtils.UnZipFileAll(_archive, Path.Combine(_root, "velmor"), null);

    private void Check(string folder)
    {
        int files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Length;
        if (files != FileCount)
        {
            throw new InvalidOperationException($"{folder} holds {files} files, not {FileCount}.");
        }

        foreach ((string name, byte[] digest) in _digests)
        {
            string path = Path.Combine(folder, name);
            if (!File.Exists(path) || !SHA256.HashData(File.ReadAllBytes(path)).AsSpan().SequenceEqual(digest))
            {
                throw new InvalidOperationException($"{path} is missing or differs from the archived file.");
            }
        }
    }

    private static void FillText(Random random, byte[] data)
    {
        string[] words = ["asset", "bundle", "version", "launcher", "manifest", "time", "event", "vector"];
        var text = new StringBuilder(data.Length + 16);
        while (text.Length < data.Length)
        {
            text.Append(words[random.Next(words.Length)]).Append(' ');
        }

        Encoding.ASCII.GetBytes(text.ToString(0, data.Length), data);
    }
}
