using System.Text;
using VelmorBase;

namespace GameSDK.Hud;

/// <summary>
/// Reads back the last lines the game wrote through the logging facade from the current run's
/// default-group file. The file is written by the log writer's thread about once a second, so the
/// panel shows lines a moment after they were logged.
/// </summary>
public sealed class LogTail
{
    /// <summary>The tag that marks the game's own lines among everything the run logs.</summary>
    public const string Tag = "[Game]";

    // Only the end of the file is read: the run's file holds every engine line too.
    private const int TailBytes = 32 * 1024;

    private readonly string _logFolder;
    private readonly int _maxLines;

    public LogTail(string logFolder, int maxLines)
    {
        ArgumentNullException.ThrowIfNull(logFolder);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxLines, 1);
        _logFolder = logFolder;
        _maxLines = maxLines;
    }

    public IReadOnlyList<string> Lines { get; private set; } = [];

    /// <summary>The default-group file read last, or null before one was found.</summary>
    public string? FilePath { get; private set; }

    /// <summary>The run's default-group file: the newest by name, since each name starts with the run's time stamp.</summary>
    public static string? FindCurrentFile(string logFolder)
    {
        if (!Directory.Exists(logFolder))
        {
            return null;
        }

        string? newest = null;
        foreach (string path in Directory.EnumerateFiles(logFolder, "*" + LogDefine.DefaultLogFileName + ".txt"))
        {
            if (newest is null || string.CompareOrdinal(Path.GetFileName(path), Path.GetFileName(newest)) > 0)
            {
                newest = path;
            }
        }

        return newest;
    }

    /// <summary>Reads the file again; a missing or unreadable file keeps the lines read before.</summary>
    public void Refresh()
    {
        try
        {
            FilePath ??= FindCurrentFile(_logFolder);
            if (FilePath is null)
            {
                return;
            }

            Lines = ReadTaggedTail(FilePath, _maxLines);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The lines read before stay on the panel; the next refresh tries again.
            FilePath = null;
        }
    }

    /// <summary>The last <paramref name="maxLines"/> lines of the file that carry <see cref="Tag"/>, from the tag on.</summary>
    public static IReadOnlyList<string> ReadTaggedTail(string path, int maxLines)
    {
        // The writer keeps the file open for writing; reading must share it.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        long start = Math.Max(0, stream.Length - TailBytes);
        stream.Seek(start, SeekOrigin.Begin);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        if (start > 0)
        {
            // The first line read from the middle of the file is cut.
            reader.ReadLine();
        }

        var lines = new Queue<string>(maxLines + 1);
        while (reader.ReadLine() is { } line)
        {
            int tag = line.IndexOf(Tag, StringComparison.Ordinal);
            if (tag < 0)
            {
                continue;
            }

            lines.Enqueue(line[tag..]);
            if (lines.Count > maxLines)
            {
                lines.Dequeue();
            }
        }

        return [.. lines];
    }
}
