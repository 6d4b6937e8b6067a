using System.Buffers.Binary;
using System.Text;

namespace Quarn.Window.Tests;

public sealed class FontFaceTests
{
    private static readonly (string Tag, byte[] Data)[] First = [("cmap", [1, 2, 3, 4, 5]), ("glyf", [6, 7, 8]), ("head", [9, 10, 11, 12])];
    private static readonly (string Tag, byte[] Data)[] Second = [("cmap", [21, 22]), ("loca", [23, 24, 25, 26, 27, 28, 29])];

    [Fact]
    public void Read_SingleFaceFile_SameTablesInTheSameLayout()
    {
        byte[] file = Face(First);

        Assert.Equal(file, Read(file, 0));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Read_Collection_TheFaceAsAFileOfItsOwn(int index)
    {
        byte[] collection = Collection(First, Second);

        Assert.Equal(Face(index == 0 ? First : Second), Read(collection, index));
    }

    public static TheoryData<string, byte[], int> Damaged => new()
    {
        { "not a font", Encoding.ASCII.GetBytes("this is a text file, not a font file"), 0 },
        { "shorter than a directory", [0, 1, 0, 0, 0], 0 },
        { "a second face of a single face", Face(First), 1 },
        { "past the collection's faces", Collection(First, Second), 2 },
        { "a table past the end", Face(First)[..^4], 0 },
        { "no tables", Face([]), 0 },
        { "a collection cut in its header", Collection(First, Second)[..14], 1 },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Read_DamagedOrMissingFace_InvalidData(string what, byte[] file, int index)
    {
        Assert.NotEmpty(what);
        Assert.Throws<InvalidDataException>(() => Read(file, index));
    }

    private static byte[] Read(byte[] file, int index)
    {
        using var stream = new MemoryStream(file, writable: false);
        return FontFace.Read(stream, index);
    }

    private static byte[] Face((string Tag, byte[] Data)[] tables)
    {
        var file = new MemoryStream();
        WriteDirectory(file, tables, DirectorySize(tables));
        WriteTables(file, tables);
        return file.ToArray();
    }

    // Header, then every face's directory, then every face's tables, at offsets from the file's start.
    private static byte[] Collection(params (string Tag, byte[] Data)[][] faces)
    {
        var file = new MemoryStream();
        Write32(file, 0x74746366);
        Write32(file, 0x00010000);
        Write32(file, (uint)faces.Length);
        long directory = 12 + (4 * faces.Length);
        foreach ((string, byte[])[] face in faces)
        {
            Write32(file, (uint)directory);
            directory += DirectorySize(face);
        }

        long data = directory;
        foreach ((string Tag, byte[] Data)[] face in faces)
        {
            WriteDirectory(file, face, data);
            data += face.Sum(t => Align(t.Data.Length));
        }

        foreach ((string, byte[])[] face in faces)
        {
            WriteTables(file, face);
        }

        return file.ToArray();
    }

    private static int DirectorySize((string, byte[])[] tables) => 12 + (16 * tables.Length);

    private static int Align(int length) => (length + 3) & ~3;

    private static void WriteDirectory(MemoryStream file, (string Tag, byte[] Data)[] tables, long dataAt)
    {
        Write32(file, 0x00010000);
        Write16(file, (ushort)tables.Length);
        Write16(file, 16);
        Write16(file, 0);
        Write16(file, 0);
        foreach ((string tag, byte[] data) in tables)
        {
            file.Write(Encoding.ASCII.GetBytes(tag));
            Write32(file, 0);
            Write32(file, (uint)dataAt);
            Write32(file, (uint)data.Length);
            dataAt += Align(data.Length);
        }
    }

    private static void WriteTables(MemoryStream file, (string, byte[] Data)[] tables)
    {
        foreach ((_, byte[] data) in tables)
        {
            file.Write(data);
            file.Write(new byte[Align(data.Length) - data.Length]);
        }
    }

    private static void Write32(MemoryStream file, uint value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, value);
        file.Write(bytes);
    }

    private static void Write16(MemoryStream file, ushort value)
    {
        Span<byte> bytes = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16BigEndian(bytes, value);
        file.Write(bytes);
    }
}
