using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace VelmorBase;

/// <summary>
/// Writes to a file opened with O_APPEND through the system's write(), so every write lands at the
/// end of the file as it is then. A FileStream writes at the position it keeps (pwrite), which only
/// Linux turns into an append.
/// </summary>
internal sealed class LogAppendStream : Stream
{
    private const int EINTR = 4;

    private readonly SafeFileHandle _handle;

    public LogAppendStream(SafeFileHandle handle)
    {
        _handle = handle;
    }

    public override bool CanRead => false;

    // Seekable so that the text writer can tell a new file (position 0) from one to go on with.
    public override bool CanSeek => true;

    public override bool CanWrite => true;

    public override long Length => RandomAccess.GetLength(_handle);

    /// <summary>Where the next write lands: the end of the file.</summary>
    public override long Position
    {
        get => Length;
        set => throw new NotSupportedException("An append-only file has no position to set.");
    }

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        while (!buffer.IsEmpty)
        {
            nint n = write(_handle, ref MemoryMarshal.GetReference(buffer), buffer.Length);
            if (n < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == EINTR)
                {
                    continue;
                }

                throw new IOException(string.Format(
                    CultureInfo.InvariantCulture,
                    "Could not append to the log file: {0} (errno {1}).",
                    Marshal.GetPInvokeErrorMessage(errno),
                    errno));
            }

            buffer = buffer[(int)n..];
        }
    }

    public override void Write(byte[] buffer, int offset, int count)
    {
        ValidateBufferArguments(buffer, offset, count);
        Write(buffer.AsSpan(offset, count));
    }

    public override void WriteByte(byte value) => Write([value]);

    // Nothing is buffered here.
    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => origin == SeekOrigin.End && offset == 0
        ? Length
        : throw new NotSupportedException("An append-only file can only be asked for its end.");

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException("An append-only file is not read.");

    public override void SetLength(long value) => throw new NotSupportedException("An append-only file keeps its length.");

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _handle.Dispose();
        }

        base.Dispose(disposing);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern nint write(SafeFileHandle fd, ref byte buffer, nint count);
}
