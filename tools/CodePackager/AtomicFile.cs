using System.Runtime.InteropServices;

namespace CodePackager;

/// <summary>Writes files so that a reader sees either the old content or the whole new one, never a part.</summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>, replacing any file there once the new one is complete.</summary>
    public static void WriteReplacing(string path, ReadOnlySpan<byte> bytes)
    {
        string temporary = WriteTemporary(path, bytes, privateToOwner: false);
        try
        {
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            File.Delete(temporary);
            throw;
        }
    }

    /// <summary>
    /// Creates <paramref name="path"/> with <paramref name="bytes"/> unless a file is already there; false when
    /// another writer got there first (its file is kept, whole).
    /// </summary>
    public static bool TryCreate(string path, ReadOnlySpan<byte> bytes, bool privateToOwner)
    {
        if (File.Exists(path))
        {
            return false;
        }

        string temporary = WriteTemporary(path, bytes, privateToOwner);
        try
        {
            // Exactly one complete file wins when parallel builds race, and every builder then reads
            // that one. On Unix a hard link is the atomic "create unless present": a move that may not
            // overwrite is a check followed by a rename there, which two builders can both pass.
            return OperatingSystem.IsWindows() ? MoveUnlessPresent(temporary, path) : LinkUnlessPresent(temporary, path);
        }
        finally
        {
            File.Delete(temporary);
        }
    }

    private static bool MoveUnlessPresent(string temporary, string path)
    {
        try
        {
            File.Move(temporary, path, overwrite: false);
            return true;
        }
        catch (IOException) when (File.Exists(path))
        {
            return false;
        }
    }

    private static bool LinkUnlessPresent(string temporary, string path)
    {
        if (link(temporary, Path.GetFullPath(path)) == 0)
        {
            return true;
        }

        int errno = Marshal.GetLastPInvokeError();
        if (errno == EEXIST)
        {
            return false;
        }

        throw new IOException("Could not create " + path + " (errno " + errno.ToString(System.Globalization.CultureInfo.InvariantCulture) + ").");
    }

    private static string WriteTemporary(string path, ReadOnlySpan<byte> bytes, bool privateToOwner)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full) ?? ".";
        Directory.CreateDirectory(folder);
        string temporary = Path.Combine(folder, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        FileStreamOptions options = new() { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (privateToOwner && !OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        try
        {
            using FileStream stream = new(temporary, options);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        catch
        {
            File.Delete(temporary);
            throw;
        }

        return temporary;
    }

    private const int EEXIST = 17;

    [DllImport("libc", SetLastError = true)]
    private static extern int link(string oldPath, string newPath);
}
