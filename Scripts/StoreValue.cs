using System.Text;

/// <summary>Checks on values of the engine's key-value store that name folders or files of the asset cache.</summary>
internal static class StoreValue
{
    /// <summary>True when <paramref name="value"/> used as a folder or file name could point outside its parent folder.</summary>
    public static bool CouldLeaveFolder(string value)
    {
        if (value is "." or ".." || value.Contains('/') || value.Contains('\\') || value.Contains(':') || Path.IsPathRooted(value))
        {
            return true;
        }

        foreach (char c in value)
        {
            if (char.IsControl(c))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The value with control characters written as "\u" escapes, fit for one log line.</summary>
    public static string Printable(string value)
    {
        var text = new StringBuilder(value.Length);
        foreach (char c in value)
        {
            if (char.IsControl(c))
            {
                text.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                text.Append(c);
            }
        }

        return text.ToString();
    }
}
