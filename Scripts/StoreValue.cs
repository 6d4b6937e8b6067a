using System.Text;

/// <summary>Values of the engine's key-value store written into log lines.</summary>
internal static class StoreValue
{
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
