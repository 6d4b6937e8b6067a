using System.Globalization;

namespace VelmorBase;

/// <summary>
/// Formats the local time of a queued line as "yyyyMMdd-HH:mm:ss(ffff)" and two blanks. The part up
/// to the parenthesis changes once a second and is kept; not thread-safe, each user holds a lock.
/// </summary>
internal sealed class LogLineStamp
{
    public const int Length = 25;

    private const string SecondPattern = "yyyyMMdd-HH:mm:ss(";
    private const int SecondLength = 18;

    private readonly char[] _second = new char[SecondLength];
    private long _secondTicks = -1;

    /// <summary>Writes the stamp into the first <see cref="Length"/> characters of <paramref name="destination"/>.</summary>
    public void Format(Span<char> destination, DateTime now)
    {
        long ticks = now.Ticks;
        long secondTicks = ticks - (ticks % TimeSpan.TicksPerSecond);
        if (secondTicks != _secondTicks)
        {
            // The invariant culture keeps ':' as the time separator whatever the user's culture.
            now.TryFormat(_second, out _, SecondPattern, CultureInfo.InvariantCulture);
            _secondTicks = secondTicks;
        }

        int tenThousandths = (int)((ticks - secondTicks) / 1000);
        _second.CopyTo(destination);
        destination[18] = (char)('0' + (tenThousandths / 1000));
        destination[19] = (char)('0' + (tenThousandths / 100 % 10));
        destination[20] = (char)('0' + (tenThousandths / 10 % 10));
        destination[21] = (char)('0' + (tenThousandths % 10));
        destination[22] = ')';
        destination[23] = ' ';
        destination[24] = ' ';
    }
}
