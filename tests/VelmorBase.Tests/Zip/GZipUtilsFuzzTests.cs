using System.Text;
using ICSharpCode.SharpZipLib.Zip;
using VelmorBase.Tests.Support;

namespace VelmorBase.Tests.Zip;

public sealed class GZipUtilsFuzzTests : IDisposable
{
    private const int Seed = 20240102;
    private const int Rounds = 3000;

    // Values that sizes, offsets and lengths are most often wrong with.
    private static readonly uint[] _edgeValues = [0, 1, 0x7F, 0x80, 0xFF, 0x7FFF, 0xFFFF, 0x7FFFFFFF, 0x80000000, 0xFFFFFFFF];

    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Extractions_MutatedArchives_EndOrFailOnlyWithTheDocumentedKinds()
    {
        byte[][] archives = BaseArchives();
        var random = new Random(Seed);
        string zip = _temp.Combine("fuzz.zip");
        var undocumented = new List<string>();

        // One target for every round: what earlier rounds left there is part of the seeded sequence.
        string target = _temp.MakeFolder("out");

        for (int round = 0; round < Rounds; round++)
        {
            File.WriteAllBytes(zip, Mutate(archives[random.Next(archives.Length)], random));
            string password = random.Next(4) == 0 ? "wrong" : "right";
            try
            {
                switch (round % 3)
                {
                    case 0:
                        GZipUtils.UnZipFileAll(zip, target, password);
                        break;
                    case 1:
                        GZipUtils.UnZipFile(zip, random.Next(2) == 0 ? "a.txt" : "c.txt", target, password);
                        break;
                    default:
                        GZipUtils.UnZipAndroidStreamingAssets(zip, target, password);
                        break;
                }
            }
            catch (Exception e) when (e is ZipException or IOException or UnauthorizedAccessException)
            {
                // The kinds the extractions document.
            }
            catch (Exception e)
            {
                undocumented.Add($"round {round}: {e}");
            }
        }

        Assert.Empty(undocumented);
        Assert.Equal(["bases", "fuzz.zip", "out"], Directory.GetFileSystemEntries(_temp.FullPath).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    private byte[][] BaseArchives()
    {
        _temp.MakeFolder("bases");
        byte[] text = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("some text to compress ", 20)));
        TestArchive Items(TestArchive archive) => archive
            .Folder("d/")
            .File("d/a.txt", text)
            .File("top.txt", "t")
            .File("s.bin", [1, 2, 3, 4, 5, 6, 7, 8], stored: true)
            .File("assets/x/c.txt", text)
            .File("assets/bin/b.txt", "b")
            .File("assets/s.txt", text, stored: true)
            .File("w\\a.txt", "w")
            .Link("l", "/etc");

        return
        [
            File.ReadAllBytes(Items(new TestArchive()).Save(_temp.Combine("bases", "plain.zip"))),
            File.ReadAllBytes(Items(new TestArchive { Streamed = true }).Save(_temp.Combine("bases", "streamed.zip"))),
            FixedArchives.WrongPasswordArchive(0),
            FixedArchives.WrongPasswordArchive(128),
            FixedArchives.WrongPasswordArchive(256),
        ];
    }

    private static byte[] Mutate(byte[] original, Random random)
    {
        var bytes = new List<byte>(original);
        int mutations = 1 + random.Next(4);
        for (int i = 0; i < mutations && bytes.Count > 0; i++)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(5))
            {
                case 0:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 1:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 2:
                    uint value = _edgeValues[random.Next(_edgeValues.Length)];
                    for (int b = 0; b < 1 << random.Next(3) && at + b < bytes.Count; b++)
                    {
                        bytes[at + b] = (byte)(value >> (8 * b));
                    }

                    break;
                case 3:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                default:
                    int length = random.Next(1, 64);
                    int from = random.Next(bytes.Count);
                    bytes.InsertRange(at, bytes.GetRange(from, Math.Min(length, bytes.Count - from)));
                    break;
            }
        }

        return [.. bytes];
    }
}
