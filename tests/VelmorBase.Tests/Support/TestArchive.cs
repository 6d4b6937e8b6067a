using System.IO.Compression;
using System.Text;
using ICSharpCode.SharpZipLib.Zip;
using ZipFile = System.IO.Compression.ZipFile;

namespace VelmorBase.Tests.Support;

/// <summary>Builds small ZIP archives for tests, with raw entry names exactly as given.</summary>
public sealed class TestArchive
{
    private readonly List<Item> _items = [];

    /// <summary>Password applied to the entries added after it is set; null for none.</summary>
    public string? Password { get; set; }

    /// <summary>AES key size in bits for password-protected entries (0 for the classic cipher).</summary>
    public int AesKeySize { get; set; }

    public TestArchive File(string name, string text) => File(name, Encoding.UTF8.GetBytes(text));

    public TestArchive File(string name, byte[] data, bool stored = false)
    {
        _items.Add(new Item(name, data, false, stored, Password, AesKeySize));
        return this;
    }

    public TestArchive Folder(string name)
    {
        _items.Add(new Item(name, null, false, false, Password, AesKeySize));
        return this;
    }

    public TestArchive Link(string name, string target)
    {
        _items.Add(new Item(name, Encoding.UTF8.GetBytes(target), true, false, Password, AesKeySize));
        return this;
    }

    /// <summary>Writes the archive; without passwords the names are stored byte for byte as given.</summary>
    public string Save(string path)
    {
        if (_items.Any(i => i.Password != null))
        {
            SaveEncrypted(path);
        }
        else
        {
            SavePlain(path);
        }

        return path;
    }

    // The framework's writer keeps names verbatim ("../x", "/x", "\\x"), which the other writer cleans.
    private void SavePlain(string path)
    {
        using var archive = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (Item item in _items)
        {
            ZipArchiveEntry entry = archive.CreateEntry(item.Name, item.Stored ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
            if (item.Link)
            {
                entry.ExternalAttributes = unchecked((int)0xA1FF0000);
            }

            if (item.Data != null)
            {
                using Stream data = entry.Open();
                data.Write(item.Data);
            }
        }
    }

    private void SaveEncrypted(string path)
    {
        using var output = new ZipOutputStream(System.IO.File.Create(path));
        foreach (Item item in _items)
        {
            output.Password = item.Password;
            var entry = new ZipEntry(item.Name)
            {
                DateTime = new DateTime(2024, 1, 2, 3, 4, 6),
                CompressionMethod = item.Stored ? CompressionMethod.Stored : CompressionMethod.Deflated,
            };
            if (item.Password != null && item.AesKeySize != 0)
            {
                entry.AESKeySize = item.AesKeySize;
            }

            if (item.Stored && item.Data != null)
            {
                entry.Size = item.Data.Length;
                entry.Crc = Crc(item.Data);
            }

            output.PutNextEntry(entry);
            if (item.Data != null)
            {
                output.Write(item.Data, 0, item.Data.Length);
            }

            output.CloseEntry();
        }
    }

    private static long Crc(byte[] data)
    {
        var crc = new ICSharpCode.SharpZipLib.Checksum.Crc32();
        crc.Update(data);
        return crc.Value;
    }

    private sealed record Item(string Name, byte[]? Data, bool Link, bool Stored, string? Password, int AesKeySize);
}
