using System.Buffers.Binary;

namespace Quarn.Window;

/// <summary>
/// Reads one face of a TrueType/OpenType file as a standalone font file. The window library reads
/// only single-face files from memory, while the usual Chinese system fonts are collections
/// (.ttc); the face's tables are copied behind a table directory of their own, and only they are
/// read, so a large collection is never loaded whole.
/// </summary>
internal static class FontFace
{
    private const uint CollectionTag = 0x74746366; // "ttcf"
    private const uint TrueTypeVersion = 0x00010000;
    private const uint AppleTrueTypeTag = 0x74727565; // "true"
    private const uint OpenTypeTag = 0x4F54544F; // "OTTO"
    private const int DirectorySize = 12;
    private const int RecordSize = 16;

    // Far above any real font's table count; a larger one is a damaged file.
    private const int MaxTables = 1024;

    /// <summary>Reads face <paramref name="index"/> of the font file at <paramref name="path"/>.</summary>
    /// <exception cref="InvalidDataException">The file is not a font file, or has no such face.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static byte[] Read(string path, int index)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        return Read(file, index);
    }

    /// <summary>Reads face <paramref name="index"/> of the font file in the seekable <paramref name="file"/>.</summary>
    /// <exception cref="InvalidDataException">The data is not a font file, or has no such face.</exception>
    public static byte[] Read(Stream file, int index)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentOutOfRangeException.ThrowIfNegative(index);

        long faceStart = 0;
        byte[] head = ReadAt(file, 0, DirectorySize);
        if (BinaryPrimitives.ReadUInt32BigEndian(head) == CollectionTag)
        {
            uint faces = BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(8));
            if ((uint)index >= faces)
            {
                throw new InvalidDataException($"the font collection has {faces} faces, not a face {index}");
            }

            faceStart = BinaryPrimitives.ReadUInt32BigEndian(ReadAt(file, DirectorySize + (4L * index), 4));
            head = ReadAt(file, faceStart, DirectorySize);
        }
        else if (index != 0)
        {
            throw new InvalidDataException($"the font file has one face, not a face {index}");
        }

        uint version = BinaryPrimitives.ReadUInt32BigEndian(head);
        if (version is not (TrueTypeVersion or AppleTrueTypeTag or OpenTypeTag))
        {
            throw new InvalidDataException("not a TrueType or OpenType font");
        }

        int tables = BinaryPrimitives.ReadUInt16BigEndian(head.AsSpan(4));
        if (tables is 0 or > MaxTables)
        {
            throw new InvalidDataException($"the font face has {tables} tables");
        }

        byte[] records = ReadAt(file, faceStart + DirectorySize, tables * RecordSize);
        long size = DirectorySize + records.Length;
        for (int i = 0; i < tables; i++)
        {
            (uint offset, uint length) = Location(records, i);
            if (offset + (long)length > file.Length)
            {
                throw new InvalidDataException("a table of the font face lies past the end of the file");
            }

            size += Align(length);
        }

        if (size > Array.MaxLength)
        {
            throw new InvalidDataException("the font face is too large");
        }

        // Same directory header (its search fields depend on the table count alone), the tables
        // laid one after another on 4-byte boundaries as the format asks.
        byte[] face = new byte[size];
        head.CopyTo(face, 0);
        long at = DirectorySize + records.Length;
        for (int i = 0; i < tables; i++)
        {
            (uint offset, uint length) = Location(records, i);
            Span<byte> record = face.AsSpan(DirectorySize + (i * RecordSize), RecordSize);
            records.AsSpan(i * RecordSize, RecordSize).CopyTo(record);
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)at);
            file.Position = offset;
            file.ReadExactly(face, (int)at, (int)length);
            at += Align(length);
        }

        return face;
    }

    private static (uint Offset, uint Length) Location(byte[] records, int i) =>
        (BinaryPrimitives.ReadUInt32BigEndian(records.AsSpan((i * RecordSize) + 8)),
         BinaryPrimitives.ReadUInt32BigEndian(records.AsSpan((i * RecordSize) + 12)));

    private static long Align(uint length) => (length + 3L) & ~3L;

    private static byte[] ReadAt(Stream file, long offset, int count)
    {
        if (offset + count > file.Length)
        {
            throw new InvalidDataException("the font file ends early");
        }

        byte[] bytes = new byte[count];
        file.Position = offset;
        file.ReadExactly(bytes);
        return bytes;
    }
}
