using System.Globalization;
using System.Text.RegularExpressions;

namespace Game.Tests.Support;

/// <summary>A finished player run.</summary>
public sealed partial record PlayerResult(int ExitCode, string Output, string Error)
{
    /// <summary>The arena's summary the game writes when it ends, or null when it wrote none.</summary>
    public ArenaSummary? Summary
    {
        get
        {
            Match m = SummaryLine().Match(Output);
            return m.Success
                ? new ArenaSummary(long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), Convert.ToUInt64(m.Groups[2].Value, 16), long.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture))
                : null;
        }
    }

    [GeneratedRegex(@"\[Game\] Arena after (\d+) steps: checksum 0x([0-9A-F]{16}), overlaps seen (\d+)")]
    private static partial Regex SummaryLine();
}
