using System.Buffers.Binary;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Talvix.Tests.Support;

/// <summary>
/// A small real package ("Pkg.Damaged") with a fixed edit of its assembly row, the metadata row that
/// holds the assembly's identity: hash algorithm, version, flags, public key, name and culture. Each
/// edit is found through the image's own metadata, so it hits the same field on every build.
/// </summary>
public static class DamagedPackage
{
    public const string Name = "Pkg.Damaged";

    /// <summary>The undamaged image.</summary>
    public static byte[] Intact() => TestPackage.Versioned(Name, "v1");

    /// <summary>The image with its culture naming the "&lt;Module&gt;" type's name, which is no culture.</summary>
    public static byte[] CultureNamesNoCulture() => Edit((image, row, md) => row.SetString(image, Column.Culture, TypeName(md, "<Module>")));

    /// <summary>The image with its culture naming the assembly's own name, which is no culture either.</summary>
    public static byte[] CultureIsTheAssemblysName() =>
        Edit((image, row, md) => row.SetString(image, Column.Culture, MetadataTokens.GetHeapOffset(md.GetAssemblyDefinition().Name)));

    /// <summary>The image with an empty assembly name.</summary>
    public static byte[] NameEmpty() => Edit((image, row, _) => row.SetString(image, Column.Name, 0));

    /// <summary>The image with every assembly flag bit set.</summary>
    public static byte[] FlagsAllSet() => Edit((image, row, _) => BinaryPrimitives.WriteUInt32LittleEndian(image.AsSpan(row.Offset + 12), uint.MaxValue));

    /// <summary>The undamaged image and where its assembly row lies in it.</summary>
    public static (byte[] Image, int RowOffset, int RowSize) WithAssemblyRow()
    {
        byte[] image = Intact();
        using var pe = new PEReader(new MemoryStream(image, writable: false));
        AssemblyRow row = AssemblyRow.Of(pe);
        return (image, row.Offset, row.Size);
    }

    private enum Column
    {
        Name,
        Culture,
    }

    private static byte[] Edit(Action<byte[], AssemblyRow, MetadataReader> edit)
    {
        byte[] image = Intact();
        using var pe = new PEReader(new MemoryStream([.. image], writable: false));
        edit(image, AssemblyRow.Of(pe), pe.GetMetadataReader());
        return image;
    }

    private static int TypeName(MetadataReader md, string name) =>
        md.TypeDefinitions.Select(h => md.GetTypeDefinition(h).Name).Select(MetadataTokens.GetHeapOffset)
            .First(offset => md.GetString(MetadataTokens.StringHandle(offset)) == name);

    /// <summary>
    /// The assembly row: hash algorithm (4 bytes), version (4 × 2), flags (4), then the public key's
    /// blob index and the name's and the culture's string indexes, each 2 or 4 bytes wide.
    /// </summary>
    private readonly record struct AssemblyRow(int Offset, int Size, int BlobIndexSize, int StringIndexSize)
    {
        public static AssemblyRow Of(PEReader pe)
        {
            MetadataReader md = pe.GetMetadataReader();
            int offset = pe.PEHeaders.MetadataStartOffset + md.GetTableMetadataOffset(TableIndex.Assembly);
            int stringSize = md.GetHeapSize(HeapIndex.String) < 0x10000 ? 2 : 4;
            int blobSize = md.GetHeapSize(HeapIndex.Blob) < 0x10000 ? 2 : 4;
            int size = md.GetTableRowSize(TableIndex.Assembly);
            if (size != 16 + blobSize + (2 * stringSize))
            {
                throw new InvalidOperationException("The assembly row is laid out differently than expected.");
            }

            return new AssemblyRow(offset, size, blobSize, stringSize);
        }

        public void SetString(byte[] image, Column column, int heapOffset)
        {
            int at = Offset + 16 + BlobIndexSize + (column == Column.Culture ? StringIndexSize : 0);
            if (StringIndexSize == 2)
            {
                BinaryPrimitives.WriteUInt16LittleEndian(image.AsSpan(at), checked((ushort)heapOffset));
            }
            else
            {
                BinaryPrimitives.WriteInt32LittleEndian(image.AsSpan(at), heapOffset);
            }
        }
    }
}
