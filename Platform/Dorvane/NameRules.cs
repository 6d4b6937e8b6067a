namespace Dorvane;

/// <summary>
/// Package names, versions and file names become single path segments below a package folder;
/// anything that could climb out of that folder or point elsewhere is refused.
/// </summary>
public static class NameRules
{
    /// <summary>
    /// True when <paramref name="value"/> is a name the manager accepts as a package name, version or
    /// file name: not empty, not "." or "..", no separator, colon or control character, not rooted.
    /// </summary>
    public static bool IsSafe(string? value) => Problem(value, string.Empty) is null;

    /// <summary>Why <paramref name="value"/> is not a safe single segment, or null when it is.</summary>
    internal static string? Problem(string? value, string what)
    {
        if (string.IsNullOrEmpty(value))
        {
            return what + " is empty";
        }

        if (value is "." or ".." || value.Contains('/') || value.Contains('\\') || value.Contains(':') || Path.IsPathRooted(value))
        {
            return what + " '" + value + "' is refused: it could leave the package folder";
        }

        foreach (char c in value)
        {
            if (char.IsControl(c))
            {
                return what + " '" + value.Replace("\0", "\\0", StringComparison.Ordinal) + "' is refused: it holds a control character";
            }
        }

        return null;
    }

    /// <summary>Throws when <paramref name="value"/> is not a safe single segment.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="value"/> is null.</exception>
    /// <exception cref="ArgumentException"><paramref name="value"/> is unsafe.</exception>
    internal static void ThrowIfUnsafe(string value, string paramName, string what)
    {
        ArgumentNullException.ThrowIfNull(value, paramName);
        string? problem = Problem(value, what);
        if (problem is not null)
        {
            throw new ArgumentException(problem + ".", paramName);
        }
    }
}
