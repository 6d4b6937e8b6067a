using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace VelmorBase;

/// <summary>
/// Opens a group's file for appending. On Linux, Android, macOS and iOS every write lands at the end
/// of the file as it is then, so two runs started in the same second, which share the file's name,
/// both keep their lines; the runtime's own append mode writes at the end as it was at the opening.
/// There the opening gives a new file its byte-order mark, written at the file's start, so that
/// however many runs find it empty at once it begins with one mark.
/// On Windows a file another process holds is left to it, and the lines go to the
/// next free name ("&lt;stamp&gt;_Default-2.txt"); the one run that holds a file gives it its mark.
/// </summary>
internal static class LogAppendFile
{
    // The same values on every processor .NET runs Linux or Android on.
    private const int O_WRONLY = 0x1;
    private const int O_APPEND = 0x400;
    private const int O_CLOEXEC = 0x80000;

    // Apple's values, on every processor.
    private const int AppleAppend = 0x8;
    private const int AppleCloseOnExec = 0x1000000;

    // Windows: ERROR_SHARING_VIOLATION; a run that shares a second with this many others gives up.
    private const int SharingViolation = 32;
    private const int MaxWindowsNames = 100;

    private const int EINTR = 4;
    private const int ENOENT = 2;
    private const int EACCES = 13;
    private const int EPERM = 1;

    /// <summary>Opens or creates the file for writing at its end, without buffering of its own.</summary>
    /// <exception cref="IOException">The file cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be written.</exception>
    public static Stream Open(string path) => Open(path, beforeMark: null);

    /// <param name="path">The file.</param>
    /// <param name="beforeMark">Called where the file was found empty, just before its mark is written (tests hold an opening there).</param>
    internal static Stream Open(string path, Action? beforeMark)
    {
        int flags;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsAndroid())
        {
            flags = O_WRONLY | O_APPEND | O_CLOEXEC;
        }
        else if (OperatingSystem.IsMacOS() || OperatingSystem.IsIOS())
        {
            flags = O_WRONLY | AppleAppend | AppleCloseOnExec;
        }
        else
        {
            return OpenFreeName(path);
        }

        // The runtime makes the file if it is missing, with the mode its own files get. The system's
        // open takes a new file's mode as a variable argument, which a call from here cannot hand
        // over on every processor (Apple's arm64 reads it from the stack), so it is only ever asked
        // to open a file that is there.
        string full = Path.GetFullPath(path);
        using (SafeFileHandle created = File.OpenHandle(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite))
        {
            if (RandomAccess.GetLength(created) == 0)
            {
                beforeMark?.Invoke();

                // Written at offset 0 by a handle without append, never appended: another run may
                // have found the file empty too and written its mark and lines meanwhile, and this
                // mark then lands on its mark, byte for byte, instead of after its lines.
                RandomAccess.Write(created, Encoding.UTF8.Preamble, fileOffset: 0);
            }
        }

        int fd;
        do
        {
            fd = open(full, flags);
        }
        while (fd < 0 && Marshal.GetLastPInvokeError() == EINTR);

        if (fd < 0)
        {
            throw OpenFailure(full, Marshal.GetLastPInvokeError());
        }

        return new LogAppendStream(new SafeFileHandle(fd, ownsHandle: true));
    }

    /// <summary>Opens <paramref name="path"/>, or the first of "-2", "-3", … beside it that no other process holds.</summary>
    private static FileStream OpenFreeName(string path)
    {
        string stem = Path.Combine(Path.GetDirectoryName(path) ?? string.Empty, Path.GetFileNameWithoutExtension(path));
        string extension = Path.GetExtension(path);
        for (int n = 1; ; n++)
        {
            string name = n == 1 ? path : string.Create(CultureInfo.InvariantCulture, $"{stem}-{n}{extension}");
            try
            {
                return new FileStream(name, FileMode.Append, FileAccess.Write, FileShare.Read);
            }
            catch (IOException e) when ((e.HResult & 0xFFFF) == SharingViolation && n < MaxWindowsNames)
            {
                // Held by a run that started in the same second.
            }
        }
    }

    private static Exception OpenFailure(string path, int errno) => errno switch
    {
        ENOENT => new DirectoryNotFoundException("Could not find a part of the path '" + path + "'."),
        EACCES or EPERM => new UnauthorizedAccessException("Access to the path '" + path + "' is denied."),
        _ => new IOException(string.Format(
            CultureInfo.InvariantCulture,
            "Could not open '{0}' for appending: {1} (errno {2}).",
            path,
            Marshal.GetPInvokeErrorMessage(errno),
            errno)),
    };

    [DllImport("libc", SetLastError = true)]
    private static extern int open(string path, int flags);
}
