using System.Globalization;
using System.Text;

namespace VelmorBase;

/// <summary>The pending lines of a group, each stamped with the local time when it is added.</summary>
public class LogTextList : List<string>
{
    private const string TimePattern = "yyyyMMdd-HH:mm:ss(ffff)  ";

    // Also the lock of Add; always taken inside the owning group's lock.
    private readonly StringBuilder _sb = new(256);

    /// <summary>Appends the item after the local time as "yyyyMMdd-HH:mm:ss(ffff)" and two blanks.</summary>
    /// <param name="item">The line's text.</param>
    public new void Add(string? item)
    {
        lock (_sb)
        {
            _sb.Clear();
            AppendTime(_sb, LogClock.Now);
            _sb.Append(item);
            base.Add(_sb.ToString());
        }
    }

    // The invariant culture keeps ':' as the time separator whatever the user's culture.
    private static void AppendTime(StringBuilder sb, DateTime now)
    {
        Span<char> buffer = stackalloc char[32];
        if (now.TryFormat(buffer, out int written, TimePattern, CultureInfo.InvariantCulture))
        {
            sb.Append(buffer[..written]);
        }
        else
        {
            sb.Append(now.ToString(TimePattern, CultureInfo.InvariantCulture));
        }
    }
}
