/*
 * Decodes a PNG into one RGBA byte array that the indexer, Pixels and Near then read. Read walks
 * the chunks, takes size and channel count from IHDR, joins the IDAT data and inflates it;
 * Unfilter then undoes the row filters and widens RGB to RGBA. Chunk checksums are skipped, not
 * verified.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quarn.Window.Tests.Support;

/// <summary>Reads an 8-bit RGB or RGBA, non-interlaced PNG file into its pixels, so a test can look at a screenshot.</summary>
public sealed class PngImage
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public EngineColor this[int x, int y]
    {
        get
        {
            // Rows lie top to bottom, four bytes a pixel: in a 320 wide image, (2, 1) starts at
            // (320 + 2) * 4 = 1288.
            int i = ((y * Width) + x) * 4;
            return new EngineColor(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
        }
    }

    public IEnumerable<EngineColor> Pixels()
    {
        for (int i = 0; i < _rgba.Length; i += 4)
        {
            yield return new EngineColor(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
        }
    }

    /// <summary>Whether a pixel within one pixel of (x, y) has <paramref name="color"/>: thin lines may land on either side.</summary>
    public bool Near(int x, int y, EngineColor color)
    {
        // The point must lie at least one pixel inside the image, because the neighbours are
        // looked up without a range check.
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                if (this[x + dx, y + dy] == color)
                {
                    return true;
                }
            }
        }

        return false;
    }

    public static PngImage Read(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        if (!file.AsSpan(0, 8).SequenceEqual(Signature))
        {
            throw new InvalidDataException("Not a PNG file.");
        }

        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        for (int at = 8; at < file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            ReadOnlySpan<byte> data = file.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    // Byte 8 is the bit depth, 9 the colour type (2 is RGB, 6 is RGBA) and 12 the
                    // interlace method.
                    if (data[8] != 8 || data[12] != 0 || (data[9] != 2 && data[9] != 6))
                    {
                        throw new InvalidDataException("Only 8-bit RGB or RGBA, non-interlaced PNG files are read.");
                    }

                    channels = data[9] == 6 ? 4 : 3;
                    break;
                case "IDAT":
                    // One zlib stream may be split over several IDAT chunks, so the pieces are
                    // joined in file order before inflating.
                    compressed.Write(data);
                    break;
            }

            // Length, type and checksum take 4 bytes each around the data: a 13-byte IHDR at 8
            // puts the next chunk at 33.
            at += 12 + length;
        }

        // Writing left the position at the end, where the inflater would find nothing to read.
        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflater.CopyTo(raw);
        return new PngImage(width, height, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        int stride = width * channels;
        var rows = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            // Each inflated row is one filter byte followed by stride data bytes, hence stride +
            // 1: at 320 RGB pixels, row 2 starts at 2 * 961 = 1922.
            byte filter = raw[y * (stride + 1)];
            ReadOnlySpan<byte> line = raw.AsSpan((y * (stride + 1)) + 1, stride);
            Span<byte> row = rows.AsSpan(y * stride, stride);
            // The row above the first one counts as zeros. Later rows read the already restored
            // row, so rows must be decoded top down.
            ReadOnlySpan<byte> up = y == 0 ? new byte[stride] : rows.AsSpan((y - 1) * stride, stride);
            for (int i = 0; i < stride; i++)
            {
                // The left neighbour is the same channel one pixel back, not the previous byte;
                // the first pixel has none and uses 0.
                int a = i >= channels ? row[i - channels] : 0;
                int b = up[i];
                int c = i >= channels ? up[i - channels] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("Unknown PNG row filter."),
                };
                // The sum is kept modulo 256, as the filters require: 200 + 100 gives 44.
                row[i] = (byte)(line[i] + predicted);
            }
        }

        if (channels == 4)
        {
            return rows;
        }

        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            rows.AsSpan(p * 3, 3).CopyTo(rgba.AsSpan(p * 4));
            // Opaque alpha lets RGB pixels compare equal to opaque colours.
            rgba[(p * 4) + 3] = 255;
        }

        return rgba;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        // Picks the neighbour closest to a + b - c, ties going to a, then b. For a = 50, b = 60, c
        // = 52 the estimate is 58, the distances are 8, 2 and 6, and b wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
