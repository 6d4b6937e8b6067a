/*
 * Counts the bytes written without keeping them, and throws an IOException as soon as a write
 * would exceed the capacity.
 */
namespace VelmorBase.Tests.Log.Support;

/// <summary>A file stream stand-in that takes the first few bytes (the byte-order mark) and then fails like a full disk.</summary>
public sealed class FullDiskStream(int capacity = 3) : Stream
{
    private long _length;

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => _length;

    public override long Position
    {
        get => _length;
        set => throw new NotSupportedException();
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        // A write is taken whole or refused whole, and a refused one leaves the length unchanged.
        // With a capacity of 3, the three-byte mark fits (0 + 3 is not above 3), and any further
        // non-empty write throws.
        if (_length + buffer.Length > capacity)
        {
            throw new IOException("No space left on device");
        }

        _length += buffer.Length;
    }

    /// <summary>
    /// Does nothing, so the failure shows up in Write and not here.
    /// </summary>
    public override void Flush()
    {
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();
}
