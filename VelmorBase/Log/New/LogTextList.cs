using System.Text;

namespace VelmorBase;

/// <summary>A list of log lines, each stamped with the local time when it is added.</summary>
public class LogTextList : List<string>
{
    // Also the lock of Add.
    private readonly StringBuilder _sb = new(256);
    private readonly LogLineStamp _stamp = new();

    /// <summary>Appends the item after the local time as "yyyyMMdd-HH:mm:ss(ffff)" and two blanks.</summary>
    /// <param name="item">The line's text.</param>
    public new void Add(string? item)
    {
        lock (_sb)
        {
            _sb.Clear();
            Span<char> stamp = stackalloc char[LogLineStamp.Length];
            _stamp.Format(stamp, LocalClock.Now);
            _sb.Append(stamp);
            _sb.Append(item);
            base.Add(_sb.ToString());
        }
    }
}
