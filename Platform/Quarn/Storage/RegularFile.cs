using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Quarn;

/// <summary>
/// Reads whole files of the persistent folder (the key-value store, the asset cache), regular files
/// only. Anyone who can write that folder can put a FIFO there, whose open() would wait for a writer
/// for ever, or a socket or a folder: these are refused without blocking.
/// </summary>
public static class RegularFile
{
    private const int LinuxNonBlock = 0x800;
    private const int LinuxCloseOnExec = 0x80000;
    private const int MacNonBlock = 0x4;
    private const int MacCloseOnExec = 0x1000000;
    private const int NoSuchFile = 2;
    private const int NoSuchDevice = 6;

    /// <summary>Reads the file at <paramref name="path"/> when it is a regular file.</summary>
    /// <param name="path">The file's path.</param>
    /// <param name="bytes">The file's content; null when it was not read.</param>
    /// <returns>Why the file was not read (missing, not a regular file, unreadable), or null when <paramref name="bytes"/> holds it.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="path"/> is null.</exception>
    public static string? TryReadAllBytes(string path, out byte[]? bytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        bytes = null;
        try
        {
            using SafeFileHandle? handle = Open(path, out string? refusal);
            if (handle is null)
            {
                return refusal;
            }

            // The stream owns the handle too; disposing both is harmless.
            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);

            // FIFOs, sockets and terminals do not seek, folders are refused by name; a device that
            // seeks (/dev/zero) reports the size 0, so only the stated size is read: nothing.
            if ((File.GetAttributes(handle) & FileAttributes.Directory) != 0 || !stream.CanSeek)
            {
                return path + " is not a regular file";
            }

            long length = stream.Length;
            if (length > Array.MaxLength)
            {
                return path + " is too large to read";
            }

            byte[] read = new byte[length];
            int done = 0;
            while (done < read.Length)
            {
                int n = stream.Read(read, done, read.Length - done);
                if (n == 0)
                {
                    return path + " became shorter while it was read";
                }

                done += n;
            }

            bytes = read;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return path + " cannot be read: " + e.Message;
        }
    }

    private static SafeFileHandle? Open(string path, out string? refusal)
    {
        refusal = null;
        if (OperatingSystem.IsWindows())
        {
            // No FIFO or socket is reachable by a plain file path there.
            if (!File.Exists(path))
            {
                refusal = path + " does not exist";
                return null;
            }

            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }

        // Opened without blocking, then checked through the handle: a check of the path before
        // the open could be raced by a swap of the file.
        int flags = OperatingSystem.IsMacOS() || OperatingSystem.IsIOS()
            ? MacNonBlock | MacCloseOnExec
            : LinuxNonBlock | LinuxCloseOnExec;
        int fd = open(path, flags);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            refusal = errno switch
            {
                NoSuchFile => path + " does not exist",

                // What open() says of a socket.
                NoSuchDevice => path + " is not a regular file",
                _ => path + " cannot be opened (error " + errno + ")",
            };
            return null;
        }

        return new SafeFileHandle(fd, ownsHandle: true);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open(string path, int flags);
}
