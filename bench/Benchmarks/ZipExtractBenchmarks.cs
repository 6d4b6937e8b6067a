using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using VelmorBase;

namespace Benchmarks;

/// <summary>
/// Whole-archive extraction against the framework's extractor on one archive of many files, each op
/// into a folder of its own that does not exist yet, as a first install meets it. The set-up checks
/// that each side's files match what was archived, and every iteration's folders are checked again
/// before they are removed, outside the timing.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class ZipExtractBenchmarks
{
    private const int FileCount = 1600;
    private const int FileSize = 32 * 1024;

    private readonly Dictionary<string, byte[]> _digests = new(StringComparer.Ordinal);
    private readonly List<string> _extracted = [];
    private string _root = string.Empty;
    private string _archive = string.Empty;
    private int _ops;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "velmor-zip-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_root);
        _archive = Path.Combine(_root, "many.zip");

        // Half of the files are text that deflates well, half random bytes that do not: 50 MiB in all.
        var random = new Random(3);
        byte[] data = new byte[FileSize];
        using (ZipArchive zip = ZipFile.Open(_archive, ZipArchiveMode.Create))
        {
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
        }

        Console.WriteLine($"// archive: {new FileInfo(_archive).Length} bytes, {FileCount * FileSize} bytes of content");
        ZipFile_ExtractToDirectory();
        GZipUtils_UnZipFileAll();
        CheckAndRemoveExtracted();
    }

    [IterationCleanup]
    public void CheckAndRemoveExtracted()
    {
        foreach (string folder in _extracted)
        {
            Check(folder);
            Directory.Delete(folder, recursive: true);
        }

        _extracted.Clear();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    [Benchmark(Baseline = true)]
    public void ZipFile_ExtractToDirectory() => ZipFile.ExtractToDirectory(_archive, NextFolder("framework"));

    [Benchmark]
    public void GZipUtils_UnZipFileAll() => GZipUtils.UnZipFileAll(_archive, NextFolder("velmor"), null);

    // A path no op has used: each op extracts into a tree that is not there yet.
    private string NextFolder(string side)
    {
        string folder = Path.Combine(_root, side + "-" + _ops++);
        _extracted.Add(folder);
        return folder;
    }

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
