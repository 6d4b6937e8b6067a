using System.Text;
using Quarn;

namespace VelmorBase;

/// <summary>One log group: its pending lines and its file, open for appending for the rest of the run.</summary>
public class LogGroup : IComparable<LogGroup>
{
    private const int FileBufferSize = 64 * 1024;

    // A new file begins with the byte-order mark; appending to a non-empty file writes none.
    private static readonly UTF8Encoding FileEncoding = new(encoderShouldEmitUTF8Identifier: true);

    // Guards _content and _openFailed: held only to queue a line or to swap the pending text out.
    private readonly object _lockerObj = new();

    // Guards the file and the text being written; taken before _lockerObj, never inside it. Writing
    // under a lock of its own keeps callers that queue lines from waiting for the disk, and two
    // writers (the writer thread and a flush) still take turns, in the order of their swaps.
    private readonly object _fileLocker = new();
    // The pending lines as the file's text, each stamped and ended by a line feed.
    private LogPendingText _content = new();
    private LogPendingText _writing = new();
    private readonly LogLineStamp _stamp = new();
    private readonly string _fullPath;
    private readonly Func<string, Stream> _openStream;
    private StreamWriter? _output;

    // The file could not be opened: the group drops its lines for the rest of the run.
    private bool _openFailed;

    private bool _writeFailureReported;

    /// <summary>Creates the group and opens its file for appending as UTF-8.</summary>
    /// <param name="name">The group's name.</param>
    /// <param name="fullPath">The group's file.</param>
    /// <exception cref="ArgumentNullException"><paramref name="name"/> or <paramref name="fullPath"/> is null.</exception>
    public LogGroup(string name, string fullPath)
        : this(name, fullPath, openFile: true, openStream: null)
    {
    }

    // The writer registers the group before it opens the file, so a report of a failed opening that
    // comes back into the writer on this thread finds the group and does not make it again.
    internal LogGroup(string name, string fullPath, bool openFile, Func<string, Stream>? openStream)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(fullPath);
        GroupName = name;
        _fullPath = fullPath;
        _openStream = openStream ?? LogAppendFile.Open;
        if (openFile)
        {
            OpenFile();
        }
    }

    /// <summary>The group's name.</summary>
    public string GroupName { get; }

    /// <summary>Whether the group has an open file.</summary>
    internal bool HasFile
    {
        get
        {
            lock (_fileLocker)
            {
                return _output is not null;
            }
        }
    }

    /// <summary>Queues a line, stamped with the local time; a group whose file failed to open drops it.</summary>
    /// <param name="text">The line's text.</param>
    public void Add(string? text)
    {
        lock (_lockerObj)
        {
            if (_openFailed)
            {
                return;
            }

            Span<char> stamp = stackalloc char[LogLineStamp.Length];
            _stamp.Format(stamp, LocalClock.Now);
            _content.Append(stamp);
            _content.Append(text);
            _content.Append("\n");
        }
    }

    /// <summary>Writes every pending line to the file, each followed by a line feed, and flushes it.</summary>
    /// <remarks>
    /// A failed write or flush drops the lines of that write and is reported once per group to the
    /// engine log; the next write opens the file again.
    /// </remarks>
    public void ToFile()
    {
        Exception? failure = null;
        lock (_fileLocker)
        {
            LogPendingText batch;
            lock (_lockerObj)
            {
                if (_openFailed || _content.IsEmpty)
                {
                    return;
                }

                batch = _content;
                _content = _writing;
                _writing = batch;
            }

            try
            {
                _output ??= Open();
                // Flushed in whole lines: another run appending to the same file writes between
                // two flushes, never into a line.
                batch.WriteTo(_output, FileBufferSize / 2);
                _output.Flush();
            }
            catch (Exception e)
            {
                // Any failure here (disk full, file removed) must not escape: on the writer thread
                // it would end the process, and the other groups still have to be written.
                CloseOutput();
                if (!_writeFailureReported)
                {
                    _writeFailureReported = true;
                    failure = e;
                }
            }
            finally
            {
                batch.Clear();
            }
        }

        // Reported outside the group's locks: on the main thread the report comes back into the
        // writer, which takes its table lock, and that lock never nests inside a group's lock.
        if (failure is not null)
        {
            EngineLog.LogException(failure);
        }
    }

    /// <summary>Compares the group names by the current culture's text comparison.</summary>
    /// <param name="other">The group to compare with.</param>
    public int CompareTo(LogGroup? other) => string.Compare(GroupName, other?.GroupName, StringComparison.CurrentCulture);

    internal void OpenFile()
    {
        try
        {
            StreamWriter output = Open();
            lock (_fileLocker)
            {
                _output = output;
            }
        }
        catch (Exception e)
        {
            lock (_lockerObj)
            {
                _openFailed = true;
                _content.Clear();
            }

            EngineLog.LogException(e);
        }
    }

    private StreamWriter Open()
    {
        Stream stream = _openStream(_fullPath);
        try
        {
            var output = new StreamWriter(stream, FileEncoding, FileBufferSize);

            // Puts the byte-order mark into a new file at once, unless the opening already did.
            output.Flush();
            return output;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    private void CloseOutput()
    {
        StreamWriter? output = _output;
        _output = null;
        try
        {
            output?.Dispose();
        }
        catch (Exception)
        {
            // Closing flushes what the failed write left in the buffer; that fails the same way
            // and those lines are dropped with the others.
        }
    }
}
