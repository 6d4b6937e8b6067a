using System.IO.Compression;
using System.Text;
using ICSharpCode.SharpZipLib.Zip;

namespace VelmorBase.Tests.Support;

/// <summary>Builds small ZIP archives for tests, with raw entry names exactly as given.</summary>
public sealed class TestArchive
{
    private static readonly DateTimeOffset _entryTime = new(2024, 1, 2, 3, 4, 6, TimeSpan.Zero);

    private readonly List<Item> _items = [];

    /// <summary>Password applied to the entries added after it is set; null for none.</summary>
    public string? Password { get; set; }

    /// <summary>AES key size in bits for password-protected entries (0 for the classic cipher).</summary>
    public int AesKeySize { get; set; }

    /// <summary>Whether an archive without passwords is written to a stream that cannot seek, so each entry's sizes follow its data.</summary>
    public bool Streamed { get; set; }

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
        using FileStream file = System.IO.File.Create(path);
        using var archive = new ZipArchive(Streamed ? new ForwardOnlyStream(file) : file, ZipArchiveMode.Create);
        foreach (Item item in _items)
        {
            ZipArchiveEntry entry = archive.CreateEntry(item.Name, item.Stored ? CompressionLevel.NoCompression : CompressionLevel.Optimal);

            // A fixed time, so that the same items always give the same bytes.
            entry.LastWriteTime = _entryTime;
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
                DateTime = _entryTime.DateTime,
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

    /// <summary>
    /// Rewrites the uncompressed size that the headers of an entry declare: the central one, and the
    /// local one unless it leaves the sizes to a descriptor after the data.
    /// </summary>
    public static void DeclareSize(string zip, string name, uint size)
    {
        byte[] bytes = System.IO.File.ReadAllBytes(zip);
        foreach ((int at, string found) in Headers(bytes, central: false))
        {
            bool sizesFollowData = (bytes[at + 6] & 0x08) != 0;
            if (found == name && !sizesFollowData)
            {
                BitConverter.TryWriteBytes(bytes.AsSpan(at + 22), size);
            }
        }

        foreach ((int at, string found) in Headers(bytes, central: true))
        {
            if (found == name)
            {
                BitConverter.TryWriteBytes(bytes.AsSpan(at + 24), size);
            }
        }

        System.IO.File.WriteAllBytes(zip, bytes);
    }

    /// <summary>The offsets and names of the local or the central headers, found by their signatures.</summary>
    public static IEnumerable<(int At, string Name)> Headers(byte[] bytes, bool central)
    {
        byte[] signature = central ? [0x50, 0x4B, 0x01, 0x02] : [0x50, 0x4B, 0x03, 0x04];
        int nameAt = central ? 46 : 30;
        for (int at = bytes.AsSpan().IndexOf(signature); at >= 0;)
        {
            int nameLength = BitConverter.ToUInt16(bytes, at + (central ? 28 : 26));
            yield return (at, Encoding.UTF8.GetString(bytes, at + nameAt, nameLength));
            int next = bytes.AsSpan(at + 1).IndexOf(signature);
            at = next < 0 ? -1 : at + 1 + next;
        }
    }

    private static long Crc(byte[] data)
    {
        var crc = new ICSharpCode.SharpZipLib.Checksum.Crc32();
        crc.Update(data);
        return crc.Value;
    }

    // Hides seeking from the writer, which then puts each entry's sizes in a descriptor after its data.
    private sealed class ForwardOnlyStream(Stream inner) : Stream
    {
        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);
    }

    private sealed record Item(string Name, byte[]? Data, bool Link, bool Stored, string? Password, int AesKeySize);
}
