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
            // A move that may not overwrite fails when a parallel build created the file meanwhile,
            // so exactly one complete file wins and every builder then reads that one.
            File.Move(temporary, path, overwrite: false);
            return true;
        }
        catch (IOException) when (File.Exists(path))
        {
            return false;
        }
        finally
        {
            File.Delete(temporary);
        }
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
}
